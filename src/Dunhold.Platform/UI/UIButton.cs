using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.UI;

/// <summary>
/// An on-screen button. <see cref="Pressed"/> fires when a pointer goes down on it,
/// <see cref="Released"/> when it comes up, <see cref="Clicked"/> when it comes up over the button.
/// The scene binds these to the game's operations.
/// </summary>
public sealed class UIButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IFocusable
{
    private readonly List<Action> _clicked = new();
    private readonly List<Action> _pressed = new();
    private readonly List<Action> _released = new();

    /// <summary>A greyed button ignores presses.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Whether the keyboard and the pad may give the button the focus. A button drawn greyed that a
    /// pointer may still press, only to say why it is greyed, is passed by.
    /// </summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The screen's way back (Back, Home, Resume): Escape and the pad's B press it.</summary>
    public bool IsBack { get; set; }

    /// <summary>A pointer is down on the button.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Whatever pressed the button last (the automation runner's notion of feedback).</summary>
    public int ClickCount { get; private set; }

    public UIButton OnClick(Action action) { _clicked.Add(action); return this; }
    public UIButton OnPress(Action action) { _pressed.Add(action); return this; }
    public UIButton OnRelease(Action action) { _released.Add(action); return this; }

    public bool HasBindings => _clicked.Count + _pressed.Count + _released.Count > 0;

    public void OnPointerDown(PointerEvent e) => Hold();

    public void OnPointerUp(PointerEvent e)
    {
        var rect = Object.GetComponent<RectTransform>();
        var canvas = Canvas.Find(Object);
        var over = rect is not null && canvas is not null && rect.Rect.Scaled(canvas.Scale).Contains(e.Position);
        Release(click: over);
    }

    bool IFocusable.CanFocus => Interactable && Focusable;

    void IFocusable.Activate() => Press();

    bool IFocusable.Adjust(int direction) => false;

    /// <summary>Presses and releases the button, as a tap would.</summary>
    public void Press()
    {
        Hold();
        Release(click: true);
    }

    /// <summary>Puts a pointer down on the button and keeps it there.</summary>
    public void Hold()
    {
        if (!Interactable || IsHeld) return;
        IsHeld = true;
        Invoke(_pressed);
    }

    /// <summary>Lifts the pointer; with <paramref name="click"/> the click runs too.</summary>
    public void Release(bool click = true)
    {
        if (!IsHeld) return;
        IsHeld = false;
        Invoke(_released);
        if (click && Interactable)
        {
            ClickCount++;
            Invoke(_clicked);
        }
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active) IsHeld = false;
    }

    private static void Invoke(List<Action> actions)
    {
        // A handler may load a scene or hide this button; run a snapshot.
        for (var i = 0; i < actions.Count; i++) actions[i]();
    }
}
