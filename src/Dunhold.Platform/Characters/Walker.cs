using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Characters;

/// <summary>Where a walking character is in its jump cycle.</summary>
public enum WalkerState
{
    Grounded,
    Rising,
    Falling,
}

/// <summary>
/// The character controller's walker: turns the character input into movement relative to the camera
/// rig's heading, with gravity, jumping and some steering in the air, and hands the result to the
/// <see cref="GroundMover"/> on the same object.
/// </summary>
/// <remarks>
/// <para>
/// The movement axes are read at each physics step, the jump key every frame. A jump starts at any
/// physics step in which the character stands on the ground while the key is held (or was pressed
/// since the last step), so holding it jumps again at each landing. The push lasts
/// <see cref="JumpDuration"/> while the key is held; releasing it ends the push early and gravity
/// takes over.
/// </para>
/// <para>
/// Animation contract: while <see cref="FirstPerson"/> is false, starting a jump sets the bool
/// "Grounded" of <see cref="Morvik"/> to false.
/// </para>
/// </remarks>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's documented member names.")]
public sealed class Walker : Behaviour
{
    private bool _settled;
    private bool _jumpHeld;
    private bool _jumpLatched;
    private float _jumpTime;
    private float _vertical;
    private Vector3 _horizontal;

    /// <summary>Walking speed, units per second (5 standing, 2 crouched in the game).</summary>
    public float movementSpeed = 5f;

    /// <summary>Upward speed of a jump, units per second.</summary>
    public float jumpSpeed = 6f;

    /// <summary>True in the first-person level: the animation hooks stay silent.</summary>
    public bool FirstPerson;

    /// <summary>The third-person model's animator.</summary>
    public Animator? Morvik;

    /// <summary>Downward acceleration, units per second squared.</summary>
    public float Gravity { get; set; } = 20f;

    /// <summary>How long a held jump keeps pushing up, seconds.</summary>
    public float JumpDuration { get; set; } = 0.2f;

    /// <summary>Share (0 to 1) of the ground's steering left in the air.</summary>
    public float AirControl { get; set; } = 0.4f;

    /// <summary>Fastest fall, units per second.</summary>
    public float TerminalSpeed { get; set; } = 30f;

    /// <summary>The input; found on the object at start unless set.</summary>
    public ICharacterInput? CharacterInput { get; set; }

    /// <summary>The camera rig whose heading "forward" follows; found among the children at start unless set.</summary>
    public CameraRig? Rig { get; set; }

    /// <summary>Optional model turned to face the movement (third person).</summary>
    public Transform? ModelRoot { get; set; }

    /// <summary>How fast <see cref="ModelRoot"/> turns, degrees per second.</summary>
    public float TurnSpeed { get; set; } = 720f;

    public GroundMover? Mover { get; private set; }

    public WalkerState State { get; private set; } = WalkerState.Falling;

    /// <summary>The controller's velocity of the last physics step.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Length of <see cref="Velocity"/> with its upward part removed.</summary>
    public float HorizontalSpeed => new Vector3(Velocity.X, 0, Velocity.Z).Length();

    public bool IsGrounded => State == WalkerState.Grounded;

    /// <summary>Raised at the physics step a jump starts.</summary>
    public event Action? Jumped;

    /// <summary>Raised at the physics step the character lands.</summary>
    public event Action? Landed;

    protected internal override void Start()
    {
        Mover ??= Object.GetComponent<GroundMover>();
        CharacterInput ??= Object.GetComponent<ICharacterInput>();
        Rig ??= Object.GetComponentInChildren<CameraRig>();
    }

    protected internal override void Update()
    {
        var held = InputActive && CharacterInput!.IsJumpKeyPressed();
        _jumpHeld = held;
        if (held) _jumpLatched = true;
    }

    private bool InputActive => CharacterInput is not null && CharacterInput is not Behaviour { IsActiveAndEnabled: false };

