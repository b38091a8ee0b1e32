namespace Dunhold.Platform.Services;

/// <summary>
/// Keeps a second game process away from the preferences store while this one runs. The lock is
/// the file <c>prefs.json.lock</c> beside the store, held open without sharing and with an exclusive
/// advisory lock on it. Both belong to the open file, so the kernel releases them when the process
/// exits, even when it is killed: a lock file left behind by a crash never blocks the next start.
/// Dispose releases the lock; the lock file itself stays, because deleting it would let a starting
/// instance lock a file that is no longer the one in the folder. A store reached through a symbolic
/// link is locked at its final target, so that every way to the same file takes the same lock.
/// </summary>
public sealed class StoreLock : IDisposable
{
    private const string LockSuffix = ".lock";
    private const int WindowsSharingViolation = 32;
    private const int WindowsLockViolation = 33;

    private readonly FileStream _file;

    private StoreLock(FileStream file, string storePath, string lockPath)
    {
        _file = file;
        StorePath = storePath;
        LockPath = lockPath;
    }

    /// <summary>The store's file as locked: the final target of any symbolic links on the way.</summary>
    public string StorePath { get; }

    /// <summary>The lock file.</summary>
    public string LockPath { get; }

    /// <summary>
    /// Locks the store at <paramref name="prefsPath"/> for this process, creating its folder when needed.
    /// Open the store itself at <see cref="StorePath"/>.
    /// </summary>
    /// <exception cref="PreferencesInUseException">Another live process holds the store.</exception>
    /// <exception cref="IOException">
    /// The store's path cannot be followed or leads to something that is no file (a folder, a named pipe,
    /// a device), or its lock file cannot be created or opened (a read-only folder, for one); the message
    /// names the store and the reason.
    /// </exception>
    public static StoreLock Acquire(string prefsPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefsPath);
        string storePath = Path.GetFullPath(prefsPath);
        FileKind kind;
        try
        {
            storePath = FilePreferences.FinalTarget(storePath);
            kind = RegularFile.KindOf(storePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unusable(storePath, e);
        }

        // Nothing is made beside a folder, a pipe or a device (a link to /dev/zero would lock in /dev).
        if (kind is not (FileKind.Missing or FileKind.Regular)) throw FilePreferences.NotAFile(storePath, kind);

        string lockPath = storePath + LockSuffix;
        FileStream file;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(lockPath)!);
            file = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new PreferencesInUseException(storePath, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unusable(storePath, e);
        }

        // The runtime already emulates FileShare.None with an advisory lock on Unix, but that can be
        // switched off by configuration; the store must stay single-instance regardless.
        if (PosixFile.SupportsFileLocks)
        {
            int errno = PosixFile.TryLockExclusive(file.SafeFileHandle);
            if (errno != 0)
            {
                file.Dispose();
                if (errno == PosixFile.WouldBlockErrno)
                {
                    throw new PreferencesInUseException(storePath);
                }

                throw new IOException($"The saved game at {storePath} cannot be used: could not lock {lockPath} (errno {errno}).");
            }
        }

        return new StoreLock(file, storePath, lockPath);
    }

    public void Dispose() => _file.Dispose();

    private static IOException Unusable(string storePath, Exception e) =>
        new($"The saved game at {storePath} cannot be used: {e.Message}", e);

    private static bool IsHeldElsewhere(IOException e)
    {
        // On Unix the runtime reports the failed advisory lock with its errno as the HResult.
        if (!OperatingSystem.IsWindows())
        {
            return e.HResult == PosixFile.WouldBlockErrno;
        }

        int code = e.HResult & 0xFFFF;
        return code is WindowsSharingViolation or WindowsLockViolation;
    }
}
