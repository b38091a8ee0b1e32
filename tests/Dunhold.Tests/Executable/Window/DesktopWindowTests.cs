/*
 * Runs the game as child processes on an X server started for each test, so window size, focus and
 * window searches meet only what the test put there. One test steers the game with a script file
 * and judges its pictures and saved settings; the others leave games running and question their
 * windows through xprop and xdotool. Whether two starts collide depends on their preferences path:
 * the same path is refused with exit code 3, different paths run side by side. Games left running
 * are ended in a finally block, which runs before the process, folder and display are disposed.
 */
using System.Diagnostics;
using Dunhold.Window;

namespace Dunhold.Tests.Executable.Window;

/// <summary>
/// The game as a desktop program, each on an X server of its own (so its size is the one asked and no
/// other window is there): the window sizes a small display offers, the window's class, and a second
/// start of the game. Skips without Xvfb or xdotool.
/// </summary>
[Collection(WindowProcessCollection.Name)]
public sealed class DesktopWindowTests
{
    /// <summary>
    /// An upper limit for each wait, not a delay: a run or a poll ends as soon as it has its
    /// answer.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    /// <summary>
    /// The size button is pressed three times. From 1280 × 720 it goes to 960 × 540, then back to
    /// 1280 × 720, which shows that nothing else is on offer; both are kept. The third press is
    /// left unanswered and must undo itself.
    /// </summary>
    [SkippableFact]
    public void On_a_1280x720_display_only_sizes_that_fit_are_offered_and_a_new_size_goes_back_unless_kept()
    {
        Skip.IfNot(VirtualDisplay.Installed(), "no Xvfb");
        using var display = VirtualDisplay.Start(1280, 720);
        using var folder = new TempFolder();
        string Shot(string name) => folder.Combine(name + ".png");
        var script = folder.Combine("sizes.txt");
        // The last question must still stand after ten frames and 9.5 s, and be gone 0.7 s later,
        // which brackets a limit of about ten seconds.
        File.WriteAllText(script, $"""
            press Settings
            expect-text WindowSize "1280 × 720"
            press WindowSize
            frames 10
            expect-text WindowSize "960 × 540"
            expect-active KeepDisplayQuestion
            screenshot "{Shot("asked")}"
            press KeepDisplay
            frames 10
            press WindowSize
            frames 10
            expect-text WindowSize "1280 × 720"
            press KeepDisplay
            frames 10
            expect-inactive KeepDisplayQuestion
            screenshot "{Shot("kept")}"
            press WindowSize
            frames 10
            expect-text WindowSize "960 × 540"
            wait 9.5
            expect-active KeepDisplayQuestion
            wait 0.7
            expect-inactive KeepDisplayQuestion
            expect-text WindowSize "1280 × 720"
            frames 10
            screenshot "{Shot("reverted")}"
            """);

        var settings = folder.Combine("settings.json");
        var result = GameProcess.RunWith(display.Environment, Patience, "--script", script, "--settings", settings,
            "--prefs", folder.Combine("prefs.json"), "--log", folder.Combine("log.txt"));

        Assert.True(result.ExitCode == 0, result.Failure);
        Screenshot.Load(Shot("asked"), 960, 540);
        Screenshot.Load(Shot("kept"), 1280, 720);
        Screenshot.Load(Shot("reverted"), 1280, 720);
        // 960 was kept earlier in the script, so 1280 here proves both that the second choice was
        // saved and that the reverted third one was not left behind.
        Assert.Contains("\"windowWidth\": 1280", File.ReadAllText(settings));
    }

