using Dunhold.Game.Common;
using Xunit.Abstractions;
using Timer = Dunhold.Game.Level.Timer;
using static Dunhold.Tests.Game.Playthrough.PlaythroughScripts;

namespace Dunhold.Tests.Game.Playthrough;

/// <summary>
/// The level played and walked as a player would, by the scripts beside this file, headless at
/// fixed frames in both views: the whole chain to the win, and the walks through the compound to
/// each closed door's front and through the pipe crawl.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class PlaythroughTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(SceneIndex.LevelThirdPerson, "scene3-playthrough.txt")]
    [InlineData(SceneIndex.LevelFirstPerson, "scene4-playthrough.txt")]
    public void The_whole_chain_is_played_to_the_win_within_the_countdown(int scene, string script)
    {
        var (game, run, elapsed) = Play(scene, script);
        output.WriteLine($"{script}: {elapsed.TotalSeconds:0.0} s of wall time, {game.Engine.Clock.FrameCount} frames");

        Assert.True(run.Failure is null, run.Failure);
        Assert.True(elapsed < WallLimit, $"{script} took {elapsed}");
        Assert.Empty(game.Prefs.Keys);
        var countdown = game.Component<Timer>("Timer");
        Assert.False(countdown.timerIsRunning);
        Assert.True(countdown.timeRemaining > 0, "the countdown ran out before the win");
    }

    public static TheoryData<int, string, string[]> Walks()
    {
        var walks = new TheoryData<int, string, string[]>();
        foreach (var scene in new[] { SceneIndex.LevelThirdPerson, SceneIndex.LevelFirstPerson })
        {
            walks.Add(scene, "walk-doors.txt", []);
            walks.Add(scene, "walk-yellow-door.txt", GateBlasted);
            walks.Add(scene, "walk-crawl.txt", RedDoorOpen);
        }
        return walks;
    }

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_compound_is_walked_to_each_closed_door_and_through_the_crawl(int scene, string script, string[] markers)
    {
        var (_, run, elapsed) = Play(scene, script, Store(markers));
        output.WriteLine($"{script} in scene {scene}: {elapsed.TotalSeconds:0.0} s of wall time");

        Assert.True(run.Failure is null, run.Failure);
        Assert.True(elapsed < WallLimit, $"{script} took {elapsed}");
    }

    [Theory]
    [InlineData(SceneIndex.LevelThirdPerson)]
    [InlineData(SceneIndex.LevelFirstPerson)]
    public void A_closed_door_keeps_a_walk_out_of_the_room_behind_it(int scene)
    {
        var game = new GameHarness().Load(scene);

        var run = game.RunScript("walk-to Wrench");

        Assert.StartsWith("script:1: no way on to \"Wrench\"", run.Failure);
        // Still in the courtyard, south of the wall with the green door (z = -18).
        Assert.True(game.Engine.FindWithTag("Player")!.Transform.Position.Z < -18.5f);
        Assert.Null(game.RunScript("expect-active GREEN_DOOR").Failure);
    }
}
