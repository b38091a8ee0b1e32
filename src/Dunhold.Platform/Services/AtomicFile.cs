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
    public static string? Write(string path, byte[] contents)
    {
        string folder = Path.GetDirectoryName(path)!;
        string temporary = string.Create(CultureInfo.InvariantCulture,
            $"{path}{TemporaryInfix}{Environment.ProcessId}-{Random.Shared.Next():x8}");
        bool temporaryExists = false;
        try
        {
            Directory.CreateDirectory(folder);
            var options = new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.None,
                BufferSize = 0,
                PreallocationSize = contents.Length,
            };
            using (var stream = new FileStream(temporary, options))
            {
                temporaryExists = true;
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            temporaryExists = false;
        }
        finally
        {
            if (temporaryExists) TryDelete(temporary);
        }

        // The new file is in place; flushing the folder makes the rename itself survive a power loss.
        return PosixFile.FlushDirectory(folder);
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
