using System.Numerics;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Controls;

/// <summary>
/// What both movement inputs share: the joystick's axes, the held jump button, the crouch toggle
/// with its ceiling check, and the body shapes and button tints of the two postures.
/// </summary>
public abstract class CrouchingInput : Behaviour, ICharacterInput
{
    /// <summary>Layers 0 and 2: what the head bumps into when standing up.</summary>
    public const int CeilingMask = 5;

    public const float CeilingCheckDistance = 1f;

    // The tints are given on the 0..255 scale where the engine expects 0..1: every channel above
    // 1 saturates, so the button shows opaque white while standing and opaque cyan while crouched.
    public static readonly Posture Standing = new(1.725f, new Vector3(0, 1.5065f, 0), 5f,
        new Color4(255, 255, 255, 255), new Color4(255, 255, 255, 230));

    public static readonly Posture Crouched = new(0.5f, new Vector3(0, 0.64f, 0), 2f,
        new Color4(0, 228, 255, 255), new Color4(0, 228, 255, 230));

    /// <summary>A body shape: capsule height and centre, walking speed and the crouch button's tints.</summary>
    public sealed record Posture(float Height, Vector3 Center, float Speed, Color4 Outline, Color4 Icon);

    public Joystick? MoveJoytick;
    public bool jump;
    public bool is_crouching;
    public Transform? CrouchHead;
    public bool can_stand;
    public UIImage? Crouch_Outline;
    public UIImage? Crouch_icon;

    public float GetHorizontalMovementInput() => MoveJoytick?.Horizontal ?? 0;
    public float GetVerticalMovementInput() => MoveJoytick?.Vertical ?? 0;
    public bool IsJumpKeyPressed() => jump;

    protected override void Update()
    {
        can_stand = true;
        if (CrouchHead is not null &&
            Engine.Physics.Raycast(CrouchHead.Position, CrouchHead.Up, CeilingCheckDistance, CeilingMask, out var hit) &&
            !hit.Object.IsDestroyed)
        {
            can_stand = false;
        }
    }

    public void Jump_Down()
    {
        if (is_crouching)
        {
            if (!can_stand)
            {
                Log.Write("can't stand and jump now");
                return;
            }
            StandUp();
        }
        jump = true;
    }

    public void Jump_Up() => jump = false;

    public void Crouch_Down()
    {
        if (!is_crouching)
        {
            Apply(Crouched);
            is_crouching = true;
            OnPostureChanged(crouched: true);
            return;
        }
        if (!can_stand)
        {
            Log.Write("can't stand now");
            return;
        }
        StandUp();
    }

    /// <summary>Shrinks the capsule to the crouched shape and nothing else (a debugging control).</summary>
    public void Debug_Collider()
    {
        if (Object.GetComponent<CapsuleCollider>() is { } capsule)
        {
            capsule.Height = Crouched.Height;
            capsule.Center = Crouched.Center;
        }
    }

    private void StandUp()
    {
        Apply(Standing);
        is_crouching = false;
        OnPostureChanged(crouched: false);
    }

    private void Apply(Posture posture)
    {
        if (Crouch_Outline is not null) Crouch_Outline.Color = posture.Outline;
        if (Crouch_icon is not null) Crouch_icon.Color = posture.Icon;
        if (Object.GetComponent<CapsuleCollider>() is { } capsule)
        {
            capsule.Height = posture.Height;
            capsule.Center = posture.Center;
        }
        if (Object.GetComponent<Walker>() is { } walker) walker.movementSpeed = posture.Speed;
    }

    /// <summary>The view's own reaction to a posture change: the camera drops, or the model crouches.</summary>
    protected abstract void OnPostureChanged(bool crouched);
}

/// <summary>The first-person movement input: crouching lowers the view.</summary>
public sealed class MyCustomCharacterInputFP : CrouchingInput
{
    public static readonly Vector3 CrouchedCamera = new(0, -1, 0);

    /// <summary>The camera holder of the first-person view.</summary>
    public Transform? Third_P_Camera;

    protected override void OnPostureChanged(bool crouched)
    {
        if (Third_P_Camera is not null) Third_P_Camera.LocalPosition = crouched ? CrouchedCamera : Vector3.Zero;
    }
}

/// <summary>The third-person movement input: crouching plays the model's crouch.</summary>
public sealed class MyCustomCharacterInputScript : CrouchingInput
{
    /// <summary>The character model's animation controller.</summary>
    public Platform.Animation.Animator? Morvik;

    protected override void OnPostureChanged(bool crouched) => Morvik?.SetBool("crouching", crouched);
}
