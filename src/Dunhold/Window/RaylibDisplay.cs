using Dunhold.Platform.Services;
using Raylib_cs;

namespace Dunhold.Window;

/// <summary>The monitor the game's window is on, for the game's window sizes; before the window opens, the headless display.</summary>
internal sealed class RaylibDisplay : IDisplay
{
    public (int Width, int Height) Size
    {
        get
        {
            if (!Raylib.IsWindowReady()) return FixedDisplay.Headless.Size;
            var monitor = Raylib.GetCurrentMonitor();
            var size = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            return size.Item1 > 0 && size.Item2 > 0 ? size : FixedDisplay.Headless.Size;
        }
    }
}
