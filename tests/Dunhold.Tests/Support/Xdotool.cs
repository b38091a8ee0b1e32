using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Dunhold.Tests.Support;

/// <summary>
/// The xdotool command, which moves and clicks the X server's own pointer and types on its keyboard,
/// as a player does; ends what it started when disposed.
/// </summary>
internal sealed class Xdotool : IDisposable
{
    private readonly List<Process> _started = new();

    public static bool Installed()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        return path.Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, "xdotool")));
    }

    public Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start xdotool");
        _started.Add(process);
        return process;
    }

    /// <summary>Moves the pointer to <paramref name="pixel"/> of the window and clicks the left button, press and release a few milliseconds apart.</summary>
    public Process Click(string window, Vector2 pixel) =>
        Start("mousemove", "--window", window, Number(pixel.X), Number(pixel.Y), "click", "1");

    /// <summary>Moves the pointer to <paramref name="pixel"/> of the window, no button pressed.</summary>
    public Process Move(string window, Vector2 pixel) => Start("mousemove", "--window", window, Number(pixel.X), Number(pixel.Y));

    /// <summary>
    /// Gives the window the keyboard's focus and taps <paramref name="key"/> (an X key name: F11, Return,
    /// Down): down and up at once, as a quick tap between two frames.
    /// </summary>
    public Process Key(string window, string key) => Start("windowfocus", "--sync", window, "key", "--clearmodifiers", key);

    /// <summary>The first line xdotool printed, or null when it printed nothing or failed.</summary>
    public static string? Output(Process done)
    {
        var line = done.StandardOutput.ReadLine();
        return done.ExitCode == 0 && !string.IsNullOrWhiteSpace(line) ? line.Trim() : null;
    }

    private static string Number(float pixel) => ((int)pixel).ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        foreach (var process in _started)
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
    }
}
