/*
 * Feeds the desktop web client and the address opener awkward input and checks the value or the
 * exact error text that comes back. The client tests register a path on a local server, request it
 * through DesktopHttp, wait in Finished, and then read Texture, Text or Error, because a failed
 * request reports its error there and does not throw. Most opener tests pass a delegate that
 * receives the start information in place of launching a program, so the rules of both systems can
 * be checked on one machine. xUnit creates a new instance for each case, so cases share neither
 * server nor client.
 */
using System.Diagnostics;
using System.Text;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Game.Menus;

/// <summary>
/// The desktop's web client and address opener on outside input: limits, damaged pictures, odd
/// addresses, a server that hangs; and that an address reaches the opener as one argument, no shell.
/// </summary>
public sealed class OutsideServicesTests : IDisposable
{
    /// <summary>
    /// A ceiling on waiting in wall time, not a delay: a request that hangs fails its test instead
    /// of stalling the run. It has to stay well above the 300 ms timeout that the hanging-server
    /// test expects to see.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly LocalServer _server = new();
    private readonly DesktopHttp _http = new();

    /// <summary>
    /// The client goes first, because disposing it ends the requests still open, so none is left
    /// waiting on a server that has stopped.
    /// </summary>
    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Generic over the request type, so that callers can go on to read Text or Texture without a
    /// cast.
    /// </summary>
    private static async Task<T> Finished<T>(T request) where T : HttpRequest
    {
        // WaitAsync throws a TimeoutException when the patience runs out. A request that failed
        // still completes this task normally, which is why callers must look at Error themselves.
        await request.Finished.WaitAsync(Patience);
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public async Task A_picture_decodes_to_rgba_rows_from_the_top()
    {
        // The two colours differ in red and blue and sit at opposite ends of the picture. BMP
        // commonly stores blue first and the bottom row first, so a decoder that forgets to swap
        // the channels or turn the rows gives wrong bytes at either end.
        _server.Bytes("/icon.bmp", TestImages.Bmp(8, 6, (200, 10, 20), (10, 20, 200)), "image/bmp");
        var request = await Finished(_http.GetImage(_server.Url("/icon.bmp")));

        Assert.Null(request.Error);
        var texture = request.Texture!;
        Assert.Equal((8, 6), (texture.Width, texture.Height));
        Assert.Equal(new byte[] { 200, 10, 20, 255 }, texture.Rgba[..4]);
        // At four bytes a pixel, 8×6 pixels take 192 bytes, so the last four are the bottom right
        // pixel. Its alpha must be 255 although the source colours carry none.
        Assert.Equal(new byte[] { 10, 20, 200, 255 }, texture.Rgba[^4..]);
    }

    /// <summary>
    /// Label, body and exact error for each refusal. The side limit holds for width alone: 2049×1
    /// is refused despite its few pixels. The byte limit is passed by exactly one, 4194304 + 1. The
    /// 16-bit PNG is within 2048 on both sides, but each row takes 1449×8 bytes plus one filter
    /// byte, 11593, and 1449 rows make 16798257, above the 2048×(2048×4+1) = 16779264 allowed.
    /// </summary>
    public static TheoryData<string, byte[], string> RefusedPictures => new()
    {
        { "too many pixels", TestImages.BmpClaiming(4096, 4096), "the picture of 4096×4096 pixels is larger than the limit of 2048×2048" },
        { "too wide", TestImages.BmpClaiming(2049, 1), "the picture of 2049×1 pixels is larger than the limit of 2048×2048" },
        { "too many bytes", new byte[HttpLimits.Default.MaxImageBytes + 1], "the picture of 4194305 bytes is larger than the limit of 4194304 bytes" },
        { "not a picture", Encoding.UTF8.GetBytes("<html>moved</html>"), "the picture cannot be decoded (not a PNG, JPEG, BMP, TGA, GIF or PSD file)" },
        { "an empty body", [], "the picture cannot be decoded (not a PNG, JPEG, BMP, TGA, GIF or PSD file)" },
        { "a PNG of too many pixels", TestPngs.Claiming(60000, 60000), "the picture of 60000×60000 pixels is larger than the limit of 2048×2048" },
        { "a PNG too wide", TestPngs.Claiming(2049, 1), "the picture of 2049×1 pixels is larger than the limit of 2048×2048" },
        { "a PNG of 16-bit samples, too many of them", TestPngs.Claiming(1449, 1449, bitDepth: 16), "the picture's 16798257 bytes of image data are more than the limit of 16779264 (2048×2048 pixels of 8-bit RGBA)" },
        { "a JPEG of too many pixels", TestImages.JpegClaiming(60000, 60000), "the picture of 60000×60000 pixels is larger than the limit of 2048×2048" },
    };

    // One of the bodies is over 4 MB: the cases are made when the test runs, not sent to the
    // runner one by one at discovery (where that body alone cost seconds).
    [Theory]
    [MemberData(nameof(RefusedPictures), DisableDiscoveryEnumeration = true)]
    public async Task A_picture_beyond_the_limits_or_broken_is_an_error_of_its_request(string what, byte[] body, string error)
    {
        // BMP, JPEG and text bodies all go out as image/png here. The errors still name the right
        // dimensions, so the format has to be found from the bytes and not from the declared type.
        _server.Bytes("/icon", body, "image/png");
        var request = await Finished(_http.GetImage(_server.Url("/icon")));
        // The label is used only as the failure message, to tell which row broke.
        Assert.True(request.Texture is null, what);
        Assert.Equal(error, request.Error);
    }

    [Fact]
    public async Task A_damaged_picture_is_an_error_not_a_crash()
    {
        // The slice copies the first 200 bytes, which keeps the headers and loses most of the
        // pixels. Index 28 is the bits-per-pixel field: 14 bytes of file header, then 14 into the
        // information header.
        var whole = TestImages.Bmp(64, 64, (1, 2, 3), (4, 5, 6));
        var damaged = whole[..200];
        damaged[28] = 99; // a bit depth no decoder knows
        _server.Bytes("/icon", damaged, "image/bmp");
        var request = await Finished(_http.GetImage(_server.Url("/icon")));
        Assert.Null(request.Texture);
        Assert.StartsWith("the picture cannot be decoded", request.Error);
    }

    /// <summary>
    /// The edge cases have numbers behind them. Thirteen one-bit pixels fill one byte and five bits
    /// of the next. In a 3×2 interlaced picture the second pass starts at column 4, which does not
    /// exist, so it has no rows to read. The 2048×2048 RGBA case needs exactly the 16779264 bytes
    /// allowed, so the limit itself must be accepted.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 8, 6, false)] // RGBA
    [InlineData(9, 11, 8, 2, true)] // RGB, interlaced
    [InlineData(13, 3, 1, 0, false)] // grey, one bit: rows end inside a byte
    [InlineData(3, 2, 16, 4, true)] // grey and alpha, 16 bits, interlaced so small that some passes are empty
    [InlineData(5, 4, 4, 3, false)] // palette, four bits
    [InlineData(2048, 2048, 8, 6, false)] // the largest allowed
    public async Task A_png_of_any_pixel_format_decodes(int width, int height, byte bitDepth, byte colorType, bool interlaced)
    {
        _server.Bytes("/icon.png", TestPngs.Png(width, height, bitDepth, colorType, interlaced), "image/png");
        var request = await Finished(_http.GetImage(_server.Url("/icon.png")));
        Assert.Null(request.Error);
        // Only the size is compared; the pixel values of these formats are not checked here.
        Assert.Equal((width, height), (request.Texture!.Width, request.Texture.Height));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // led by Apple's chunk, which makes the decoder read raw deflate data
    public async Task A_png_whose_data_inflates_beyond_its_pixels_is_refused(bool apple)
    {
        // The header claims 1×1, which passes the dimension limits, and the compressed body is
        // small enough to download, so only counting the inflated bytes can stop it. One pixel
        // needs 5 bytes: a filter byte and four samples. The data inflates to 512 MB, or 64 MB in
        // the variant with the extra chunk.
        _server.Bytes("/bomb.png", TestPngs.Bomb(1, 1, inflatedBytes: (apple ? 64L : 512L) << 20, apple), "image/png");
        var request = await Finished(_http.GetImage(_server.Url("/bomb.png")));
        Assert.Null(request.Texture);
        Assert.Equal("the picture's image data inflates to more than the 5 bytes its 1×1 pixels need", request.Error);
    }

    [Fact]
    public async Task A_cut_short_png_is_an_error_in_plain_text()
    {
        var whole = TestPngs.Png(64, 64);
        _server.Bytes("/icon.png", whole[..(whole.Length * 3 / 5)], "image/png");
        var request = await Finished(_http.GetImage(_server.Url("/icon.png")));
        Assert.Null(request.Texture);
        Assert.StartsWith("the picture cannot be decoded", request.Error);
        // The string is walked character by character. A line break or raw control byte carried
        // over from the file or the decoder would fail here; the menu writes such errors to its
        // log.
        Assert.DoesNotContain(request.Error!, char.IsControl);
    }

    [Fact]
    public async Task Text_is_read_in_its_character_set_without_a_byte_order_mark()
    {
        // The mark's three bytes must not reach the text. The menu's configuration compares its
        // first line exactly, so an invisible character before the "1" would change its meaning.
        _server.Bytes("/utf8", [0xEF, 0xBB, 0xBF, .. "1\nnäh"u8.ToArray()], "text/plain");
        // A lone 0xE4 followed by "h" is not valid UTF-8, so getting "ä" back proves that the
        // declared character set was used.
        _server.Bytes("/latin1", [(byte)'n', 0xE4, (byte)'h'], "text/plain; charset=iso-8859-1");

        Assert.Equal("1\nnäh", (await Finished(_http.GetText(_server.Url("/utf8")))).Text);
        Assert.Equal("näh", (await Finished(_http.GetText(_server.Url("/latin1")))).Text);
    }

    [Theory]
    [InlineData("", "no address was given")]
    [InlineData("config.php", "\"config.php\" is not a web address")]
    [InlineData("file:///etc/passwd", "\"file:///etc/passwd\" is not an http or https address")]
    [InlineData("ftp://example.test/x", "\"ftp://example.test/x\" is not an http or https address")]
    public void An_address_that_is_not_http_is_refused_at_once(string url, string error)
    {
        // Nothing is awaited: the refusal has to be complete when GetText returns, as an error on
        // the request and not as an exception.
        var request = _http.GetText(url);
        Assert.True(request.IsDone);
        Assert.Equal(error, request.Error);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_and_closing_ends_what_is_left()
    {
        _server.Silent("/hang");
        using var quick = new DesktopHttp(timeout: TimeSpan.FromMilliseconds(300));
        Assert.Equal("the request timed out after 0.3 s", (await Finished(quick.GetText(_server.Url("/hang")))).Error);

        // Has no using declaration, because disposing this client in the middle of its request is
        // the step under test.
        var slow = new DesktopHttp();
        var pending = slow.GetText(_server.Url("/hang"));
        await Task.Delay(50);
        // Makes sure the request is still open, or the error below could come from an earlier
        // failure instead of from closing the client.
        Assert.False(pending.IsDone);
        slow.Dispose();
        Assert.Equal("the web client is closed", (await Finished(pending)).Error);
    }

    [Theory]
    [InlineData(1, null)]
    [InlineData(5, null)]
    [InlineData(6, "the server redirected more than 5 times")]
    public async Task Redirects_are_followed_five_times_at_most_and_the_log_names_the_host_they_led_to(int redirects, string? error)
    {
        using var other = new LocalServer();
        other.Text("/config", "1");
        // Chains the hops on the first server and leaves the last one to the second server. With
        // three redirects, hop1 leads to hop2 by 307, hop2 to hop3 by 301, and hop3 to the other
        // port. With one redirect the loop does not run.
        for (var i = 1; i < redirects; i++) _server.Redirect($"/hop{i}", _server.Url($"/hop{i + 1}"), status: i % 2 == 0 ? 301 : 307);
        _server.Redirect($"/hop{redirects}", other.Url("/config"));
        var log = new LogBook();
        using var http = new DesktopHttp(log: log);

        var request = await Finished(http.GetText(_server.Url("/hop1")));

        Assert.Equal(error, request.Error);
        if (error is not null) return;
        Assert.Equal("1", request.Text);
        // One line for the whole chain, not one for each hop. The two servers differ only by port,
        // so the port shows that the final host is named and not the first.
        Assert.Equal($"{_server.Url("/hop1")} was redirected {redirects} time(s), to 127.0.0.1:{other.Port}.", Assert.Single(log.Lines));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/config")]
    [InlineData("file:///etc/passwd")]
    public async Task A_redirect_to_an_address_that_is_not_http_is_refused(string location)
    {
        // The first address is a valid http one, so the check made when the request starts cannot
        // catch this; the target of the redirect has to be checked as well.
        _server.Redirect("/config", location);
        var request = await Finished(_http.GetText(_server.Url("/config")));
        Assert.Equal($"the server redirected to \"{location}\", which is not an http or https address", request.Error);
    }

    [Fact]
    public void A_request_completes_once()
    {
        // Completed by hand, without a server. The first result stands and later calls are ignored
        // without throwing, so a late timeout cannot overwrite an answer.
        var request = new HttpTextRequest("http://example.test/");
        request.Succeed("first");
        request.Fail("late");
        request.Succeed("second");
        Assert.Equal(("first", (string?)null), (request.Text, request.Error));
    }

    /// <summary>
    /// Pairs each address with each value of DesktopSystem. A value added to that enum joins these
    /// tests by itself, and the allowed-address test would expect xdg-open of it.
    /// </summary>
    private static TheoryData<DesktopSystem, string> OnBothSystems(params string[] urls)
    {
        var data = new TheoryData<DesktopSystem, string>();
        foreach (var system in Enum.GetValues<DesktopSystem>())
            foreach (var url in urls) data.Add(system, url);
        return data;
    }

    /// <summary>
    /// Accepts http, https and market, whatever the case of the scheme's letters. Characters that a
    /// shell would act on, such as $( ), | and ;, are included on purpose: they must arrive
    /// unchanged, as plain data. An empty id passes, while a bare "market:" is among the refused.
    /// </summary>
    public static TheoryData<DesktopSystem, string> AllowedAddresses => OnBothSystems(
        "https://morvik-games.example/privacy",
        "http://127.0.0.1:8080/page?x=1&y=$(reboot)",
        "https://example.test/p?a=1&b=%22x%22|calc",
        "market://details?id=com.morvik.dunhold.vuzivur",
        "market://details?id=",
        "MARKET://details?id=com.x;rm");

    /// <summary>
    /// The address reaches the system's own opener alone: on Linux as xdg-open's one argument, on Windows
    /// as what the shell opens, with no program or command line around it (no cmd, no start).
    /// </summary>
    [Theory]
    [MemberData(nameof(AllowedAddresses))]
    public void An_allowed_address_reaches_the_systems_opener_alone_without_a_command_line(DesktopSystem system, string url)
    {
        var log = new LogBook();
        var started = new List<ProcessStartInfo>();
        // The delegate records the start information and returns null, as Process.Start may when
        // no new process is created, so the opener has to cope with null.
        var opener = new DesktopUrlOpener(log, info => { started.Add(info); return null; }, system: system);

        opener.Open(url);

        var start = Assert.Single(started);
        // Windows finds the handler from FileName, which needs UseShellExecute. Linux gets the
        // address as one ArgumentList entry, which is passed on whole and not split at spaces or
        // quotes.
        if (system == DesktopSystem.Windows)
        {
            Assert.Equal(url, start.FileName);
            Assert.True(start.UseShellExecute);
            Assert.Empty(start.ArgumentList);
        }
        else
        {
            Assert.Equal("xdg-open", start.FileName);
            Assert.False(start.UseShellExecute);
            Assert.Equal([url], start.ArgumentList);
        }
        // Arguments is a single string that gets split into pieces, and .NET refuses to start a
        // process that has both it and ArgumentList filled.
        Assert.Equal("", start.Arguments);
        Assert.Equal(url, opener.LastOpened);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Covers other schemes, local and network paths, "--help", which an opener would read as an
    /// option, and https addresses spoiled by a space or a line break.
    /// </summary>
    public static TheoryData<DesktopSystem, string> RefusedAddresses => OnBothSystems(
        "", "file:///etc/passwd", "file:///C:/Windows/System32/calc.exe", "javascript:alert(1)", "--help", "/usr/bin/xterm",
        @"C:\Windows\System32\cmd.exe", @"\\server\share\run.exe", "ms-settings:privacy", "https://example.test/a b",
        "https://example.test/\nsecond", "market:");

    [Theory]
    [MemberData(nameof(RefusedAddresses))]
    public void Any_other_address_is_refused_and_logged_on_both_systems(DesktopSystem system, string url)
    {
        var log = new LogBook();
        var started = 0;
        var opener = new DesktopUrlOpener(log, _ => { started++; return null; }, system: system);

        // Read without waiting: a refusal is already settled when Open returns.
        Assert.Equal(UrlOpenResult.Refused, opener.Open(url).Result);

        Assert.Equal(0, started);
        Assert.Null(opener.LastOpened);
        // Single also holds for the address with a line break in it: one refusal makes one log
        // line.
        Assert.StartsWith("Not opening the address: ", Assert.Single(log.Lines));
    }

    /// <summary>
    /// Whether an opener took the address: a missing one fails at once, one that exits with an error
    /// (it found no program for the address) fails when it exits, one that exits cleanly opened it.
    /// Nothing is thrown or logged: the caller tells the player.
    /// </summary>
    [SkippableTheory]
    [InlineData("dunhold-no-such-opener", UrlOpenResult.Failed, "No such file or directory")]
    [InlineData("false", UrlOpenResult.Failed, "false exited with code 1")]
    [InlineData("true", UrlOpenResult.Opened, null)]
    public void The_opening_tells_whether_an_opener_took_the_address(string program, UrlOpenResult result, string? error)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "true and false are the Linux system's");
        var log = new LogBook();
        // No delegate is passed, so a real process is started. The Linux commands true and false
        // ignore the address and exit with 0 and 1, which gives a known outcome without opening a
        // browser.
        var opener = new DesktopUrlOpener(log, program: program);

        var opening = opener.Open("https://example.test/");

        // Open returns before the program has exited, so the result is polled; it must not be read
        // until IsDone is true.
        Assert.True(SpinWait.SpinUntil(() => opening.IsDone, Patience), "the opener did not exit");
        Assert.Equal(result, opening.Result);
        if (error is null) Assert.Null(opening.Error);
        else Assert.Contains(error, opening.Error);
        Assert.Empty(log.Lines);
    }
}
