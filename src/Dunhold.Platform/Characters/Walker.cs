using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Characters;

/// <summary>
/// The walking part of the character movement controller. Minimal for now: moves the object on
/// the ground plane from its character input, relative to the camera rig's heading.
/// </summary>
public sealed class Walker : Behaviour
{
    public float movementSpeed = 5f;
    public float jumpSpeed = 5f;

    /// <summary>The rig whose yaw turns the walking directions.</summary>
    public CameraRig? Rig;

    protected internal override void FixedUpdate()
    {
        var input = Object.GetComponent<ICharacterInput>();
        if (input is null) return;
        var move = new Vector2(input.GetHorizontalMovementInput(), input.GetVerticalMovementInput());
        if (move.LengthSquared() > 1) move = Vector2.Normalize(move);
        var yaw = (Rig?.Yaw ?? 0) * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var right = new Vector3(forward.Z, 0, -forward.X);
        Transform.Position += (forward * move.Y + right * move.X) * movementSpeed * Clock.FixedDeltaTime;
    }
}

/// <summary>Movement axes and the jump key, as the walker polls them.</summary>
public interface ICharacterInput
{
    float GetHorizontalMovementInput();
    float GetVerticalMovementInput();
    bool IsJumpKeyPressed();
}

/// <summary>Look axes, as the camera rig polls them.</summary>
public interface ICameraInput
{
    float GetHorizontalCameraInput();
    float GetVerticalCameraInput();
}
