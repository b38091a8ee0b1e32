using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using static Dunhold.Game.Creatures.Models.CharacterMaterials;

namespace Dunhold.Game.Creatures.Models;

/// <summary>
/// The soldier hunter: a big, fast, hunched quadruped, its shoulders some 1.8 units up on long
/// forelegs above a lower haunch, its head hung low and forward on a long neck: a dark hide, a low
/// ridge of bony plates down its spine, a pale-browed skull with swept-back horns, a long jaw of
/// pale teeth and red eyes that shine.
/// Its <see cref="CharacterModel.Animator"/> is the hunter's "model".
/// </summary>
public sealed class BeastModel : QuadrupedModel
{
    /// <summary>The model object's name under the hunter's object.</summary>
    public const string ObjectName = "TavriModel";

    /// <summary>Float: 0 standing, 0.2 running.</summary>
    public const string Speed = "Speed";

    /// <summary>Trigger: the pounce and bite.</summary>
    public const string Attack = "attack";

    private static readonly ControllerCache Controllers = new();

    private BeastModel(SceneObject root) : base(root) { }

    /// <summary>The chest, hung from the hindquarters (<see cref="QuadrupedModel.Body"/>); the neck and the front legs hang from it.</summary>
    public SceneObject Chest { get; private set; } = null!;

    /// <summary>Builds the beast under <paramref name="parent"/>, paws on the parent's origin, facing +Z.</summary>
    public static BeastModel Build(SceneObject parent, string name = ObjectName)
    {
        var m = new BeastModel(parent.AddChild(name));
        m.BuildBody();
        m.AddAnimator(Controllers, BuildController);
        return m;
    }

