using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Dunhold.Platform.Services;

/// <summary>
/// The few POSIX file calls the runtime does not expose: flushing a directory entry to disk and
/// taking a whole-file advisory lock.
/// </summary>
internal static partial class PosixFile
{
    private const int ORdOnly = 0;
    private const int EIntr = 4;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    /// <summary>errno for "the lock is held elsewhere" on Linux (EAGAIN) and on macOS (EWOULDBLOCK).</summary>
    internal static int WouldBlockErrno => OperatingSystem.IsMacOS() ? 35 : 11;

    /// <summary>Whether <see cref="TryLockExclusive"/> is available on this system.</summary>
    internal static bool SupportsFileLocks => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>
    /// Flushes <paramref name="directory"/> itself to disk, so that a rename inside it survives a power
    /// loss. Returns null on success, or when the platform is not Linux (nothing is done there), else
    /// a description of the failure.
    /// </summary>
    internal static string? FlushDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        int fd = Open(directory, ORdOnly | ODirectory);
        if (fd < 0)
        {
            return $"open failed (errno {Marshal.GetLastPInvokeError()})";
        }

        try
        {
            int result;
            do
            {
                result = Fsync(fd);
            }
            while (result < 0 && Marshal.GetLastPInvokeError() == EIntr);

            return result < 0 ? $"fsync failed (errno {Marshal.GetLastPInvokeError()})" : null;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    /// <summary>
    /// Takes an exclusive, non-blocking flock on an open file. The kernel drops it when the file is
    /// closed or the process dies, however it dies. Returns 0 on success, else the errno.
    /// </summary>
    internal static int TryLockExclusive(SafeFileHandle file)
    {
        int result;
        do
        {
            result = Flock(file, LockExclusive | LockNonBlocking);
        }
        while (result < 0 && Marshal.GetLastPInvokeError() == EIntr);

        return result < 0 ? Marshal.GetLastPInvokeError() : 0;
    }

    /// <summary>O_DIRECTORY differs between Linux architectures; 0 (no check) where it is not known.</summary>
    private static int ODirectory => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 or Architecture.X86 or Architecture.RiscV64 or Architecture.LoongArch64
            or Architecture.S390x => 0x10000,
        Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le => 0x4000,
        _ => 0,
    };

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);
}
