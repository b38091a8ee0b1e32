using static Dunhold.Game.Creatures.Models.Wave;

namespace Dunhold.Game.Creatures.Models;

/// <summary>
/// The soldier's clips: idle and run with the rifle at the low ready, the rifle-butt strike, and
/// the death fall, which ends lying on the back and stays there.
/// </summary>
public static class SoldierClips
{
    public const float RunLength = 0.7f;

    /// <summary>Standing guard: breathing, shifting weight, glancing about.</summary>
    public static readonly ClipTable Idle = ClipTable.Sample("Idle", 3f, true, 8, p => Ready()
        .R("Spine", 1.5f * Sin(p), 0, 1.2f * Sin(p, 0.25f))
        .R("Head", -2, 18 * Sin(p, 0.1f))
        .P("Hips", 0.01f * Sin(p, 0.25f), -0.005f * (1 + Sin(p)), 0));

    /// <summary>A run with the rifle held; left foot down at a quarter, right foot at three quarters.</summary>
    public static readonly ClipTable Run = ClipTable.Sample("Run", RunLength, true, 12, p =>
    {
        var s = Sin(p);
        var c = Cos(p);
        var bob = Cos(2 * p, -0.6f);
        return Ready(4 * bob)
            .R("UpperLegL", -38 * s)
            .R("LowerLegL", 12 + 64 * Pos(c))
            .R("FootL", 12 * Pos(-s) - 8 * Pos(s))
            .R("UpperLegR", 38 * s)
            .R("LowerLegR", 12 + 64 * Pos(-c))
            .R("FootR", 12 * Pos(s) - 8 * Pos(-s))
            .R("Hips", 0, 7 * s)
            .R("Spine", 12, -5 * s)
            .R("Head", -8, 3 * s)
            .P("Hips", 0, -0.035f - 0.035f * bob, 0);
    });

    /// <summary>Pulls the rifle back upright, steps in and drives the butt forward and up, then recovers.</summary>
    public static readonly ClipTable Attack = ClipTable.Keyed("Attack", false,
    [
        (0, Ready()),
        (0.25f, new Pose()
            .R("Spine", -5, 28).R("Head", 0, -20)
            .R("UpperArmR", 19, -13).R("LowerArmR", -108).R("HandR", -58, -75, 51)
            .R("UpperArmL", -33, 21, 50).R("LowerArmL", -86).R("HandL", 37, 80, -60)
            .R("UpperLegR", 10).R("LowerLegR", 10)),
        (0.45f, Strike()),
        (0.6f, Strike().R("Spine", 22, -20)),
        (0.9f, Ready()),
    ]);

    /// <summary>Knocked back, the knees give, and it falls on its back; the last pose holds.</summary>
    public static readonly ClipTable Die = ClipTable.Keyed("Die", false,
    [
        (0, Ready()),
        (0.2f, Ready()
            .R("Spine", -22).R("Head", -28)
            .R("UpperArmR", -50, 0, 40).R("UpperArmL", -40, 0, -40).R("LowerArmL", -20)
            .P("Hips", 0, 0, -0.06f)),
        (0.5f, new Pose()
            .R("Hips", -30).P("Hips", 0, -0.33f, -0.15f)
            .R("Spine", -12).R("Head", -20)
            .R("UpperLegL", -62).R("LowerLegL", 92).R("FootL", 0)
            .R("UpperLegR", -48).R("LowerLegR", 78).R("FootR", 0)
            .R("UpperArmR", -70, 0, 55).R("LowerArmR", -30)
            .R("UpperArmL", -60, 0, -55).R("LowerArmL", -30)),
        (0.85f, Fallen(0.02f)),
        (1f, Fallen(0.045f)),
        (1.4f, Fallen(0).R("Head", 8, 35)),
    ]);

    public static IReadOnlyList<ClipTable> All { get; } = [Idle, Run, Attack, Die];

    /// <summary>
    /// The rifle at the low ready across the body, right hand on the grip, left hand on the handguard;
    /// <paramref name="bounce"/> bobs the arms a little.
    /// </summary>
    private static Pose Ready(float bounce = 0) => new Pose()
        .R("UpperArmR", 29 + bounce, -15, -8)
        .R("LowerArmR", -103 - bounce)
        .R("HandR", -15, -36, -10)
        .R("UpperArmL", -40 + bounce, 13, 20)
        .R("LowerArmL", -13 - bounce)
        .R("HandL", 22, 46, -55);

    /// <summary>The blow: stock driven forward at head height, the free hand up to guard.</summary>
    private static Pose Strike() => new Pose()
        .R("Spine", 18, -16).R("Head", -10, 10)
        .R("UpperArmR", -55, -25, 19).R("LowerArmR", -150).R("HandR", -7, 47, -60)
        .R("UpperArmL", -60, 0, 20).R("LowerArmL", -100)
        .R("UpperLegL", -32).R("LowerLegL", 22).R("UpperLegR", 16)
        .P("Hips", 0, -0.04f, 0.1f);

    /// <summary>On its back, arms flung out; <paramref name="lift"/> raises the body off the ground (the bounce).</summary>
    private static Pose Fallen(float lift) => new Pose()
        .R("Hips", -80).P("Hips", 0, -0.74f + lift, -0.4f)
        .R("Spine", 14).R("Head", -20)
        .R("UpperLegL", -15, 0, -6).R("LowerLegL", 5).R("FootL", 10)
        .R("UpperLegR", -18, 0, 8).R("LowerLegR", 6).R("FootR", 10)
        .R("UpperArmR", -20, 0, 78).R("LowerArmR", -25)
        .R("UpperArmL", -10, 0, -72).R("LowerArmL", -15)
        .R("HandR", 0).R("HandL", 0);
}
