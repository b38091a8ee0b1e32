using System.Numerics;
using Dunhold.Platform.Input;
using Raylib_cs;

namespace Dunhold.Devices;

/// <summary>Reads the window's keyboard, mouse, touch points and first gamepad into an <see cref="InputState"/>.</summary>
internal static class DeviceInput
{
    /// <summary>Stick travel below which a stick reads zero; the rest is rescaled to start at zero.</summary>
    public const float StickDeadZone = 0.18f;

    /// <summary>
    /// Every key of the game beside raylib's key of the same name: all of raylib's keys but the
    /// phone's buttons (Back, Menu, the volume keys), which a desktop window never reports.
    /// </summary>
    internal static readonly (Key Key, KeyboardKey Raylib)[] Keys =
        Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => (k, Enum.Parse<KeyboardKey>(k.ToString()))).ToArray();

    private static readonly (PadButton Button, GamepadButton Raylib)[] PadButtons =
    [
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    /// <summary>Which raylib key codes were pressed since the last frame, however briefly; reused every frame.</summary>
    private static readonly bool[] PressedSinceLastFrame = new bool[512];

    /// <summary>The raylib key for one of the game's keys.</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (k, r) in Keys) if (k == key) return r;
        return KeyboardKey.Null;
    }

    /// <summary>Fills <paramref name="input"/> from the devices, for the frame about to run; <paramref name="clicks"/> adds the clicks raylib missed.</summary>
    public static void Read(InputState input, QuickClicks clicks)
    {
        input.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var mouse = Raylib.GetMousePosition();
        input.MousePosition = mouse;
        input.MouseDelta = Raylib.GetMouseDelta();
        clicks.Update();
        var left = clicks.IsDown(MouseButton.Left);
        input.MouseLeftDown = left;
        input.MouseRightDown = clicks.IsDown(MouseButton.Right);

        // GLFW reports the held left button as touch point 0 at the mouse; only other points are fingers.
        input.Touches.Clear();
        var touches = Raylib.GetTouchPointCount();
        for (var i = 0; i < touches; i++)
        {
            var position = Raylib.GetTouchPosition(i);
            if (left && Vector2.DistanceSquared(position, mouse) < 1f) continue;
            input.Touches.Add(new Touch(Raylib.GetTouchPointId(i), position));
        }

        // A key tapped and let go between two frames is down in no frame; raylib's queue of key
        // presses still has it, so it counts as down for this one frame.
        Array.Clear(PressedSinceLastFrame);
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if ((uint)code < (uint)PressedSinceLastFrame.Length) PressedSinceLastFrame[code] = true;
        foreach (var (key, raylibKey) in Keys)
            input.SetKey(key, Raylib.IsKeyDown(raylibKey) || PressedSinceLastFrame[(int)raylibKey]);

        input.HasGamepad = Raylib.IsGamepadAvailable(0);
        if (input.HasGamepad)
        {
            // raylib's stick Y grows downwards; the game's axes grow up.
            input.LeftStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            input.RightStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
            foreach (var (button, raylibButton) in PadButtons)
                input.SetPadButton(button, Raylib.IsGamepadButtonDown(0, raylibButton) || Raylib.IsGamepadButtonPressed(0, raylibButton));
        }
        else
        {
            input.LeftStick = Vector2.Zero;
            input.RightStick = Vector2.Zero;
            foreach (var (button, _) in PadButtons) input.SetPadButton(button, false);
        }
    }

    /// <summary>A radial dead zone that keeps full travel: below it zero, above it rescaled to 0..1.</summary>
    public static Vector2 DeadZone(Vector2 stick)
    {
        var length = stick.Length();
        if (length <= StickDeadZone) return Vector2.Zero;
        var scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return stick / length * scaled;
    }
}
