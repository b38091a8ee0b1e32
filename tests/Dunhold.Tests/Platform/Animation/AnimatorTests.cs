/*
 * Builds small animators in code and checks states, poses and events as simulated frames pass. A
 * test wires clips into a controller, adds the Animator to an object, sets parameters and runs the
 * engine, because a parameter changes the state only when a frame is stepped. Clip events reach
 * methods of a behaviour on the same object by name, and those methods record the calls for the
 * asserts. The trigger and shot tests share the tank rig, built afresh at each call; the others
 * make their own.
 */
using System.Collections;
using System.Numerics;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Time;
using Xunit;

namespace Dunhold.Tests.Platform.Animation;

public class AnimatorTests
{
    /// <summary>The tank's events, as the game's tank component would receive them.</summary>
    private sealed class TankEvents : Behaviour
    {
        public readonly List<string> Calls = new();
        public void anim_enable_collider() => Calls.Add($"enable@{Clock.Time:F2}");
        public void anim_tank_turn() => Calls.Add($"turn@{Clock.Time:F2}");
        /// <summary>
        /// An event method that returns an enumerator is run as a coroutine: "shoot done" is
        /// recorded only if the engine resumes it after the half-second wait.
        /// </summary>
        public IEnumerator anim_tank_shoot()
        {
            Calls.Add("shoot");
            yield return Wait.Seconds(0.5f);
            Calls.Add("shoot done");
        }
    }

