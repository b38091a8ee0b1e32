using System.Numerics;
using Raylib_cs;

namespace Dunhold.Window;

/// <summary>
/// The game's application icon, drawn in code: the compound's barred gate under a crescent moon,
/// a blood-red padlock on it. Used as the window's icon and written as the desktop's PNG.
/// </summary>
internal static class AppIcon
{
    public const int Size = 256;

    private static readonly Color Night = new(16, 18, 28, 255);
    private static readonly Color Moon = new(226, 219, 190, 255);
    private static readonly Color Iron = new(4, 4, 6, 255);
    private static readonly Color Ground = new(34, 24, 22, 255);
    private static readonly Color Blood = new(178, 22, 26, 255);

    /// <summary>Draws the icon into a new image (<paramref name="size"/> pixels a side, RGBA); needs an open window. The caller unloads it.</summary>
    public static Image Render(int size = Size)
    {
        var target = Raylib.LoadRenderTexture(size, size);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Blank);
        Draw(size);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // Render textures are stored bottom row first.
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    /// <summary>
    /// Writes the icon to <paramref name="path"/> as PNG, or as a Windows icon file of several sizes when the
    /// name ends in <c>.ico</c> (<see cref="IconFile"/>), from a hidden window of its own. Returns the
    /// exit code: 0 written, 1 when no window can be opened or the file cannot be written.
    /// </summary>
    public static int WriteFile(string path)
    {
        if (!WindowHost.CanOpen())
        {
            Console.Error.WriteLine("dunhold: --write-icon needs a display to draw on (DISPLAY or WAYLAND_DISPLAY).");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Size, Size, "dunhold");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("dunhold: --write-icon needs a window to draw in (no display, or no OpenGL 3.3).");
            return 1;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        bool written;
        if (path.EndsWith(".ico", StringComparison.OrdinalIgnoreCase))
        {
            written = WriteIconFile(path);
        }
        else
        {
            var image = Render();
            written = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
        }
        Raylib.CloseWindow();
        if (written) return 0;
        Console.Error.WriteLine($"dunhold: the icon could not be written to {path}.");
        return 1;
    }

    private static unsafe bool WriteIconFile(string path)
    {
        var pictures = new List<(int, byte[])>();
        foreach (var size in IconFile.Sizes)
        {
            var image = Render(size);
            int length;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &length);
            Raylib.UnloadImage(image);
            if (png is null) return false;
            pictures.Add((size, new ReadOnlySpan<byte>(png, length).ToArray()));
            Raylib.MemFree(png);
        }
        try
        {
            File.WriteAllBytes(path, IconFile.Write(pictures));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void Draw(float size)
    {
        float S(float v) => v * size;
        Vector2 P(float x, float y) => new(S(x), S(y));

        Raylib.DrawRectangleRounded(new Rectangle(0, 0, size, size), 0.22f, 12, Night);

        // A crescent: the moon with the night's disc over its upper left.
        Raylib.DrawCircleV(P(0.7f, 0.27f), S(0.15f), Moon);
        Raylib.DrawCircleV(P(0.64f, 0.22f), S(0.13f), Night);

        Raylib.DrawRectangleRec(new Rectangle(P(0.04f, 0.8f), S(0.92f), S(0.14f)), Ground);

        // The gate: spiked bars on two rails.
        for (var i = 0; i < 7; i++)
        {
            var x = 0.12f + i * 0.125f;
            Raylib.DrawRectangleRec(new Rectangle(P(x - 0.022f, 0.36f), S(0.044f), S(0.5f)), Iron);
            Raylib.DrawTriangle(P(x, 0.28f), P(x - 0.04f, 0.37f), P(x + 0.04f, 0.37f), Iron);
        }
        Raylib.DrawRectangleRec(new Rectangle(P(0.06f, 0.45f), S(0.88f), S(0.04f)), Iron);
        Raylib.DrawRectangleRec(new Rectangle(P(0.06f, 0.74f), S(0.88f), S(0.04f)), Iron);

        // The padlock on the middle bar: its shackle, body and keyhole.
        Raylib.DrawRing(P(0.5f, 0.54f), S(0.065f), S(0.1f), 180, 360, 36, Blood);
        Raylib.DrawRectangleRounded(new Rectangle(P(0.37f, 0.53f), S(0.26f), S(0.21f)), 0.3f, 8, Blood);
        Raylib.DrawCircleV(P(0.5f, 0.615f), S(0.028f), Iron);
        Raylib.DrawTriangle(P(0.5f, 0.62f), P(0.48f, 0.69f), P(0.52f, 0.69f), Iron);
    }
}
