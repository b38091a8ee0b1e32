using System.Runtime.InteropServices;

namespace Dunhold.Desktop;

/// <summary>The Windows message box, for what a player started from the desktop must see (no console shows there).</summary>
internal static partial class WindowsDialogs
{
    private const uint ErrorIcon = 0x10;

    /// <summary>Shows <paramref name="text"/> as an error box and waits until it is closed; nothing elsewhere.</summary>
    public static void ShowError(string text)
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            MessageBoxW(IntPtr.Zero, text, "Dunhold", ErrorIcon);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No user interface to show it in: the log and the console have it.
        }
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
