using Dunhold.Window;
using Raylib_cs;

namespace Dunhold.Tests.Executable.Window;

/// <summary>The icon the game draws for the desktop, read back from its PNG.</summary>
[Collection(WindowCollection.Name)]
public sealed class AppIconTests
{
    [SkippableFact]
    public void The_icon_is_a_256_pixel_png_of_the_night_gate_with_its_red_padlock()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "needs a display");
        using var folder = new TempFolder();
        var path = folder.Combine("icons", "dunhold.png");

        var result = GameProcess.Run(TimeSpan.FromSeconds(60), "--write-icon", path);

        Assert.True(result.ExitCode == 0, result.Errors);
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((256, 256), (image.Width, image.Height));
            Assert.Equal(0, Raylib.GetImageColor(image, 0, 0).A); // the rounded corner lets the desktop through
            var night = Raylib.GetImageColor(image, 20, 40);
            Assert.True(night is { A: 255, R: < 40, G: < 40, B: < 50 }, $"the sky is {night}");
            var padlock = Raylib.GetImageColor(image, 110, 175); // the padlock's body, upright: not drawn upside down
            Assert.True(padlock is { A: 255, R: > 150, G: < 60, B: < 60 }, $"the padlock is {padlock}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
