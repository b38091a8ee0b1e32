using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Creatures.Models;

/// <summary>
/// A pose of a model, relative to the pose it was built in: joint turns as Euler angles in degrees
/// (see <see cref="Transform.FromEuler"/>) applied after the joint's rest rotation, and joint offsets from
/// their rest positions. Joints the pose does not name keep their rest pose.
/// </summary>
public sealed class Pose
{
    public Dictionary<string, Vector3> Rotations { get; } = new();
    public Dictionary<string, Vector3> Offsets { get; } = new();

    /// <summary>Values of the model's float parameters that the clip drives (the footstep curve).</summary>
    public Dictionary<string, float> Floats { get; } = new();

    /// <summary>Turns a joint from its rest rotation (pitch, yaw, roll in degrees).</summary>
    public Pose R(string joint, float pitch, float yaw = 0, float roll = 0)
    {
        Rotations[joint] = new Vector3(pitch, yaw, roll);
        return this;
    }

    /// <summary>Sets a float parameter that the clip drives.</summary>
    public Pose F(string parameter, float value)
    {
        Floats[parameter] = value;
        return this;
    }

    /// <summary>Moves a joint away from its rest position.</summary>
    public Pose P(string joint, float x, float y, float z)
    {
        Offsets[joint] = new Vector3(x, y, z);
        return this;
    }
}

/// <summary>The keys of one joint: a turn from rest (degrees) or a rest offset, at each key time.</summary>
public sealed record JointTrack(string Joint, bool IsOffset, float[] Times, Vector3[] Values);

/// <summary>A curve of a float parameter over a clip, at each key time.</summary>
public sealed record FloatTrack(string Parameter, float[] Times, float[] Values);

/// <summary>A named moment in a clip (a foot touching the ground), reported to the model's components.</summary>
public readonly record struct KeyEvent(float Time, string Name);

/// <summary>
/// One animation clip as plain keyframe tables on named joints, written as poses. The engine clip made
/// from it (see <see cref="ModelAnimation"/>) interpolates between keys linearly, rotations by slerp.
/// </summary>
public sealed class ClipTable
{
    private ClipTable(string name, float length, bool loop, IReadOnlyList<JointTrack> tracks, IReadOnlyList<FloatTrack> curves,
        IReadOnlyList<KeyEvent> events)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Tracks = tracks;
        Curves = curves;
        Events = events;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<JointTrack> Tracks { get; }

    /// <summary>Float parameters the clip drives while it plays.</summary>
    public IReadOnlyList<FloatTrack> Curves { get; }
    public IReadOnlyList<KeyEvent> Events { get; }

    /// <summary>
    /// Samples <paramref name="pose"/> (a function of the phase 0..1) at <paramref name="keys"/> + 1 evenly spaced
    /// times. A looping clip's pose function must be periodic, so its last key equals its first.
    /// </summary>
    public static ClipTable Sample(string name, float length, bool loop, int keys, Func<float, Pose> pose, params KeyEvent[] events)
    {
        var times = new float[keys + 1];
        var poses = new Pose[keys + 1];
        for (var i = 0; i <= keys; i++)
        {
            var phase = (float)i / keys;
            times[i] = phase * length;
            poses[i] = pose(phase);
        }
        return Keyed(name, loop, times.Zip(poses).ToArray(), events);
    }

    /// <summary>
    /// A clip through key poses at the given times (seconds, rising from 0; the last time is the length).
    /// Joints missing from a key are at rest there.
    /// </summary>
    public static ClipTable Keyed(string name, bool loop, (float Time, Pose Pose)[] keys, params KeyEvent[] events)
    {
        var times = keys.Select(k => k.Time).ToArray();
        var rotated = keys.SelectMany(k => k.Pose.Rotations.Keys).Distinct().ToList();
        var moved = keys.SelectMany(k => k.Pose.Offsets.Keys).Distinct().ToList();
        var tracks = new List<JointTrack>();
        foreach (var joint in rotated)
            tracks.Add(new JointTrack(joint, false, times, keys.Select(k => k.Pose.Rotations.GetValueOrDefault(joint)).ToArray()));
        foreach (var joint in moved)
            tracks.Add(new JointTrack(joint, true, times, keys.Select(k => k.Pose.Offsets.GetValueOrDefault(joint)).ToArray()));
        var curves = keys.SelectMany(k => k.Pose.Floats.Keys).Distinct()
            .Select(p => new FloatTrack(p, times, keys.Select(k => k.Pose.Floats.GetValueOrDefault(p)).ToArray())).ToList();
        return new ClipTable(name, times[^1], loop, tracks, curves, events);
    }
}

/// <summary>A model's joints as built, found by name under its root: where poses are measured from.</summary>
internal sealed class PoseTarget
{
    private readonly Dictionary<string, Vector3> _rest = new();
    private readonly Dictionary<string, Quaternion> _restRotation = new();
    private readonly Dictionary<string, string> _paths = new();

    public PoseTarget(SceneObject root)
    {
        Collect(root.Transform, "");
    }

    /// <summary>The joint's path below the root ("Hips/Spine/Head"), as animation clips address it; null when there is no such joint.</summary>
    public string? Path(string joint) => _paths.GetValueOrDefault(joint);

    /// <summary>The joint's local position as built.</summary>
    public Vector3 RestPosition(string joint) => _rest.GetValueOrDefault(joint);

    /// <summary>The joint's local rotation as built.</summary>
    public Quaternion RestRotation(string joint) => _restRotation.GetValueOrDefault(joint, Quaternion.Identity);

    /// <summary>The local rotation of <paramref name="joint"/> turned by <paramref name="euler"/> from its rest.</summary>
    public Quaternion Rotation(string joint, Vector3 euler) => RestRotation(joint) * Transform.FromEuler(euler);

    /// <summary>The local position of <paramref name="joint"/> moved by <paramref name="offset"/> from its rest.</summary>
    public Vector3 Position(string joint, Vector3 offset) => RestPosition(joint) + offset;

    private void Collect(Transform t, string path)
    {
        foreach (var child in t.Children)
        {
            var name = child.Object.Name;
            var childPath = path.Length == 0 ? name : path + "/" + name;
            // Joints carry no mesh; the shapes hung under them do.
            if (child.Object.GetComponent<Platform.Rendering.MeshRenderer>() is null && _paths.TryAdd(name, childPath))
            {
                _rest[name] = child.LocalPosition;
                _restRotation[name] = child.LocalRotation;
            }
            Collect(child, childPath);
        }
    }
}
