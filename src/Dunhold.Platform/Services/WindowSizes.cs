namespace Dunhold.Platform.Services;

/// <summary>The window sizes the settings screen offers, for the display the window is on.</summary>
public static class WindowSizes
{
    /// <summary>The least window size: the settings and the window never go below it.</summary>
    public const int MinWidth = 640, MinHeight = 360;

    /// <summary>The common sizes, smallest first, from which those that fit the display are offered.</summary>
    public static IReadOnlyList<(int Width, int Height)> Common { get; } =
        [(960, 540), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    /// <summary>
    /// The common sizes no larger than <paramref name="display"/> in either direction, and the display's own
    /// size, smallest first; a display of unknown size (zero) offers the common sizes up to 1920×1080.
    /// </summary>
    public static IReadOnlyList<(int Width, int Height)> Offered((int Width, int Height) display)
    {
        if (display.Width < MinWidth || display.Height < MinHeight) display = FixedDisplay.Headless.Size;
        var sizes = Common.Where(s => s.Width <= display.Width && s.Height <= display.Height).ToList();
        if (!sizes.Contains(display)) sizes.Add(display);
        return sizes.OrderBy(s => s.Width * s.Height).ThenBy(s => s.Width).ToList();
    }

    /// <summary>
    /// The size after <paramref name="current"/> in <paramref name="offered"/>: the next one, or the first
    /// after the largest; from a size that is not offered (one the window manager dragged), the smallest
    /// offered size larger than it, else the first.
    /// </summary>
    public static (int Width, int Height) Next(IReadOnlyList<(int Width, int Height)> offered, (int Width, int Height) current)
    {
        var at = -1;
        for (var i = 0; i < offered.Count; i++) if (offered[i] == current) at = i;
        if (at >= 0) return offered[(at + 1) % offered.Count];
        foreach (var size in offered)
            if (size.Width * size.Height > current.Width * current.Height) return size;
        return offered[0];
    }
}
