/*
 * Runs short scripts against a small made-up interface and checks the exit code, the error text
 * and what the controls and keys noticed. NewDesk builds the engine, buttons, covers and probes;
 * Run feeds one script through ScriptRunner and HeadlessHost. Several scripts can run on the same
 * desk, and click counts, key counts and focus then carry over from one to the next. Exit code 0
 * with no error text means the script went through.
 */
using System.Numerics;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Input;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;

namespace Dunhold.Tests.Platform.Hosting;

/// <summary>
/// The script's hands: presses go through the pointer and the hit test, keys through the input
/// the host fills. A small interface at the reference layout's top left (the headless window is
/// 1280×720, two thirds of the reference).
/// </summary>
public sealed class InputCommandTests
{
    private static readonly Vector2 TopLeft = Vector2.Zero;

    private sealed class Desk
    {
        public required Dunhold.Platform.Hosting.Engine Engine { get; init; }
        public required Dictionary<string, UIButton> Buttons { get; init; }
        public required KeyProbe Keys { get; init; }

        public int Clicks(string name) => Buttons[name].ClickCount;
    }

    /// <summary>Counts presses of E and frames with E down, and the pad's A the same way.</summary>
    private sealed class KeyProbe : Behaviour
    {
        public int Presses, FramesDown, PadPresses;
        protected internal override void Update()
        {
            // WasPressed counts the moment a key goes down, IsDown each frame it stays down; the
            // tests compare the two to tell a tap from a hold.
            if (Engine.Input.WasPressed(Key.E)) Presses++;
            if (Engine.Input.IsDown(Key.E)) FramesDown++;
            // West is the button that the script's "pad X" presses.
            if (Engine.Input.WasPressed(PadButton.West)) PadPresses++;
        }
    }

    /// <summary>Writes "ready" into its text after <see cref="Frames"/> frames (an answer arriving).</summary>
    private sealed class LateText : Behaviour
    {
        public int Frames;
        protected internal override void Update()
        {
            // Counts down and writes only on the frame that reaches zero: with 30, the thirtieth
            // update sets the text, and later ones go on below zero without touching it.
            if (--Frames == 0) Object.GetComponent<UIText>()!.Text = "ready";
        }
    }

    private static Desk NewDesk()
    {
        var engine = new Dunhold.Platform.Hosting.Engine(new EngineServices { Preferences = new MemoryPreferences() });
        var canvas = engine.Canvas("Canvas");
        var buttons = new Dictionary<string, UIButton>();
        UIButton Add(string name, float x, float y)
        {
            // The position is the button's top left corner: "Open" at 100, 100 with size 200 by
            // 100 has its middle at 200, 150.
            var b = canvas.Button(name, name, TopLeft, new Vector2(x, y), new Vector2(200, 100), Color4.White, Color4.Black);
            buttons[name] = b;
            return b;
        }
        Add("Open", 100, 100);
        Add("Greyed", 400, 100).Interactable = false;
        Add("Hidden", 700, 100).Object.SetActive(false);
        // The reference layout is 1920 wide, so a button starting at 2100 lies wholly outside.
        Add("OffScreen", 2100, 100);
        Add("Buried", 100, 400);
        Add("HalfCovered", 600, 400);
        // Drawn after the buttons, so on top: one covers "Buried" whole, one the left half of "HalfCovered".
        canvas.Image("Cover", TopLeft, new Vector2(50, 350), new Vector2(400, 250), Color4.Black, catchesPointer: true);
        // The shade reaches from 550 to 725 and the button from 600 to 800, so the button's centre
        // at 700 is covered and only the strip right of 725 can be tapped.
        canvas.Image("Shade", TopLeft, new Vector2(550, 350), new Vector2(175, 250), Color4.Black, catchesPointer: true);
        // A look that does not catch the pointer covers nothing.
        canvas.Image("Glow", TopLeft, new Vector2(0, 0), new Vector2(1920, 1080), Color4.White.WithAlpha(0.1f));

        var status = canvas.Text("Status", "waiting", TopLeft, new Vector2(1000, 100), new Vector2(300, 60), 30, Color4.White);
        status.Object.AddComponent(new LateText { Frames = 30 });
        var keys = engine.Create("Keys").AddComponent<KeyProbe>();
        return new Desk { Engine = engine, Buttons = buttons, Keys = keys };
    }

