using System.Numerics;
using Dunhold.Game.Level;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Input;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Controls;

/// <summary>
/// The desktop's controls on top of the on-screen ones: keys and the left stick walk, the mouse and
/// the right stick look, and keys or pad buttons press the same on-screen controls a finger would,
/// where a finger could. Both work at once.
/// </summary>
/// <remarks>
/// While the run is played (no panel over it, no advert card, the window focused) the pointer is
/// captured and mouse movement turns the view; every panel and a focus loss let it go, and it is
/// captured again when play resumes. Tab frees it during play (the mouse then works the on-screen
/// controls, and looks with the right button held) and captures it again.
/// </remarks>
public sealed class DesktopControls : Behaviour
{
    /// <summary>Right-stick turn rate, in degrees per second at full tilt.</summary>
    public const float StickDegreesPerSecond = 160f;

    public Joystick? MoveJoystick;
    public UIButton? JumpButton;
    public UIButton? CrouchButton;
    public Gmanager? Manager;
    public CameraRig? Rig;

    /// <summary>The hint controls that "use" presses, in the order they are tried.</summary>
    public List<UIButton> HintControls { get; } = new();

    /// <summary>The drop controls that "drop" presses.</summary>
    public List<UIButton> DropControls { get; } = new();

    /// <summary>
    /// This frame's look movement, in the look area's pixels (so the rig turns it the same way).
    /// Worked out when first asked in a frame, so the rig sees this frame's mouse whatever the update order.
    /// </summary>
    public Vector2 LookDelta
    {
        get
        {
            if (_lookFrame != Clock.FrameCount)
            {
                _lookFrame = Clock.FrameCount;
                _look = Engine.Services.Adverts.IsShowing ? Vector2.Zero : Look(Engine.Input);
            }
            return _look;
        }
    }

    private long _lookFrame = -1;
    private Vector2 _look;

    private Key _forward, _back, _left, _right, _jump, _crouch, _interact, _drop, _pause, _lockPointer;
    private PadButton _padJump, _padCrouch, _padInteract, _padDrop, _padPause;
    private bool _jumpHeldByKeys;
    private int _boundRevision = -1;
    private bool _pointerFreed;
    private bool _wasInPlay;

    /// <summary>The run is being played: the window has the focus and neither a panel nor an advert card is over the level.</summary>
    public bool InPlay => Engine.HasFocus && !Engine.Services.Adverts.IsShowing && Manager is { InPlay: true };

    /// <summary>
    /// Reads the bindings, keyboard and pad: at the start, whenever the settings change (a key rebound
    /// in the pause menu's settings) and whenever play resumes.
    /// </summary>
    private void Bind()
    {
        var settings = Engine.Services.Settings;
        _boundRevision = settings.Revision;
        _padJump = KeyBindings.PadButtonOf(settings, GameAction.Jump);
        _padCrouch = KeyBindings.PadButtonOf(settings, GameAction.Crouch);
        _padInteract = KeyBindings.PadButtonOf(settings, GameAction.Interact);
        _padDrop = KeyBindings.PadButtonOf(settings, GameAction.Drop);
        _padPause = KeyBindings.PadButtonOf(settings, GameAction.Pause);
        _forward = KeyBindings.Of(settings, GameAction.Forward);
        _back = KeyBindings.Of(settings, GameAction.Back);
        _left = KeyBindings.Of(settings, GameAction.Left);
        _right = KeyBindings.Of(settings, GameAction.Right);
        _jump = KeyBindings.Of(settings, GameAction.Jump);
        _crouch = KeyBindings.Of(settings, GameAction.Crouch);
        _interact = KeyBindings.Of(settings, GameAction.Interact);
        _drop = KeyBindings.Of(settings, GameAction.Drop);
        _pause = KeyBindings.Of(settings, GameAction.Pause);
        _lockPointer = KeyBindings.Of(settings, GameAction.LockPointer);
    }

