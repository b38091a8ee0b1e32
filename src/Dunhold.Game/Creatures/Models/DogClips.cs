using static Dunhold.Game.Creatures.Models.Wave;

namespace Dunhold.Game.Creatures.Models;

/// <summary>The police dog's clips: idle with a wagging tail, gallop, bark, sit, and the lunge it makes when it reaches the chaser.</summary>
public static class DogClips
{
    /// <summary>Standing, panting, tail wagging, looking about.</summary>
    public static readonly ClipTable Idle = ClipTable.Sample("Idle", 2f, true, 32, p => new Pose()
        .P("Body", 0, 0.005f * Sin(p), 0)
        .R("Neck", 2 * Sin(p))
        .R("Head", 3 * Sin(p, 0.3f), 12 * Sin(p, 0.2f))
        .R("Jaw", 12 + 4 * Sin(8 * p))
        .R("Tail", 12, 32 * Sin(4 * p))
        .R("TailTip", 0, 24 * Sin(4 * p, -0.1f)));

    /// <summary>A gallop: fore and hind pairs swing against each other while the back rocks.</summary>
    public static readonly ClipTable Run = ClipTable.Sample("Run", 0.42f, true, 12, p =>
    {
        var s = Sin(p);
        return new Pose()
            .R("FrontUpperL", -42 * s)
            .R("FrontUpperR", -42 * Sin(p, -0.08f))
            .R("FrontLowerL", 55 * Pos(Cos(p)))
            .R("FrontLowerR", 55 * Pos(Cos(p, -0.08f)))
            .R("HindUpperL", 36 * s)
            .R("HindUpperR", 36 * Sin(p, -0.08f))
            .R("HindLowerL", 25 * Pos(-Cos(p)))
            .R("HindLowerR", 25 * Pos(-Cos(p, -0.08f)))
            .R("Body", 7 * Sin(p, 0.25f))
            .P("Body", 0, 0.04f * Sin(2 * p), 0)
            .R("Neck", 20 - 10 * Sin(p, 0.25f))
            .R("Head", -12)
            .R("Jaw", 18)
            .R("Tail", 35, 6 * s);
    });

    /// <summary>Two barks: head thrown up with the jaw open, then down.</summary>
    public static readonly ClipTable Bark = ClipTable.Keyed("Bark", false,
    [
        (0, new Pose()),
        (0.12f, Woof()),
        (0.25f, new Pose().R("Neck", 6).R("Head", 6).R("Jaw", 4)),
        (0.37f, Woof()),
        (0.55f, new Pose()),
    ]);

    /// <summary>Sitting on its haunches, breathing, tail sweeping the ground.</summary>
    public static readonly ClipTable Sit = ClipTable.Sample("Sit", 2.4f, true, 8, p => new Pose()
        .R("Body", -32 + Sin(p)).P("Body", 0, -0.15f, -0.06f)
        .R("FrontUpperL", 22).R("FrontUpperR", 22)
        .R("FrontLowerL", 8).R("FrontLowerR", 8)
        .R("HindUpperL", -30).R("HindUpperR", -30)
        .R("HindLowerL", 95).R("HindLowerR", 95)
        .R("HindPawL", -33).R("HindPawR", -33)
        .R("Neck", 18).R("Head", 14 + 2 * Sin(p, 0.3f), 8 * Sin(p, 0.1f))
        .R("Jaw", 10 + 3 * Sin(6 * p))
        .R("Tail", 40, 18 * Sin(p)));

    /// <summary>Springs forward with snapping jaws, then stands its ground.</summary>
    public static readonly ClipTable Attack = ClipTable.Keyed("Attack", false,
    [
        (0, new Pose()),
        (0.2f, Lunge(35)),
        (0.32f, Lunge(2)),
        (0.45f, Lunge(32)),
        (0.58f, Lunge(2)),
        (0.9f, new Pose()),
    ]);

    public static IReadOnlyList<ClipTable> All { get; } = [Idle, Run, Bark, Sit, Attack];

    private static Pose Woof() => new Pose().R("Neck", -16).R("Head", -12).R("Jaw", 32).R("Tail", 25).P("Body", 0, 0.01f, 0.02f);

    private static Pose Lunge(float jaw) => new Pose()
        .P("Body", 0, -0.02f, 0.16f).R("Body", 6)
        .R("FrontUpperL", -35).R("FrontUpperR", -30).R("FrontLowerL", 18).R("FrontLowerR", 16).R("FrontPawL", 17).R("FrontPawR", 14)
        .R("HindUpperL", 20).R("HindUpperR", 24)
        .R("Neck", 22).R("Head", -14).R("Jaw", jaw)
        .R("Tail", 40);
}
