/*
 * Plays a level from its start to its various ends on the harness's stepped clock, and checks the
 * lives, countdown, creatures, pause, objective text and the ways back to the menu. Level fills an
 * in-memory store before the scene loads, because the game mode and saved marks have to be there
 * when the level starts. Most waits are sums of game seconds set just before or after an expected
 * event, such as the chaser's entrance at about thirty seconds. Pausing stops that clock, so time
 * stepped during a pause does not count towards them.
 */
using Dunhold.Game.Common;
using Dunhold.Game.Creatures;
using Dunhold.Game.Hud;
using Dunhold.Game.Level;
using Dunhold.Game.Menus;
using Dunhold.Game.Promotion;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;
using Timer = Dunhold.Game.Level.Timer;

namespace Dunhold.Tests.Game.Level;

[Collection(GameCollection.Name)]
public sealed class LevelRunTests
{
    /// <summary>
    /// The store callback runs before Load, so the level starts with the values it writes.
    /// </summary>
    private static GameHarness Level(Action<MemoryPreferences>? store = null, int scene = SceneIndex.LevelFirstPerson)
    {
        var prefs = new MemoryPreferences();
        store?.Invoke(prefs);
        return new GameHarness(prefs).Load(scene);
    }

    /// <summary>Takes the soldiers out of a mode-1 run, so a patrol cannot end it before the entrance under test.</summary>
    private static void WithoutSoldiers(GameHarness g) => g.Engine.Destroy(g.Object(SoldiersSpawner.ObjectName));

    private static string Text(GameHarness g, string name) => g.Object(name).GetComponent<UIText>()!.Text;

    /// <summary>What the level start writes reaches the disk: a fresh store reads the file again.</summary>
    [Theory]
    [InlineData(null, "x5", 5)]
    [InlineData(2, "x2", 2)]
    [InlineData(0, "x0", 0)]
    public void Level_start_records_the_game_and_shows_the_lives(int? lives, string shown, int stored)
    {
        using var folder = new TempFolder();
        var store = new FilePreferences(folder.PrefsPath, new ListLog());
        // With no stored lives the level starts from five. A stored 0 is kept as 0 and not taken
        // for a missing value.
        if (lives is { } n)
        {
            store.SetInt(PrefKeys.Lifes, n);
            store.Save();
        }
        var g = new GameHarness(store).Load(SceneIndex.LevelFirstPerson);
        Assert.Equal(shown, Text(g, "Lifes_Text"));

        // A second store on the same path has only the file to read, so values held in the first
        // one's memory alone would be missing here.
        var saved = new FilePreferences(folder.PrefsPath, new ListLog());
        Assert.Equal(1, saved.GetInt(PrefKeys.StartedGame));
        Assert.Equal(stored, saved.GetInt(PrefKeys.Lifes));
    }

    [Fact]
    public void The_countdown_shows_the_started_second_and_times_out_once()
    {
        var g = Level();
        Assert.Equal("09:59", Text(g, "Timer"));

        var timer = g.Component<Timer>("Timer");
        // The countdown is a 32-bit float, as the display reads it: step until half a second is left.
        while (timer.timeRemaining > 0.5f) g.Frames(1);
        // With half a second or less to go, the display still reads one second: a second counts
        // until it has fully passed.
        Assert.Equal("00:01", Text(g, "Timer"));

        // Carries the countdown past its end. What is left must be exactly zero, not a small
        // negative number from the last frame.
        g.Seconds(1);
        Assert.Equal("00:00", Text(g, "Timer"));
        Assert.Equal(0, timer.timeRemaining);
        Assert.False(timer.timerIsRunning);
        // Five more seconds after the end, so a time-out that fired again on later frames would
        // push the log, sound and manager counts above one.
        g.Seconds(5);

        var manager = g.Component<Gmanager>("++Game Manager++");
        Assert.Equal(1, g.Engine.Log.Count("Time has run out!"));
        Assert.Equal(1, g.Engine.Audio.StartedClips["TimeOutSting"]);
        Assert.Equal(1, manager.a);
        Assert.True(RunFlags.gameover);
        Assert.True(g.Object("TimeGameOverPanel").ActiveSelf);
        // The time-out stops the player by setting both speeds to zero, and silences the chaser's
        // audio source.
        Assert.Equal(0, g.Component<Dunhold.Platform.Characters.Walker>("Player").movementSpeed);
        Assert.Equal(0, g.Component<Dunhold.Platform.Characters.Walker>("Player").jumpSpeed);
        Assert.False(g.Component<Dunhold.Platform.Audio.AudioSource>("Vorlag").Enabled);
    }

