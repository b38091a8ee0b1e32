using StbImageSharp;

namespace Dunhold.Tests.Support;

/// <summary>A decoded screenshot (RGB), with the measures the window tests read from it.</summary>
internal sealed class Screenshot
{
    private readonly ImageResult _image;

    private Screenshot(ImageResult image) => _image = image;

    public readonly record struct Pixel(int R, int G, int B)
    {
        /// <summary>Relative luminance, 0 to 1.</summary>
        public double Luminance => (0.2126 * R + 0.7152 * G + 0.0722 * B) / 255.0;
    }

    public int Width => _image.Width;
    public int Height => _image.Height;

    /// <summary>Reads the PNG at <paramref name="path"/>; with a size given, the picture must have it.</summary>
    public static Screenshot Load(string path, int width = 0, int height = 0)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var shot = new Screenshot(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue));
        if (width > 0) Assert.Equal((width, height), (shot.Width, shot.Height));
        return shot;
    }

    public Pixel At(int x, int y)
    {
        var i = (y * _image.Width + x) * 3;
        return new Pixel(_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    /// <summary>How many different colours every other pixel of every other row shows (a blank or flat frame shows few).</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < Height; y += 2)
        for (var x = 0; x < Width; x += 2)
        {
            var p = At(x, y);
            seen.Add(p.R << 16 | p.G << 8 | p.B);
        }
        return seen.Count;
    }

    /// <summary>The mean of every pixel's red, green and blue, 0..255.</summary>
    public double MeanBrightness()
    {
        long sum = 0;
        foreach (var b in _image.Data) sum += b;
        return (double)sum / _image.Data.Length;
    }

    /// <summary>The mean colour of a region.</summary>
    public Pixel Mean(int x0, int y0, int w, int h)
    {
        long r = 0, g = 0, b = 0;
        for (var y = y0; y < y0 + h; y++)
        for (var x = x0; x < x0 + w; x++)
        {
            var p = At(x, y);
            (r, g, b) = (r + p.R, g + p.G, b + p.B);
        }
        var n = w * h;
        return new Pixel((int)(r / n), (int)(g / n), (int)(b / n));
    }

    /// <summary>The mean luminance of a region's pixels, 0 to 1.</summary>
    public double MeanLuminance(int x0, int y0, int w, int h)
    {
        double sum = 0;
        for (var y = y0; y < y0 + h; y++)
        for (var x = x0; x < x0 + w; x++)
            sum += At(x, y).Luminance;
        return sum / (w * h);
    }

    /// <summary>
    /// How rough a region is at the pixel's scale: the mean, over its pixels, of how far each one's
    /// luminance stands from the mean of its neighbours either side, across and down (0 to 1). A
    /// picture drawn up from a smaller one with filtering is smooth from one pixel to the next.
    /// </summary>
    public double Roughness(int x0, int y0, int w, int h)
    {
        double sum = 0;
        var n = 0;
        for (var y = Math.Max(1, y0); y < Math.Min(Height - 1, y0 + h); y++)
        for (var x = Math.Max(1, x0); x < Math.Min(Width - 1, x0 + w); x++)
        {
            var c = At(x, y).Luminance;
            sum += Math.Abs(c - (At(x - 1, y).Luminance + At(x + 1, y).Luminance) / 2) + Math.Abs(c - (At(x, y - 1).Luminance + At(x, y + 1).Luminance) / 2);
            n++;
        }
        return n == 0 ? 0 : sum / (2 * n);
    }

    /// <summary>How many pixels of a region match.</summary>
    public int Count(Func<Pixel, bool> match, int x0, int y0, int w, int h)
    {
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
        for (var x = x0; x < x0 + w; x++)
            if (match(At(x, y))) n++;
        return n;
    }

    /// <summary>The mean x of the pixels matching <paramref name="match"/> in a region (the whole picture by default), and how many.</summary>
    public (double X, int Count) CentreOf(Func<Pixel, bool> match, int x0 = 0, int y0 = 0, int w = -1, int h = -1)
    {
        if (w < 0) w = Width - x0;
        if (h < 0) h = Height - y0;
        double sum = 0;
        var count = 0;
        for (var y = y0; y < y0 + h; y++)
        for (var x = x0; x < x0 + w; x++)
        {
            if (!match(At(x, y))) continue;
            sum += x;
            count++;
        }
        return (count == 0 ? 0 : sum / count, count);
    }

    /// <summary>
    /// How much <paramref name="other"/> differs, as the mean over all pixels of the absolute
    /// luminance difference and the largest such mean over any 8 × 8 block (0 to 1).
    /// </summary>
    public (double Mean, double LargestBlock) DifferenceFrom(Screenshot other)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        double total = 0, largest = 0;
        for (var by = 0; by + 8 <= Height; by += 8)
        for (var bx = 0; bx + 8 <= Width; bx += 8)
        {
            double block = 0;
            for (var y = by; y < by + 8; y++)
            for (var x = bx; x < bx + 8; x++)
                block += Math.Abs(At(x, y).Luminance - other.At(x, y).Luminance);
            total += block;
            largest = Math.Max(largest, block / 64);
        }
        return (total / (Width / 8 * 8 * (Height / 8 * 8)), largest);
    }
}
