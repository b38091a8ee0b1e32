/*
 * Exercises the engine's core on its own: component lifecycle, object lookup, timed sequences,
 * delays and schedules, and scene loading. Tests build a fresh engine and advance it either frame
 * by frame or through HeadlessHost by game seconds. Most checks record calls in a list or a flag
 * and compare them after a known stretch of time, so the numbers are chosen to fall just before or
 * just after a deadline.
 */
using System.Collections;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Dunhold.Platform.Time;

namespace Dunhold.Tests.Platform.Hosting;

public sealed class EngineCoreTests
{
    private static Dunhold.Platform.Hosting.Engine NewEngine() => new(new EngineServices { Preferences = new MemoryPreferences() });

    /// <summary>
    /// Writes down its callbacks in the order they arrive, so one list comparison checks both order
    /// and count.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("awake");
        protected internal override void Start() => Calls.Add("start");
        protected internal override void Update() => Calls.Add("update");
        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Lifecycle_runs_awake_then_start_once_before_updates_and_waits_for_activation()
    {
        var engine = NewEngine();
        var obj = engine.Create("thing");
        // Deactivated before the component is added, so that even awake has to wait for
        // activation.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        engine.Frame(1 / 60f);
        Assert.Empty(probe.Calls);

        obj.SetActive(true);
        engine.Frame(1 / 60f);
        engine.Frame(1 / 60f);
        // Two frames give one start and two updates: the first update comes in the same frame as
        // the start.
        Assert.Equal(["awake", "start", "update", "update"], probe.Calls);

        engine.Destroy(obj);
        engine.Frame(1 / 60f);
        Assert.Equal("destroy", probe.Calls[^1]);
        Assert.DoesNotContain(obj, engine.Objects);
    }

    [Fact]
    public void Lookups_see_active_objects_only_and_children_follow_their_parent()
    {
        var engine = NewEngine();
        var parent = engine.Create("parent");
        var child = parent.AddChild("child");
        child.Tag = "Player";
        Assert.Same(child, engine.Find("child"));
        Assert.Same(child, engine.FindWithTag("Player"));

        parent.SetActive(false);
        Assert.Null(engine.Find("child"));
        Assert.Null(engine.FindWithTag("Player"));
        // The child keeps its own active flag when the parent is switched off. Find and
        // FindWithTag go by the parents too, while FindAnyNamed still returns it.
        Assert.True(child.ActiveSelf);
        Assert.Single(engine.FindAnyNamed("child"));
    }

    [Fact]
    public void Game_time_waits_stand_still_while_the_time_scale_is_zero()
    {
        var engine = NewEngine();
        var owner = engine.Create("owner");
        var done = false;
        IEnumerator Routine()
        {
            yield return Wait.Seconds(1);
            done = true;
        }
        engine.Sequences.Start(Routine(), owner);

        var host = new HeadlessHost(engine);
        host.Seconds(0.5);
        engine.Clock.TimeScale = 0;
        host.Seconds(5);
        Assert.False(done);
        engine.Clock.TimeScale = 1;
        // Only scaled time counts: 0.5 + 0.45 is 0.95 and the wait goes on, another 0.1 makes 1.05
        // and ends it. The 5 seconds at scale zero add nothing.
        host.Seconds(0.45);
        Assert.False(done);
        host.Seconds(0.1);
        Assert.True(done);
    }

    /// <summary>
    /// A delay ends on the frame a sequence waiting as long ends, in start order among the sequences;
    /// runs overlap, a stop drops those waiting, its object's end drops them too, and once warm a run
    /// allocates nothing.
    /// </summary>
    [Fact]
    public void Delays_keep_the_frame_and_order_of_sequences_and_allocate_nothing()
    {
        var engine = NewEngine();
        var owner = engine.Create("owner");
        var order = new List<string>();
        IEnumerator Wait(string name, float seconds)
        {
            // The local function hides the Wait class by name, hence the full path.
            yield return Dunhold.Platform.Time.Wait.Seconds(seconds);
            order.Add(name);
        }
        var delay = engine.Sequences.Delay(() => order.Add("delay"), owner);
        var host = new HeadlessHost(engine);

        engine.Sequences.Start(Wait("first", 0.5f), owner);
        delay.Start(0.5f);
        engine.Sequences.Start(Wait("last", 0.5f), owner);
        // Stops just short of 0.5, so the single frame after it must finish the three waits
        // together and show their order.
        host.Seconds(0.49);
        Assert.Empty(order);
        engine.Frame(1f / 60);
        Assert.Equal(["first", "delay", "last"], order);

        order.Clear();
        delay.Start(0.2f);
        // A second start does not replace the first: the runs end at 0.2 and 0.4, so one has fired
        // after 0.3 seconds and both after 0.5.
        delay.Start(0.4f);
        host.Seconds(0.3);
        Assert.Equal(["delay"], order);
        host.Seconds(0.2);
        Assert.Equal(["delay", "delay"], order);

        order.Clear();
        delay.Start(0.1f);
        delay.Start(0.2f);
        // Drops the two runs still waiting but leaves the delay usable, so only the run started
        // afterwards fires.
        delay.Stop();
        delay.Start(0.3f);
        host.Seconds(0.5);
        Assert.Equal(["delay"], order);

        order.Clear();
        // Makes room for the ten entries beforehand; otherwise the list's own growth would show up
        // as allocated bytes.
        order.Capacity = 16;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            delay.Start(0);
            engine.Frame(1f / 60);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One more frame before counting, so a run that ends the frame after its start is included
        // as well.
        engine.Frame(1f / 60);
        Assert.Equal(10, order.Count);

        order.Clear();
        delay.Start(0.1f);
        engine.Destroy(owner);
        host.Seconds(0.5);
        Assert.Empty(order);
    }

