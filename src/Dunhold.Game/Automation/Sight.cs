using System.Numerics;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Automation;

/// <summary>A way the view can point: the camera rig's heading and elevation, in degrees.</summary>
internal readonly record struct Look(float Yaw, float Pitch)
{
    public Quaternion Rotation => Transform.FromEuler(new Vector3(-Pitch, Yaw, 0));
}

/// <summary>
/// The view worked out ahead, as the interaction probe would see it from where the player stands:
/// where the camera comes to rest once the view is turned a given way (behind the shoulder and in
/// front of walls in third person, at the eye in first person), and what the probe's own ray then
/// hits within its reach. The walks ask it whether an object can be acted on from here; look-at
/// asks it which way to turn.
/// </summary>
internal sealed class Sight
{
    private readonly CameraRig _rig;
    private readonly Camera _camera;
    private readonly CameraDistanceRaycaster? _shoulder;
    private readonly Puzzle.Player _probe;

    private Sight(CameraRig rig, Camera camera, Puzzle.Player probe)
    {
        _rig = rig;
        _camera = camera;
        _probe = probe;
        _shoulder = rig.Object.GetComponent<CameraDistanceRaycaster>();
    }

    /// <summary>The level's view and probe, or null where there is no probe (a scene without one).</summary>
    public static Sight? Of(ScriptContext c)
    {
        var probe = WorldScriptCommands.Player(c).GetComponent<Puzzle.Player>();
        var rig = WorldScriptCommands.Rig(c);
        var camera = c.Engine.MainCamera;
        return probe is null || rig is null || camera is null ? null : new Sight(rig, camera, probe);
    }

    public CameraRig Rig => _rig;

    /// <summary>The probe's reach from the eyes (the camera in first person, the rig's pivot behind the shoulder).</summary>
    public float Reach => _probe.interactDistance;

    /// <summary>The way the view points now.</summary>
    public Look Current => new(_rig.Yaw, _rig.Pitch);

    /// <summary>Where the camera stands now and which way it looks.</summary>
    public (Vector3 Position, Vector3 Forward) Pose => (_camera.Transform.Position, _camera.Transform.Forward);

    /// <summary>What the probe's ray from the camera as it stands now hits.</summary>
    public bool CastNow(out RaycastHit hit)
    {
        var (origin, direction) = _camera.ViewportPointToRay(new Vector2(0.5f, 0.5f), 1f);
        return _probe.Cast(origin, direction, _probe.Eyes?.Position ?? origin, out hit);
    }

    /// <summary>Where the rig's pivot stands now.</summary>
    public Vector3 Pivot => _rig.Transform.Position;

    /// <summary>Where the rig's pivot would stand with the player's feet at <paramref name="feet"/>.</summary>
    public Vector3 PivotAt(Vector3 feet) => feet + (_rig.Transform.Position - _probe.Transform.Position);

    /// <summary>What the probe's ray would hit with the view turned to <paramref name="look"/> from <paramref name="pivot"/>, once the camera has settled.</summary>
    public bool Cast(Look look, Vector3 pivot, out RaycastHit hit) => Cast(look, pivot, out hit, out _);

    private bool Cast(Look look, Vector3 pivot, out RaycastHit hit, out Vector3 eyes)
    {
        var rotation = look.Rotation;
        var origin = CameraAt(pivot, rotation);
        eyes = _probe.Eyes is null ? origin : pivot;
        return _probe.Cast(origin, Vector3.Transform(Vector3.UnitZ, rotation), eyes, out hit);
    }

    /// <summary>The look (within the rig's pitch limits) that puts the centre of the view on <paramref name="point"/>.</summary>
    /// <remarks>
    /// Behind the shoulder the camera swings round the rig as the view turns, and a point nearer to
    /// the rig than the camera is cannot be aimed at by turning towards it step by step. In the
    /// rig's frame the camera sits at a fixed offset looking along +Z, so the look is solved outright:
    /// the heading that brings the point level with the camera sideways, then the elevation that
    /// brings it level in height. Only a wall pulling the camera in changes the offset; that is
    /// worked out again for the look found, a few times over.
    /// </remarks>
    public Look AimAt(Vector3 point, Vector3 pivot)
    {
        var v = point - pivot;
        var look = Current;
        for (var i = 0; i < 4; i++)
        {
            var offset = CameraOffset(pivot, look.Rotation);
            var flat = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            var heading = MathF.Atan2(v.X, v.Z);
            var yaw = heading - MathF.Asin(Math.Clamp(flat > 1e-4f ? offset.X / flat : 0, -1, 1));
            var ahead = flat * MathF.Cos(heading - yaw);
            var slant = MathF.Sqrt(ahead * ahead + v.Y * v.Y);
            var pitch = MathF.Atan2(v.Y, ahead) - MathF.Asin(Math.Clamp(slant > 1e-4f ? offset.Y / slant : 0, -1, 1));
            look = new Look(yaw * 180f / MathF.PI, Math.Clamp(pitch * 180f / MathF.PI, _rig.MinPitch, _rig.MaxPitch));
        }
        return look;
    }

    /// <summary>
    /// A look at a point of <paramref name="target"/> from which the probe's ray, the rig's pivot at
    /// <paramref name="pivot"/>, hits it with <paramref name="spare"/> of its reach left, the point
    /// nearest the target's centre first.
    /// </summary>
    public bool FindAim(ScriptTarget target, Vector3 pivot, float spare, out Look look)
    {
        if (Vector3.Distance(pivot, target.Centre) <= Reach + target.Radius)
            foreach (var point in target.AimPoints())
                if (Reaches(target, point, pivot, spare, out look)) return true;
        look = default;
        return false;
    }

    /// <summary>Whether the probe's ray aimed at <paramref name="point"/> from <paramref name="pivot"/> hits the target with <paramref name="spare"/> of its reach left.</summary>
    public bool Reaches(ScriptTarget target, Vector3 point, Vector3 pivot, float spare) => Reaches(target, point, pivot, spare, out _);

    private bool Reaches(ScriptTarget target, Vector3 point, Vector3 pivot, float spare, out Look look)
    {
        look = AimAt(point, pivot);
        return Cast(look, pivot, out var hit, out var eyes) && target.IsHitBy(hit.Object) && Vector3.Distance(hit.Point, eyes) <= Reach - spare;
    }

    /// <summary>Where the camera comes to rest with the rig at <paramref name="pivot"/> turned to <paramref name="rotation"/>.</summary>
    private Vector3 CameraAt(Vector3 pivot, Quaternion rotation) => pivot + Vector3.Transform(CameraOffset(pivot, rotation), rotation);

    /// <summary>Where the camera comes to rest in the rig's frame with the rig at <paramref name="pivot"/> turned to <paramref name="rotation"/>.</summary>
    private Vector3 CameraOffset(Vector3 pivot, Quaternion rotation) =>
        _shoulder?.SettledLocalPosition(pivot, rotation)
        ?? Vector3.Transform(_camera.Transform.Position - _rig.Transform.Position, Quaternion.Inverse(_rig.Transform.Rotation));
}
