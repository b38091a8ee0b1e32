/*
 * Starts the built game as a separate process with command-line options and checks what a player
 * would see from outside: exit code, console text and the files left behind. Most tests write a
 * small script into a temporary folder, run it through `GameProcess.Run` with the preferences and
 * log in a folder of their own, and then read the result. The codes checked are 0 for a script
 * that ran through, 1 for a failed expectation, 2 for a bad option and 3 for a saved game that is
 * locked or unusable. Tests that need a mounted file system skip themselves when the mount is not
 * to be had.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.Json.Nodes;
using Dunhold.Game.Promotion;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Services;
using Dunhold.Tests.Platform.Audio;

namespace Dunhold.Tests.Executable;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "unknown option \"--bogus\"")]
    [InlineData("--scene 9", "--scene takes a whole number from 0 to 4, not \"9\"")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--headless", "--headless needs --script FILE")]
    [InlineData("--config-server ftp://host", "--config-server takes a base address such as https://host:port, not \"ftp://host\"")]
    [InlineData("--script /no/such/file", "no script file \"/no/such/file\"")]
    [InlineData("--audio-out", "--audio-out needs a value")]
    [InlineData("--audio-out /no/such/folder/mix.wav", "no folder for the --audio-out file \"/no/such/folder/mix.wav\"")]
    [InlineData("--gallery shots --bench-render 10", "--gallery draws in the window on its own: not with --headless, --script or --bench-render")]
    [InlineData("--bench-render 10 --bench-preset ultra", "--bench-preset takes low, medium or high, not \"ultra\"")]
    [InlineData("--bench-render 10 --bench-preset 1", "--bench-preset takes low, medium or high, not \"1\"")]
    [InlineData("--bench-preset low", "--bench-preset goes with --bench-render FRAMES")]
    public void Bad_options_get_a_clear_message_and_exit_code_2(string args, string message)
    {
        // Splitting at each space means no case can hold an argument with a space in it. A lone
        // "--scene" becomes a one-element array, which is how the missing-value cases arise.
        var result = GameProcess.Run(TimeSpan.FromSeconds(30), args.Split(' '));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"dunhold: {message}", result.Errors);
    }

    /// <summary>
    /// The game the tests start as a process is the one built beside them, in their configuration:
    /// a Release test run times and plays the optimised build players get, not a debug one.
    /// </summary>
    [Fact]
    public void The_game_process_is_the_build_the_tests_run_in()
    {
        // A missing attribute gives null, and null != true holds, so an assembly without it counts
        // as optimised; only one that says its JIT optimiser is disabled does not.
        static bool Optimised(Assembly assembly) => assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled != true;
        var game = typeof(Dunhold.Window.WindowHost).Assembly;
        // Both sides go through GetFullPath so that a relative part in either path cannot make the
        // same file look like two.
        Assert.Equal(Path.GetFullPath(GameProcess.Executable), Path.GetFullPath(game.Location));
        Assert.Equal(Optimised(typeof(CommandLineTests).Assembly), Optimised(game));
    }

    [Fact]
    public void A_headless_run_waits_out_the_countdown_quickly()
    {
        using var folder = new TempFolder();
        // 09:59 is 599 s, so waiting 600 passes the end by one second. The count of 1 also catches
        // a game-over that fires again in the frames after zero.
        var script = Write(folder, "timeout.txt", """
            expect-text Timer "09:59"
            wait 600
            expect-active TimeGameOverPanel
            expect-text Timer "00:00"
            expect-log-count "Time has run out!" 1
            """);
        // The 60 s limit is wider than the 45 s asserted below, so a run that is only somewhat
        // slow still ends and reports its time.
        var result = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--scene", "4", "--script", script,
            "--prefs", folder.Combine("prefs.json"), "--log", folder.Combine("log.txt"));
        Assert.True(result.ExitCode == 0, result.Failure);
        // Far under the 599 s of game time: frames are not waited for. (The budget of a whole run is
        // measured by the bench; here the game shares the machine with the other tests.)
        Assert.True(result.Elapsed < TimeSpan.FromSeconds(45), $"took {result.Elapsed}");
        Assert.Contains("Time has run out!", File.ReadAllText(folder.Combine("log.txt")));
    }

    [Fact]
    public void Audio_out_writes_the_headless_mix_as_the_speakers_would_get_it_frame_by_frame()
    {
        using var folder = new TempFolder();
        var script = Write(folder, "listen.txt", "wait 2\n");
        var file = folder.Combine("mix.wav");
        var result = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--scene", "0", "--script", script,
            "--prefs", folder.Combine("prefs.json"), "--log", folder.Combine("log.txt"), "--audio-out", file);
        Assert.True(result.ExitCode == 0, result.Failure);

        var mix = Wav.Read(File.ReadAllBytes(file));
        // Format 3 is IEEE float in a WAV header, so samples may go beyond 1 without being cut
        // off; the peak check at the end relies on that.
        Assert.Equal((3, 2, AudioSystem.OutputRate), (mix.Format, mix.Channels, mix.Rate));
        // Whole frames of 1/60 s: the script's two seconds and the first frame before it.
        Assert.Equal(0, mix.Samples.Length % (2 * AudioSystem.OutputRate / 60));
        // Two seconds are 120 frames, and the first one makes 121, or about 2.017 s; the upper
        // bound leaves room for three frames over two seconds.
        Assert.InRange(mix.Seconds, 2, 2.05);
        // The menu's music at its volume, under the settings' default master volume.
        var expected = Wav.LevelAlone(Sounds.MenuMusic, 0.55 * new GameSettings().Volume, 2 * AudioSystem.OutputRate);
        // The comparison is in decibels: half a decibel either way is about 6% in amplitude,
        // enough to catch a volume factor left out or applied twice.
        Assert.InRange(Wav.Decibels(mix.Rms(0, 2)) - expected, -0.5, 0.5);
        Assert.True(mix.Peak < 1f);
    }

    [Fact]
    public void The_config_server_given_on_the_command_line_serves_the_run_and_a_save_keeps_the_files_own()
    {
        using var folder = new TempFolder();
        using var server = new LocalServer();
        server.Text(Show.ConfigPath, "1\n");
        // The file names another server than the command line does, so the run shows which of the
        // two wins and which is written back.
        var settings = Write(folder, "settings.json", """{ "configServer": "https://config.example" }""");
        // The settings screen saves the file when it closes.
        var script = Write(folder, "menu.txt", """
            wait-log "not in review"
            wait 1
            press Settings
            expect-active SettingsPanel
            key Escape
            expect-inactive SettingsPanel
            """);

        var result = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--script", script, "--settings", settings,
            "--config-server", server.BaseAddress, "--prefs", folder.Combine("prefs.json"), "--log", folder.Combine("log.txt"));

        Assert.True(result.ExitCode == 0, result.Failure);
        // Comparing the whole list shows both that the command line's server was asked and that it
        // was asked just once.
        Assert.Equal([Show.ConfigPath], server.Requested);
        var file = JsonNode.Parse(File.ReadAllText(settings))!.AsObject();
        // The file written above has no "volume", so finding it proves a save took place. Without
        // this check the next one would pass on an untouched file.
        Assert.True(file.ContainsKey("volume"), "the settings screen saved the file");
        Assert.Equal("https://config.example", file["configServer"]!.GetValue<string>());
    }

    [Fact]
    public void The_game_starts_whatever_text_its_saved_game_and_settings_hold()
    {
        using var folder = new TempFolder();
        var script = Write(folder, "menu.txt", "frames 2\nexpect-active NewGame\n");
        // In a raw literal the backslash stays as it is, so the file holds the JSON escape of a
        // lone surrogate: well-formed JSON whose name is not valid Unicode text. Bytes are kept so
        // that the copy can be compared exactly.
        byte[] saved = """{"format":1,"ints":{"\udc00":5,"StartedGame":1}}"""u8.ToArray();
        File.WriteAllBytes(folder.PrefsPath, saved);
        var settings = Write(folder, "settings.json", """{ "volume": "\ud800", "effectsVolume": 0.25 }""");

        var result = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--script", script,
            "--prefs", folder.PrefsPath, "--settings", settings, "--log", folder.Combine("log.txt"));

        Assert.True(result.ExitCode == 0, result.Failure);
        // Only the start of the name is matched, as the rest varies; Single also fails if the file
        // was set aside twice.
        var kept = Assert.Single(folder.FileNames(), n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
        Assert.Equal(saved, File.ReadAllBytes(folder.Combine(kept)));
        // The damaged volume is treated differently from the damaged saved game: the settings file
        // must not be set aside.
        Assert.DoesNotContain(folder.FileNames(), n => n.StartsWith("settings.json.corrupt-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_script_names_its_line_and_exits_1()
    {
        using var folder = new TempFolder();
        var script = Write(folder, "fail.txt", "frames 2\nexpect-text Lifes_Text \"x9\"\n");
        var result = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--scene", "3", "--script", script,
            "--prefs", folder.Combine("prefs.json"), "--log", folder.Combine("log.txt"));
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("script:2: \"Lifes_Text\" reads \"x5\", not \"x9\"", result.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_instance_on_the_same_store_is_refused(bool throughALink)
    {
        using var folder = new TempFolder();
        var script = Write(folder, "long.txt", "wait 3000\n");
        var prefs = folder.Combine("prefs.json");
        var secondPrefs = prefs;
        if (throughALink)
        {
            // The link lies in another folder, so the two paths share no directory; the refusal
            // must come from the store they lead to, not from comparing path text.
            secondPrefs = folder.Combine("elsewhere", "prefs.json");
            Directory.CreateDirectory(folder.Combine("elsewhere"));
            File.CreateSymbolicLink(secondPrefs, prefs);
        }
        // Headless game time runs much faster than the clock, so the script asks for 3000 s to
        // keep this process alive while the second one starts.
        using var first = GameProcess.Start("--headless", "--scene", "4", "--script", script, "--prefs", prefs, "--log", folder.Combine("a.log"));
        // Readiness is judged by the preferences file appearing, polled every 50 ms for up to 30
        // s. The finally is needed because disposing a process object does not end the process.
        try
        {
            // The first instance holds the lock once its log shows the level has run.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!File.Exists(prefs) && DateTime.UtcNow < deadline) Thread.Sleep(50);
            // The second is refused before it opens the log: the running game's log is not rotated away from it.
            var second = GameProcess.Run(TimeSpan.FromSeconds(30), "--headless", "--scene", "4", "--script", script, "--prefs", secondPrefs, "--log", folder.Combine("a.log"));
            Assert.Equal(3, second.ExitCode);
            Assert.Contains("Dunhold is already running", second.Errors);
            Assert.False(File.Exists(folder.Combine("a.log.1")), "the refused start rotated the running game's log");
        }
        finally
        {
            first.Kill(entireProcessTree: true);
        }
    }

    [SkippableFact]
    public void A_run_on_a_full_disk_ends_normally_and_keeps_its_saved_game_whole()
    {
        using var folder = new TempFolder();
        // Declared after the folder, the mount is disposed before it, so the folder is not cleaned
        // up with a file system still mounted inside.
        using var disk = TmpfsMount.TryMount(folder.Combine("disk"), 64, out var whyNot);
        Skip.If(disk is null, whyNot);
        var script = Write(folder, "five-minutes.txt", "wait 300\n");
        var prefs = Path.Combine(disk.Path, "saves", "prefs.json");
        Directory.CreateDirectory(Path.Combine(disk.Path, "saves"));
        Directory.CreateDirectory(Path.Combine(disk.Path, "state"));
        const string saved = """{"format":1,"ints":{"Lifes":4,"StartedGame":1}}""";
        File.WriteAllText(prefs, saved);
        // Filling comes last: the folders and the saved game need space of their own to be
        // created.
        disk.Fill();

        var result = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--scene", "4", "--script", script,
            "--prefs", prefs, "--log", Path.Combine(disk.Path, "state", "dunhold.log"));

        Assert.True(result.ExitCode == 0, result.Failure);
        Assert.Contains("Could not save preferences", result.Output);
        // Five minutes of game time give many chances to write, yet the log's failure may be
        // reported only once.
        Assert.Single(result.Errors.Split('\n'), line => line.Contains("the log file", StringComparison.Ordinal));
        // The old text must survive to the last character, so a failed save may not truncate or
        // half-write the file.
        Assert.Equal(saved, File.ReadAllText(prefs));
    }

    [SkippableFact]
    public void A_read_only_save_folder_is_refused_with_one_line_and_exit_code_3()
    {
        using var folder = new TempFolder();
        using var saves = TmpfsMount.TryMount(folder.Combine("saves"), 64, out var whyNot);
        Skip.If(saves is null, whyNot);
        var prefs = Path.Combine(saves.Path, "prefs.json");
        File.WriteAllText(prefs, """{"format":1,"ints":{"StartedGame":1}}""");
        // The saved game has to be written before this, while the mount still takes writes.
        saves.RemountReadOnly();
        var script = Write(folder, "short.txt", "frames 2\n");

        // The log goes to the writable outer folder, leaving the save path as the one thing that
        // can fail.
        var result = GameProcess.Run(TimeSpan.FromSeconds(30), "--headless", "--scene", "4", "--script", script,
            "--prefs", prefs, "--log", folder.Combine("log.txt"));

        Assert.Equal(3, result.ExitCode);
        // Dropping empty entries removes the piece after the final newline; a stack trace would
        // add lines and fail Single.
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"dunhold: The saved game at {prefs} cannot be used: ", line);
        Assert.Contains("Read-only file system", line);
    }

    [SkippableTheory]
    [InlineData("folder", "a folder")]
    [InlineData("fifo", "a named pipe (FIFO)")]
    public void A_save_path_that_is_no_file_is_refused_with_one_line_and_exit_code_3(string kind, string described)
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix files");
        using var folder = new TempFolder();
        // Opening a FIFO to read blocks until a writer comes, so a game that simply opened the
        // path would hang until the time limit instead of exiting with 3.
        Dunhold.Tests.Platform.Services.FilePreferencesTests.MakeNotAFile(kind, folder.PrefsPath);
        var script = Write(folder, "short.txt", "frames 2\n");

        var result = GameProcess.Run(TimeSpan.FromSeconds(30), "--headless", "--scene", "4", "--script", script,
            "--prefs", folder.PrefsPath, "--log", folder.Combine("log.txt"));

        Assert.Equal(3, result.ExitCode);
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"dunhold: The saved game at {folder.PrefsPath} cannot be used: it is {described}, not a file.", line);
    }

    /// <summary>
    /// Returns the full path, so that a script or settings file can go straight into the argument
    /// list.
    /// </summary>
    private static string Write(TempFolder folder, string name, string text)
    {
        var path = folder.Combine(name);
        File.WriteAllText(path, text);
        return path;
    }
}
