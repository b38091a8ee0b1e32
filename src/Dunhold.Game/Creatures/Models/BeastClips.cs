/*
 * Defines the beast's three animation clips as static tables of joint offsets, built once when the
 * class is initialised. Idle and Run are sampled from sine waves over the phase p, while Attack is
 * keyed by hand. BeastModel.BuildController turns each table into a clip against the model's rest
 * pose and hangs it on a state. The strings must match the joint names BeastModel builds, such as
 * "FrontUpperL" or "TailTip".
 */
using static Dunhold.Game.Creatures.Models.Wave;

namespace Dunhold.Game.Creatures.Models;

/// <summary>The soldier hunter's clips: a heaving, head-swaying idle, a bounding gallop and the pounce with its bite.</summary>
public static class BeastClips
{
    /// <summary>Breathing hard through a half-open jaw, head swinging as it scents.</summary>
    public static readonly ClipTable Idle = ClipTable.Sample("Idle", 3f, true, 12, p => new Pose()
        .P("Body", 0, 0.012f * Sin(p), 0)
        .R("Chest", 2.5f * Sin(p))
        .R("Neck", 4 * Sin(p, 0.5f), 12 * Sin(p, 0.2f))
        .R("Head", 0, 8 * Sin(p, 0.35f), 6 * Sin(p, 0.1f))
        .R("Jaw", 5 + 6 * Sin(2 * p))
        .R("Tail", 0, 16 * Sin(p))
        .R("TailTip", 0, 22 * Sin(p, -0.15f)));

    /// <summary>A bounding gallop: the spine flexes, fore and hind pairs reach against each other.</summary>
    public static readonly ClipTable Run = ClipTable.Sample("Run", 0.5f, true, 12, p =>
    {
        // One wave drives spine and legs together: at s = 1 the chest pitches 8 and the neck -8,
        // which cancels the spine's flex so the head stays steady.
        var s = Sin(p);
        // Front and hind uppers take opposite signs (-45 against 40), so the pairs reach apart and
        // gather. The right legs carry a -0.06 phase shift to keep each pair from moving as one.
        // Lower legs follow Cos, a quarter cycle off, so they bend while the upper leg is
        // mid-swing.
        return new Pose()
            .R("Chest", 8 * s)
            .R("FrontUpperL", -45 * s)
            .R("FrontUpperR", -45 * Sin(p, -0.06f))
            .R("FrontLowerL", 60 * Pos(Cos(p)))
            .R("FrontLowerR", 60 * Pos(Cos(p, -0.06f)))
            .R("HindUpperL", 40 * s)
            .R("HindUpperR", 40 * Sin(p, -0.06f))
            .R("HindLowerL", 28 * Pos(-Cos(p)))
            .R("HindLowerR", 28 * Pos(-Cos(p, -0.06f)))
            .P("Body", 0, 0.08f * Sin(2 * p), 0)
            .R("Neck", -8 * s)
            .R("Jaw", 14)
            .R("Tail", -12, 8 * s)
            .R("TailTip", -8);
    });

    /// <summary>Crouches, springs with the jaw wide, bites down and shakes its prey, then recovers.</summary>
    public static readonly ClipTable Attack = ClipTable.Keyed("Attack", false,
    [
        (0, new Pose()),
        (0.25f, new Pose()
            .P("Body", 0, -0.14f, -0.1f).R("Chest", 4)
            .R("HindUpperL", -28).R("HindUpperR", -28).R("HindLowerL", 34).R("HindLowerR", 34).R("HindPawL", -6).R("HindPawR", -6)
            .R("FrontUpperL", -40).R("FrontUpperR", -40).R("FrontLowerL", 62).R("FrontLowerR", 62).R("FrontPawL", -22).R("FrontPawR", -22)
            .R("Neck", 10).R("Jaw", 30).R("Tail", -20)),
        (0.45f, new Pose()
            .P("Body", 0, 0.25f, 0.6f).R("Chest", -15)
            .R("FrontUpperL", -70).R("FrontUpperR", -65).R("FrontLowerL", -10).R("FrontLowerR", -5)
            .R("HindUpperL", 45).R("HindUpperR", 42).R("HindLowerL", -30).R("HindLowerR", -28)
            .R("Neck", -15).R("Head", -10).R("Jaw", 45).R("Tail", -10)),
        (0.55f, Bite(0)),
        (0.7f, Bite(20).R("Head", 0, 0, 15).R("Jaw", 5)),
        (0.85f, Bite(-20).R("Head", 0, 0, -15).R("Jaw", 5)),
        (1.2f, new Pose()),
    ]);

    /// <summary>
    /// Must stay below the three clips: static initialisers run in textual order, so higher up it
    /// would capture nulls.
    /// </summary>
    public static IReadOnlyList<ClipTable> All { get; } = [Idle, Run, Attack];

    /// <summary>
    /// The bite pose held through three keys, with the body 0.8 forward; only the neck's sideways
    /// turn varies, 0, then 20, then -20, which makes the shake.
    /// </summary>
    private static Pose Bite(float shake) => new Pose()
        .P("Body", 0, 0.02f, 0.8f).R("Chest", 12)
        .R("FrontUpperL", -40).R("FrontUpperR", -36).R("FrontLowerL", 10).R("FrontLowerR", 10)
        .R("HindUpperL", 20).R("HindUpperR", 18).R("HindLowerL", -10).R("HindLowerR", -10)
        .R("Neck", 25, shake).R("Jaw", 0).R("Tail", -15);
}