    /// <summary>
    /// The tank: idle at first; "kavel" turns the turret and rolls the hull forward over two seconds,
    /// then rests in "Moved"; "shoot" plays the shot from the initial state or after the move.
    /// </summary>
    private static (Animator Animator, TankEvents Events, SceneObject Tank) Tank()
    {
        var engine = WorldFixture.NewEngine();
        var tank = engine.Create("Tank");
        var turret = tank.AddChild("Turret", new Vector3(0, 1, 0));
        // The empty path moves the animated object itself, and "Turret" names its child. The hull
        // covers 6 units in 2 s, while the turret finishes its turn at 1 s and holds it.
        var kavel = new AnimationClip("Kavel", 2f)
            .Position("", (0f, Vector3.Zero), (2f, new Vector3(0, 0, 6)))
            .EulerRotation("Turret", (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)))
            .Event(0.5f, "anim_enable_collider")
            .Event(1f, "anim_tank_turn");
        // TankEvents has no anim_explosion method, so this event exercises the case of a missing
        // receiver.
        var shot = new AnimationClip("Shoot", 1f).Event(0f, "anim_tank_shoot").Event(0.6f, "anim_explosion");
        var controller = new AnimatorController("Tank").AddParameter("kavel", AnimatorParameterType.Trigger).AddParameter("shoot", AnimatorParameterType.Trigger);
        var idle = controller.AddState("Idle");
        var moving = controller.AddState("Kavel", kavel);
        var moved = controller.AddState("Moved");
        var shooting = controller.AddState("Shoot", shot);
        idle.AddTransition(moving).OnTrigger("kavel");
        // Exit time is a fraction of the clip, so 1 means the full two seconds.
        moving.AddTransition(moved).AfterExitTime(1f);
        controller.AddAnyStateTransition(shooting).OnTrigger("shoot");
        var animator = tank.AddComponent(new Animator { Controller = controller });
        var events = tank.AddComponent(new TankEvents());
        // This frame counts towards the clock times that the events record.
        engine.Run(1);
        _ = turret;
        return (animator, events, tank);
    }

    [Fact]
    public void ATriggerPlaysItsClipFiresItsEventsOnceAndExitTimeMovesOn()
    {
        var (animator, events, tank) = Tank();
        var engine = tank.Engine;
        engine.Run(10);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("kavel");
        engine.Run(1);
        Assert.Equal("Kavel", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("kavel")); // consumed by the transition

        engine.RunSeconds(1);
        // One second is half of the two-second clip, so the hull is at 3 of 6 units. A yaw of 90
        // degrees points the turret's forward along +X.
        Assert.Equal(0.5f, animator.NormalizedTime, 1);
        Assert.Equal(3f, tank.Transform.LocalPosition.Z, 3);
        Assert.Equal(1f, tank.Transform.Find("Turret")!.Forward.X, 3);

        engine.RunSeconds(1.2f);
        Assert.Equal("Moved", animator.CurrentStateName);
        Assert.Equal(6f, tank.Transform.LocalPosition.Z, 3);
        // The frames before the clip starts are 1 in the rig, 10 idle and 1 for the trigger: 12 at
        // 1/60 s is 0.2 s. Events at 0.5 and 1 s therefore land at 0.70 and 1.20.
        Assert.Equal(new[] { "enable@0.70", "turn@1.20" }, events.Calls); // after 0.2 s of idling
    }

    [Fact]
    public void TheShotIsReachableFromTheInitialStateAndRunsItsSequenceEvent()
    {
        var (animator, events, tank) = Tank();
        animator.SetTrigger("shoot");
        tank.Engine.Run(1);
        Assert.Equal("Shoot", animator.CurrentStateName);
        tank.Engine.RunSeconds(1);
        Assert.Equal(new[] { "shoot", "shoot done" }, events.Calls);
        Assert.Equal(1, tank.Engine.Log.Count("Animation event 'anim_explosion' has no receiver on 'Tank'"));
        // The any-state shot does not restart itself while the trigger is set again during it.
        animator.SetTrigger("shoot");
        tank.Engine.Run(1);
        // State time runs on past the end of the one-second clip; a restart would have put it back
        // near 0.
        Assert.True(animator.NormalizedTime > 1);
    }

    [Fact]
    public void BoolAndFloatConditionsChooseTheState()
    {
        var engine = WorldFixture.NewEngine();
        var controller = new AnimatorController();
        var idle = controller.AddState("Idle", new AnimationClip("Idle", 1, loop: true));
        var walk = controller.AddState("Walk", new AnimationClip("Walk", 1, loop: true));
        var crouch = controller.AddState("Crouch");
        idle.AddTransition(walk).When("Speed", ConditionMode.Greater, 0.1f);
        walk.AddTransition(idle).When("Speed", ConditionMode.Less, 0.1f);
        controller.AddAnyStateTransition(crouch).When("crouching", ConditionMode.If);
        crouch.AddTransition(idle).When("crouching", ConditionMode.IfNot);
        var animator = engine.Create("cop").AddComponent(new Animator { Controller = controller });
        engine.Run(2);

        var seen = new List<string>();
        // Records the state after exactly one frame, which shows that a frame takes at most one
        // transition.
        void Frame(Action set)
        {
            set();
            engine.Run(1);
            seen.Add(animator.CurrentStateName);
        }
        Frame(() => animator.SetFloat("Speed", 0.2f));
        Frame(() => animator.SetBool("crouching", true));
        Frame(() => { });
        // Speed is still 0.2, yet leaving the crouch passes through Idle for a frame; the next
        // frame goes on to Walk.
        Frame(() => animator.SetBool("crouching", false));
        Frame(() => { });
        Frame(() => animator.SetFloat("Speed", 0));
        Assert.Equal(new[] { "Walk", "Crouch", "Crouch", "Idle", "Walk", "Idle" }, seen);
        // Reading a parameter that was never set gives the default value and does not throw.
        Assert.Equal(0f, animator.GetFloat("Unknown"));
        Assert.False(animator.GetBool("Unknown"));
    }

    [Fact]
    public void APartDetachedFromTheAnimatedBodyIsNoLongerDriven()
    {
        var engine = WorldFixture.NewEngine();
        var body = engine.Create("cop");
        var hips = body.AddChild("Hips", new Vector3(0, 1, 0));
        var controller = new AnimatorController();
        // Both keys hold the hips at height 1, so an animator still driving them would overwrite
        // the 0.2 set below.
        controller.AddState("Idle", new AnimationClip("Idle", 1, loop: true).Position("Hips", (0f, new Vector3(0, 1, 0)), (1f, new Vector3(0, 1, 0))));
        body.AddComponent(new Animator { Controller = controller });
        // The animator drives the hips for two frames first, so the test covers letting go of a
        // part already in use.
        engine.Run(2);

        hips.Transform.SetParent(null); // the ragdoll takes the limb
        hips.Transform.Position = new Vector3(0, 0.2f, 0);
        engine.Run(3);
        Assert.Equal(new Vector3(0, 0.2f, 0), hips.Transform.Position);
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public void FootDown() => Steps++;
    }

    [Fact]
    public void AnimatorsStandStillWhilePausedAndAllocateNothingWhenSteady()
    {
        var engine = WorldFixture.NewEngine();
        var soldier = engine.Create("Soldier");
        soldier.AddChild("Leg");
        // The first and last keys are equal, so the loop closes without a jump.
        var walk = new AnimationClip("Walk", 0.5f, loop: true)
            .EulerRotation("Leg", (0f, new Vector3(-20, 0, 0)), (0.25f, new Vector3(20, 0, 0)), (0.5f, new Vector3(-20, 0, 0)))
            .Position("Leg", (0f, Vector3.Zero), (0.25f, new Vector3(0, 0.1f, 0)), (0.5f, Vector3.Zero))
            .Event(0.25f, "FootDown");
        var controller = new AnimatorController();
        controller.AddState("Walk", walk);
        var animator = soldier.AddComponent(new Animator { Controller = controller });
        var counter = soldier.AddComponent(new StepCounter());
        engine.Run(31);
        Assert.Equal(1, counter.Steps); // 0.5 s in: one foot down at 0.25
        var time = animator.StateTime;
        // Frames still run at time scale 0, but they add no time, so the state time must stay
        // exactly equal.
        engine.Clock.TimeScale = 0;
        engine.Run(30);
        Assert.Equal(time, animator.StateTime);
        engine.Clock.TimeScale = 1;

        // Both parameters are set once before measuring, so any first-use allocation stays out of
        // the count.
        animator.SetFloat("Speed", 0);
        animator.SetBool("Grounded", true);
        // The counter is cumulative and covers this thread only, hence the difference taken after
        // the loop.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            animator.SetFloat("Speed", i);
            animator.SetBool("Grounded", i % 2 == 0);
            // Only the animation system is stepped, which keeps the rest of the engine's frame out
            // of the measurement.
            engine.Animation.Step(WorldFixture.Step);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 300 steps of 1/60 s make 10 loops of 0.5 s with one footfall each, added to the 1
        // counted earlier.
        Assert.Equal(11, counter.Steps); // 5 more seconds, two steps a second
    }
}
