using Dunhold.Platform.Rendering;

namespace Dunhold.Game.Creatures;

/// <summary>
/// The picture of the blood that fills the view when the player is caught, painted in code once:
/// dark, clotted blood creeping in from the edges in uneven tongues, runs dripping from the top at
/// different lengths, a few spatters, and a faint red wash over the middle so the catch stays in view.
/// </summary>
public static class BloodOverlay
{
    // Small: it is stretched over the whole view, and its edges are soft anyway.
    private const int Width = 320, Height = 180;

    private static readonly Lazy<Texture2D> Shared = new(Paint);

    public static Texture2D Texture => Shared.Value;

    public static Sprite Sprite() => Platform.Rendering.Sprite.Whole(Texture);

    private static Texture2D Paint()
    {
        var rgba = new byte[Width * Height * 4];
        var drips = Drips();
        (float X, float Y, float R)[] spatters = [(0.16f, 0.22f, 0.05f), (0.86f, 0.3f, 0.035f), (0.74f, 0.84f, 0.06f), (0.1f, 0.78f, 0.04f), (0.55f, 0.08f, 0.03f)];
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var u = x / (float)(Width - 1);
            var v = y / (float)(Height - 1);
            // Distance in from the edge of a rounded frame, made ragged by noise: the blood's front.
            var ex = MathF.Abs(u - 0.5f) * 2;
            var ey = MathF.Abs(v - 0.5f) * 2;
            var frame = MathF.Pow(MathF.Pow(ex, 5) + MathF.Pow(ey * 1.08f, 5), 0.2f);
            var inward = (1 - frame) * 0.5f;
            var front = 0.06f + 0.1f * Fbm(u * 6, v * 4) + 0.05f * Fbm(u * 21 + 5, v * 15 + 3);
            var blood = Smooth(front + 0.025f, front - 0.025f, inward);

            foreach (var d in drips)
            {
                if (v > d.Length + d.Width * 2 || MathF.Abs(u - d.X) > d.Width * 2) continue;
                // A run narrows as it goes down and ends in a heavier drop.
                var along = Math.Clamp(v / d.Length, 0, 1);
                var half = d.Width * (1 - 0.55f * along);
                var across = MathF.Abs(u - d.X - 0.004f * MathF.Sin(v * 40 + d.X * 9)) / half;
                var run = v <= d.Length ? Smooth(1, 0.6f, across) : 0;
                var ddx = (u - d.X) * 16 / 9f;
                var ddy = v - d.Length;
                var drop = Smooth(1.15f, 0.8f, MathF.Sqrt(ddx * ddx + ddy * ddy * 0.6f) / (d.Width * 1.5f));
                blood = MathF.Max(blood, MathF.Max(run, drop) * 0.9f);
            }
            foreach (var s in spatters)
            {
                var dx = (u - s.X) * 16 / 9f;
                var dy = v - s.Y;
                var plain = MathF.Sqrt(dx * dx + dy * dy) / s.R;
                if (plain > 1.5f) continue; // beyond its ragged rim
                var r = plain / (0.75f + 0.5f * Fbm(u * 40, v * 40));
                blood = MathF.Max(blood, Smooth(1.05f, 0.9f, r) * 0.95f);
            }

            // Thicker blood is darker; a wash of red over the rest.
            var clot = Fbm(u * 31 + 11, v * 19 + 7);
            var red = 60 + 95 * (1 - blood * 0.55f) * (0.7f + 0.3f * clot);
            var alpha = MathF.Max(blood * 0.93f, 0.16f + 0.1f * (1 - inward * 2));
            var i = (y * Width + x) * 4;
            rgba[i] = (byte)Math.Clamp(red, 0, 255);
            rgba[i + 1] = (byte)(4 * (1 - blood));
            rgba[i + 2] = (byte)(6 + 6 * clot);
            rgba[i + 3] = (byte)Math.Clamp(alpha * 255, 0, 255);
        }
        return new Texture2D(Width, Height, rgba);
    }

    private static (float X, float Width, float Length)[] Drips()
    {
        var drips = new (float, float, float)[8];
        for (var i = 0; i < drips.Length; i++)
        {
            var h = Hash(i * 7.31f, 2.17f);
            var length = Hash(i * 3.3f, 1.1f);
            drips[i] = (0.08f + i * 0.12f + 0.05f * Hash(i, 9.2f), 0.004f + 0.005f * h, 0.1f + 0.4f * length * length);
        }
        return drips;
    }

    private static float Smooth(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static float Fbm(float x, float y) => 0.57f * Noise(x, y) + 0.29f * Noise(x * 2.03f, y * 2.03f) + 0.14f * Noise(x * 4.1f, y * 4.1f);

    private static float Noise(float x, float y)
    {
        var x0 = MathF.Floor(x);
        var y0 = MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var a = Hash(x0, y0);
        var b = Hash(x0 + 1, y0);
        var c = Hash(x0, y0 + 1);
        var d = Hash(x0 + 1, y0 + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(float x, float y)
    {
        var h = MathF.Sin(x * 127.1f + y * 311.7f) * 43758.5453f;
        return h - MathF.Floor(h);
    }
}
