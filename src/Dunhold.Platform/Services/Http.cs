using Dunhold.Platform.Rendering;
using Dunhold.Platform.Time;

namespace Dunhold.Platform.Services;

/// <summary>
/// Web requests: a GET of a text body or of a picture decoded into a texture. Every request runs
/// in the background and finishes on its own; a timed sequence waits for it with
/// <c>yield return Wait.For(request)</c> and then reads its result on the main thread.
/// </summary>
public interface IHttp
{
    /// <summary>Starts a GET of <paramref name="url"/> whose body is read as text.</summary>
    HttpTextRequest GetText(string url);

    /// <summary>Starts a GET of <paramref name="url"/> whose body is decoded as a picture.</summary>
    HttpImageRequest GetImage(string url);
}

/// <summary>
/// How much outside data a request accepts. A body or a picture beyond these is refused as an
/// error of that request, before it is decoded.
/// </summary>
public sealed record HttpLimits
{
    /// <summary>64 KiB of text, 4 MiB of picture file, 2048 pixels a side.</summary>
    public static readonly HttpLimits Default = new();

    public int MaxTextBytes { get; init; } = 64 * 1024;
    public int MaxImageBytes { get; init; } = 4 * 1024 * 1024;
    public int MaxImageSide { get; init; } = 2048;
}

/// <summary>
/// One web request. It is finished once <see cref="IsDone"/> reads true; from then on exactly one
/// of <see cref="Error"/> and the result of the derived type is set, and neither changes again.
/// </summary>
/// <remarks>
/// A request is completed once, by whichever thread ran it: the result is written first and
/// <see cref="IsDone"/> is published after it, so the main thread that sees it done sees the result.
/// </remarks>
public abstract class HttpRequest : IPendingOperation
{
    private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _completed;
    private volatile bool _done;

    protected HttpRequest(string url) => Url = url;

    /// <summary>The address asked for.</summary>
    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>Why the request failed (a network failure, an HTTP error status, a refused body), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Completes when the request has finished (for hosts and tests that wait outside the frame loop).</summary>
    public Task Finished => _finished.Task;

    /// <summary>Finishes the request with an error; later completions are ignored.</summary>
    public void Fail(string error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (!Claim()) return;
        Error = error;
        Publish();
    }

    /// <summary>Takes the right to complete the request; false when it was already completed.</summary>
    protected bool Claim() => Interlocked.Exchange(ref _completed, 1) == 0;

    /// <summary>Marks the request done, after its result has been written.</summary>
    protected void Publish()
    {
        _done = true;
        _finished.TrySetResult();
    }
}

/// <summary>A GET whose body is text.</summary>
public sealed class HttpTextRequest(string url) : HttpRequest(url)
{
    /// <summary>The body, once the request has succeeded.</summary>
    public string? Text { get; private set; }

    /// <summary>Finishes the request with its body; ignored when it was already completed.</summary>
    public void Succeed(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Claim()) return;
        Text = text;
        Publish();
    }
}

/// <summary>A GET whose body is a picture.</summary>
public sealed class HttpImageRequest(string url) : HttpRequest(url)
{
    /// <summary>The decoded picture, once the request has succeeded.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Finishes the request with its picture; ignored when it was already completed.</summary>
    public void Succeed(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!Claim()) return;
        Texture = texture;
        Publish();
    }
}

/// <summary>
/// The web of a run without network access: every request fails at once with the same clear
/// error, so that headless runs without a server behave the same every time.
/// </summary>
public sealed class OfflineHttp : IHttp
{
    /// <summary>The error every request reports.</summary>
    public const string Reason = "network access is off in this run";

    public HttpTextRequest GetText(string url)
    {
        var request = new HttpTextRequest(url);
        request.Fail(Reason);
        return request;
    }

    public HttpImageRequest GetImage(string url)
    {
        var request = new HttpImageRequest(url);
        request.Fail(Reason);
        return request;
    }
}
