/*
 * Checks that `StoreLock.Acquire` gives a saved game one holder at a time and refuses paths that
 * cannot be a store. Each test works in its own `TempFolder`, takes or attempts a lock, and then
 * checks the exception text or the files on disk. A refusal because of another holder is a
 * `PreferencesInUseException`; an unusable path is an `IOException`.
 */
using Dunhold.Platform.Services;
using Xunit;

namespace Dunhold.Tests.Platform.Services;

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

        // Released by hand, not by `using`, because the same path must be free again before the
        // next `Acquire`.
        first.Dispose();
        using var second = StoreLock.Acquire(prefsPath);
        Assert.Equal(prefsPath + ".lock", second.LockPath);
        Assert.True(File.Exists(second.LockPath));
    }

    [Fact]
    public void AStoreReachedThroughALinkIsTheSameStore()
    {
        using var folder = new TempFolder();
        string target = folder.Combine("real", "prefs.json");
        string link = folder.Combine("elsewhere", "prefs.json");
        Directory.CreateDirectory(folder.Combine("elsewhere"));
        Directory.CreateDirectory(folder.Combine("real"));
        // The target file is never created, so the link dangles: the lock has to follow it by
        // path, without a store to open.
        File.CreateSymbolicLink(link, target);

        using var first = StoreLock.Acquire(link);
        var refused = Assert.Throws<PreferencesInUseException>(() => StoreLock.Acquire(target));
        Assert.Contains(target, refused.Message);
    }

    [SkippableTheory]
    [InlineData("folder", "a folder")]
    [InlineData("fifo", "a named pipe (FIFO)")]
    [InlineData("device", "a character device")]
    public void AStoreThatIsNoFileIsRefusedAndNoLockIsMadeBesideIt(string kind, string described)
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix files");
        using var folder = new TempFolder();
        string target = FilePreferencesTests.MakeNotAFile(kind, folder.PrefsPath);

        var error = Assert.Throws<IOException>(() => StoreLock.Acquire(folder.PrefsPath));

        Assert.Equal($"The saved game at {target} cannot be used: it is {described}, not a file.", error.Message);
        // The first check covers the folder of the requested path, the second the place `target`
        // names, which the helper chooses.
        Assert.Equal(["prefs.json"], folder.FileNames());
        Assert.False(File.Exists(target + ".lock"));
    }

    [Fact]
    public void ALinkLoopIsAClearError()
    {
        using var folder = new TempFolder();
        // `prefs.json` points to `other.json` and back, so resolving never reaches a file.
        File.CreateSymbolicLink(folder.PrefsPath, folder.Combine("other.json"));
        File.CreateSymbolicLink(folder.Combine("other.json"), folder.PrefsPath);

        var error = Assert.Throws<IOException>(() => StoreLock.Acquire(folder.PrefsPath));
        // Only the opening is compared; the reason after the colon is left open.
        Assert.StartsWith($"The saved game at {folder.PrefsPath} cannot be used: ", error.Message);
    }
}
