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
