using System.Diagnostics;

namespace Dunhold.Tests.Support;

/// <summary>Runs the built game executable (dunhold.dll beside the tests) as a child process.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors, TimeSpan Elapsed)
    {
        /// <summary>What to say when the run should have ended well: its exit code (a signal's number where one ended it) and its standard error.</summary>
        public string Failure => $"exit {ExitCode}{(ExitCode > 128 ? $" (signal {ExitCode - 128})" : "")}: {Errors}";
    }

    public static string Executable
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "dunhold.dll");
            Assert.True(File.Exists(path), $"{path} is missing: the tests reference the game project");
            return path;
        }
    }

    /// <summary>Starts the game with <paramref name="args"/>; standard input is kept open.</summary>
    public static Process Start(params string[] args) => Start(display: true, environment: null, args);

    /// <summary>Starts the game as <see cref="Start(string[])"/> does, with these environment variables set (or replaced).</summary>
    public static Process StartWith(IReadOnlyDictionary<string, string> environment, params string[] args) => Start(display: true, environment, args);

    private static Process Start(bool display, IReadOnlyDictionary<string, string>? environment, string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Executable);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "dunhold-tests-state");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "dunhold-tests-config");
        if (!display)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
    }

    /// <summary>Runs the game to its end (killing it after <paramref name="timeout"/>).</summary>
    public static Result Run(TimeSpan timeout, params string[] args) => Run(display: true, null, timeout, args);

    /// <summary>Runs the game as <see cref="Run(TimeSpan, string[])"/> does, with no display server to open a window on.</summary>
    public static Result RunWithoutDisplay(TimeSpan timeout, params string[] args) => Run(display: false, null, timeout, args);

    /// <summary>Runs the game as <see cref="Run(TimeSpan, string[])"/> does, with these environment variables set (or replaced).</summary>
    public static Result RunWith(IReadOnlyDictionary<string, string> environment, TimeSpan timeout, params string[] args) =>
        Run(display: true, environment, timeout, args);

    private static Result Run(bool display, IReadOnlyDictionary<string, string>? environment, TimeSpan timeout, string[] args)
    {
        var watch = Stopwatch.StartNew();
        using var process = Start(display, environment, args);
        return Finish(process, "the game", timeout, watch);
    }

    /// <summary>
    /// Runs another program (<paramref name="start"/> redirects its output and errors) to its end,
    /// killing it after <paramref name="timeout"/>.
    /// </summary>
    public static Result RunProgram(ProcessStartInfo start, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {start.FileName}");
        return Finish(process, Path.GetFileName(start.FileName), timeout, watch);
    }

    private static Result Finish(Process process, string what, TimeSpan timeout, Stopwatch watch)
    {
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{what} did not finish within {timeout}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result, watch.Elapsed);
    }

    /// <summary>The repository's root folder (the one with Dunhold.sln), above the tests' build.</summary>
    public static string RepositoryRoot
    {
        get
        {
            var folder = new DirectoryInfo(AppContext.BaseDirectory);
            while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Dunhold.sln"))) folder = folder.Parent;
            Assert.NotNull(folder);
            return folder.FullName;
        }
    }

    /// <summary>The dotnet host running these tests, so the child uses the same runtime.</summary>
    public static string DotnetHost()
    {
        var hostPath = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(hostPath) && File.Exists(hostPath)) return hostPath;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
