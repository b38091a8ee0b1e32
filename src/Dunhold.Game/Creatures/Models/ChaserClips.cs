using static Dunhold.Game.Creatures.Models.Wave;

namespace Dunhold.Game.Creatures.Models;

/// <summary>
/// The chaser's clips: a swaying idle with the torch held up, a lurching long-legged walk that
/// fires "FootStep" at each foot contact, and the torch strike.
/// </summary>
public static class ChaserClips
{
    /// <summary>The clip event at each foot contact.</summary>
    public const string FootStep = "FootStep";

    public const float WalkLength = 1.2f;

    /// <summary>Swaying on the spot, head tilting and turning as it searches, fingers twitching.</summary>
    public static readonly ClipTable Idle = ClipTable.Sample("Idle", 4f, true, 8, p => Stance()
        .R("Hips", 0, 0, -2 * Sin(p))
        .R("Spine", 2 * Sin(p, 0.25f), 0, 3 * Sin(p))
        .R("Head", 0, 14 * Sin(p, 0.1f), 7 * Sin(p, 0.4f))
        .R("HandL", -15 + 8 * Sin(2 * p))
        .R("LowerArmR", -122 + 3 * Sin(p)));

    /// <summary>A long, lurching stride; left foot down at a quarter, right foot at three quarters.</summary>
    public static readonly ClipTable Walk = ClipTable.Sample("Walk", WalkLength, true, 12, p =>
    {
        var s = Sin(p);
        var c = Cos(p);
        return Stance()
            .R("UpperLegL", -30 * s)
            .R("LowerLegL", 8 + 50 * Pos(c))
            .R("UpperLegR", 30 * s)
            .R("LowerLegR", 8 + 50 * Pos(-c))
            .R("Hips", 0, 5 * s, 4 * s)
            .P("Hips", 0, -0.03f - 0.03f * Cos(2 * p, -0.6f), 0)
            .R("Spine", 4, -6 * s, -5 * s)
            .R("Head", -4, 4 * s, 5 * Sin(p, 0.15f))
            .R("UpperArmL", -25 + 22 * s, 0, -8)
            .R("LowerArmL", -20 - 10 * Pos(-s))
            .R("UpperArmR", 9 - 4 * s, 22, 10);
    }, new KeyEvent(0.25f * WalkLength, FootStep), new KeyEvent(0.75f * WalkLength, FootStep));

    /// <summary>Rears up with the torch over its head, lunges and brings it down, and recovers.</summary>
    public static readonly ClipTable Attack = ClipTable.Keyed("Attack", false,
    [
        (0, Stance()),
        (0.35f, Stance()
            .R("UpperArmR", -170, 0, 20).R("LowerArmR", -30).R("HandR", 20)
            .R("Spine", -10).R("Head", -12)
            .R("UpperArmL", -60, 0, -30).R("LowerArmL", -30).R("HandL", -30)
            .R("UpperLegL", -10).R("LowerLegL", 10)
            .P("Hips", 0, 0.03f, 0)),
        (0.55f, Strike()),
        (0.75f, Strike().R("HandR", 30)),
        (1.1f, Stance()),
    ]);

    public static IReadOnlyList<ClipTable> All { get; } = [Idle, Walk, Attack];

    /// <summary>The stance everything starts from: torch held up before the chest, free arm hanging long.</summary>
    private static Pose Stance() => new Pose()
        .R("UpperArmR", 9, 22, 10).R("LowerArmR", -122).R("HandR", 26, 40, 35)
        .R("UpperArmL", -25, 0, -8).R("LowerArmL", -20).R("HandL", -15);

    private static Pose Strike() => new Pose()
        .R("UpperArmR", -60, 0, 5).R("LowerArmR", -10).R("HandR", 40)
        .R("Spine", 22).R("Head", 10)
        .R("UpperArmL", -80, 0, -10).R("LowerArmL", -10).R("HandL", -20)
        .R("UpperLegL", -35).R("LowerLegL", 30).R("UpperLegR", 20)
        .P("Hips", 0, -0.08f, 0.15f);
}
