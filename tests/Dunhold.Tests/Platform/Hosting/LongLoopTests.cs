using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dunhold.Tests.Platform.Hosting;

/// <summary>
/// The optimised build runs a method that is entered once and then loops for long (a test's frame
/// loop, a bench, the game's own loops) first as quick code, then moves it to optimised code in
/// the middle of the loop. These tests take that path on purpose and check that the method's locals
/// come through the move whole.
/// </summary>
public sealed class LongLoopTests
{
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

    [Fact]
    public void ASquadFollowingARouteForThirtySecondsMeasuresEveryWallOfALocalListEachFrame()
    {
        // A yard with a wall across its middle; the walkers follow a target east along the south
        // side and come nearest a wall where they start, the outer two 3 from the side walls. Everything below is one method on purpose: the loop
        // over the walls runs in the method that is moved to optimised code mid-loop.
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

        Assert.Equal(route.Length, leg);
        Assert.Equal(60 * 30 * squad.Count * walls.Count, measured);
        Assert.Equal(3f, closest);
        Assert.All(squad, w => Assert.True(Vector3.Distance(w.Frame.Position, target) < 0.1f, $"{w.Frame.Position}, the target at {target}"));
    }
}
