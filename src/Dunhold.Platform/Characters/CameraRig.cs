using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Characters;

/// <summary>
/// The camera control of the movement controller: adds the horizontal camera input to its yaw
/// and the vertical one to its pitch. Disabling it freezes the view.
/// </summary>
public sealed class CameraRig : Behaviour
{
    public float Yaw;
    public float Pitch;
    public float DegreesPerPixel = 0.2f;
    public float MinPitch = -80f;
    public float MaxPitch = 80f;

    /// <summary>The player whose head the rig follows.</summary>
    public Transform? Target;

    /// <summary>Height of the view above the target's feet.</summary>
    public float HeadHeight = 1.6f;

    public ICameraInput? Input;

    protected internal override void LateUpdate()
    {
        if (Input is not null)
        {
            Yaw += Input.GetHorizontalCameraInput() * DegreesPerPixel;
            Pitch = Math.Clamp(Pitch + Input.GetVerticalCameraInput() * DegreesPerPixel, MinPitch, MaxPitch);
        }
        if (Target is not null) Transform.Position = Target.Position + new Vector3(0, HeadHeight, 0);
        Transform.Rotation = Transform.FromEuler(new Vector3(-Pitch, Yaw, 0));
    }
}
