using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Scenes;
using static Dunhold.Game.Creatures.Models.CharacterMaterials;

namespace Dunhold.Game.Creatures.Models;

/// <summary>
/// The player's visible body in the third-person view: a police officer in a dark-blue uniform
/// with a peaked cap, badge, duty belt and boots. About 1.8 units tall, standing on its origin.
/// Its <see cref="CharacterModel.Animator"/> is the movement controller's "Morvik".
/// </summary>
public sealed class CopModel : HumanoidModel
{
    /// <summary>The name of the body object, as the creatures look it up.</summary>
    public const string ObjectName = "cop";

    /// <summary>Float: 0 standing, 0.2 moving (written by the footstep audio).</summary>
    public const string Speed = "Speed";

    /// <summary>Bool: false while off the ground (written by the walker and the ground mover).</summary>
    public const string Grounded = "Grounded";

    /// <summary>Bool: true while crouched (written by the movement input).</summary>
    public const string Crouching = "crouching";

    /// <summary>Float curve that the run and the crouched walk drive; it changes sign at each foot contact.</summary>
    public const string FootStep = CopClips.FootStep;

    private static readonly ControllerCache Controllers = new();

    private CopModel(SceneObject root) : base(root) { }

    /// <summary>The chest badge: a plain mesh worn on the body, switched off when the body collapses.</summary>
    public SceneObject Badge { get; private set; } = null!;

    /// <summary>The limbs of the ragdoll, pelvis first, each after the limb it hangs from.</summary>
    public IReadOnlyList<RagdollLimb> Ragdoll { get; private set; } = [];

    /// <summary>Builds the officer under <paramref name="parent"/>, feet on the parent's origin, facing +Z.</summary>
    public static CopModel Build(SceneObject parent, string name = ObjectName)
    {
        var m = new CopModel(parent.AddChild(name));
        m.BuildBody();
        m.Ragdoll =
        [
            new(m.Hips, new Vector3(0.36f, 0.24f, 0.23f), new Vector3(0, 0.02f, 0), 10, null),
            new(m.Spine, new Vector3(0.4f, 0.5f, 0.24f), new Vector3(0, 0.27f, 0), 14, m.Hips, Swing: 30, Twist: 20),
            new(m.Head, new Vector3(0.25f, 0.3f, 0.27f), new Vector3(0, 0.15f, 0.01f), 4, m.Spine, Swing: 40, Twist: 35),
            new(m.UpperArmL, new Vector3(0.12f, 0.3f, 0.12f), new Vector3(0, -0.145f, 0), 2, m.Spine, Swing: 85, Twist: 40),
            new(m.LowerArmL, new Vector3(0.1f, 0.36f, 0.1f), new Vector3(0, -0.17f, 0), 1.5f, m.UpperArmL, Swing: 70, Twist: 10),
            new(m.UpperArmR, new Vector3(0.12f, 0.3f, 0.12f), new Vector3(0, -0.145f, 0), 2, m.Spine, Swing: 85, Twist: 40),
            new(m.LowerArmR, new Vector3(0.1f, 0.36f, 0.1f), new Vector3(0, -0.17f, 0), 1.5f, m.UpperArmR, Swing: 70, Twist: 10),
            new(m.UpperLegL, new Vector3(0.16f, 0.42f, 0.16f), new Vector3(0, -0.21f, 0), 6, m.Hips, Swing: 60, Twist: 20),
            new(m.LowerLegL, new Vector3(0.13f, 0.45f, 0.14f), new Vector3(0, -0.225f, 0.02f), 4, m.UpperLegL, Swing: 75, Twist: 8),
            new(m.UpperLegR, new Vector3(0.16f, 0.42f, 0.16f), new Vector3(0, -0.21f, 0), 6, m.Hips, Swing: 60, Twist: 20),
            new(m.LowerLegR, new Vector3(0.13f, 0.45f, 0.14f), new Vector3(0, -0.225f, 0.02f), 4, m.UpperLegR, Swing: 75, Twist: 8),
        ];
        m.AddAnimator(Controllers, BuildController);
        return m;
    }

