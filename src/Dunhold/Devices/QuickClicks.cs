using Dunhold.Platform.Services;
using Raylib_cs;

namespace Dunhold.Devices;

/// <summary>
/// Makes every mouse click count, however short. raylib polls the window once a frame and keeps
/// only each button's state, so a click whose press and release fall in one poll is lost. On X11
/// this reads the pointer's raw XInput2 button events on a display connection of its own (raw
/// events go to every client that asks for them, so raylib's own events are untouched) and hands
/// each click raylib missed on through a <see cref="QuickClick"/>. Without an X display or
/// XInput2 (Wayland, Windows, macOS) it adds nothing: the buttons read as raylib reports them.
/// </summary>
internal sealed unsafe class QuickClicks : IDisposable
{
    private const int LeftButton = 1;
    private const int RightButton = 3;

    private readonly QuickClick _left = new();
    private readonly QuickClick _right = new();
    private readonly int _opcode;
    private nint _display;

    private QuickClicks(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Whether raw button events are being read (an X display with XInput2).</summary>
    public bool Reading => _display != 0;

    /// <summary>
    /// Connects to the X display (<paramref name="displayName"/>, or <c>$DISPLAY</c> as the window
    /// does) and asks for its raw button events. On Linux, writes one line to
    /// <paramref name="log"/> when they cannot be had.
    /// </summary>
    public static QuickClicks Open(ILog log, string? displayName = null)
    {
        if (!OperatingSystem.IsLinux()) return new QuickClicks(0, 0);
        nint display = 0;
        try
        {
            display = XInput2.XOpenDisplay(displayName);
            if (display == 0)
            {
                log.Write(LogLevel.Warning, "Short mouse clicks may be missed: no X display to read them from.");
                return new QuickClicks(0, 0);
            }
            if (SelectRawButtons(display, out var opcode)) return new QuickClicks(display, opcode);
            log.Write(LogLevel.Warning, "Short mouse clicks may be missed: the X server has no XInput 2.1.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Write(LogLevel.Warning, "Short mouse clicks may be missed: libX11.so.6 or libXi.so.6 cannot be loaded.");
        }
        if (display != 0) XInput2.XCloseDisplay(display);
        return new QuickClicks(0, 0);
    }

    /// <summary>Raw button presses and releases of the master pointer, sent to the root window whoever has the pointer.</summary>
    private static bool SelectRawButtons(nint display, out int opcode)
    {
        if (XInput2.XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0) return false;
        // From 2.1 on, raw events come even while another client grabs the pointer.
        int major = 2, minor = 1;
        if (XInput2.XIQueryVersion(display, ref major, ref minor) != XInput2.Success || major * 100 + minor < 201) return false;

        var bits = stackalloc byte[3];
        bits[0] = bits[1] = bits[2] = 0;
        bits[XInput2.RawButtonPress / 8] |= 1 << (XInput2.RawButtonPress % 8);
        bits[XInput2.RawButtonRelease / 8] |= 1 << (XInput2.RawButtonRelease % 8);
        var mask = new XInput2.XIEventMask { DeviceId = XInput2.AllMasterDevices, MaskLength = 3, Mask = bits };
        if (XInput2.XISelectEvents(display, XInput2.XDefaultRootWindow(display), ref mask, 1) != XInput2.Success) return false;
        XInput2.XFlush(display);
        return true;
    }

    /// <summary>Reads the raw events that came since the last frame and moves both buttons on a frame; call once a frame, after raylib's poll.</summary>
    public void Update()
    {
        if (_display != 0) Drain();
        var inWindow = Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        _left.Frame(RaylibDown(MouseButton.Left), inWindow);
        _right.Frame(RaylibDown(MouseButton.Right), inWindow);
    }

    /// <summary>Whether <paramref name="button"/> is down this frame: held as raylib sees it, or a short click's frame.</summary>
    public bool IsDown(MouseButton button) => RaylibDown(button) || button switch
    {
        MouseButton.Left => _left.Down,
        MouseButton.Right => _right.Down,
        _ => false,
    };

    private static bool RaylibDown(MouseButton button) => Raylib.IsMouseButtonDown(button) || Raylib.IsMouseButtonPressed(button);

    /// <summary>Takes every event already there, without waiting for more.</summary>
    private void Drain()
    {
        while (XInput2.XPending(_display) > 0)
        {
            XInput2.XNextEvent(_display, out var e);
            if (e.Type != XInput2.GenericEvent || e.Cookie.Extension != _opcode) continue;
            if (XInput2.XGetEventData(_display, ref e.Cookie) == 0) continue;
            var button = ((XInput2.XIRawEvent*)e.Cookie.Data)->Detail switch
            {
                LeftButton => _left,
                RightButton => _right,
                _ => null,
            };
            if (e.Cookie.EventType == XInput2.RawButtonPress) button?.Press();
            else if (e.Cookie.EventType == XInput2.RawButtonRelease) button?.Release();
            XInput2.XFreeEventData(_display, ref e.Cookie);
        }
    }

    /// <summary>Closes the display connection.</summary>
    public void Dispose()
    {
        if (_display == 0) return;
        XInput2.XCloseDisplay(_display);
        _display = 0;
    }
}
