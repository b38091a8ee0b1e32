using System.Diagnostics;
using Dunhold.Tests.Platform.Hosting;

namespace Dunhold.Tests.Support;

/// <summary>
/// The test assembly's own entry point: <c>dotnet Dunhold.Tests.dll MODE …</c> runs one piece of the
/// tests' code in a process of its own, so that a test can set the runtime up through the
/// environment (the tiered compilation's settings) whatever the build's runtime configuration says.
/// The test runner never calls it.
/// </summary>
public static class TestChild
{
    public static int Main(string[] args) => args switch
    {
        [LongLoopTests.ChildMode, var shape] => LongLoopTests.RunChild(shape),
        [Game.Level.LongRunMemoryTests.ChildMode] => Game.Level.LongRunMemoryTests.RunChild(),
        _ => 2,
    };

    /// <summary>Runs this assembly as a child with <paramref name="args"/> and these environment variables set.</summary>
    public static GameProcess.Result Run(IReadOnlyDictionary<string, string> environment, TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo(GameProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(TestChild).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        return GameProcess.RunProgram(start, timeout);
    }
}