    /// <summary>The time-out panel's words name only what it offers, on either platform, and their way back to the run works.</summary>
    [Theory]
    [InlineData(DevicePlatform.Desktop)]
    [InlineData(DevicePlatform.Phone)]
    public void The_time_out_panel_says_what_it_offers_and_its_way_back_continues_the_run(DevicePlatform platform)
    {
        var prefs = new MemoryPreferences();
        // This run skips the menus, so the camera type is stored by hand. Continue goes by it, and
        // here must lead to scene 4.
        prefs.SetInt(PrefKeys.CameraType, 1);
        var g = new GameHarness(prefs, platform: platform).Load(SceneIndex.LevelFirstPerson);
        // Short enough to run out within the five frames at the top of the script.
        g.Component<Timer>("Timer").timeRemaining = 0.05f;
        var run = g.RunScript("""
            frames 5
            expect-active TimeGameOverPanel
            expect-text TimeOutBody "The countdown reached zero before you found the way out. Your progress is kept: choose Main menu, then Continue, to try again."
            press MainMenu
            wait 1
            expect-scene 0
            press Continue
            try close-advert
            wait 1
            expect-scene 4
            """);
        Assert.Null(run.Failure);
    }

    /// <summary>
    /// Mode 1 brings in all four, mode 2 leaves out the hunter, and mode 3 has the hunter alone.
    /// The values 0 and 7 match none of these and leave just the carrots.
    /// </summary>
    [Theory]
    [InlineData(1, true, true, true, true)]
    [InlineData(2, true, true, false, true)]
    [InlineData(3, false, false, true, false)]
    [InlineData(0, false, false, false, true)]
    [InlineData(7, false, false, false, true)]
    public void The_game_mode_decides_which_creatures_take_part(int mode, bool ally, bool chaser, bool hunter, bool carrots)
    {
        var g = Level(p => p.SetInt(PrefKeys.GameMode, mode));
        WithoutSoldiers(g);
        Assert.Equal(ally, g.Object("Quenby_AI").ActiveSelf);
        Assert.Equal(hunter, g.Object("Tavri").ActiveSelf);
        Assert.Equal(carrots, g.Object("Carrot1").ActiveSelf);
        Assert.Equal(carrots, g.Object("Carrot2").ActiveSelf);

        // The chaser enters after thirty seconds, so it is checked just past that. In modes
        // without one, both it and its text must still be off.
        g.Seconds(30.1);
        Assert.Equal(chaser, g.Object("Vorlag").ActiveSelf);
        Assert.Equal(chaser, g.Object("Vorlag_UI_text").ActiveSelf);
        // The announcement is up for about four seconds: at 34.2 seconds in all it must be gone,
        // in modes that showed it as well.
        g.Seconds(4.1);
        Assert.False(g.Object("Vorlag_UI_text").ActiveSelf);
    }

    [Fact]
    public void Pausing_delays_the_chaser_and_freezes_the_countdown()
    {
        var g = Level(p => p.SetInt(PrefKeys.GameMode, 2));
        var manager = g.Component<Gmanager>("++Game Manager++");
        var timer = g.Component<Timer>("Timer");
        // Ten seconds played, sixty paused and 19.9 played make 29.9 seconds of game time, just
        // short of the entrance. The last 0.3 brings it to 30.2, so the chaser must be there. If
        // the pause counted, it would have come during the sixty seconds.
        g.Seconds(10);
        manager.PauseGame();
        var frozen = timer.timeRemaining;
        Assert.Equal(0, g.Engine.Clock.TimeScale);
        Assert.True(g.Engine.Audio.Paused);
        Assert.False(g.Component<Dunhold.Platform.Characters.CameraRig>("CameraControls").Enabled);

        g.Seconds(60);
        Assert.Equal(frozen, timer.timeRemaining);
        Assert.False(g.Object("Vorlag").ActiveSelf);

        manager.Resume();
        Assert.False(g.Object("PausePanel").ActiveSelf);
        Assert.Equal(1, g.Engine.Clock.TimeScale);
        Assert.False(g.Engine.Audio.Paused);
        Assert.True(g.Component<Dunhold.Platform.Characters.CameraRig>("CameraControls").Enabled);
        g.Seconds(19.9);
        Assert.False(g.Object("Vorlag").ActiveSelf);
        g.Seconds(0.3);
        Assert.True(g.Object("Vorlag").ActiveSelf);
    }

