using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Animation;

/// <summary>
/// A procedural clip: keyframed local positions and rotations of named child objects (paths relative
/// to the animated object, "" for the object itself, "Turret/Barrel" for a grandchild), optional
/// float tracks that drive any property through a setter, and named events at set times.
/// Values between keys are interpolated linearly (rotations spherically); before the first key and
/// after the last the end values hold.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = new();
    private readonly List<ClipEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = MathF.Max(0, length);
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length { get; }

    /// <summary>Plays again from the start when it reaches its end.</summary>
    public bool Loop { get; }

    public IReadOnlyList<ClipEvent> Events => _events;
    internal IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>Keys the local position of the object at <paramref name="path"/>.</summary>
    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys)
    {
        _tracks.Add(new ClipTrack(path, TrackKind.Position, Sorted(keys)));
        return this;
    }

    /// <summary>Keys the local rotation of the object at <paramref name="path"/>.</summary>
    public AnimationClip Rotation(string path, params (float Time, Quaternion Value)[] keys)
    {
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        var track = new ClipTrack(path, TrackKind.Rotation, Array.Empty<(float, Vector3)>())
        {
            RotationKeys = sorted,
        };
        _tracks.Add(track);
        return this;
    }

    /// <summary>Keys the local rotation from Euler angles in degrees (yaw about Y, pitch about X, roll about Z).</summary>
    public AnimationClip EulerRotation(string path, params (float Time, Vector3 Degrees)[] keys) =>
        Rotation(path, keys.Select(k => (k.Time, Transform.FromEuler(k.Degrees))).ToArray());

    /// <summary>Keys a float that <paramref name="apply"/> writes to the object at <paramref name="path"/> (a fade's alpha, a light's intensity).</summary>
    public AnimationClip Float(string path, Action<SceneObject, float> apply, params (float Time, float Value)[] keys)
    {
        var track = new ClipTrack(path, TrackKind.Float, keys.Select(k => (k.Time, new Vector3(k.Value, 0, 0))).OrderBy(k => k.Item1).ToArray())
        {
            Apply = apply,
        };
        _tracks.Add(track);
        return this;
    }

    /// <summary>Calls the public parameterless operation <paramref name="function"/> on the animated object's components at <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, string function)
    {
        _events.Add(new ClipEvent(Math.Clamp(time, 0, Length), function));
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    private static (float, Vector3)[] Sorted((float Time, Vector3 Value)[] keys) =>
        keys.OrderBy(k => k.Time).Select(k => (k.Time, k.Value)).ToArray();
}

/// <summary>A named operation called at <see cref="Time"/> seconds into a clip.</summary>
public readonly record struct ClipEvent(float Time, string Function);

internal enum TrackKind
{
    Position,
    Rotation,
    Float,
}

internal sealed class ClipTrack
{
    public ClipTrack(string path, TrackKind kind, (float Time, Vector3 Value)[] keys)
    {
        Path = path;
        Kind = kind;
        Keys = keys;
    }

    public string Path { get; }
    public TrackKind Kind { get; }
    public (float Time, Vector3 Value)[] Keys { get; }
    public (float Time, Quaternion Value)[] RotationKeys { get; init; } = Array.Empty<(float, Quaternion)>();
    public Action<SceneObject, float>? Apply { get; init; }

    public Vector3 SampleVector(float t)
    {
        var k = Keys;
        if (k.Length == 0) return default;
        if (t <= k[0].Time) return k[0].Value;
        for (var i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            var span = k[i].Time - k[i - 1].Time;
            var f = span > 0 ? (t - k[i - 1].Time) / span : 1f;
            return Vector3.Lerp(k[i - 1].Value, k[i].Value, f);
        }
        return k[^1].Value;
    }

    public Quaternion SampleRotation(float t)
    {
        var k = RotationKeys;
        if (k.Length == 0) return Quaternion.Identity;
        if (t <= k[0].Time) return k[0].Value;
        for (var i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            var span = k[i].Time - k[i - 1].Time;
            var f = span > 0 ? (t - k[i - 1].Time) / span : 1f;
            return Quaternion.Slerp(k[i - 1].Value, k[i].Value, f);
        }
        return k[^1].Value;
    }
}
