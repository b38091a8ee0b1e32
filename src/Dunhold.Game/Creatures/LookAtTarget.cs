using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Creatures;

/// <summary>
/// The first-person game-over view, on the camera rig: once <see cref="ok"/> is set the view backs
/// away at one unit per second while it turns to face <see cref="Morvik"/> at eye level; once
/// <see cref="ok2"/> is set it stops backing away and sinks towards the ground, looking at the
/// target. The camera control is disabled by the catch, so nothing else moves the rig meanwhile.
/// </summary>
/// <remarks>
/// The view sinks until it is <see cref="SinkDepth"/> units below the rig's resting height, that is
/// below the head, where the camera control keeps it while the player walks; it then rests at the
/// height of a body lying on the floor.
/// </remarks>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's documented member names.")]
public sealed class LookAtTarget : Behaviour
{
    /// <summary>How far the view sinks below its resting height.</summary>
    public const float SinkDepth = 1.5f;

    /// <summary>Speed of backing away and of sinking, units per second.</summary>
    public const float Speed = 1f;

    /// <summary>Turn rates: the turn's share per second of frame time, while backing away and while sinking.</summary>
    public const float TurnRate = 102f;
    public const float SinkTurnRate = 50f;

    /// <summary>The turning phase is on (set by a first-person catch).</summary>
    public bool ok;

    /// <summary>The sinking phase is on (set a second after the catch).</summary>
    public bool ok2;

    /// <summary>The point the view turns to: the chaser's head, until a catch aims it at the catcher's own.</summary>
    public Transform? Morvik;

    private bool _restKnown;
    private float _restHeight;

    protected override void Update()
    {
        if (!ok) return;
        var rig = Transform;
        if (!_restKnown)
        {
            _restHeight = rig.LocalPosition.Y;
            _restKnown = true;
        }
        var dt = Clock.DeltaTime;

        if (!ok2)
        {
            rig.Position -= rig.Forward * (dt * Speed);
            if (Morvik is null) return;
            var d = Direction(rig.Position, Morvik.Position);
            var level = new Vector3(d.X, 0, d.Z);
            if (level.LengthSquared() > 1e-10f)
                rig.Rotation = Quaternion.Slerp(rig.Rotation, Transform.LookRotation(level, Vector3.UnitY), CreatureMotion.Share(dt * TurnRate));
        }
        else
        {
            if (rig.LocalPosition.Y > _restHeight - SinkDepth) rig.Position += -Vector3.UnitY * (dt * Speed);
            if (Morvik is null) return;
            var d = Direction(rig.Position, Morvik.Position);
            if (d.LengthSquared() > 1e-10f)
                rig.Rotation = Quaternion.Slerp(rig.Rotation, Transform.LookRotation(d, Vector3.UnitY), CreatureMotion.Share(dt * SinkTurnRate));
        }
    }

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.Zero;
    }
}
