using static Dunhold.Game.Creatures.Models.Wave;

namespace Dunhold.Game.Creatures.Models;

/// <summary>
/// The officer's clips: breathing idle, run, jump, crouched idle and crouched walk. The run and the
/// crouched walk drive the animator's float "FootStep", which changes sign at each foot contact: the
/// movement controller's footstep audio plays a step on each change.
/// </summary>
public static class CopClips
{
    /// <summary>The float curve that changes sign at each foot contact.</summary>
    public const string FootStep = "FootStep";

    public const float RunLength = 0.72f;

    /// <summary>Standing, breathing slowly, now and then looking about.</summary>
    public static readonly ClipTable Idle = ClipTable.Sample("Idle", 3.2f, true, 8, p =>
    {
        var breath = Sin(p);
        return new Pose()
            .R("Spine", 1.5f + 1.2f * breath)
            .R("Head", -1.5f - breath, 4 * Sin(p, 0.3f))
            .R("UpperArmL", 2, 0, -6 - breath)
            .R("UpperArmR", 2, 0, 6 + breath)
            .R("LowerArmL", -10)
            .R("LowerArmR", -10)
            .R("UpperLegL", 0, 0, -2)
            .R("UpperLegR", 0, 0, 2)
            .P("Hips", 0, -0.006f * (1 + breath), 0);
    });

    /// <summary>A jog at walking speed; left foot down at a quarter, right foot at three quarters.</summary>
    public static readonly ClipTable Run = ClipTable.Sample("Run", RunLength, true, 12, p =>
    {
        var s = Sin(p);
        var c = Cos(p);
        return new Pose()
            .R("UpperLegL", -36 * s)
            .R("LowerLegL", 12 + 62 * Pos(c))
            .R("FootL", 12 * Pos(-s) - 8 * Pos(s))
            .R("UpperLegR", 36 * s)
            .R("LowerLegR", 12 + 62 * Pos(-c))
            .R("FootR", 12 * Pos(s) - 8 * Pos(-s))
            .R("UpperArmL", 32 * s, 0, -8)
            .R("LowerArmL", -70 + 15 * s)
            .R("UpperArmR", -32 * s, 0, 8)
            .R("LowerArmR", -70 - 15 * s)
            .R("HandL", -10)
            .R("HandR", -10)
            .R("Hips", 0, 6 * s)
            .R("Spine", 9, -8 * s)
            .R("Head", -6, 2 * s)
            .P("Hips", 0, -0.03f - 0.035f * Cos(2 * p, -0.6f), 0)
            .F(FootStep, c);
    });

    /// <summary>Off the ground: legs tucked, arms up for balance. Held until landing.</summary>
    public static readonly ClipTable Jump = ClipTable.Keyed("Jump", false,
    [
        (0, new Pose()),
        (0.3f, new Pose()
            .R("UpperLegL", -48).R("LowerLegL", 75).R("FootL", 15)
            .R("UpperLegR", -14).R("LowerLegR", 45).R("FootR", 10)
            .R("UpperArmL", -30, 0, -35).R("LowerArmL", -40)
            .R("UpperArmR", -50, 0, 30).R("LowerArmR", -50)
            .R("Spine", 6).R("Head", -8)
            .P("Hips", 0, 0.02f, 0)),
    ]);

    /// <summary>A deep duck with the back bent low, head under the height of a crawl pipe.</summary>
    public static readonly ClipTable CrouchIdle = ClipTable.Sample("CrouchIdle", 2.4f, true, 6, p => Crouch(0, Sin(p), 0));

    /// <summary>Walking in the duck, short steps.</summary>
    public static readonly ClipTable CrouchWalk = ClipTable.Sample("CrouchWalk", 1f, true, 12,
        p => Crouch(Sin(p), 0.5f * Sin(2 * p), Cos(p)).F(FootStep, Cos(p)));

    public static IReadOnlyList<ClipTable> All { get; } = [Idle, Run, Jump, CrouchIdle, CrouchWalk];

    /// <summary>The crouch: <paramref name="stride"/> swings the legs (-1..1), <paramref name="breath"/> moves the back.</summary>
    private static Pose Crouch(float stride, float breath, float lift) => new Pose()
        .P("Hips", 0, -0.6f + 0.012f * breath, -0.1f)
        .R("UpperLegL", -95 - 12 * stride, 0, -6)
        .R("LowerLegL", 145 + 8 * Pos(lift))
        .R("FootL", -50 + 12 * stride)
        .R("UpperLegR", -95 + 12 * stride, 0, 6)
        .R("LowerLegR", 145 + 8 * Pos(-lift))
        .R("FootR", -50 - 12 * stride)
        .R("Spine", 56 + 1.5f * breath)
        .R("Head", -45)
        .R("UpperArmL", -75 + 10 * stride, 0, -12)
        .R("LowerArmL", -55)
        .R("UpperArmR", -75 - 10 * stride, 0, 12)
        .R("LowerArmR", -55);
}