    private static (int Exit, string Errors) Run(Desk desk, string script)
    {
        var errors = new StringWriter();
        var runner = new ScriptRunner(script, "t", ".", null, errors);
        // Waits for text count wall time, so the frames are not capped.
        var exit = new HeadlessHost(desk.Engine).Run(runner);
        return (exit, errors.ToString().Trim());
    }

    [Theory]
    [InlineData("press Greyed", "script:1: cannot press \"Greyed\": it is greyed out")]
    [InlineData("press Hidden", "script:1: cannot press \"Hidden\": it is hidden")]
    [InlineData("press OffScreen", "script:1: cannot press \"OffScreen\": it lies outside the screen")]
    [InlineData("press Buried", "script:1: Buried is covered by Cover")]
    [InlineData("hold Buried", "script:1: Buried is covered by Cover")]
    [InlineData("press Cover", "script:1: \"Cover\" is not a button")]
    [InlineData("release Open", "script:1: \"Open\" is not held (hold it first)")]
    [InlineData("click 1921 10", "script:1: 1921, 10 lies outside the screen")]
    public void A_control_a_finger_cannot_reach_is_not_pressed(string script, string error)
    {
        var desk = NewDesk();
        var (exit, errors) = Run(desk, script);
        Assert.Equal(1, exit);
        Assert.Equal(error, errors);
        // An error message alone is not enough: the refused command must not have clicked any
        // button on the way.
        Assert.All(desk.Buttons.Values, b => Assert.Equal(0, b.ClickCount));
    }

    [Fact]
    public void A_press_taps_the_drawn_button_where_nothing_covers_it()
    {
        var desk = NewDesk();
        // A press on "HalfCovered" has to find an uncovered spot, as its centre lies under the
        // shade.
        Assert.Equal((0, ""), Run(desk, "press Open\npress HalfCovered"));
        Assert.Equal(1, desk.Clicks("Open"));
        Assert.Equal(1, desk.Clicks("HalfCovered"));
        Assert.False(desk.Buttons["Open"].IsHeld);
    }

    [Fact]
    public void Click_taps_reference_coordinates_whatever_lies_there()
    {
        var desk = NewDesk();
        // The middle of "Open"; then the part of "HalfCovered" under its shade; then nothing at all.
        Assert.Equal((0, ""), Run(desk, "click 200 150\nclick 650 450\nclick 1500 900"));
        Assert.Equal(1, desk.Clicks("Open"));
        Assert.Equal(0, desk.Clicks("HalfCovered"));
    }

    [Fact]
    public void Hold_keeps_a_finger_down_until_release_lifts_it_over_the_button()
    {
        foreach (var release in new[] { false, true })
        {
            var desk = NewDesk();
            var open = desk.Buttons["Open"];
            var pressed = 0;
            open.OnPress(() => pressed++);
            Assert.Equal((0, ""), Run(desk, "hold Open\nframes 10" + (release ? "\nrelease Open" : "")));
            Assert.Equal(!release, open.IsHeld);
            // The press callback fires when the finger goes down, but the click is counted only
            // when it is lifted, so the run without a release ends with one press and no click.
            Assert.Equal((1, release ? 1 : 0), (pressed, open.ClickCount));
        }
    }

    [Fact]
    public void Try_logs_a_failure_and_goes_on_but_a_misspelt_command_still_ends_the_script()
    {
        var desk = NewDesk();
        Assert.Equal((0, ""), Run(desk, "try press Buried\ntry wait-text Status \"never\" 0.05\npress Open"));
        Assert.Equal(1, desk.Clicks("Open"));
        Assert.Equal(1, desk.Engine.Log.Count("script:1: tried: Buried is covered by Cover"));
        // Only the beginning is compared, because frames run uncapped and the text may have
        // changed to "ready" or not within 0.05 seconds.
        Assert.Contains(desk.Engine.Log.Lines, l => l.StartsWith("script:2: tried: \"Status\" reads", StringComparison.Ordinal));

        // Try covers commands that fail while running. An unknown name or a missing argument is a
        // mistake in the script itself and still ends it with exit code 1.
        Assert.Equal((1, "script:1: unknown command \"presss\""), Run(NewDesk(), "try presss Open"));
        Assert.Equal((1, "script:1: usage: press NAME"), Run(NewDesk(), "try press"));
    }

