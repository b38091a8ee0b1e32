/*
 * Measures the engine's navigation, ray casting and rigid bodies in one generated compound, and
 * hands the figures out as benchmark cases. Each case is an iterator: it builds its own engine
 * with Compound, warms up, samples a number of frames or calls, and yields Measurement values,
 * some with a budget. The agent cases bake the grid before they place anyone, and run a frame so
 * that new agents have joined before the first destination is set. Fixed random seeds and a fixed
 * time step repeat the same scene and requests from run to run. The chase and patrol cases throw
 * instead of reporting when too few agents moved.
 */
using System.Diagnostics;
using System.Numerics;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;

namespace Dunhold.Bench;

/// <summary>The engine's world systems: navigation bake and upkeep, ray casts, rigid bodies.</summary>
internal static class WorldBenchmarks
{
    /// <summary>
    /// Simulated seconds per frame. A slow machine takes longer over a frame, but an agent still
    /// covers the same ground in it: 3.5 units/s comes to about 0.058 units.
    /// </summary>
    private const float Step = 1f / 60f;

    /// <summary>
    /// Builds a fresh list at each read. The case methods are iterators, so a case costs nothing
    /// until its measurements are enumerated, and a failed check inside it throws then.
    /// </summary>
    public static IEnumerable<BenchCase> Cases =>
    [
        new("nav-bake", "bake the grid of a 110 x 90 compound with ~300 wall boxes", BakeCase),
        new("nav-chase", "100 agents re-targeted every frame to a moving target", ChaseCase),
        new("nav-patrol", "100 agents walking their own patrol roads", PatrolCase),
        new("raycast", "probe ray casts among 1500 static boxes", RaycastCase),
        new("bodies", "20 padlocks falling among 1500 static boxes", BodiesCase),
    ];

    /// <summary>
    /// At 0.4 units a cell the 110 x 90 ground is 275 x 225, or 61,875 cells, and a wall is as
    /// thick as one cell.
    /// </summary>
    internal static readonly NavBakeSettings Bake = new() { CellSize = 0.4f, AgentRadius = 0.4f, AgentHeight = 1.8f, StepHeight = 0.4f };

