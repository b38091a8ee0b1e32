/*
 * Exercises the preference stores: typed values by key, and for the file-backed one what happens
 * on disk when loading and saving. Most tests prepare a temporary folder, construct a
 * `FilePreferences` (which loads at once), change values and call `Save`, then open a second store
 * on the same path to see what really reached the disk. Folder listings show that no stray files
 * remain, and a `ListLog` shows what was reported. The helpers at the end supply a read-only
 * folder, a record of file calls, a fixed time and a temporary culture.
 */
using System.Globalization;
using System.Runtime.Versioning;
using Dunhold.Platform.Services;
using Xunit;

namespace Dunhold.Tests.Platform.Services;

public class FilePreferencesTests
{
    /// <summary>
    /// The time given to `FixedClock`; the expected names of files kept aside spell it out as year,
    /// month, day, T, hour, minute, second and Z.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2024, 3, 1, 4, 15, 9, TimeSpan.Zero);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BothStoresFollowTheSameTypingRules(bool fileBacked)
    {
        using var folder = new TempFolder();
        IPreferences prefs = fileBacked ? new FilePreferences(folder.PrefsPath, new ListLog()) : new MemoryPreferences();

        // A missing key reads as zero in either type, and `HasKey` below shows that reading did
        // not create it.
        Assert.Equal(0, prefs.GetInt("Lifes"));
        Assert.Equal(0f, prefs.GetFloat("green_key_x"));
        Assert.False(prefs.HasKey("Lifes"));

        prefs.SetFloat("shared", 2.5f);
        // A key holds one value of one type: setting an int drops the float under the same name,
        // so reading it as a float gives 0, not 7.
        prefs.SetInt("shared", 7);
        Assert.Equal(7, prefs.GetInt("shared"));
        Assert.Equal(0f, prefs.GetFloat("shared"));

        prefs.SetFloat("shared", 2.5f);
        Assert.Equal(0, prefs.GetInt("shared"));
        Assert.Equal(2.5f, prefs.GetFloat("shared"));

        // Keys differ by case, so `lifes` does not answer for `Lifes`. In the list it comes before
        // `shared` although it was set later.
        prefs.SetInt("lifes", 3);
        Assert.False(prefs.HasKey("Lifes"));
        Assert.Equal(new[] { "lifes", "shared" }, prefs.Keys);

        prefs.DeleteAll();
        Assert.Empty(prefs.Keys);
        Assert.False(prefs.HasKey("shared"));

        // For the memory store a save only raises a counter and writes nothing to the folder.
        prefs.Save();
        if (prefs is MemoryPreferences memory)
        {
            Assert.Equal(1, memory.SaveCount);
            Assert.Empty(folder.FileNames());
        }
    }

    /// <summary>
    /// German writes a decimal comma, so a store that formatted or parsed by the current culture
    /// would break there.
    /// </summary>
    public static TheoryData<string> Cultures => ["en-US", "de-DE"];

