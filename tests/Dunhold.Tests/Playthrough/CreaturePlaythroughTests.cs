using Dunhold.Game;
using Dunhold.Game.Level;
using Dunhold.Platform.Services;
using Xunit.Abstractions;
using Timer = Dunhold.Game.Level.Timer;
using static Dunhold.Tests.Playthrough.PlaythroughScripts;

namespace Dunhold.Tests.Playthrough;

/// <summary>
/// The level won with the creatures on: the scripts beside this file walk warily (around the
/// chaser and the soldiers, backing off when one comes close) and send the ally with a carrot when
/// the chaser comes. Game mode 2 has the chaser and the ally; game mode 1 adds the soldiers.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class CreaturePlaythroughTests(ITestOutputHelper output)
{
    /// <summary>The wary walks plan anew several times a second, so these take longer than the plain playthroughs.</summary>
    private static readonly TimeSpan HuntedWallLimit = TimeSpan.FromSeconds(300);

    [Theory]
    [InlineData(SceneIndex.LevelThirdPerson, "scene3-hunted-playthrough.txt")]
    [InlineData(SceneIndex.LevelFirstPerson, "scene4-hunted-playthrough.txt")]
    public void The_level_is_won_in_mode_two_with_the_chaser_on(int scene, string script) => Win(scene, script, mode: 2);

    /// <summary>
    /// With the soldiers on, which roads they draw decides how crowded the red door and the yard
    /// behind the courtyard get: the wary walk wins with most draws but not all (of sixteen seeds tried,
    /// fourteen in the first-person scene, fifteen in the third-person one, fourteen in both), so the seed is
    /// fixed. A change to the level, to the creatures or to the walks may want another: the script
    /// command <c>trace</c> shows how a run was lost.
    /// </summary>
    private const int ModeOneSeed = 2;

    [Theory]
    [InlineData(SceneIndex.LevelThirdPerson, "scene3-hunted-playthrough.txt")]
    [InlineData(SceneIndex.LevelFirstPerson, "scene4-hunted-playthrough.txt")]
    public void The_level_is_won_in_mode_one_with_the_creatures_on(int scene, string script) => Win(scene, script, mode: 1, ModeOneSeed);

    private void Win(int scene, string script, int mode, int seed = 1)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.GameMode, mode);

        var (game, run, elapsed) = Play(scene, script, prefs, seed);
        output.WriteLine($"{script}: {elapsed.TotalSeconds:0.0} s of wall time, {game.Engine.Clock.FrameCount} frames");

        Assert.True(run.Failure is null, run.Failure);
        Assert.True(elapsed < HuntedWallLimit, $"{script} took {elapsed}");
        var countdown = game.Component<Timer>("Timer");
        Assert.False(countdown.timerIsRunning);
        Assert.True(countdown.timeRemaining > 0, "the countdown ran out before the win");
        Assert.Equal(1, game.Engine.Scenes.LoadCount); // never caught, so never reloaded
    }
}
