/*
 * Lays out the settings screen from fixed offsets and hands the finished controls to a
 * SettingsMenu, which does the work from then on. Build runs a vertical cursor down three columns,
 * using small row helpers that create a label with its slider or button and return what the menu
 * must reach later. These are gathered in a SettingsControls, and only then are the handlers
 * attached. Nothing here reads the player's settings: rows hold blanks or placeholders until
 * SettingsMenu.Open fills them. The class keeps no state between calls, so a caller holds on to
 * the returned menu to open the screen.
 */
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Controls;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Menus;

/// <summary>
/// The settings screen, on its own canvas over the screen that opens it (the main menu, or the
/// level's pause menu): sound, controls and accessibility on the left with Back at their foot,
/// display and graphics in the middle, every action's key and pad button on the right. Hidden until opened.
/// </summary>
public static class SettingsScreen
{
    private static readonly Vector2 TopLeft = new(0, 0);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>
    /// The tallest control in a row is the 54-high choice button, so a smaller step than this would
    /// make neighbouring rows overlap.
    /// </summary>
    private const float RowHeight = 56;

    /// <summary>From a section's title to its first row, and the space above a title.</summary>
    private const float TitleHeight = 48, SectionGap = 24;

    /// <summary>The key column's rows: a row for each action.</summary>
    private const float BindingRowHeight = 56;

    /// <summary>The label of a choice before the screen first opens and shows the value.</summary>
    private const string Unset = "-";
    private const float LabelSize = 30;
    private static readonly Color4 Track = Color4.FromBytes(255, 255, 255, 40);

