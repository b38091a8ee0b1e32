namespace Dunhold.Devices;

/// <summary>
/// Decides, for one mouse button, whether a press raylib did not see was a whole click that fell
/// between two of raylib's polls (raylib keeps only the button's current state, so a press and
/// its release in one poll leave no trace). Such a click is handed on as the button down for one
/// frame and up the next.
/// </summary>
/// <remarks>
/// A press is judged on the second frame after it is read: raylib polls between the two, so a
/// press it was going to see shows by then as the button down. It counts as a click only when
/// raylib never showed the button down, its release has come too (a button still held that
/// raylib does not see belongs to someone else, a window manager's grab for instance), and the
/// game's window had the pointer. One frame late, the pointer's position is that of the click.
/// </remarks>
internal sealed class QuickClick
{
    private const int FramesToJudge = 2;

    private bool _pressed;
    private bool _released;
    private int _frames;

    /// <summary>Whether this frame sees the button down for a click raylib missed.</summary>
    public bool Down { get; private set; }

    /// <summary>A press of the button read from the system since the last frame.</summary>
    public void Press()
    {
        if (_pressed) return;
        _pressed = true;
        _released = false;
        _frames = 0;
    }

    /// <summary>A release of the button read from the system since the last frame.</summary>
    public void Release()
    {
        if (_pressed) _released = true;
    }

    /// <summary>
    /// Moves on one frame. <paramref name="raylibDown"/>: raylib shows the button down or pressed
    /// this frame; <paramref name="inWindow"/>: the game's window is focused with the pointer in it.
    /// </summary>
    public void Frame(bool raylibDown, bool inWindow)
    {
        if (Down)
        {
            Down = false;
            return;
        }
        if (!_pressed) return;
        if (raylibDown)
        {
            _pressed = false;
            return;
        }
        if (++_frames < FramesToJudge) return;
        _pressed = false;
        Down = _released && inWindow;
    }
}
