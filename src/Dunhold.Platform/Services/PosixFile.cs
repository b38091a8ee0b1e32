using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Dunhold.Platform.Services;

/// <summary>
/// The few POSIX file calls the runtime does not expose: flushing a directory entry to disk, taking a
/// whole-file advisory lock, and on Linux telling what kind of thing a path names and opening it
/// without waiting (a named pipe's open waits for a writer otherwise).
/// </summary>
internal static partial class PosixFile
{
    private const int ORdOnly = 0;
    private const int ONoCtty = 0x100;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;
    private const int AtFdCwd = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int EPerm = 1;
    private const int ENoEnt = 2;
    private const int ENoSys = 38;
    private const int ENotDir = 20;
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

    /// <summary>
    /// What <paramref name="path"/> finally names, following links, and its size in bytes (Linux only);
    /// null where the system cannot tell (a C library without statx, or a sandbox that forbids it).
    /// </summary>
    /// <exception cref="IOException">The path cannot be looked at (no permission, a loop of links, ...).</exception>
    internal static (FileKind Kind, long Size)? Status(string path)
    {
        var status = StatusOf(AtFdCwd, path, 0, out int errno);
        if (status is not null || errno is ENoSys or EPerm or 0) return status;
        return errno is ENoEnt or ENotDir ? (FileKind.Missing, 0) : throw Failure(path, errno);
    }

    /// <summary>What the open <paramref name="file"/> is, and its size in bytes (Linux only); null where the system cannot tell.</summary>
    internal static (FileKind Kind, long Size)? Status(SafeFileHandle file, string path)
    {
        bool added = false;
        try
        {
            file.DangerousAddRef(ref added);
            var status = StatusOf((int)file.DangerousGetHandle(), "", AtEmptyPath, out int errno);
            return status is not null || errno is ENoSys or EPerm or 0 ? status : throw Failure(path, errno);
        }
        finally
        {
            if (added) file.DangerousRelease();
        }
    }

    /// <summary>One statx call: the kind and size, or null with its errno (0 when the call does not exist).</summary>
    private static (FileKind Kind, long Size)? StatusOf(int directory, string path, int flags, out int errno)
    {
        int result;
        Statx status;
        try
        {
            do
            {
                result = StatxCall(directory, path, flags, StatxType | StatxSize, out status);
            }
            while (result < 0 && Marshal.GetLastPInvokeError() == EIntr);
        }
        catch (EntryPointNotFoundException)
        {
            errno = 0;
            return null;
        }

        errno = result == 0 ? 0 : Marshal.GetLastPInvokeError();
        return result == 0 ? (KindOf(status.Mode), (long)status.Size) : null;
    }

    /// <summary>
    /// Opens <paramref name="path"/> to read without waiting for anything (a named pipe's writer) and
    /// without making a terminal the process's own; null when nothing is there (Linux only).
    /// </summary>
    /// <exception cref="IOException">The path cannot be opened.</exception>
    internal static SafeFileHandle? OpenToRead(string path)
    {
        int fd;
        do
        {
            fd = Open(path, ORdOnly | ONonBlock | ONoCtty | OCloExec);
        }
        while (fd < 0 && Marshal.GetLastPInvokeError() == EIntr);

        if (fd >= 0)
        {
            return new SafeFileHandle(fd, ownsHandle: true);
        }

        int errno = Marshal.GetLastPInvokeError();
        return errno is ENoEnt or ENotDir ? null : throw Failure(path, errno);
    }

    private static IOException Failure(string path, int errno) =>
        new($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);

    private static FileKind KindOf(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0x1000 => FileKind.Fifo,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };

    /// <summary>The start of the kernel's <c>struct statx</c>, which has the same layout on every architecture.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct Statx
    {
        public uint Mask;
        public uint BlockSize;
        public ulong Attributes;
        public uint Links;
        public uint Uid;
        public uint Gid;
        public ushort Mode;
        public ushort Spare;
        public ulong Inode;
        public ulong Size;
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

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatxCall(int directory, string path, int flags, uint mask, out Statx status);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);
}
