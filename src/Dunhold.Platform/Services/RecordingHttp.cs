namespace Dunhold.Platform.Services;

/// <summary>Passes requests on to another <see cref="IHttp"/> and keeps every one, for tests.</summary>
public sealed class RecordingHttp(IHttp inner) : IHttp
{
    private readonly List<HttpRequest> _requests = new();

    /// <summary>Every request made, in order.</summary>
    public IReadOnlyList<HttpRequest> Requests => _requests;

    public HttpTextRequest GetText(string url)
    {
        var request = inner.GetText(url);
        _requests.Add(request);
        return request;
    }

    public HttpImageRequest GetImage(string url)
    {
        var request = inner.GetImage(url);
        _requests.Add(request);
        return request;
    }

    /// <summary>Waits (outside the frame loop) until every request made so far has finished; false on time-out.</summary>
    public bool WaitForAll(TimeSpan timeout) => Task.WaitAll(_requests.Select(r => r.Finished).ToArray(), timeout);
}
