using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Dunhold.Game.Controls;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Creatures;

/// <summary>
/// The third-person game-over view, on the camera rig: once <see cref="gameover"/> is set the rig
/// lets go of the player (camera control, wall caster and look input off, detached with its world
/// pose kept, camera pulled in to the rig's centre) and then eases into <see cref="other_camera"/>,
/// covering the share frame time × <see cref="transitionSpeed"/> of the remaining way each frame.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's documented member names.")]
public sealed class GameOverTransition : Behaviour
{
    /// <summary>The viewpoint the rig flies to; a soldier's catch puts its own there first.</summary>
    public Transform? other_camera;

    /// <summary>Rate of the fly-to, per second.</summary>
    public float transitionSpeed = 2f;

    /// <summary>The camera inside the rig.</summary>
    public Transform? child_camera;

    /// <summary>Starts the fly-to (set by a third-person catch).</summary>
    public bool gameover;

    private int i;

    protected override void Update()
    {
        if (!gameover) return;
        var rig = Transform;
        if (i == 0)
        {
            if (Object.GetComponent<CameraRig>() is { } control) control.Enabled = false;
            if (Object.GetComponent<CameraDistanceRaycaster>() is { } caster) caster.Enabled = false;
            if ((Object.GetComponent<MyCustomCameraInput>() ?? Object.GetComponentInParent<MyCustomCameraInput>()) is { } look) look.Enabled = false;
            rig.SetParent(null, worldPositionStays: true);
            if (child_camera is not null) child_camera.LocalPosition = Vector3.Zero;
            i = 1;
        }

        if (other_camera is null) return;
        var t = CreatureMotion.Share(Clock.DeltaTime * transitionSpeed);
        rig.Position = Vector3.Lerp(rig.Position, other_camera.Position, t);
        var from = EulerAngles.Of(rig.Rotation);
        var to = EulerAngles.Of(other_camera.Rotation);
        rig.Rotation = Transform.FromEuler(new Vector3(
            EulerAngles.LerpAngle(from.X, to.X, t),
            EulerAngles.LerpAngle(from.Y, to.Y, t),
            EulerAngles.LerpAngle(from.Z, to.Z, t)));
    }
}
