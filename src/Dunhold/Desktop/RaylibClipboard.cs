using Dunhold.Platform.Services;
using Raylib_cs;

namespace Dunhold.Desktop;

/// <summary>
/// The system clipboard through the window's toolkit. It needs the open window and is used from
/// the main thread only (button operations), as the toolkit requires.
/// </summary>
internal sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
    }

    public string? GetText() => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() : null;
}
