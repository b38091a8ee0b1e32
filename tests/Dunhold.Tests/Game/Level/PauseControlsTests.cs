/*
 * Drives the pause through scripted player input and checks the panel, the manager's state, the
 * time scale and the camera controls. Each test loads a level with Level and hands the harness
 * short scripts, which stop at the first failing line and report it in Failure; a null there means
 * that the whole script passed. Some tests want a failure, to prove that a covered or hidden
 * control cannot be pressed. Scripts run one after another on the same harness carry on from the
 * state the last one left.
 */
using Dunhold.Game.Common;
using Dunhold.Game.Level;
using Dunhold.Platform.Characters;
using Timer = Dunhold.Game.Level.Timer;

namespace Dunhold.Tests.Game.Level;

/// <summary>Pausing the level as a player does: the on-screen button, Escape, the pad's Start, leaving the window.</summary>
[Collection(GameCollection.Name)]
public sealed class PauseControlsTests
{
    private static (GameHarness Game, Gmanager Manager) Level()
    {
        var g = new GameHarness().Load(SceneIndex.LevelFirstPerson);
        return (g, g.Component<Gmanager>("++Game Manager++"));
    }

    [Fact]
    public void The_pause_button_pauses_and_its_panel_covers_the_controls_under_it()
    {
        var (g, manager) = Level();
        var run = g.RunScript("""
            press PauseGame
            expect-active PausePanel
            press Jump
            """);
        // The message names the third script line, so the pause and the panel check before it
        // passed and it was the panel that stopped the press on Jump.
        Assert.Equal("script:3: Jump is covered by PausePanel", run.Failure);
        Assert.True(manager.IsPaused);
        Assert.Equal(0, g.Engine.Clock.TimeScale);

        // The same press works once the panel is gone, so the cover was the sole obstacle.
        Assert.Equal(0, g.RunScript("press Resume\nexpect-inactive PausePanel\npress Jump").ExitCode);
        Assert.Equal(1, g.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Escape_and_start_pause_and_resume_and_leaving_the_window_pauses_until_the_player_resumes()
    {
        var (g, manager) = Level();
        var run = g.RunScript("""
            key Escape
            expect-active PausePanel
            key Escape
            expect-inactive PausePanel
            pad Start
            expect-active PausePanel
            pad Start
            expect-inactive PausePanel
            focus-lost
            expect-active PausePanel
            focus-gained
            frames 10
            expect-active PausePanel
            """);
        // Getting the focus back, even with ten frames run after it, must not resume the level:
        // that is left to the player.
        Assert.Null(run.Failure);
        Assert.True(manager.IsPaused);
        Assert.Equal(0, g.Engine.Clock.TimeScale);
        Assert.False(g.Component<CameraRig>("CameraControls").Enabled);

        // Losing the focus while paused leaves the pause as it is.
        Assert.Null(g.RunScript("focus-lost\nfocus-gained\nexpect-active PausePanel\nkey Escape\nexpect-inactive PausePanel").Failure);
        Assert.Equal(1, g.Engine.Clock.TimeScale);
    }

    [Fact]
    public void A_click_presses_what_is_drawn_there_and_a_hidden_control_cannot_be_pressed()
    {
        var (g, manager) = Level();
        // Tried before any pause, while the panel that holds Resume is still inactive.
        Assert.Equal("script:1: cannot press \"Resume\": it is hidden", g.RunScript("press Resume").Failure);

        // The pause button sits at the top right of the reference layout; left of it lies the look area.
        Assert.Null(g.RunScript("click 1500 72\nexpect-inactive PausePanel\nclick 1844 72\nexpect-active PausePanel").Failure);
        Assert.True(manager.IsPaused);
    }

    [Fact]
    public void After_the_time_out_the_view_still_turns_and_the_pause_menu_opens_over_the_time_out_panel()
    {
        var (g, _) = Level();
        g.Component<Timer>("Timer").timeRemaining = 0.05f;
        var rig = g.Component<CameraRig>("CameraControls");
        // Taken before the drag, to show that the view still turns once the time is up.
        var yaw = rig.Yaw;
        var run = g.RunScript("""
            frames 5
            expect-active TimeGameOverPanel
            drag 300 0
            key Escape
            expect-active PausePanel
            """);
        Assert.Null(run.Failure);
        Assert.NotEqual(yaw, rig.Yaw);
        // The pause menu lies over the time-out panel: the time-out's own button is under it.
        var timeOutLeave = g.Object("TimeGameOverPanel").Transform.Find("MainMenu")!.Object;
        // Reach may name a child of the pause menu as the cover, so the loop climbs its parents
        // until it meets PausePanel. If something else lies on top, the climb ends in null and the
        // assertion fails.
        var cover = g.Engine.UI.Reach(timeOutLeave).CoveredBy?.Transform;
        while (cover is not null && cover.Object.Name != "PausePanel") cover = cover.Parent;
        Assert.NotNull(cover);

        // Resuming uncovers the time-out panel again, and pausing by button works there too. With
        // the pause panel closed, MainMenu is the time-out's own button, and it must lead to the
        // menu scene.
        run = g.RunScript("""
            press Resume
            expect-inactive PausePanel
            press PauseGame
            press Resume
            press MainMenu
            frames 2
            expect-scene 0
            """);
        Assert.Null(run.Failure);
    }
}
