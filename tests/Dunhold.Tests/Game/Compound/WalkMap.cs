using System.Numerics;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Tests.Game.Compound;

/// <summary>A collider's world-space box, with whether it takes part right now.</summary>
internal sealed record Solid(BoxCollider Collider, Vector3 Min, Vector3 Max)
{
    public bool Live => Collider.Enabled && !Collider.IsTrigger && Collider.Object.ActiveInHierarchy;

    public static Solid Of(BoxCollider c)
    {
        var m = c.Object.Transform.LocalToWorld;
        var h = c.Size / 2;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = c.Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return new Solid(c, min, max);
    }

    /// <summary>Every box collider of the scene, active or not, with its box as built.</summary>
    public static List<Solid> All(Engine engine) =>
        engine.Objects.Select(o => o.GetComponent<BoxCollider>()).OfType<BoxCollider>().Select(Of).ToList();
}

/// <summary>
/// Where a capsule can get to, judged from the scene's box colliders alone: a grid over the
/// compound, flooded from a start cell. A cell is entered if some box under its centre gives a
/// floor no higher than the current floor plus <c>step</c> (so the capsule steps up, or falls),
/// and no box within the capsule's radius stands between that floor plus <c>step</c> and the
/// floor plus <c>headroom</c>. With a walking step it says what a player surely reaches; with a
/// jumping step and crouched headroom it over-estimates, so what it cannot reach is truly shut.
/// </summary>
internal sealed class WalkMap
{
    public const float Radius = 0.35f;
    public const float WalkStep = 0.3f, JumpStep = 1.3f;
    public const float Standing = 1.725f, Crouched = 0.5f;
    private const float Cell = 0.25f;
    private const float X0 = -56, Z0 = -46;
    private const int Nx = 448, Nz = 368;

    private readonly List<Solid> _solids;
    private readonly List<int>?[] _support = new List<int>?[Nx * Nz];
    private readonly List<int>?[] _cover = new List<int>?[Nx * Nz];

    public WalkMap(List<Solid> solids)
    {
        _solids = solids;
        for (var i = 0; i < solids.Count; i++)
        {
            var s = solids[i];
            if (s.Collider.IsTrigger) continue;
            Mark(_support, i, s.Min.X, s.Max.X, s.Min.Z, s.Max.Z);
            Mark(_cover, i, s.Min.X - Radius, s.Max.X + Radius, s.Min.Z - Radius, s.Max.Z + Radius);
        }
    }

    public IReadOnlyList<Solid> Solids => _solids;

    private static void Mark(List<int>?[] grid, int index, float x0, float x1, float z0, float z1)
    {
        var i0 = Math.Max(0, (int)MathF.Ceiling((x0 - X0) / Cell - 0.5f));
        var i1 = Math.Min(Nx - 1, (int)MathF.Floor((x1 - X0) / Cell - 0.5f));
        var k0 = Math.Max(0, (int)MathF.Ceiling((z0 - Z0) / Cell - 0.5f));
        var k1 = Math.Min(Nz - 1, (int)MathF.Floor((z1 - Z0) / Cell - 0.5f));
        for (var k = k0; k <= k1; k++)
        for (var i = i0; i <= i1; i++)
            (grid[k * Nx + i] ??= new List<int>()).Add(index);
    }

    private static Vector2 Centre(int cell) => new(X0 + (cell % Nx + 0.5f) * Cell, Z0 + (cell / Nx + 0.5f) * Cell);

    public static int CellAt(Vector3 p) =>
        Math.Clamp((int)((p.Z - Z0) / Cell), 0, Nz - 1) * Nx + Math.Clamp((int)((p.X - X0) / Cell), 0, Nx - 1);

    private float? FloorAt(int cell, float from, float step)
    {
        float? best = null;
        if (_support[cell] is not { } list) return null;
        foreach (var i in list)
        {
            var s = _solids[i];
            if (!s.Live || s.Max.Y > from + step + 1e-3f) continue;
            if (best is null || s.Max.Y > best) best = s.Max.Y;
        }
        return best;
    }

    private bool Clear(int cell, float floor, float step, float headroom)
    {
        if (_cover[cell] is not { } list) return true;
        // Jumping over something needs room above it too: the capsule rises to its top.
        var over = floor;
        foreach (var i in list)
        {
            var s = _solids[i];
            if (!s.Live) continue;
            if (s.Max.Y > floor + step + 1e-3f && s.Min.Y < floor + headroom) return false;
            if (step > WalkStep && s.Max.Y > floor + WalkStep + 1e-3f && s.Max.Y <= floor + step + 1e-3f) over = MathF.Max(over, s.Max.Y);
        }
        if (over == floor) return true;
        foreach (var i in list)
        {
            var s = _solids[i];
            if (s.Live && s.Max.Y > over + 1e-3f && s.Min.Y < over + headroom) return false;
        }
        return true;
    }

