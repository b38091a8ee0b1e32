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
    /// <summary>Movement of the dragging pointer since the previous frame, in screen pixels.</summary>
    public Vector2 TouchDist;

    /// <summary>Where the pointer was in the previous frame (at the press: where it pressed).</summary>
    public Vector2 PointerOld;

    /// <summary>Pointer id of the press that started the drag (negative for the mouse).</summary>
    public int PointerId;

    public bool Pressed;

    public void OnPointerDown(PointerEvent e)
    {
        Pressed = true;
        PointerId = e.PointerId;
        PointerOld = e.Position;
    }

    public void OnPointerUp(PointerEvent e) => Pressed = false;

    protected override void Update()
    {
        if (!Pressed)
        {
            TouchDist = Vector2.Zero;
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
        TouchDist = position - PointerOld;
        PointerOld = position;
    }
}
