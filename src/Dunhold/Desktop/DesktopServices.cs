using Dunhold.Platform.Services;

namespace Dunhold.Desktop;

/// <summary>
/// The outside services of a run, chosen by how it runs: in the window the real desktop ones; headless
/// the recording and in-memory ones, with real web requests only when a configuration server was given
/// on the command line, so that a headless run without a server behaves the same every time.
/// </summary>
internal sealed class DesktopServices : IDisposable
{
    private readonly DesktopHttp? _http;

    public DesktopServices(bool windowed, bool serverGiven, ILog log)
    {
        Notices = new NoticeBoard();
        if (windowed || serverGiven) _http = new DesktopHttp(log: log);
        Http = _http is null ? new OfflineHttp() : _http;
        if (windowed)
        {
            UrlOpener = new DesktopUrlOpener(log);
            Clipboard = new RaylibClipboard();
        }
        else
        {
            UrlOpener = new RecordingUrlOpener();
            Clipboard = new MemoryClipboard();
        }
        ShareSheet = new ClipboardShareSheet(Clipboard, Notices);
    }

    public IHttp Http { get; }
    public IUrlOpener UrlOpener { get; }
    public IClipboard Clipboard { get; }
    public IShareSheet ShareSheet { get; }
    public NoticeBoard Notices { get; }

    /// <summary>Stops the web requests still running.</summary>
    public void Dispose() => _http?.Dispose();
}
