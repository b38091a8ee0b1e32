/*
 * Checks that a second `StoreLock.Acquire` on the same path throws while the first lock is held,
 * and succeeds once that lock is disposed.
 */
using Dunhold.Platform.Services;
using Xunit;

namespace Dunhold.Tests.Services;

public class StoreLockTests
{
    [Fact]
    public void SecondHolderIsRefusedUntilTheFirstLetsGo()
    {
        using var folder = new TempFolder();
        string prefsPath = folder.Combine("dunhold", "prefs.json");

        var first = StoreLock.Acquire(prefsPath);
        var refused = Assert.Throws<PreferencesInUseException>(() => StoreLock.Acquire(prefsPath));
        Assert.Equal(
            $"Dunhold is already running (the saved game at {prefsPath} is in use by another instance).",
            refused.Message);

        first.Dispose();
        using var second = StoreLock.Acquire(prefsPath);
        // The lock is a file of its own beside the store: `prefs.json` gives `prefs.json.lock`.
        Assert.Equal(prefsPath + ".lock", second.LockPath);
        Assert.True(File.Exists(second.LockPath));
    }
}
