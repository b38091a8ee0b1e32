using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dunhold.Platform.Hosting;

namespace Dunhold.Desktop;

/// <summary>
/// Windows' ways of ending the game from outside, taken as the window's close: the console it was started
/// from closing, logging off and shutting down. A console's handler is called on a thread of its own and the
/// process ends when it returns, so it asks the game to quit and waits (a few seconds at most, as Windows
/// allows) until the last save and the quit line are written. The window hears of the session's end in
/// its messages (WM_QUERYENDSESSION, WM_ENDSESSION) and does the game's last steps there, since the
/// process may be ended as soon as WM_ENDSESSION is answered.
/// </summary>
internal static unsafe partial class WindowsSessionEnd
{
    private const uint CtrlClose = 2, CtrlLogoff = 5, CtrlShutdown = 6;
    private const uint QueryEndSession = 0x0011, EndSession = 0x0016;
    private const int WindowProcedure = -4;

    /// <summary>How long a console's handler waits for the game's end: Windows ends the process after about five seconds.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(4.5);

    private static readonly ManualResetEventSlim s_ended = new();
    private static Engine? s_engine;
    private static IntPtr s_previousProcedure;

    /// <summary>Takes the console's close, logging off and shutting down as quits of <paramref name="engine"/> (Windows only).</summary>
    public static void Watch(Engine engine)
    {
        if (!OperatingSystem.IsWindows()) return;
        s_engine = engine;
        try
        {
            SetConsoleCtrlHandler(&OnConsoleEvent, 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Hears the session's end in the messages of the game's window <paramref name="window"/> (Windows only).</summary>
    public static void WatchWindow(IntPtr window)
    {
        if (!OperatingSystem.IsWindows() || window == IntPtr.Zero || s_previousProcedure != IntPtr.Zero) return;
        try
        {
            s_previousProcedure = SetWindowLongPtrW(window, WindowProcedure, (IntPtr)(delegate* unmanaged[Stdcall]<IntPtr, uint, IntPtr, IntPtr, IntPtr>)&OnWindowMessage);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>The game's last steps are done: a console handler waiting for them may let the process end.</summary>
    public static void Ended() => s_ended.Set();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static int OnConsoleEvent(uint kind)
    {
        if (kind is not (CtrlClose or CtrlLogoff or CtrlShutdown) || s_engine is not { } engine) return 0;
        engine.Quit(kind == CtrlClose ? QuitReasons.ConsoleClosed : QuitReasons.SessionEnding);
        s_ended.Wait(Patience);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static IntPtr OnWindowMessage(IntPtr window, uint message, IntPtr wParam, IntPtr lParam)
    {
        if (s_engine is { } engine)
        {
            if (message == QueryEndSession)
            {
                // The game may end at any time: it saves on every change, and its last steps come with WM_ENDSESSION.
                return 1;
            }
            if (message == EndSession && wParam != IntPtr.Zero)
            {
                engine.Quit(QuitReasons.SessionEnding);
                Program.End(engine);
                return IntPtr.Zero;
            }
        }
        return CallWindowProcW(s_previousProcedure, window, message, wParam, lParam);
    }

    [LibraryImport("kernel32.dll")]
    private static partial int SetConsoleCtrlHandler(delegate* unmanaged[Stdcall]<uint, int> handler, int add);

    [LibraryImport("user32.dll")]
    private static partial IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [LibraryImport("user32.dll")]
    private static partial IntPtr CallWindowProcW(IntPtr previous, IntPtr window, uint message, IntPtr wParam, IntPtr lParam);
}
