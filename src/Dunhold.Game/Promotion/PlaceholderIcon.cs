using Dunhold.Platform.Rendering;

namespace Dunhold.Game.Promotion;

/// <summary>
/// The picture an app's icon shows until its download arrives: a dark tile with a faint frame and
/// a dim ring, drawn in code once.
/// </summary>
public static class PlaceholderIcon
{
    private const int Size = 128;

    private static readonly Lazy<Texture2D> Shared = new(Paint);

    public static Texture2D Texture => Shared.Value;

    /// <summary>A fresh sprite of the placeholder, for one image.</summary>
    public static Sprite Sprite() => Platform.Rendering.Sprite.Whole(Texture);

    private static Texture2D Paint()
    {
        var rgba = new byte[Size * Size * 4];
        const float centre = (Size - 1) / 2f;
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var dx = x - centre;
            var dy = y - centre;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            var edge = Math.Min(Math.Min(x, y), Math.Min(Size - 1 - x, Size - 1 - y));
            // A dark tile, lighter towards its middle.
            var shade = 26 + 14 * (1 - Math.Clamp(r / (Size * 0.7f), 0, 1));
            float red = shade, green = shade, blue = shade + 4;
            if (edge is >= 3 and < 5) { red = 90; green = 24; blue = 26; }
            if (MathF.Abs(r - Size * 0.22f) < 2.2f) { red = 70; green = 68; blue = 72; }
            var i = (y * Size + x) * 4;
            rgba[i] = (byte)red;
            rgba[i + 1] = (byte)green;
            rgba[i + 2] = (byte)blue;
            rgba[i + 3] = 255;
        }
        return new Texture2D(Size, Size, rgba);
    }
}
