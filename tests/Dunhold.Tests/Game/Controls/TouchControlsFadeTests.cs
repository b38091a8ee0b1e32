/*
 * Checks when the joystick, jump and crouch controls are visible, through scripts and through
 * touches and mouse presses written to the input. The waits are built from TouchControlsFade's own
 * constants, so they follow a change in its timing. Two tests play on the harness's default
 * platform, where the controls start hidden, and the last on a phone, where they stay visible.
 */
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Controls;
using Dunhold.Platform.Input;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Game.Controls;

/// <summary>
/// The on-screen joystick, jump and crouch show only while the player plays by touch, fade out a few
/// seconds after the last touch, and still take a touch while faded.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class TouchControlsFadeTests
{
    private static readonly string[] TouchControls = ["MoveJoystick", "Jump", "Crouch"];

    /// <summary>
    /// Gives one script line per control: "expect-faded" becomes "expect-faded MoveJoystick",
    /// "expect-faded Jump" and "expect-faded Crouch".
    /// </summary>
    private static string ExpectAll(string verb) => string.Join("\n", TouchControls.Select(c => $"{verb} {c}"));

    [Fact]
    public void Keyboard_play_keeps_them_hidden_a_touch_shows_them_and_they_fade_after_the_seconds_without_one()
    {
        var g = new GameHarness().Load(SceneIndex.LevelFirstPerson);
        var fade = TouchControlsFade.ShowSeconds + TouchControlsFade.FadeSeconds;
        // The first wait ends half a second before the fade is due; the second brings the total to
        // ShowSeconds + FadeSeconds + 0.1, just past its end. The next Crouch press lands on a
        // faded button and must still work. After the W key the wait is only FadeSeconds + 0.1, so
        // a key has to start the fade at once.
        var run = g.RunScript(FormattableString.Invariant($"""
            {ExpectAll("expect-faded")}
            key-down W
            wait 1
            key-up W
            key Space
            {ExpectAll("expect-faded")}
            expect-shown PauseGame
            press Crouch
            expect-posture crouched
            {ExpectAll("expect-shown")}
            wait {TouchControlsFade.ShowSeconds - 0.5f}
            {ExpectAll("expect-shown")}
            wait {fade - TouchControlsFade.ShowSeconds + 0.6f}
            {ExpectAll("expect-faded")}
            press Crouch
            expect-posture standing
            expect-shown Jump
            key W
            wait {TouchControlsFade.FadeSeconds + 0.1f}
            {ExpectAll("expect-faded")}
            """));
        Assert.Null(run.Failure);
    }

    [Fact]
    public void A_finger_on_the_hidden_joystick_shows_it_and_walks_and_the_mouse_shows_them_only_on_the_controls()
    {
        var g = new GameHarness().Load(SceneIndex.LevelFirstPerson);
        g.Frames(5);
        var input = g.Engine.Input;
        var fade = g.Component<TouchControlsFade>("TouchControls");
        var player = g.Engine.FindWithTag("Player")!;
        // The point is asked for while the stick is hidden, so it must be reachable by a finger
        // even then.
        var stick = g.Engine.UI.Reach(g.Object("MoveJoystick")).Point!.Value;
        Assert.False(fade.Shown);

        // A finger a little above the stick's centre: forward.
        var start = player.Transform.Position;
        // Screen Y grows downwards, so subtracting 60 puts the finger above the centre.
        input.Touches.Add(new Touch(0, stick - new Vector2(0, 60)));
        g.Seconds(1);
        Assert.True(fade.Shown);
        Assert.True(Vector3.Distance(start, player.Transform.Position) > 2, $"walked {player.Transform.Position - start}");
        input.Touches.Clear();
        g.Seconds(TouchControlsFade.ShowSeconds + TouchControlsFade.FadeSeconds + 0.1);
        Assert.False(fade.Shown);

        // The mouse, with the pointer freed: a press on the look area looks, and shows nothing; one on the stick shows them.
        Assert.Null(g.RunScript("key Tab").Failure);
        Assert.False(input.PointerLocked);
        input.MousePosition = new Vector2(1000, 300);
        input.MouseLeftDown = true;
        // The button is held for two frames and released for two, so both the press and the
        // release are handled before the check.
        g.Frames(2);
        input.MouseLeftDown = false;
        g.Frames(2);
        Assert.False(fade.Shown);
        input.MousePosition = stick;
        input.MouseLeftDown = true;
        g.Frames(2);
        Assert.True(fade.Shown);
        input.MouseLeftDown = false;
        g.Frames(1);
    }

    [Fact]
    public void On_a_phone_they_always_show()
    {
        // W is held a second longer than ShowSeconds, which gives both the key and the lack of
        // touches time to hide the controls; neither may do so on this platform.
        var g = new GameHarness(platform: DevicePlatform.Phone).Load(SceneIndex.LevelFirstPerson);
        Assert.Null(g.RunScript(FormattableString.Invariant($"{ExpectAll("expect-shown")}\nkey-down W\nwait {TouchControlsFade.ShowSeconds + 1}\nkey-up W\n{ExpectAll("expect-shown")}")).Failure);
    }
}