    /// <summary>
    /// A compound of about the level's size: ground, outer walls, and a 10 × 8 grid of rooms whose
    /// walls each leave a 2.5-unit doorway, about 300 wall boxes in all; <paramref name="clutter"/>
    /// adds crates and pillars up to that many boxes in total.
    /// </summary>
    internal static (Engine Engine, int Walls) Compound(int clutter = 0)
    {
        var engine = new Engine(new EngineServices { Preferences = new MemoryPreferences() });
        const float width = 110, depth = 90, height = 4, thick = 0.4f;
        var boxes = 0;
        // Turns two opposite corners into a centre and a size; each component of min must be below
        // that of max, or the size goes negative. The shared counter names the box and is also the
        // total that the clutter loop and the returned wall count rely on.
        void Box(Vector3 min, Vector3 max)
        {
            var o = engine.Create("Box" + boxes++);
            o.Transform.Position = (min + max) * 0.5f;
            o.AddComponent(new BoxCollider { Size = max - min });
        }
        // The ground's top is at height 0, where the walls and crates start.
        Box(new(-width / 2, -0.5f, -depth / 2), new(width / 2, 0, depth / 2));
        Box(new(-width / 2 - thick, 0, -depth / 2), new(-width / 2, height, depth / 2));
        Box(new(width / 2, 0, -depth / 2), new(width / 2 + thick, height, depth / 2));
        Box(new(-width / 2, 0, -depth / 2 - thick), new(width / 2, height, -depth / 2));
        Box(new(-width / 2, 0, depth / 2), new(width / 2, height, depth / 2 + thick));
        const int cols = 10, rows = 8;
        const float cw = width / cols, rd = depth / rows, door = 2.5f;
        // The doorways draw first and the clutter after them from the same sequence, so asking for
        // clutter leaves the walls just as they are without it.
        var random = new Random(7);
        // Walls between rooms along x (constant z) and along z (constant x), each split by a doorway.
        for (var r = 1; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                var z = -depth / 2 + r * rd;
                var x0 = -width / 2 + c * cw;
                // A room is 11 wide, so the draw is scaled by 11 - 2.5 - 3 = 5.5: the doorway
                // starts 1.5 to 7 units from the corner, and at least 1.5 units of wall remain on
                // either side of it.
                var gap = x0 + 1.5f + (float)random.NextDouble() * (cw - door - 3f);
                Box(new(x0, 0, z - thick / 2), new(gap, height, z + thick / 2));
                Box(new(gap + door, 0, z - thick / 2), new(x0 + cw, height, z + thick / 2));
            }
        for (var c = 1; c < cols; c++)
            for (var r = 0; r < rows; r++)
            {
                var x = -width / 2 + c * cw;
                var z0 = -depth / 2 + r * rd;
                // Here a room is 11.25 deep, which gives the doorway 5.75 units to slide in.
                var gap = z0 + 1.5f + (float)random.NextDouble() * (rd - door - 3f);
                Box(new(x - thick / 2, 0, z0), new(x + thick / 2, height, gap));
                Box(new(x - thick / 2, 0, gap + door), new(x + thick / 2, height, z0 + rd));
            }
        // Includes the ground: 1 ground, 4 outer walls, 7 x 10 x 2 = 140 and 9 x 8 x 2 = 144 inner
        // pieces, 289 in all. A clutter of 1500 therefore adds 1211 boxes, and one of 289 or less
        // adds none.
        var walls = boxes;
        // Clutter: crates on the floor and small boxes up on the walls (lamps, pipes, signs).
        while (boxes < clutter)
        {
            // The corner stays 2 units inside the outer walls, more than the largest crate's 1.1.
            var p = new Vector3((float)(random.NextDouble() - 0.5) * (width - 4), 0, (float)(random.NextDouble() - 0.5) * (depth - 4));
            var s = 0.3f + (float)random.NextDouble() * 0.8f;
            // Every third box hangs between 3.2 and 3.4 units up, over the 1.8 units an agent
            // needs; the others are cubes standing on the floor.
            if (boxes % 3 == 0) Box(p with { Y = 3.2f }, p + new Vector3(s, 3.4f, s));
            else Box(p, p + new Vector3(s, s, s));
        }
        // One frame lets the new components wake before a caller bakes or casts.
        engine.Frame(Step);
        return (engine, walls);
    }

    private static IEnumerable<Measurement> BakeCase()
    {
        var (engine, walls) = Compound();
        engine.Navigation.Bake(Bake); // warm-up
        var samples = new double[9];
        for (var i = 0; i < samples.Length; i++)
        {
            engine.Navigation.Bake(Bake);
            // Takes the time the engine reports for its last bake, so the loop's own work is not
            // in the sample.
            samples[i] = engine.Navigation.LastBakeMilliseconds;
        }
        yield return new Measurement($"bake, {walls} boxes, {engine.Navigation.NodeCount} nodes", "ms", samples, Budget: 150);
    }

