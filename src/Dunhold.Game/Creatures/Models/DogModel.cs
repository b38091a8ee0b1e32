using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using static Dunhold.Game.Creatures.Models.CharacterMaterials;

namespace Dunhold.Game.Creatures.Models;

/// <summary>
/// The ally officer: a police dog of the shepherd kind, tan with a black saddle and muzzle, in a
/// police-blue K9 harness with a grab handle and a small glowing tag on each side: a deep chest, a
/// tucked belly, angled hind legs, the muzzle carried forward, tall ears and a low bushy tail. About
/// 0.65 units at the shoulder.
/// Its <see cref="CharacterModel.Animator"/> is the ally's "model".
/// </summary>
public sealed class DogModel : QuadrupedModel
{
    /// <summary>The model object's name under the ally's object.</summary>
    public const string ObjectName = "QuenbyModel";

    /// <summary>Float: 0 standing, 0.2 running.</summary>
    public const string Speed = "Speed";

    /// <summary>Trigger: two barks, head up and down.</summary>
    public const string Bark = "bark";

    /// <summary>Trigger: the lunge with snapping jaws, when it reaches the chaser.</summary>
    public const string Attack = "attack";

    /// <summary>Bool: sits while standing still.</summary>
    public const string Sit = "sit";

    private static readonly ControllerCache Controllers = new();

    private DogModel(SceneObject root) : base(root) { }

    /// <summary>Builds the dog under <paramref name="parent"/>, paws on the parent's origin, facing +Z.</summary>
    public static DogModel Build(SceneObject parent, string name = ObjectName)
    {
        var m = new DogModel(parent.AddChild(name));
        m.BuildBody();
        m.AddAnimator(Controllers, BuildController);
        return m;
    }

