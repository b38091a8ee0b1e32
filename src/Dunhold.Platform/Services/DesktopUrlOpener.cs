using System.ComponentModel;
using System.Diagnostics;

namespace Dunhold.Platform.Services;

/// <summary>
/// Opens web and store addresses with the desktop's opener, <c>xdg-open</c>. The address is handed
/// over as one argument of the program, never through a shell, and only addresses of the schemes
/// http, https and market are opened; anything else is refused and logged. The opening fails when
/// the opener cannot be started (none is installed) or exits with an error (it found nothing to
/// open the address with); the caller decides what the player is told.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    /// <summary>The program that opens addresses on a freedesktop system.</summary>
    public const string Opener = "xdg-open";

    /// <summary>The longest address handed on.</summary>
    public const int MaxLength = 2048;

    private static readonly string[] Schemes = ["http", "https", "market"];

    private readonly ILog _log;
    private readonly Func<ProcessStartInfo, Process?> _start;
    private readonly string _program;

    /// <param name="log">Receives a line for every address refused.</param>
    /// <param name="start">Starts the opener (tests replace it; a null process counts as opened); <see cref="Process.Start(ProcessStartInfo)"/> when null.</param>
    /// <param name="program">The opener to run.</param>
    public DesktopUrlOpener(ILog log, Func<ProcessStartInfo, Process?>? start = null, string program = Opener)
    {
        _log = log;
        _start = start ?? Process.Start;
        _program = program;
    }

    /// <summary>The last address handed to the opener, or null.</summary>
    public string? LastOpened { get; private set; }

    public UrlOpening Open(string url)
    {
        if (Refuse(url) is { } reason)
        {
            _log.Write(LogLevel.Warning, $"Not opening the address: {reason}");
            return UrlOpening.Done(url, UrlOpenResult.Refused, reason);
        }

        var start = new ProcessStartInfo(_program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        Process? process;
        try
        {
            process = _start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return UrlOpening.Done(url, UrlOpenResult.Failed, e.Message.ReplaceLineEndings(" "));
        }
        LastOpened = url;
        if (process is null) return UrlOpening.Done(url, UrlOpenResult.Opened);

        // The opener hands the address on and exits; its exit code, reported on a pool thread, says
        // whether it found a program for it. Nothing waits for it.
        // A wait that fails settles the opening as failed, so nobody waits on it for ever.
        var opening = new UrlOpening(url);
        Task waited;
        try
        {
            waited = process.WaitForExitAsync();
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception)
        {
            process.Dispose();
            return UrlOpening.Done(url, UrlOpenResult.Failed, e.Message.ReplaceLineEndings(" "));
        }
        waited.ContinueWith(wait =>
        {
            try
            {
                if (wait.Exception is { } failed)
                {
                    opening.Finish(UrlOpenResult.Failed, failed.GetBaseException().Message.ReplaceLineEndings(" "));
                    return;
                }
                var code = process.ExitCode;
                opening.Finish(code == 0 ? UrlOpenResult.Opened : UrlOpenResult.Failed, code == 0 ? null : $"{_program} exited with code {code}");
            }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception)
            {
                opening.Finish(UrlOpenResult.Failed, e.Message.ReplaceLineEndings(" "));
            }
            finally
            {
                process.Dispose();
            }
        }, TaskScheduler.Default);
        return opening;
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