    /// <summary>
    /// The player walks from room to room (its track is recorded first, with a navigation agent on
    /// random goals) and 100 soldiers, spread over the compound, are sent after it every frame. The
    /// bench fails when the scene is not that: the player must walk, the soldiers must follow it.
    /// </summary>
    private static IEnumerable<Measurement> ChaseCase()
    {
        var (engine, _) = Compound();
        engine.Navigation.Bake(Bake);
        var random = new Random(11);
        Vector3 RandomSpot()
        {
            // Draws until a point has a walkable spot within 1 unit, and returns that spot, not
            // the point drawn. The grid must be baked first: with nothing to find, the loop would
            // not end.
            while (true)
            {
                var p = new Vector3((float)(random.NextDouble() - 0.5) * 104, 0, (float)(random.NextDouble() - 0.5) * 84);
                if (engine.Navigation.SamplePosition(p, 1f, out var spot)) return spot;
            }
        }

        const int warmUp = 300, frames = 600, wholeFrames = 300;
        var player = engine.Create("Player");
        player.Transform.Position = RandomSpot();
        var runner = player.AddComponent(new NavAgent { speed = 5, acceleration = 20, radius = 0.35f });
        engine.Frame(Step); // the runner wakes and joins the navigation world
        // Holds 2 x 300 + 600 + 300 + 2 = 1502 positions. Upkeep reads it with no bound check, so
        // it must cover the warm-up and the 600 sampled frames, with 300 more for the whole engine
        // frames.
        var track = new Vector3[2 * warmUp + frames + wholeFrames + 2];
        for (var i = 0; i < track.Length; i++)
        {
            // A new goal is drawn only once the last path is known and nearly walked.
            if (!runner.pathPending && runner.remainingDistance < 0.5f) runner.SetDestination(RandomSpot());
            engine.Navigation.Step(Step);
            track[i] = player.Transform.Position;
        }
        // An enabled agent moves its object at each navigation step; from here on the recorded
        // track alone says where the player is.
        runner.Enabled = false;
        var walked = 0f;
        for (var i = 1; i < track.Length; i++) walked += Vector3.Distance(track[i - 1], track[i]);
        // 1502 steps last about 25 s, at 5 units/s at most some 125 units, so a minimum of 100
        // leaves room only for short stops and turns.
        if (walked < 100) throw new InvalidOperationException($"the player walked only {walked:F1} units");

        var soldiers = new List<NavAgent>();
        for (var i = 0; i < 100; i++)
        {
            var s = engine.Create("Soldier" + i);
            s.Transform.Position = RandomSpot();
            soldiers.Add(s.AddComponent(new NavAgent { speed = 3.5f, acceleration = 10, radius = 0.4f, stoppingDistance = 1.2f }));
        }
        engine.Frame(Step);

        var frame = 0;
        // One frame of the chase: the soldiers get the next recorded position, then navigation
        // advances once. The index carries on through the warm-up, the samples and, by way of
        // Next, the driver.
        void Upkeep()
        {
            var target = track[frame++];
            foreach (var s in soldiers) s.SetDestination(target);
            engine.Navigation.Step(Step);
        }
        NavCrowdBenchmarks.WarmUp(Upkeep, warmUp); // first floods, optimised code
        // Taken after the warm-up, so the check below judges the sampled frames alone.
        var before = soldiers.Select(s => s.Transform.Position).ToArray();

        // The array is made before the allocation counter is first read, and the counter is read
        // again before the LINQ checks, so neither counts as upkeep. The counter covers this
        // thread only.
        var samples = new double[frames];
        var gcBefore = GC.CollectionCount(0);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Upkeep();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var shared = soldiers.Count(s => s.UsesSharedField);
        // Straight-line distance after 600 frames, or 10 s, in which a soldier can walk up to 35
        // units.
        var moved = soldiers.Where((s, i) => Vector3.Distance(s.Transform.Position, before[i]) > 5).Count();
        if (moved < 90) throw new InvalidOperationException($"only {moved} soldiers moved with the chase");
        if (shared < 90) throw new InvalidOperationException($"only {shared} soldiers chase on the shared field");
        yield return new Measurement($"path upkeep, 100 agents ({shared} on the shared field)", "ms/frame", samples, Budget: 1.0);
        yield return new Measurement("allocated during the 600 frames", "B/frame", [allocated / (double)frames]);
        yield return new Measurement("gen-0 collections during the 600 frames", "count", [GC.CollectionCount(0) - gcBefore]);

        // The same chase through whole engine frames (the physics of the compound included).
        player.AddComponent(new ChaseDriver { Soldiers = soldiers, Track = track, Next = frame });
        var whole = Sample.Milliseconds(wholeFrames, () => engine.Frame(Step));
        yield return new Measurement("whole engine frame with the chase", "ms/frame", whole);
    }

