using Raylib_cs;
using Dunhold.Window;

namespace Dunhold.Bench;

/// <summary>
/// The least a start can cost on this machine: a raylib window of the game's default size opened,
/// one frame cleared and shown, the window closed, with nothing of the game made. Timed as a whole
/// process beside the game's start to the main menu's first frame (docs/performance.md).
/// </summary>
internal static class EmptyWindow
{
    public static int Run()
    {
        if (!WindowHost.CanOpen())
        {
            Console.Error.WriteLine("dunhold: --bench-empty-window needs a display (DISPLAY or WAYLAND_DISPLAY).");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(1280, 720, "dunhold");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("dunhold: --bench-empty-window could not open a window (no OpenGL 3.3).");
            return 1;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(16, 18, 28, 255));
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
