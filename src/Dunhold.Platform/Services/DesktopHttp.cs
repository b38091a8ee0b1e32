using System.Globalization;
using System.Net;
using System.Text;
using Dunhold.Platform.Rendering;
using StbImageSharp;

namespace Dunhold.Platform.Services;

/// <summary>
/// The desktop's web requests, through <see cref="HttpClient"/> with the system's certificate checks
/// (never relaxed). Each request runs on a worker; its result is decoded there (pictures by
/// StbImageSharp, in managed code) and published to the main thread through
/// <see cref="HttpRequest.IsDone"/>. Only http and https addresses are fetched. Redirects are followed
/// <see cref="MaxRedirects"/> times at most, to http and https addresses only and never from https to
/// http; where one led is logged. Bodies beyond the <see cref="HttpLimits"/> are refused as an error of
/// their request, as are pictures that do not decode.
/// </summary>
public sealed class DesktopHttp : IHttp, IDisposable
{
    /// <summary>How long a request may take before it fails, unless another time is given.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private readonly HttpClient _client;
    private readonly CancellationTokenSource _closing = new();
    private readonly TimeSpan _timeout;
    private readonly ILog? _log;

    /// <param name="limits">The size limits; <see cref="HttpLimits.Default"/> when null.</param>
    /// <param name="timeout">How long one request may take in all; <see cref="DefaultTimeout"/> when null.</param>
    /// <param name="handler">The message handler (tests); the platform's own when null.</param>
    /// <param name="log">Told where a redirected request ended up; none when null.</param>
    public DesktopHttp(HttpLimits? limits = null, TimeSpan? timeout = null, HttpMessageHandler? handler = null, ILog? log = null)
    {
        Limits = limits ?? HttpLimits.Default;
        _timeout = timeout ?? DefaultTimeout;
        _log = log;
        _client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false }, disposeHandler: true);
        // The request's own token carries the time limit, so that a time-out is told apart from closing.
        _client.Timeout = Timeout.InfiniteTimeSpan;
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Dunhold/1.0");
    }

    /// <summary>The most redirects one request follows.</summary>
    public const int MaxRedirects = 5;

    public HttpLimits Limits { get; }

    public HttpTextRequest GetText(string url)
    {
        var request = new HttpTextRequest(url);
        if (Refuse(url) is { } reason) request.Fail(reason);
        else _ = Task.Run(() => Run(request, ReadText));
        return request;
    }

    public HttpImageRequest GetImage(string url)
    {
        var request = new HttpImageRequest(url);
        if (Refuse(url) is { } reason) request.Fail(reason);
        else _ = Task.Run(() => Run(request, ReadImage));
        return request;
    }

    /// <summary>Stops every request still running; each fails with a "closed" error.</summary>
    public void Dispose()
    {
        _closing.Cancel();
        _client.Dispose();
        _closing.Dispose();
    }

    /// <summary>Why an address is not fetched at all, or null when it may be.</summary>
    internal static string? Refuse(string url)
    {
        if (string.IsNullOrEmpty(url)) return "no address was given";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return $"\"{OneLine(url)}\" is not a web address";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return $"\"{OneLine(url)}\" is not an http or https address";
        return null;
    }

    private async Task Run<TRequest>(TRequest request, Func<TRequest, HttpResponseMessage, CancellationToken, Task> read)
        where TRequest : HttpRequest
    {
        CancellationTokenSource timer;
        try
        {
            timer = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
        }
        catch (ObjectDisposedException)
        {
            request.Fail("the web client is closed");
            return;
        }

        using (timer)
        {
            timer.CancelAfter(_timeout);
            try
            {
                using var response = await Follow(request, timer.Token).ConfigureAwait(false);
                if (response is null) return;
                if (!response.IsSuccessStatusCode)
                {
                    request.Fail(StatusLine(response));
                    return;
                }
                await read(request, response, timer.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (_closing.IsCancellationRequested)
            {
                request.Fail("the web client is closed");
            }
            catch (OperationCanceledException)
            {
                request.Fail($"the request timed out after {_timeout.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s");
            }
            catch (ObjectDisposedException)
            {
                request.Fail("the web client is closed");
            }
            catch (HttpRequestException e)
            {
                request.Fail(Describe(e));
            }
            catch (IOException e)
            {
                request.Fail(OneLine(e.Message));
            }
            catch (BodyRefused e)
            {
                request.Fail(e.Message);
            }
#pragma warning disable CA1031 // A request must always finish: an unforeseen failure is its error, not a wait without end.
            catch (Exception e)
#pragma warning restore CA1031
            {
                request.Fail($"the request failed ({OneLine(e.Message)})");
            }
        }
    }

    /// <summary>
    /// The answer to <paramref name="request"/> once its redirects are followed; null when one of them was
    /// refused (the request has failed with the reason).
    /// </summary>
    private async Task<HttpResponseMessage?> Follow(HttpRequest request, CancellationToken token)
    {
        var address = new Uri(request.Url);
        for (int redirects = 0; ; redirects++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, address);
            var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!IsRedirect(response) || response.Headers.Location is not { } location)
            {
                if (redirects > 0) _log?.Write($"{OneLine(request.Url)} was redirected {redirects} time(s), to {address.Authority}.");
                return response;
            }

            response.Dispose();
            var next = location.IsAbsoluteUri ? location : new Uri(address, location);
            string? refusal = next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps
                ? $"the server redirected to \"{OneLine(next.OriginalString)}\", which is not an http or https address"
                : address.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp
                    ? $"the server redirected from https to the unprotected \"{OneLine(next.OriginalString)}\""
                    : redirects == MaxRedirects ? $"the server redirected more than {MaxRedirects} times" : null;
            if (refusal is not null)
            {
                request.Fail(refusal);
                return null;
            }
            address = next;
        }
    }

    private static bool IsRedirect(HttpResponseMessage response) =>
        response.StatusCode is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private async Task ReadText(HttpTextRequest request, HttpResponseMessage response, CancellationToken token)
    {
        var body = await ReadBody(response, Limits.MaxTextBytes, "text", token).ConfigureAwait(false);
        request.Succeed(Decode(body, response.Content.Headers.ContentType?.CharSet));
    }

    private async Task ReadImage(HttpImageRequest request, HttpResponseMessage response, CancellationToken token)
    {
        var body = await ReadBody(response, Limits.MaxImageBytes, "picture", token).ConfigureAwait(false);
        request.Succeed(DecodeImage(body, Limits.MaxImageSide));
    }

    /// <summary>Reads the whole body, refusing it as soon as it is known to exceed <paramref name="limit"/> bytes.</summary>
    private static async Task<byte[]> ReadBody(HttpResponseMessage response, int limit, string what, CancellationToken token)
    {
        if (response.Content.Headers.ContentLength is { } declared && declared > limit)
            throw new BodyRefused($"the {what} of {declared} bytes is larger than the limit of {limit} bytes");

        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > limit)
                throw new BodyRefused($"the {what} is larger than the limit of {limit} bytes");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>Text in the body's declared character set (UTF-8 when none or unknown); a byte order mark is dropped.</summary>
    internal static string Decode(byte[] body, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"', ' '));
            }
            catch (ArgumentException)
            {
                // An unknown character set: read it as UTF-8, as browsers do.
            }
        }
        using var reader = new StreamReader(new MemoryStream(body), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Decodes a picture file into RGBA, refusing one larger than <paramref name="maxSide"/> pixels a side
    /// before decoding it, and a PNG whose image data inflates beyond what its pixels need (see <see cref="PngCheck"/>).
    /// </summary>
    internal static Texture2D DecodeImage(byte[] body, int maxSide)
    {
        ImageResult image;
        try
        {
            if (PngCheck.Refuse(body, maxSide) is { } reason) throw new BodyRefused(reason);
            ImageInfo? info;
            using (var header = new MemoryStream(body, writable: false))
                info = ImageInfo.FromStream(header);
            if (info is not { Width: > 0, Height: > 0 } size)
                throw new BodyRefused("the picture cannot be decoded (not a PNG, JPEG, BMP, TGA, GIF or PSD file)");
            if (size.Width > maxSide || size.Height > maxSide)
                throw new BodyRefused($"the picture of {size.Width}×{size.Height} pixels is larger than the limit of {maxSide}×{maxSide}");
            image = ImageResult.FromMemory(body, ColorComponents.RedGreenBlueAlpha);
        }
        catch (BodyRefused)
        {
            throw;
        }
#pragma warning disable CA1031 // The decoder reports a damaged file with a plain Exception; any failure is this picture's error.
        catch (Exception e)
#pragma warning restore CA1031
        {
            throw new BodyRefused($"the picture cannot be decoded ({OneLine(e.Message)})");
        }
        if (image.Width <= 0 || image.Height <= 0 || image.Data is null || image.Data.Length != image.Width * image.Height * 4)
            throw new BodyRefused("the picture cannot be decoded (its pixels are incomplete)");
        return new Texture2D(image.Width, image.Height, image.Data);
    }

    /// <summary>The error text of an HTTP error status, for example "HTTP/1.1 500 Internal Server Error".</summary>
    private static string StatusLine(HttpResponseMessage response)
    {
        var code = (int)response.StatusCode;
        var reason = string.IsNullOrWhiteSpace(response.ReasonPhrase) ? ((HttpStatusCode)code).ToString() : response.ReasonPhrase;
        return string.Create(CultureInfo.InvariantCulture, $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {OneLine(reason)}");
    }

    private static string Describe(HttpRequestException e)
    {
        // The innermost message names the actual cause (refused connection, certificate, name lookup).
        var message = OneLine(e.Message);
        if (e.InnerException is { } cause && !string.IsNullOrWhiteSpace(cause.Message) && !message.Contains(OneLine(cause.Message), StringComparison.Ordinal))
            message += $" ({OneLine(cause.Message)})";
        return message;
    }

    /// <summary>Outside text (an address, a reason phrase, a decoder's message) as one printable line.</summary>
    private static string OneLine(string text) => LogText.OneLine(text.ReplaceLineEndings(" ").Trim());

    /// <summary>A body refused by the limits or by the decoder.</summary>
    internal sealed class BodyRefused(string message) : Exception(message);
}
