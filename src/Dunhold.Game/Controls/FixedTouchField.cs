using System.Numerics;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Controls;

/// <summary>
/// The look area: a screen region that measures how far the finger (or mouse) that pressed it
/// moved since the previous frame.
/// </summary>
public sealed class FixedTouchField : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// Movement of the dragging pointer since the previous frame, in screen pixels. Measured when first
    /// asked in a frame (and every frame, asked or not), so the camera rig turns by this frame's drag
    /// whatever the order in which the two update.
    /// </summary>
    public Vector2 TouchDist
    {
        get
        {
            if (_measuredFrame != Clock.FrameCount) Measure();
            return _touchDist;
        }
    }

    /// <summary>Where the pointer was in the previous frame (at the press: where it pressed).</summary>
    public Vector2 PointerOld;

    /// <summary>Pointer id of the press that started the drag (negative for the mouse).</summary>
    public int PointerId;

    public bool Pressed;

    private Vector2 _touchDist;
    private long _measuredFrame = -1;

    public void OnPointerDown(PointerEvent e)
    {
        Pressed = true;
        PointerId = e.PointerId;
        PointerOld = e.Position;
    }

    public void OnPointerUp(PointerEvent e) => Pressed = false;

    protected override void Update() => _ = TouchDist;

    private void Measure()
    {
        _measuredFrame = Clock.FrameCount;
        if (!Pressed)
        {
            _touchDist = Vector2.Zero;
            return;
        }

        // The finger that started the drag is found by its id; the list order of the current
        // touches changes when another finger lifts, so its index says nothing.
        var position = Engine.Input.MousePosition;
        if (PointerId >= 0)
        {
            foreach (var touch in Engine.Input.Touches)
            {
                if (touch.FingerId != PointerId) continue;
                position = touch.Position;
                break;
            }
        }
        _touchDist = position - PointerOld;
        PointerOld = position;
    }
}
