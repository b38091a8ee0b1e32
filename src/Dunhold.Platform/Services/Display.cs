namespace Dunhold.Platform.Services;

/// <summary>
/// The display the game's window is on, as the window host sees it: the settings offer only the
/// window sizes that fit it. The game knows no window library; the host hands it this.
/// </summary>
public interface IDisplay
{
    /// <summary>The display's own size in pixels (its current video mode).</summary>
    (int Width, int Height) Size { get; }
}

/// <summary>A display of one size that never changes: the headless game's and the tests'.</summary>
public sealed class FixedDisplay(int width, int height) : IDisplay
{
    /// <summary>The display a headless run assumes: the common desktop's 1920×1080.</summary>
    public static FixedDisplay Headless { get; } = new(1920, 1080);

    public (int Width, int Height) Size { get; } = (width, height);
}
