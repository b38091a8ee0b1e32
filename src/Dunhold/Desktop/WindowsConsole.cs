using System.Runtime.InteropServices;

namespace Dunhold.Desktop;

/// <summary>
/// The Windows build is a windowed program: started from the desktop it opens no console window. Started
/// from a terminal it writes there all the same (the version, the help, errors), through the terminal's
/// console; output sent to a file or a pipe goes there as it is. Everything also goes to the log.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11, StdError = -12;
    private const uint GenericReadWrite = 0x80000000 | 0x40000000, ShareReadWrite = 1 | 2, OpenExisting = 3;

    /// <summary>Before the first use of <see cref="Console"/>: the parent's console for the outputs that have no place.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            bool Placed(int which) => GetStdHandle(which) is var handle && handle != IntPtr.Zero && handle != new IntPtr(-1);
            if (Placed(StdOutput) && Placed(StdError)) return;
            if (!AttachConsole(AttachParentProcess)) return; // from the desktop: no console to write to
            foreach (var which in new[] { StdOutput, StdError })
            {
                if (Placed(which)) continue;
                var console = CreateFileW("CONOUT$", GenericReadWrite, ShareReadWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
                if (console != new IntPtr(-1)) SetStdHandle(which, console);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not a Windows that has consoles: the log has every line.
        }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, IntPtr handle);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint disposition, uint flags, IntPtr template);
}