    /// <summary>Builds the screen at <paramref name="sortOrder"/>; <paramref name="over"/> is the panel it is opened over, if any.</summary>
    public static SettingsMenu Build(Engine engine, int sortOrder, SceneObject? over = null)
    {
        var canvas = engine.Canvas("SettingsCanvas", sortOrder);
        var panel = canvas.Panel("SettingsPanel", Color4.FromBytes(6, 7, 10));
        MenuKit.Heading(panel, "MORVIK CHAPTER 11", "Settings", MenuKit.TopCenter, new Vector2(0, 40));

        // Left column: sound and controls; middle: display; right: the bindings.
        const float soundX = 90, displayX = 750, bindX = 1370;
        // All three columns start at this height, which keeps their first titles level.
        const float top = 230f;
        // The cursor is advanced inside each call's arguments, before the row is placed, so each
        // step is the distance from the item above. With top at 230 the title sits at 230, the
        // master volume at 278, the music at 334 and the effects at 390; the next title follows 56
        // + 24 lower, at 470. A row inserted in between moves the rest of its column down.
        var y = top;
        Section(panel, "SOUND", soundX, y);
        var (master, masterValue) = SliderRow(panel, "MasterVolume", "Master volume", soundX, y += TitleHeight, 0, 1, 0.05f);
        var (music, musicValue) = SliderRow(panel, "MusicVolume", "Music", soundX, y += RowHeight, 0, 1, 0.05f);
        var (effects, effectsValue) = SliderRow(panel, "EffectsVolume", "Effects", soundX, y += RowHeight, 0, 1, 0.05f);
        Section(panel, "CONTROLS", soundX, y += RowHeight + SectionGap);
        var (sensitivity, sensitivityValue) = SliderRow(panel, "MouseSensitivity", "Mouse sensitivity", soundX, y += TitleHeight, 0.03f, 0.6f, 0.01f);
        var invertY = ChoiceRow(panel, "InvertY", "Invert Y", soundX, y += RowHeight);
        Section(panel, "ACCESSIBILITY", soundX, y += RowHeight + SectionGap);
        var captions = ChoiceRow(panel, "Captions", "Captions", soundX, y += TitleHeight);
        var colourBlind = ChoiceRow(panel, "ColourBlindPalette", "Key colours", soundX, y += RowHeight);

        y = top;
        Section(panel, "DISPLAY", displayX, y);
        var (fov, fovValue) = SliderRow(panel, "FieldOfView", "Field of view", displayX, y += TitleHeight, 50, 100, 5);
        // SettingsMenu stores this value as Gamma, and GreyScale.Paint divides by it, so the range
        // must stay above zero. From 1.0 up, the exponent 1 / gamma is at most 1 and no square is
        // painted darker than its level: 0.004 stays 0.004 at 1.0 and becomes about 0.12 at 2.6.
        var (brightness, brightnessValue) = SliderRow(panel, "Brightness", "Brightness", displayX, y += RowHeight, 1.0f, 2.6f, 0.1f);
        var steps = GreyStrip(panel, displayX, y += RowHeight + 6);
        // The strip is taller than a row: its hint starts 88 below the strip's top and is 36 high,
        // so it ends at 124, and a step of 138 leaves 14 free.
        var windowMode = ChoiceRow(panel, "WindowMode", "Window mode", displayX, y += 138);
        var windowSize = ChoiceRow(panel, "WindowSize", "Window size", displayX, y += RowHeight);
        var vsync = ChoiceRow(panel, "VSync", "Vertical sync", displayX, y += RowHeight);
        Section(panel, "GRAPHICS", displayX, y += RowHeight + SectionGap);
        var preset = ChoiceRow(panel, "GraphicsPreset", "Quality", displayX, y += TitleHeight);
        // The slider works in whole percent; SettingsMenu rounds its value to an int, and moves
        // the slider itself when a quality preset changes the scale.
        var (renderScale, renderScaleValue) = SliderRow(panel, "RenderScale", "Render scale", displayX, y += RowHeight,
            GraphicsQuality.MinRenderScale, 100, 5);
        var frameCap = ChoiceRow(panel, "FrameCap", "Frame rate cap", displayX, y += RowHeight);
        var frameTimes = ChoiceRow(panel, "FrameTimes", "Frame times", displayX, y += RowHeight);

        y = top;
        Section(panel, "KEYS", bindX, y);
        // Centred over the pad buttons: 400 + 120 / 2 and 404 + 112 / 2 both give 460.
        panel.Text("PadHeading", "PAD", TopLeft, new Vector2(bindX + 400, y), new Vector2(120, 40), 28, Theme.BloodBright, TextAlign.Center);
        var keys = new Dictionary<GameAction, UIButton>();
        var pads = new Dictionary<GameAction, UIButton>();
        var conflicts = new Dictionary<GameAction, UIText>();
        y += TitleHeight;
        foreach (var action in GameActions.All)
        {
            // The same name keys the bindings in the settings, where SettingsMenu looks them up.
            var name = GameActions.Name(action);
            panel.Text("Action_" + name, GameActions.Label(action), TopLeft, new Vector2(bindX, y), new Vector2(220, 34), 28, Theme.Ink, TextAlign.Left);
            // Made for every action, even with no clash to show, because SettingsMenu indexes the
            // conflict texts and key buttons without checking for a missing entry. The text ends
            // 52 below the row's top, inside the row's 56.
            conflicts[action] = panel.Text("Conflict_" + name, "", TopLeft, new Vector2(bindX, y + 30), new Vector2(230, 22), 20, Theme.BloodBright, TextAlign.Left);
            keys[action] = panel.Button("Key_" + name, Unset, TopLeft, new Vector2(bindX + 232, y), new Vector2(160, 48), Theme.Button, Theme.Ink, 26);
            // An action without a default pad button gets no entry in pads, so it can't be rebound
            // on the pad here; SettingsMenu uses TryGetValue for that reason.
            if (GameActions.DefaultPadButton(action) is not null)
                pads[action] = panel.Button("Pad_" + name, Unset, TopLeft, new Vector2(bindX + 404, y), new Vector2(112, 48), Theme.Button, Theme.Ink, 26);
            y += BindingRowHeight;
        }
        // Placed from where the loop left the cursor, so it moves down as actions are added. Its
        // width of 516 spans the column from the labels to the pad buttons' right edge.
        var reset = panel.Button("ResetBindings", "Reset to defaults", TopLeft, new Vector2(bindX, y + 10), new Vector2(516, 60), Theme.Button, Theme.Ink, 28);

        // At the foot of the left column: the middle one reaches down to the graphics.
        var back = MenuKit.Button(panel, "SettingsBack", "Back", MenuKit.BottomLeft, new Vector2(soundX, -50), size: new Vector2(360, 90));
        back.IsBack = true;
        panel.SetActive(false);

        // Over the screen: a new window mode or size is kept only when the player says so.
        var keep = MenuKit.Question(canvas, SettingsMenu.KeepQuestionName, "DISPLAY", SettingsMenu.KeepTitle, SettingsMenu.RevertsIn(SettingsMenu.RevertSeconds),
            "RevertDisplay", "KeepDisplay", "Keep", cancelLabel: "Revert");

        // Sits on the canvas rather than on the panel, so hiding the panel does not switch off the
        // component that has to show it again. The countdown line is found by its object name, the
        // question's name plus "Body"; if that lookup gives null, the question still times out but
        // its seconds are not updated.
        var menu = canvas.AddComponent(new SettingsMenu
        {
            Panel = panel,
            Over = over,
            KeepQuestion = keep.Panel,
            KeepCountdown = keep.Panel.Transform.Find(SettingsMenu.KeepQuestionName + "Body")?.Object.GetComponent<UIText>(),
            Controls = new SettingsControls
            {
                Master = master, Music = music, Effects = effects, Sensitivity = sensitivity, FieldOfView = fov, Brightness = brightness,
                MasterValue = masterValue, MusicValue = musicValue, EffectsValue = effectsValue, SensitivityValue = sensitivityValue,
                FieldOfViewValue = fovValue, BrightnessValue = brightnessValue,
                InvertY = invertY, WindowMode = windowMode, WindowSize = windowSize, VSync = vsync, Captions = captions, ColourBlind = colourBlind, Reset = reset, Back = back,
                GraphicsPreset = preset, RenderScale = renderScale, RenderScaleValue = renderScaleValue, FrameCap = frameCap, FrameTimes = frameTimes,
                GreySteps = steps,
                KeyButtons = keys,
                PadButtons = pads,
                Conflicts = conflicts,
            },
        });
        // Needs the complete Controls, with a key button for each action, so it comes after the
        // component is built.
        menu.Wire();
        // The question's two buttons are not part of Controls, so Wire does not reach them and
        // they are connected here.
        keep.Cancel.OnClick(menu.RevertDisplay);
        keep.Confirm.OnClick(menu.KeepDisplay);
        return menu;
    }

