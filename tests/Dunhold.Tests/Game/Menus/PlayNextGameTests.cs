/*
 * Checks the featured-game block on an end panel: its defaults, its one icon download and the
 * store page its button opens. EndPanel builds the block on a hidden panel; a test then sets the
 * statics of Show and only afterwards activates the panel and runs frames. Those statics belong to
 * the whole process, so the class joins the shared game collection, whose classes do not run in
 * parallel.
 */
using System.Numerics;
using Dunhold.Game.Promotion;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;

namespace Dunhold.Tests.Game.Menus;

/// <summary>The featured-game block that the level's end panels carry, built as the level builds it.</summary>
[Collection(GameCollection.Name)]
public sealed class PlayNextGameTests
{
    /// <summary>A hidden end panel with the block on it, as the level has it until the run ends.</summary>
    private static (GameHarness Game, Dunhold.Platform.Scenes.SceneObject Panel, PlayNextGame Block) EndPanel(IHttp? http = null)
    {
        var game = new GameHarness(http: http);
        var canvas = game.Engine.Canvas("Canvas");
        var panel = canvas.Panel("WinPanel", Color4.Black);
        var block = PlayNextGame.AddTo(panel, new Vector2(0.5f, 1f), new Vector2(0, -40));
        panel.SetActive(false);
        // Runs a frame while the panel is hidden. A download started this early would be recorded
        // too, and would be seen by the tests that expect none before the panel is shown.
        game.Frames(1);
        return (game, panel, block);
    }

    [Fact]
    public void After_a_failed_fetch_the_block_shows_its_defaults_and_opens_an_empty_store_page()
    {
        // Reproduces what a failed configuration fetch leaves behind, default statics and the
        // review ended, without running a fetch. The recorder is there to prove that no request is
        // made when there is no icon address.
        var http = new RecordingHttp(new OfflineHttp());
        var (game, panel, block) = EndPanel(http);
        Show.In_Review = false;

        panel.SetActive(true);
        game.Frames(2);

        Assert.True(game.Object("FeaturedGame").ActiveInHierarchy);
        Assert.Empty(http.Requests);
        Assert.Same(PlaceholderIcon.Texture, block.app1!.Sprite!.Texture);
        game.Press("ClickApp1");
        Assert.Equal("https://morvik-games.example/apps/", Assert.Single(game.UrlOpener.Opened));
    }

    /// <summary>On the level's game-over panel, a store page that no opener takes is copied, and the notice says so over the panel.</summary>
    [Fact]
    public void In_the_level_a_store_page_no_opener_takes_is_copied_with_a_notice()
    {
        // Throws what Process.Start throws for a missing program, so the result does not depend on
        // what the machine has installed.
        var opener = new DesktopUrlOpener(new LogBook(), _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));
        var game = new GameHarness(urlOpener: opener).Load(Dunhold.Game.Common.SceneIndex.LevelFirstPerson);
        Show.In_Review = false;
        game.Object("GameOverPanel").SetActive(true);
        // The first frame lets the newly activated panel come up before the press, and the second
        // lets the notice appear before it is checked.
        var run = game.RunScript("""
            frames 1
            press ClickApp1
            frames 1
            expect-shown Notice
            expect-text NoticeText "Could not open the browser; the address is copied to the clipboard"
            expect-clipboard "https://morvik-games.example/apps/"
            """);
        Assert.Null(run.Failure);
    }

    /// <summary>The icon is downloaded in review too; only out of review does the block show.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task With_an_icon_address_the_block_fills_when_its_picture_arrives(bool inReview)
    {
        using var server = new LocalServer();
        using var client = new DesktopHttp();
        var http = new RecordingHttp(client);
        server.Bytes("/icon.bmp", TestImages.Bmp(20, 10, (9, 9, 9), (1, 1, 1)), "image/bmp");
        var (game, panel, block) = EndPanel(http);
        Show.In_Review = inReview;
        Show.app1_name = "Night Shift";
        Show.app1_id = "com.morvik.nightshift";
        Show.app1_image_link = server.Url("/icon.bmp");
        Show.Featured_comment = "Play the night shift tonight!";

        panel.SetActive(true);
        game.Frames(1);
        // The identifier is filled in together with the picture, not when the panel opens, so it
        // is still empty while the download runs.
        Assert.Equal("", block.app1_default_id);
        // The download takes wall time, which frames do not wait for. The frames after it let the
        // block take up the finished picture.
        await Assert.Single(http.Requests).Finished.WaitAsync(TimeSpan.FromSeconds(15));
        game.Frames(2);

        Assert.Equal(!inReview, game.Object("FeaturedGame").ActiveSelf);
        Assert.Same(block.app1_texture, block.app1!.Sprite!.Texture);
        Assert.Equal(("Night Shift", "Play the night shift tonight!"), (block.app1_name!.Text, block.app1_comment!.Text));
        // In review the block is filled but hidden, so there is no button to press.
        if (inReview) return;
        game.Press("ClickApp1");
        Assert.Equal("https://morvik-games.example/apps/com.morvik.nightshift", Assert.Single(game.UrlOpener.Opened));
    }
}
