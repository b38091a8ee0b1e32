/*
 * Pins the exact text of settings.json. Each test starts from a known file, or from none, in a
 * temporary folder, loads it with GameSettings.Load, registers the game's actions on the result,
 * saves, and compares the file with the expected text. That order matters, because the bindings
 * are read and written for the registered actions. The expected texts are raw string literals, so
 * key order, indentation, number format and the final newline all count.
 */
using Dunhold.Game.Common;
using Dunhold.Game.Controls;
using Dunhold.Platform.Input;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Game.Common;

/// <summary>settings.json as the game keeps it: the engine's values, the bindings and the build's values in one file.</summary>
public sealed class SettingsFileTests
{
    /// <summary>Every key the game reads, none at its default, in an order of its own, and one key the game does not know.</summary>
    private const string EveryKey = """
        {
          "configServer": "https://config.example:8443",
          "privacyPage": "https://example.test/privacy",
          "interstitialAdUnit": "unit-7",
          "adNetworkGameId": "game-7",
          "advertLoadSeconds": 2.5,
          "volume": 0.3,
          "musicVolume": 0.5,
          "effectsVolume": 0.25,
          "laterFeature": {
            "kept": true
          },
          "mouseSensitivity": 0.2,
          "invertY": true,
          "fieldOfView": 85,
          "gamma": 1.9,
          "windowWidth": 1600,
          "windowHeight": 900,
          "fullscreen": true,
          "vsync": false,
          "graphicsPreset": "Low",
          "renderScale": 60,
          "frameCap": 120,
          "showFrameTimes": true,
          "captions": true,
          "colourBlindPalette": true,
          "keys": {
            "Forward": "Up",
            "Back": "Down",
            "Left": "Left",
            "Right": "Right",
            "Jump": "Kp0",
            "Crouch": "LeftControl",
            "Interact": "F",
            "Drop": "Q",
            "Pause": "P",
            "LockPointer": "Grave",
            "Fullscreen": "F10",
            "FrameTimes": "F4"
          },
          "padButtons": {
            "Jump": "Y",
            "Crouch": "X",
            "Interact": "B",
            "Drop": "A",
            "Pause": "Up"
          }
        }

        """;

    /// <summary>
    /// Since the values differ from the defaults, a key that the load skipped shows up as a wrong
    /// value here instead of passing by luck.
    /// </summary>
    [Fact]
    public void A_file_holding_every_key_reads_every_value_and_saves_back_byte_for_byte()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        File.WriteAllText(path, EveryKey);
        // One log serves the load, the registration and the save, so the check at the end covers
        // all three.
        var log = new ListLog();

        // Loading with BuildSettings as the type argument lets BuildSettings.Of find the build's
        // values from this same settings object further down.
        var settings = GameSettings.Load<BuildSettings>(path, log);
        GameActions.Register(settings, log);

        // The floats are compared without a tolerance: 0.3 in the file has to parse to the very
        // value of the literal 0.3f.
        Assert.Equal((0.3f, 0.5f, 0.25f, 0.2f, true, 85f, 1.9f), (settings.Volume, settings.MusicVolume, settings.EffectsVolume,
            settings.MouseSensitivity, settings.InvertY, settings.FieldOfView, settings.Gamma));
        // These flags are set against their defaults too: a fresh file has fullscreen false and
        // vsync true, this one the reverse.
        Assert.Equal((1600, 900, true, false, true, true, 2.5f), (settings.WindowWidth, settings.WindowHeight, settings.Fullscreen,
            settings.VSync, settings.Captions, settings.ColourBlindPalette, settings.AdvertLoadSeconds));
        // The address read here is the file's own. It is replaced further down, so this check has
        // to come before the override.
        var build = BuildSettings.Of(settings);
        Assert.Equal(("https://config.example:8443", "https://example.test/privacy", "unit-7", "game-7"),
            (build.ConfigServer, build.PrivacyPage, build.InterstitialAdUnit, build.AdNetworkGameId));
        Assert.Equal((GraphicsPreset.Low, 60, 120, true), (settings.GraphicsPreset, settings.RenderScale, settings.FrameCap, settings.ShowFrameTimes));
        // The expected keys follow the order of GameActions.All, which is also the order of "keys"
        // in the text above: Forward gives Up, Back gives Down, and so on to FrameTimes with F4.
        // Adding or reordering an action means changing this list and the JSON texts together.
        Assert.Equal([Key.Up, Key.Down, Key.Left, Key.Right, Key.Kp0, Key.LeftControl, Key.F, Key.Q, Key.P, Key.Grave, Key.F10, Key.F4],
            GameActions.All.Select(a => KeyBindings.Of(settings, a)));
        // The filter keeps the five actions that have a default pad button, so Forward and the
        // other key-only actions drop out. The file names buttons by letter while the enum names
        // them by position: Jump's "Y" reads as North, Crouch's "X" as West, Interact's "B" as
        // East, Drop's "A" as South, and Pause's "Up" as DpadUp.
        Assert.Equal([PadButton.North, PadButton.West, PadButton.East, PadButton.South, PadButton.DpadUp],
            GameActions.All.Where(a => GameActions.DefaultPadButton(a) is not null).Select(a => KeyBindings.PadButtonOf(settings, a)));

