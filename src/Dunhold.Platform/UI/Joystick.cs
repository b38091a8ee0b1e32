using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.UI;

/// <summary>
/// A fixed on-screen joystick: dragging inside its ring gives two axes from -1 to 1
/// (right and up are positive). Keys and a gamepad feed <see cref="ExternalInput"/>, which
/// adds to the touch and is clamped with it.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Vector2 _touch;

    /// <summary>Handle travel, as a fraction of the ring's radius.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Axis length below which the stick reads zero.</summary>
    public float DeadZone { get; set; } = 0.08f;

    /// <summary>The moving knob, drawn at the touch point.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>Axes from the keyboard or a gamepad, set by the controls each frame.</summary>
    public Vector2 ExternalInput { get; set; }

    public bool IsTouched { get; private set; }

    public float Horizontal => Axes.X;
    public float Vertical => Axes.Y;

    public Vector2 Axes
    {
        get
        {
            var v = _touch + ExternalInput;
            if (v.Length() > 1) v = Vector2.Normalize(v);
            return v.Length() < DeadZone ? Vector2.Zero : v;
        }
    }

    public void OnPointerDown(PointerEvent e)
    {
        IsTouched = true;
        OnDrag(e);
    }

    public void OnDrag(PointerEvent e)
    {
        var canvas = Canvas.Find(Object);
        var rect = Object.GetComponent<RectTransform>();
        if (canvas is null || rect is null) return;
        var r = rect.Rect.Scaled(canvas.Scale);
        var radius = MathF.Max(1, r.Width / 2 * HandleRange);
        var offset = (e.Position - r.Center) / radius;
        if (offset.Length() > 1) offset = Vector2.Normalize(offset);
        _touch = new Vector2(offset.X, -offset.Y);
        if (Handle is not null) Handle.AnchoredPosition = new Vector2(offset.X, offset.Y) * (r.Width / 2 / canvas.Scale) * HandleRange;
    }

    public void OnPointerUp(PointerEvent e)
    {
        IsTouched = false;
        _touch = Vector2.Zero;
        if (Handle is not null) Handle.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the stick directly (the automation runner's <c>stick X Y</c>).</summary>
    public void SetTouchAxes(Vector2 axes)
    {
        _touch = axes.Length() > 1 ? Vector2.Normalize(axes) : axes;
        IsTouched = axes != Vector2.Zero;
    }
}
