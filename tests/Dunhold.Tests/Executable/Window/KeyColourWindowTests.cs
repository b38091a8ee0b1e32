using Dunhold.Bench;
using Dunhold.Game.Common;
using Dunhold.Platform.Services;
using Dunhold.Window;
using Xunit.Abstractions;

namespace Dunhold.Tests.Executable.Window;

/// <summary>
/// The five key colours as the player meets them: the gallery's door shots (each door square on, in
/// the level under its own lamps and the flashlight), in the usual and the colour-blind palette. The
/// colour a door shows is read from its most colourful pixels (the glowing trim, the padlocks, the
/// lit paint), and every two doors must lie at least <see cref="LeastDifference"/> apart in CIEDE2000.
/// Skips without a display. Set DUNHOLD_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyColourWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// A just-noticeable difference is some 2 to 5 units side by side in good light; 20 is far beyond
    /// it, so two key colours still differ clearly in the level's dim, warm light, on a poor screen
    /// and when they are seen one at a time across the yard rather than side by side.
    /// </summary>
    private const double LeastDifference = 20;

    private const int Width = 1280, Height = 720;

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_two_key_colours_stay_far_apart_under_the_level_lights(bool colourBlind)
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");
        var keep = Environment.GetEnvironmentVariable("DUNHOLD_SCREENSHOTS");
        using var temp = new TempFolder();
        var folder = string.IsNullOrEmpty(keep) ? temp.Path : Path.Combine(keep, colourBlind ? "colour-blind" : "usual");

        var settings = new GameSettings { ColourBlindPalette = colourBlind };
        var game = new GameHarness(settings: settings);
        var host = new WindowHost(game.Engine, settings);
        var code = WindowThread.Run(() => Gallery.Run(game.Engine, settings, host, folder, name => name.StartsWith("door-", StringComparison.Ordinal),
            [(Width, Height)]));
        Assert.Equal(0, code);

        var seen = KeyPalette.All.ToDictionary(c => c, c => DoorColour(Path.Combine(folder, $"door-{c.ToString().ToLowerInvariant()}-{Width}x{Height}.png")));
        var problems = new List<string>();
        foreach (var a in KeyPalette.All)
        foreach (var b in KeyPalette.All.Where(b => b > a))
        {
            var difference = Ciede2000.Difference(seen[a], seen[b]);
            output.WriteLine($"{a} / {b}: ΔE00 {difference:0.0}");
            if (difference < LeastDifference) problems.Add($"{a} ({seen[a]}) and {b} ({seen[b]}): ΔE00 {difference:0.0}");
        }
        Assert.True(problems.Count == 0, "key colours too close on the screen:\n" + string.Join("\n", problems));
    }

    /// <summary>Pairs from Sharma, Wu and Dalal's test data for CIEDE2000, with their published differences.</summary>
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, -1.3802, -84.2814, 50, 0, -82.7485, 1.0000)]
    [InlineData(50, 2.5, 0, 50, 0, -2.5, 4.3065)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(50, 2.5, 0, 61, -5, 29, 22.8977)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.694, 23.0331, 14.973, -42.5619, 2.0373)]
    [InlineData(2.0776, 0.0795, -1.135, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void The_colour_difference_is_CIEDE2000(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        var forward = Ciede2000.Difference(new(l1, a1, b1), new(l2, a2, b2));
        var backward = Ciede2000.Difference(new(l2, a2, b2), new(l1, a1, b1));
        Assert.Equal(expected, forward, tolerance: 1.1e-4);
        Assert.Equal(expected, backward, tolerance: 1.1e-4);
    }

    /// <summary>
    /// The door's colour as it shows: the mean of the most colourful twentieth of the scene's pixels,
    /// away from the interface at the edges (the lives, the clock, the objective, the hint control).
    /// </summary>
    private static Ciede2000.Lab DoorColour(string path)
    {
        var shot = Screenshot.Load(path, Width, Height);
        var pixels = new List<Ciede2000.Lab>();
        for (var y = Height / 5; y < Height * 9 / 10; y += 2)
        for (var x = Width / 5; x < Width * 4 / 5; x += 2)
        {
            var p = shot.At(x, y);
            pixels.Add(Ciede2000.FromRgb(p.R, p.G, p.B));
        }
        var top = pixels.OrderByDescending(p => p.Chroma).Take(pixels.Count / 20).ToList();
        Assert.True(top[^1].Chroma > 15, $"{Path.GetFileName(path)} shows no colour (its most colourful pixels reach a chroma of {top[^1].Chroma:0})");
        return new Ciede2000.Lab(top.Average(p => p.L), top.Average(p => p.A), top.Average(p => p.B));
    }
}
