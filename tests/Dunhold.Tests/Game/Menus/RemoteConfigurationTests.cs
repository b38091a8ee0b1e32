/*
 * Loads the main menu against a local server and checks what the fetched configuration does to the
 * statics of Show, the buttons, the log and the icons. Menu points the game at the server, the
 * test registers the answers, and loading the scene starts the fetch; a complete configuration
 * then starts three icon downloads. Answers must be registered before the scene loads. A finished
 * request changes nothing in the game until frames run, so Settle and SpinUntil alternate between
 * waiting for the network and running frames.
 */
using Dunhold.Game.Common;
using Dunhold.Game.Promotion;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;

namespace Dunhold.Tests.Game.Menus;

/// <summary>
/// The main menu's configuration fetch and the more-games panel, against a real web server on
/// 127.0.0.1: what lands in the statics, which buttons show, what is logged, which icons arrive.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class RemoteConfigurationTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly LocalServer _server = new();
    /// <summary>
    /// Created in Menu, because the timeout differs between tests. It holds only the latest client
    /// for Dispose to close, so call Menu once per test.
    /// </summary>
    private DesktopHttp? _client;

    public void Dispose()
    {
        _client?.Dispose();
        _server.Dispose();
    }

    /// <summary>The main menu talking to <paramref name="configServer"/> (this test's server when null).</summary>
    private (GameHarness Game, RecordingHttp Http) Menu(string? configServer = null, TimeSpan? timeout = null)
    {
        _client = new DesktopHttp(timeout: timeout);
        var http = new RecordingHttp(_client);
        var settings = new GameSettings();
        // The server's port is known only at run time, so the address goes into the settings here,
        // before the game is built from them.
        BuildSettings.Of(settings).ConfigServer = configServer ?? _server.BaseAddress;
        var game = new GameHarness(settings: settings, http: http);
        return (game, http);
    }

    /// <summary>Runs frames until every request the menu made has finished and been taken up, including the ones those start.</summary>
    private static void Settle(GameHarness game, RecordingHttp http)
    {
        // Starting at -1 forces at least one round. With a complete configuration the count grows
        // from 1, the text, to 4 with the icons; a further round that adds nothing ends the loop.
        var seen = -1;
        while (seen != http.Requests.Count)
        {
            seen = http.Requests.Count;
            Assert.True(http.WaitForAll(Patience), "a request did not finish");
            // Waiting only finishes the downloads. It is the frames that let the game read them
            // and start the next ones, so the count is compared again after them.
            game.Frames(2);
        }
    }

    /// <summary>
    /// Each picture has its own size, so the 64×48 checked later can only be the first app's icon.
    /// </summary>
    private void ServeIcons()
    {
        _server.Bytes("/icons/1.bmp", TestImages.Bmp(64, 48, (120, 20, 24), (20, 4, 6)), "image/bmp");
        _server.Bytes("/icons/2.bmp", TestImages.Bmp(32, 32, (20, 60, 120), (4, 8, 20)), "image/bmp");
        _server.Bytes("/icons/3.bmp", TestImages.Bmp(40, 40, (30, 100, 40), (4, 20, 6)), "image/bmp");
    }

    /// <summary>
    /// Thirteen entries whose position gives their meaning: index 0 is the review flag, 1 to 9 are
    /// three groups of name, picture and identifier, 10 is the featured flag, 11 its comment and 12
    /// the advert provider. Cutting the list to twelve therefore drops only the provider.
    /// </summary>
    private static string[] Entries(string server, string review = "1", string featured = "1", string provider = "admob") =>
    [
        review,
        "Night Shift", server + "/icons/1.bmp", "com.morvik.nightshift",
        "Cellar Door", server + "/icons/2.bmp", "com.morvik.cellardoor",
        "Hollow Pines", server + "/icons/3.bmp", "com.morvik.hollowpines",
        featured, "Play the night shift tonight!",
        provider,
    ];

    /// <summary>What a configuration case serves, and what it must leave behind.</summary>
    public sealed record Case(
        Func<string, string> Body,
        bool InReview,
        bool Admob,
        bool AppFields,
        bool Featured,
        bool PromotionButtons,
        bool PanelFilled,
        Func<string, string[]> Log,
        int Status = 200,
        bool AdmobBefore = true);

    /// <summary>
    /// The log expectations hold the body as it was sent, comments and line ends included, although
    /// the reading skips them. " 1" is not trimmed, so it does not equal "1" and the review goes
    /// on. With twelve lines the fields already read stay set, but no provider is logged and no
    /// icon is fetched; admob starts as false there, to show that it is left alone. An HTTP 500
    /// ends the review yet keeps the promotion buttons hidden.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["thirteen lines"] = new(s => string.Join("\n", Entries(s)),
            InReview: false, Admob: true, AppFields: true, Featured: true, PromotionButtons: true, PanelFilled: true,
            Log: s => ["Found ... ==>" + string.Join("\n", Entries(s)) + "<==", "not in review", "Ads provider is:admob"]),
        ["comments, blank lines and CR LF"] = new(s => "# Dunhold configuration\r\n\r\n" + string.Join("\r\n// next entry\r\n\r\n", Entries(s)) + "\r\n",
            InReview: false, Admob: true, AppFields: true, Featured: true, PromotionButtons: true, PanelFilled: true,
            Log: s => ["Found ... ==>" + "# Dunhold configuration\r\n\r\n" + string.Join("\r\n// next entry\r\n\r\n", Entries(s)) + "\r\n" + "<==",
                "not in review", "Ads provider is:admob"]),
        ["a leading blank in position 1"] = new(s => string.Join("\n", Entries(s, review: " 1")),
            InReview: true, Admob: true, AppFields: true, Featured: true, PromotionButtons: false, PanelFilled: true,
            Log: s => ["Found ... ==>" + string.Join("\n", Entries(s, review: " 1")) + "<==", "in review", "Ads provider is:admob"]),
        ["another advert service, no featured panel"] = new(s => string.Join("\n", Entries(s, featured: "0", provider: "unityads")),
            InReview: false, Admob: false, AppFields: true, Featured: false, PromotionButtons: true, PanelFilled: true,
            Log: s => ["Found ... ==>" + string.Join("\n", Entries(s, featured: "0", provider: "unityads")) + "<==", "not in review", "Ads provider is:unityads"]),
        ["twelve lines"] = new(s => string.Join("\n", Entries(s)[..12]),
            InReview: false, Admob: false, AppFields: true, Featured: true, PromotionButtons: true, PanelFilled: false,
            Log: s => ["Found ... ==>" + string.Join("\n", Entries(s)[..12]) + "<==", "not in review"], AdmobBefore: false),
        ["an HTTP 500"] = new(_ => "server trouble",
            InReview: false, Admob: true, AppFields: false, Featured: false, PromotionButtons: false, PanelFilled: false,
            Log: _ => ["Error .. HTTP/1.1 500 Internal Server Error"], Status: 500),
    };

    /// <summary>
    /// Only the names are handed to xUnit. The cases hold delegates, which it cannot serialize, and
    /// a name is enough to look the case up.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void The_configuration_sets_the_values_the_buttons_and_the_panel(string name)
    {
        var c = Cases[name];
        var (game, http) = Menu();
        ServeIcons();
        _server.Text(Show.ConfigPath, c.Body(_server.BaseAddress), c.Status);
        // Set before the scene loads, so the value checked later shows whether the fetch wrote to
        // it or left it as it was.
        Show.admob = c.AdmobBefore;

        game.Load(SceneIndex.MainMenu);
        Settle(game, http);

        Assert.Equal(c.InReview, Show.In_Review);
        Assert.Equal(c.Admob, Show.admob);
        var expectFields = c.AppFields
            ? new[] { "Night Shift", "com.morvik.nightshift", "Cellar Door", "com.morvik.cellardoor", "Hollow Pines", "com.morvik.hollowpines" }
            : ["", "", "", "", "", ""];
        Assert.Equal(expectFields, new[] { Show.app1_name, Show.app1_id, Show.app2_name, Show.app2_id, Show.app3_name, Show.app3_id });
        Assert.Equal(c.AppFields ? _server.Url("/icons/3.bmp") : "", Show.app3_image_link);
        Assert.Equal(c.Featured ? "Play the night shift tonight!" : "", Show.Featured_comment);

        Assert.Equal(c.Featured, game.Object("FeaturedGame").ActiveSelf);
        Assert.Equal(c.PromotionButtons, game.Object("MoreGames").ActiveSelf);
        // RateUs takes the place of the promotion buttons when they are hidden, so just one of
        // RateUs and RateUs2 shows in each case.
        Assert.Equal(!c.PromotionButtons, game.Object("RateUs").ActiveSelf);
        Assert.Equal(c.PromotionButtons, game.Object("RateUs2").ActiveSelf);

        // One request for the text, then the three icons only after a complete reading.
        Assert.Equal(c.PanelFilled ? 4 : 1, http.Requests.Count);
        // Compares the whole log in order, so an extra line fails the case as much as a missing
        // one.
        Assert.Equal(c.Log(_server.BaseAddress), game.Engine.Log.Lines);

        var apps = game.Component<Apps_Images>("++Promotion++");
        Assert.Equal(c.PanelFilled ? "Cellar Door" : "", game.Component<UIText>("app2_name").Text);
        Assert.Equal(c.PanelFilled ? "com.morvik.cellardoor" : "", apps.app2_default_id);
        // Needs both conditions. With twelve lines the featured block is active, but its text
        // stays empty, because texts are filled in when the icon arrives and no icon was
        // requested.
        Assert.Equal(c.PanelFilled && c.Featured ? "Play the night shift tonight!" : "", game.Component<UIText>("featured_comment").Text);
        if (c.PanelFilled)
        {
            var texture = Assert.IsType<Dunhold.Platform.Rendering.Texture2D>(apps.app1_texture);
            Assert.Equal((64, 48), (texture.Width, texture.Height));
            var icon = game.Component<UIImage>("app1").Sprite!;
            var featured = game.Component<UIImage>("featured_app").Sprite!;
            // App 1's picture is downloaded once and its texture serves both the panel and the
            // featured block, each through a sprite of its own.
            Assert.Same(texture, icon.Texture);
            Assert.Same(texture, featured.Texture);
            Assert.NotSame(icon, featured);
            Assert.Equal((0f, 0f, 64f, 48f, new System.Numerics.Vector2(0.5f, 0.5f)), (icon.X, icon.Y, icon.Width, icon.Height, icon.Pivot));
        }
        else
        {
            Assert.Null(apps.app1_texture);
            Assert.Same(PlaceholderIcon.Texture, game.Component<UIImage>("app1").Sprite!.Texture);
        }
    }

    [Fact]
    public void An_unreachable_server_leaves_the_defaults_but_ends_the_review()
    {
        // A free port has no listener, so the connection is refused at once and the test need not
        // wait for a timeout.
        var (game, http) = Menu($"http://127.0.0.1:{LocalServer.FreePort()}");
        game.Load(SceneIndex.MainMenu);
        Settle(game, http);

        Assert.False(Show.In_Review);
        Assert.True(Show.admob);
        Assert.Equal("", Show.app1_name + Show.app1_image_link + Show.app1_id + Show.Featured_comment);
        Assert.Equal(BuildSettings.Of(game.Engine.Services.Settings).ConfigServer + Show.ConfigPath, http.Requests[0].Url);
        var line = Assert.Single(game.Engine.Log.Lines);
        Assert.StartsWith("Error .. ", line);
        // Only the prefix and the word "refused" are checked, whatever the case, since the rest is
        // the system's own wording.
        Assert.Contains("refused", line, StringComparison.OrdinalIgnoreCase);
        Assert.False(game.Object("MoreGames").ActiveSelf);
        Assert.True(game.Object("RateUs").ActiveSelf);
        Assert.False(game.Object("FeaturedGame").ActiveSelf);
    }

    [Fact]
    public void A_body_above_the_limit_is_an_error_of_the_fetch()
    {
        var (game, http) = Menu();
        // A chunked answer announces no length in advance, so the client has to count the bytes as
        // they arrive. The body is 65537 bytes, one more than the limit.
        _server.Chunked(Show.ConfigPath, System.Text.Encoding.ASCII.GetBytes(new string('1', HttpLimits.Default.MaxTextBytes + 1)));
        game.Load(SceneIndex.MainMenu);
        Settle(game, http);

        Assert.Equal(["Error .. the text is larger than the limit of 65536 bytes"], game.Engine.Log.Lines);
        Assert.False(Show.In_Review);
        // The part received before the limit was reached must not be kept as configuration.
        Assert.Equal("", game.Component<Show>("++Promotion++").longStringFromFile);
    }

    [Fact]
    public void While_the_server_does_not_answer_the_menu_works_and_a_late_failure_changes_nothing()
    {
        // The one-second timeout runs in wall time, while frames run as fast as the machine
        // allows, so the scene changes below happen while the request is still open.
        var (game, http) = Menu(timeout: TimeSpan.FromSeconds(1));
        _server.Silent(Show.ConfigPath);
        game.Load(SceneIndex.MainMenu);
        game.Frames(10);
        Assert.False(http.Requests[0].IsDone);

        game.Press("About");
        Assert.True(game.Object("AboutPanel").ActiveSelf);
        game.Press("CloseAboutPanel");
        game.Press("NewGame");
        game.Seconds(0.6);
        Assert.Equal(SceneIndex.CameraType, game.Engine.Scenes.ActiveIndex);

        // The fetch fails later, after its scene has gone: its sequence went with the scene.
        Assert.True(http.WaitForAll(Patience));
        game.Frames(3);
        Assert.Contains("timed out", http.Requests[0].Error);
        Assert.Empty(game.Engine.Log.Lines);
        // A failure seen by a living menu would have ended the review, as with the unreachable
        // server. Still true here, it shows that nothing handled the late error.
        Assert.True(Show.In_Review);
    }

    [Fact]
    public async Task Icons_fill_their_own_blocks_in_the_order_they_arrive()
    {
        var (game, http) = Menu();
        var releaseFirst = new TaskCompletionSource();
        // The gate keeps the server from answering for icon 1 until the test completes the task,
        // which fixes the order of arrival.
        _server.Bytes("/icons/1.bmp", TestImages.Bmp(64, 48, (120, 20, 24), (20, 4, 6)), "image/bmp", gate: releaseFirst.Task);
        _server.Bytes("/icons/2.bmp", TestImages.Bmp(32, 32, (20, 60, 120), (4, 8, 20)), "image/bmp");
        _server.Bytes("/icons/3.bmp", TestImages.Bmp(40, 40, (30, 100, 40), (4, 20, 6)), "image/bmp");
        _server.Text(Show.ConfigPath, string.Join("\n", Entries(_server.BaseAddress)));
        game.Load(SceneIndex.MainMenu);

        // Settle cannot be used here: it waits for all requests and would fail on the icon held
        // back. Request 0 is the text and 1 to 3 are the icons in order, so the next line waits
        // for icons 2 and 3.
        Assert.True(SpinUntil(game, http, () => http.Requests.Count == 4));
        await Task.WhenAll(http.Requests[2].Finished, http.Requests[3].Finished).WaitAsync(Patience);
        game.Frames(2);

        var apps = game.Component<Apps_Images>("++Promotion++");
        Assert.Equal(("Cellar Door", "Hollow Pines"), (apps.app2_name!.Text, apps.app3_name!.Text));
        Assert.Equal(("", ""), (apps.app1_name!.Text, apps.app1_default_id));
        Assert.Same(PlaceholderIcon.Texture, apps.app1!.Sprite!.Texture);
        // A script waiting for the icons sees the one held back.
        Assert.Equal("script:1: the more-games icons had not all arrived after 0.2 s", game.RunScript("wait-icons 0.2").Failure);

        releaseFirst.SetResult();
        Assert.Null(game.RunScript("wait-icons").Failure);
        // The featured block shows app 1, so its name arrives with the first icon as well.
        Assert.Equal(("Night Shift", "com.morvik.nightshift", "Night Shift"), (apps.app1_name.Text, apps.app1_default_id, apps.featured_app_name!.Text));
    }

    [Fact]
    public void A_failed_or_broken_icon_is_logged_and_leaves_only_its_own_block_empty()
    {
        var (game, http) = Menu();
        // Nothing is registered for icon 1, so the server answers 404. Icon 2 downloads well but
        // is text under a picture's type. The two failures take different paths, and both must end
        // in the log.
        _server.Bytes("/icons/2.bmp", "this is not a picture"u8.ToArray(), "image/png");
        _server.Bytes("/icons/3.bmp", TestImages.Bmp(40, 40, (30, 100, 40), (4, 20, 6)), "image/bmp");
        _server.Text(Show.ConfigPath, string.Join("\n", Entries(_server.BaseAddress)));
        game.Load(SceneIndex.MainMenu);
        Settle(game, http);

        Assert.Contains("HTTP/1.1 404 Not Found", game.Engine.Log.Lines);
        Assert.Contains(game.Engine.Log.Lines, l => l.StartsWith("the picture cannot be decoded", StringComparison.Ordinal));
        var apps = game.Component<Apps_Images>("++Promotion++");
        // The featured name is empty too, because it depends on app 1's icon.
        Assert.Equal(("", "", ""), (apps.app1_name!.Text, apps.app2_name!.Text, apps.featured_app_name!.Text));
        Assert.Equal("Hollow Pines", apps.app3_name!.Text);

        // The empty ones still open the store, with an empty identifier.
        game.Press("MoreGames");
        // The identifier is set only when the icon arrives. App 2's configured one is therefore
        // not used, and the address ends after "apps/".
        game.Press("ClickApp2");
        Assert.Equal("https://morvik-games.example/apps/", game.UrlOpener.Opened[^1]);
        game.Press("ClickApp3");
        Assert.Equal("https://morvik-games.example/apps/com.morvik.hollowpines", game.UrlOpener.Opened[^1]);
    }

    /// <summary>Runs frames (waiting on the requests between them) until <paramref name="condition"/> holds.</summary>
    private static bool SpinUntil(GameHarness game, RecordingHttp http, Func<bool> condition)
    {
        // At most 50 rounds of up to 200 ms each, about ten seconds of waiting. The result of
        // WaitForAll is ignored, because a request held back on purpose makes it run out of time.
        // The condition is read once more at the end, so success in the last round counts.
        for (var i = 0; i < 50 && !condition(); i++)
        {
            http.WaitForAll(TimeSpan.FromMilliseconds(200));
            game.Frames(1);
        }
        return condition();
    }
}
