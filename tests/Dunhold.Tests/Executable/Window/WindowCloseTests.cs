using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Dunhold.Game.Common;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;
using Dunhold.Tests.Game.Level;
using Dunhold.Window;

namespace Dunhold.Tests.Executable.Window;

/// <summary>
/// The game played by hand in its window, ended from outside as a player or the system ends it: the
/// window manager's close (what the close button and Alt+F4 send), SIGTERM and SIGHUP (the terminal it
/// was started from closed). Every way the game
/// exits with 0, says why in its log, and leaves its saved game whole and its lock free. Skips without
/// an X display or without xdotool (which finds the window). It runs alone, in the window collection:
/// its window, opened under the pointer, would take the focus from another test's window and pause it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowCloseTests
{
    private const int Terminate = 15, HangUp = 1;

    /// <summary>Signal 0: the window's close.</summary>
    [SkippableTheory]
    [InlineData(0, QuitReasons.WindowClosed)]
    [InlineData(Terminate, QuitReasons.Terminated)]
    [InlineData(HangUp, QuitReasons.ConsoleClosed)]
    public void Closing_the_window_or_terminating_the_game_ends_it_with_0_and_its_saved_game_whole(int signal, string reason)
    {
        var bySignal = signal != 0;
        Skip.IfNot(WindowHost.DisplayAvailable() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no X display");
        Skip.IfNot(XdotoolInstalled(), "no xdotool");
        using var folder = new TempFolder();
        var log = folder.Combine("log.txt");
        using var game = GameProcess.Start("--scene", "4", "--prefs", folder.PrefsPath, "--log", log);
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            // The level has started once it has saved that a game was started.
            var started = Stopwatch.StartNew();
            while (!File.Exists(folder.PrefsPath) && !game.HasExited && started.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            Assert.True(File.Exists(folder.PrefsPath), game.HasExited ? $"the game ended before the level started: {errors.Result}" : "the level did not start");

            if (bySignal) Assert.Equal(0, kill(game.Id, signal));
            else SendClose(FindWindow(game.Id, "Morvik Chapter 11: Dunhold"));
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        game.WaitForExit();

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {errors.Result}");
        Assert.Equal($"The game quit: {reason}.", FileLogSink.TextOf(File.ReadAllLines(log)[^1]));
        QuitTests.AssertStoreWholeAndFree(folder.PrefsPath, PrefKeys.StartedGame);
    }

    private static bool XdotoolInstalled() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, "xdotool")));

    /// <summary>The game's own window: of that title and that process (the tests' own window may carry the same title).</summary>
    private static ulong FindWindow(int process, string title)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "search", "--sync", "--all", "--pid", process.ToString(CultureInfo.InvariantCulture), "--name", $"^{title}$" })
            start.ArgumentList.Add(a);
        using var search = Process.Start(start)!;
        var line = search.StandardOutput.ReadLine();
        if (!search.WaitForExit(TimeSpan.FromSeconds(30))) search.Kill();
        Assert.False(string.IsNullOrWhiteSpace(line), "the game's window was not found");
        return ulong.Parse(line!.Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>Asks the window to close as a window manager does: the WM_DELETE_WINDOW message of WM_PROTOCOLS.</summary>
    private static void SendClose(ulong window)
    {
        var display = XOpenDisplay(null);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var message = new ClientMessage
            {
                Type = 33, // ClientMessage
                Display = display,
                Window = window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", false),
            };
            Assert.NotEqual(0, XSendEvent(display, window, false, 0, ref message));
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>XClientMessageEvent as laid out on a 64-bit system, padded to the size of an XEvent.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessage
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public ulong Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long eventMask, ref ClientMessage message);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
