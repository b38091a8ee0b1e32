using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Characters;

/// <summary>
/// Moves a character's capsule through the world: senses the ground under it and slides along what it
/// bumps into. It is kinematic: nothing pushes it but its own <see cref="Move"/>.
/// </summary>
/// <remarks>
/// <para>
/// The body convention: the object's origin is the character's feet. The <see cref="CapsuleCollider"/>
/// on the object floats above them: its lowest point, <c>Center.y - max(Height/2, Radius)</c>, is the
/// step height, so anything lower than the capsule's bottom is stepped onto rather than bumped into.
/// With the standing shape (height 1.725, centre 1.5065) the capsule spans 0.644 to 2.369 above the
/// feet; crouched (height 0.5, centre 0.64) it spans 0.39 to 0.89 for a radius up to 0.25 (a wider
/// capsule that short is a sphere of its radius: 0.29 to 0.99 for 0.35), so a crouched character
/// steps up less, and changing the shape never moves the feet.
/// </para>
/// <para>
/// The ground sensor casts five rays straight down from the capsule's centre (one at the centre and
/// four at half the radius around it), each as long as the centre's height above the feet, plus
/// <see cref="StepDownDistance"/> while already grounded so that walking down stairs keeps contact.
/// Ground is found when a ray hits a surface no steeper than <see cref="SlopeLimit"/>; the highest such
/// hit is where the feet stand. The sensor runs once per physics step (the walker calls it).
/// </para>
/// <para>
/// Animation contract: while <see cref="FirstPerson"/> is false, every ground check writes the bool
/// "Grounded" of <see cref="Morvik"/>: true when ground was found, false otherwise.
/// </para>
/// </remarks>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's documented member names.")]
public sealed class GroundMover : Behaviour, IKinematicMover
{
    private const int MaxContacts = 8;
    private readonly List<ColliderProxy> _candidates = new();
    private readonly Vector3[] _contacts = new Vector3[MaxContacts];

    /// <summary>True in the first-person level: the animation hooks stay silent.</summary>
    public bool FirstPerson;

    /// <summary>The third-person model's animator that receives "Grounded".</summary>
    public Animator? Morvik;

    /// <summary>The capsule that is moved; the object's own capsule collider unless set.</summary>
    public CapsuleCollider? Capsule { get; set; }

    /// <summary>Layers the sensor stands on.</summary>
    public int GroundLayers { get; set; } = Layers.All;

    /// <summary>Layers the capsule bumps into.</summary>
    public int CollisionLayers { get; set; } = Layers.All;

    /// <summary>Steepest surface, in degrees, that counts as ground.</summary>
    public float SlopeLimit { get; set; } = 60f;

    /// <summary>How far below the feet the ground is still followed while grounded (walking down steps).</summary>
    public float StepDownDistance { get; set; } = 0.35f;

    /// <summary>Where the side rays sit, as a share of the capsule radius.</summary>
    public float SensorSpread { get; set; } = 0.5f;

    public bool IsGrounded { get; private set; }
    public Vector3 GroundPoint { get; private set; }
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;
    public Collider? GroundCollider { get; private set; }

    /// <summary>The last move was pushed down by something above (a ceiling).</summary>
    public bool HitCeiling { get; private set; }

    /// <summary>The last move was pushed sideways by something (a wall).</summary>
    public bool HitWall { get; private set; }

    /// <summary>Push directions (away from what was touched) of the last move.</summary>
    public ReadOnlySpan<Vector3> Contacts => _contacts.AsSpan(0, ContactCount);

    public int ContactCount { get; private set; }

    protected internal override void Awake()
    {
        Capsule ??= Object.GetComponent<CapsuleCollider>();
        Engine.Physics.OnMoversChanged();
    }

    protected internal override void OnDestroy() => Engine.Physics.OnMoversChanged();

    /// <summary>Height of the capsule's centre above the feet, world units.</summary>
    private float CentreHeight(out Vector3 centreOffset, out float radius, out float halfSegment)
    {
        var capsule = Capsule;
        var scale = Vector3.Abs(Transform.LossyScale);
        if (capsule is null)
        {
            centreOffset = new Vector3(0, 1f, 0);
            radius = 0.3f;
            halfSegment = 0.4f;
            return 1f;
        }
        radius = MathF.Max(0.01f, capsule.Radius * MathF.Max(scale.X, scale.Z));
        halfSegment = MathF.Max(0, capsule.Height * scale.Y * 0.5f - radius);
        centreOffset = capsule.Center * scale;
        return centreOffset.Y;
    }

