using System.ComponentModel;
using System.Diagnostics;

namespace Dunhold.Platform.Services;

/// <summary>
/// Opens web and store addresses with the desktop's opener, <c>xdg-open</c>. The address is handed
/// over as one argument of the program, never through a shell, and only addresses of the schemes
/// http, https and market are opened; anything else is refused and logged.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    /// <summary>The program that opens addresses on a freedesktop system.</summary>
    public const string Opener = "xdg-open";

    /// <summary>The longest address handed on.</summary>
    public const int MaxLength = 2048;

    private static readonly string[] Schemes = ["http", "https", "market"];

    private readonly ILog _log;
    private readonly Func<ProcessStartInfo, IDisposable?> _start;

    /// <param name="log">Receives a line for every address refused or not opened.</param>
    /// <param name="start">Starts the opener (tests replace it); <see cref="Process.Start(ProcessStartInfo)"/> when null.</param>
    public DesktopUrlOpener(ILog log, Func<ProcessStartInfo, IDisposable?>? start = null)
    {
        _log = log;
        _start = start ?? Process.Start;
    }

    /// <summary>The last address handed to the opener, or null.</summary>
    public string? LastOpened { get; private set; }

    public void Open(string url)
    {
        if (Refuse(url) is { } reason)
        {
            _log.Write(LogLevel.Warning, $"Not opening the address: {reason}");
            return;
        }

        var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            // The opener hands the address on and exits; the process is not waited for.
            using var process = _start(start);
            LastOpened = url;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Write(LogLevel.Warning, $"Could not open {url}: {e.Message.ReplaceLineEndings(" ")}");
        }
    }

    /// <summary>Why <paramref name="url"/> is not opened, or null when it may be.</summary>
    public static string? Refuse(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "no address was given";
        if (url.Length > MaxLength) return $"the address is longer than {MaxLength} characters";
        foreach (var c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return "the address contains spaces or control characters";

        var colon = url.IndexOf(':', StringComparison.Ordinal);
        var scheme = colon > 0 ? url[..colon] : "";
        if (!Schemes.Contains(scheme, StringComparer.OrdinalIgnoreCase))
            return $"\"{url}\" is not an http, https or market address";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
            return $"\"{url}\" is not a well-formed address";
        return null;
    }
}
