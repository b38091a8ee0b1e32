using StbImageSharp;

namespace Dunhold.Tests.Support;

/// <summary>What the window tests read back from a screenshot.</summary>
internal static class Screenshots
{
    /// <summary>How many different colours a sample of the picture's pixels shows (a blank or flat frame shows few).</summary>
    public static int DistinctColours(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        var seen = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 3 * 7)
            seen.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        return seen.Count;
    }

    /// <summary>The mean of every pixel's red, green and blue, 0..255.</summary>
    public static double MeanBrightness(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        long sum = 0;
        foreach (var b in image.Data) sum += b;
        return (double)sum / image.Data.Length;
    }
}
