using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dunhold.Tests.Support;

/// <summary>
/// A small web server on 127.0.0.1 for the configuration and icon tests: each path answers with
/// a handler; unknown paths answer 404. Handlers run on the server's threads and may hold a request
/// back (a gate) to make answers arrive in a chosen order.
/// </summary>
public sealed class LocalServer : IDisposable
{
    /// <summary>How many free ports are tried before giving up.</summary>
    private const int PortAttempts = 5;

    private readonly HttpListener _listener;
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> _routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LocalServer()
    {
        // The listener cannot ask for any free port itself, so one is found first; another
        // process (a test, a connection going out) may take it in between, and then the next is tried.
        for (var attempt = 1; ; attempt++)
        {
            Port = FreePort();
            BaseAddress = $"http://127.0.0.1:{Port}";
            _listener = new HttpListener();
            _listener.Prefixes.Add(BaseAddress + "/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < PortAttempts)
            {
                _listener.Close();
            }
        }
        _loop = Task.Run(Serve);
    }

    public int Port { get; }

    /// <summary>The server's base address, as the configuration-server setting takes it.</summary>
    public string BaseAddress { get; }

    /// <summary>Every path asked for, in order of arrival.</summary>
    public ConcurrentQueue<string> Requested { get; } = new();

    public string Url(string path) => BaseAddress + path;

    public void Route(string path, Func<HttpListenerContext, Task> handler) => _routes[path] = handler;

    /// <summary>Answers <paramref name="path"/> with <paramref name="body"/> as UTF-8 text.</summary>
    public void Text(string path, string body, int status = 200) =>
        Bytes(path, Encoding.UTF8.GetBytes(body), "text/plain; charset=utf-8", status);

    public void Bytes(string path, byte[] body, string contentType, int status = 200, Task? gate = null) =>
        Route(path, async context =>
        {
            if (gate is not null) await gate.ConfigureAwait(false);
            await Send(context, body, contentType, status).ConfigureAwait(false);
        });

    /// <summary>Answers <paramref name="path"/> with a body sent in chunks, without a declared length.</summary>
    public void Chunked(string path, byte[] body) => Route(path, async context =>
    {
        context.Response.SendChunked = true;
        context.Response.ContentType = "text/plain";
        for (var at = 0; at < body.Length; at += 8192)
            await context.Response.OutputStream.WriteAsync(body.AsMemory(at, Math.Min(8192, body.Length - at))).ConfigureAwait(false);
        context.Response.Close();
    });

    /// <summary>Answers <paramref name="path"/> with a redirect (<paramref name="status"/>) to <paramref name="location"/>.</summary>
    public void Redirect(string path, string location, int status = 302) => Route(path, context =>
    {
        context.Response.StatusCode = status;
        context.Response.RedirectLocation = location;
        context.Response.Close();
        return Task.CompletedTask;
    });

    /// <summary>Accepts requests for <paramref name="path"/> and never answers them.</summary>
    public void Silent(string path) => Route(path, _ => Task.Delay(Timeout.Infinite, _stop.Token));

    public static async Task Send(HttpListenerContext context, byte[] body, string contentType, int status)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
        response.Close();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The loop ends with the listener.
        }
        _stop.Dispose();
    }

    /// <summary>A port no one listens on (for the unreachable server).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var path = context.Request.Url?.AbsolutePath ?? "";
        Requested.Enqueue(path);
        try
        {
            if (_routes.TryGetValue(path, out var handler)) await handler(context).ConfigureAwait(false);
            else await Send(context, Encoding.UTF8.GetBytes("not here"), "text/plain", 404).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or OperationCanceledException or IOException)
        {
            // The client went away, or the server is closing.
        }
    }
}

/// <summary>Small picture files made in code (BMP, which the decoder reads like any other format).</summary>
public static class TestImages
{
    /// <summary>A 24-bit BMP of <paramref name="width"/>×<paramref name="height"/>: a vertical gradient of <paramref name="top"/> into <paramref name="bottom"/> with a light disc in the middle.</summary>
    public static byte[] Bmp(int width, int height, (byte R, byte G, byte B) top, (byte R, byte G, byte B) bottom)
    {
        var rowBytes = (width * 3 + 3) & ~3;
        var pixels = new byte[rowBytes * height];
        for (var y = 0; y < height; y++)
        {
            // BMP rows run from the bottom up.
            var row = (height - 1 - y) * rowBytes;
            var t = height > 1 ? y / (float)(height - 1) : 0;
            for (var x = 0; x < width; x++)
            {
                var dx = x - width / 2f;
                var dy = y - height / 2f;
                var disc = dx * dx + dy * dy < width * height / 12f;
                var r = disc ? 235 : (int)(top.R + (bottom.R - top.R) * t);
                var g = disc ? 228 : (int)(top.G + (bottom.G - top.G) * t);
                var b = disc ? 214 : (int)(top.B + (bottom.B - top.B) * t);
                pixels[row + x * 3] = (byte)b;
                pixels[row + x * 3 + 1] = (byte)g;
                pixels[row + x * 3 + 2] = (byte)r;
            }
        }
        return Header(width, height, pixels.Length).Concat(pixels).ToArray();
    }

    /// <summary>The header of a BMP that claims <paramref name="width"/>×<paramref name="height"/> but carries only a few pixels.</summary>
    public static byte[] BmpClaiming(int width, int height) => Header(width, height, 64).Concat(new byte[64]).ToArray();

    /// <summary>The start of a baseline JPEG that declares <paramref name="width"/>×<paramref name="height"/> in its frame header and ends there.</summary>
    public static byte[] JpegClaiming(int width, int height) =>
    [
        0xFF, 0xD8, // start of image
        0xFF, 0xC0, 0x00, 0x11, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width,
        3, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1, // three components
        0xFF, 0xD9, // end of image
    ];

    private static byte[] Header(int width, int height, int pixelBytes)
    {
        var header = new byte[54];
        header[0] = (byte)'B';
        header[1] = (byte)'M';
        BitConverter.TryWriteBytes(header.AsSpan(2), 54 + pixelBytes);
        BitConverter.TryWriteBytes(header.AsSpan(10), 54);
        BitConverter.TryWriteBytes(header.AsSpan(14), 40);
        BitConverter.TryWriteBytes(header.AsSpan(18), width);
        BitConverter.TryWriteBytes(header.AsSpan(22), height);
        BitConverter.TryWriteBytes(header.AsSpan(26), (short)1);
        BitConverter.TryWriteBytes(header.AsSpan(28), (short)24);
        BitConverter.TryWriteBytes(header.AsSpan(34), pixelBytes);
        return header;
    }
}