    /// <summary>
    /// The pointer's capture, after everything this frame did (a pause, a panel, an advert): captured
    /// while in play unless the player freed it; play resuming captures it again.
    /// </summary>
    protected override void LateUpdate()
    {
        var inPlay = InPlay;
        if (inPlay && !_wasInPlay)
        {
            _pointerFreed = false;
            Bind();
        }
        else if (inPlay && Engine.Input.WasPressed(_lockPointer))
        {
            _pointerFreed = !_pointerFreed;
        }
        _wasInPlay = inPlay;
        Engine.Input.PointerLocked = inPlay && !_pointerFreed;
    }

    /// <summary>Leaving the level (for the menu, or a new try) lets the pointer go.</summary>
    protected override void OnDestroy() => Engine.Input.PointerLocked = false;

    protected override void Update()
    {
        if (_boundRevision != Engine.Services.Settings.Revision) Bind();
        var input = Engine.Input;
        var adverts = Engine.Services.Adverts;
        if (adverts.IsShowing)
        {
            // The advert card has the screen: Escape or the pad's Start closes it.
            if (input.WasPressed(_pause) || input.WasPressed(_padPause)) adverts.Close();
            if (MoveJoystick is not null) MoveJoystick.ExternalInput = Vector2.Zero;
            return;
        }

        if ((input.WasPressed(_pause) || input.WasPressed(_padPause)) && Manager is not null)
        {
            if (Manager.IsPaused) Manager.Resume();
            else Manager.PauseGame();
            return;
        }

        // While paused nothing of the level's play answers: no walking, jumping, crouching, use or drop.
        if (Manager is { IsPaused: true })
        {
            if (MoveJoystick is not null) MoveJoystick.ExternalInput = Vector2.Zero;
            return;
        }

        Walk(input);

        var jumpHeld = input.IsDown(_jump) || input.IsDown(_padJump);
        if (jumpHeld && !_jumpHeldByKeys && CanPress(JumpButton)) JumpButton!.Hold();
        else if (!jumpHeld && _jumpHeldByKeys) JumpButton?.Release();
        _jumpHeldByKeys = jumpHeld;

        if (input.WasPressed(_crouch) || input.WasPressed(Key.LeftControl) || input.WasPressed(Key.RightControl) || input.WasPressed(_padCrouch))
            PressIfShown(CrouchButton);
        if (input.WasPressed(_interact) || input.WasPressed(_padInteract)) PressFirstShown(HintControls);
        if (input.WasPressed(_drop) || input.WasPressed(_padDrop)) PressFirstShown(DropControls);
    }

    private void Walk(InputState input)
    {
        if (MoveJoystick is null) return;
        var axes = input.LeftStick;
        if (input.IsDown(_forward) || input.IsDown(Key.Up)) axes.Y += 1;
        if (input.IsDown(_back) || input.IsDown(Key.Down)) axes.Y -= 1;
        if (input.IsDown(_right) || input.IsDown(Key.Right)) axes.X += 1;
        if (input.IsDown(_left) || input.IsDown(Key.Left)) axes.X -= 1;
        MoveJoystick.ExternalInput = axes.LengthSquared() > 1 ? Vector2.Normalize(axes) : axes;
    }

    private Vector2 Look(InputState input)
    {
        var settings = Engine.Services.Settings;
        var perPixel = MathF.Max(0.0001f, Rig?.DegreesPerPixel ?? 0.2f);
        var delta = Vector2.Zero;
        if (input.PointerLocked || input.MouseRightDown) delta += input.MouseDelta * (settings.MouseSensitivity / perPixel);
        delta += new Vector2(input.RightStick.X, -input.RightStick.Y) * (StickDegreesPerSecond * Clock.UnscaledDeltaTime / perPixel);
        if (settings.InvertY) delta.Y = -delta.Y;
        return delta;
    }

    /// <summary>A key presses a control only where a finger could: shown, not greyed, and not covered (by the pause menu, say).</summary>
    private bool CanPress(UIButton? button) =>
        button is { Enabled: true, Interactable: true } && button.Object.ActiveInHierarchy && Engine.UI.Reach(button.Object).Reachable;

    private void PressIfShown(UIButton? button)
    {
        if (CanPress(button)) button!.Press();
    }

    private void PressFirstShown(List<UIButton> buttons)
    {
        foreach (var button in buttons)
        {
            if (!CanPress(button)) continue;
            button.Press();
            return;
        }
    }
}
