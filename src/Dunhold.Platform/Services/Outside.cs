using Dunhold.Platform.Time;

namespace Dunhold.Platform.Services;

/// <summary>Opens an address with the system's opener (a browser, a store client).</summary>
public interface IUrlOpener
{
    /// <summary>Hands <paramref name="url"/> to the system's opener; the answer says, at once or later, whether one took it.</summary>
    UrlOpening Open(string url);
}

/// <summary>How handing an address to the system's opener went.</summary>
public enum UrlOpenResult
{
    /// <summary>The opener is still at it.</summary>
    Pending,

    /// <summary>The opener took the address.</summary>
    Opened,

    /// <summary>The address was not handed on (not one the game opens); the opener logged why.</summary>
    Refused,

    /// <summary>No opener took it: none could be started, or it found nothing to open the address with.</summary>
    Failed,
}

/// <summary>
/// One address handed to the system's opener. It is done once <see cref="Result"/> is no longer
/// <see cref="UrlOpenResult.Pending"/>: at once when the address is refused or no opener starts,
/// else when the opener has exited, which another thread may report; <see cref="Error"/> is
/// published before the result, so whoever sees it done sees both.
/// </summary>
public sealed class UrlOpening : IPendingOperation
{
    private volatile int _result;
    private int _claimed;

    public UrlOpening(string url) => Url = url;

    public string Url { get; }

    public UrlOpenResult Result => (UrlOpenResult)_result;

    /// <summary>Why the address was refused or not opened, in one line; null otherwise.</summary>
    public string? Error { get; private set; }

    public bool IsDone => Result != UrlOpenResult.Pending;

    /// <summary>Settles the opening; only the first call counts.</summary>
    public void Finish(UrlOpenResult result, string? error = null)
    {
        ArgumentOutOfRangeException.ThrowIfEqual(result, UrlOpenResult.Pending);
        if (Interlocked.Exchange(ref _claimed, 1) == 1) return;
        Error = error;
        _result = (int)result;
    }

    /// <summary>An opening that is settled already.</summary>
    public static UrlOpening Done(string url, UrlOpenResult result, string? error = null)
    {
        var opening = new UrlOpening(url);
        opening.Finish(result, error);
        return opening;
    }
}

/// <summary>Hands a subject and a text to the system's share function.</summary>
public interface IShareSheet
{
    void Share(string subject, string text);
}

/// <summary>An opener that only remembers, for tests and headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public UrlOpening Open(string url)
    {
        Opened.Add(url);
        return UrlOpening.Done(url, UrlOpenResult.Opened);
    }
}

/// <summary>A share sheet that only remembers, for tests and headless runs.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public List<(string Subject, string Text)> Shared { get; } = new();
    public void Share(string subject, string text) => Shared.Add((subject, text));
}
