using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Characters;

/// <summary>
/// The camera controller: turns its object (the rig the camera hangs in) by the camera input, every
/// frame while enabled. The horizontal input adds to <see cref="Yaw"/> and the vertical one to
/// <see cref="Pitch"/>, so a drag to the right turns the view right and a drag upwards turns it up.
/// The rig's world rotation is set from yaw and pitch alone, whatever its parent does. Disabling
/// the component leaves the rig to other code (the game-over camera).
/// </summary>
/// <remarks>
/// First person: the rig sits at head height and the camera at its origin. Third person: the rig sits
/// at the shoulder and a <see cref="CameraDistanceRaycaster"/> places the camera behind it. The rig is
/// either a child of the character (placed by its local position) or follows <see cref="Target"/> at
/// <see cref="HeadHeight"/>.
/// </remarks>
public sealed class CameraRig : Behaviour
{
    private float _pitch;

    /// <summary>The look input; found on this object or above it at start unless set.</summary>
    public ICameraInput? CameraInput { get; set; }

    /// <summary>Degrees of turn per pixel of input.</summary>
    public float DegreesPerPixel { get; set; } = 0.2f;

    /// <summary>Lowest pitch (looking down), degrees.</summary>
    public float MinPitch { get; set; } = -75f;

    /// <summary>Highest pitch (looking up), degrees.</summary>
    public float MaxPitch { get; set; } = 75f;

    /// <summary>When set, the rig stands <see cref="HeadHeight"/> above this transform every frame.</summary>
    public Transform? Target { get; set; }

    /// <summary>Height of the rig above <see cref="Target"/>.</summary>
    public float HeadHeight { get; set; } = 1.6f;

    /// <summary>Heading in degrees about the world up axis (0 looks along +Z, 90 along +X).</summary>
    public float Yaw { get; set; }

    /// <summary>Elevation in degrees: positive looks up. Kept within <see cref="MinPitch"/>..<see cref="MaxPitch"/>.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, MinPitch, MaxPitch);
    }

    /// <summary>The view direction.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, LookRotation);

    /// <summary>The rotation yaw and pitch make.</summary>
    public Quaternion LookRotation => Transform.FromEuler(new Vector3(-_pitch, Yaw, 0));

    protected internal override void Start()
    {
        CameraInput ??= Object.GetComponentInParent<ICameraInput>();
        var forward = Transform.Forward;
        Yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        var flat = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        Pitch = MathF.Atan2(forward.Y, flat) * 180f / MathF.PI;
    }

    protected internal override void Update()
    {
        if (CameraInput is { } input && input is not Behaviour { IsActiveAndEnabled: false })
        {
            Yaw = Wrap(Yaw + input.GetHorizontalCameraInput() * DegreesPerPixel);
            Pitch += input.GetVerticalCameraInput() * DegreesPerPixel;
        }
        Place();
    }

    protected internal override void LateUpdate() => Place();

    private void Place()
    {
        if (Target is { } target) Transform.Position = target.Position + new Vector3(0, HeadHeight, 0);
        Transform.Rotation = LookRotation;
    }

    /// <summary>Points the rig at once.</summary>
    public void SetLook(float yaw, float pitch)
    {
        Yaw = Wrap(yaw);
        Pitch = pitch;
        Place();
    }

    private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
}
