namespace Dunhold.Platform.Services;

/// <summary>What a path names, links followed.</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Directory,
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,
    Other,
}

/// <summary>
/// Reads a file the game keeps (the saved game, the settings) only when it is a regular file no larger than
/// its limit. Anything else a path may name is told apart without reading it: a named pipe would hold the
/// start until something writes to it, a device such as <c>/dev/zero</c> never ends, and a huge file costs
/// its parsed size many times over. On Linux the kind is looked at before the file is opened (a device is
/// never opened), then again on the opened file, which is opened without waiting.
/// </summary>
internal static class RegularFile
{
    /// <summary>How a read ended: <see cref="Bytes"/> is the file's when <see cref="Kind"/> is regular and it was not too large.</summary>
    internal readonly record struct Contents(FileKind Kind, long Length, byte[] Bytes)
    {
        public bool TooLarge(int limit) => Kind == FileKind.Regular && Length > limit;
    }

    /// <summary>Reads <paramref name="path"/> when it is a regular file of at most <paramref name="limit"/> bytes.</summary>
    /// <exception cref="IOException">The path cannot be looked at or read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static Contents Read(string path, int limit) =>
        OperatingSystem.IsLinux() ? ReadOnLinux(path, limit) : ReadElsewhere(path, limit);

    /// <summary>What <paramref name="path"/> names, links followed, without opening it.</summary>
    /// <exception cref="IOException">The path cannot be looked at.</exception>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && PosixFile.Status(path) is { } status) return status.Kind;
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>The kind as a sentence names it: "a folder", "a named pipe (FIFO)", ...</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a named pipe (FIFO)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.Missing => "missing",
        _ => "not a regular file",
    };

    private static Contents ReadOnLinux(string path, int limit)
    {
        // Where the system cannot tell what a path names, it is read as elsewhere.
        if (PosixFile.Status(path) is not var (kind, length)) return ReadElsewhere(path, limit);
        if (kind != FileKind.Regular || length > limit) return new Contents(kind, length, []);

        using var file = PosixFile.OpenToRead(path);
        if (file is null) return new Contents(FileKind.Missing, 0, []);
        // The path may have been replaced in between: what counts is what was opened.
        if (PosixFile.Status(file, path) is var (opened, openedLength) && (opened != FileKind.Regular || openedLength > limit))
            return new Contents(opened, openedLength, []);
        return ReadAtMost(file, limit);
    }

    private static Contents ReadElsewhere(string path, int limit)
    {
        var kind = KindOf(path);
        if (kind != FileKind.Regular) return new Contents(kind, 0, []);
        try
        {
            using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return ReadAtMost(file, limit);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new Contents(FileKind.Missing, 0, []);
        }
    }

    /// <summary>Reads the whole file, stopping as soon as it proves longer than <paramref name="limit"/> (it may be growing).</summary>
    private static Contents ReadAtMost(Microsoft.Win32.SafeHandles.SafeFileHandle file, int limit)
    {
        var buffer = new byte[(int)Math.Min(limit + 1L, Math.Max(RandomAccess.GetLength(file), 0) + 1)];
        int read = 0;
        while (true)
        {
            if (read == buffer.Length)
            {
                if (buffer.Length > limit) return new Contents(FileKind.Regular, Math.Max(RandomAccess.GetLength(file), read), []);
                Array.Resize(ref buffer, (int)Math.Min(limit + 1L, buffer.Length * 2L));
            }

            int n = RandomAccess.Read(file, buffer.AsSpan(read), read);
            if (n == 0) break;
            read += n;
        }

        if (read < buffer.Length) Array.Resize(ref buffer, read);
        return new Contents(FileKind.Regular, read, buffer);
    }
}