    /// <summary>100 soldiers each walk a road of six random way points, setting the destination every frame.</summary>
    private static IEnumerable<Measurement> PatrolCase()
    {
        var (engine, _) = Compound();
        engine.Navigation.Bake(Bake);
        var random = new Random(5);
        Vector3 RandomSpot()
        {
            while (true)
            {
                var p = new Vector3((float)(random.NextDouble() - 0.5) * 104, 0, (float)(random.NextDouble() - 0.5) * 84);
                if (engine.Navigation.SamplePosition(p, 1f, out var spot)) return spot;
            }
        }
        var soldiers = new List<(NavAgent Agent, Vector3[] Road)>();
        for (var i = 0; i < 100; i++)
        {
            var s = engine.Create("Soldier" + i);
            var start = RandomSpot();
            s.Transform.Position = start;
            // A road within a few rooms of its start.
            var road = new Vector3[6];
            for (var k = 0; k < road.Length; k++)
            {
                Vector3 p;
                // Measured from the start and not from the previous point, so one leg may span up
                // to 50 units in a straight line.
                do p = RandomSpot(); while (Vector3.Distance(p, start) > 25);
                road[k] = p;
            }
            soldiers.Add((s.AddComponent(new NavAgent { speed = 3.5f, acceleration = 10, radius = 0.4f, stoppingDistance = 0.5f }), road));
        }
        engine.Frame(Step);
        // The way point each soldier is heading for, as an index into its own road.
        var next = new int[soldiers.Count];
        void Upkeep()
        {
            for (var i = 0; i < soldiers.Count; i++)
            {
                var (agent, road) = soldiers[i];
                // Moves on only when a finished path exists and its end is within the stopping
                // distance, so a soldier still waiting for a plan does not skip a point. The
                // remainder closes the road, from point 5 back to 0.
                if (!agent.pathPending && agent.hasPath && agent.remainingDistance <= agent.stoppingDistance) next[i] = (next[i] + 1) % road.Length;
                // Set even when unchanged, since the repeated request is the load: 600 frames make
                // 60,000 requests, and the count of plans shows how many searches they led to.
                agent.SetDestination(road[next[i]]);
            }
            engine.Navigation.Step(Step);
        }
        NavCrowdBenchmarks.WarmUp(Upkeep, 1200); // until the paths' lists have grown to their size, and the code is optimised
        var plans = engine.Navigation.PlansCompleted;
        var before = soldiers.Select(s => s.Agent.Transform.Position).ToArray();
        var samples = Sample.Milliseconds(600, Upkeep);
        plans = engine.Navigation.PlansCompleted - plans;
        // A road may turn back on itself, so this distance can understate the walk; the bar is 2
        // units for 80 of the 100 soldiers.
        var walking = soldiers.Where((s, i) => Vector3.Distance(s.Agent.Transform.Position, before[i]) > 2).Count();
        if (walking < 80) throw new InvalidOperationException($"only {walking} of the patrolling soldiers walked");
        // Allocation is measured in a separate run, so the sampling and the LINQ above are left
        // out of it.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) Upkeep();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        yield return new Measurement("path upkeep, 100 patrolling agents", "ms/frame", samples, Budget: 1.0);
        yield return new Measurement("A* plans during the 600 frames", "count", [plans]);
        yield return new Measurement("allocated over 600 more frames", "B/frame", [allocated / 600.0]);
    }

    private sealed class ChaseDriver : Behaviour
    {
        public required List<NavAgent> Soldiers;
        public required Vector3[] Track;
        public int Next;

        protected internal override void Update()
        {
            // Past the end of the track the last position is repeated.
            var target = Track[Math.Min(Next++, Track.Length - 1)];
            Transform.Position = target;
            foreach (var s in Soldiers) s.SetDestination(target);
        }
    }