    [Fact]
    public void Schedules_repeat_on_game_time_and_delayed_destroys_happen_later()
    {
        var engine = NewEngine();
        var owner = engine.Create("spawner");
        var times = new List<double>();
        // First call at 2 seconds, then every 25. The test runs 53.4 seconds in all, which takes
        // in 2, 27 and 52 but not 77.
        engine.Sequences.Schedule(() => times.Add(engine.Clock.Time), 2, 25, owner);
        var doomed = engine.Create("doomed");
        engine.Destroy(doomed, 3.3f);

        var host = new HeadlessHost(engine);
        host.Seconds(3.2);
        Assert.False(doomed.IsDestroyed);
        host.Seconds(0.2);
        Assert.True(doomed.IsDestroyed);
        host.Seconds(50);
        Assert.Equal(3, times.Count);
        // Rounded to tenths, because a call comes on a frame and can be slightly later than its
        // due time.
        Assert.Equal([2.0, 27.0, 52.0], times.Select(t => Math.Round(t, 1)));
    }

    private sealed class Builder(Action<Dunhold.Platform.Hosting.Engine> build) : ISceneBuilder
    {
        public void Build(Dunhold.Platform.Hosting.Engine engine) => build(engine);
    }

    [Fact]
    public void A_scene_load_replaces_objects_at_the_end_of_the_frame_and_keeps_survivors()
    {
        var engine = NewEngine();
        // The builder looks for surviving music before making any, so loading scene 0 a second
        // time must still leave a single one.
        engine.Scenes.Register(0, new Builder(e =>
        {
            e.Create("menu thing");
            if (e.Find("music") is null) e.Create("music").KeepAcrossSceneLoads();
        }));
        engine.Scenes.Register(3, new Builder(e => e.Create("level thing")));
        engine.Scenes.LoadNow(0);

        // Load only asks for the change: the old objects can still be found until the frame has
        // run. LoadNow switches before it returns.
        engine.Scenes.Load(3);
        Assert.NotNull(engine.Find("menu thing"));
        engine.Frame(1 / 60f);
        Assert.Null(engine.Find("menu thing"));
        Assert.NotNull(engine.Find("level thing"));
        Assert.Equal(3, engine.Scenes.ActiveIndex);

        engine.Scenes.LoadNow(0);
        Assert.Single(engine.FindAnyNamed("music"));
    }

    [Fact]
    public void Sequences_end_with_their_scene()
    {
        var engine = NewEngine();
        var ran = false;
        IEnumerator Later()
        {
            yield return Wait.Seconds(1);
            ran = true;
        }
        // The owner belongs to scene 0, so replacing that scene must end the sequence before its
        // one-second wait is over; the two seconds run afterwards would have been enough to finish
        // it.
        engine.Scenes.Register(0, new Builder(e => e.Sequences.Start(Later(), e.Create("owner"))));
        engine.Scenes.Register(1, new Builder(_ => { }));
        engine.Scenes.LoadNow(0);
        engine.Scenes.LoadNow(1);
        new HeadlessHost(engine).Seconds(2);
        Assert.False(ran);
    }

    /// <summary>A colour prints its channels (a failed assertion on a tint prints both colours).</summary>
    [Fact]
    public void A_colour_prints_its_four_channels()
    {
        Assert.Equal("Color4 { R = 0, G = 228, B = 255, A = 0.5 }", new Dunhold.Platform.UI.Color4(0, 228, 255, 0.5f).ToString());
    }
}
