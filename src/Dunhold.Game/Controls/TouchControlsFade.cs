using System.Numerics;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Controls;

/// <summary>
/// Shows the on-screen joystick, jump and crouch only while the player plays by touch: a finger
/// anywhere on the screen, the stick held, or the mouse pressed on one of them. They stay for
/// <see cref="ShowSeconds"/> after the last touch, then fade out over <see cref="FadeSeconds"/>;
/// keyboard, mouse-look or pad play fades them at once. Faded, they still take a touch, which
/// shows them again. On a phone they always show.
/// </summary>
public sealed class TouchControlsFade : Behaviour
{
    public const float ShowSeconds = 4f;
    public const float FadeSeconds = 0.5f;

    public UIGroup? Group;
    public Joystick? MoveJoystick;

    /// <summary>The controls a mouse press on shows them (the look area is the mouse's own, and does not).</summary>
    public List<SceneObject> Controls { get; } = new();

    private double _lastTouch = double.NegativeInfinity;
    private bool _mouseOnControls;
    private bool _mouseWasDown;

    /// <summary>The controls are drawn (at least partly: they may be fading).</summary>
    public bool Shown => Group is not { Alpha: <= 0 };

    protected override void Awake()
    {
        if (Group is not null) Group.Alpha = Engine.Services.Platform == DevicePlatform.Phone ? 1 : 0;
    }

    protected override void Update()
    {
        if (Group is null || Engine.Services.Platform == DevicePlatform.Phone) return;
        var input = Engine.Input;
        var now = Clock.UnscaledTime;

        var mouseDown = input.MouseLeftDown && !input.PointerLocked;
        if (mouseDown && !_mouseWasDown) _mouseOnControls = IsControl(Engine.UI.PointerTarget(input.MousePosition));
        else if (!mouseDown) _mouseOnControls = false;
        _mouseWasDown = mouseDown;

        if (input.Touches.Count > 0 || _mouseOnControls || MoveJoystick is { IsTouched: true })
            _lastTouch = now;
        else if (input.AnyKeyDown || input.PadInUse || input.PointerLocked && input.MouseDelta != Vector2.Zero)
            _lastTouch = Math.Min(_lastTouch, now - ShowSeconds);

        var fading = (float)(now - _lastTouch) - ShowSeconds;
        Group.Alpha = fading <= 0 ? 1 : Math.Clamp(1 - fading / FadeSeconds, 0, 1);
    }

    private bool IsControl(SceneObject? target)
    {
        for (var t = target?.Transform; t is not null; t = t.Parent)
            if (Controls.Contains(t.Object)) return true;
        return false;
    }
}