    /// <summary>Floods from <paramref name="start"/>; returns every (cell, floor) reached.</summary>
    public Reach Flood(Vector3 start, float step, float headroom)
    {
        var seen = new HashSet<long>();
        var states = new List<(int Cell, float Floor)>();
        var queue = new Queue<(int, float)>();
        var first = CellAt(start);
        if (FloorAt(first, start.Y, WalkStep) is { } f0 && Clear(first, f0, step, headroom))
        {
            queue.Enqueue((first, f0));
            seen.Add(Key(first, f0));
        }
        while (queue.Count > 0)
        {
            var (cell, floor) = queue.Dequeue();
            states.Add((cell, floor));
            int x = cell % Nx, z = cell / Nx;
            Span<int> next = [x > 0 ? cell - 1 : -1, x < Nx - 1 ? cell + 1 : -1, z > 0 ? cell - Nx : -1, z < Nz - 1 ? cell + Nx : -1];
            foreach (var n in next)
            {
                if (n < 0 || FloorAt(n, floor, step) is not { } f || !Clear(n, f, step, headroom)) continue;
                if (seen.Add(Key(n, f))) queue.Enqueue((n, f));
            }
        }
        return new Reach(this, states);
    }

    private static long Key(int cell, float floor) => (long)cell * 8192 + (int)MathF.Round(floor * 20) + 4096;

    /// <summary>What one flood reached.</summary>
    public sealed class Reach(WalkMap map, List<(int Cell, float Floor)> states)
    {
        private readonly HashSet<int> _groundCells = states.Where(s => MathF.Abs(s.Floor) < 0.05f).Select(s => s.Cell).ToHashSet();

        /// <summary>The capsule stands on the floor (Y ≈ 0) at this point's cell.</summary>
        public bool StandsAt(Vector3 p) => _groundCells.Contains(CellAt(p));

        /// <summary>
        /// From some reached place, an eye (standing or crouched) sees a point of the object's box
        /// within <paramref name="distance"/>, with no other live box in the way.
        /// </summary>
        public bool CanTouch(SceneObject target, float distance)
        {
            var box = map._solids.First(s => s.Collider.Object == target);
            var centre = (box.Min + box.Max) / 2;
            foreach (var (cell, floor) in states)
            {
                var c = Centre(cell);
                if (MathF.Abs(c.X - centre.X) > distance + 3 || MathF.Abs(c.Y - centre.Z) > distance + 3) continue;
                foreach (var eyeHeight in new[] { 1.6f, 0.4f })
                {
                    var eye = new Vector3(c.X, floor + eyeHeight, c.Y);
                    var aim = Vector3.Clamp(eye, box.Min, box.Max);
                    aim += Vector3.Normalize(centre - aim + new Vector3(1e-4f)) * MathF.Min(0.02f, (box.Max - box.Min).Length() / 4);
                    if (Vector3.Distance(eye, aim) <= distance && Sees(eye, aim, box)) return true;
                }
            }
            return false;
        }

        private bool Sees(Vector3 from, Vector3 to, Solid target)
        {
            var lo = Vector3.Min(from, to);
            var hi = Vector3.Max(from, to);
            foreach (var s in map._solids)
            {
                if (s == target || !s.Live) continue;
                if (s.Max.X < lo.X || s.Min.X > hi.X || s.Max.Y < lo.Y || s.Min.Y > hi.Y || s.Max.Z < lo.Z || s.Min.Z > hi.Z) continue;
                if (SegmentHits(from, to, s.Min + new Vector3(1e-3f), s.Max - new Vector3(1e-3f))) return false;
            }
            return true;
        }

        private static bool SegmentHits(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
        {
            float t0 = 0, t1 = 1;
            var d = b - a;
            for (var axis = 0; axis < 3; axis++)
            {
                var o = a[axis];
                var v = d[axis];
                if (MathF.Abs(v) < 1e-8f)
                {
                    if (o < min[axis] || o > max[axis]) return false;
                    continue;
                }
                var ta = (min[axis] - o) / v;
                var tb = (max[axis] - o) / v;
                if (ta > tb) (ta, tb) = (tb, ta);
                t0 = MathF.Max(t0, ta);
                t1 = MathF.Min(t1, tb);
                if (t0 > t1) return false;
            }
            return true;
        }
    }
}