    [Theory]
    [MemberData(nameof(Cultures))]
    public void ValuesComeBackBitForBit(string cultureName)
    {
        uint[] specialBits =
        [
            0x00000000, 0x80000000, // 0 and -0
            0x00000001, 0x80000001, // float.Epsilon and its negative
            0x007FFFFF, 0x00800000, // largest subnormal, smallest normal
            0x7F7FFFFF, 0xFF7FFFFF, // float.MaxValue, float.MinValue
            0x3EAAAAAB, 0x3FC00000, // 1/3, 1.5
            0x7F800000, 0xFF800000, // infinities
            0xFFC00000, 0x7FC00000, 0x7FC00001, 0x7F800001, 0xFFFFFFFF, // NaNs: the runtime's, others
        ];
        var random = new Random(1234);
        // The seed is fixed so that a failure can be repeated. The upper bound is exclusive, so
        // the random patterns can take any 32-bit value, NaNs among them.
        uint[] bits = [.. specialBits, .. Enumerable.Range(0, 2000).Select(_ => (uint)random.NextInt64(0, 1L << 32))];
        int[] ints = [0, 1, -1, 5, int.MaxValue, int.MinValue];

        using var folder = new TempFolder();
        using (new CultureScope(cultureName))
        {
            var prefs = new FilePreferences(folder.PrefsPath, new ListLog());
            for (int i = 0; i < bits.Length; i++)
            {
                prefs.SetFloat($"f{i}", BitConverter.UInt32BitsToSingle(bits[i]));
            }

            for (int i = 0; i < ints.Length; i++)
            {
                prefs.SetInt($"i{i}", ints[i]);
            }

            // Quotes, backslashes and letters beyond ASCII in a key must survive JSON escaping
            // both ways.
            prefs.SetInt("quote \" slash \\ ünïcödé", 9);
            prefs.Save();

            // Opened while the culture is still in force, so parsing is tested under it as well as
            // formatting.
            var reopened = new FilePreferences(folder.PrefsPath, new ListLog());
            for (int i = 0; i < bits.Length; i++)
            {
                // Bits are compared, not floats, because float equality would take -0 for 0 and
                // one NaN for another.
                Assert.Equal(bits[i], BitConverter.SingleToUInt32Bits(reopened.GetFloat($"f{i}")));
            }

            for (int i = 0; i < ints.Length; i++)
            {
                Assert.Equal(ints[i], reopened.GetInt($"i{i}"));
            }

            Assert.Equal(9, reopened.GetInt("quote \" slash \\ ünïcödé"));
            Assert.Equal(prefs.Keys, reopened.Keys);
        }

        string text = File.ReadAllText(folder.PrefsPath);
        // `f9` is the tenth special pattern, 0x3FC00000, which is 1.5. It must be written with a
        // point under both cultures.
        Assert.Contains("\"f9\": 1.5", text);
        Assert.Contains("\"format\": 1", text);
        Assert.Equal(["prefs.json"], folder.FileNames());
    }

    [Fact]
    public void DeleteAllThenSaveLeavesAnEmptyStoreOnDisk()
    {
        using var folder = new TempFolder();
        var prefs = new FilePreferences(folder.PrefsPath, new ListLog());
        prefs.SetInt("StartedGame", 1);
        prefs.SetFloat("green_key_x", 4f);
        prefs.Save();

        prefs.DeleteAll();
        // `DeleteAll` empties the store in memory; this second save is what carries it to the
        // disk.
        prefs.Save();

        Assert.Empty(new FilePreferences(folder.PrefsPath, new ListLog()).Keys);
    }

    /// <summary>
    /// A save asks the file system for this, in this order: the whole document into a temporary file,
    /// on the device before the rename puts it in place, and the folder flushed after the rename. A
    /// killed process leaves its page cache to the kernel, so only the calls show that a power loss
    /// cannot take a save that was made.
    /// </summary>
    [Fact]
    public void A_save_reaches_the_device_before_its_rename_and_the_folder_after_it()
    {
        using var folder = new TempFolder();
        var files = new TracedFileCalls();
        var prefs = new FilePreferences(folder.PrefsPath, new ListLog(), clock: null, files);
        prefs.SetInt("Lifes", 4);
        prefs.Save();

        // Taken from the finished file, so the trace must show the whole document in one write,
        // and the temporary file at its full length when it is flushed.
        var size = new FileInfo(folder.PrefsPath).Length;
        Assert.Equal(
        [
            "create temporary", $"write {size} bytes to temporary", $"flush temporary to the device, {size} bytes long",
            "rename temporary over prefs.json", $"flush the folder {folder.Path}",
        ], files.Trace);
        Assert.Equal(4, new FilePreferences(folder.PrefsPath, new ListLog()).GetInt("Lifes"));
    }