    protected internal override void FixedUpdate()
    {
        if (Mover is not { } mover) return;
        var dt = Clock.FixedDeltaTime;
        var h = 0f;
        var v = 0f;
        if (InputActive)
        {
            h = CharacterInput!.GetHorizontalMovementInput();
            v = CharacterInput.GetVerticalMovementInput();
        }
        var wantsJump = _jumpHeld || _jumpLatched;
        _jumpLatched = false;

        mover.CheckForGround(rising: State == WalkerState.Rising);
        if (!_settled)
        {
            // The first step only finds out where the character stands: no landing.
            _settled = true;
            if (mover.IsGrounded) State = WalkerState.Grounded;
        }

        var direction = Heading(out var right) * v + right * h;
        if (direction.LengthSquared() > 1f) direction = Vector3.Normalize(direction);
        var target = direction * movementSpeed;

        switch (State)
        {
            case WalkerState.Grounded when !mover.IsGrounded:
                State = WalkerState.Falling;
                _vertical = 0;
                break;
            case WalkerState.Falling when mover.IsGrounded:
                State = WalkerState.Grounded;
                _vertical = 0;
                Landed?.Invoke();
                break;
        }

        if (State == WalkerState.Grounded)
        {
            _horizontal = target;
            _vertical = 0;
            if (wantsJump && jumpSpeed > 0)
            {
                State = WalkerState.Rising;
                _vertical = jumpSpeed;
                _jumpTime = 0;
                mover.CheckForGround(rising: true);
                if (!FirstPerson && Morvik is not null) Morvik.SetBool("Grounded", false);
                Jumped?.Invoke();
            }
        }
        else
        {
            var steer = AirControl * MathF.Max(movementSpeed, 1f) * 4f * dt;
            _horizontal = MoveTowards(_horizontal, target, steer);
            if (State == WalkerState.Rising)
            {
                _jumpTime += dt;
                if (_jumpHeld && _jumpTime <= JumpDuration) _vertical = jumpSpeed;
                else _vertical -= Gravity * dt;
                if (_vertical <= 0) State = WalkerState.Falling;
            }
            else _vertical = MathF.Max(-TerminalSpeed, _vertical - Gravity * dt);
        }

        Velocity = _horizontal + Vector3.UnitY * _vertical;
        mover.Move(Velocity, dt);

        if (State != WalkerState.Grounded)
        {
            foreach (var push in mover.Contacts)
            {
                var into = Vector3.Dot(_horizontal, push);
                if (MathF.Abs(push.Y) < 0.7f && into < 0) _horizontal -= new Vector3(push.X, 0, push.Z) * into;
            }
            if (mover.HitCeiling && _vertical > 0)
            {
                _vertical = 0;
                State = WalkerState.Falling;
            }
        }
        TurnModel(dt);
    }

    /// <summary>The flat forward and right of the camera rig (or of this object without one).</summary>
    private Vector3 Heading(out Vector3 right)
    {
        float yaw;
        if (Rig is { } rig) yaw = rig.Yaw;
        else yaw = Transform.YawOf(Transform.Rotation);
        var radians = yaw * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(radians);
        right = new Vector3(cos, 0, -sin);
        return new Vector3(sin, 0, cos);
    }

    /// <summary>
    /// Turns <see cref="ModelRoot"/> to the way it moves; standing still, to the way the view looks,
    /// at half the speed, so a body turned on the spot does not stay side-on to the camera.
    /// </summary>
    private void TurnModel(float dt)
    {
        if (ModelRoot is not { } model) return;
        var flat = new Vector3(Velocity.X, 0, Velocity.Z);
        var moving = flat.LengthSquared() >= 0.01f;
        if (!moving && (Rig is null || movementSpeed <= 0)) return;
        var target = moving ? MathF.Atan2(flat.X, flat.Z) * 180f / MathF.PI : Rig!.Yaw;
        var speed = moving ? TurnSpeed : TurnSpeed / 2;
        var yaw = Transform.YawOf(model.Rotation);
        var delta = ((target - yaw) % 360f + 540f) % 360f - 180f;
        yaw += Math.Clamp(delta, -speed * dt, speed * dt);
        model.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        return length <= maxStep || length < 1e-6f ? to : from + d / length * maxStep;
    }
}