    [Fact]
    public void A_run_that_ended_before_the_entrance_keeps_the_chaser_away()
    {
        var g = Level(p => p.SetInt(PrefKeys.GameMode, 1));
        g.Seconds(20);
        // Sets the flag directly, ten seconds before the entrance is due. By 35 seconds neither
        // the chaser nor its text may have appeared.
        RunFlags.gameover = true;
        g.Seconds(15);
        Assert.False(g.Object("Vorlag").ActiveSelf);
        Assert.False(g.Object("Vorlag_UI_text").ActiveSelf);
    }

    [Fact]
    public void Ending_the_run_during_the_announcement_leaves_the_text_up()
    {
        var g = Level(p => p.SetInt(PrefKeys.GameMode, 1));
        WithoutSoldiers(g);
        // One second into the announcement, which would otherwise come down at about 34 seconds.
        // The check at 36 shows that ending the run stops the text from being hidden.
        g.Seconds(31);
        RunFlags.gameover = true;
        g.Seconds(5);
        Assert.True(g.Object("Vorlag_UI_text").ActiveSelf);
    }

    [Fact]
    public void Leaving_from_the_pause_keeps_progress_and_restores_time_and_sound()
    {
        var g = Level();
        g.Press("PauseGame");
        Assert.True(g.Object("PausePanel").ActiveSelf);
        g.Press("MainMenu");
        // Time and sound must be back as soon as the press returns. The change of scene takes one
        // more frame.
        Assert.Equal(1, g.Engine.Clock.TimeScale);
        Assert.False(g.Engine.Audio.Paused);
        g.Frames(1);
        Assert.Equal(SceneIndex.MainMenu, g.Engine.Scenes.ActiveIndex);
        Assert.True(g.Prefs.HasKey(PrefKeys.StartedGame));
        Assert.True(g.Haptics.Taps >= 2);
    }

    /// <summary>The return leaves time and sound as they stand (here: paused) and shows no advert.</summary>
    [Fact]
    public void Leaving_from_a_game_over_panel_wipes_the_store()
    {
        // An earlier mark of progress, so the empty store below proves that more goes than what
        // the level start wrote.
        var g = Level(p => p.SetInt(PrefKeys.OpenedGreenLock, 1));
        var manager = g.Component<Gmanager>("++Game Manager++");
        // With this network the pause shows an advert, so finding none on the return means that
        // the return runs no checkpoint.
        Show.admob = false;
        // Left while the level stands paused behind the panel: the menu must not open frozen.
        manager.PauseGame();
        g.Engine.Services.Adverts.Close();
        // Counted after the pause and its advert, so just the return's own saves and adverts show
        // up as a difference.
        var (saves, adverts) = (g.Prefs.SaveCount, g.Engine.Services.Adverts.NetworkShown);

        manager.GameOverMainMenu();
        Assert.False(g.Prefs.HasKey(PrefKeys.StartedGame));
        Assert.Empty(g.Prefs.Keys);
        Assert.True(g.Prefs.SaveCount > saves);
        Assert.Equal(adverts, g.Engine.Services.Adverts.NetworkShown);
        Assert.False(g.Engine.Services.Adverts.IsShowing);
        g.Frames(1);
        Assert.Equal(SceneIndex.MainMenu, g.Engine.Scenes.ActiveIndex);
        Assert.Equal(1, g.Engine.Clock.TimeScale);
        Assert.False(g.Engine.Audio.Paused);

        // New game leaves the menu (its fade runs on game time).
        g.Press("NewGame");
        // A menu left with a time scale of zero would never finish its fade, and the scene would
        // not change.
        g.Seconds(MainMenuManager.FadeSeconds + 0.1);
        Assert.Equal(SceneIndex.CameraType, g.Engine.Scenes.ActiveIndex);
    }

    [Fact]
    public void The_run_opens_with_its_objective_which_fades_after_a_few_seconds_and_waits_out_a_pause()
    {
        var g = Level();
        Assert.True(g.Object("Objective").ActiveSelf);
        Assert.Equal(ObjectiveLine.Objective, Text(g, "Objective"));
        g.Press("PauseGame");
        // Longer than the text's whole life, but spent in the pause, so the text must still be up.
        g.Seconds(ObjectiveLine.ShowSeconds + ObjectiveLine.FadeSeconds + 1);
        Assert.True(g.Object("Objective").ActiveSelf);
        g.Press("Resume");
        // Nearly the full time is still due after the resume; the extra 0.1 lets the fade end.
        g.Seconds(ObjectiveLine.ShowSeconds + ObjectiveLine.FadeSeconds + 0.1);
        Assert.False(g.Object("Objective").ActiveSelf);
    }
}
