using System.Globalization;
using Dunhold.Game.Controls;
using Dunhold.Platform.Input;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Menus;

/// <summary>
/// The settings screen's controller: shows the settings when it opens, puts every change into the
/// settings at once (the engine, the level and the window pick them up from there), rebinds keys and
/// pad buttons, marks bindings that clash and saves the file a moment after the last change and when
/// the screen closes. A new window mode or size asks "Keep these settings?" and goes back by itself
/// after <see cref="RevertSeconds"/> unless kept (a display the player can no longer read sets itself
/// right); it is saved only once kept. The fullscreen key does not ask: the same key is its own undo.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    /// <summary>Seconds after a change at which the file is written (a slider being dragged is written once).</summary>
    public const float SaveDelaySeconds = 0.5f;

    public const string PressAKey = "Press a key…";
    public const string PressAButton = "Press a button…";

    /// <summary>Seconds after which a window change nobody kept goes back.</summary>
    public const float RevertSeconds = 10f;

    public const string KeepQuestionName = "KeepDisplayQuestion";
    public const string KeepTitle = "Keep these settings?";

    /// <summary>The question's line under the title, with the whole seconds left.</summary>
    public static string RevertsIn(float seconds) => $"The previous settings return in {MathF.Ceiling(seconds):0} s.";

    public SceneObject? Panel;

    /// <summary>The question asked after a window change (<see cref="KeepQuestionName"/>).</summary>
    public SceneObject? KeepQuestion;

    /// <summary>The question's countdown line.</summary>
    public UIText? KeepCountdown;

    /// <summary>The panel the screen was opened over (the pause menu): when it goes, the screen goes with it.</summary>
    public SceneObject? Over;

    public required SettingsControls Controls;

    private double _saveAt = double.NaN;
    /// <summary>The settings' revision the screen shows, so a change made elsewhere (the fullscreen key) is shown too.</summary>
    private int _shownRevision = -1;
    /// <summary>The binding waiting for a key or a pad button, if any.</summary>
    private (GameAction Action, bool Pad)? _listening;
    /// <summary>The window mode and size to go back to while the question is asked, and when.</summary>
    private (bool Fullscreen, int Width, int Height)? _revertTo;
    private double _revertAt = double.NaN;
    /// <summary>The settings' revision the question asks about: a change made elsewhere (the fullscreen key) answers it.</summary>
    private int _askedRevision;

    private GameSettings Settings => Engine.Services.Settings;

    public bool IsOpen => Panel is { ActiveSelf: true };

    /// <summary>Whether "Keep these settings?" waits for an answer.</summary>
    public bool IsAsking => _revertTo is not null;

    /// <summary>Shows the screen with the settings as they are.</summary>
    public void Open()
    {
        var c = Controls;
        var s = Settings;
        c.Master.Show(s.Volume);
        c.Music.Show(s.MusicVolume);
        c.Effects.Show(s.EffectsVolume);
        c.Sensitivity.Show(s.MouseSensitivity);
        c.FieldOfView.Show(s.FieldOfView);
        c.Brightness.Show(s.Gamma);
        ShowValues();
        Panel?.SetActive(true);
        Engine.UI.Focus.Focus(c.Master.Object);
    }

    /// <summary>Hides the screen and writes the file.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        // Leaving without an answer is no answer: the window goes back as it would when the time ran out.
        if (IsAsking) RevertDisplay();
        CancelListening();
        Panel?.SetActive(false);
        SaveNow();
    }

    /// <summary>Wires the controls to the settings (once, when the screen is built).</summary>
    public void Wire()
    {
        var c = Controls;
        c.Master.OnChange(v => Change(s => s.Volume = v));
        c.Music.OnChange(v => Change(s => s.MusicVolume = v));
        c.Effects.OnChange(v => Change(s => s.EffectsVolume = v));
        c.Sensitivity.OnChange(v => Change(s => s.MouseSensitivity = v));
        c.FieldOfView.OnChange(v => Change(s => s.FieldOfView = v));
        c.Brightness.OnChange(v => Change(s => s.Gamma = v));
        c.InvertY.OnClick(() => Change(s => s.InvertY = !s.InvertY));
        c.WindowMode.OnClick(() => ChangeDisplay(s => s.Fullscreen = !s.Fullscreen));
        c.WindowSize.OnClick(() => ChangeDisplay(NextWindowSize));
        c.VSync.OnClick(() => Change(s => s.VSync = !s.VSync));
        c.Captions.OnClick(() => Change(s => s.Captions = !s.Captions));
        c.GraphicsPreset.OnClick(() => Change(s => GraphicsQuality.Choose(s, NextPreset(s.GraphicsPreset))));
        c.RenderScale.OnChange(v => Change(s => s.RenderScale = (int)MathF.Round(v)));
        c.FrameCap.OnClick(() => Change(NextFrameCap));
        c.FrameTimes.OnClick(() => Change(s => s.ShowFrameTimes = !s.ShowFrameTimes));
        c.ColourBlind.OnClick(() => Change(s => s.ColourBlindPalette = !s.ColourBlindPalette));
        c.Reset.OnClick(() => Change(s => s.ResetBindings()));
        c.Back.OnClick(Close);
        foreach (var action in GameActions.All)
        {
            c.KeyButtons[action].OnClick(() => ListenForKey(action));
            if (c.PadButtons.TryGetValue(action, out var pad)) pad.OnClick(() => ListenForPad(action));
        }
    }

    protected override void Update()
    {
        if (IsOpen && Over is { ActiveInHierarchy: false }) Close();
        if (IsAsking)
        {
            // The fullscreen key while the question is up: the player has the window in hand, so what is there stays.
            if (Settings.Revision != _askedRevision) KeepDisplay();
            else if (Clock.UnscaledTime >= _revertAt) RevertDisplay();
            else if (KeepCountdown is not null) KeepCountdown.Text = RevertsIn((float)(_revertAt - Clock.UnscaledTime));
        }
        if (IsOpen && _shownRevision != Settings.Revision) ShowValues();
        if (!IsAsking && !double.IsNaN(_saveAt) && Clock.UnscaledTime >= _saveAt) SaveNow();
    }

    /// <summary>
    /// A change of the window mode or size: made at once (the window follows), then asked about; nothing
    /// is saved until it is kept. A size chosen while the game is full screen shows nothing yet, so it is
    /// not asked about.
    /// </summary>
    private void ChangeDisplay(Action<GameSettings> change)
    {
        var s = Settings;
        var before = (s.Fullscreen, s.WindowWidth, s.WindowHeight);
        change(s);
        if (before.Fullscreen && s.Fullscreen)
        {
            Change(_ => { });
            return;
        }
        s.NotifyChanged();
        ShowValues();
        _revertTo = before;
        _revertAt = Clock.UnscaledTime + RevertSeconds;
        _askedRevision = s.Revision;
        if (KeepCountdown is not null) KeepCountdown.Text = RevertsIn(RevertSeconds);
        KeepQuestion?.SetActive(true);
    }

    /// <summary>The question's "Keep": the new window settings stay and are saved.</summary>
    public void KeepDisplay()
    {
        if (!IsAsking) return;
        EndQuestion();
        SaveNow();
    }

    /// <summary>The question's "Revert", Escape, B, or the time run out: the window mode and size go back to what they were.</summary>
    public void RevertDisplay()
    {
        if (_revertTo is not { } was) return;
        EndQuestion();
        var s = Settings;
        (s.Fullscreen, s.WindowWidth, s.WindowHeight) = was;
        s.NotifyChanged();
        ShowValues();
        SaveNow();
    }

    private void EndQuestion()
    {
        _revertTo = null;
        _revertAt = double.NaN;
        KeepQuestion?.SetActive(false);
    }

    private void Change(Action<GameSettings> change)
    {
        change(Settings);
        Settings.NotifyChanged();
        ShowValues();
        _saveAt = Clock.UnscaledTime + SaveDelaySeconds;
    }

    private void SaveNow()
    {
        _saveAt = double.NaN;
        Settings.Save(Engine.Log);
    }

    /// <summary>The next of the sizes that fit the display the window is on (<see cref="WindowSizes.Offered"/>).</summary>
    private void NextWindowSize(GameSettings s) =>
        (s.WindowWidth, s.WindowHeight) = WindowSizes.Next(WindowSizes.Offered(Engine.Services.Display.Size), (s.WindowWidth, s.WindowHeight));

    private static GraphicsPreset NextPreset(GraphicsPreset preset) => preset switch
    {
        GraphicsPreset.Low => GraphicsPreset.Medium,
        GraphicsPreset.Medium => GraphicsPreset.High,
        _ => GraphicsPreset.Low,
    };

    private static void NextFrameCap(GameSettings s)
    {
        var caps = GameSettings.FrameCaps;
        var at = -1;
        for (var i = 0; i < caps.Count; i++) if (caps[i] == s.FrameCap) at = i;
        s.FrameCap = caps[(at + 1) % caps.Count];
    }

    /// <summary>A frame cap as the screen shows it.</summary>
    public static string FrameCapName(int cap) => cap > 0 ? $"{cap} fps" : "Unlimited";

    private void ListenForKey(GameAction action)
    {
        CancelListening();
        _listening = (action, false);
        ShowValues();
        Engine.UI.Focus.CaptureKey(key => Bind(s => s.Keys[GameActions.Name(action)] = key.ToString()), CancelListening);
    }

    private void ListenForPad(GameAction action)
    {
        CancelListening();
        _listening = (action, true);
        ShowValues();
        Engine.UI.Focus.CapturePadButton(button => Bind(s => s.PadButtons[GameActions.Name(action)] = InputState.PadButtonName(button)), CancelListening);
    }

    private void Bind(Action<GameSettings> bind)
    {
        _listening = null;
        Change(bind);
    }

    private void CancelListening()
    {
        if (_listening is null) return;
        _listening = null;
        Engine.UI.Focus.CancelCapture();
        ShowValues();
    }

    /// <summary>Every value and binding as the settings hold it, clashes marked.</summary>
    private void ShowValues()
    {
        var c = Controls;
        var s = Settings;
        _shownRevision = s.Revision;
        c.MasterValue.Text = Percent(s.Volume);
        c.MusicValue.Text = Percent(s.MusicVolume);
        c.EffectsValue.Text = Percent(s.EffectsVolume);
        c.SensitivityValue.Text = s.MouseSensitivity.ToString("0.00", CultureInfo.InvariantCulture);
        c.FieldOfViewValue.Text = $"{s.FieldOfView:0}°";
        c.BrightnessValue.Text = s.Gamma.ToString("0.0", CultureInfo.InvariantCulture);
        Label(c.InvertY, s.InvertY ? "On" : "Off");
        Label(c.WindowMode, s.Fullscreen ? "Fullscreen" : "Window");
        Label(c.WindowSize, $"{s.WindowWidth} × {s.WindowHeight}");
        Label(c.VSync, s.VSync ? "On" : "Off");
        Label(c.Captions, s.Captions ? "On" : "Off");
        Label(c.GraphicsPreset, GraphicsQuality.Label(s));
        // The slider follows a preset's scale too.
        c.RenderScale.Show(s.RenderScale);
        c.RenderScaleValue.Text = $"{s.RenderScale}%";
        Label(c.FrameCap, FrameCapName(s.FrameCap));
        Label(c.FrameTimes, s.ShowFrameTimes ? "On" : "Off");
        Label(c.ColourBlind, s.ColourBlindPalette ? "Colour-blind" : "Usual");
        GreyScale.Paint(c.GreySteps, s.Gamma);

        foreach (var action in GameActions.All)
        {
            var key = s.Keys[GameActions.Name(action)];
            Label(c.KeyButtons[action], _listening == (action, false) ? PressAKey : KeyName(key));
            var clashes = Clashes(action, s.Keys, InputState.ParseKey);
            if (c.PadButtons.TryGetValue(action, out var pad))
            {
                var button = s.PadButtons[GameActions.Name(action)];
                Label(pad, _listening == (action, true) ? PressAButton : button);
                clashes.AddRange(Clashes(action, s.PadButtons, n => InputState.ParsePadButton(n)));
            }
            c.Conflicts[action].Text = clashes.Count == 0 ? "" : "also " + string.Join(", ", clashes);
        }
    }

    /// <summary>The labels of the other actions bound to what <paramref name="action"/> is bound to.</summary>
    private static List<string> Clashes<T>(GameAction action, Dictionary<string, string> bindings, Func<string, T> parse)
    {
        var clashes = new List<string>();
        var mine = parse(bindings[GameActions.Name(action)]);
        foreach (var other in GameActions.All)
        {
            if (other == action || !bindings.TryGetValue(GameActions.Name(other), out var name)) continue;
            if (EqualityComparer<T>.Default.Equals(parse(name), mine)) clashes.Add(GameActions.Label(other));
        }
        return clashes;
    }

    private static string Percent(float v) => $"{MathF.Round(v * 100):0}%";

    /// <summary>A key's name as the screen shows it.</summary>
    public static string KeyName(string key) => InputState.ParseKey(key) switch
    {
        Key.Escape => "Esc",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftShift => "Left Shift",
        Key.None => key,
        var k => k.ToString(),
    };

    private static void Label(UIButton button, string text)
    {
        if (button.Object.Transform.Find("Label")?.Object.GetComponent<UIText>() is { } label) label.Text = text;
    }
}

