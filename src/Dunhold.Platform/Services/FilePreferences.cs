using System.Text.Json;

namespace Dunhold.Platform.Services;

/// <summary>
/// The desktop preferences store: the whole store is one JSON file (see <see cref="PreferencesJson"/>),
/// read when the store is created and rewritten by <see cref="Save"/>.
/// <para>
/// A key holds one type. Setting an int over a float key replaces the float (and the reverse);
/// reading a key as the other type yields that type's missing value, 0 or 0.0, as if it were absent,
/// while <see cref="HasKey"/> still reports it.
/// </para>
/// <para>
/// Saving is atomic and durable: the document goes to a temporary file in the same folder, is flushed
/// to disk and renamed over the old file, then the folder is flushed, so that a crash or power loss at
/// any moment leaves either the old or the new store whole. Temporary files left by an interrupted
/// save are never read and are deleted when the store is next opened. A file that cannot be read or
/// parsed, or is larger than <see cref="MaxFileBytes"/>, is moved aside as
/// <c>prefs.json.corrupt-yyyyMMddTHHmmssZ</c> and the store starts empty; a file from a newer version
/// of the game is refused with <see cref="PreferencesFormatException"/>, and anything but a file at the
/// path (a folder, a named pipe, a device) with an <see cref="IOException"/>: it can be neither read
/// nor replaced.
/// </para>
/// <para>
/// The store assumes it is the only writer; hold a <see cref="StoreLock"/> for the same path while it
/// is in use. All calls come from the engine's main thread.
/// </para>
/// </summary>
public sealed class FilePreferences : IPreferences
{
    /// <summary>The largest file read as a saved game: a whole game's keys take a few kilobytes.</summary>
    internal const int MaxFileBytes = 4 * 1024 * 1024;

    private readonly PreferenceTable _table = new();
    private readonly ILog _log;
    private readonly FileCalls _files;

    /// <summary>Set when an unreadable file could not be moved aside: saving would overwrite it.</summary>
    private string? _saveBlockedReason;

    /// <summary>Opens the store at <paramref name="path"/>; a missing file is an empty store.</summary>
    /// <param name="path">The preferences file, usually <see cref="DefaultPath()"/>.</param>
    /// <param name="log">Receives one line for every file kept aside, cleaned up or not saved.</param>
    /// <param name="clock">Dates the name of a file kept aside; the system clock when null.</param>
    /// <exception cref="PreferencesFormatException">The file was written by a newer version.</exception>
    /// <exception cref="IOException">
    /// The path is a symbolic link that goes round in a loop, or leads to something that is no file.
    /// </exception>
    public FilePreferences(string path, ILog log, TimeProvider? clock = null)
        : this(path, log, clock, FileCalls.Disk)
    {
    }

