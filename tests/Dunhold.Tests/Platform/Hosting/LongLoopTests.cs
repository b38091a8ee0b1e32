using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Xunit.Abstractions;

namespace Dunhold.Tests.Platform.Hosting;

/// <summary>
/// The optimised build runs a method that is entered once and then loops for long (a test's frame
/// loop, a bench, the game's own loops) first as quick code, then moves it to optimised code in
/// the middle of the loop (on-stack replacement). These tests take that path on purpose and check
/// that the method's locals come through the move whole.
/// </summary>
/// <remarks>
/// On Microsoft.NETCore.App 10.0.12 (x64) the move corrupts a <c>foreach</c> over a
/// <c>List&lt;(Vector3, Vector3)&gt;</c>: the item's last Vector3 is written as sixteen bytes, four
/// past the list's enumerator, and the enumerator's next step says "Collection was modified" on a
/// list nobody changes, or the process dies of an access violation. The game therefore loops over
/// such values by index or over a span (<c>Architecture/LoopShapeTests</c> holds every method to
/// that), and the runtime keeps its default tiered settings. <see cref="WalkTheSquadForeachOverTheList"/>
/// keeps the faulting shape: the child-process test runs it to show that its process does take the
/// path (and says so when a newer runtime no longer faults).
/// </remarks>
public sealed class LongLoopTests(ITestOutputHelper output)
{
    public const string ChildMode = "long-loop";

    // The newest runtime seen to corrupt the foreach over the list.
    private static readonly Version FaultyRuntime = new(10, 0, 12);

    // The runtime's defaults, whatever a build's runtime configuration sets: quick code for looping
    // methods, then the move to optimised code in the middle of the loop.
    private static readonly Dictionary<string, string> DefaultTiering = new()
    {
        ["DOTNET_TieredCompilation"] = "1",
        ["DOTNET_TC_QuickJitForLoops"] = "1",
        ["DOTNET_TC_OnStackReplacement"] = "1",
    };

    /// <summary>A position in a hierarchy of frames, worked out through the chain of matrices as a scene's transforms are.</summary>
    private sealed class Frame
    {
        public Frame? Parent;
        public Vector3 LocalPosition;
        public Quaternion LocalRotation = Quaternion.Identity;
        public Vector3 LocalScale = Vector3.One;

        public Vector3 Position => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.LocalToWorld);