/// <summary>The settings screen's controls, as its builder made them.</summary>
public sealed class SettingsControls
{
    public required UISlider Master, Music, Effects, Sensitivity, FieldOfView, Brightness;
    public required UISlider RenderScale;
    public required UIText MasterValue, MusicValue, EffectsValue, SensitivityValue, FieldOfViewValue, BrightnessValue, RenderScaleValue;
    public required UIButton InvertY, WindowMode, WindowSize, VSync, Captions, ColourBlind, GraphicsPreset, FrameCap, FrameTimes, Reset, Back;
    public required UIImage[] GreySteps;
    public required Dictionary<GameAction, UIButton> KeyButtons;
    public required Dictionary<GameAction, UIButton> PadButtons;
    public required Dictionary<GameAction, UIText> Conflicts;
}

/// <summary>The brightness picture: squares of dark scene greys, shown through the display curve the scene is drawn with.</summary>
public static class GreyScale
{
    /// <summary>The squares' scene values, from one that should be barely visible up to a clear grey.</summary>
    public static readonly float[] Levels = [0.004f, 0.008f, 0.016f, 0.03f, 0.06f, 0.12f, 0.25f, 0.5f];

    public static void Paint(UIImage[] squares, float gamma)
    {
        for (var i = 0; i < squares.Length && i < Levels.Length; i++)
        {
            var v = MathF.Pow(Levels[i], 1f / gamma);
            squares[i].Color = new Color4(v, v, v);
        }
    }
}
