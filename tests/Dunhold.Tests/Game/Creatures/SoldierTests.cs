/*
 * Runs soldiers through a simulated level and checks when waves bring them, how they patrol and
 * catch the player, how the hunter kills them, and how a killed one is used again. Most tests
 * build a CreatureArena, start it through Level with a game mode, may place soldiers by hand with
 * Drop, then step game time and assert on state, log lines and sounds. Time adds up within a
 * harness, so each assertion depends on the steps before it. RunFlags.gameover is static and is
 * both set and read here; sharing one xUnit collection keeps these tests from running in parallel
 * with others in that collection.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Dunhold.Game.Common;
using Dunhold.Game.Creatures;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Scenes;
using Timer = Dunhold.Game.Level.Timer;

namespace Dunhold.Tests.Game.Creatures;

[Collection(GameCollection.Name)]
public sealed partial class SoldierTests
{
    /// <summary>
    /// The mode reaches the level through the preferences. Mode 3 brings waves; modes 0 and 2 bring
    /// none, so a test in mode 2 has only the soldiers it makes itself.
    /// </summary>
    private static GameHarness Level(CreatureArena arena, int mode) => arena.Start(p => p.SetInt(PrefKeys.GameMode, mode));

    /// <summary>
    /// Each call takes a new snapshot of active soldiers, so one that the hunter's kill has
    /// deactivated drops out. The order is that of Engine.Objects, which the wave test relies on to
    /// pair soldiers with log lines.
    /// </summary>
    private static SoldierAI[] Soldiers(GameHarness g) =>
        g.Engine.Objects.Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<SoldierAI>()).OfType<SoldierAI>().ToArray();

    /// <summary>A soldier copied from the spawner's template at <paramref name="at"/>, as the spawner would.</summary>
    private static SoldierAI Drop(GameHarness g, CreatureArena arena, Vector3 at, int road = 0)
    {
        // This goes round the spawner, so neither its timing nor its limit applies. The road is
        // set before the caller steps a frame.
        var soldier = g.Engine.Instantiate(arena.Set.SoldierTemplate, at, Quaternion.Identity).GetComponent<SoldierAI>()!;
        soldier.which_road = road;
        return soldier;
    }

    /// <summary>
    /// Group 1 is the type and group 2 the road: "**** type 2 road: 5" gives "2" and "5". The
    /// anchors reject a line with anything before or after that.
    /// </summary>
    [GeneratedRegex(@"^\*\*\*\* type ([123]) road: (\d)$")]
    private static partial Regex RoadLine();

    /// <summary>
    /// The first wave arrives at 3, 6 and 9 seconds and the next opens 25 seconds after the first
    /// did, at 3 + 25 = 28. Counts are taken just before and just after a spawn, so one that comes
    /// early or late fails.
    /// </summary>
    [Fact]
    public void Mode_3_spawns_a_wave_of_three_at_3_6_and_9_seconds_and_every_25_seconds_with_the_road_draw_logged()
    {
        // The hunter stays put, so that every soldier spawned is still there to be counted.
        var arena = new CreatureArena { Tune = (_, set) => set.Hunter.MobDistanceRun = 0 };
        var g = Level(arena, 3);
        // Takes an absolute clock time and steps only the difference, so calls must come in
        // ascending order: from 2.95 to 3.1 it runs 0.15 seconds.
        int CountAt(double seconds)
        {
            g.Seconds(seconds - g.Engine.Clock.Time);
            return Soldiers(g).Length;
        }
        Assert.Equal(0, CountAt(2.95));
        Assert.Equal(1, CountAt(3.1));
        Assert.Equal(1, CountAt(5.95));
        Assert.Equal(2, CountAt(6.1));
        Assert.Equal(3, CountAt(9.1));
        Assert.Equal(3, CountAt(27.95));
        Assert.Equal(4, CountAt(28.1));

        var lines = g.Engine.Log.Lines.Select(l => RoadLine().Match(l)).Where(m => m.Success).ToArray();
        // The fourth line belongs to the second wave, which starts again at type 1.
        Assert.Equal(["1", "2", "3", "1"], lines.Select(m => m.Groups[1].Value));
        (int Low, int High)[] rows = [(1, 3), (4, 5), (6, 7)];
        var soldiers = Soldiers(g);
        for (var i = 0; i < lines.Length; i++)
        {
            // Types are logged from 1 but rows is indexed from 0: a logged type 2 reads rows[1],
            // so its road must be 4 or 5.
            var type = int.Parse(lines[i].Groups[1].Value) - 1;
            var road = int.Parse(lines[i].Groups[2].Value);
            Assert.InRange(road, rows[type].Low, rows[type].High);
            // Pairing by index holds only because no soldier has left the level and Soldiers keeps
            // the engine's order.
            Assert.Equal(road, soldiers[i].which_road);
        }
        Assert.Equal(4, arena.Set.Hunter.spawned_soldiers.Count);
    }

    /// <summary>
    /// Thirty seconds goes past the second wave's start at 28, by which time mode 3 would have
    /// brought four soldiers.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void Without_soldier_modes_no_soldier_comes(int mode)
    {
        var g = Level(new CreatureArena(), mode);
        g.Seconds(30);
        Assert.Empty(Soldiers(g));
    }

    [Fact]
    public void No_wave_starts_once_the_run_has_ended_and_at_most_a_hundred_soldiers_are_in_the_level()
    {
        var arena = new CreatureArena();
        var g = Level(arena, 3);
        RunFlags.gameover = true;
        // Twelve seconds covers all three spawn times of a first wave, at 3, 6 and 9.
        g.Seconds(12);
        Assert.Empty(Soldiers(g));

        // Calling the spawner directly still works with the run ended, so this tests the limit
        // alone. The index cycles through 0, 1 and 2, and the last five calls must add nothing.
        for (var i = 0; i < SoldiersSpawner.MaxAlive + 5; i++) arena.Set.Spawner.Spawn_Soldier(i % 3);
        Assert.Equal(SoldiersSpawner.MaxAlive, Soldiers(g).Length);
        Assert.Equal(SoldiersSpawner.MaxAlive, arena.Set.Spawner.AliveCount);
    }

    /// <summary>
    /// Runs the full first-person level rather than the arena, once for each seed, so that the
    /// check does not rest on one random course of events.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void In_the_level_a_player_standing_still_is_never_moved_by_the_creatures_running_past(int seed)
    {
        var prefs = new Dunhold.Platform.Services.MemoryPreferences();
        prefs.SetInt(PrefKeys.GameMode, 3);
        var g = new GameHarness(prefs, seed: seed).Load(SceneIndex.LevelFirstPerson);
        var player = g.Engine.FindWithTag("Player")!.Transform;
        var start = player.Position;
        var farthest = 0f;
        // The distance is read after every frame and the largest kept, so a player pushed aside
        // and then put back would still fail. At 60 frames a second this is 40 seconds.
        for (var frame = 0; frame < 40 * 60; frame++)
        {
            g.Frames(1);
            var off = Vector3.Distance(start, player.Position);
            if (off > farthest) farthest = off;
        }
        Assert.True(farthest < 0.01f, $"the player was moved {farthest:0.00} from where they stood");
    }

    [Fact]
    public void A_wave_under_way_when_the_run_ends_brings_no_more_soldiers()
    {
        var arena = new CreatureArena { Tune = (_, set) => set.Hunter.MobDistanceRun = 0 };
        var g = Level(arena, 3);
        // At 28.5 the second wave has brought only its first soldier. Its other two would be due
        // at 31 and 34, both inside the ten seconds stepped after the run ends.
        g.Seconds(28.5);
        Assert.Equal(4, Soldiers(g).Length);
        RunFlags.gameover = true;
        g.Seconds(10);
        Assert.Equal(4, Soldiers(g).Length);
    }

    [Fact]
    public void A_soldier_runs_at_once_but_catches_only_after_one_and_a_half_seconds()
    {
        var arena = new CreatureArena();
        var g = Level(arena, 3);
        // About 0.85 from the player at the origin, already within the catching distance of 1.1,
        // so only the start delay can hold the catch back.
        var soldier = Drop(g, arena, new Vector3(0.6f, 0, 0.6f));
        g.Seconds(1.4);
        Assert.False(soldier.start_now);
        Assert.False(RunFlags.gameover);
        // This brings the total to 1.6 seconds, just past the delay of 1.5.
        g.Seconds(0.2);
        Assert.True(soldier.HasCaught);
        Assert.True(RunFlags.gameover);
        Assert.Equal(1, g.Engine.Log.Count("game over"));
        Assert.Equal(1, g.Engine.Audio.StartedClips["SoldierScare"]);
        Assert.Equal(1, g.Engine.Audio.StartedClips["Notice"]);
    }

    [Fact]
    public void Two_catchers_in_one_frame_take_one_life()
    {
        var arena = new CreatureArena();
        var g = Level(arena, 3);
        // The two stand at equal distances on opposite sides with the same delay, so both are due
        // to catch together.
        var a = Drop(g, arena, new Vector3(0.7f, 0, 0));
        var b = Drop(g, arena, new Vector3(-0.7f, 0, 0));
        // Stepping stops as soon as either has caught, so requiring both on the next line shows
        // that neither came later.
        Steps.Until(g, () => a.HasCaught || b.HasCaught, seconds: 3);
        Assert.True(a.HasCaught && b.HasCaught);
        // Each catcher logs its own line, but the player feels one pulse and loses one life, from
        // five to four.
        Assert.Equal(2, g.Engine.Log.Count("game over"));
        Assert.Equal(1, g.Haptics.Pulses);

        g.Seconds(5.6);
        Assert.Equal(2, arena.Builds);
        Assert.Equal(4, g.Prefs.GetInt(PrefKeys.Lifes));
        // A second life taken late, after the level was built again, would show up in these extra
        // six seconds.
        g.Seconds(6);
        Assert.Equal(4, g.Prefs.GetInt(PrefKeys.Lifes));
    }

    /// <summary>
    /// The limit itself counts as caught: 1.1 catches and 1.1002 does not.
    /// </summary>
    [Theory]
    [InlineData(1.1f, true)]
    [InlineData(1.1002f, false)]
    public void A_soldier_catches_within_its_stopping_distance_and_a_tenth(float distance, bool caught)
    {
        var arena = new CreatureArena();
        var g = Level(arena, 3);
        var soldier = Drop(g, arena, new Vector3(distance, 0, 0));
        // Without speed the soldier stays at the distance under test; otherwise it would walk into
        // reach before the delay is over.
        soldier.Object.GetComponent<NavAgent>()!.speed = 0;
        g.Seconds(1.6);
        Assert.Equal(caught, soldier.HasCaught);
    }

    [Fact]
    public void After_the_time_out_a_soldier_that_reaches_the_player_strikes_logs_and_takes_no_life()
    {
        var arena = new CreatureArena();
        var g = Level(arena, 3);
        // Emptying the timer ends the run by time-out, before there is any soldier that could have
        // caught the player.
        g.Component<Timer>("Timer").timeRemaining = 0;
        g.Frames(2);
        Assert.True(RunFlags.gameover);

        var soldier = Drop(g, arena, new Vector3(3, 0, 0));
        Steps.Until(g, () => soldier.HasCaught, seconds: 4);
        Assert.Equal(1, g.Engine.Log.Count("game over"));
        Assert.False(arena.Set.BloodCanvas.ActiveSelf);
        Assert.Equal(0, g.Haptics.Pulses);
        // Gives the animator time to move into the attack state after the strike.
        g.Seconds(0.6);
        Assert.Equal("Attack", soldier.model!.CurrentStateName);

        // The run is over: the soldier keeps turning to face the player wherever they stand.
        g.Object("Player").Transform.Position = soldier.Transform.Position + new Vector3(0, 0, -2);
        g.Seconds(1);
        var forward = soldier.Transform.Forward;
        // The player now stands straight along negative Z from the soldier. Height is left out of
        // the facing, and a dot product above 0.99 allows about 8 degrees of error.
        Assert.True(Vector3.Dot(new Vector3(forward.X, 0, forward.Z), -Vector3.UnitZ) > 0.99f);

        g.Seconds(6);
        // One build and five lives after six more seconds show that the strike neither restarted
        // the level nor cost a life.
        Assert.Equal(1, arena.Builds);
        Assert.Equal(5, g.Prefs.GetInt(PrefKeys.Lifes));
    }

    [Fact]
    public void A_walking_soldier_sounds_its_boots_within_earshot_only()
    {
        var road = CreatureArena.Square(new Vector3(30, 0, -30), 4);
        var arena = new CreatureArena { Roads = Enumerable.Repeat(road, 7).ToArray() };
        var g = Level(arena, 3);
        var near = Drop(g, arena, new Vector3(CreatureWiring.SoldierChaseRadius - 0.5f, 0, 0)); // inside its sight
        // Starts on a corner of the distant road, so it patrols there while the near one chases.
        var far = Drop(g, arena, road[2], road: 1);
        g.Seconds(4);
        Assert.True(near.HasCaught);
        var steps = near.Object.GetComponentInChildren<CreatureFootSteps>()!;
        Assert.InRange(steps.StepCount, 3, 5);
        // The far soldier must be moving, or its count of zero would prove only that it stood
        // still.
        Assert.True(far.Object.GetComponent<NavAgent>()!.velocity.Length() > 1, "the far soldier patrols");
        Assert.Equal(0, far.Object.GetComponentInChildren<CreatureFootSteps>()!.StepCount);
    }

    [Fact]
    public void On_a_road_of_five_way_points_a_soldier_pauses_at_way_points_0_and_3_only()
    {
        var road = new[] { new Vector3(10, 0, -20), new Vector3(20, 0, -20), new Vector3(24, 0, -12), new Vector3(15, 0, -6), new Vector3(6, 0, -12) };
        var arena = new CreatureArena { Roads = Enumerable.Repeat(road, 7).ToArray() };
        var g = Level(arena, 3);
        // One unit from way point 0, so that is the first point it reaches.
        var soldier = Drop(g, arena, road[0] + new Vector3(0, 0, -1), road: 1);
        var agent = soldier.Object.GetComponent<NavAgent>()!;

        var pauses = new List<int>();
        var wasStopped = false;
        for (var frame = 0; frame < 60 * 48; frame++)
        {
            g.Frames(1);
            // Only the change from moving to stopped is recorded, so a pause lasting many frames
            // adds one entry.
            if (agent.isStopped && !wasStopped)
            {
                var p = soldier.Transform.Position;
                // Turns the stopping place into a way point index. A stop away from all of them
                // gives -1, which the last assertion rejects.
                pauses.Add(Array.FindIndex(road, w => Vector3.Distance(w, p) < SoldierAI.ArrivalDistance + 0.5f));
            }
            wasStopped = agent.isStopped;
        }
        Assert.True(pauses.Count >= 3, string.Join(",", pauses));
        // The second 0 shows that the soldier goes round the road again after its last point.
        Assert.Equal([0, 3, 0], pauses.Take(3));
        Assert.All(pauses, w => Assert.Contains(w, new[] { 0, 3 }));
    }

    [Fact]
    public void The_hunter_kills_the_nearest_soldier_and_chooses_again_three_seconds_later()
    {
        var arena = new CreatureArena
        {
            HunterAt = new Vector3(20, 0, -30),
            Spawns = [new Vector3(28, 0, -30), new Vector3(36, 0, -36), new Vector3(36, 0, -24)],
        };
        var g = Level(arena, 3);
        var hunter = arena.Set.Hunter;
        // The first soldier has been there since 3 seconds, but the hunter makes its choice only
        // at about 4.
        g.Seconds(3.9);
        Assert.Null(hunter.Tavri_Target);
        g.Seconds(0.2);
        // Single holds because the second soldier is not due until 6 seconds.
        var first = Soldiers(g).Single();
        Assert.Same(first.Transform, hunter.Tavri_Target);

        Steps.Until(g, () => hunter.Kills == 1, seconds: 6);
        Assert.True(first.IsDying);
        Assert.False(first.start_now);
        Assert.Equal(0, first.Object.GetComponent<NavAgent>()!.speed);
        // The dead soldier leaves the list at once, while Tavri_Target still points at it until
        // the next choice.
        Assert.DoesNotContain(first.Transform, hunter.spawned_soldiers);
        Assert.Equal(1, g.Engine.Audio.StartedClips["BeastRoar"]);
        Assert.Equal(1, g.Engine.Audio.StartedClips["SoldierDie"]);
        g.Frames(2);
        Assert.Equal("Die", first.model!.CurrentStateName);

        // Some 2.9 seconds after the kill the old target still stands; 0.2 seconds later, past
        // three seconds, a new one is chosen.
        g.Seconds(2.9);
        Assert.Same(first.Transform, hunter.Tavri_Target);
        g.Seconds(0.2);
        var alive = hunter.spawned_soldiers;
        Assert.NotNull(hunter.Tavri_Target);
        // Works out the nearest soldier independently of the hunter. Squared distances sort in the
        // same order as distances.
        var nearest = alive.OrderBy(s => Vector3.DistanceSquared(s.Position, hunter.Transform.Position)).First();
        Assert.Same(nearest, hunter.Tavri_Target);
        // The body outlasts the new choice for a moment and is gone 0.3 seconds later.
        Assert.True(first.Object.ActiveInHierarchy);
        g.Seconds(0.3);
        Assert.False(first.Object.ActiveInHierarchy);
        Assert.DoesNotContain(first, Soldiers(g));
    }

    /// <summary>
    /// A soldier the hunter took out comes back in a later wave as the same object, and from then on
    /// it is a new copy's twin: the same state at once, the same start delay, the same patrol and pose.
    /// </summary>
    [Fact]
    public void A_reused_soldier_starts_like_a_fresh_one()
    {
        var arena = new CreatureArena { Tune = (_, set) => set.Hunter.MobDistanceRun = 0 };
        // Mode 2 sends no waves, so the spawner holds only the soldiers made here and AliveCount
        // can be checked exactly.
        var g = Level(arena, 2);
        var spawner = arena.Set.Spawner;
        var hunter = arena.Set.Hunter;
        var first = spawner.SpawnAt(0, new Vector3(30, 0, -26))!;
        g.Seconds(2);
        // Kills the soldier by hand, since this hunter does not run to its targets.
        hunter.Tavri_Target = first.Transform;
        hunter.StopTarget();
        g.Seconds(TavriAI.RemoveDelay + 0.05);
        Assert.False(first.Object.ActiveInHierarchy);
        Assert.Equal(0, spawner.AliveCount);

        // The order matters: the first call takes back the removed soldier, and the second, with
        // none left to reuse, has to make a new one.
        var reused = spawner.SpawnAt(0, new Vector3(26, 0, -30))!;
        var fresh = spawner.SpawnAt(0, new Vector3(34, 0, -30))!;
        Assert.Same(first, reused);
        Assert.NotSame(first, fresh);
        // Both get the same road, so that a difference between them comes from the reuse and not
        // from the route.
        reused.which_road = fresh.which_road = 1;
        Assert.Equal(2, spawner.AliveCount);
        Assert.Equal(new Vector3(26, 0, -30), reused.Transform.Position);

        // Compares the two soldiers field by field. The moment's name is put into both tuples so
        // that a failed comparison shows when it happened; Speed is compared only as moving or
        // not.
        void Alike(string when)
        {
            Assert.True(reused.Object.ActiveInHierarchy, when);
            Assert.Equal((when, fresh.start_now, fresh.IsDying, fresh.HasCaught, fresh.NextWayPoint), (when, reused.start_now, reused.IsDying, reused.HasCaught, reused.NextWayPoint));
            var (a, b) = (fresh.Object.GetComponent<NavAgent>()!, reused.Object.GetComponent<NavAgent>()!);
            Assert.Equal((when, a.speed, a.isStopped, a.hasPath, a.pathPending), (when, b.speed, b.isStopped, b.hasPath, b.pathPending));
            Assert.Equal((fresh.model!.CurrentStateName, fresh.model.StateTime, fresh.model.GetFloat("Speed") > 0), (reused.model!.CurrentStateName, reused.model.StateTime, reused.model.GetFloat("Speed") > 0));
            // A trigger left over from the earlier death would send the reused soldier back into
            // its dying animation.
            Assert.False(reused.model.IsTriggerSet(TavriAI.DieTrigger), when);
            Assert.Equal(fresh.Object.GetComponent<Dunhold.Platform.Audio.AudioSource>()!.IsPlaying, reused.Object.GetComponent<Dunhold.Platform.Audio.AudioSource>()!.IsPlaying);
            var (joint, twin) = (fresh.model.Object.Transform.Find("Hips")!, reused.model.Object.Transform.Find("Hips")!);
            // For unit quaternions a dot product near 1 means the same rotation; 0.9999 allows
            // about 1.6 degrees.
            Assert.True(Quaternion.Dot(joint.LocalRotation, twin.LocalRotation) > 0.9999f, $"{when}: the pose differs");
        }

        g.Frames(1);
        Alike("at its first frame");
        Assert.False(reused.start_now);
        g.Seconds(SoldierAI.StartDelay + 0.1);
        Alike("once it may patrol");
        Assert.True(reused.start_now);
        Assert.Equal(1, reused.NextWayPoint);
        g.Seconds(1);
        Assert.True(Vector3.Distance(reused.Transform.Position, new Vector3(26, 0, -30)) > 1f, "the reused soldier does not walk its road");
    }

    [Fact]
    public void The_hunter_takes_the_earlier_of_two_soldiers_at_the_same_distance_and_idles_when_none_is_left()
    {
        var arena = new CreatureArena { HunterAt = new Vector3(0, 0, 30) };
        var g = Level(arena, 2);
        var hunter = arena.Set.Hunter;
        // The hunter is switched on by hand here, as the level runs in mode 2.
        arena.Set.Tavri.SetActive(true);
        g.Frames(1);
        SceneObject Marker(Vector3 at) { var o = g.Engine.Create("Target"); o.Transform.Position = at; return o; }
        // Both markers are 45 from the hunter, one on each side. The one named later is created
        // first but added to the list second, so the result shows that list order decides, not
        // creation order.
        var later = Marker(new Vector3(-45, 0, 30));
        var earlier = Marker(new Vector3(45, 0, 30));
        hunter.spawned_soldiers.Add(earlier.Transform);
        hunter.spawned_soldiers.Add(later.Transform);
        g.Seconds(4.1);
        Assert.Same(earlier.Transform, hunter.Tavri_Target);

        // A second arena with nothing in the hunter's list runs past the moment of choice, and the
        // target must stay null.
        var idle = new CreatureArena { HunterAt = new Vector3(0, 0, 30) };
        var g2 = Level(idle, 2);
        idle.Set.Tavri.SetActive(true);
        g2.Seconds(4.2);
        Assert.Null(idle.Set.Hunter.Tavri_Target);
    }
}
