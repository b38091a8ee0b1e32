using System.Globalization;
using System.Runtime;
using Dunhold.Game.Common;
using Dunhold.Platform.Services;
using Xunit.Abstractions;

namespace Dunhold.Tests.Game.Level;

/// <summary>
/// Ten minutes of the level in game mode 1, headless on the fixed clock, in a process of its own: what
/// the game holds after a full collection must not grow by more than 20 MiB from the end of the first
/// minute (the level built, its sounds made, the first waves in) to the end of the run.
/// </summary>
public sealed class LongRunMemoryTests(ITestOutputHelper output)
{
    public const string ChildMode = "long-run-memory";

    private const long AllowedGrowth = 20L << 20;

    [Fact]
    public void TenMinutesOfTheLevelHoldNoMoreAfterTheFirstMinuteThanTwentyMebibytes()
    {
        var run = TestChild.Run(new Dictionary<string, string>(), TimeSpan.FromMinutes(3), ChildMode);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Output}{run.Errors}");
        var figures = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.Split('='))
            .Where(pair => pair.Length == 2)
            .ToDictionary(pair => pair[0], pair => long.Parse(pair[1], CultureInfo.InvariantCulture));
        output.WriteLine(string.Join(", ", figures.Select(f => $"{f.Key} {f.Value >> 20} MiB")));
        var growth = figures["held-at-10-min"] - figures["held-at-1-min"];
        Assert.True(growth <= AllowedGrowth,
            $"the run holds {growth >> 20} MiB more at ten minutes than at one ({figures["held-at-1-min"] >> 20} → {figures["held-at-10-min"] >> 20} MiB after a full collection)");
    }

    /// <summary>The child: prints the bytes held after a full collection at one and at ten minutes, and the working set beside them.</summary>
    public static int RunChild()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.GameMode, 1);
        var game = new GameHarness(prefs).Load(SceneIndex.LevelFirstPerson);
        game.Seconds(60);
        Print("1-min");
        game.Seconds(540);
        Print("10-min");
        return 0;

        static void Print(string when)
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            Console.WriteLine(FormattableString.Invariant($"held-at-{when}={GC.GetTotalMemory(forceFullCollection: false)}"));
            Console.WriteLine(FormattableString.Invariant($"working-set-at-{when}={Environment.WorkingSet}"));
            Console.WriteLine(FormattableString.Invariant($"gc-committed-at-{when}={GC.GetGCMemoryInfo().TotalCommittedBytes}"));
        }
    }
}