    /// <summary>Runs the ground sensor. While <paramref name="rising"/> (a jump going up) no ground is sought.</summary>
    public void CheckForGround(bool rising = false)
    {
        var physics = Engine.Physics;
        physics.Sync();
        var feet = Transform.Position;
        var height = CentreHeight(out var offset, out var radius, out _);
        var found = false;
        if (!rising && height > 0)
        {
            var centre = feet + offset;
            var range = height + (IsGrounded ? StepDownDistance : 0.02f);
            var minNormalY = MathF.Cos(Math.Clamp(SlopeLimit, 0, 89.9f) * MathF.PI / 180f);
            var spread = radius * SensorSpread;
            var best = float.NegativeInfinity;
            var normal = Vector3.UnitY;
            Collider? ground = null;
            for (var i = 0; i < 5; i++)
            {
                var origin = i switch
                {
                    0 => centre,
                    1 => centre + new Vector3(spread, 0, 0),
                    2 => centre - new Vector3(spread, 0, 0),
                    3 => centre + new Vector3(0, 0, spread),
                    _ => centre - new Vector3(0, 0, spread),
                };
                if (!physics.RaycastSynced(origin, -Vector3.UnitY, range, GroundLayers, Object, out var hit)) continue;
                if (hit.Normal.Y < minNormalY) continue;
                if (hit.Point.Y > best)
                {
                    best = hit.Point.Y;
                    normal = hit.Normal;
                    ground = hit.Collider;
                }
            }
            if (ground is not null)
            {
                found = true;
                GroundPoint = new Vector3(feet.X, best, feet.Z);
                GroundNormal = normal;
            }
            GroundCollider = ground;
        }
        else GroundCollider = null;
        IsGrounded = found;
        if (!FirstPerson && Morvik is not null) Morvik.SetBool("Grounded", found);
    }

    /// <summary>
    /// Moves by <paramref name="velocity"/> for <paramref name="dt"/> seconds, sliding out of whatever the
    /// capsule would overlap. While grounded the feet follow the ground height found by the sensor.
    /// </summary>
    public void Move(Vector3 velocity, float dt)
    {
        var physics = Engine.Physics;
        var feet = Transform.Position;
        CentreHeight(out var offset, out var radius, out var half);
        var delta = velocity * dt;
        if (IsGrounded) delta.Y = GroundPoint.Y - feet.Y;

        ContactCount = 0;
        HitCeiling = false;
        HitWall = false;

        // Everything the capsule could touch on the way.
        var reach = new Vector3(radius, half + radius, radius) + new Vector3(0.05f);
        var start = feet + offset;
        var end = start + delta;
        _candidates.Clear();
        physics.QueryBounds(Vector3.Min(start, end) - reach, Vector3.Max(start, end) + reach, _candidates);
        for (var i = _candidates.Count - 1; i >= 0; i--)
        {
            var c = _candidates[i];
            if (!c.IsSolid || !Layers.Contains(CollisionLayers, c.Object.Layer) || PhysicsWorld.IsUnder(c.Object, Object))
                _candidates.RemoveAt(i);
        }

        var pieces = Math.Max(1, (int)MathF.Ceiling(delta.Length() / MathF.Max(0.02f, radius * 0.5f)));
        var piece = delta / pieces;
        var position = feet;
        for (var p = 0; p < pieces; p++)
        {
            position += piece;
            for (var iteration = 0; iteration < 4; iteration++)
            {
                var pushed = false;
                var centre = position + offset;
                var min = centre - new Vector3(radius, half + radius, radius);
                var max = centre + new Vector3(radius, half + radius, radius);
                foreach (var c in _candidates)
                {
                    if (!c.OverlapsBox(min, max)) continue;
                    var capsule = ShapeSpec.UprightCapsule(centre, radius, half);
                    if (!Geometry.CapsulePenetration(capsule, ShapeSpec.Of(c), out var push, out var depth)) continue;
                    var move = push * (depth + 0.001f);
                    position += move;
                    centre += move;
                    min += move;
                    max += move;
                    pushed = true;
                    Record(push);
                }
                if (!pushed) break;
            }
        }
        _candidates.Clear();
        Transform.Position = position;
    }

    private void Record(Vector3 push)
    {
        if (push.Y < -0.7f) HitCeiling = true;
        else if (MathF.Abs(push.Y) < 0.7f) HitWall = true;
        for (var i = 0; i < ContactCount; i++)
            if (Vector3.Dot(_contacts[i], push) > 0.999f) return;
        if (ContactCount < MaxContacts) _contacts[ContactCount++] = push;
    }
}
