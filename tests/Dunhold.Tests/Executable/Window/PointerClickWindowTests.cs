using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;
using Dunhold.Rendering;
using Dunhold.Window;

namespace Dunhold.Tests.Executable.Window;

/// <summary>
/// The main menu in a real window, clicked with the system's pointer through xdotool as a player
/// clicks: a click whose press and release fall between two frames still works, once, on the scene's
/// buttons and on the advert card's, and a click held over several frames works once too. Skips without an X display or without xdotool.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PointerClickWindowTests
{
    private const string Title = "Dunhold pointer clicks";

    [SkippableFact]
    public void Short_and_held_clicks_on_the_main_menu_each_count_once()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no X display");
        Skip.IfNot(Xdotool.Installed(), "no xdotool");

        var settings = new GameSettings { WindowWidth = 1280, WindowHeight = 720 };
        var game = new GameHarness(settings: settings);
        var host = new WindowHost(game.Engine, settings, Title);
        using var xdotool = new Xdotool();
        var driver = new ClickDriver(game.UrlOpener, xdotool);
        game.Engine.Scenes.LoadNow(SceneIndex.MainMenu);

        var code = WindowThread.Run(() => host.Run(driver));

        Assert.True(code == 0, driver.Failure ?? "the window closed before the clicks were done");
    }

    /// <summary>
    /// Clicks the privacy button quickly and then slowly (each must open the page once), the close
    /// button of an advert card quickly (the card must go), then the About button quickly (its
    /// panel must open).
    /// </summary>
    private sealed class ClickDriver(RecordingUrlOpener opener, Xdotool xdotool) : XdotoolDriver(xdotool, Title)
    {
        private const int SettleFrames = 10;

        protected override IEnumerable<object?> Steps(Engine engine)
        {
            foreach (var frame in Until(() => Clickable(engine, "About") && Clickable(engine, "PP"), "the main menu to take clicks")) yield return frame;

            foreach (var frame in Run(X.Click(Window, Centre(engine, "PP")))) yield return frame;
            foreach (var frame in Until(() => opener.Opened.Count > 0, "a short click to open the privacy page")) yield return frame;

            foreach (var frame in Run(X.Start("mousedown", "1"))) yield return frame;
            foreach (var frame in Frames(SettleFrames)) yield return frame;
            foreach (var frame in Run(X.Start("mouseup", "1"))) yield return frame;
            foreach (var frame in Until(() => opener.Opened.Count > 1, "a held click to open the privacy page")) yield return frame;
            foreach (var frame in Frames(SettleFrames)) yield return frame;
            if (opener.Opened.Count != 2)
            {
                Failure = $"two clicks on the privacy button opened the page {opener.Opened.Count} times";
                yield break;
            }

            // The advert card's close button is the window host's own, not the scene's.
            engine.AdNetwork.Show();
            var close = UIRenderer.AdvertCloseButton(engine.Input.ScreenSize);
            foreach (var frame in Run(X.Click(Window, new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2)))) yield return frame;
            foreach (var frame in Until(() => !engine.Services.Adverts.IsShowing, "a short click to close the advert")) yield return frame;

            foreach (var frame in Run(X.Click(Window, Centre(engine, "About")))) yield return frame;
            foreach (var frame in Until(() => engine.Find("AboutPanel") is not null, "a short click to open the About panel")) yield return frame;
        }
    }
}
