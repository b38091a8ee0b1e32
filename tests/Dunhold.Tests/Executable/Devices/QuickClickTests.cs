using System.Runtime.InteropServices;
using Dunhold.Devices;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Executable.Devices;

/// <summary>
/// A mouse click raylib missed between two polls is handed on once, a frame late, and nothing
/// raylib saw itself is handed on again; without an X display the window reads raylib alone.
/// </summary>
public sealed class QuickClickTests
{
    /// <summary>
    /// Frame by frame: the raw events read before the frame ("p" press, "r" release, "." none),
    /// what raylib shows ("d" down, "-" up), and what the game must see (raylib's state or the
    /// missed click's frame); the window is focused with the pointer in it, or not.
    /// </summary>
    [Theory]
    [InlineData("a click inside one poll is down for one frame, a frame late", "pr . . .", "- - - -", "- d - -", true)]
    [InlineData("press and release read a frame apart", "p r . .", "- - - -", "- d - -", true)]
    [InlineData("raylib saw the press, for a frame: its own click, not doubled", "p r . .", "d - - -", "d - - -", true)]
    [InlineData("raylib sees the press a poll after it is read", "p . r . .", "- d - - -", "- d - - -", true)]
    [InlineData("a press held that raylib never sees belongs to a grab elsewhere", "p . . r . .", "- - - - - -", "- - - - - -", true)]
    [InlineData("a click while the window is not focused or the pointer is elsewhere", "pr . .", "- - -", "- - -", false)]
    [InlineData("a second click as the first one's frame ends counts too", "pr . pr . . .", "- - - - - -", "- d - - d -", true)]
    public void A_missed_click_is_down_for_one_frame(string why, string events, string raylib, string seen, bool inWindow)
    {
        var click = new QuickClick();
        var frames = events.Split(' ');
        var raylibDown = raylib.Split(' ').Select(s => s == "d").ToArray();
        var got = new List<string>();
        for (var i = 0; i < frames.Length; i++)
        {
            foreach (var e in frames[i])
            {
                if (e == 'p') click.Press();
                else if (e == 'r') click.Release();
            }
            click.Frame(raylibDown[i], inWindow);
            got.Add(raylibDown[i] || click.Down ? "d" : "-");
        }
        Assert.True(seen == string.Join(' ', got), $"{why}: saw {string.Join(' ', got)}, expected {seen}");
    }

    [SkippableFact]
    public void Without_an_X_display_the_buttons_are_raylibs_alone_after_one_log_line()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X11 is read on Linux only");
        var log = new LogBook();
        using var clicks = QuickClicks.Open(log, ":65000");
        Assert.False(clicks.Reading);
        Assert.Single(log.Lines);
    }

    [SkippableFact]
    public void The_X_structures_have_the_64_bit_layout()
    {
        Skip.IfNot(Environment.Is64BitProcess, "the layout is checked for 64-bit processes");
        Assert.Equal(192, Marshal.SizeOf<XInput2.XEvent>());
        Assert.Equal(36, (int)Marshal.OffsetOf<XInput2.XGenericEventCookie>(nameof(XInput2.XGenericEventCookie.EventType)));
        Assert.Equal(40, (int)Marshal.OffsetOf<XInput2.XGenericEventCookie>(nameof(XInput2.XGenericEventCookie.Cookie)));
        Assert.Equal(48, (int)Marshal.OffsetOf<XInput2.XGenericEventCookie>(nameof(XInput2.XGenericEventCookie.Data)));
        Assert.Equal(36, (int)Marshal.OffsetOf<XInput2.XIRawEvent>(nameof(XInput2.XIRawEvent.EventType)));
        Assert.Equal(56, (int)Marshal.OffsetOf<XInput2.XIRawEvent>(nameof(XInput2.XIRawEvent.Detail)));
        Assert.Equal(16, Marshal.SizeOf<XInput2.XIEventMask>());
    }
}
