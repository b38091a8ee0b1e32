using System.Diagnostics;
using Dunhold.Platform.Services;
using Xunit;
using Xunit.Abstractions;

namespace Dunhold.Tests.Platform.Services;

/// <summary>
/// Kills a process that saves the store in a loop, at random moments, and checks that every store
/// left behind loads whole and from a single save. The moments come from a seed of their own each
/// run, named in a failure; <c>DUNHOLD_KILL_SEED=N</c> plays the moments of seed N again (the
/// kills land at those wall-clock moments, so the saves they cut are near, not always the same).
/// </summary>
public class PreferencesCrashTests(ITestOutputHelper output)
{
    private const int Kills = 50;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task KillingASaverAtAnyMomentLeavesOneWholeSave()
    {
        var seed = Environment.GetEnvironmentVariable("DUNHOLD_KILL_SEED") is { } given
            ? int.Parse(given, System.Globalization.CultureInfo.InvariantCulture)
            : Random.Shared.Next();
        output.WriteLine($"kill moments from seed {seed}");
        try
        {
            await KillAndLoad(new Random(seed));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new Xunit.Sdk.XunitException($"with the kill moments of seed {seed} (DUNHOLD_KILL_SEED={seed} plays them again): {e.Message}", e);
        }
    }

    private async Task KillAndLoad(Random random)
    {
        using var folder = new TempFolder();
        int lastCount = 0;
        int interruptedSaves = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            using var child = StartChild(folder.PrefsPath);
            var errors = new List<string>();
            child.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    lock (errors)
                    {
                        errors.Add(e.Data);
                    }
                }
            };
            child.BeginErrorReadLine();

            string? firstLine = await child.StandardOutput.ReadLineAsync().WaitAsync(StartTimeout);
            Assert.Equal(PreferencesSoakChild.ReadyLine, firstLine);
            if (kill == 0)
            {
                var refused = Assert.Throws<PreferencesInUseException>(() => StoreLock.Acquire(folder.PrefsPath));
                Assert.Contains(folder.PrefsPath, refused.Message);
            }

            // Saving for a random while: this test is about wall time, there are no frames to advance.
            await Task.Delay(random.Next(5, 61));
            child.Kill();
            child.WaitForExit();
            lock (errors)
            {
                Assert.Empty(errors);
            }

            // The kernel must have dropped the dead child's lock.
            using var storeLock = StoreLock.Acquire(folder.PrefsPath);
            var log = new ListLog();
            var prefs = new FilePreferences(folder.PrefsPath, log);
            interruptedSaves += log.Lines.Count(line => line.StartsWith("Removed", StringComparison.Ordinal));
            Assert.All(log.Lines, line => Assert.StartsWith("Removed", line));
            Assert.Equal(["prefs.json", "prefs.json.lock"], folder.FileNames());

            int count = AssertOneSave(prefs);
            Assert.True(count > lastCount, $"save {count} after {lastCount}: the child made no progress");
            lastCount = count;
        }

        output.WriteLine($"{Kills} kills, {lastCount} saves, {interruptedSaves} kills during a save");
    }

    private static int AssertOneSave(FilePreferences prefs)
    {
        int n = prefs.GetInt(PreferencesSoakChild.IntKey(0));
        for (int i = 0; i < PreferencesSoakChild.IntKeyCount; i++)
        {
            Assert.Equal(n, prefs.GetInt(PreferencesSoakChild.IntKey(i)));
        }

        for (int i = 0; i < PreferencesSoakChild.FloatKeyCount; i++)
        {
            Assert.Equal(
                BitConverter.SingleToInt32Bits(PreferencesSoakChild.FloatValue(n, i)),
                BitConverter.SingleToInt32Bits(prefs.GetFloat(PreferencesSoakChild.FloatKey(i))));
        }

        Assert.Equal(PreferencesSoakChild.IntKeyCount + PreferencesSoakChild.FloatKeyCount, prefs.Keys.Count);
        return n;
    }

    private static Process StartChild(string prefsPath)
    {
        var start = new ProcessStartInfo(GameProcess.DotnetHost())
        {
            RedirectStandardInput = true, // the child stops by itself if this process dies
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(GameProcess.Executable);
        start.ArgumentList.Add("--prefs-soak-child");
        start.ArgumentList.Add(prefsPath);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the soak child");
    }
}
