using System.Runtime.InteropServices;
using Dunhold.Platform.Services;

namespace Dunhold.Window;

/// <summary>
/// What the window library does not offer on X11: the window's class (WM_CLASS), by which docks and
/// task bars match a window to its desktop entry. The window is found among the display's top-level
/// windows by the process id its library puts on it (_NET_WM_PID), over a connection of its own.
/// </summary>
internal static unsafe partial class X11Window
{
    private const string Xlib = "libX11.so.6";
    private const ulong AnyPropertyType = 0;

    /// <summary>
    /// Gives every top-level window of process <paramref name="pid"/> the class <paramref name="name"/>
    /// (as res_name and res_class). Without X11 (Wayland, another system) nothing is done; a failure is one
    /// log line, never an error: the game runs the same with the library's class.
    /// </summary>
    public static void SetClass(int pid, string name, ILog? log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            var found = 0;
            WithDisplay(display =>
            {
                var nameText = Marshal.StringToHGlobalAnsi(name);
                try
                {
                    var hint = new ClassHint { Name = nameText, Class = nameText };
                    foreach (var window in WindowsOf(display, pid))
                    {
                        XSetClassHint(display, window, ref hint);
                        found++;
                    }
                }
                finally
                {
                    Marshal.FreeHGlobal(nameText);
                }
            });
            if (found == 0) log?.Write(LogLevel.Info, "The window's class could not be set: no window of this process was found on the display.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log?.Write(LogLevel.Info, $"The window's class could not be set: {e.Message}");
        }
    }

    /// <summary>Runs <paramref name="use"/> on a connection of its own, X errors ignored (a window may go while it is looked at).</summary>
    private static void WithDisplay(Action<nint> use)
    {
        var display = XOpenDisplay(0);
        if (display == 0) return;
        var previous = XSetErrorHandler(&IgnoreError);
        try
        {
            use(display);
            XSync(display, 0);
        }
        finally
        {
            XSetErrorHandler(previous);
            XCloseDisplay(display);
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    /// <summary>The root's children and theirs (a window manager's frames) that carry <paramref name="pid"/> as their _NET_WM_PID.</summary>
    private static List<nuint> WindowsOf(nint display, int pid)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        var found = new List<nuint>();
        if (pidAtom == 0) return found;
        var root = XDefaultRootWindow(display);
        foreach (var top in Children(display, root))
        {
            if (PidOf(display, top, pidAtom) == pid) found.Add(top);
            else foreach (var inner in Children(display, top)) if (PidOf(display, inner, pidAtom) == pid) found.Add(inner);
        }
        return found;
    }

    private static List<nuint> Children(nint display, nuint window)
    {
        var list = new List<nuint>();
        if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0) return list;
        for (var i = 0; i < count; i++) list.Add(((nuint*)children)[i]);
        if (children != 0) XFree(children);
        return list;
    }

    private static long PidOf(nint display, nuint window, nuint atom)
    {
        if (XGetWindowProperty(display, window, atom, 0, 1, 0, (nuint)AnyPropertyType, out _, out var format, out var items, out _, out var data) != 0) return -1;
        try
        {
            return format == 32 && items >= 1 && data != 0 ? *(long*)data : -1;
        }
        finally
        {
            if (data != 0) XFree(data);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ClassHint
    {
        public nint Name;
        public nint Class;
    }

    [LibraryImport(Xlib)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(Xlib)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(Xlib)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)] private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(Xlib)] private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);
    [LibraryImport(Xlib)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
    [LibraryImport(Xlib)] private static partial int XSetClassHint(nint display, nuint window, ref ClassHint hint);
    [LibraryImport(Xlib)] private static partial int XFree(nint data);
    [LibraryImport(Xlib)] private static partial int XSync(nint display, int discard);
    [LibraryImport(Xlib)] private static partial delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
}
