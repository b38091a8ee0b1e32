using Dunhold.Game.Automation;
using Dunhold.Game.Common;
using Dunhold.Game.Promotion;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;
using Dunhold.Window;

namespace Dunhold.Tests.Game.Menus;

/// <summary>
/// The menu screens in a real window: the main menu at 1280×720 and 1920×1080, the more-games panel
/// filled from a local server, the about panel and both setup screens. Skips without a display.
/// Set DUNHOLD_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection(Dunhold.Tests.Executable.Window.WindowCollection.Name)]
public sealed class MenuScreenshotTests : IDisposable
{
    private readonly string? _keep = Environment.GetEnvironmentVariable("DUNHOLD_SCREENSHOTS");
    private readonly string _folder;

    public MenuScreenshotTests()
    {
        _folder = string.IsNullOrEmpty(_keep) ? Directory.CreateTempSubdirectory("dunhold-menus-").FullName : Directory.CreateDirectory(_keep).FullName;
    }

    public void Dispose()
    {
        if (!string.IsNullOrEmpty(_keep)) return;
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // The system cleans its temp folder.
        }
    }

    private int Shoot(int width, int height, string script, LocalServer server)
    {
        using var client = new DesktopHttp();
        var settings = new GameSettings { WindowWidth = width, WindowHeight = height };
        BuildSettings.Of(settings).ConfigServer = server.BaseAddress;
        var game = new GameHarness(settings: settings, http: client);
        var host = new WindowHost(game.Engine, settings);
        var runner = new ScriptRunner(script, "screens", _folder, host, new StringWriter());
        GameScriptCommands.Register(runner);
        game.Engine.Scenes.LoadNow(SceneIndex.MainMenu);
        var code = WindowThread.Run(() => host.Run(runner));
        Assert.True(code == 0, runner.Failure);
        return code;
    }

    /// <summary>App 2's name from the server: 12,000 characters of words.</summary>
    private static readonly string LongName = string.Concat(Enumerable.Repeat("Cellar Door ", 1000));

    /// <summary>App 3's name from the server: one word of 12,000 letters.</summary>
    private static readonly string LongWord = new('W', 12000);

    private static void Serve(LocalServer server)
    {
        server.Bytes("/icons/1.bmp", TestImages.Bmp(128, 128, (150, 24, 28), (40, 4, 8)), "image/bmp");
        server.Bytes("/icons/2.bmp", TestImages.Bmp(128, 128, (30, 70, 150), (4, 10, 30)), "image/bmp");
        server.Bytes("/icons/3.bmp", TestImages.Bmp(128, 128, (40, 130, 60), (6, 26, 10)), "image/bmp");
        server.Text(Show.ConfigPath, string.Join("\n",
            "1",
            "Night Shift", server.Url("/icons/1.bmp"), "com.morvik.nightshift",
            LongName, server.Url("/icons/2.bmp"), "com.morvik.cellardoor",
            LongWord, server.Url("/icons/3.bmp"), "com.morvik.hollowpines",
            "1", "The night shift starts now. " + LongName,
            "admob"));
    }

    [SkippableFact]
    public void The_menu_screens_draw_their_title_panels_icons_and_marks()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");
        using var server = new LocalServer();
        Serve(server);

        // The scripted window steps the game 1/60 s a frame, so each wait is game time; the server's
        // answers (the configuration, then the icons) come in wall time and are waited for as states.
        Shoot(1280, 720, """
            wait-log "Ads provider is:admob" 10
            wait-icons 10
            wait 2
            screenshot main-menu-1280.png
            press MoreGames
            wait 0.5
            screenshot more-games.png
            press CloseMoreGamesPanel
            press About
            wait 0.5
            screenshot about.png
            press CloseAboutPanel
            press NewGame
            wait 1.2
            press ThirdPerson
            wait 0.3
            screenshot camera-type.png
            press Next
            close-advert
            wait 1.2
            press GameMode2
            wait 0.3
            screenshot game-mode.png
            """, server);
        Shoot(1920, 1080, """
            wait-log "Ads provider is:admob" 10
            wait 2
            screenshot main-menu-1920.png
            """, server);

        // The title, light letters at the top left over a dark night.
        var menu = Screenshot.Load(Path.Combine(_folder, "main-menu-1280.png"), 1280, 720);
        Assert.True(menu.Count(p => p.R > 200 && p.G > 195, 80, 100, 700, 140) > 2000, "the title is not drawn");
        Assert.True(menu.MeanLuminance(900, 40, 300, 200) < 0.25, "the night behind the menu is too bright");
        Assert.True(menu.DistinctColours() > 150, "the backdrop looks flat");
        var large = Screenshot.Load(Path.Combine(_folder, "main-menu-1920.png"), 1920, 1080);
        Assert.True(large.Count(p => p.R > 200 && p.G > 195, 120, 150, 1050, 210) > 4500, "the title is not drawn at 1920×1080");

        // The three icons from the server, each in its colour, left to right.
        var more = Screenshot.Load(Path.Combine(_folder, "more-games.png"), 1280, 720);
        var (red, blue, green) = (more.Mean(250, 240, 60, 20), more.Mean(610, 240, 60, 20), more.Mean(970, 240, 60, 20));
        Assert.True(red.R > red.B * 2 && red.R > 60, $"app 1's icon reads {red}");
        Assert.True(blue.B > blue.R * 2 && blue.B > 60, $"app 2's icon reads {blue}");
        Assert.True(green.G > green.R * 2 && green.G > 50, $"app 3's icon reads {green}");

        // A name or comment of any length stays on its card: not above the featured block, not below
        // app 2's card, not right of app 3's.
        static bool Lettering(Screenshot.Pixel p) => p.Luminance > 0.45;
        Assert.True(menu.Count(Lettering, 960, 400, 240, 70) < 10, "the featured comment runs out of its block");
        Assert.True(more.Count(Lettering, 500, 580, 280, 30) < 10, "app 2's name runs out of its card");
        Assert.True(more.Count(Lettering, 1165, 480, 110, 60) < 10, "app 3's name runs out of its card");
        // ...and each is drawn at all, or the checks above would pass on an empty card.
        Assert.True(menu.Count(Lettering, 960, 578, 245, 42) > 200, "the featured comment is not drawn");
        Assert.True(more.Count(Lettering, 500, 480, 280, 60) > 200, "app 2's name is not drawn");
        Assert.True(more.Count(Lettering, 860, 490, 280, 30) > 200, "app 3's name is not drawn");

        // The third-person card carries the red mark now, the first-person card not.
        var view = Screenshot.Load(Path.Combine(_folder, "camera-type.png"), 1280, 720);
        var marked = view.Count(p => p.R > 150 && p.G < 70, 640 + 40, 120, 440, 480);
        var unmarked = view.Count(p => p.R > 150 && p.G < 70, 160, 120, 440, 480);
        Assert.True(marked > 800 && unmarked < marked / 4, $"red pixels: third person {marked}, first person {unmarked}");
        Assert.True(File.Exists(Path.Combine(_folder, "about.png")) && File.Exists(Path.Combine(_folder, "game-mode.png")));
    }
}
