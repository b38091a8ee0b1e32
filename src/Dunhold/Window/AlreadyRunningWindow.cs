using System.Numerics;
using Raylib_cs;

namespace Dunhold.Window;

/// <summary>
/// The small window a second start of the game shows when it cannot reach the running game's window
/// (an older game, or one without a window): it says the game is already running, and OK (Enter,
/// Escape, a click, the pad's A or B, or the window's close) ends it.
/// </summary>
internal static class AlreadyRunningWindow
{
    public const string Title = "Dunhold";
    public const string Message = "Dunhold is already running.";
    public const string Hint = "Switch to its window to play.";

    private const int Width = 520, Height = 200;
    private static readonly Rectangle OkButton = new(Width / 2 - 70, Height - 72, 140, 48);

    /// <summary>Shows the window until the player closes it; does nothing without a display.</summary>
    public static void Show()
    {
        if (!WindowHost.CanOpen()) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, Title);
        if (!Raylib.IsWindowReady()) return;
        try
        {
            X11Window.SetClass(Environment.ProcessId, WindowHost.WindowClass, log: null);
            var icon = AppIcon.Render();
            Raylib.SetWindowIcon(icon);
            Raylib.UnloadImage(icon);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(60);
            // Shown, and left to the window manager to focus: asking for the focus of a window not yet mapped is an X error.
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            var held = false;
            while (!Raylib.WindowShouldClose())
            {
                var mouse = Raylib.GetMousePosition();
                var over = Raylib.CheckCollisionPointRec(mouse, OkButton);
                if (Raylib.IsMouseButtonPressed(MouseButton.Left) && over) held = true;
                if (Raylib.IsMouseButtonReleased(MouseButton.Left))
                {
                    if (held && over) break;
                    held = false;
                }
                if (Closed()) break;

                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(14, 15, 19, 255));
                Raylib.DrawRectangle(0, 0, 8, Height, new Color(190, 30, 36, 255));
                Centred(Message, 44, 30, new Color(232, 226, 214, 255));
                Centred(Hint, 86, 20, new Color(150, 146, 140, 255));
                Raylib.DrawRectangleRounded(OkButton, 0.25f, 6, over ? new Color(150, 26, 30, 255) : new Color(110, 20, 24, 255));
                Centred("OK", (int)OkButton.Y + 14, 22, new Color(232, 226, 214, 255));
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Enter, Escape or Space (from the key queue, so a tap shorter than a frame counts), or the pad's A or B.</summary>
    private static bool Closed()
    {
        var closed = false;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            closed |= (KeyboardKey)key is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Escape or KeyboardKey.Space;
        return closed || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown) || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight);
    }

    private static void Centred(string text, int y, int size, Color color) =>
        Raylib.DrawText(text, (Width - Raylib.MeasureText(text, size)) / 2, y, size, color);
}
