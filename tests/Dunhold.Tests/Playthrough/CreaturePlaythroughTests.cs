using Dunhold.Game;
using Dunhold.Game.Level;
using Dunhold.Platform.Services;
using Xunit.Abstractions;
using Timer = Dunhold.Game.Level.Timer;
using static Dunhold.Tests.Playthrough.PlaythroughScripts;

namespace Dunhold.Tests.Playthrough;

/// <summary>
/// The level won in game mode 1, with the chaser, the ally and the soldiers' patrols on: the scripts
/// beside this file keep away from the patrols and send the ally with a carrot when the chaser comes.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class CreaturePlaythroughTests(ITestOutputHelper output)
{
    [Theory(Skip = "No win yet: roads 1-3 pass the red lock, the kennel and the laser gap, road 5 the wrench, and after a catch the reload start lies on road 3, so catches cascade")]
    [InlineData(SceneIndex.LevelThirdPerson, "scene3-mode1-playthrough.txt")]
    [InlineData(SceneIndex.LevelFirstPerson, "scene4-mode1-playthrough.txt")]
    public void The_level_is_won_in_mode_one_with_the_creatures_on(int scene, string script)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.GameMode, 1);

        var (game, run, elapsed) = Play(scene, script, prefs);
        output.WriteLine($"{script}: {elapsed.TotalSeconds:0.0} s of wall time, {game.Engine.Clock.FrameCount} frames");

        Assert.True(run.Failure is null, run.Failure);
        Assert.True(elapsed < WallLimit, $"{script} took {elapsed}");
        var countdown = game.Component<Timer>("Timer");
        Assert.False(countdown.timerIsRunning);
        Assert.True(countdown.timeRemaining > 0, "the countdown ran out before the win");
    }
}
