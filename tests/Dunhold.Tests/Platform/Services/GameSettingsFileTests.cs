/*
 * Checks GameSettings against real files in a temporary folder: loading, filling in key and button
 * bindings, reading the game's extra values and saving. The usual path is to write a file, call
 * Load, call DefineActions where bindings matter, then compare the values, the log lines and the
 * names left in the folder. The folder listing matters as much as the values, since it shows
 * whether a file was left in place, renamed or cleaned up. The last test does the same through the
 * whole game in its own process.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Platform.Services;

/// <summary>settings.json: read as a person may have edited it, written whole, its unknown keys kept, a broken one kept aside.</summary>
public sealed class GameSettingsFileTests
{
    /// <summary>Values of the game's own kept in the same file.</summary>
    private sealed class Servers
    {
        /// <summary>
        /// The defaults differ from each other and from the addresses in the test files, so an
        /// assertion can tell a value that was read from one that was left alone.
        /// </summary>
        public string ConfigServer { get; set; } = "https://default.example";
        public string MirrorServer { get; set; } = "https://mirror.example";
    }

    [Fact]
    public void A_hand_edited_file_is_read_and_a_save_keeps_its_unknown_keys_and_the_builds_values()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        // The comment, the number in quotes and the comma after the last entry are not strict
        // JSON, yet none of them may make the file count as broken.
        File.WriteAllText(path, """
            {
              // turned down for the night
              "volume": "0.3",
              "fieldOfView": 500,
              "gamma": -4,
              "keys": { "Jump": "space", "Dance": "Q" },
              "padButtons": { "Jump": "y" },
              "configServer": "https://config.example",
              "futureOption": [1, 2, 3],
            }
            """);
        var settings = GameSettings.Load<Servers>(path, new ListLog());
        // Bindings are settled here, not in Load: the action lists supply missing ones (Crouch
        // gets C) and decide which names count, so "Dance" does not appear in Keys.
        settings.DefineActions([("Jump", "J"), ("Crouch", "C")], [("Jump", "A")], new ListLog());
        Assert.Equal(0.3f, settings.Volume);
        // A number out of range is brought to the nearest limit, not replaced by the default: 500
        // becomes the maximum and -4 the minimum.
        Assert.Equal(GameSettings.MaxFieldOfView, settings.FieldOfView);
        Assert.Equal(GameSettings.MinGamma, settings.Gamma);
        Assert.Equal(new Dictionary<string, string> { ["Jump"] = "Space", ["Crouch"] = "C" }, settings.Keys); // in any letter case, kept under its own name
        Assert.Equal("y", Assert.Single(settings.PadButtons, b => b.Key == "Jump").Value);
        var servers = settings.Extra<Servers>();
        Assert.Equal(("https://config.example", "https://mirror.example"), (servers.ConfigServer, servers.MirrorServer));

        settings.MusicVolume = 0.5f;
        settings.ColourBlindPalette = true;
        // Extra hands out one shared object, so the change on the next line reaches the settings'
        // own copy. Save must still write the address the file had, since these values belong to
        // the build and not to the player.
        Assert.Same(servers, settings.Extra<Servers>());
        servers.ConfigServer = "https://override.example";
        settings.Save(new ListLog());

        var file = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // GetValue<float> throws on a JSON string, so this also shows that the quoted "0.3" was
        // saved as a number.
        Assert.Equal(0.3f, file["volume"]!.GetValue<float>());
        Assert.Equal(0.5f, file["musicVolume"]!.GetValue<float>());
        Assert.True(file["colourBlindPalette"]!.GetValue<bool>());
        Assert.Equal("[1,2,3]", file["futureOption"]!.ToJsonString());
        Assert.Equal("https://config.example", file["configServer"]!.GetValue<string>());
        // The file never had this key, and a build's default must not be written into it: it would
        // then override a later build's default.
        Assert.False(file.ContainsKey("mirrorServer"));
        Assert.Equal(["settings.json"], folder.FileNames());

        // What it wrote reads back the same.
        var again = GameSettings.Load(path, new ListLog());
        // DefineActions is not called on this copy, so "Space" comes straight from the saved file.
        Assert.Equal((0.3f, 0.5f, "Space", true), (again.Volume, again.MusicVolume, again.Keys["Jump"], again.ColourBlindPalette));
        Assert.Equal("https://config.example", again.Extra<Servers>().ConfigServer);
    }

    /// <summary>
    /// 3000000000 is above the int limit of 2147483647, while 1e39 and 1e308 are above the float
    /// limit of about 3.4e38. NaN and -Infinity are not JSON at all, yet they too may cost only
    /// their own value.
    /// </summary>
    [Theory]
    [InlineData("windowWidth", "1e5")]
    [InlineData("windowWidth", "3000000000")]
    [InlineData("windowHeight", "1.5")]
    [InlineData("volume", "null")]
    [InlineData("volume", "true")]
    [InlineData("gamma", "\"1e308\"")]
    [InlineData("mouseSensitivity", "1e39")]
    [InlineData("fieldOfView", "NaN")]
    [InlineData("effectsVolume", "-Infinity")]
    [InlineData("invertY", "\"yes\"")]
    [InlineData("captions", "{ \"on\": true }")]
    [InlineData("advertLoadSeconds", "\"soon\"")] // a build value
    public void A_value_that_cannot_be_read_takes_its_default_and_the_rest_of_the_file_stands(string key, string value)
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        // The bad value comes first, so the good ones are found only if reading carries on past
        // it.
        File.WriteAllText(path, $$"""{ "{{key}}": {{value}}, "musicVolume": 0.5, "keys": { "Jump": "J" }, "configServer": "https://config.example" }""");
        var log = new ListLog();

        var settings = GameSettings.Load<Servers>(path, log);
        settings.DefineActions([("Jump", "Space")], [], log);

        // Value turns the settings into JSON and picks one key, so a single comparison serves
        // numbers, switches and text alike.
        Assert.Equal(Value(new GameSettings(), key), Value(settings, key));
        Assert.Equal((0.5f, "J", "https://config.example"), (settings.MusicVolume, settings.Keys["Jump"], settings.Extra<Servers>().ConfigServer));
        // Load and DefineActions share this log, so the bad value must be reported once between
        // them.
        var line = Assert.Single(log.Lines);
        Assert.StartsWith($"Settings file {path}: ", line);
        Assert.Contains($"\"{key}\"", line);
        Assert.Equal(["settings.json"], folder.FileNames());
    }

    [Fact]
    public void A_binding_or_a_game_value_that_cannot_be_read_takes_its_default_alone()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        File.WriteAllText(path, """
            { "keys": { "Jump": 5, "Crouch": "X" }, "padButtons": ["Y"], "configServer": 5, "mirrorServer": "https://other.example", "volume": 0.25 }
            """);
        var log = new ListLog();

        var settings = GameSettings.Load<Servers>(path, log);
        settings.DefineActions([("Jump", "Space"), ("Crouch", "C")], [("Jump", "A")], log);

        Assert.Equal(new Dictionary<string, string> { ["Jump"] = "Space", ["Crouch"] = "X" }, settings.Keys);
        Assert.Equal(new Dictionary<string, string> { ["Jump"] = "A" }, settings.PadButtons);
        var servers = settings.Extra<Servers>();
        Assert.Equal((new Servers().ConfigServer, "https://other.example"), (servers.ConfigServer, servers.MirrorServer));
        Assert.Equal(0.25f, settings.Volume);
        // One line each for the Jump key, the padButtons list and configServer. A list where an
        // object belongs loses all of padButtons, but a bad entry inside keys loses only itself.
        Assert.Equal(3, log.Lines.Count);
        Assert.Equal(["settings.json"], folder.FileNames());
    }

    [Fact]
    public void A_key_given_twice_counts_the_last_time()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        File.WriteAllText(path, """{ "volume": 0.3, "note": 1, "volume": 0.4, "note": 2 }""");

        var settings = GameSettings.Load(path, new ListLog());

        Assert.Equal(0.4f, settings.Volume);
        settings.Save(new ListLog());
        // The last value also wins for a key the game does not know.
        Assert.Equal(2, JsonNode.Parse(File.ReadAllText(path))!["note"]!.GetValue<int>());
    }

    /// <summary>A setting as the file would hold it.</summary>
    private static string Value(GameSettings settings, string key) =>
        JsonSerializer.SerializeToNode(settings, new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase })![key]!.ToJsonString();

    /// <summary>
    /// The rows are a file cut short, a list where an object belongs, and a second value after a
    /// complete object.
    /// </summary>
    [Theory]
    [InlineData("{ \"volume\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"volume\": 0.5 } { }")]
    public void A_broken_file_is_kept_aside_and_the_defaults_are_used_and_saved_anew(string contents)
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        File.WriteAllText(path, contents);
        var log = new ListLog();
        // The clock is fixed because its time goes into the new name: 07:30:00 UTC on 24 December
        // 2026 gives 20261224T073000Z.
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 24, 7, 30, 0, TimeSpan.Zero));

        var settings = GameSettings.Load<Servers>(path, log, clock);

        Assert.Equal(new GameSettings().Volume, settings.Volume);
        Assert.Equal(new Servers().ConfigServer, settings.Extra<Servers>().ConfigServer);
        // The old file is renamed, not copied, so settings.json is gone until Save writes it
        // again.
        Assert.Equal(["settings.json.corrupt-20261224T073000Z"], folder.FileNames());
        Assert.Equal(contents, File.ReadAllText(folder.Combine("settings.json.corrupt-20261224T073000Z")));
        Assert.Contains(log.Lines, l => l.Contains("kept it as") && l.Contains("using the defaults"));

        settings.Save(log);
        Assert.Equal(["settings.json", "settings.json.corrupt-20261224T073000Z"], folder.FileNames());
    }

    [Fact]
    public void Half_a_character_costs_only_the_value_or_key_it_is_in()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        // "\ud800" and "\udc00" are halves of a character: no text can be made of them.
        File.WriteAllText(path, """
            { "volume": "\ud800", "musicVolume": 0.5, "note": "\udc00", "\ud800": 1, "keys": { "Jump": "\ud800", "Crouch": "X" } }
            """);
        var log = new ListLog();

        var settings = GameSettings.Load(path, log);
        settings.DefineActions([("Jump", "Space"), ("Crouch", "C")], [], log);

        Assert.Equal((new GameSettings().Volume, 0.5f), (settings.Volume, settings.MusicVolume));
        Assert.Equal(new Dictionary<string, string> { ["Jump"] = "Space", ["Crouch"] = "X" }, settings.Keys);
        Assert.Equal(["settings.json"], folder.FileNames());
        // The unknown entries with half characters must not make the save fail or leave a file
        // that cannot be read.
        settings.Save(log);
        Assert.Equal(0.5f, GameSettings.Load(path, new ListLog()).MusicVolume);
    }

    [SkippableTheory]
    [InlineData("folder", "a folder")]
    [InlineData("fifo", "a named pipe (FIFO)")]
    [InlineData("device", "a character device")]
    public async Task Anything_but_a_file_at_the_settings_path_gives_the_defaults_which_are_not_saved(string kind, string described)
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix files");
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        FilePreferencesTests.MakeNotAFile(kind, path);
        var log = new ListLog();

        // Opening a named pipe for reading can wait forever for a writer, so the load runs through
        // a helper with a time limit instead of being called directly.
        var settings = await FilePreferencesTests.WithinHalfAMinute(path, () => GameSettings.Load(path, log));

        // Without a path there is nothing to save to, so what stands at the settings path is not
        // replaced. Unlike a broken file, it is not renamed either.
        Assert.Null(settings.FilePath);
        Assert.Equal(new GameSettings().Volume, settings.Volume);
        Assert.Equal($"Settings file {path} is {described}, not a file; using the defaults, which will not be saved.", Assert.Single(log.Lines));
        Assert.Equal(["settings.json"], folder.FileNames());
    }

    [Fact]
    public void A_file_larger_than_settings_can_be_is_kept_aside_unread()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        // This is valid JSON with a readable volume, so only its size can be the reason to reject
        // it.
        var contents = $$"""{ "volume": 0.3, "notes": "{{new string('x', 2_000_000)}}" }""";
        File.WriteAllText(path, contents);
        var log = new ListLog();

        var settings = GameSettings.Load(path, log, new FixedClock(new DateTimeOffset(2026, 12, 24, 7, 30, 0, TimeSpan.Zero)));

        Assert.Equal(new GameSettings().Volume, settings.Volume);
        Assert.Equal(contents, File.ReadAllText(folder.Combine("settings.json.corrupt-20261224T073000Z")));
        var line = Assert.Single(log.Lines);
        // The text is all ASCII, so its length in characters equals its size in bytes. The limit
        // is 1024 × 1024.
        Assert.Contains($"is {contents.Length} bytes long, larger than the limit of 1048576 bytes", line);
        Assert.Contains("kept it as", line);
    }

    [Fact]
    public void Temporary_files_of_a_save_cut_short_are_removed_unless_a_running_game_may_be_writing_them()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        File.WriteAllText(path, """{ "volume": 0.3 }""");
        // No process has so high a number; process 1 always runs.
        File.WriteAllText(folder.Combine("settings.json.tmp-2147483646-0badf00d"), """{ "volume": 0.""");
        // The number after "tmp-" is the id of the process that wrote the file. This one stays
        // because process 1 is running, and the prefs.json one stays because only settings.json's
        // own leftovers are cleared, although its process is gone.
        File.WriteAllText(folder.Combine("settings.json.tmp-1-00000001"), """{ "volume": 0.9 }""");
        File.WriteAllText(folder.Combine("prefs.json.tmp-2147483646-1"), "another file's business");
        var log = new ListLog();

        var settings = GameSettings.Load(path, log);

        // The 0.9 in the surviving temporary file is not picked up.
        Assert.Equal(0.3f, settings.Volume);
        Assert.Equal(["prefs.json.tmp-2147483646-1", "settings.json", "settings.json.tmp-1-00000001"], folder.FileNames());
        Assert.Contains("Removed 1", Assert.Single(log.Lines));
    }

    [Fact]
    public void The_game_starts_with_a_broken_settings_file_and_keeps_it_aside()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        File.WriteAllText(path, "{ not json");
        var script = folder.Combine("menu.txt");
        File.WriteAllText(script, "wait 1\nexpect-active NewGame\n");

        // The preferences and the log also go to the temporary folder, so the run does not touch
        // the user's own files.
        var result = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--script", script, "--settings", path,
            "--prefs", folder.Combine("prefs.json"), "--log", folder.Combine("log.txt"));

        Assert.Equal(0, result.ExitCode);
        // The game uses the real clock here, so only the start of the new name can be checked.
        Assert.Single(folder.FileNames(), n => n.StartsWith("settings.json.corrupt-", StringComparison.Ordinal));
        Assert.Contains("kept it as", result.Output);
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