    /// <summary>Idle and run by "Speed", sitting by "sit" while still; "bark" and "attack" play once from anywhere, then idle.</summary>
    private static AnimatorController BuildController(PoseTarget rest)
    {
        var c = new AnimatorController("Quenby")
            .AddParameter(Speed, AnimatorParameterType.Float)
            .AddParameter(Sit, AnimatorParameterType.Bool)
            .AddParameter(Bark, AnimatorParameterType.Trigger)
            .AddParameter(Attack, AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle", ModelAnimation.ToClip(DogClips.Idle, rest));
        var run = c.AddState("Run", ModelAnimation.ToClip(DogClips.Run, rest));
        var sit = c.AddState("Sit", ModelAnimation.ToClip(DogClips.Sit, rest));
        var bark = c.AddState("Bark", ModelAnimation.ToClip(DogClips.Bark, rest));
        var attack = c.AddState("Attack", ModelAnimation.ToClip(DogClips.Attack, rest));
        c.AddAnyStateTransition(attack).OnTrigger(Attack);
        c.AddAnyStateTransition(bark).OnTrigger(Bark);
        idle.AddTransition(run).When(Speed, ConditionMode.Greater, 0.1f);
        idle.AddTransition(sit).When(Sit, ConditionMode.If);
        run.AddTransition(idle).When(Speed, ConditionMode.Less, 0.1f);
        sit.AddTransition(run).When(Speed, ConditionMode.Greater, 0.1f);
        sit.AddTransition(idle).When(Sit, ConditionMode.IfNot);
        bark.AddTransition(idle).AfterExitTime();
        attack.AddTransition(idle).AfterExitTime();
        return c;
    }

    private void BuildBody()
    {
        // A shepherd's trunk: a deep chest that hangs low between the front legs, a belly tucked up
        // behind it, and a rounded croup; tan, with the black saddle over the back.
        Body = Root.Joint("Body", new Vector3(0, 0.55f, 0));
        Body.Part("Trunk", Vector3.Zero, ModelKit.Along("dog trunk", 12,
            (-0.43f, 0.04f, 0, 0), (-0.4f, 0.04f, 0.075f, 0.08f), (-0.32f, 0.03f, 0.11f, 0.115f), (-0.2f, 0.04f, 0.105f, 0.105f),
            (-0.07f, 0.05f, 0.1f, 0.095f), (0.07f, 0.0f, 0.118f, 0.155f), (0.19f, -0.02f, 0.125f, 0.175f), (0.3f, 0.01f, 0.115f, 0.155f),
            (0.37f, 0.06f, 0.09f, 0.11f), (0.41f, 0.08f, 0, 0)), DogTan);
        Body.Ball("Saddle", new Vector3(0, 0.085f, -0.06f), 0.2f, DogBlack, new Vector3(0.56f, 0.32f, 1.55f));
        // The police harness: a padded band round the chest behind the front legs, a strap across
        // the breast, a grab handle on top and a glowing tag on each side.
        var harness = Body.Rod("Harness", new Vector3(0, -0.003f, 0.13f), 0.131f, 0.15f, Materials.PoliceBlue, new Vector3(90, 0, 0), sides: 12);
        harness.Transform.LocalScale = new Vector3(1f, 1f, 1.2f);
        Body.Block("BreastStrap", new Vector3(0, 0.0f, 0.355f), new Vector3(0.2f, 0.035f, 0.03f), Materials.PoliceBlue, new Vector3(-30, 0, 0));
        Body.Block("Handle", new Vector3(0, 0.172f, 0.13f), new Vector3(0.035f, 0.03f, 0.11f), CharacterMaterials.Leather);
        Body.Block("TagL", new Vector3(-0.133f, 0.02f, 0.13f), new Vector3(0.006f, 0.065f, 0.12f), K9Tag);
        Body.Block("TagR", new Vector3(0.133f, 0.02f, 0.13f), new Vector3(0.006f, 0.065f, 0.12f), K9Tag);

        // The neck reaches forward and up from the chest, thick with the ruff; the head carries the
        // muzzle straight ahead, the tall ears pricked.
        Neck = Body.Joint("Neck", new Vector3(0, 0.08f, 0.34f), new Vector3(48, 0, 0));
        Neck.Part("NeckFur", Vector3.Zero, MeshBuilder.Tube("dog neck",
            [
                new TubeRing(new Vector3(0, -0.08f, 0), Vector3.UnitX, Vector3.UnitZ, 0, 0),
                new TubeRing(new Vector3(0, -0.05f, 0), Vector3.UnitX, Vector3.UnitZ, 0.09f, 0.1f),
                new TubeRing(new Vector3(0, 0.06f, 0.01f), Vector3.UnitX, Vector3.UnitZ, 0.08f, 0.085f),
                new TubeRing(new Vector3(0, 0.17f, 0.02f), Vector3.UnitX, Vector3.UnitZ, 0.066f, 0.07f),
                new TubeRing(new Vector3(0, 0.23f, 0.02f), Vector3.UnitX, Vector3.UnitZ, 0, 0),
            ], 9), DogTan);
        Head = Neck.Joint("Head", new Vector3(0, 0.2f, 0), new Vector3(-56, 0, 0));
        Head.Ball("Skull", new Vector3(0, 0.03f, 0.0f), 0.085f, DogTan, new Vector3(0.95f, 0.85f, 1.1f));
        Head.Ball("Crown", new Vector3(0, 0.07f, -0.01f), 0.07f, DogBlack, new Vector3(0.9f, 0.55f, 1.1f));
        Head.Part("Muzzle", Vector3.Zero, ModelKit.Along("dog muzzle", 9,
            (0.03f, 0.005f, 0, 0), (0.06f, 0.005f, 0.055f, 0.05f), (0.13f, -0.005f, 0.042f, 0.04f), (0.2f, -0.01f, 0.032f, 0.032f),
            (0.23f, -0.01f, 0, 0)), DogBlack);
        Head.Ball("Nose", new Vector3(0, 0.005f, 0.225f), 0.022f, DogNose, new Vector3(1.2f, 0.9f, 0.9f));
        Head.Ball("BrowL", new Vector3(-0.04f, 0.055f, 0.065f), 0.025f, DogTan, new Vector3(1.1f, 0.6f, 0.8f));
        Head.Ball("BrowR", new Vector3(0.04f, 0.055f, 0.065f), 0.025f, DogTan, new Vector3(1.1f, 0.6f, 0.8f));
        Head.Ball("EyeL", new Vector3(-0.042f, 0.04f, 0.072f), 0.012f, EyeDark);
        Head.Ball("EyeR", new Vector3(0.042f, 0.04f, 0.072f), 0.012f, EyeDark);
        Head.Taper("EarL", new Vector3(-0.045f, 0.13f, -0.015f), 0.038f, 0, 0.11f, DogBlack, new Vector3(-8, 0, 16), sides: 4).Transform.LocalScale = new Vector3(1f, 1f, 0.45f);
        Head.Taper("EarR", new Vector3(0.045f, 0.13f, -0.015f), 0.038f, 0, 0.11f, DogBlack, new Vector3(-8, 0, -16), sides: 4).Transform.LocalScale = new Vector3(1f, 1f, 0.45f);
        Jaw = Head.Joint("Jaw", new Vector3(0, -0.03f, 0.06f));
        Jaw.Part("LowerJaw", Vector3.Zero, ModelKit.Along("dog jaw", 7,
            (-0.01f, -0.012f, 0, 0), (0.01f, -0.012f, 0.04f, 0.018f), (0.1f, -0.012f, 0.03f, 0.015f), (0.15f, -0.01f, 0, 0)), DogBlack);

        AddLegs();

        // The tail hangs from the croup in a low curve, bushy towards its black tip.
        Tail = Body.Joint("Tail", new Vector3(0, 0.08f, -0.42f), new Vector3(50, 0, 0));
        TailTip = Tail.Joint("TailTip", new Vector3(0, -0.2f, 0), new Vector3(-18, 0, 0));
        SkinnedLimb.Build("TailFur", [Tail, TailTip], 0.2f, [new(0, 0, 0.03f), new(0, 0.6f, 0.038f), new(1, 0.4f, 0.042f), new(1, 1, 0.022f)], DogTan, 7);
        TailTip.Ball("TailEnd", new Vector3(0, -0.15f, 0), 0.035f, DogBlack, new Vector3(1f, 1.8f, 1f));
    }

    // Front legs straight under the shoulders; hind legs with the thigh angled forward and the hock back.
    private protected override (SceneObject Upper, SceneObject Lower) FrontLeg(int side) =>
        Leg("Front", side, new Vector3(0.085f * side, -0.04f, 0.27f), 0.27f, 0.22f, 0, 0.062f, 0.036f);

    private protected override (SceneObject Upper, SceneObject Lower) HindLeg(int side) =>
        Leg("Hind", side, new Vector3(0.085f * side, 0.0f, -0.3f), 0.27f, 0.27f, 30, 0.085f, 0.04f);

    /// <summary>
    /// A leg: upper and lower bone in one skinned limb, muscled at the top and lean below, the paw at
    /// the end; a hind leg has its stifle forward and its hock back, by <paramref name="hock"/> degrees
    /// (positive: the thigh swings forward, the hock behind it).
    /// </summary>
    private (SceneObject Upper, SceneObject Lower) Leg(string kind, int side, Vector3 at, float upperLength, float lowerLength, float hock,
        float top, float shin)
    {
        var s = side < 0 ? "L" : "R";
        var upper = Body.Joint(kind + "Upper" + s, at, new Vector3(-hock, 0, 0));
        var lower = upper.Joint(kind + "Lower" + s, new Vector3(0, -upperLength, 0), new Vector3(hock * 1.7f, 0, 0));
        var paw = lower.Joint(kind + "Paw" + s, new Vector3(0, -lowerLength, 0), new Vector3(-hock * 0.7f, 0, 0));
        SkinnedLimb.Build(kind + "Thigh" + s, [upper, lower], lowerLength,
            [new(0, 0, top, top * 1.25f), new(0, 0.45f, top * 0.8f, top), new(0, 1, shin * 1.1f), new(1, 0.5f, shin), new(1, 1, shin * 0.9f)], DogTan, 7);
        paw.Ball(kind + "Foot" + s, new Vector3(0, 0.012f, 0.025f), 0.036f, DogTan, new Vector3(0.95f, 0.6f, 1.35f));
        return (upper, lower);
    }
}
