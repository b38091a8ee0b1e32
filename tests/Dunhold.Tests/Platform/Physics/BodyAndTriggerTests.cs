/*
 * Builds small scenes with the engine from WorldFixture, advances them by frames or seconds, and
 * checks what physics has written back to transforms, velocities and trigger logs. Objects and
 * colliders are put in place first, then `Run` or `RunSeconds` lets the physics steps happen, then
 * the results are read. Ray casts differ: they are asked straight after a collider changes, with
 * no step in between. The tests share no state, as each makes its own engine.
 */
using System.Numerics;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;
using Xunit;

namespace Dunhold.Tests.Platform.Physics;

public class BodyAndTriggerTests
{
    [Fact]
    public void AKinematicPadlockHangsUntilReleasedThenFallsAndItsTransformFollows()
    {
        var engine = WorldFixture.NewEngine();
        // The floor is 1 thick and centred at -0.5, so its top lies at y = 0 and resting heights
        // can be read directly as y.
        engine.AddBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var door = engine.Create("Door");
        door.Transform.Position = new Vector3(0, 0, 3);
        var padlock = door.AddChild("Red_Lock", new Vector3(0, 1.5f, 0));
        padlock.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 0.3f, 0.1f) });
        var body = padlock.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 0.5f });
        engine.RunSeconds(1);
        Assert.Equal(1.5f, padlock.Transform.Position.Y, 4);
        // The only body is kinematic, and that alone must not count as a running simulation.
        Assert.False(engine.Physics.IsSimulating);

        body.IsKinematic = false;
        body.UseGravity = true;
        // At a gravity of 9.81, a quarter second of free fall drops it about 0.31, to 1.19, at
        // about 2.5 a second, so both limits below leave room for step rounding.
        engine.RunSeconds(0.25f);
        Assert.True(padlock.Transform.Position.Y < 1.4f);
        Assert.True(body.Velocity.Y < -1f);

        engine.RunSeconds(2.5f);
        Assert.Equal(0.05f, padlock.Transform.Position.Y, 1); // resting on the floor, half a padlock thickness up
        Assert.True(body.Velocity.Length() < 0.1f);
        // Ray casts find it where it lies now.
        Assert.True(engine.Physics.Raycast(new Vector3(padlock.Transform.Position.X, 3, padlock.Transform.Position.Z), -Vector3.UnitY, 5, Layers.All, out var hit));
        Assert.Equal("Red_Lock", hit.Object.Name);
    }

    [Fact]
    public void ChangingACapsulesHeightAndCentreTakesEffectAtOnce()
    {
        var engine = WorldFixture.NewEngine();
        var player = engine.Create("Player");
        // The capsule reaches half its height either side of its centre: 1.5065 - 0.8625 = 0.644
        // up to 2.369. A ray at 2.2 therefore meets it and one at 0.5 passes below.
        var capsule = player.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.725f, Center = new Vector3(0, 1.5065f, 0) });
        engine.Run(1);
        bool HitAt(float y) => engine.Physics.Raycast(new Vector3(-3, y, 0), Vector3.UnitX, 10, Layers.All, out _);
        Assert.True(HitAt(2.2f));
        Assert.False(HitAt(0.5f));
        Assert.Equal(0.644f, capsule.Bottom, 3);

        // No frame runs between these changes and the casts below, so the casts must pick up the
        // new shape by themselves. It now spans 0.29 to 0.99, which swaps the two answers.
        capsule.Height = 0.5f;
        capsule.Center = new Vector3(0, 0.64f, 0);

        Assert.False(HitAt(2.2f));
        Assert.True(HitAt(0.5f));
        // Shorter than its width: a sphere of the radius around the centre.
        Assert.Equal(0.64f - 0.35f, capsule.Bottom, 3);
        Assert.Equal(0.64f + 0.35f, capsule.Top, 3);
    }

    [Fact]
    public void TriggersReportStayEachStepAndOneExitToBothSides()
    {
        var engine = WorldFixture.NewEngine();
        var area = engine.Create("Bubble_Area");
        area.Transform.Position = new Vector3(0, 1, 0);
        area.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
        var areaLog = area.AddComponent(new TriggerLog());
        engine.AddBox("Wall", new Vector3(0.5f, 1, 0), new Vector3(0.2f, 2, 2)); // static: never reported
        var visitor = engine.Create("Player");
        visitor.Transform.Position = new Vector3(5, 0, 0);
        visitor.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        visitor.AddComponent(new Rigidbody { IsKinematic = true });
        var visitorLog = visitor.AddComponent(new TriggerLog());
        engine.Run(5);
        Assert.Empty(areaLog.Calls);

        // The capsule now covers x from -0.1 to 0.5. That is inside the area's -1 to 1 and also
        // touches the wall at 0.4, so a report about the wall would show up in the logs.
        visitor.Transform.Position = new Vector3(0.2f, 0, 0);
        engine.Run(10);
        Assert.Equal(10, areaLog.Stays);
        Assert.Equal(10, visitorLog.Stays);
        // Ten stays leave a single entry in `Calls`, which folds repeats of the same call; the
        // counters keep the full number.
        Assert.Equal(new[] { "stay Player" }, areaLog.Calls);
        Assert.Equal(new[] { "stay Bubble_Area" }, visitorLog.Calls);

        visitor.Transform.Position = new Vector3(5, 0, 0);
        engine.Run(10);
        Assert.Equal(new[] { "stay Player", "exit Player" }, areaLog.Calls);
        Assert.Equal(new[] { "stay Bubble_Area", "exit Bubble_Area" }, visitorLog.Calls);

        // Switching the collider off inside the area ends the overlap too.
        visitor.Transform.Position = new Vector3(0, 0, 0);
        engine.Run(2);
        visitor.GetComponent<CapsuleCollider>()!.Enabled = false;
        engine.Run(3);
        Assert.Equal(new[] { "stay Player", "exit Player", "stay Player", "exit Player" }, areaLog.Calls);
        // A repeated exit would be folded away in `Calls`, so the counter is what proves one exit
        // for walking out and one for the disabled collider.
        Assert.Equal(2, areaLog.Exits);
    }

    [Fact]
    public void APausedGameRunsNoPhysicsSteps()
    {
        var engine = WorldFixture.NewEngine();
        engine.AddBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = engine.Create("Ball");
        ball.Transform.Position = new Vector3(0, 5, 0);
        ball.AddComponent(new SphereCollider { Radius = 0.2f });
        ball.AddComponent(new Rigidbody());
        // The ball must already be falling before the pause, or standing still afterwards would
        // prove nothing.
        engine.Run(10);
        var y = ball.Transform.Position.Y;
        engine.Clock.TimeScale = 0;
        engine.Run(30);
        // Compared without a tolerance, because even one step would move a falling ball.
        Assert.Equal(y, ball.Transform.Position.Y);
    }
}
