using System.Diagnostics;

namespace Dunhold.Tests.Support;

/// <summary>
/// An X server of its own (Xvfb) with one screen of the size asked, for the window tests that need a
/// display of another size than the suite's; ended when disposed.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display's name for DISPLAY (":N").</summary>
    public string Name { get; }

    public static bool Installed() => OnPath("Xvfb");

    /// <summary>Whether <paramref name="program"/> is on the PATH.</summary>
    public static bool OnPath(string program) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, program)));

    /// <summary>Starts a server of <paramref name="width"/>×<paramref name="height"/> on a free display number (the server picks it).</summary>
    public static VirtualDisplay Start(int width, int height)
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var server = Process.Start(start) ?? throw new InvalidOperationException("could not start Xvfb");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not say which display it serves");
        }
        return new VirtualDisplay(server, ":" + line.Result.Trim());
    }

    /// <summary>The environment that puts a child process on this display.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["DISPLAY"] = Name, ["WAYLAND_DISPLAY"] = "" };

    /// <summary>Runs xdotool or xprop on this display to its end and returns its first line of output, or null.</summary>
    public string? Ask(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Name;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return process.ExitCode == 0 ? first?.Trim() : null;
    }

    /// <summary>Asks until <paramref name="check"/> holds for the answer (or 30 s pass); the last answer.</summary>
    public string? AskUntil(Func<string?, bool> check, string program, params string[] args)
    {
        var watch = Stopwatch.StartNew();
        string? answer;
        while (!check(answer = Ask(program, args)) && watch.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(100);
        return answer;
    }

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}
