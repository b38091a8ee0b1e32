using System.ComponentModel;
using System.Diagnostics;

namespace Dunhold.Platform.Services;

/// <summary>
/// Opens web and store addresses with the desktop's own opener: on Linux <c>xdg-open</c>, the address
/// handed over as its one argument, never through a shell; on Windows the shell's (ShellExecute of the
/// address itself, as the Run box does, no command line in between). Only addresses of the schemes http,
/// https and market are opened; anything else is refused and logged, on both. The opening fails when
/// the opener cannot be started (none is installed, no program is set for the address) or exits with an
/// error (it found nothing to open the address with); the caller decides what the player is told.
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
    private readonly DesktopSystem _system;

    /// <param name="log">Receives a line for every address refused.</param>
    /// <param name="start">Starts the opener (tests replace it; a null process counts as opened); <see cref="Process.Start(ProcessStartInfo)"/> when null.</param>
    /// <param name="program">The opener to run on Linux.</param>
    /// <param name="system">Whose opener: the system the game runs on when null.</param>
    public DesktopUrlOpener(ILog log, Func<ProcessStartInfo, Process?>? start = null, string program = Opener, DesktopSystem? system = null)
    {
        _log = log;
        _start = start ?? Process.Start;
        _program = program;
        _system = system ?? DesktopSystems.Current;
    }

    /// <summary>How the opener of <paramref name="system"/> is started for <paramref name="url"/>, an address <see cref="Refuse"/> let pass.</summary>
    public static ProcessStartInfo StartFor(DesktopSystem system, string url, string program = Opener)
    {
        if (system == DesktopSystem.Windows)
        {
            // The shell opens the address with the program set for its scheme (a browser, a store); a
            // ShellExecute of an address usually gives no process to wait for, which counts as opened.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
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

        Process? process;
        try
        {
            process = _start(StartFor(_system, url, _program));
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
                opening.Finish(code == 0 ? UrlOpenResult.Opened : UrlOpenResult.Failed, code == 0 ? null : $"{(_system == DesktopSystem.Windows ? "the shell's opener" : _program)} exited with code {code}");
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
