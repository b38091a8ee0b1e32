/*
 * Exercises the points in a level where an advert may appear, and counts what the engine's advert
 * service requested and showed. Each level test loads a fresh level through Level, then picks the
 * advert source with the static flags on Show before it triggers a checkpoint by a manager call, a
 * button or the countdown. A shown advert stays up until Close is called, and game time stands
 * still under it, so tests that go on playing close it first.
 */
using Dunhold.Game.Common;
using Dunhold.Game.Level;
using Dunhold.Game.Promotion;
using Dunhold.Platform.Services;
using Timer = Dunhold.Game.Level.Timer;

namespace Dunhold.Tests.Game.Level;

/// <summary>
/// The flags on Show are static and outlive a single test. Classes in one xUnit collection do not
/// run in parallel with each other, which keeps them from changing the flags under one another.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class AdvertTests
{
    private static (GameHarness Game, Gmanager Manager) Level(GameSettings? settings = null)
    {
        var g = new GameHarness(settings: settings).Load(SceneIndex.LevelFirstPerson);
        return (g, g.Component<Gmanager>("++Game Manager++"));
    }

    /// <summary>
    /// Pauses twice with a resume between, so a request made late, after the first checkpoint,
    /// would be counted too.
    /// </summary>
    [Fact]
    public void In_review_with_the_interstitial_service_no_checkpoint_shows_or_requests()
    {
        var (g, manager) = Level();
        manager.PauseGame();
        manager.Resume();
        manager.PauseGame();
        var screen = g.Engine.Services.Adverts;
        Assert.Equal(0, screen.Requests);
        Assert.Equal(AdvertKind.None, screen.LastCheckpoint);
        Assert.False(screen.IsShowing);
    }

    [Fact]
    public void In_review_with_the_second_network_every_checkpoint_shows_its_advert()
    {
        var (g, manager) = Level();
        // Set after the level is loaded and before the first pause, since the pause itself is the
        // checkpoint.
        Show.admob = false;
        manager.PauseGame();
        Assert.Equal(AdvertKind.Network, g.Engine.Services.Adverts.LastCheckpoint);
        g.Engine.Services.Adverts.Close();
        manager.Resume();
        manager.PauseGame();
        Assert.Equal(2, g.Engine.Services.Adverts.NetworkShown);
    }

    /// <summary>
    /// The level's own checkpoints, with the second network, which shows at each: the pause,
    /// leaving from the pause and the time-out (once); resuming and the game-over return show none.
    /// </summary>
    [Theory]
    [InlineData("pause", 1)]
    [InlineData("leave from the pause", 1)]
    [InlineData("time-out", 1)]
    [InlineData("resume", 0)]
    [InlineData("game-over return", 0)]
    public void Each_level_checkpoint_shows_one_advert_and_the_other_buttons_none(string step, int adverts)
    {
        var (g, manager) = Level();
        Show.admob = false;
        var screen = g.Engine.Services.Adverts;
        // These two steps start from a paused level, and that pause shows an advert of its own. It
        // is closed here and falls into the count taken next: for "resume" the count is 1 before
        // and 1 after, so the difference is 0.
        if (step is "leave from the pause" or "resume")
        {
            g.Press("PauseGame");
            screen.Close();
        }
        var before = screen.NetworkShown;

        switch (step)
        {
            case "pause": g.Press("PauseGame"); break;
            case "leave from the pause": g.Press("MainMenu"); break;
            case "resume": g.Press("Resume"); break;
            case "game-over return": manager.GameOverMainMenu(); break;
            case "time-out":
                // Leaves a tenth of a second, so the countdown ends well within the three seconds
                // that follow.
                g.Component<Timer>("Timer").timeRemaining = 0.1f;
                g.Seconds(3);
                break;
        }
        Assert.Equal(adverts, screen.NetworkShown - before);
    }

    /// <summary>
    /// One case loads the advert over a second, the other at once. Even with instant loading, the
    /// second checkpoint must not find a new advert ready.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Two_checkpoints_in_a_row_show_at_most_one_interstitial(float advertLoadSeconds)
    {
        var (g, manager) = Level(new GameSettings { AdvertLoadSeconds = advertLoadSeconds });
        Show.In_Review = false;
        InterstitialAdScript.RequestInterstitial(g.Engine);
        // Longer than the slower load of one second, so the advert is ready in both cases.
        g.Seconds(1.5);

        // A door that pauses and shows an advert: two checkpoints in one step.
        manager.PauseGame();
        AdvertCheckpoint.Run(g.Engine);

        var screen = g.Engine.Services.Adverts;
        // The first checkpoint uses up the loaded advert. The second finds none, logs that once
        // and leaves None as the last checkpoint's kind.
        Assert.Equal(1, screen.InterstitialsShown);
        Assert.Equal(1, g.Engine.Log.Count("Interstitial is not ready yet"));
        Assert.Equal(AdvertKind.None, screen.LastCheckpoint);
    }

    [Fact]
    public void The_request_carries_the_fixed_targeting()
    {
        // Built by a static call with no arguments, so no level is needed.
        var request = InterstitialAdScript.CreateAdRequest();
        Assert.Equal(["SIMULATOR", "0123456789ABCDEF0123456789ABCDEF"], request.TestDevices);
        Assert.Equal(["game"], request.Keywords);
        Assert.Equal(AdGender.Male, request.Gender);
        Assert.Equal(new DateTime(1985, 1, 1), request.Birthday);
        Assert.False(request.TagForChildDirectedTreatment);
        Assert.Equal([new KeyValuePair<string, string>("color_bg", "9B30FF")], request.Extras);
    }

    [Fact]
    public void No_game_time_passes_while_an_advert_card_covers_the_level()
    {
        var (g, _) = Level();
        Show.admob = false;
        var timer = g.Component<Timer>("Timer");
        AdvertCheckpoint.Run(g.Engine);
        Assert.True(g.Engine.Services.Adverts.IsShowing);
        var left = timer.timeRemaining;
        g.Seconds(5);
        // Exact equality: not even one frame may be taken off the countdown under the card.
        Assert.Equal(left, timer.timeRemaining);

        g.Engine.Services.Adverts.Close();
        g.Seconds(1);
        // One second must go once the card is closed, give or take 0.05 for whole frames.
        Assert.InRange(timer.timeRemaining, left - 1.05f, left - 0.95f);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_the_level_without_an_advert()
    {
        var (g, manager) = Level();
        // With this network each checkpoint shows an advert, so a count of zero proves that the
        // pause on lost focus runs no checkpoint.
        Show.admob = false;
        g.Engine.SetFocus(false);
        Assert.True(manager.IsPaused);
        Assert.Equal(0, g.Engine.Services.Adverts.NetworkShown);
        Assert.False(g.Engine.Services.Adverts.IsShowing);
    }
}