    private static void Section(SceneObject panel, string title, float x, float y) =>
        panel.Text("Section", title, TopLeft, new Vector2(x, y), new Vector2(500, 40), 28, Theme.BloodBright, TextAlign.Left);

    /// <summary>
    /// The value text starts empty and is returned beside the slider because SettingsMenu formats
    /// each value in its own way. The row ends at x + 602 (506 + 96), level with the choice rows
    /// (262 + 340).
    /// </summary>
    private static (UISlider Slider, UIText Value) SliderRow(SceneObject panel, string name, string label, float x, float y, float min, float max, float step)
    {
        panel.Text(name + "Label", label, TopLeft, new Vector2(x, y + 6), new Vector2(260, 44), LabelSize, Theme.Ink, TextAlign.Left);
        var slider = panel.Slider(name, TopLeft, new Vector2(x + 262, y + 4), new Vector2(230, 48), min, max, step, Track, Theme.ButtonAccent, Theme.Ink);
        var value = panel.Text(name + "Value", "", TopLeft, new Vector2(x + 506, y + 6), new Vector2(96, 44), LabelSize, Theme.Dim, TextAlign.Right);
        return (slider, value);
    }

    private static UIButton ChoiceRow(SceneObject panel, string name, string label, float x, float y)
    {
        panel.Text(name + "Label", label, TopLeft, new Vector2(x, y + 6), new Vector2(260, 44), LabelSize, Theme.Ink, TextAlign.Left);
        // SettingsMenu replaces the placeholder through the button's child named "Label"; without
        // that child the value would silently stay unset.
        return panel.Button(name, Unset, TopLeft, new Vector2(x + 262, y), new Vector2(340, 54), Theme.Button, Theme.Ink, 28);
    }

    /// <summary>The brightness picture: eight squares of dark greys and the hint under them.</summary>
    private static UIImage[] GreyStrip(SceneObject panel, float x, float y)
    {
        var frame = panel.Image("GreyStrip", TopLeft, new Vector2(x, y), new Vector2(602, 82), Color4.Black);
        // One square for each level, in the same order, since GreyScale.Paint matches them by
        // index; they stay black until it runs. The offsets go from 8 to 526 in steps of 74, so
        // the eighth ends at 592 within the 602-wide frame, and a ninth would run over its edge.
        var squares = new UIImage[GreyScale.Levels.Length];
        for (var i = 0; i < squares.Length; i++)
            squares[i] = frame.Object.Image("GreyStep", new Vector2(0, 0.5f), new Vector2(8 + i * 74, 0), new Vector2(66, 66), Color4.Black);
        panel.Text("GreyHint", "Adjust until the left square is barely visible", TopLeft, new Vector2(x, y + 88), new Vector2(602, 36), 24, Theme.Dim, TextAlign.Left);
        return squares;
    }
}