        public Matrix4x4 LocalToWorld
        {
            get
            {
                var local = Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);
                return Parent is null ? local : local * Parent.LocalToWorld;
            }
        }
    }

    private sealed class Walker(Frame root, Vector3 at)
    {
        public readonly Frame Frame = new() { Parent = root, LocalPosition = at };
        private Vector3 _destination = at;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public void SetDestination(Vector3 to) => _destination = to;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Step() => Frame.LocalPosition += (_destination - Frame.LocalPosition) * 0.05f;
    }

    /// <summary>What a walk came to: the route's legs done, the walls measured, the nearest a walker came to one, how far each ended from the target.</summary>
    private sealed record Walk(int Legs, int Measured, float Closest, float[] FromTarget)
    {
        public override string ToString() => FormattableString.Invariant($"legs={Legs} measured={Measured} closest={Closest}");
    }

    [Fact]
    public void ASquadFollowingARouteForThirtySecondsMeasuresEveryWallOfALocalListEachFrame() => Check(WalkTheSquad());

    [Fact]
    public void TheWalkComesThroughTheMoveWholeInAProcessWithTheRuntimesDefaultTiering()
    {
        var safe = TestChild.Run(DefaultTiering, TimeSpan.FromSeconds(60), ChildMode, "span");
        Assert.True(safe.ExitCode == 0, $"exit code {safe.ExitCode}: {safe.Output}{safe.Errors}");
        Assert.Contains(Expected.ToString(), safe.Output);

        // The same walk over the list's own enumerator fails in the same process settings on the
        // runtime that has the fault, which shows that the walk above did take the move.
        var faulting = TestChild.Run(DefaultTiering, TimeSpan.FromSeconds(60), ChildMode, "foreach");
        if (faulting.ExitCode != 0) Assert.Matches("Collection was modified|AccessViolationException", faulting.Output + faulting.Errors);
        else if (Environment.Version <= FaultyRuntime) Assert.Fail($"the foreach over the list came through on {Environment.Version}: the child no longer takes the move");
        else output.WriteLine($"The foreach over the list came through the move on {Environment.Version}: this runtime no longer corrupts it.");
    }

    public static int RunChild(string shape)
    {
        var walk = shape == "foreach" ? WalkTheSquadForeachOverTheList() : WalkTheSquad();
        Console.WriteLine(walk);
        Check(walk);
        return 0;
    }

    private static readonly Walk Expected = new(3, 60 * 30 * 8 * 4, 3f, []);

    private static void Check(Walk walk)
    {
        Assert.Equal(Expected.Legs, walk.Legs);
        Assert.Equal(Expected.Measured, walk.Measured);
        Assert.Equal(Expected.Closest, walk.Closest);
        Assert.All(walk.FromTarget, d => Assert.True(d < 0.1f, $"a walker ended {d} from the target"));
    }

    // The two walks below are one method each, their yard, squad and route made inside, on purpose:
    // the loop over the walls runs in the method that is moved to optimised code mid-loop, among the
    // locals as they lie in its frame (with the yard made elsewhere, the foreach comes through). They
    // differ only in that loop. The yard has a wall across its middle; the walkers follow a target
    // east along the south side and come nearest a wall where they start, the outer two 3 from the
    // side walls.
    private static Walk WalkTheSquad()
    {
        List<(Vector3 Min, Vector3 Max)> walls =
        [
            (new(-10, 0, -0.2f), new(4, 2, 0.2f)),
            (new(-10.4f, 0, -10), new(-10, 2, 10)),
            (new(10, 0, -10), new(10.4f, 2, 10)),
            (new(-10, 0, -10.4f), new(10, 2, -10)),
        ];
        var root = new Frame();
        var squad = new List<Walker>();
        for (var i = 0; i < 8; i++) squad.Add(new Walker(root, new Vector3(-7 + 2 * i, 0, -6)));
        Vector3[] route = [new(-6, 0, -5), new(6, 0, -5), new(6, 0, -4)];
        var target = route[0];
        var leg = 1;
        var measured = 0;
        var closest = float.PositiveInfinity;
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            if (leg < route.Length)
            {
                var to = route[leg] - target;
                var step = 2.5f / 60;
                if (to.Length() <= step) target = route[leg++];
                else target += Vector3.Normalize(to) * step;
            }
            foreach (var walker in squad)
            {
                walker.SetDestination(Vector3.Distance(walker.Frame.Position, target) < 15 ? target : walker.Frame.Position);
                foreach (ref readonly var wall in CollectionsMarshal.AsSpan(walls))
                {
                    closest = MathF.Min(closest, WorldFixture.DistanceToBox(walker.Frame.Position, wall));
                    measured++;
                }
            }
            foreach (var walker in squad) walker.Step();
        }
        return new Walk(leg, measured, closest, [.. squad.Select(w => Vector3.Distance(w.Frame.Position, target))]);
    }

    private static Walk WalkTheSquadForeachOverTheList()
    {
        List<(Vector3 Min, Vector3 Max)> walls =
        [
            (new(-10, 0, -0.2f), new(4, 2, 0.2f)),
            (new(-10.4f, 0, -10), new(-10, 2, 10)),
            (new(10, 0, -10), new(10.4f, 2, 10)),
            (new(-10, 0, -10.4f), new(10, 2, -10)),
        ];
        var root = new Frame();
        var squad = new List<Walker>();
        for (var i = 0; i < 8; i++) squad.Add(new Walker(root, new Vector3(-7 + 2 * i, 0, -6)));
        Vector3[] route = [new(-6, 0, -5), new(6, 0, -5), new(6, 0, -4)];
        var target = route[0];
        var leg = 1;
        var measured = 0;
        var closest = float.PositiveInfinity;
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            if (leg < route.Length)
            {
                var to = route[leg] - target;
                var step = 2.5f / 60;
                if (to.Length() <= step) target = route[leg++];
                else target += Vector3.Normalize(to) * step;
            }
            foreach (var walker in squad)
            {
                walker.SetDestination(Vector3.Distance(walker.Frame.Position, target) < 15 ? target : walker.Frame.Position);
                foreach (var wall in walls)
                {
                    closest = MathF.Min(closest, WorldFixture.DistanceToBox(walker.Frame.Position, wall));
                    measured++;
                }
            }
            foreach (var walker in squad) walker.Step();
        }
        return new Walk(leg, measured, closest, [.. squad.Select(w => Vector3.Distance(w.Frame.Position, target))]);
    }
}
