using System.Globalization;

namespace Dunhold.Platform.Services;

/// <summary>
/// Whole-file writes that a crash or a power loss cannot tear: the new contents go to a temporary
/// file in the same folder, are flushed to disk and renamed over the old file, then the folder is
/// flushed. Also the move aside of a file that cannot be read, so that no save replaces it.
/// </summary>
internal static class AtomicFile
{
    /// <summary>Between a file's name and the suffix of its temporary files.</summary>
    public const string TemporaryInfix = ".tmp-";

    private const string CorruptInfix = ".corrupt-";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="contents"/> (the folder is made if needed).
    /// Returns null, or why the folder could not be flushed after the rename (the file is in place).
    /// </summary>
    /// <exception cref="IOException">The write failed; the old file is unchanged and no temporary file is left.</exception>
    /// <exception cref="UnauthorizedAccessException">The same, for a folder or file that may not be written.</exception>
    public static string? Write(string path, byte[] contents) => Write(path, contents, FileCalls.Disk);

    /// <summary>The same, through <paramref name="calls"/>.</summary>
    internal static string? Write(string path, byte[] contents, FileCalls calls)
    {
        string folder = Path.GetDirectoryName(path)!;
        string temporary = string.Create(CultureInfo.InvariantCulture,
            $"{path}{TemporaryInfix}{Environment.ProcessId}-{Random.Shared.Next():x8}");
        bool temporaryExists = false;
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = calls.CreateNew(temporary, contents.Length))
            {
                temporaryExists = true;
                calls.Write(stream, contents);
                calls.FlushToDevice(stream);
            }

            calls.Replace(temporary, path);
            temporaryExists = false;
        }
        finally
        {
            if (temporaryExists) TryDelete(temporary);
        }

        // The new file is in place; flushing the folder makes the rename itself survive a power loss.
        return calls.FlushFolder(folder);
    }

    /// <summary>Moves <paramref name="path"/> aside as <c>NAME.corrupt-yyyyMMddTHHmmssZ</c> (with a number when taken); returns the new name.</summary>
    /// <exception cref="IOException">The file could not be moved.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static string KeepAside(string path, TimeProvider clock)
    {
        string stamp = clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = path + CorruptInfix + stamp;
        string aside = baseName;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = string.Create(CultureInfo.InvariantCulture, $"{baseName}-{n}");
        }

        File.Move(path, aside, overwrite: false);
        return aside;
    }

    /// <summary>
    /// Deletes the temporary files an interrupted <see cref="Write"/> of <paramref name="path"/> left behind,
    /// logging how many. Each is named after the process that wrote it: with <paramref name="ofRunningGames"/>
    /// false, one whose process still runs is kept, since that game may be saving now.
    /// </summary>
    public static void RemoveLeftovers(string path, ILog log, bool ofRunningGames)
    {
        string folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder)) return;

        int removed = 0;
        string prefix = Path.GetFileName(path) + TemporaryInfix;
        try
        {
            foreach (string leftover in Directory.EnumerateFiles(folder, prefix + "*"))
            {
                if ((ofRunningGames || !WriterRuns(Path.GetFileName(leftover)[prefix.Length..])) && TryDelete(leftover)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"Could not look for unfinished temporary files beside {path}: {OneLine(e.Message)}");
        }

        if (removed > 0) log.Write($"Removed {removed} unfinished temporary file(s) of an interrupted save beside {path}.");
    }

    /// <summary>Whether the process a temporary file's suffix (<c>PID-random</c>) names may still be writing it.</summary>
    private static bool WriterRuns(string suffix)
    {
        int dash = suffix.IndexOf('-');
        if (dash <= 0 || !int.TryParse(suffix.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int id)) return true;
        if (id == Environment.ProcessId) return false;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(id);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    public static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}

/// <summary>
/// The file calls of a whole-file write, one by one: the disk's own, or a test's that also notes the
/// order they come in (a crash test cannot see whether the new file reached the device before the
/// rename, since a killed process leaves the page cache behind).
/// </summary>
internal class FileCalls
{
    public static readonly FileCalls Disk = new();

    /// <summary>Creates <paramref name="path"/>, which must not exist, for writing <paramref name="length"/> bytes unbuffered.</summary>
    public virtual FileStream CreateNew(string path, int length) => new(path, new FileStreamOptions
    {
        Mode = FileMode.CreateNew,
        Access = FileAccess.Write,
        Share = FileShare.None,
        BufferSize = 0,
        PreallocationSize = length,
    });

    public virtual void Write(FileStream file, byte[] contents) => file.Write(contents);

    /// <summary>Waits until what was written to <paramref name="file"/> is on the device, not only in the page cache.</summary>
    public virtual void FlushToDevice(FileStream file) => file.Flush(flushToDisk: true);

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> in one step.</summary>
    public virtual void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    /// <summary>Flushes the folder's entries to the device; null, or why it failed.</summary>
    public virtual string? FlushFolder(string folder) => PosixFile.FlushDirectory(folder);

    /// <summary>Waits before a write is tried again.</summary>
    public virtual void Pause(TimeSpan time) => Thread.Sleep(time);
}
