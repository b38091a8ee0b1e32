using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Menus;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;
using Dunhold.Tests.Game.Puzzle;

namespace Dunhold.Tests.Game.Level;

/// <summary>
/// Leaving the game on a desktop: the Quit buttons of the main menu and of the level's panels, and
/// the window's close, end the run cleanly: exit code 0, the saved game whole and the store's lock
/// let go, so the next start takes it.
/// </summary>
public sealed class QuitTests
{
    public static TheoryData<string, string, string, string?> Quits => new()
    {
        // scene, script, reason in the log, a saved key the run must have left
        { "0", "press Quit", QuitToDesktop.Reason, null },
        { "4", "key Escape\ntry close-advert\nexpect-active PausePanel\npress PauseQuit", QuitToDesktop.Reason, PrefKeys.StartedGame },
        { "4", "wait 600\ntry close-advert\nexpect-active TimeGameOverPanel\npress TimeOutQuit", QuitToDesktop.Reason, PrefKeys.StartedGame },
        { "4", "wait 1\nclose-window", QuitReasons.WindowClosed, PrefKeys.StartedGame },
    };

    [Theory]
    [MemberData(nameof(Quits))]
    public void Quit_ends_the_process_with_0_its_saved_game_whole_and_its_lock_released(string scene, string script, string reason, string? savedKey)
    {
        using var folder = new TempFolder();
        var scriptPath = folder.Combine("quit.txt");
        File.WriteAllText(scriptPath, script);
        var log = folder.Combine("log.txt");

        var result = GameProcess.Run(TimeSpan.FromSeconds(90), "--headless", "--scene", scene, "--script", scriptPath,
            "--prefs", folder.PrefsPath, "--log", log);

        Assert.True(result.ExitCode == 0, result.Failure);
        Assert.Equal("", result.Errors);
        Assert.Equal($"The game quit: {reason}.", FileLogSink.TextOf(File.ReadAllLines(log)[^1]));
        AssertStoreWholeAndFree(folder.PrefsPath, savedKey);
    }

    /// <summary>The store opens again (no corrupt file kept aside), holds what the run saved, and its lock can be taken.</summary>
    internal static void AssertStoreWholeAndFree(string prefsPath, string? savedKey)
    {
        using (StoreLock.Acquire(prefsPath)) { }
        var log = new LogBook();
        var store = new FilePreferences(prefsPath, log);
        Assert.Empty(log.Lines);
        if (savedKey is not null) Assert.Equal(1, store.GetInt(savedKey));
        var leftBeside = Directory.GetFiles(Path.GetDirectoryName(prefsPath)!).Select(Path.GetFileName)
            .Where(f => f!.StartsWith("prefs.json.", StringComparison.Ordinal) && f != "prefs.json.lock");
        Assert.Empty(leftBeside);
    }
}

/// <summary>The Quit buttons of the panels that need a run played to its end, in the game itself.</summary>
[Collection(GameCollection.Name)]
public sealed class QuitPanelTests
{
    [Fact]
    public void The_game_over_panel_quits_after_the_last_life_is_spent()
    {
        var arena = new CreatureArena { ChaserAt = new Vector3(-12, 0, 0) };
        var g = arena.Start(p =>
        {
            p.SetInt(PrefKeys.GameMode, 2);
            p.SetInt(PrefKeys.Lifes, 1);
        });
        var run = g.RunScript("""
            wait 30.2
            wait-creature Vorlag caught 10
            wait 5.6
            try close-advert
            expect-active GameOverPanel
            press GameOverQuit
            """);
        Assert.Null(run.Failure);
        Assert.Equal(QuitToDesktop.Reason, g.Engine.QuitReason);
    }

    [Fact]
    public void The_win_screen_quits_and_a_script_with_lines_left_after_the_quit_fails_naming_the_first()
    {
        var p = new PuzzleGame(s =>
        {
            s.SetInt(PrefKeys.TuredOffFireGate, 1);
            s.SetInt(PrefKeys.EscapeScreenBoardRepaired, 1);
        });
        p.Use("BlueKeyCard", "BlueKeyCardHand");
        p.Use("BlueKeyCard_Board", "BlueKeyCardLockHand");
        Assert.True(p.Object("WinCanvas").ActiveSelf);

        var run = p.Game.RunScript("press WinQuit\nexpect-scene 0");
        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"script:2: the game quit ({QuitToDesktop.Reason}) before this line ran", run.Failure);
        Assert.True(p.Engine.HasQuit);
        Assert.Empty(p.Prefs.Keys);
    }

    [Fact]
    public void A_phone_offers_no_quit_buttons()
    {
        var g = new GameHarness(platform: DevicePlatform.Phone).Load(SceneIndex.MainMenu);
        Assert.Empty(g.Engine.FindAnyNamed("Quit"));
        g.Load(SceneIndex.LevelFirstPerson);
        foreach (var name in new[] { "PauseQuit", "TimeOutQuit", "GameOverQuit", "WinQuit" }) Assert.Empty(g.Engine.FindAnyNamed(name));
    }
}
