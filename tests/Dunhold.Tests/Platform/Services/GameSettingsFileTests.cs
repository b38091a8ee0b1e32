using System.Text.Json.Nodes;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Platform.Services;

/// <summary>settings.json: read as a person may have edited it, written whole, its unknown keys kept, a broken one kept aside.</summary>
public sealed class GameSettingsFileTests
{
    /// <summary>Values of the game's own kept in the same file.</summary>
    private sealed class Servers
    {
        public string ConfigServer { get; set; } = "https://default.example";
        public string MirrorServer { get; set; } = "https://mirror.example";
    }

    [Fact]
    public void A_hand_edited_file_is_read_and_a_save_keeps_its_unknown_keys_and_the_builds_values()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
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
        settings.DefineActions([("Jump", "J"), ("Crouch", "C")], [("Jump", "A")], new ListLog());
        Assert.Equal(0.3f, settings.Volume);
        Assert.Equal(GameSettings.MaxFieldOfView, settings.FieldOfView);
        Assert.Equal(GameSettings.MinGamma, settings.Gamma);
        Assert.Equal(new Dictionary<string, string> { ["Jump"] = "Space", ["Crouch"] = "C" }, settings.Keys); // in any letter case, kept under its own name
        Assert.Equal("y", Assert.Single(settings.PadButtons, b => b.Key == "Jump").Value);
        var servers = settings.Extra<Servers>();
        Assert.Equal(("https://config.example", "https://mirror.example"), (servers.ConfigServer, servers.MirrorServer));

        settings.MusicVolume = 0.5f;
        Assert.Same(servers, settings.Extra<Servers>());
        servers.ConfigServer = "https://override.example";
        settings.Save(new ListLog());

        var file = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        Assert.Equal(0.3f, file["volume"]!.GetValue<float>());
        Assert.Equal(0.5f, file["musicVolume"]!.GetValue<float>());
        Assert.Equal("[1,2,3]", file["futureOption"]!.ToJsonString());
        Assert.Equal("https://config.example", file["configServer"]!.GetValue<string>());
        Assert.False(file.ContainsKey("mirrorServer"));
        Assert.Equal(["settings.json"], folder.FileNames());

        // What it wrote reads back the same.
        var again = GameSettings.Load(path, new ListLog());
        Assert.Equal((0.3f, 0.5f, "Space"), (again.Volume, again.MusicVolume, again.Keys["Jump"]));
        Assert.Equal("https://config.example", again.Extra<Servers>().ConfigServer);
    }

    [Theory]
    [InlineData("{ \"volume\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"volume\": true }")]
    [InlineData("{ \"configServer\": 5 }")] // one of the game's own values
    public void A_broken_file_is_kept_aside_and_the_defaults_are_used_and_saved_anew(string contents)
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        File.WriteAllText(path, contents);
        var log = new ListLog();
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 24, 7, 30, 0, TimeSpan.Zero));

        var settings = GameSettings.Load<Servers>(path, log, clock);

        Assert.Equal(new GameSettings().Volume, settings.Volume);
        Assert.Equal(new Servers().ConfigServer, settings.Extra<Servers>().ConfigServer);
        Assert.Equal(["settings.json.corrupt-20261224T073000Z"], folder.FileNames());
        Assert.Equal(contents, File.ReadAllText(folder.Combine("settings.json.corrupt-20261224T073000Z")));
        Assert.Contains(log.Lines, l => l.Contains("kept it as") && l.Contains("using the defaults"));

        settings.Save(log);
        Assert.Equal(["settings.json", "settings.json.corrupt-20261224T073000Z"], folder.FileNames());
    }

    [Fact]
    public void The_game_starts_with_a_broken_settings_file_and_keeps_it_aside()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        File.WriteAllText(path, "{ not json");
        var script = folder.Combine("menu.txt");
        File.WriteAllText(script, "wait 1\nexpect-active NewGame\n");

        var result = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--script", script, "--settings", path,
            "--prefs", folder.Combine("prefs.json"), "--log", folder.Combine("log.txt"));

        Assert.Equal(0, result.ExitCode);
        Assert.Single(folder.FileNames(), n => n.StartsWith("settings.json.corrupt-", StringComparison.Ordinal));
        Assert.Contains("kept it as", result.Output);
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
