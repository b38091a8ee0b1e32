using System.Globalization;
using System.Numerics;
using System.Text;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Creatures.Models;

/// <summary>
/// A limb that bends without opening: one skinned tube down a chain of joints (shoulder to wrist,
/// hip to ankle), its rings blending from one bone to the next across each joint, rounded at both
/// ends, with a rigid knuckle at each joint that keeps the outside of a sharp bend full.
/// </summary>
/// <remarks>
/// The shape is built from the joints as they stand when it is made (the model's rest pose), so
/// limbs that hang at an angle at rest (a dog's hock) get their tube bent the same way.
/// </remarks>
internal static class SkinnedLimb
{
    /// <summary>Where the tube is how thick: on bone <paramref name="Bone"/> of the chain, <paramref name="Along"/> of the way down its length (0 its joint, 1 the next).</summary>
    public readonly record struct Station(int Bone, float Along, float Width, float Depth)
    {
        public Station(int bone, float along, float radius) : this(bone, along, radius, radius) { }
    }

    /// <summary>
    /// Hangs the limb on <paramref name="bones"/>[0]: the tube runs from it through each later joint
    /// and on for <paramref name="endLength"/> down the last bone, as thick as <paramref name="stations"/>
    /// say (in order down the chain). <paramref name="lean"/> ends the tube in points instead of domes,
    /// for a model drawn by the hundred whose ends hide in a glove and a boot. Returns the tube's object.
    /// </summary>
    public static SceneObject Build(string name, IReadOnlyList<SceneObject> bones, float endLength, IReadOnlyList<Station> stations,
        Material material, int sides, bool lean = false)
    {
        var root = bones[0];
        var part = root.AddChild(name);
        Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);

        // The chain in the first bone's space: each bone's joint and its axes, and where the tube ends.
        var count = bones.Count;
        var rest = new Matrix4x4[count];
        var joints = new Vector3[count + 1];
        for (var k = 0; k < count; k++)
        {
            rest[k] = bones[k].Transform.LocalToWorld * toRoot;
            joints[k] = rest[k].Translation;
        }
        joints[count] = Vector3.Transform(new Vector3(0, -endLength, 0), rest[count - 1]);
        var lengths = new float[count];
        var starts = new float[count + 1];
        for (var k = 0; k < count; k++)
        {
            lengths[k] = Vector3.Distance(joints[k], joints[k + 1]);
            starts[k + 1] = starts[k] + lengths[k];
        }

        float Arc(int bone, float along) => starts[bone] + along * lengths[bone];
        var profile = stations.Select(s => (At: Arc(s.Bone, s.Along), s.Width, s.Depth)).ToArray();
        (float Width, float Depth) Thickness(float at)
        {
            if (at <= profile[0].At) return (profile[0].Width, profile[0].Depth);
            for (var i = 1; i < profile.Length; i++)
                if (at <= profile[i].At)
                {
                    var t = (at - profile[i - 1].At) / MathF.Max(1e-5f, profile[i].At - profile[i - 1].At);
                    t = t * t * (3 - 2 * t);
                    return (float.Lerp(profile[i - 1].Width, profile[i].Width, t), float.Lerp(profile[i - 1].Depth, profile[i].Depth, t));
                }
            return (profile[^1].Width, profile[^1].Depth);
        }

        // Ring places down the chain: the stations, a few between, and a close band across each joint.
        var places = new SortedSet<float>(profile.Select(p => p.At)) { 0, starts[count] };
        var bands = new float[count];
        var steps = lean ? LeanBandSteps : BandSteps;
        for (var j = 1; j < count; j++)
        {
            var (w, d) = Thickness(starts[j]);
            bands[j] = MathF.Min(MathF.Max(w, d) * 0.7f, 0.45f * MathF.Min(lengths[j - 1], lengths[j]));
            foreach (var f in steps) places.Add(starts[j] + f * bands[j]);
        }
        // Drop places too close to a joint's band that are not its own, so rings do not bunch.
        var arcs = places.Where(a => Enumerable.Range(1, count - 1).All(j =>
            MathF.Abs(a - starts[j]) >= bands[j] * 0.999f || IsBandRing(a - starts[j], bands[j], steps))).ToList();

        var rings = new List<TubeRing>();
        var key = new StringBuilder(name);
        void Ring(Vector3 center, Vector3 direction, Vector3 sideHint, float width, float depth, SkinVertex skin)
        {
            var side = Vector3.Normalize(sideHint - direction * Vector3.Dot(sideHint, direction));
            var front = Vector3.Cross(direction, side);
            rings.Add(new TubeRing(center, side, front, width, depth, skin));
        }
        Vector3 Direction(int k) => Vector3.Normalize(joints[k + 1] - joints[k]);
        Vector3 Side(int k) => Vector3.TransformNormal(Vector3.UnitX, rest[k]);

