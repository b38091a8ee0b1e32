using Dunhold.Game.Common;
using Dunhold.Game.Level;


using Timer = Dunhold.Game.Level.Timer;

namespace Dunhold.Tests.Game.Menus;

/// <summary>Every screen by the keyboard and the pad alone: the focus moves, shows, activates and goes back.</summary>
[Collection(GameCollection.Name)]
public sealed class KeyboardNavigationTests
{
    [Fact]
    public void The_main_menu_its_panels_and_a_setup_screen_by_keys()
    {
        var g = new GameHarness().Load(SceneIndex.MainMenu);
        var run = g.RunScript("""
            wait 1
            expect-focus none
            key Down
            expect-focus NewGame
            key Down
            expect-focus RateUs
            key Down
            expect-focus About
            key Enter
            expect-active AboutPanel
            expect-focus CloseAboutPanel
            key Down
            expect-focus CloseAboutPanel
            key Escape
            expect-inactive AboutPanel
            expect-focus About
            key-down LeftShift
            key Tab
            key-up LeftShift
            expect-focus RateUs
            key Up
            expect-focus NewGame
            key Space
            wait 1
            expect-scene 1
            expect-focus FirstPerson
            key Right
            expect-focus ThirdPerson
            key Enter
            expect-active TP_Mark
            key Escape
            wait 1
            expect-scene 0
            """);
        Assert.Null(run.Failure);
    }

    /// <summary>
    /// The main menu as a console's: the greyed Continue is passed by, the arrows go to what lies that
    /// way in line (the column, the row at its foot) or else to the nearest control that lies wholly that
    /// way, never down to the foot row for a Right, and Tab goes in reading order: the column, its
    /// foot, Quit.
    /// </summary>
    [Fact]
    public void The_main_menu_moves_in_reading_order_and_passes_the_greyed_continue_by()
    {
        var g = new GameHarness().Load(SceneIndex.MainMenu);
        var run = g.RunScript("""
            wait 1
            key Tab
            expect-focus NewGame
            key Right
            expect-focus Quit
            key Left
            expect-focus NewGame
            key Down
            expect-focus RateUs
            key Down
            key Down
            expect-focus Settings
            key Down
            expect-focus PP
            key Right
            expect-focus Share_App
            key Up
            expect-focus Settings
            key Tab
            expect-focus PP
            key Tab
            expect-focus Share_App
            key Tab
            expect-focus Quit
            key Tab
            expect-focus NewGame
            key Tab
            expect-focus RateUs
            """);
        Assert.Null(run.Failure);
    }

    /// <summary>
    /// The keys pick up where the mouse left off: the next Enter acts on the control last clicked, and
    /// a panel opened by a click gives the focus back to its opener when it closes.
    /// </summary>
    [Fact]
    public void After_a_click_the_first_key_acts_where_the_pointer_was_and_a_panel_returns_to_its_opener()
    {
        var g = new GameHarness().Load(SceneIndex.MainMenu);
        var run = g.RunScript("""
            wait 1
            press About
            expect-active AboutPanel
            key Escape
            expect-inactive AboutPanel
            expect-focus About
            press Settings
            press WindowMode
            expect-text WindowMode "Fullscreen"
            key Enter
            expect-text WindowMode "Window"
            expect-focus WindowMode
            key Escape
            expect-inactive SettingsPanel
            expect-focus Settings
            """);
        Assert.Null(run.Failure);
    }

    /// <summary>With a saved game the focus starts on Continue, and the first Enter continues.</summary>
    [Fact]
    public void With_a_saved_game_the_focus_starts_on_continue()
    {
        var prefs = new Dunhold.Platform.Services.MemoryPreferences();
        prefs.SetInt(PrefKeys.StartedGame, 1);
        prefs.SetInt(PrefKeys.CameraType, 1);
        var g = new GameHarness(prefs).Load(SceneIndex.MainMenu);
        var run = g.RunScript("""
            wait 1
            key Down
            expect-focus Continue
            key Enter
            try close-advert
            wait 1
            expect-scene 4
            """);
        Assert.Null(run.Failure);
    }

    [Fact]
    public void The_setup_screens_and_the_advert_card_by_the_pad()
    {
        var g = new GameHarness().Load(SceneIndex.MainMenu);
        var run = g.RunScript("""
            wait 1
            pad Down
            pad A
            wait 1
            expect-scene 1
            pad Right
            expect-focus ThirdPerson
            pad Down
            expect-focus Next
            pad A
            """);
        Assert.Null(run.Failure);
        Assert.True(g.Engine.Services.Adverts.IsShowing, "Next shows the advert card");

        // The card's Close is its one control: A closes it, and the screen goes on.
        run = g.RunScript("""
            pad A
            wait 1
            expect-scene 2
            expect-focus GameMode1
            pad B
            wait 1
            expect-scene 1
            """);
        Assert.Null(run.Failure);
        Assert.False(g.Engine.Services.Adverts.IsShowing);
    }

    [Fact]
    public void The_pause_menu_and_its_settings_by_keys_and_by_the_pad_and_play_keeps_its_keys()
    {
        var g = new GameHarness().Load(SceneIndex.LevelFirstPerson);
        var manager = g.Component<Gmanager>("++Game Manager++");
        var player = g.Engine.FindWithTag("Player")!;
        var start = player.Transform.Position;

        // In play the arrows walk and no focus shows.
        Assert.Null(g.RunScript("key-down Up\nwait 0.5\nkey-up Up\nexpect-focus none").Failure);
        Assert.True((player.Transform.Position - start).Length() > 1, "the up arrow walks in play");

        var run = g.RunScript("""
            key Escape
            expect-active PausePanel
            key Down
            expect-focus Resume
            key Down
            expect-focus PauseSettings
            key Enter
            expect-active SettingsPanel
            expect-focus MasterVolume
            key Escape
            expect-inactive SettingsPanel
            expect-active PausePanel
            expect-focus PauseSettings
            key Escape
            expect-inactive PausePanel
            pad Start
            expect-active PausePanel
            expect-focus Resume
            pad Down
            expect-focus PauseSettings
            pad A
            expect-active SettingsPanel
            pad B
            expect-inactive SettingsPanel
            pad B
            expect-inactive PausePanel
            """);
        Assert.Null(run.Failure);
        Assert.False(manager.IsPaused);
    }

    [Fact]
    public void The_time_out_panel_by_keys_escape_pauses_over_it_and_enter_leaves()
    {
        var g = new GameHarness().Load(SceneIndex.LevelFirstPerson);
        g.Component<Timer>("Timer").timeRemaining = 0.05f;
        var run = g.RunScript("""
            frames 5
            expect-active TimeGameOverPanel
            key Down
            expect-focus MainMenu
            key Escape
            expect-active PausePanel
            expect-focus Resume
            key Escape
            expect-inactive PausePanel
            expect-focus MainMenu
            key Enter
            frames 2
            expect-scene 0
            """);
        Assert.Null(run.Failure);
    }
}