    /// <summary>The same, with the saves' file calls made through <paramref name="files"/>.</summary>
    internal FilePreferences(string path, ILog log, TimeProvider? clock, FileCalls files)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = FinalTarget(Path.GetFullPath(path));
        _log = log;
        _files = files;
        Load(clock ?? TimeProvider.System);
        RemoveLeftoverTemporaryFiles();
    }

    /// <summary>The preferences file: the final target when the given path is a symbolic link.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Where a link at <paramref name="path"/> finally leads (it need not exist yet), or the path itself
    /// when it is no link. Saving renames over the file, so it must be the real one, not a link to it.
    /// </summary>
    /// <exception cref="IOException">The links go round in a loop.</exception>
    internal static string FinalTarget(string path)
    {
        var file = new FileInfo(path);
        return file.LinkTarget is null ? path : file.ResolveLinkTarget(returnFinalTarget: true)!.FullName;
    }

    public IReadOnlyCollection<string> Keys => _table.Keys;

    /// <summary>The store's place on this machine (<see cref="GameFolders"/>).</summary>
    public static string DefaultPath() => GameFolders.Current.Prefs;

    public int GetInt(string key) => _table.GetInt(key);

    public float GetFloat(string key) => _table.GetFloat(key);

    public void SetInt(string key, int value)
    {
        _table.SetInt(key, value);
        HasUnsavedChanges = true;
    }

    public void SetFloat(string key, float value)
    {
        _table.SetFloat(key, value);
        HasUnsavedChanges = true;
    }

    public bool HasKey(string key) => _table.HasKey(key);

    public void DeleteAll()
    {
        _table.Clear();
        HasUnsavedChanges = true;
    }

    /// <summary>Something was set or deleted since the last save that reached the file.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>What the player is told, once, when a save did not reach the file.</summary>
    public const string NotSavedNotice = "Your progress could not be saved; the game will try again";

    /// <summary>
    /// The pauses before each further try of a save that another program's hold on the file refused (an
    /// antivirus, an indexer or a cloud sync opens a file for moments): about a second in all.
    /// </summary>
    internal static readonly TimeSpan[] RetryPauses =
        [TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(300), TimeSpan.FromMilliseconds(350)];

    /// <summary>Where the player is told that progress could not be saved; none in tools and tests.</summary>
    public NoticeBoard? Notices { get; set; }

    /// <summary>Whether the player was told of the failures since the last save that reached the file.</summary>
    private bool _playerTold;

    /// <summary>
    /// Writes the store to its file. Never throws. A save refused because another program holds the file
    /// is tried again over about a second (<see cref="RetryPauses"/>); one that still fails (or fails
    /// otherwise: disk full, folder not writable) is logged, the temporary file removed and the old file
    /// left as it was, and the changes stay pending (<see cref="HasUnsavedChanges"/>): the next save, or the
    /// one at quit, writes them. The player is told once (<see cref="NotSavedNotice"/>) until a save
    /// succeeds again.
    /// </summary>
    public void Save()
    {
        if (_saveBlockedReason is not null)
        {
            _log.Write(LogLevel.Error, $"Preferences not saved: {_saveBlockedReason}");
            return;
        }

        byte[] document = PreferencesJson.Write(_table);
        string? flushFailure;
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                flushFailure = AtomicFile.Write(FilePath, document, _files);
                if (attempt > 1) _log.Write($"Saved preferences to {FilePath} at try {attempt}: another program had held the file.");
                break;
            }
            catch (Exception e) when (HeldByAnotherProgram(e) && attempt <= RetryPauses.Length)
            {
                _files.Pause(RetryPauses[attempt - 1]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var tries = attempt > 1 ? $" ({attempt} tries)" : "";
                _log.Write(LogLevel.Error, $"Could not save preferences to {FilePath}{tries}: {OneLine(e.Message)} "
                    + "The previous file is unchanged; the changes are kept for the next save.");
                if (!_playerTold) Notices?.Post(NotSavedNotice);
                _playerTold = true;
                return;
            }
        }

        HasUnsavedChanges = false;
        _playerTold = false;

        if (flushFailure is not null)
        {
            _log.Write(LogLevel.Warning, $"Saved preferences to {FilePath}, but could not flush its folder to disk: {flushFailure}.");
        }
    }

    /// <summary>
    /// Whether a failed write looks like a file held open by another program for a moment: access denied
    /// (Windows' answer to replacing a file open without delete sharing), a sharing or a lock violation.
    /// A full disk or a missing folder is not tried again.
    /// </summary>
    internal static bool HeldByAnotherProgram(Exception e) => e switch
    {
        UnauthorizedAccessException => true,
        IOException io => (io.HResult & 0xFFFF) is SharingViolation or LockViolation && (io.HResult >>> 16) == 0x8007,
        _ => false,
    };

    private const int SharingViolation = 32;
    private const int LockViolation = 33;

    private void Load(TimeProvider clock)
    {
        RegularFile.Contents file;
        try
        {
            file = RegularFile.Read(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside(e.Message, clock);
            return;
        }

        switch (file.Kind)
        {
            case FileKind.Missing:
                return;
            case not FileKind.Regular:
                throw NotAFile(FilePath, file.Kind);
        }

        if (file.TooLarge(MaxFileBytes))
        {
            KeepAside($"it is {file.Length} bytes long, larger than the limit of {MaxFileBytes} bytes", clock);
            return;
        }

        try
        {
            PreferencesJson.Read(file.Bytes, FilePath, _table);
        }
        catch (JsonException e)
        {
            _table.Clear();
            KeepAside(e.Message, clock);
        }
    }

    /// <summary>Moves an unusable file out of the way, under a new name, so that no save replaces it.</summary>
    private void KeepAside(string reason, TimeProvider clock)
    {
        try
        {
            string aside = AtomicFile.KeepAside(FilePath, clock);
            _log.Write(LogLevel.Warning, $"Preferences file {FilePath} could not be read ({OneLine(reason)}); "
                + $"kept it as {aside} and started with an empty store.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveBlockedReason = $"{FilePath} could not be read and could not be moved aside "
                + $"({OneLine(e.Message)}); it is left as it is.";
            _log.Write(LogLevel.Warning, $"Preferences file {FilePath} could not be read ({OneLine(reason)}) nor moved aside "
                + $"({OneLine(e.Message)}); started with an empty store that will not be saved.");
        }
    }

    /// <summary>The refusal of a path that leads to something other than a file (a folder, a pipe, a device).</summary>
    internal static IOException NotAFile(string path, FileKind kind) =>
        new($"The saved game at {path} cannot be used: it is {RegularFile.Describe(kind)}, not a file.");

    // The store's lock is held: no other game is saving beside it, so every temporary file is a leftover.
    private void RemoveLeftoverTemporaryFiles() => AtomicFile.RemoveLeftovers(FilePath, _log, ofRunningGames: true);

    private static string OneLine(string text) => AtomicFile.OneLine(text);
}
