using System.Runtime.InteropServices;

namespace Dunhold.Devices;

/// <summary>
/// The few Xlib and XInput2 calls and structures that <see cref="QuickClicks"/> needs, from
/// libX11.so.6 and libXi.so.6. C's <c>long</c> is <see cref="nint"/> here (LP64 on 64-bit Linux).
/// </summary>
internal static partial class XInput2
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    /// <summary>The core event type of extension events that carry their data in a cookie.</summary>
    public const int GenericEvent = 35;

    public const int RawButtonPress = 15;
    public const int RawButtonRelease = 16;

    /// <summary>Events of the master pointer only, not again for each physical device behind it.</summary>
    public const int AllMasterDevices = 1;

    public const int Success = 0;

    /// <summary>Connects to the display <paramref name="name"/>, or to <c>$DISPLAY</c> when it is null; 0 when that fails.</summary>
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    public static partial int XFlush(nint display);

    /// <summary>The events already read or readable without waiting (flushes the requests first).</summary>
    [LibraryImport(X11)]
    public static partial int XPending(nint display);

    [LibraryImport(X11)]
    public static partial int XNextEvent(nint display, out XEvent e);

    [LibraryImport(X11)]
    public static partial int XGetEventData(nint display, ref XGenericEventCookie cookie);

    [LibraryImport(X11)]
    public static partial void XFreeEventData(nint display, ref XGenericEventCookie cookie);

    [LibraryImport(Xi)]
    public static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    public static partial int XISelectEvents(nint display, nuint window, ref XIEventMask masks, int count);

    /// <summary>Xlib's event union: 24 longs (192 bytes on 64-bit); only its type and its cookie view are read.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 24 * 8)]
    public struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(0)] public XGenericEventCookie Cookie;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public nint Data;
    }

    /// <summary>The head of XIRawEvent, up to the button number (<see cref="Detail"/>).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public unsafe struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