    /// <summary>Idle and run by "Speed"; "attack" pounces from either, then back to idle.</summary>
    private static AnimatorController BuildController(PoseTarget rest)
    {
        var c = new AnimatorController("Tavri")
            .AddParameter(Speed, AnimatorParameterType.Float)
            .AddParameter(Attack, AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle", ModelAnimation.ToClip(BeastClips.Idle, rest));
        var run = c.AddState("Run", ModelAnimation.ToClip(BeastClips.Run, rest));
        var attack = c.AddState("Attack", ModelAnimation.ToClip(BeastClips.Attack, rest));
        c.AddAnyStateTransition(attack).OnTrigger(Attack);
        idle.AddTransition(run).When(Speed, ConditionMode.Greater, 0.1f);
        run.AddTransition(idle).When(Speed, ConditionMode.Less, 0.1f);
        attack.AddTransition(idle).AfterExitTime();
        return c;
    }

    private void BuildBody()
    {
        // Hunched: the shoulders stand well above the haunch on long forelegs, and the head hangs
        // low and forward on a long neck, so the outline reads as a stalking animal from afar.
        Body = Root.Joint("Body", new Vector3(0, 1.2f, -0.55f));
        Body.Ball("Haunch", Vector3.Zero, 0.3f, BeastHide, new Vector3(0.92f, 0.95f, 1.3f));
        Body.Ball("Belly", new Vector3(0, -0.1f, 0.42f), 0.23f, BeastBelly, new Vector3(0.85f, 0.75f, 1.6f));

        Chest = Body.Joint("Chest", new Vector3(0, 0.25f, 0.7f), new Vector3(-14, 0, 0));
        Chest.Ball("Ribcage", new Vector3(0, 0.05f, 0.1f), 0.38f, BeastHide, new Vector3(0.85f, 0.95f, 1.45f));
        Chest.Ball("Brisket", new Vector3(0, -0.14f, 0.28f), 0.22f, BeastBelly, new Vector3(0.9f, 0.9f, 1.1f));
        // A low ridge of plates down the spine: a broken line along the back, not a thicket of spikes.
        Plate(Chest, "BackPlate0", new Vector3(0, 0.4f, -0.2f), 0.07f, 0.14f);
        Plate(Chest, "BackPlate1", new Vector3(0, 0.44f, 0.06f), 0.08f, 0.18f);
        Plate(Chest, "BackPlate2", new Vector3(0, 0.41f, 0.3f), 0.07f, 0.15f);

        Neck = Chest.Joint("Neck", new Vector3(0, 0.14f, 0.52f), new Vector3(42, 0, 0));
        Neck.Rod("NeckHide", new Vector3(0, 0, 0.24f), 0.14f, 0.56f, BeastHide, new Vector3(90, 0, 0));
        Neck.Ball("Scruff", new Vector3(0, 0.08f, 0.08f), 0.16f, BeastHide, new Vector3(1f, 0.9f, 1.3f));

        // A big pale-browed skull drawn out into a long muzzle, all one smooth hide: a heavy bony
        // brow over sunken sockets with the eyes shining in them, pale plates down the nose and
        // over the cheeks, a dark wet nose, and the jaw of a long lower tube.
        Head = Neck.Joint("Head", new Vector3(0, 0, 0.52f), new Vector3(-16, 0, 0));
        Head.Part("Skull", Vector3.Zero, SkullMesh(), BeastHide);
        Head.Ball("Brow", new Vector3(0, 0.15f, 0.12f), 0.2f, BonePlate, new Vector3(1f, 0.27f, 0.55f), new Vector3(12, 0, 0));
        Head.Ball("FaceMask", new Vector3(0, 0.06f, 0.34f), 0.1f, BonePlate, new Vector3(0.75f, 0.3f, 2.3f), new Vector3(8, 0, 0));
        Head.Ball("CheekL", new Vector3(-0.15f, -0.01f, 0.1f), 0.1f, BonePlate, new Vector3(0.45f, 0.85f, 1.15f), new Vector3(0, -12, 0));
        Head.Ball("CheekR", new Vector3(0.15f, -0.01f, 0.1f), 0.1f, BonePlate, new Vector3(0.45f, 0.85f, 1.15f), new Vector3(0, 12, 0));
        Head.Ball("SocketL", new Vector3(-0.11f, 0.09f, 0.18f), 0.05f, Gums, new Vector3(1f, 0.75f, 0.6f));
        Head.Ball("SocketR", new Vector3(0.11f, 0.09f, 0.18f), 0.05f, Gums, new Vector3(1f, 0.75f, 0.6f));
        Head.Ball("Nose", new Vector3(0, 0.0f, 0.6f), 0.045f, HoodVoid, new Vector3(1.1f, 0.8f, 0.8f));
        // Eyes that shine back: a hot core in each socket, and round it a soft halo with no edge.
        Head.Ball("EyeL", new Vector3(-0.115f, 0.09f, 0.2f), 0.03f, BeastEyes);
        Head.Ball("EyeR", new Vector3(0.115f, 0.09f, 0.2f), 0.03f, BeastEyes);
        Halo(Head, "EyeShineL", new Vector3(-0.12f, 0.09f, 0.21f), 0.3f);
        Halo(Head, "EyeShineR", new Vector3(0.12f, 0.09f, 0.21f), 0.3f);
        Head.Taper("HornL", new Vector3(-0.12f, 0.2f, -0.1f), 0.055f, 0, 0.46f, BonePlate, new Vector3(-118, 0, -18), sides: 5);
        Head.Taper("HornR", new Vector3(0.12f, 0.2f, -0.1f), 0.055f, 0, 0.46f, BonePlate, new Vector3(-118, 0, 18), sides: 5);
        Head.Block("UpperTeeth", new Vector3(0, -0.065f, 0.38f), new Vector3(0.13f, 0.03f, 0.32f), Teeth);
        Head.Taper("FangL", new Vector3(-0.07f, -0.12f, 0.5f), 0.022f, 0, 0.11f, Teeth, new Vector3(180, 0, 0), sides: 4);
        Head.Taper("FangR", new Vector3(0.07f, -0.12f, 0.5f), 0.022f, 0, 0.11f, Teeth, new Vector3(180, 0, 0), sides: 4);

        Jaw = Head.Joint("Jaw", new Vector3(0, -0.1f, 0.08f), new Vector3(16, 0, 0));
        Jaw.Part("LowerJaw", Vector3.Zero, JawMesh(), BeastHide);
        Jaw.Block("Maw", new Vector3(0, -0.012f, 0.23f), new Vector3(0.12f, 0.02f, 0.34f), Gums);
        Jaw.Block("LowerTeeth", new Vector3(0, 0.005f, 0.29f), new Vector3(0.13f, 0.03f, 0.3f), Teeth);
        Jaw.Taper("LowerFangL", new Vector3(-0.06f, 0.04f, 0.42f), 0.02f, 0, 0.09f, Teeth, sides: 4);
        Jaw.Taper("LowerFangR", new Vector3(0.06f, 0.04f, 0.42f), 0.02f, 0, 0.09f, Teeth, sides: 4);

        AddLegs();

        // The tail runs back along -Z; its tapers stand base forward.
        Tail = Body.Joint("Tail", new Vector3(0, 0.1f, -0.36f), new Vector3(12, 0, 0));
        Tail.Taper("TailBase", new Vector3(0, 0, -0.24f), 0.1f, 0.05f, 0.5f, BeastHide, new Vector3(-90, 0, 0));
        TailTip = Tail.Joint("TailTip", new Vector3(0, 0, -0.48f), new Vector3(8, 0, 0));
        TailTip.Taper("TailEnd", new Vector3(0, 0, -0.25f), 0.05f, 0.004f, 0.5f, BeastHide, new Vector3(-90, 0, 0));
    }

    /// <summary>The skull and muzzle in one, along the head's +Z: round over the brain case, narrowing at the stop into a long snout.</summary>
    private static Mesh SkullMesh() => ModelKit.Along("beast skull", 10,
        (-0.15f, 0.05f, 0, 0), (-0.11f, 0.05f, 0.13f, 0.11f), (-0.01f, 0.05f, 0.18f, 0.15f), (0.11f, 0.04f, 0.17f, 0.13f),
        (0.22f, 0.0f, 0.12f, 0.09f), (0.36f, -0.01f, 0.1f, 0.075f), (0.5f, -0.02f, 0.085f, 0.065f), (0.58f, -0.02f, 0.06f, 0.05f),
        (0.62f, -0.02f, 0, 0));

    /// <summary>The lower jaw along the jaw's +Z, deep at the hinge and narrowing to the chin.</summary>
    private static Mesh JawMesh() => ModelKit.Along("beast jaw", 8,
        (-0.02f, -0.04f, 0, 0), (0.02f, -0.04f, 0.12f, 0.05f), (0.2f, -0.05f, 0.095f, 0.045f), (0.4f, -0.05f, 0.075f, 0.035f),
        (0.48f, -0.05f, 0.05f, 0.025f), (0.51f, -0.05f, 0, 0));

    /// <summary>A soft glow of <paramref name="size"/> at <paramref name="at"/> (see <see cref="Shading.Halo"/>).</summary>
    private static void Halo(SceneObject on, string name, Vector3 at, float size)
    {
        var halo = on.AddChild(name, at);
        halo.Transform.LocalScale = new Vector3(size, size, 1);
        halo.AddComponent(new MeshRenderer { Mesh = MeshBuilder.FlameSheet, Material = BeastEyeShine, CastShadows = false });
    }

    /// <summary>A bony plate on the spine, raked back and leaning out by <paramref name="lean"/> degrees.</summary>
    private static void Plate(SceneObject on, string name, Vector3 at, float radius, float height, float lean = 0) =>
        on.Taper(name, at, radius, 0, height, BonePlate, new Vector3(-28, 0, lean), sides: 4);

    private protected override (SceneObject Upper, SceneObject Lower) FrontLeg(int side)
    {
        // Long, gaunt forelegs with a heavy shoulder: the "arms" the hunched body stands tall on,
        // one skinned limb from the shoulder to the wrist.
        var s = side < 0 ? "L" : "R";
        var upper = Chest.Joint("FrontUpper" + s, new Vector3(0.23f * side, -0.18f, 0.2f), new Vector3(14, 0, 0));
        upper.Ball("Shoulder" + s, new Vector3(0, -0.04f, 0), 0.17f, BeastHide, new Vector3(0.8f, 1.3f, 1f));
        var lower = upper.Joint("FrontLower" + s, new Vector3(0, -0.6f, 0), new Vector3(-12, 0, 0));
        var paw = lower.Joint("FrontPaw" + s, new Vector3(0, -0.6f, 0), new Vector3(-2, 0, 0));
        SkinnedLimb.Build("FrontArm" + s, [upper, lower], 0.6f,
            [new(0, 0, 0.12f, 0.14f), new(0, 0.5f, 0.095f, 0.1f), new(0, 1, 0.07f), new(1, 0.5f, 0.055f), new(1, 1, 0.05f)], BeastHide, 8);
        paw.Ball("FrontFoot" + s, new Vector3(0, 0.0f, 0.05f), 0.09f, BeastHide, new Vector3(0.95f, 0.5f, 1.45f));
        paw.Block("FrontClaws" + s, new Vector3(0, -0.035f, 0.17f), new Vector3(0.15f, 0.03f, 0.07f), Teeth);
        return (upper, lower);
    }

    private protected override (SceneObject Upper, SceneObject Lower) HindLeg(int side)
    {
        // A heavy haunch over a long, lean shank bent back at the hock.
        var s = side < 0 ? "L" : "R";
        var upper = Body.Joint("HindUpper" + s, new Vector3(0.22f * side, -0.05f, 0.02f), new Vector3(-25, 0, 0));
        var lower = upper.Joint("HindLower" + s, new Vector3(0, -0.56f, 0), new Vector3(55, 0, 0));
        var paw = lower.Joint("HindPaw" + s, new Vector3(0, -0.66f, 0), new Vector3(-30, 0, 0));
        SkinnedLimb.Build("HindThigh" + s, [upper, lower], 0.66f,
            [new(0, 0, 0.15f, 0.19f), new(0, 0.5f, 0.13f, 0.15f), new(0, 1, 0.075f), new(1, 0.5f, 0.06f), new(1, 1, 0.05f)], BeastHide, 8);
        paw.Ball("HindFoot" + s, new Vector3(0, 0.0f, 0.05f), 0.085f, BeastHide, new Vector3(0.95f, 0.5f, 1.45f));
        paw.Block("HindClaws" + s, new Vector3(0, -0.035f, 0.16f), new Vector3(0.14f, 0.03f, 0.06f), Teeth);
        return (upper, lower);
    }
}
