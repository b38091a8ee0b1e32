/*
 * Follows Input.PointerLocked through play, panels, adverts, focus loss and a catch in the
 * first-person level. Scripts bring about each situation, and a frame is run before the flag is
 * read so that the capture can follow the new state.
 */
using System.Globalization;
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Game.Controls;

/// <summary>
/// In the level the pointer is captured for mouse-look while the run is played, and let go on every
/// panel, under an advert card and when the window loses the focus; play resuming captures it again.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class PointerCaptureTests
{
    [Fact]
    public void The_pointer_is_captured_in_play_and_let_go_on_each_panel_an_advert_and_a_focus_loss()
    {
        var g = new GameHarness().Load(SceneIndex.LevelFirstPerson);
        g.Frames(2);
        var input = g.Engine.Input;
        Assert.True(input.PointerLocked);

        // Mouse movement alone turns the view: no button held.
        var rig = g.Component<CameraRig>("CameraControls");
        // No button is pressed here, so a turn of more than 10 degrees can only come from the
        // captured pointer's movement.
        var yaw = rig.Yaw;
        input.MouseDelta = new Vector2(200, 0);
        g.Frames(1);
        Assert.True(rig.Yaw > yaw + 10, $"yaw {yaw} -> {rig.Yaw}");

        // The steps share one level and each starts from the state the last one left, so their
        // order matters. Regaining the focus, for example, leaves the pause panel up and the
        // pointer free; only the Resume press after it captures again.
        var steps = new (string Script, bool Captured)[]
        {
            ("key Escape\ntry close-advert\nexpect-active PausePanel", false),
            ("key Escape", true),
            ("key Tab", false),
            ("key Tab", true),
            ("key Tab\nkey Escape\ntry close-advert\nkey Escape", true), // freed, paused and resumed: captured again
            ("focus-lost\nexpect-active PausePanel", false),
            ("focus-gained", false),
            ("press Resume", true),
            ("wait 600\nexpect-active TimeGameOverPanel", false),
        };
        foreach (var (script, captured) in steps)
        {
            var run = g.RunScript(script + "\nframes 1");
            Assert.True(run.Failure is null, $"{script}: {run.Failure}");
            Assert.True(captured == input.PointerLocked, $"after \"{script}\" the pointer is {(input.PointerLocked ? "captured" : "free")}");
        }

        // Back to the menu the pointer stays free.
        Assert.Null(g.RunScript("try close-advert\npress MainMenu\ntry close-advert\nframes 2\nexpect-scene 0").Failure);
        Assert.False(input.PointerLocked);
    }

    [Fact]
    public void An_advert_card_over_the_played_level_frees_the_pointer_until_it_is_closed()
    {
        var g = new GameHarness().Load(SceneIndex.LevelFirstPerson);
        g.Frames(2);
        // The advert is shown directly, without pausing first, so the card is the only thing that
        // can free the pointer.
        g.Engine.AdNetwork.Show();
        Assert.True(g.Engine.Services.Adverts.IsShowing);
        g.Frames(1);
        Assert.False(g.Engine.Input.PointerLocked);
        Assert.Null(g.RunScript("close-advert\nframes 1").Failure);
        Assert.True(g.Engine.Input.PointerLocked);
    }

    [Fact]
    public void A_catch_frees_the_pointer_and_the_game_over_panel_keeps_it_free()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.GameMode, 2);
        // With a single life left the catch ends the run, which leads to the game over panel.
        prefs.SetInt(PrefKeys.Lifes, 1);
        var g = new GameHarness(prefs).Load(SceneIndex.LevelFirstPerson);
        Assert.Null(g.RunScript("wait 30.5\nexpect-active Vorlag").Failure);
        Assert.True(g.Engine.Input.PointerLocked);

        var chaser = g.Object("Vorlag").Transform.Position;
        // Script numbers need a decimal point whatever the machine's culture; a comma, as in 1,5,
        // would break the teleport line.
        string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        // The pointer is checked at the catch itself and again once the panel is up, so it cannot
        // be captured again in between.
        Assert.Null(g.RunScript($"teleport {F(chaser.X + 1)} {F(chaser.Y)} {F(chaser.Z)}\nwait-creature Vorlag caught 10\nframes 1").Failure);
        Assert.False(g.Engine.Input.PointerLocked);
        Assert.Null(g.RunScript("wait 6\ntry close-advert\nexpect-active GameOverPanel\nframes 1").Failure);
        Assert.False(g.Engine.Input.PointerLocked);
    }
}
