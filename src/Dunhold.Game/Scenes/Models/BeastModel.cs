/*
 * Assembles the soldier hunter from simple shapes hung on a tree of joints, and gives it an
 * animator with idle, run and attack states. Build creates the root, has BuildBody put up the
 * joints and shapes, and only then adds the animator, whose clips are made against the rest pose.
 * The body joint carries the chest, tail and hind legs; the chest carries the neck, head, jaw and
 * front legs, so turning a joint moves whatever hangs from it. Positions and angles are therefore
 * relative to the parent joint, and moving one joint shifts everything below it.
 */
using System.Numerics;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Scenes;
using static Dunhold.Game.Scenes.Models.CharacterMaterials;

namespace Dunhold.Game.Scenes.Models;

/// <summary>
/// The soldier hunter: a big, fast, hunched quadruped about 1.6 units at the shoulder and 3 long,
/// with a dark hide, bony plates down its spine, swept-back horns, a long jaw of pale teeth and
/// glowing red eyes.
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

    /// <summary>
    /// Static, so the beasts share one cache. What BuildController makes must therefore not depend
    /// on anything that differs between beasts, such as the name given to Build.
    /// </summary>
    private static readonly ControllerCache Controllers = new();

    /// <summary>
    /// Private because a freshly constructed model has no joints yet and Chest is still null; Build
    /// is the only way to get a finished one.
    /// </summary>
    private BeastModel(SceneObject root) : base(root) { }

    /// <summary>The chest, hung from the hindquarters (<see cref="QuadrupedModel.Body"/>); the neck and the front legs hang from it.</summary>
    public SceneObject Chest { get; private set; } = null!;

    /// <summary>Builds the beast under <paramref name="parent"/>, paws on the parent's origin, facing +Z.</summary>
    public static BeastModel Build(SceneObject parent, string name = ObjectName)
    {
        var m = new BeastModel(parent.AddChild(name));
        // The joints must stand in their rest pose before the animator is added, since the clips
        // are built from that pose.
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
        // Starting from any state lets the pounce interrupt a run without first passing through
        // idle.
        c.AddAnyStateTransition(attack).OnTrigger(Attack);
        // The threshold lies midway between the two values of Speed: 0.2 starts the run and 0 ends
        // it. At exactly 0.1 neither condition holds, so the current state stays.
        idle.AddTransition(run).When(Speed, ConditionMode.Greater, 0.1f);
        run.AddTransition(idle).When(Speed, ConditionMode.Less, 0.1f);
        // A beast still moving at 0.2 when the bite ends passes through idle and then meets the
        // run condition again.
        attack.AddTransition(idle).AfterExitTime();
        return c;
    }

    private void BuildBody()
    {
        Body = Root.Joint("Body", new Vector3(0, 1.03f, -0.55f));
        Body.Ball("Haunch", Vector3.Zero, 0.3f, BeastHide, new Vector3(0.92f, 0.95f, 1.3f));
        Body.Ball("Belly", new Vector3(0, -0.08f, 0.42f), 0.25f, BeastBelly, new Vector3(0.9f, 0.8f, 1.6f));
        Plate(Body, "HaunchPlate0", new Vector3(0, 0.27f, -0.16f), 0.06f, 0.18f);
        Plate(Body, "HaunchPlate1", new Vector3(0, 0.29f, 0.12f), 0.07f, 0.22f);

        // The chest tips up by 10 degrees, and the joints hung from it inherit that; the neck and
        // front legs choose their own angles with it in mind.
        Chest = Body.Joint("Chest", new Vector3(0, 0.15f, 0.7f), new Vector3(-10, 0, 0));
        Chest.Ball("Ribcage", new Vector3(0, 0.05f, 0.1f), 0.38f, BeastHide, new Vector3(0.85f, 0.92f, 1.45f));
        Plate(Chest, "BackPlate0", new Vector3(0, 0.43f, -0.22f), 0.08f, 0.26f);
        Plate(Chest, "BackPlate1", new Vector3(0, 0.47f, 0.02f), 0.1f, 0.34f);
        Plate(Chest, "BackPlate2", new Vector3(0, 0.45f, 0.25f), 0.09f, 0.3f);
        Plate(Chest, "BackPlate3", new Vector3(0, 0.36f, 0.44f), 0.07f, 0.22f);
        // The lean has the opposite sign to the plate's x: +40 at x -0.22 tips the point outward
        // to the left, -40 at x 0.22 to the right.
        Plate(Chest, "FlankPlateL", new Vector3(-0.22f, 0.34f, 0.05f), 0.06f, 0.22f, 40);
        Plate(Chest, "FlankPlateR", new Vector3(0.22f, 0.34f, 0.05f), 0.06f, 0.22f, -40);

        // The pitches add up along the chain: chest -10, neck +18 and head -6 leave the head 2
        // degrees nose down, almost level.
        Neck = Chest.Joint("Neck", new Vector3(0, 0.12f, 0.5f), new Vector3(18, 0, 0));
        Neck.Rod("NeckHide", new Vector3(0, 0, 0.2f), 0.15f, 0.48f, BeastHide, new Vector3(90, 0, 0));
        Plate(Neck, "NeckPlate", new Vector3(0, 0.14f, 0.16f), 0.06f, 0.2f);

        Head = Neck.Joint("Head", new Vector3(0, 0, 0.44f), new Vector3(-6, 0, 0));
        Head.Block("Skull", new Vector3(0, 0.03f, 0.05f), new Vector3(0.3f, 0.24f, 0.3f), BeastHide);
        Head.Block("Snout", new Vector3(0, 0, 0.35f), new Vector3(0.2f, 0.14f, 0.42f), BeastHide);
        Head.Block("Brow", new Vector3(0, 0.14f, 0.16f), new Vector3(0.32f, 0.06f, 0.12f), BonePlate, new Vector3(12, 0, 0));
        // The skull's front face is at z 0.05 + 0.15 = 0.20, so eyes centred at 0.21 stand about
        // half out of it. At x 0.115 their centres also clear the snout, which is 0.1 wide to each
        // side.
        Head.Ball("EyeL", new Vector3(-0.115f, 0.09f, 0.21f), 0.032f, BeastEyes);
        Head.Ball("EyeR", new Vector3(0.115f, 0.09f, 0.21f), 0.032f, BeastEyes);
        Head.Taper("HornL", new Vector3(-0.1f, 0.19f, -0.08f), 0.05f, 0, 0.34f, BonePlate, new Vector3(-115, 0, -14), sides: 5);
        Head.Taper("HornR", new Vector3(0.1f, 0.19f, -0.08f), 0.05f, 0, 0.34f, BonePlate, new Vector3(-115, 0, 14), sides: 5);
        Head.Block("UpperTeeth", new Vector3(0, -0.085f, 0.36f), new Vector3(0.17f, 0.05f, 0.36f), Teeth);
        // Turned by 180 degrees so that the points hang down; the lower fangs keep the default
        // upright stance.
        Head.Taper("FangL", new Vector3(-0.075f, -0.13f, 0.5f), 0.022f, 0, 0.1f, Teeth, new Vector3(180, 0, 0), sides: 4);
        Head.Taper("FangR", new Vector3(0.075f, -0.13f, 0.5f), 0.022f, 0, 0.1f, Teeth, new Vector3(180, 0, 0), sides: 4);

        Jaw = Head.Joint("Jaw", new Vector3(0, -0.09f, 0.08f), new Vector3(16, 0, 0));
        Jaw.Block("LowerJaw", new Vector3(0, -0.05f, 0.24f), new Vector3(0.18f, 0.07f, 0.44f), BeastHide);
        // The jaw's top is at -0.05 + 0.035 = -0.015 and the maw's at -0.012 + 0.01 = -0.002, so
        // the gums show just above the hide instead of being buried in it.
        Jaw.Block("Maw", new Vector3(0, -0.012f, 0.22f), new Vector3(0.13f, 0.02f, 0.34f), Gums);
        Jaw.Block("LowerTeeth", new Vector3(0, 0.005f, 0.3f), new Vector3(0.155f, 0.035f, 0.3f), Teeth);
        Jaw.Taper("LowerFangL", new Vector3(-0.065f, 0.05f, 0.43f), 0.018f, 0, 0.08f, Teeth, sides: 4);
        Jaw.Taper("LowerFangR", new Vector3(0.065f, 0.05f, 0.43f), 0.018f, 0, 0.08f, Teeth, sides: 4);

        // Comes after the chest is set, because FrontLeg hangs its joints from it.
        AddLegs();

        // The tail runs back along -Z; its tapers stand base forward.
        Tail = Body.Joint("Tail", new Vector3(0, 0.1f, -0.36f), new Vector3(12, 0, 0));
        // The thin end's radius of 0.05 equals the thick end of TailEnd, so the tail narrows
        // without a step; keep the two equal.
        Tail.Taper("TailBase", new Vector3(0, 0, -0.22f), 0.1f, 0.05f, 0.46f, BeastHide, new Vector3(-90, 0, 0));
        TailTip = Tail.Joint("TailTip", new Vector3(0, 0, -0.44f), new Vector3(8, 0, 0));
        TailTip.Taper("TailEnd", new Vector3(0, 0, -0.21f), 0.05f, 0.004f, 0.42f, BeastHide, new Vector3(-90, 0, 0));
    }

    /// <summary>A bony plate on the spine, raked back and leaning out by <paramref name="lean"/> degrees.</summary>
    private static void Plate(SceneObject on, string name, Vector3 at, float radius, float height, float lean = 0) =>
        on.Taper(name, at, radius, 0, height, BonePlate, new Vector3(-28, 0, lean), sides: 4);

    /// <summary>
    /// Negative side gives the left leg, otherwise the right; side also scales x, so it should be
    /// -1 or 1. The upper joint's +10 cancels the chest's -10, so the upper leg hangs straight down
    /// at rest.
    /// </summary>
    private protected override (SceneObject Upper, SceneObject Lower) FrontLeg(int side)
    {
        var s = side < 0 ? "L" : "R";
        var upper = Chest.Joint("FrontUpper" + s, new Vector3(0.22f * side, -0.18f, 0.2f), new Vector3(10, 0, 0));
        upper.Ball("Shoulder" + s, new Vector3(0, -0.04f, 0), 0.17f, BeastHide, new Vector3(0.8f, 1.2f, 1f));
        // Centred at -0.24 with length 0.5, the rod reaches from 0.01 to -0.49, just past the next
        // joint at -0.48, so no gap opens there.
        upper.Rod("FrontArm" + s, new Vector3(0, -0.24f, 0), 0.11f, 0.5f, BeastHide);
        var lower = upper.Joint("FrontLower" + s, new Vector3(0, -0.48f, 0), new Vector3(-12, 0, 0));
        lower.Rod("FrontShin" + s, new Vector3(0, -0.24f, 0), 0.065f, 0.5f, BeastHide);
        var paw = lower.Joint("FrontPaw" + s, new Vector3(0, -0.48f, 0), new Vector3(2, 0, 0));
        paw.Block("FrontFoot" + s, new Vector3(0, -0.02f, 0.05f), new Vector3(0.17f, 0.08f, 0.24f), BeastHide);
        paw.Block("FrontClaws" + s, new Vector3(0, -0.045f, 0.19f), new Vector3(0.16f, 0.03f, 0.07f), Teeth);
        return (upper, lower);
    }

    /// <summary>
    /// Takes side as FrontLeg does, but hangs from the body. The pitches -25, +55 and -30 sum to
    /// zero, so the paw lies flat. The lengths bring it to the ground: 1.03 - 0.05 = 0.98 at the
    /// hip, less 0.48 cos 25 (0.435), 0.56 cos 30 (0.485) and the foot's 0.06, leaves about 0.
    /// Changing one angle or length means rebalancing the others.
    /// </summary>
    private protected override (SceneObject Upper, SceneObject Lower) HindLeg(int side)
    {
        var s = side < 0 ? "L" : "R";
        var upper = Body.Joint("HindUpper" + s, new Vector3(0.22f * side, -0.05f, 0.02f), new Vector3(-25, 0, 0));
        upper.Rod("HindThigh" + s, new Vector3(0, -0.24f, 0), 0.15f, 0.5f, BeastHide);
        var lower = upper.Joint("HindLower" + s, new Vector3(0, -0.48f, 0), new Vector3(55, 0, 0));
        lower.Rod("HindShin" + s, new Vector3(0, -0.28f, 0), 0.06f, 0.56f, BeastHide);
        var paw = lower.Joint("HindPaw" + s, new Vector3(0, -0.56f, 0), new Vector3(-30, 0, 0));
        paw.Block("HindFoot" + s, new Vector3(0, -0.02f, 0.05f), new Vector3(0.16f, 0.08f, 0.24f), BeastHide);
        paw.Block("HindClaws" + s, new Vector3(0, -0.045f, 0.19f), new Vector3(0.15f, 0.03f, 0.07f), Teeth);
        return (upper, lower);
    }
}