    private static IEnumerable<Measurement> RaycastCase()
    {
        var (engine, _) = Compound(clutter: 1500);
        var physics = engine.Physics;
        var random = new Random(3);
        // 256 is a power of two, so k & 255 cycles through the rays without a division.
        var origins = new Vector3[256];
        var directions = new Vector3[256];
        for (var i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3((float)(random.NextDouble() - 0.5) * 100, 1.6f, (float)(random.NextDouble() - 0.5) * 80);
            var yaw = random.NextDouble() * Math.PI * 2;
            // The slope brings a ray from 1.6 down to the floor after 16 units across, which
            // bounds even the unlimited cast. A probe of 3 units sinks only to 1.3, above the
            // largest crate (1.1) and below the hanging boxes, so only walls can stop it.
            directions[i] = Vector3.Normalize(new Vector3((float)Math.Sin(yaw), -0.1f, (float)Math.Cos(yaw)));
        }
        var k = 0;
        var hits = 0;
        // k runs on from call to call, so each run takes up the rays where the last one stopped.
        void Probe(float distance)
        {
            if (physics.Raycast(origins[k & 255], directions[k & 255], distance, Layers.DefaultRaycastLayers, out _)) hits++;
            k++;
        }
        for (var i = 0; i < 2000; i++) Probe(3);
        // A probe cast per frame; each sample averages 100 casts, so the figure is per cast.
        var probe = Batched(200, 100, () => Probe(3));
        var longCast = Batched(200, 100, () => Probe(float.PositiveInfinity));
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20000; i++) Probe(3);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        _ = hits;
        yield return new Measurement($"probe ray (3 units), {physics.ColliderCount} colliders", "ms/cast", probe, Budget: 0.1);
        yield return new Measurement("unlimited ray across the compound", "ms/cast", longCast);
        yield return new Measurement("allocated by 20000 probe casts", "B", [allocated]);
    }

    /// <summary>
    /// Times whole batches, since a single call is too short for the clock to measure well; one
    /// slow call is therefore spread over its batch. The elapsed time is divided by batch, which
    /// must be at least 1.
    /// </summary>
    private static double[] Batched(int samples, int batch, Action action)
    {
        var result = new double[samples];
        for (var i = 0; i < samples; i++)
        {
            var start = Stopwatch.GetTimestamp();
            for (var j = 0; j < batch; j++) action();
            result[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / batch;
        }
        return result;
    }

    private static IEnumerable<Measurement> BodiesCase()
    {
        var (engine, _) = Compound(clutter: 1500);
        var locks = new List<Rigidbody>();
        for (var i = 0; i < 20; i++)
        {
            var o = engine.Create("Lock" + i);
            // A row from x = -40 to 36, with each lower edge 1.35 above the floor.
            o.Transform.Position = new Vector3(-40 + i * 4, 1.5f, 1);
            o.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 0.3f, 0.1f) });
            locks.Add(o.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false }));
        }
        engine.Frame(Step);
        // In play the first padlock falls long after the level loaded: the simulation is compiled by then.
        PhysicsWorld.SimulationWarmUp.Wait();
        var idle = Sample.Milliseconds(120, () => engine.Frame(Step));
        var build = Stopwatch.StartNew();
        // Both must change, since a body that is free but has no gravity would hang where it is.
        // The clock is already running, so the switch is part of the figure.
        foreach (var l in locks) { l.IsKinematic = false; l.UseGravity = true; }
        engine.Frame(Step);
        // A single sample, as the simulation is built only once.
        var first = build.Elapsed.TotalMilliseconds;
        var falling = Sample.Milliseconds(60, () => engine.Frame(Step));
        engine.Frame(Step);
        var resting = Sample.Milliseconds(240, () => engine.Frame(Step));
        yield return new Measurement("frame, 20 kinematic padlocks (no simulation)", "ms/frame", idle);
        yield return new Measurement("first frame after release (builds the simulation)", "ms", [first]);
        yield return new Measurement("frame while they fall", "ms/frame", falling);
        // Only the last 120 of the 240 frames are reported; the 120 before them, 2 s, give the
        // locks time to settle.
        yield return new Measurement("frame once they rest (asleep)", "ms/frame", resting[^120..]);
    }
}
