using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.UI;

/// <summary>
/// A horizontal slider: a pointer put down on it or dragged along it sets the value where it is,
/// and with the focus the left and right keys step it by <see cref="Step"/>. Its fill and knob
/// (children the factory makes) follow the value.
/// </summary>
public sealed class UISlider : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IFocusable
{
    private readonly List<Action<float>> _changed = new();

    public float Min { get; init; }
    public float Max { get; init; } = 1f;

    /// <summary>What a key press moves the value by; values set by the pointer are rounded to it too.</summary>
    public float Step { get; init; } = 0.05f;

    public float Value { get; private set; }

    public RectTransform? Fill { get; set; }
    public RectTransform? Knob { get; set; }

    /// <summary>A pointer is down on the slider.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Calls <paramref name="action"/> with the new value whenever the player changes it.</summary>
    public UISlider OnChange(Action<float> action)
    {
        _changed.Add(action);
        return this;
    }

    /// <summary>Shows <paramref name="value"/> (clamped to the range) without telling the listeners (a screen that opens).</summary>
    public void Show(float value)
    {
        Value = Math.Clamp(value, Min, Max);
        Layout();
    }

    bool IFocusable.CanFocus => Enabled;

    void IFocusable.Activate()
    {
    }

    bool IFocusable.Adjust(int direction)
    {
        Set(Value + direction * Step);
        return true;
    }

    public void OnPointerDown(PointerEvent e)
    {
        IsDragging = true;
        SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);

    public void OnPointerUp(PointerEvent e) => IsDragging = false;

    protected internal override void Awake() => Layout();

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active) IsDragging = false;
    }

    private void SetFromPointer(Vector2 pixel)
    {
        if (Object.GetComponent<RectTransform>() is not { } rect || Canvas.Find(Object) is not { } canvas) return;
        var drawn = rect.Rect.Scaled(canvas.Scale);
        var t = drawn.Width > 0 ? Math.Clamp((pixel.X - drawn.X) / drawn.Width, 0f, 1f) : 0f;
        var value = Min + t * (Max - Min);
        Set(Step > 0 ? Min + MathF.Round((value - Min) / Step) * Step : value);
    }

    private void Set(float value)
    {
        value = Math.Clamp(value, Min, Max);
        // Steps of a float drift (0.1 + 0.2); keep the value on the step's own decimals.
        value = MathF.Round(value, 4);
        if (value == Value) return;
        Value = value;
        Layout();
        for (var i = 0; i < _changed.Count; i++) _changed[i](value);
    }

    private void Layout()
    {
        var t = Max > Min ? (Value - Min) / (Max - Min) : 0f;
        if (Fill is not null) Fill.AnchorMax = new Vector2(t, 1);
        if (Knob is not null) Knob.AnchorMin = Knob.AnchorMax = new Vector2(t, 0.5f);
    }
}