        // The rounded top: a dome over the first joint.
        var (w0, d0) = Thickness(0);
        var top = Direction(0);
        foreach (var (lift, shrink) in (lean ? Point : TopDome))
            Ring(joints[0] - top * (lift * MathF.Max(w0, d0)), top, Side(0), w0 * shrink, d0 * shrink, new SkinVertex(0, 0, 0));
        foreach (var at in arcs)
        {
            var k = 0;
            while (k < count - 1 && at > starts[k + 1]) k++;
            var (width, depth) = Thickness(at);
            // The nearest joint this ring blends across, if any, and the share of the bone after it.
            var skin = new SkinVertex((byte)k, (byte)k, 0);
            var direction = Direction(k);
            var side = Side(k);
            for (var j = 1; j < count; j++)
            {
                var offset = at - starts[j];
                if (MathF.Abs(offset) > bands[j] * 1.001f) continue;
                var t = Math.Clamp(offset / bands[j] * 0.5f + 0.5f, 0f, 1f);
                var share = t * t * (3 - 2 * t);
                skin = new SkinVertex((byte)(j - 1), (byte)j, share);
                direction = Vector3.Normalize(Vector3.Lerp(Direction(j - 1), Direction(j), share));
                side = Vector3.Lerp(Side(j - 1), Side(j), share);
                break;
            }
            var center = joints[k] + Direction(k) * (at - starts[k]);
            Ring(center, direction, side, width, depth, skin);
        }
        // The rounded end.
        var last = count - 1;
        var (we, de) = Thickness(starts[count]);
        var bottom = Direction(last);
        foreach (var (drop, shrink) in (lean ? Point : EndDome))
            Ring(joints[count] + bottom * (drop * MathF.Max(we, de)), bottom, Side(last), we * shrink, de * shrink,
                new SkinVertex((byte)last, (byte)last, 0));

        foreach (var r in rings)
            key.Append(CultureInfo.InvariantCulture, $"|{r.Center.X:0.###},{r.Center.Y:0.###},{r.Center.Z:0.###},{r.Width:0.###},{r.Depth:0.###},{r.Side.X:0.##},{r.Side.Z:0.##},{r.Skin.A}{r.Skin.B}{r.Skin.Weight:0.##}");
        var renderer = part.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Tube(key.ToString(), rings, sides), Material = material });
        renderer.Bones = bones.Select(b => SkinBone.Of(part.Transform, b.Transform)).ToArray();

        // Knuckles: a ball at each inner joint on the bone above it, a touch inside the tube at rest.
        for (var j = 1; j < count; j++)
        {
            var (w, d) = Thickness(starts[j]);
            // A lean knuckle has fewer facets, whose flats would fall short of the tube: its corners stand at the tube's.
            var radius = (lean ? 1f : 0.96f) * MathF.Max(w, d);
            Matrix4x4.Invert(rest[j - 1], out var toBone);
            var knuckle = bones[j - 1].AddChild(name + "Knuckle" + j, Vector3.Transform(joints[j], toBone));
            knuckle.Transform.LocalScale = new Vector3(w, MathF.Max(w, d), d) / MathF.Max(w, d);
            knuckle.AddComponent(new MeshRenderer { Mesh = Knuckle(radius, lean), Material = material });
        }
        return part;
    }

    /// <summary>How an end closes: rings at a share of its radius past the end, each of a share of its thickness.</summary>
    private static readonly (float, float)[] TopDome = [(0.9f, 0f), (0.5f, 0.85f)], EndDome = [(0.5f, 0.85f), (0.9f, 0f)], Point = [(0.6f, 0f)];

    private static readonly Dictionary<(float, bool), Mesh> Knuckles = new();
    private static readonly Mesh Nothing = new("nothing", [], [], []);

    /// <summary>
    /// A joint's knuckle: a small ball that only fills the outside of a sharp bend, so from the middle
    /// distance on, where no gap could show, it is left out (its coarser shape is empty).
    /// </summary>
    private static Mesh Knuckle(float radius, bool lean)
    {
        lock (Knuckles)
        {
            if (Knuckles.TryGetValue((radius, lean), out var known)) return known;
            var ball = lean ? MeshBuilder.Sphere(radius, 3, 6) : MeshBuilder.Sphere(radius, 4, 8);
            var knuckle = new Mesh($"knuckle {radius}", ball.Positions, ball.Normals, ball.Indices) { Coarser = Nothing };
            Knuckles.Add((radius, lean), knuckle);
            return knuckle;
        }
    }

    /// <summary>Where across a joint's band (in band half-widths) its rings stand.</summary>
    private static readonly float[] BandSteps = [-1f, 0f, 1f], LeanBandSteps = [-1f, 1f];

    private static bool IsBandRing(float offset, float band, float[] steps)
    {
        foreach (var f in steps)
            if (MathF.Abs(offset - f * band) < 1e-5f) return true;
        return false;
    }
}