    /// <summary>
    /// The second row's `ints` would count as corrupt in format 1. The format number must be judged
    /// first, or a newer file would be moved aside instead of refused.
    /// </summary>
    [Theory]
    [InlineData("""{"format":2,"ints":{"Lifes":5}}""")]
    [InlineData("""{"format":99,"ints":["a new shape"],"values":{}}""")]
    public void NewerFormatIsRefusedAndLeftUntouched(string document)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.PrefsPath, document);
        // A leftover temporary file would normally be cleaned up on loading; a refused load must
        // leave even that alone.
        File.WriteAllText(folder.Combine("prefs.json.tmp-1-00"), "left by the newer version");
        var log = new ListLog();

        var error = Assert.Throws<PreferencesFormatException>(() => new FilePreferences(folder.PrefsPath, log));

        Assert.Contains(folder.PrefsPath, error.Message);
        Assert.Contains("newer version of Dunhold", error.Message);
        Assert.Equal(document, File.ReadAllText(folder.PrefsPath));
        Assert.Equal(["prefs.json", "prefs.json.tmp-1-00"], folder.FileNames());
        // The exception is the only report, so nothing is logged as well.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Some rows need care to see. 3000000000 is above int's 2147483647, and 1e39 is above float's
    /// largest value, about 3.4e38. The byte 0xFF never occurs in UTF-8, and 0xC3 opens a two-byte
    /// character but is followed by a quote. The surrogate rows are plain ASCII on disk, as the
    /// escapes stand in raw strings, so they can only be caught once the escapes are decoded.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptDocuments => new()
    {
        { "empty file", [] },
        { "not JSON", "Lifes=5"u8.ToArray() },
        { "cut short", """{"format":1,"ints":{"Lifes":5"""u8.ToArray() },
        { "invalid UTF-8", [0x7B, 0xFF, 0xFE, 0x7D] },
        { "array root", "[1,2]"u8.ToArray() },
        { "no format", """{"ints":{"Lifes":5}}"""u8.ToArray() },
        { "format as text", """{"format":"1"}"""u8.ToArray() },
        { "format zero", """{"format":0}"""u8.ToArray() },
        { "ints not an object", """{"format":1,"ints":[5]}"""u8.ToArray() },
        { "fraction as int", """{"format":1,"ints":{"Lifes":4.5}}"""u8.ToArray() },
        { "int overflow", """{"format":1,"ints":{"Lifes":3000000000}}"""u8.ToArray() },
        { "float as text", """{"format":1,"floats":{"green_key_x":"far"}}"""u8.ToArray() },
        { "float overflow", """{"format":1,"floats":{"green_key_x":1e39}}"""u8.ToArray() },
        { "key of both types", """{"format":1,"ints":{"a":1},"floats":{"a":2}}"""u8.ToArray() },
        { "invalid UTF-8 in a key", [.. """{"format":1,"ints":{"L"""u8, 0xFF, .. """fes":5}}"""u8] },
        { "invalid UTF-8 in a text", [.. """{"format":1,"floats":{"a":"NaN"""u8, 0xC3, .. "\"}}"u8] },
        { "lone surrogate in a key", """{"format":1,"ints":{"\udc00":5}}"""u8.ToArray() },
        { "lone surrogate in a text", """{"format":1,"floats":{"a":"\ud800"}}"""u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(CorruptDocuments))]
    public void UnreadableFileIsKeptAsideAndTheStoreStartsEmpty(string caseName, byte[] document)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.PrefsPath, document);
        var log = new ListLog();

        // Loading does not throw for a corrupt file, and the fixed time makes the name of the kept
        // copy predictable.
        var prefs = new FilePreferences(folder.PrefsPath, log, new FixedClock(Now));

        string kept = folder.Combine("prefs.json.corrupt-20240301T041509Z");
        Assert.True(File.Exists(kept), caseName);
        Assert.Equal(document, File.ReadAllBytes(kept));
        Assert.Empty(prefs.Keys);
        Assert.Contains(kept, Assert.Single(log.Lines));

        // The empty store must stay usable: a save writes a new file beside the kept copy, and
        // that file loads again.
        prefs.SetInt("StartedGame", 1);
        prefs.Save();
        Assert.Equal(["prefs.json", "prefs.json.corrupt-20240301T041509Z"], folder.FileNames());
        Assert.Equal(1, new FilePreferences(folder.PrefsPath, new ListLog()).GetInt("StartedGame"));
    }

    [Fact]
    public void AByteOrderMarkIsRead()
    {
        using var folder = new TempFolder();
        // The first three bytes are the UTF-8 byte order mark, which is not part of JSON and has
        // to be skipped. The empty log and the unchanged folder show that the file was not taken
        // for corrupt.
        File.WriteAllBytes(folder.PrefsPath, [0xEF, 0xBB, 0xBF, .. """{"format":1,"ints":{"Lifes":3},"floats":{"green_key_x":1.5}}"""u8]);
        var log = new ListLog();

        var prefs = new FilePreferences(folder.PrefsPath, log);

        Assert.Equal((3, 1.5f), (prefs.GetInt("Lifes"), prefs.GetFloat("green_key_x")));
        Assert.Empty(log.Lines);
        Assert.Equal(["prefs.json"], folder.FileNames());
    }

    [Fact]
    public void AnEarlierKeptFileIsNeverReplaced()
    {
        using var folder = new TempFolder();
        // Occupies the very name that the fixed time will produce, as if two corrupt files had
        // been found within the same second. The later one must get a `-2` at its end.
        File.WriteAllText(folder.Combine("prefs.json.corrupt-20240301T041509Z"), "first");
        File.WriteAllText(folder.PrefsPath, "second");
        var log = new ListLog();

        _ = new FilePreferences(folder.PrefsPath, log, new FixedClock(Now));

        Assert.Equal("first", File.ReadAllText(folder.Combine("prefs.json.corrupt-20240301T041509Z")));
        Assert.Equal("second", File.ReadAllText(folder.Combine("prefs.json.corrupt-20240301T041509Z-2")));
        Assert.Contains("prefs.json.corrupt-20240301T041509Z-2", Assert.Single(log.Lines));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void AFileThatCannotBeMovedAsideIsNeverOverwritten()
    {
        using var folder = new TempFolder();
        // Disposed before `folder`, since `using` declarations end in reverse order, so the folder
        // is writable or unmounted again before its parent is cleaned up.
        using var saves = new ReadOnlyFolder(folder.Combine("saves"));
        string path = Path.Combine(saves.Path, "prefs.json");
        File.WriteAllText(path, "Lifes=5");
        // Renaming needs write access to the folder, so the corrupt file can be read but not moved
        // aside.
        saves.MakeReadOnly();
        var log = new ListLog();

        var prefs = new FilePreferences(path, log, new FixedClock(Now));
        prefs.SetInt("StartedGame", 1);
        prefs.Save();

        Assert.Equal("Lifes=5", File.ReadAllText(path));
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(saves.Path).Select(Path.GetFileName));
        Assert.Equal(2, log.Lines.Count);
        // The first line comes from loading, the second from saving. Its wording differs from the
        // `Could not save preferences` that the tests of failed writes expect.
        Assert.StartsWith("Preferences not saved", log.Lines[1]);
    }

    [SkippableTheory]
    [InlineData("folder", "a folder")]
    [InlineData("fifo", "a named pipe (FIFO)")]
    [InlineData("device", "a character device")]
    public async Task AnythingButAFileAtTheSavedGamesPathIsRefusedAtOnce(string kind, string described)
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix files");
        using var folder = new TempFolder();
        // For the device the path is a link, and the message must name where it leads,
        // `/dev/zero`, not the link itself.
        string target = MakeNotAFile(kind, folder.PrefsPath);
        var log = new ListLog();

        // Opening a named pipe to read waits until someone opens it to write, so a load that did
        // not look first could hang the test run; hence the time limit.
        var error = await Assert.ThrowsAsync<IOException>(() => WithinHalfAMinute(folder.PrefsPath, () => new FilePreferences(folder.PrefsPath, log)));

        Assert.Equal($"The saved game at {target} cannot be used: it is {described}, not a file.", error.Message);
        Assert.Empty(log.Lines);
        Assert.Equal(["prefs.json"], folder.FileNames());
    }

    /// <summary>Puts something other than a file at <paramref name="path"/>; returns where the path finally leads.</summary>
    internal static string MakeNotAFile(string kind, string path)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                return path;
            case "fifo":
                TempFolder.MakeFifo(path);
                return path;
            // Handles the `device` case. `/dev/zero` yields bytes without end, so a load that
            // simply read to the end would not finish.
            default:
                File.CreateSymbolicLink(path, "/dev/zero");
                return "/dev/zero";
        }
    }

    /// <summary>
    /// What <paramref name="load"/> of <paramref name="path"/> gives, within half a minute; a load still
    /// waiting then is stuck opening a named pipe, and is let go by a writer.
    /// </summary>
    internal static async Task<T> WithinHalfAMinute<T>(string path, Func<T> load)
    {
        // Runs on another thread, because a blocked open could not be waited on with a time limit
        // from the thread it blocks.
        var loading = Task.Run(load);
        try
        {
            // Running out of time throws a `TimeoutException` here but does not stop the load,
            // which the `finally` block then deals with.
            return await loading.WaitAsync(TimeSpan.FromSeconds(30));
        }
        finally
        {
            // Only for a load still waiting: with a reader present the pipe opens for writing at
            // once, and closing it again gives the reader an end of file. With no reader, this
            // open would itself wait.
            if (!loading.IsCompleted)
            {
                using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
            }
        }
    }

    [Fact]
    public void AFileLargerThanASavedGameCanBeIsKeptAsideUnread()
    {
        using var folder = new TempFolder();
        // Well-formed JSON with a valid entry, so the size alone can be why the store stays empty.
        // The 5,000,000 filler bytes take it past the limit of 4 × 1024 × 1024 = 4194304.
        byte[] document = [.. "{\"format\":1,\"ints\":{\"Lifes\":5},\"notes\":\""u8, .. Enumerable.Repeat((byte)'x', 5_000_000), .. "\"}"u8];
        File.WriteAllBytes(folder.PrefsPath, document);
        var log = new ListLog();

        var prefs = new FilePreferences(folder.PrefsPath, log, new FixedClock(Now));

        Assert.Empty(prefs.Keys);
        Assert.Equal(document, File.ReadAllBytes(folder.Combine("prefs.json.corrupt-20240301T041509Z")));
        string line = Assert.Single(log.Lines);
        Assert.Contains($"is {document.Length} bytes long, larger than the limit of 4194304 bytes", line);
        Assert.Contains("kept it as", line);
    }

    [Fact]
    public void LeftoverTemporaryFilesAreIgnoredAndDeleted()
    {
        using var folder = new TempFolder();
        var prefs = new FilePreferences(folder.PrefsPath, new ListLog());
        prefs.SetInt("Lifes", 4);
        prefs.Save();
        // One leftover is cut short and the other is complete with a different value. Neither may
        // win over the 4 in the real file.
        File.WriteAllText(folder.Combine("prefs.json.tmp-4242-0badf00d"), """{"format":1,"ints":{"Lifes":1""");
        File.WriteAllText(folder.Combine("prefs.json.tmp-77-00000001"), """{"format":1,"ints":{"Lifes":2}}""");
        // This and the lock file below are not temporary files of `prefs.json`, so the clean-up
        // must leave them and count only two.
        File.WriteAllText(folder.Combine("settings.json.tmp-1-1"), "another file's business");
        File.WriteAllText(folder.Combine("prefs.json.lock"), "");
        var log = new ListLog();

        var reopened = new FilePreferences(folder.PrefsPath, log);

        Assert.Equal(4, reopened.GetInt("Lifes"));
        Assert.Equal(["prefs.json", "prefs.json.lock", "settings.json.tmp-1-1"], folder.FileNames());
        Assert.Contains("Removed 2", Assert.Single(log.Lines));
    }

    [Fact]
    public void SaveIntoAFolderThatIsAFileIsLoggedNotThrown()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Combine("data"), "a plain file where the folder should be");
        var log = new ListLog();
        // The path runs through `data`, which is a file, so the folder for the preferences cannot
        // be created. The single log line below also shows that loading from there said nothing.
        var prefs = new FilePreferences(folder.Combine("data", "dunhold", "prefs.json"), log);
        prefs.SetInt("StartedGame", 1);

        prefs.Save();

        Assert.StartsWith("Could not save preferences", Assert.Single(log.Lines));
        Assert.Equal(["data"], folder.FileNames());
    }

    [Fact]
    public void FailedRenameRemovesTheTemporaryFile()
    {
        using var folder = new TempFolder();
        var log = new ListLog();
        var prefs = new FilePreferences(folder.PrefsPath, log);
        prefs.SetInt("StartedGame", 1);
        // Made only after the store is constructed, since a folder already at this path would be
        // refused on loading.
        Directory.CreateDirectory(folder.PrefsPath); // the rename over it must fail

        prefs.Save();

        Assert.StartsWith("Could not save preferences", Assert.Single(log.Lines));
        // The one entry left is the folder standing in the way, so the temporary file was removed
        // after the failed rename.
        Assert.Equal(["prefs.json"], folder.FileNames());
        Assert.True(Directory.Exists(folder.PrefsPath));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SavingThroughALinkWritesItsTargetAndKeepsTheLink(bool targetExists)
    {
        using var folder = new TempFolder();
        string target = folder.Combine("real", "prefs.json");
        Directory.CreateDirectory(folder.Combine("real"));
        if (targetExists)
        {
            File.WriteAllText(target, """{"format":1,"ints":{"Lifes":5}}""");
        }

        // The link is relative, so it has to be resolved against the folder it lies in, not the
        // current directory.
        File.CreateSymbolicLink(folder.PrefsPath, Path.Combine("real", "prefs.json"));

        var prefs = new FilePreferences(folder.PrefsPath, new ListLog());
        // A link whose target does not exist yet loads as an empty store, not as an error.
        Assert.Equal(targetExists ? 5 : 0, prefs.GetInt("Lifes"));
        prefs.SetInt("Lifes", 4);
        prefs.Save();
        prefs.SetInt("Lifes", 3);
        // Saving twice shows that the first save did not put a plain file where the link was.
        prefs.Save();

        Assert.Equal(target, prefs.FilePath);
        // `LinkTarget` is null for an ordinary file, so this holds only while the path is still a
        // link.
        Assert.NotNull(new FileInfo(folder.PrefsPath).LinkTarget);
        Assert.Equal(3, new FilePreferences(target, new ListLog()).GetInt("Lifes"));
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(folder.Combine("real")).Select(Path.GetFileName));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void SaveIntoAReadOnlyFolderKeepsTheOldFile()
    {
        using var folder = new TempFolder();
        using var saves = new ReadOnlyFolder(folder.Combine("saves"));
        string path = Path.Combine(saves.Path, "prefs.json");
        var prefs = new FilePreferences(path, new ListLog());
        prefs.SetInt("Lifes", 5);
        prefs.Save();
        byte[] before = File.ReadAllBytes(path);
        var log = new ListLog();
        // Loaded while the folder can still be written, so the one line in its log can only come
        // from the failed save.
        var again = new FilePreferences(path, log);
        again.SetInt("Lifes", 4);
        saves.MakeReadOnly();

        again.Save();

        Assert.StartsWith("Could not save preferences", Assert.Single(log.Lines));
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(saves.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// A folder that can be made read-only for this process: by a read-only mount for root, whom
    /// permission bits do not stop, else by its permission bits (given back on dispose). Skips the test
    /// where neither can be had.
    /// </summary>
    [UnsupportedOSPlatform("windows")]
    private sealed class ReadOnlyFolder : IDisposable
    {
        /// <summary>
        /// Null when permission bits do the work; otherwise the mounted disk, owned by this object
        /// and disposed with it.
        /// </summary>
        private readonly TmpfsMount? _disk;

        public ReadOnlyFolder(string path)
        {
            Skip.If(OperatingSystem.IsWindows(), "Unix permissions");
            string whyNot = "";
            _disk = Environment.IsPrivilegedProcess ? TmpfsMount.TryMount(path, 64, out whyNot) : null;
            // A privileged process without a mount must skip, because the permission bits would
            // not hold it back and the save under test would succeed.
            Skip.If(Environment.IsPrivilegedProcess && _disk is null, whyNot);
            Directory.CreateDirectory(path);
            Path = path;
        }

        public string Path { get; }

        public void MakeReadOnly()
        {
            // On the permission path, execute is kept so that files inside can still be reached;
            // without write, no entry can be created, renamed or deleted.
            if (_disk is not null) _disk.RemountReadOnly();
            else File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        public void Dispose()
        {
            // Gives back the write permission, without which the parent folder's clean-up could
            // not delete the entries in here.
            if (_disk is null) File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            _disk?.Dispose();
        }
    }

    /// <summary>The disk's file calls, each noted as it is made (a temporary file by that word).</summary>
    private sealed class TracedFileCalls : FileCalls
    {
        /// <summary>
        /// Filled in call order, which the save test compares as a whole, so an extra, missing or
        /// swapped call fails it.
        /// </summary>
        public List<string> Trace { get; } = [];

        /// <summary>
        /// Temporary names are not known in advance, so they are replaced by a fixed word that the
        /// expected trace can contain.
        /// </summary>
        private static string Name(string path) =>
            Path.GetFileName(path) is var name && name.Contains(AtomicFile.TemporaryInfix, StringComparison.Ordinal) ? "temporary" : name;

        public override FileStream CreateNew(string path, int length)
        {
            Trace.Add($"create {Name(path)}");
            return base.CreateNew(path, length);
        }

        public override void Write(FileStream file, byte[] contents)
        {
            // The write is noted after it is done, so one that throws leaves no entry; the other
            // calls are noted before they are passed on.
            base.Write(file, contents);
            Trace.Add($"write {contents.Length} bytes to {Name(file.Name)}");
        }

        public override void FlushToDevice(FileStream file)
        {
            Trace.Add($"flush {Name(file.Name)} to the device, {file.Length} bytes long");
            base.FlushToDevice(file);
        }

        public override void Replace(string from, string to)
        {
            Trace.Add($"rename {Name(from)} over {Name(to)}");
            base.Replace(from, to);
        }

        public override string? FlushFolder(string folder)
        {
            Trace.Add($"flush the folder {folder}");
            return base.FlushFolder(folder);
        }
    }

    /// <summary>
    /// Replaces only the UTC time; the rest of `TimeProvider` behaves as usual.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor's body, so both fields hold the cultures
        /// in force before the switch.
        /// </summary>
        private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
        private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

        public CultureScope(string name)
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
        }

        public void Dispose()
        {
            // Restored even when an assertion throws, so that tests run later on this thread do
            // not inherit the culture.
            CultureInfo.CurrentCulture = _culture;
            CultureInfo.CurrentUICulture = _uiCulture;
        }
    }
}