    /// <summary>
    /// Idle, run, jump, crouched idle and crouched walk. Off the ground always means the jump pose;
    /// on the ground "crouching" picks the crouched pair, and "Speed" above 0.1 the moving one of each pair.
    /// </summary>
    private static AnimatorController BuildController(PoseTarget rest)
    {
        var c = new AnimatorController("cop")
            .AddParameter(Speed, AnimatorParameterType.Float)
            .AddParameter(Grounded, AnimatorParameterType.Bool, 1)
            .AddParameter(Crouching, AnimatorParameterType.Bool)
            .AddParameter(FootStep, AnimatorParameterType.Float);
        var idle = c.AddState("Idle", ModelAnimation.ToClip(CopClips.Idle, rest));
        var run = c.AddState("Run", ModelAnimation.ToClip(CopClips.Run, rest));
        var jump = c.AddState("Jump", ModelAnimation.ToClip(CopClips.Jump, rest));
        var crouchIdle = c.AddState("CrouchIdle", ModelAnimation.ToClip(CopClips.CrouchIdle, rest));
        var crouchWalk = c.AddState("CrouchWalk", ModelAnimation.ToClip(CopClips.CrouchWalk, rest));

        c.AddAnyStateTransition(jump).When(Grounded, ConditionMode.IfNot);
        jump.AddTransition(idle).When(Grounded, ConditionMode.If);
        idle.AddTransition(crouchIdle).When(Crouching, ConditionMode.If);
        idle.AddTransition(run).When(Speed, ConditionMode.Greater, 0.1f);
        run.AddTransition(crouchWalk).When(Crouching, ConditionMode.If);
        run.AddTransition(idle).When(Speed, ConditionMode.Less, 0.1f);
        crouchIdle.AddTransition(idle).When(Crouching, ConditionMode.IfNot);
        crouchIdle.AddTransition(crouchWalk).When(Speed, ConditionMode.Greater, 0.1f);
        crouchWalk.AddTransition(run).When(Crouching, ConditionMode.IfNot);
        crouchWalk.AddTransition(crouchIdle).When(Speed, ConditionMode.Less, 0.1f);
        return c;
    }

    private void BuildBody()
    {
        var blue = Materials.PoliceBlue;
        var skin = Materials.Skin;

        Hips = Root.Joint("Hips", new Vector3(0, 0.9f, 0));
        Hips.Block("Pelvis", Vector3.Zero, new Vector3(0.34f, 0.2f, 0.21f), UniformTrousers);
        Hips.Block("Belt", new Vector3(0, 0.07f, 0), new Vector3(0.36f, 0.06f, 0.225f), Leather);
        Hips.Block("Buckle", new Vector3(0, 0.07f, 0.115f), new Vector3(0.06f, 0.04f, 0.012f), Materials.Steel);
        Hips.Block("Holster", new Vector3(0.195f, -0.02f, 0.01f), new Vector3(0.06f, 0.17f, 0.09f), Leather);
        Hips.Block("CuffPouch", new Vector3(-0.16f, 0.05f, -0.09f), new Vector3(0.07f, 0.07f, 0.05f), Leather);
        Hips.Rod("Baton", new Vector3(-0.195f, -0.1f, 0.03f), 0.016f, 0.42f, Leather, new Vector3(8, 0, 0));

        Spine = Hips.Joint("Spine", new Vector3(0, 0.07f, 0));
        Spine.Block("Belly", new Vector3(0, 0.12f, 0), new Vector3(0.33f, 0.22f, 0.2f), blue);
        Spine.Block("Chest", new Vector3(0, 0.33f, 0), new Vector3(0.4f, 0.3f, 0.23f), blue);
        Spine.Block("Collar", new Vector3(0, 0.49f, 0), new Vector3(0.2f, 0.05f, 0.16f), blue);
        Spine.Block("Tie", new Vector3(0, 0.39f, 0.117f), new Vector3(0.04f, 0.18f, 0.012f), CapBlack);
        Badge = Spine.Block("Badge", new Vector3(-0.1f, 0.39f, 0.12f), new Vector3(0.055f, 0.065f, 0.014f), BadgeGold);
        Spine.Block("PocketL", new Vector3(-0.1f, 0.31f, 0.117f), new Vector3(0.09f, 0.08f, 0.01f), UniformTrousers);
        Spine.Block("PocketR", new Vector3(0.1f, 0.31f, 0.117f), new Vector3(0.09f, 0.08f, 0.01f), UniformTrousers);
        Spine.Block("EpauletteL", new Vector3(-0.15f, 0.484f, 0), new Vector3(0.11f, 0.014f, 0.09f), CapBlack);
        Spine.Block("EpauletteR", new Vector3(0.15f, 0.484f, 0), new Vector3(0.11f, 0.014f, 0.09f), CapBlack);
        Spine.Block("ShoulderRadio", new Vector3(0.12f, 0.43f, 0.125f), new Vector3(0.05f, 0.08f, 0.03f), CapBlack);
        Spine.Rod("Neck", new Vector3(0, 0.53f, 0), 0.05f, 0.1f, skin);

        Head = Spine.Joint("Head", new Vector3(0, 0.53f, 0));
        Head.Ball("Face", new Vector3(0, 0.12f, 0.005f), 0.115f, skin, new Vector3(0.88f, 1.08f, 0.98f));
        Head.Ball("Hair", new Vector3(0, 0.15f, -0.014f), 0.114f, Hair, new Vector3(0.9f, 0.9f, 0.98f));
        // A face with form: a brow over set-in eyes, a nose that stands out, cheekbones and a jaw.
        Head.Ball("Brow", new Vector3(0, 0.158f, 0.083f), 0.055f, skin, new Vector3(1.55f, 0.32f, 0.6f), rings: 4, segments: 8);
        Head.Ball("Nose", new Vector3(0, 0.118f, 0.108f), 0.024f, skin, new Vector3(0.65f, 1.25f, 0.9f), new Vector3(-12, 0, 0), rings: 4, segments: 6);
        Head.Ball("Jaw", new Vector3(0, 0.055f, 0.05f), 0.075f, skin, new Vector3(1.1f, 0.55f, 0.95f), rings: 4, segments: 8);
        Head.Ball("EyeL", new Vector3(-0.038f, 0.137f, 0.098f), 0.013f, EyeDark, rings: 3, segments: 6);
        Head.Ball("EyeR", new Vector3(0.038f, 0.137f, 0.098f), 0.013f, EyeDark, rings: 3, segments: 6);
        Head.Block("EarL", new Vector3(-0.1f, 0.12f, 0), new Vector3(0.02f, 0.05f, 0.035f), skin);
        Head.Block("EarR", new Vector3(0.1f, 0.12f, 0), new Vector3(0.02f, 0.05f, 0.035f), skin);
        Head.Rod("CapBand", new Vector3(0, 0.215f, 0), 0.12f, 0.06f, CapBlack, sides: 12);
        Head.Taper("CapCrown", new Vector3(0, 0.268f, 0.01f), 0.12f, 0.145f, 0.05f, blue, sides: 12);
        Head.Block("CapBrim", new Vector3(0, 0.192f, 0.135f), new Vector3(0.2f, 0.014f, 0.09f), CapBlack, new Vector3(12, 0, 0));
        Head.Block("CapBadge", new Vector3(0, 0.228f, 0.122f), new Vector3(0.035f, 0.04f, 0.01f), BadgeGold);

        AddLimbs();
    }