        // What the command line overrides for a run stays out of the file.
        build.ConfigServer = "https://override.example";
        // The override is made between the load and the save on purpose: a save that wrote the
        // current value would put override.example where the file had config.example, and the
        // comparison below would fail.
        settings.Save(log);

        // Equality also covers what the game does not know: "laterFeature" must come back with its
        // nested value and in its old place among the known keys.
        Assert.Equal(EveryKey, File.ReadAllText(path));
        // An empty log means that a complete file raises no message, not even for the unknown key.
        Assert.Empty(log.Lines);
    }

    /// <summary>What a save writes: the file's own keys where they were, the missing ones after them, the bindings in the game's order.</summary>
    public static TheoryData<string, string?, string> Saves => new()
    {
        {
            "no file",
            null,
            """
            {
              "volume": 0.8,
              "musicVolume": 1,
              "effectsVolume": 1,
              "mouseSensitivity": 0.15,
              "invertY": false,
              "fieldOfView": 70,
              "gamma": 1.6,
              "windowWidth": 1280,
              "windowHeight": 720,
              "fullscreen": false,
              "vsync": true,
              "graphicsPreset": "High",
              "renderScale": 100,
              "frameCap": 0,
              "showFrameTimes": false,
              "captions": false,
              "colourBlindPalette": false,
              "keys": {
                "Forward": "W",
                "Back": "S",
                "Left": "A",
                "Right": "D",
                "Jump": "Space",
                "Crouch": "C",
                "Interact": "E",
                "Drop": "G",
                "Pause": "Escape",
                "LockPointer": "Tab",
                "Fullscreen": "F11",
                "FrameTimes": "F3"
              },
              "padButtons": {
                "Jump": "A",
                "Crouch": "B",
                "Interact": "X",
                "Drop": "Y",
                "Pause": "Start"
              }
            }

            """
        },
        {
            "some keys",
            """
            { "padButtons": { "Spin": "A", "Jump": "y" }, "note": "mine", "keys": { "Jump": "space", "Dance": "Q", "Forward": "Up" },
              "configServer": "https://config.example" }
            """,
            """
            {
              "padButtons": {
                "Jump": "y",
                "Crouch": "B",
                "Interact": "X",
                "Drop": "Y",
                "Pause": "Start"
              },
              "note": "mine",
              "keys": {
                "Forward": "Up",
                "Back": "S",
                "Left": "A",
                "Right": "D",
                "Jump": "Space",
                "Crouch": "C",
                "Interact": "E",
                "Drop": "G",
                "Pause": "Escape",
                "LockPointer": "Tab",
                "Fullscreen": "F11",
                "FrameTimes": "F3"
              },
              "configServer": "https://config.example",
              "volume": 0.8,
              "musicVolume": 1,
              "effectsVolume": 1,
              "mouseSensitivity": 0.15,
              "invertY": false,
              "fieldOfView": 70,
              "gamma": 1.6,
              "windowWidth": 1280,
              "windowHeight": 720,
              "fullscreen": false,
              "vsync": true,
              "graphicsPreset": "High",
              "renderScale": 100,
              "frameCap": 0,
              "showFrameTimes": false,
              "captions": false,
              "colourBlindPalette": false
            }

            """
        },
    };

    /// <summary>
    /// Each row gives a label, the file's contents before the load, and the text expected after the
    /// save. In "some keys" the unknown top-level "note" survives, while the unknown actions "Spin"
    /// and "Dance" are dropped. The key "space" is written back as "Space", but the pad button "y"
    /// keeps its spelling. Back has no entry, so it gets its default "S". The build's values are
    /// written only where the file had them: "configServer" stays in the second row, and the first
    /// row has none.
    /// </summary>
    [Theory]
    [MemberData(nameof(Saves))]
    public void A_save_writes_the_same_bytes_as_the_game_always_has(string _, string? contents, string saved)
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        // Null stands for a missing file, so nothing is written and the load meets a path that
        // does not exist.
        if (contents is not null) File.WriteAllText(path, contents);
        var settings = GameSettings.Load<BuildSettings>(path, new ListLog());
        // The logs are thrown away because this test judges only the text; a message about "Spin"
        // or "Dance" would not fail it.
        GameActions.Register(settings, new ListLog());

        // Nothing has changed since the load, yet the save must still write. In the "no file" row
        // it has to create the file, or the read below throws.
        settings.Save(new ListLog());

        Assert.Equal(saved, File.ReadAllText(path));
    }
}