    [Fact]
    public void Wait_text_lets_frames_run_until_the_text_reads_so_and_fails_when_it_never_does()
    {
        var desk = NewDesk();
        Assert.Equal((0, ""), Run(desk, "wait-text Status \"ready\""));
        // The text changes on the thirtieth frame; the upper limit leaves a few frames for the
        // script to notice and finish.
        Assert.InRange(desk.Engine.Clock.FrameCount, 30, 33);

        // The limit counts real time and frames run as fast as they can, so the thirty frames are
        // long over by then and the error quotes "ready", not "waiting".
        var (exit, errors) = Run(NewDesk(), "wait-text Status \"gone\" 0.2");
        Assert.Equal(1, exit);
        Assert.Equal("script:1: \"Status\" reads \"ready\", not \"gone\" after 0.2 s", errors);
    }

    [Fact]
    public void A_key_tap_is_one_press_and_a_held_key_is_pressed_once_however_long_it_is_down()
    {
        var desk = NewDesk();
        Assert.Equal((0, ""), Run(desk, "key E\npad X"));
        Assert.Equal((1, 1, 1), (desk.Keys.Presses, desk.Keys.FramesDown, desk.Keys.PadPresses));
        Assert.False(desk.Engine.Input.IsDown(Key.E));

        Assert.Equal((0, ""), Run(desk, "key-down e\nframes 10\nkey-up E"));
        Assert.Equal(2, desk.Keys.Presses);
        // The probe's counts carry over from the script before: 1 frame from the tap, then 11 for
        // the hold, which are the frame of key-down and the 10 that follow. A lower-case name
        // works too.
        Assert.Equal(1 + 11, desk.Keys.FramesDown);

        Assert.Equal((1, "script:1: no pad button \"Z\" (A, B, X, Y, Start, Up, Down, Left or Right)"), Run(desk, "pad Z"));
        var (exit, errors) = Run(desk, "key Ctrl");
        Assert.Equal(1, exit);
        Assert.StartsWith("script:1: no key \"Ctrl\" (keys: A, B, C, D, E", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Focus_lost_tells_the_engine_lets_go_of_held_keys_and_keeps_keys_out_until_the_focus_is_back()
    {
        var desk = NewDesk();
        // The handlers stay attached across the scripts below, so the totals add up over them.
        var lost = 0;
        var gained = 0;
        desk.Engine.FocusLost += () => lost++;
        desk.Engine.FocusGained += () => gained++;

        var (exit, errors) = Run(desk, "key-down E\nfocus-lost\nframes 2\nkey E");
        Assert.Equal((1, "script:4: the window has lost the focus: keys and the pad reach another window (focus-gained first)"), (exit, errors));
        Assert.False(desk.Engine.HasFocus);
        Assert.Equal(1, desk.Keys.FramesDown); // down for the frame of key-down, up from the focus loss on
        Assert.Equal((1, 0), (lost, gained));
        // Lost focus outlasts the script that caused it, which is why a new script on the same
        // desk is told so at once.
        Assert.Equal((1, "script:1: the window has lost the focus already"), Run(desk, "focus-lost"));

        // A click gives the window its focus back, as the desktop does.
        Assert.Equal((0, ""), Run(desk, "press Open\nfocus-lost\nfocus-gained\nkey E"));
        Assert.True(desk.Engine.HasFocus);
        // The press regains the focus lost earlier, then the script loses and regains it once
        // more, making two of each. The key at the end would fail the script if the focus were
        // still away.
        Assert.Equal((2, 2), (lost, gained));
    }

    /// <summary>
    /// Plain enum parsing in .NET also accepts numbers and comma-separated lists, so "3" and "W, A"
    /// make sure such input gives None and not some key.
    /// </summary>
    [Theory]
    [InlineData("W", Key.W)]
    [InlineData("space", Key.Space)]
    [InlineData("LeftControl", Key.LeftControl)]
    [InlineData("3", Key.None)]
    [InlineData("W, A", Key.None)]
    [InlineData("Ctrl", Key.None)]
    public void Key_names_are_the_settings_names_in_any_case_and_nothing_else(string name, Key key) =>
        Assert.Equal(key, InputState.ParseKey(name));
}
