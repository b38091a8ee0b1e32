using Dunhold.Game.Common;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Platform.Services;

/// <summary>
/// Saves that another program's hold on the file refuses (an antivirus, an indexer, a cloud sync): tried
/// again for about a second, and when the file stays held, kept until a later save gets through, with
/// the old file whole all the while and the player told once.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class HeldSaveTests
{
    /// <summary>The disk's file calls, but the rename over the saved game fails while the file is held.</summary>
    private sealed class HeldFile(Func<Exception> refusal) : FileCalls
    {
        /// <summary>Renames still refused; -1 for every one.</summary>
        public int Held;
        public int Renames;
        public List<TimeSpan> Pauses { get; } = [];

        public override void Replace(string from, string to)
        {
            Renames++;
            if (Held != 0)
            {
                if (Held > 0) Held--;
                throw refusal();
            }
            base.Replace(from, to);
        }

        public override void Pause(TimeSpan time) => Pauses.Add(time);
    }

    private static Exception Denied() => new UnauthorizedAccessException("Access to the path is denied.");

    private static Exception SharingViolation() =>
        new IOException("The process cannot access the file because it is being used by another process.", unchecked((int)0x80070020));

    private static Exception DiskFull() => new IOException("There is not enough space on the disk.", unchecked((int)0x80070070));

    public static TheoryData<string, int, int, bool> Holds => new()
    {
        // refusal, renames refused, renames made, saved
        { nameof(Denied), 2, 3, true },
        { nameof(SharingViolation), 5, 6, true },
        { nameof(SharingViolation), -1, 6, false },
        { nameof(Denied), -1, 6, false },
        // A full disk is no hold that passes: not tried again.
        { nameof(DiskFull), -1, 1, false },
    };

    private static Func<Exception> Refusal(string name) => name switch
    {
        nameof(Denied) => Denied,
        nameof(SharingViolation) => SharingViolation,
        _ => DiskFull,
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_held_file_is_tried_again_for_about_a_second(string refusal, int held, int renames, bool saved)
    {
        using var folder = new TempFolder();
        var first = new FilePreferences(folder.PrefsPath, new ListLog());
        first.SetInt("Lifes", 3);
        first.Save();
        var before = File.ReadAllBytes(folder.PrefsPath);

        var log = new ListLog();
        var file = new HeldFile(Refusal(refusal)) { Held = held };
        var notices = new NoticeBoard();
        var prefs = new FilePreferences(folder.PrefsPath, log, clock: null, file) { Notices = notices };
        prefs.SetInt("Lifes", 1);
        prefs.Save();

        Assert.Equal(renames, file.Renames);
        Assert.Equal(renames - 1, file.Pauses.Count);
        if (!saved && renames > 1)
        {
            var waited = file.Pauses.Aggregate(TimeSpan.Zero, (sum, pause) => sum + pause);
            Assert.InRange(waited.TotalSeconds, 0.8, 1.2);
        }
        Assert.Equal(saved ? 1 : 3, new FilePreferences(folder.PrefsPath, new ListLog()).GetInt("Lifes"));
        if (!saved) Assert.Equal(before, File.ReadAllBytes(folder.PrefsPath));
        Assert.Equal(!saved, prefs.HasUnsavedChanges);
        Assert.Equal(saved ? 0 : 1, notices.Count);
        Assert.Equal(saved ? null : FilePreferences.NotSavedNotice, notices.Latest);
        Assert.Single(folder.FileNames(), name => name != "prefs.json.lock");
    }

    /// <summary>The changes a refused save kept reach the file with the next save, and the player hears of it once.</summary>
    [Fact]
    public void What_a_refused_save_kept_is_written_by_the_next_and_the_player_is_told_once()
    {
        using var folder = new TempFolder();
        var file = new HeldFile(SharingViolation) { Held = -1 };
        var notices = new NoticeBoard();
        var prefs = new FilePreferences(folder.PrefsPath, new ListLog(), clock: null, file) { Notices = notices };
        prefs.SetInt("Opened_Green_Door", 1);
        prefs.Save();
        prefs.SetInt("Lifes", 2);
        prefs.Save();
        Assert.False(File.Exists(folder.PrefsPath));
        Assert.Equal(1, notices.Count);

        file.Held = 0;
        prefs.SetFloat("GreenKey_x", 4.5f);
        prefs.Save();
        var reopened = new FilePreferences(folder.PrefsPath, new ListLog());
        Assert.Equal((1, 2, 4.5f), (reopened.GetInt("Opened_Green_Door"), reopened.GetInt("Lifes"), reopened.GetFloat("GreenKey_x")));
        Assert.False(prefs.HasUnsavedChanges);

        // Held again after a save got through: a new failure, told again.
        file.Held = -1;
        prefs.SetInt("Lifes", 1);
        prefs.Save();
        Assert.Equal(2, notices.Count);
    }

    /// <summary>In the level: the pickup's save is refused, and the level says so on its notice plate.</summary>
    [Fact]
    public void The_level_shows_that_progress_could_not_be_saved()
    {
        using var folder = new TempFolder();
        var file = new HeldFile(Denied) { Held = -1 };
        var prefs = new FilePreferences(folder.PrefsPath, new ListLog(), clock: null, file);
        var game = new GameHarness(prefs);
        prefs.Notices = game.Engine.Services.Notices;
        game.Load(SceneIndex.LevelFirstPerson);
        var run = game.RunScript($"""
            walk-to GreenKey
            look-at GreenKey
            press GreenKeyHand
            expect-carrying GreenKey
            frames 1
            expect-active Notice
            expect-text NoticeText "{FilePreferences.NotSavedNotice}"
            """);
        Assert.True(run.Failure is null, run.Failure?.ToString());
        Assert.True(prefs.HasUnsavedChanges);
        Assert.False(File.Exists(folder.PrefsPath));
    }
}
