using System.Numerics;

namespace Dunhold.Platform.UI;

/// <summary>A pointer event on a UI element: which pointer (touch id, or negative for the mouse) and where, in window pixels.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position);

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}
