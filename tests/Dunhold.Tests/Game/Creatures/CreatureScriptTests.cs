/*
 * Checks the script commands that watch creatures, lives, soldiers and the countdown by running
 * them through RunScript on a live CreatureArena level. A script's lines act in order on that
 * level, and its result carries a Failure that is null when they all passed. Level time carries on
 * from one script to the next, so a test can change the level in between. Two tests follow whole
 * encounters, and a theory feeds in single lines that must fail.
 */
using System.Numerics;
using Dunhold.Game.Common;

namespace Dunhold.Tests.Game.Creatures;

[Collection(GameCollection.Name)]
public sealed class CreatureScriptTests
{
    [Fact]
    public void A_script_follows_the_chaser_from_its_entrance_to_the_catch_and_the_spent_life()
    {
        var arena = new CreatureArena { ChaserAt = new Vector3(-12, 0, 0) };
        var g = arena.Start(p => p.SetInt(PrefKeys.GameMode, 2));
        using var folder = new TempFolder();
        var trace = folder.Combine("trace.txt");
        // The waits follow the level's own timing: 30.2 s passes the entrance at 30 s, and 5.6 s
        // passes the reload 5.5 s after the catch. Scene loads are therefore still 1 at the catch
        // and 2 at the end, when a life is gone, the chaser is inactive again and the countdown
        // has restarted.
        var run = g.RunScript($"""
            trace "{trace}" 2
            expect-creature Vorlag inactive
            expect-creature Quenby_AI idle
            expect-creature Tavri inactive
            expect-lives 5
            expect-countdown running
            wait 30.2
            expect-creature Vorlag chasing
            wait-creature Vorlag caught 10
            expect-creature Quenby_AI idle
            expect-countdown stopped
            expect-scene-loads 1
            wait 5.6
            expect-lives 4
            expect-creature Vorlag inactive
            expect-soldiers 0
            expect-scene-loads 2
            expect-countdown running
            """);
        Assert.Null(run.Failure);

        // The trace saw it all: the chaser coming, the catch, the level starting again.
        var lines = File.ReadAllLines(trace);
        Assert.Contains(lines, l => l.Contains("lives 5") && l.Contains("| Vorlag chasing ("));
        // The chaser stays in its caught state for seconds, yet the trace must report the catch
        // once and not at every sample.
        Assert.Single(lines, l => l.Contains(": caught by Vorlag at ("));
        Assert.Contains(lines, l => l.EndsWith(": level started again", StringComparison.Ordinal));
    }

    [Fact]
    public void A_script_counts_the_soldiers_and_sees_the_hunter_frozen_after_the_time_out()
    {
        var g = new CreatureArena().Start(p => p.SetInt(PrefKeys.GameMode, 3));
        var run = g.RunScript("""
            wait 9.2
            expect-soldiers 3
            expect-creature Soldier idle
            set-pref Lifes 5
            """);
        // Checked before the variable is reused below, or a failure in the first script would be
        // lost.
        Assert.Null(run.Failure);
        // The countdown is ended from here, between the scripts; the second script then goes on in
        // the same level and sees the result.
        g.Component<Dunhold.Game.Level.Timer>("Timer").timeRemaining = 0;
        run = g.RunScript("""
            wait 0.1
            expect-creature Tavri frozen
            expect-countdown out
            """);
        Assert.Null(run.Failure);
    }

    /// <summary>
    /// Expected texts are compared as prefixes, so a case may give only the start of a long
    /// message. The 1 in "script:1" is the failing line of a one-line script. The trace case uses
    /// /proc because Linux lets no folder be created there. The 599.0 case depends on how much
    /// countdown time has passed when the script starts.
    /// </summary>
    [Theory]
    [InlineData("expect-lives 3", "script:1: \"Lifes\" is 5, not 3")]
    [InlineData("expect-creature Vorlag chasing", "script:1: \"Vorlag\" is inactive, not chasing")]
    [InlineData("expect-creature Vorlag asleep", "script:1: a creature's state is one of")]
    [InlineData("expect-creature Timer idle", "script:1: \"Timer\" is not a creature")]
    [InlineData("expect-creature Nobody idle", "script:1: no creature named \"Nobody\"")]
    [InlineData("wait-creature Vorlag caught 0.5", "script:1: \"Vorlag\" is still inactive, not caught")]
    [InlineData("expect-soldiers 2", "script:1: 0 soldiers are in the level, not 2")]
    [InlineData("walk-wary Nobody", "script:1: no object named \"Nobody\"")]
    [InlineData("trace /proc/no-such-folder/trace.txt", "script:1: cannot write the trace")]
    [InlineData("expect-countdown out", "script:1: the countdown is running (599.0 s left), not out")]
    [InlineData("expect-countdown paused", "script:1: expect-countdown takes running, stopped or out")]
    [InlineData("expect-scene-loads 2", "script:1: scene loads: 1, not 2")]
    public void Failures_say_what_was_found(string line, string failure)
    {
        var g = new CreatureArena().Start(p => p.SetInt(PrefKeys.GameMode, 2));
        var run = g.RunScript(line);
        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith(failure, run.Failure);
    }
}
