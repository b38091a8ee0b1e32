namespace Dunhold.Platform.Characters;

/// <summary>
/// What the walker asks of the player each physics step (the two movement axes) and each frame (the
/// jump key). The game implements it on a component of the player's object; a disabled behaviour
/// counts as no input.
/// </summary>
public interface ICharacterInput
{
    /// <summary>Sideways movement, -1 (left) to 1 (right).</summary>
    float GetHorizontalMovementInput();

    /// <summary>Forward movement, -1 (back) to 1 (forward).</summary>
    float GetVerticalMovementInput();

    /// <summary>True while the jump control is held.</summary>
    bool IsJumpKeyPressed();
}

/// <summary>
/// What the camera rig asks each frame: how far to turn, in screen pixels. Positive horizontal turns
/// the view right, positive vertical turns it up. Implemented by a component on the rig (or above it).
/// </summary>
public interface ICameraInput
{
    float GetHorizontalCameraInput();

    float GetVerticalCameraInput();
}