    [SkippableFact]
    public void The_window_is_of_class_dunhold_and_a_second_start_brings_it_to_the_front()
    {
        Skip.IfNot(VirtualDisplay.Installed(), "no Xvfb");
        Skip.IfNot(Xdotool.Installed(), "no xdotool");
        Skip.IfNot(VirtualDisplay.OnPath("xprop"), "no xprop");
        // A desktop matches a window to its launcher by this entry. Reading the file as lines
        // makes the check compare a whole line, not a part of one.
        Assert.Contains("StartupWMClass=" + WindowHost.WindowClass, File.ReadAllLines(Path.Combine(GameProcess.RepositoryRoot, "src", "Dunhold", "dunhold.desktop")));

        using var display = VirtualDisplay.Start(1280, 720);
        using var folder = new TempFolder();
        // Each name has its own preferences, so "first" and "other" can run together, while a
        // second "first" meets the running one. The settings file is shared by all of them.
        string[] Args(string name) => ["--prefs", folder.Combine(name + ".json"), "--settings", folder.Combine("settings.json"), "--log", folder.Combine(name + ".log")];
        using var first = GameProcess.StartWith(display.Environment, Args("first"));
        using var other = GameProcess.StartWith(display.Environment, Args("other"));
        try
        {
            var window = WindowOf(display, first);
            Assert.Equal("WM_CLASS(STRING) = \"dunhold\", \"dunhold\"", display.Ask("xprop", "-id", window, "WM_CLASS"));
            Assert.Equal("Morvik Chapter 11: Dunhold", display.Ask("xdotool", "getwindowname", window));
            // The icon comes once the first frame is shown: its size leads the property.
            const string Icon = "_NET_WM_ICON(CARDINAL) = 256, 256";
            // The property holds width and height before the pixels, so 16 bytes are enough to
            // compare.
            Assert.StartsWith(Icon, display.AskUntil(answer => answer?.StartsWith(Icon, StringComparison.Ordinal) == true,
                "xprop", "-id", window, "-f", "_NET_WM_ICON", "32c", "-len", "16", "_NET_WM_ICON"));

            // Another window has the keyboard when the game is started again.
            var otherWindow = WindowOf(display, other);
            // The focus is moved away and checked first; otherwise the game's window might simply
            // have kept it and the last check would prove nothing.
            display.Ask("xdotool", "windowfocus", "--sync", otherWindow);
            Assert.Equal(otherWindow, display.Ask("xdotool", "getwindowfocus"));

            var again = GameProcess.RunWith(display.Environment, Patience, Args("first"));
            Assert.Equal(3, again.ExitCode);
            Assert.Contains("Dunhold is already running; its window was brought to the front.", again.Errors);
            // Polled, because the focus may change only after the second process has ended.
            Assert.Equal(window, display.AskUntil(focus => focus == window, "xdotool", "getwindowfocus"));

            // A headless start is refused as before, with no window of its own.
            var script = folder.Combine("nothing.txt");
            File.WriteAllText(script, "wait 1\n");
            // The same preferences are still held by the first game, so this start is refused too,
            // but its message names the saved game and claims no window was raised.
            var headless = GameProcess.RunWith(display.Environment, Patience, ["--headless", "--script", script, .. Args("first")]);
            Assert.Equal(3, headless.ExitCode);
            Assert.Contains("Dunhold is already running (the saved game at", headless.Errors);
        }
        finally
        {
            End(first);
            End(other);
        }
    }

    [SkippableFact]
    public void A_second_start_that_cannot_reach_the_running_game_says_in_a_small_window_that_it_runs()
    {
        Skip.IfNot(VirtualDisplay.Installed(), "no Xvfb");
        Skip.IfNot(Xdotool.Installed(), "no xdotool");
        Skip.IfNot(VirtualDisplay.OnPath("xprop"), "no xprop");
        using var display = VirtualDisplay.Start(1280, 720);
        using var folder = new TempFolder();
        var prefs = folder.Combine("prefs.json");
        var script = folder.Combine("hold.txt");
        // Waits for a log text that does not come, which keeps the holder alive for up to 90 s
        // while the second start is tried.
        File.WriteAllText(script, "wait-log \"never said\" 90\n");
        // A headless game holds the saved game: it has no window to bring forward, so it does not listen.
        using var holder = GameProcess.StartWith(display.Environment, "--headless", "--script", script, "--prefs", prefs, "--log", folder.Combine("holder.log"));
        try
        {
            // The lock file beside the preferences shows that the holder has got as far as
            // claiming them; starting earlier could let the second game win the claim.
            var watch = Stopwatch.StartNew();
            while (!File.Exists(prefs + ".lock") && watch.Elapsed < Patience) Thread.Sleep(50);
            Thread.Sleep(500);

            using var second = GameProcess.StartWith(display.Environment, "--prefs", prefs, "--log", folder.Combine("second.log"));
            // The anchored title matches the message window but not the game's own, longer title.
            // The poll also ends when the process does, so a crash is reported without waiting out
            // the limit.
            var window = display.AskUntil(id => id is not null || second.HasExited, "xdotool", "search", "--onlyvisible", "--name", "^Dunhold$");
            // Standard error is read to its end only from a process that has exited; on a live one
            // the read would block.
            Assert.True(window is not null, second.HasExited
                ? $"the second start ended with {second.ExitCode} and no window: {second.StandardError.ReadToEnd()}"
                : "the second start shows no window");
            Assert.Equal("WM_CLASS(STRING) = \"dunhold\", \"dunhold\"", display.Ask("xprop", "-id", window, "WM_CLASS"));
            display.Ask("xdotool", "windowfocus", "--sync", window, "key", "Return");
            // The exit code can be read only once the process has ended.
            Assert.True(second.WaitForExit(Patience), "the message window did not close on Enter");
            Assert.Equal(3, second.ExitCode);
            Assert.Contains("Dunhold is already running", second.StandardError.ReadToEnd());
        }
        finally
        {
            End(holder);
        }
    }

    /// <summary>The game's visible window, found by its process.</summary>
    private static string WindowOf(VirtualDisplay display, Process game)
    {
        var window = display.AskUntil(id => id is not null, "xdotool", "search", "--onlyvisible", "--pid", game.Id.ToString());
        // Telling whether the game has exited separates a crash from a window that never showed.
        Assert.True(window is not null, $"no window of the game (exited: {game.HasExited})");
        return window;
    }

    /// <summary>
    /// Waits even after a kill, so the process is really gone before its folder and display are
    /// disposed.
    /// </summary>
    private static void End(Process game)
    {
        if (!game.HasExited) game.Kill(entireProcessTree: true);
        game.WaitForExit();
    }
}
