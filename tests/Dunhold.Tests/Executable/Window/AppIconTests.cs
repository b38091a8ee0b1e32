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

        Assert.True(result.ExitCode == 0, result.Failure);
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

    /// <summary>
    /// Named .ico, the icon is a Windows icon file of the sizes the shell picks from, each picture the game's
    /// drawing at that size; the icon kept in the source for the Windows build is the one the game draws.
    /// </summary>
    [SkippableFact]
    public void Named_ico_the_icon_is_a_windows_icon_file_of_every_size_as_the_build_keeps_it()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "needs a display");
        using var folder = new TempFolder();
        var path = folder.Combine("dunhold.ico");

        var result = GameProcess.Run(TimeSpan.FromSeconds(60), "--write-icon", path);

        Assert.True(result.ExitCode == 0, result.Failure);
        var pictures = IconFile.Read(File.ReadAllBytes(path));
        Assert.Equal(IconFile.Sizes, pictures.Select(p => p.Size));
        foreach (var (size, png) in pictures)
        {
            var image = Raylib.LoadImageFromMemory(".png", png);
            try
            {
                Assert.Equal((size, size), (image.Width, image.Height));
                var padlock = Raylib.GetImageColor(image, (int)(size * 0.43f), (int)(size * 0.68f));
                Assert.True(padlock is { A: 255, R: > 120, G: < 70, B: < 70 }, $"the {size}-pixel padlock is {padlock}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        var kept = IconFile.Read(File.ReadAllBytes(Path.Combine(GameProcess.RepositoryRoot, "src", "Dunhold", "dunhold.ico")));
        Assert.Equal(pictures.Select(p => p.Size), kept.Select(p => p.Size));
    }
}
