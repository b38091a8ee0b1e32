/*
 * Plays the settings screen through scripts of key, pad and pointer commands, run against a game
 * that a GameHarness holds in the test's own process. Where a test passes in its GameSettings
 * object, it reads the same object afterwards, so a change made on screen shows up there without a
 * reload. The path goes from the script's own expectations, reported through run.Failure, to the
 * engine's mixer, camera and input, and in two tests on to the JSON file in a temporary folder.
 * The shared xUnit collection keeps these tests from running in parallel with others of that
 * collection.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Dunhold.Game.Common;
using Dunhold.Game.Controls;
using Dunhold.Game.Menus;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;

namespace Dunhold.Tests.Game.Menus;

/// <summary>The settings screen as a player uses it: every change takes effect at once and lands in the file.</summary>
[Collection(GameCollection.Name)]
public sealed class SettingsScreenTests
{
    /// <summary>
    /// Expects to start in a level with nothing open. A raw string has no line break at its end, so
    /// the scripts joined to it begin with a blank line; without that, their first command would
    /// run into "expect-active SettingsPanel".
    /// </summary>
    private const string OpenFromPause = """
        key Escape
        key Down
        key Down
        expect-focus PauseSettings
        key Enter
        expect-active SettingsPanel
        """;

    [Fact]
    public void Every_setting_changed_by_keys_in_the_pause_menu_takes_effect_and_is_saved()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        // The volume starts at 0.8 so that the load itself is tested: two steps left of 5% each
        // must end at 70%. The laterFeature key is one the settings do not know, there to be found
        // again after the saves.
        File.WriteAllText(path, """{ "volume": 0.8, "laterFeature": { "kept": true } }""");
        var settings = GameSettings.Load(path, new ListLog());
        var g = new GameHarness(settings: settings).Load(SceneIndex.LevelFirstPerson);
        g.Frames(10);

        // Focus order matters here, since each key acts on the control the keys before it reached.
        // Enter on WindowMode opens the keep question with Revert focused, so one Right is needed
        // before Enter keeps the change; Enter alone would undo fullscreen. The window size raises
        // no question afterwards because the game is fullscreen by then. The first Escape closes
        // only the settings, the second the pause menu.
        var run = g.RunScript(OpenFromPause + """

            expect-focus MasterVolume
            key Left
            key Left
            expect-text MasterVolumeValue "70%"
            key Down
            expect-focus MusicVolume
            key Left
            key Down
            expect-focus EffectsVolume
            key Left
            key Left
            key Down
            expect-focus MouseSensitivity
            key Right
            key Right
            key Right
            key Right
            key Right
            expect-text MouseSensitivityValue "0.20"
            key Down
            key Enter
            expect-text InvertY "On"
            key Down
            expect-focus Captions
            key Enter
            key Down
            expect-focus ColourBlindPalette
            expect-text ColourBlindPalette "Usual"
            key Enter
            expect-text ColourBlindPalette "Colour-blind"
            key Tab
            expect-focus FieldOfView
            key Right
            key Right
            expect-text FieldOfViewValue "80°"
            key Down
            expect-focus Brightness
            key Right
            key Right
            key Right
            expect-text BrightnessValue "1.9"
            key Down
            expect-focus WindowMode
            key Enter
            expect-text WindowMode "Fullscreen"
            expect-focus RevertDisplay
            key Right
            key Enter
            expect-inactive KeepDisplayQuestion
            expect-focus WindowMode
            key Down
            key Enter
            expect-text WindowSize "1366 × 768"
            key Down
            expect-focus VSync
            key Enter
            expect-text VSync "Off"
            key Escape
            expect-inactive SettingsPanel
            key Escape
            expect-inactive PausePanel
            """);
        // A failed expectation comes back in Failure, so the script's checks count only through
        // this line.
        Assert.Null(run.Failure);

        // On the mixer, the camera, the display curve's value and the window's settings.
        var audio = g.Engine.Audio;
        // Tuples compare by exact equality, with no tolerance, so the slider steps must land on
        // these very floats: 0.8 less two steps is 0.7, one step down gives 0.95, two give 0.9.
        Assert.Equal((0.7f, 0.95f, 0.9f), (audio.MasterVolume, audio.MusicVolume, audio.EffectsVolume));
        Assert.Equal(80f, g.Engine.MainCamera!.FieldOfView, 3);
        Assert.Equal(1.9f, settings.Gamma, 3);
        // The grey step is drawn as its level raised to 1 / gamma, so a higher brightness value
        // lifts the dark greys. The expected colour is worked out here from the same level the
        // screen uses.
        var darkest = MathF.Pow(GreyScale.Levels[0], 1f / 1.9f);
        Assert.Equal(darkest, g.Object("GreyStep").GetComponent<UIImage>()!.Color.R, 3);
        Assert.Equal((true, 1366, 768, false, true), (settings.Fullscreen, settings.WindowWidth, settings.WindowHeight, settings.VSync, settings.Captions));

        // The mouse turns 0.20° a pixel now, and up looks down.
        var rig = g.Component<CameraRig>("CameraControls");
        // Both angles are taken before the mouse moves, because the checks are on the change: 50
        // pixels at 0.20° make 10° of yaw. The -20 is a move up, which must lower the pitch while
        // InvertY is on.
        var (yaw, pitch) = (rig.Yaw, rig.Pitch);
        var input = g.Engine.Input;
        input.MouseRightDown = true;
        input.MouseDelta = new Vector2(50, -20);
        g.Frames(1);
        input.MouseRightDown = false;
        Assert.Equal(10f, rig.Yaw - yaw, 2);
        Assert.True(rig.Pitch < pitch, $"invert Y: a move up looks down ({pitch} -> {rig.Pitch})");

        // The file holds every value, and the key it did not know.
        var file = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        Assert.Equal(0.7f, file["volume"]!.GetValue<float>(), 3);
        Assert.Equal(0.95f, file["musicVolume"]!.GetValue<float>(), 3);
        Assert.Equal(0.9f, file["effectsVolume"]!.GetValue<float>(), 3);
        Assert.Equal(0.2f, file["mouseSensitivity"]!.GetValue<float>(), 3);
        Assert.Equal(80f, file["fieldOfView"]!.GetValue<float>(), 3);
        Assert.Equal(1.9f, file["gamma"]!.GetValue<float>(), 3);
        Assert.True(file["invertY"]!.GetValue<bool>());
        Assert.True(file["captions"]!.GetValue<bool>());
        Assert.True(file["colourBlindPalette"]!.GetValue<bool>());
        Assert.True(file["fullscreen"]!.GetValue<bool>());
        Assert.False(file["vsync"]!.GetValue<bool>());
        Assert.Equal(1366, file["windowWidth"]!.GetValue<int>());
        Assert.True(file["laterFeature"]!["kept"]!.GetValue<bool>());
        // Saving may leave nothing else behind in the folder, such as a temporary or backup file.
        Assert.Equal(["settings.json"], folder.FileNames());
    }

    /// <summary>
    /// The graphics rows: a preset sets its render scale (the slider follows), a scale changed by hand
    /// shows "Custom" and keeps the preset's other values, the frame cap goes round its choices, the
    /// frame times go on; all of it lands in the file and loads again.
    /// </summary>
    [Fact]
    public void The_graphics_preset_sets_its_scale_and_a_scale_changed_by_hand_shows_custom()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        // Nothing has been written at this path yet, so the load must fall back on the defaults,
        // which the script expects to be High at 100%.
        var settings = GameSettings.Load(path, new ListLog());
        var g = new GameHarness(settings: settings).Load(SceneIndex.LevelFirstPerson);
        g.Frames(10);

        // The preset goes round from High to Low to Medium, and its scale follows: 100, 50, 75.
        // After a pointer press the first Down only shows the focus where it is, and the second
        // moves it to RenderScale. One step right makes 75 into 80, which no longer matches
        // Medium, so the label turns to Custom. Three presses take the frame cap from Unlimited
        // past 30 to 120.
        var run = g.RunScript(OpenFromPause + """

            expect-text GraphicsPreset "High"
            expect-text RenderScaleValue "100%"
            press GraphicsPreset
            expect-text GraphicsPreset "Low"
            expect-text RenderScaleValue "50%"
            press GraphicsPreset
            expect-text GraphicsPreset "Medium"
            expect-text RenderScaleValue "75%"
            key Down
            expect-focus GraphicsPreset
            key Down
            expect-focus RenderScale
            key Right
            expect-text RenderScaleValue "80%"
            expect-text GraphicsPreset "Custom"
            expect-text FrameCap "Unlimited"
            press FrameCap
            expect-text FrameCap "30 fps"
            press FrameCap
            press FrameCap
            expect-text FrameCap "120 fps"
            expect-text FrameTimes "Off"
            press FrameTimes
            expect-text FrameTimes "On"
            press SettingsBack
            expect-inactive SettingsPanel
            """);
        Assert.Null(run.Failure);

        var quality = GraphicsQuality.Of(settings);
        // Custom is a label, not a stored preset: the settings stay on Medium with a scale of 80
        // beside it, and the other values still come from Medium.
        Assert.Equal(GraphicsQuality.Medium with { RenderScale = 80 }, quality);
        // A second load reads only what reached the disk, so it shows that the values survive a
        // restart.
        var again = GameSettings.Load(path, new ListLog());
        Assert.Equal((GraphicsPreset.Medium, 80, 120, true), (again.GraphicsPreset, again.RenderScale, again.FrameCap, again.ShowFrameTimes));
        Assert.Equal(GraphicsQuality.Custom, GraphicsQuality.Label(again));
    }

    [Fact]
    public void A_key_rebound_in_the_pause_menu_works_in_the_level_at_once_and_the_old_one_no_longer_does()
    {
        var settings = new GameSettings();
        var g = new GameHarness(settings: settings).Load(SceneIndex.LevelFirstPerson);
        // The walk comes first, so that the key is within reach once the menus close. Escape still
        // closes the settings after Pause has moved to P, but it no longer opens the pause menu. E
        // is tried before F: had the old binding still worked, the player would already be
        // carrying the key.
        var run = g.RunScript("walk-to GreenKey\nlook-at GreenKey\n" + OpenFromPause + """

            press Key_Interact
            expect-text Key_Interact "Press a key…"
            key F
            expect-text Key_Interact "F"
            expect-text Conflict_Interact ""
            press Key_Pause
            key P
            expect-text Key_Pause "P"
            key Escape
            expect-inactive SettingsPanel
            expect-active PausePanel
            key P
            expect-inactive PausePanel
            key E
            expect-carrying nothing
            key F
            expect-carrying GreenKey
            key Escape
            expect-inactive PausePanel
            key P
            expect-active PausePanel
            """);
        Assert.Null(run.Failure);
        // Bindings are stored under the action's name, as text, so the lookup goes through
        // GameActions.Name.
        Assert.Equal("F", settings.Keys[GameActions.Name(GameAction.Interact)]);
        Assert.Equal("P", settings.Keys[GameActions.Name(GameAction.Pause)]);
    }

    [Fact]
    public void With_the_mouse_a_slider_takes_the_value_clicked_clashing_bindings_are_marked_on_both_actions_escape_cancels_and_reset_restores()
    {
        var g = new GameHarness().Load(SceneIndex.MainMenu);
        // Both clicks share one height and differ only in x, which alone sets the value: 580 gives
        // 100%, 353 gives 0%. G and pad Y already belong to Drop, so taking them for Use and Jump
        // marks a clash. Escape while a key is awaited ends only the waiting, leaving Space bound
        // and the panel open; with nothing awaited, it closes the panel. The reset must restore
        // keys and pad buttons and clear the marks.
        var run = g.RunScript("""
            wait 1
            press Settings
            expect-active SettingsPanel
            click 580 306
            expect-text MasterVolumeValue "100%"
            click 353 306
            expect-text MasterVolumeValue "0%"
            press Key_Interact
            key G
            expect-text Conflict_Interact "also Drop item"
            expect-text Conflict_Drop "also Use"
            press Pad_Jump
            expect-text Pad_Jump "Press a button…"
            pad Y
            expect-text Pad_Jump "Y"
            expect-text Conflict_Jump "also Drop item"
            press Key_Jump
            key Escape
            expect-text Key_Jump "Space"
            expect-active SettingsPanel
            press ResetBindings
            expect-text Key_Interact "E"
            expect-text Pad_Jump "A"
            expect-text Conflict_Interact ""
            expect-text Conflict_Drop ""
            expect-text Conflict_Jump ""
            key Escape
            expect-inactive SettingsPanel
            """);
        Assert.Null(run.Failure);
    }
}