    private protected override (SceneObject Upper, SceneObject Lower, SceneObject Hand) Arm(int side)
    {
        var s = side < 0 ? "L" : "R";
        var upper = Spine.Joint("UpperArm" + s, new Vector3(0.23f * side, 0.45f, 0));
        upper.Ball("Shoulder" + s, new Vector3(0, -0.02f, 0), 0.068f, Materials.PoliceBlue);
        var lower = upper.Joint("LowerArm" + s, new Vector3(0, -0.29f, 0));
        var hand = lower.Joint("Hand" + s, new Vector3(0, -0.26f, 0));
        // One sleeve from the shoulder to the cuff that bends at the elbow, never opening there.
        SkinnedLimb.Build("Sleeve" + s, [upper, lower], 0.22f,
            [new(0, 0.05f, 0.062f, 0.058f), new(0, 0.5f, 0.057f, 0.054f), new(0, 1, 0.05f, 0.047f), new(1, 0.5f, 0.045f, 0.043f), new(1, 1, 0.042f, 0.04f)],
            Materials.PoliceBlue, 8);
        lower.Rod("Cuff" + s, new Vector3(0, -0.225f, 0), 0.047f, 0.03f, UniformTrousers);
        hand.Block("Palm" + s, new Vector3(0, -0.045f, 0.005f), new Vector3(0.04f, 0.09f, 0.08f), Materials.Skin);
        hand.Block("Thumb" + s, new Vector3(-0.02f * side, -0.03f, 0.045f), new Vector3(0.025f, 0.045f, 0.025f), Materials.Skin);
        return (upper, lower, hand);
    }

    private protected override (SceneObject Upper, SceneObject Lower) Leg(int side)
    {
        var s = side < 0 ? "L" : "R";
        var upper = Hips.Joint("UpperLeg" + s, new Vector3(0.1f * side, -0.03f, 0));
        var lower = upper.Joint("LowerLeg" + s, new Vector3(0, -0.42f, 0));
        var foot = lower.Joint("Foot" + s, new Vector3(0, -0.39f, 0));
        SkinnedLimb.Build("Trouser" + s, [upper, lower], 0.3f,
            [new(0, 0, 0.085f, 0.08f), new(0, 0.45f, 0.078f, 0.074f), new(0, 1, 0.062f, 0.06f), new(1, 0.45f, 0.058f, 0.056f), new(1, 1, 0.052f, 0.05f)],
            UniformTrousers, 8);
        lower.Rod("BootShaft" + s, new Vector3(0, -0.32f, 0), 0.064f, 0.16f, Leather);
        foot.Block("Boot" + s, new Vector3(0, -0.01f, 0.05f), new Vector3(0.11f, 0.1f, 0.27f), Leather);
        return (upper, lower);
    }
}
