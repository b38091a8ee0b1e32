using System.Numerics;

namespace Dunhold.Platform.Input;

/// <summary>A finger on the screen. Ids are 0 and up; the mouse uses negative pointer ids.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position);

/// <summary>The keys of a desktop keyboard, named as in the settings file (and as the window library names them).</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Zero, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Up, Down, Left, Right,
    Space, Escape, Enter, Tab, Backspace, Insert, Delete, Home, End, PageUp, PageDown,
    CapsLock, ScrollLock, NumLock, PrintScreen, Pause,
    LeftShift, LeftControl, LeftAlt, LeftSuper, RightShift, RightControl, RightAlt, RightSuper, KeyboardMenu,
    Apostrophe, Comma, Minus, Period, Slash, Semicolon, Equal, LeftBracket, Backslash, RightBracket, Grave,
    Kp0, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9,
    KpDecimal, KpDivide, KpMultiply, KpSubtract, KpAdd, KpEnter, KpEqual,
}

/// <summary>Gamepad buttons, by their position on the pad (A, B, X, Y and Start on the usual layout), and the d-pad.</summary>
public enum PadButton
{
    South, East, West, North, Start,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>The mouse's pointer id for pointer events, as touch screens report it.</summary>
public static class PointerIds
{
    public const int MouseLeft = -1;
    public const int MouseRight = -2;
}

/// <summary>
/// What the player does this frame: touches, the mouse, keys and a gamepad. A host fills it
/// before each frame (the window from the devices, the automation runner from its script).
/// Screen positions are pixels of the window, origin at the top left.
/// </summary>
/// <remarks>
/// Keys and buttons are held states; a press is a key down now that was up when the previous
/// frame ended. So several sources may write the same key in one fill (the window's keyboard,
/// then the automation runner's) without a held key counting as pressed again.
/// </remarks>
public sealed class InputState
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _downBefore = new();
    private readonly HashSet<PadButton> _padDown = new();
    private readonly HashSet<PadButton> _padDownBefore = new();
    private readonly HashSet<Key> _consumed = new();
    private readonly HashSet<PadButton> _padConsumed = new();

    /// <summary>Current touches, in the order the platform lists them.</summary>
    public List<Touch> Touches { get; } = new();

    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse movement since the previous frame, in pixels (also while the pointer is locked).</summary>
    public Vector2 MouseDelta { get; set; }

    public bool MouseLeftDown { get; set; }
    public bool MouseRightDown { get; set; }

    /// <summary>The pointer is locked to the window for mouse-look.</summary>
    public bool PointerLocked { get; set; }

    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>A gamepad is connected.</summary>
    public bool HasGamepad { get; set; }
    /// <summary>Sticks read -1..1 with x to the right and y up.</summary>
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }

    public bool IsDown(Key key) => _down.Contains(key);

    /// <summary>The key went down this frame, and the menus did not take the press (see <see cref="Consume(Key)"/>).</summary>
    public bool WasPressed(Key key) => _down.Contains(key) && !_downBefore.Contains(key) && !_consumed.Contains(key);

    /// <summary>Some key is down.</summary>
    public bool AnyKeyDown => _down.Count > 0;

    /// <summary>Some pad button is down, or a stick is off its centre.</summary>
    public bool PadInUse => _padDown.Count > 0 || LeftStick != Vector2.Zero || RightStick != Vector2.Zero;

    public bool IsDown(PadButton button) => _padDown.Contains(button);
    public bool WasPressed(PadButton button) => _padDown.Contains(button) && !_padDownBefore.Contains(button) && !_padConsumed.Contains(button);

    /// <summary>This frame's press of <paramref name="key"/> is used up (a menu acted on it): play no longer sees it pressed.</summary>
    public void Consume(Key key) => _consumed.Add(key);

    public void Consume(PadButton button) => _padConsumed.Add(button);

    public void SetKey(Key key, bool down)
    {
        if (down) _down.Add(key);
        else _down.Remove(key);
    }

    public void SetPadButton(PadButton button, bool down)
    {
        if (down) _padDown.Add(button);
        else _padDown.Remove(button);
    }

    /// <summary>Ends the frame: presses become holds, movement deltas are spent.</summary>
    internal void EndFrame()
    {
        _downBefore.Clear();
        _downBefore.UnionWith(_down);
        _padDownBefore.Clear();
        _padDownBefore.UnionWith(_padDown);
        _consumed.Clear();
        _padConsumed.Clear();
        MouseDelta = Vector2.Zero;
    }

    /// <summary>
    /// Parses a key name from the settings ("Space", "LeftControl", "W"), in any letter case;
    /// anything else, numbers and lists included, is <see cref="Key.None"/>.
    /// </summary>
    public static Key ParseKey(string name) => KeysByName.GetValueOrDefault(name);

    private static readonly Dictionary<string, Key> KeysByName =
        Enum.GetValues<Key>().Where(k => k != Key.None).ToDictionary(k => k.ToString(), StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Parses a gamepad button by its usual letter ("A" is the south button, "B" east, "X" west, "Y" north),
    /// "Start", or a d-pad direction ("Up", "Down", "Left", "Right"), in any letter case.
    /// </summary>
    public static PadButton? ParsePadButton(string name) => name.ToUpperInvariant() switch
    {
        "A" => PadButton.South,
        "B" => PadButton.East,
        "X" => PadButton.West,
        "Y" => PadButton.North,
        "START" => PadButton.Start,
        "UP" => PadButton.DpadUp,
        "DOWN" => PadButton.DpadDown,
        "LEFT" => PadButton.DpadLeft,
        "RIGHT" => PadButton.DpadRight,
        _ => null,
    };

    /// <summary>The name <see cref="ParsePadButton"/> reads for <paramref name="button"/>.</summary>
    public static string PadButtonName(PadButton button) => button switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.Start => "Start",
        PadButton.DpadUp => "Up",
        PadButton.DpadDown => "Down",
        PadButton.DpadLeft => "Left",
        PadButton.DpadRight => "Right",
        _ => button.ToString(),
    };
}
