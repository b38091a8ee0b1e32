using System.Diagnostics;
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Creatures;
using Dunhold.Game.Puzzle;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Services;

namespace Dunhold.Bench;

/// <summary>
/// Crowds on the level's own navigation grid: soldiers chasing a player who walks about the
/// workshop, with its green door closed (every soldier in the courtyard cut off) and open.
/// </summary>
internal static class NavCrowdBenchmarks
{
    private const float Step = 1f / 60f;
    private const float CourtyardNorth = -18f;
    private const int Frames = 600, NaiveFrames = 8;

    /// <summary>The player's walk round the workshop, behind the green door.</summary>
    private static readonly Vector3[] WorkshopLoop = [new(38, 0, -15), new(48, 0, -12), new(48, 0, 2), new(28, 0, 2), new(28, 0, -12)];

    public static IEnumerable<BenchCase> Cases =>
    [
        new("nav-crowd", "100 and 400 soldiers on the level's grid chase a player in the workshop, its green door closed and open; against a naive crowd", CrowdCase),
        new("crowd-run", "a whole 599-second run of the level with 100 soldiers before the closed green door and the named creatures", RunCase),
    ];

    private static IEnumerable<Measurement> CrowdCase()
    {
        var real = new Dictionary<(bool Open, int Count), double>();
        foreach (var open in new[] { false, true })
            foreach (var count in new[] { 100, 400 })
            {
                var scene = new CrowdScene(count, open);
                var samples = scene.Measure();
                real[(open, count)] = new Measurement("", "", samples).Median;
                var label = open ? "open door, chasing through it" : "closed door, all cut off";
                yield return new Measurement($"{count} soldiers, {label} ({scene.Report})", "ms/frame", samples, Budget: count <= 100 ? 0.5 : 1.0);
                yield return new Measurement($"{count} soldiers, {(open ? "open" : "closed")}: longest wait of a named creature for a path", "s", [scene.LongestNamedWait], Budget: 0.1);
            }
        foreach (var open in new[] { true, false })
        {
            var naive = new CrowdScene(100, open).MeasureNaive();
            var ratio = new Measurement("", "", naive).Median / real[(open, 100)];
            var label = open ? "open chase" : "closed door";
            yield return new Measurement($"naive crowd, 100 soldiers each running A* every frame, {label}", "ms/frame", naive);
            yield return new Measurement($"naive crowd ÷ the real crowd, {label}", "×", [ratio]);
            if (!open) yield return new Measurement("the real crowd's cost as a share of the naive one's, closed door", "%", [100 / ratio], Budget: 10);
        }
    }

    /// <summary>
    /// The level with its creatures put away, a player walking round the workshop and soldiers
    /// packed in the courtyard before the green door, all re-targeted at the player every frame,
    /// plus a chaser after the player, a hunter after a soldier and an ally after the chaser, each
    /// planning first as in the game.
    /// </summary>
    private sealed class CrowdScene
    {
        private readonly Engine _engine;
        private readonly bool _open;
        private readonly List<NavAgent> _soldiers = new();
        private readonly Vector3[] _starts;
        private readonly NavAgent _chaser, _hunter, _ally;
        private readonly NavAgent[] _named;
        private readonly float[] _waiting = new float[3];
        private Vector3 _player;
        private int _leg = 1;
        private float _walked;
        private int _prey;

        public CrowdScene(int count, bool open)
        {
            _open = open;
            _engine = CreatureBenchmarks.LevelInModeOne();
            foreach (var name in new[] { "Vorlag", "Tavri", "Quenby_AI" })
                foreach (var o in _engine.FindAnyNamed(name)) o.SetActive(false);
            if (open) OpenGreenDoor(_engine);

            var nav = _engine.Navigation;
            _player = Snap(nav, WorkshopLoop[0]);
            for (var i = 0; i < count; i++)
            {
                var at = Snap(nav, new Vector3(26 + i % 40 * 0.6f, 0, -20.5f - i / 40 * 0.8f));
                _soldiers.Add(Agent($"Soldier{i}", at, speed: 3.4f, radius: 0.4f, stopping: 1f, first: false));
            }
            _starts = _soldiers.Select(s => s.Transform.Position).ToArray();
            _chaser = Agent("Chaser", Snap(nav, new Vector3(24, 0, -28)), speed: 2.8f, radius: 0.45f, stopping: 1.3f, first: true);
            _hunter = Agent("Hunter", Snap(nav, new Vector3(-10, 0, -30)), speed: 7.5f, radius: 0.8f, stopping: 2.2f, first: true);
            _ally = Agent("Ally", Snap(nav, new Vector3(0, 0, -38)), speed: 6f, radius: 0.35f, stopping: 1.2f, first: true);
            _named = [_chaser, _hunter, _ally];
            _engine.Frame(Step);

            var blocked = _soldiers.Count(s => !nav.CanReach(s.Transform.Position, _player));
            if (open ? blocked > 0 : blocked < count)
                throw new InvalidOperationException($"{blocked} of {count} soldiers are cut off from the player with the door {(open ? "open" : "closed")}");
        }

        public string Report { get; private set; } = "";

        public float LongestNamedWait { get; private set; }

        private NavAgent Agent(string name, Vector3 at, float speed, float radius, float stopping, bool first)
        {
            var o = _engine.Create(name);
            o.Transform.Position = at;
            return o.AddComponent(new NavAgent { speed = speed, acceleration = 10, radius = radius, stoppingDistance = stopping, PlanFirst = first });
        }

        /// <summary>One frame of the crowd's navigation: the player walks on, everyone is re-targeted, the world steps.</summary>
        private void Frame()
        {
            WalkPlayer();
            foreach (var s in _soldiers) s.SetDestination(_player);
            _chaser.SetDestination(_player);
            _ally.SetDestination(_chaser.Transform.Position);
            var prey = _soldiers[_prey];
            _hunter.SetDestination(prey.Transform.Position);
            if (Vector3.Distance(_hunter.Transform.Position, prey.Transform.Position) <= _hunter.stoppingDistance)
                _prey = (_prey + 37) % _soldiers.Count;
            _engine.Navigation.Step(Step);
        }

        private void WalkPlayer()
        {
            var to = Snap(_engine.Navigation, WorkshopLoop[_leg]) - _player;
            var step = 2.5f * Step;
            if (to.Length() <= step)
            {
                _player += to;
                _leg = (_leg + 1) % WorkshopLoop.Length;
            }
            else _player += Vector3.Normalize(to) * step;
            _walked += MathF.Min(step, to.Length());
        }

        public double[] Measure()
        {
            WarmUp(Frame, 300, untilSettled: true);
            var plans = _engine.Navigation.PlansCompleted;
            var floods = _engine.Navigation.StandInFloods;
            var pendingFrames = 0;
            var samples = new double[Frames];
            Array.Clear(_waiting);
            for (var i = 0; i < Frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                Frame();
                samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                pendingFrames += _soldiers.Count(s => s.pathPending);
                for (var k = 0; k < _named.Length; k++)
                {
                    _waiting[k] = _named[k].pathPending ? _waiting[k] + Step : 0;
                    LongestNamedWait = MathF.Max(LongestNamedWait, _waiting[k]);
                }
            }
            plans = _engine.Navigation.PlansCompleted - plans;
            floods = _engine.Navigation.StandInFloods - floods;
            Check();
            Report = $"{pendingFrames / (double)Frames:F1} waiting for a path on average, {plans} plans, {floods} stand-ins flooded";
            return samples;
        }

        /// <summary>The scene did what the row says: the player walked, the soldiers moved, and the door held them or let them through.</summary>
        private void Check()
        {
            if (_walked < 20) throw new InvalidOperationException($"the player walked only {_walked:F1} units");
            var moved = _soldiers.Where((s, i) => Vector3.Distance(s.Transform.Position, _starts[i]) > 1f).Count();
            if (moved < _soldiers.Count / 2) throw new InvalidOperationException($"only {moved} of {_soldiers.Count} soldiers moved");
            var inside = _soldiers.Count(s => s.Transform.Position.Z > CourtyardNorth);
            if (!_open && inside > 0) throw new InvalidOperationException($"{inside} soldiers passed the closed door");
            if (_open && inside < Math.Min(_soldiers.Count / 5, 40)) throw new InvalidOperationException($"only {inside} soldiers came through the open door");
        }

        /// <summary>
        /// The same crowd planned naively: every soldier searches with the agents' A* from where it
        /// stands to the player every frame, to the end, and steps along the way it found.
        /// </summary>
        public double[] MeasureNaive()
        {
            var grid = _engine.Navigation.Grid!;
            var planner = new PathPlanner(grid, new NavRegions(grid));
            foreach (var agent in _named.Concat(_soldiers)) agent.Object.SetActive(false);
            var positions = _starts.ToArray();
            var path = new List<int>();
            void NaiveFrame()
            {
                WalkPlayer();
                var goal = grid.Locate(_player);
                for (var i = 0; i < positions.Length; i++)
                {
                    planner.SearchNow(grid.Locate(positions[i], 1), goal, path);
                    if (path.Count < 2) continue;
                    var to = grid.Center(path[1]) - positions[i];
                    var step = 3.4f * Step;
                    positions[i] += to.Length() <= step ? to : Vector3.Normalize(to) * step;
                }
            }
            WarmUp(NaiveFrame, 2);
            return Sample.Milliseconds(NaiveFrames, NaiveFrame);
        }
    }

    /// <summary>
    /// The crowd of the level-crowd row (100 soldiers before the closed green door, the player
    /// behind it, the chaser among them, the ally after it, the hunter picking soldiers off) through
    /// a whole run of the countdown: the run's wall time, and how long paths kept the creatures waiting.
    /// </summary>
    private static IEnumerable<Measurement> RunCase()
    {
        var engine = CreatureBenchmarks.CrowdBeforeTheGreenDoor(out var player, out _);
        NavAgent[] named = [engine.FindAnyNamed("Vorlag").First().GetComponent<NavAgent>()!, engine.Find("Tavri")!.GetComponent<NavAgent>()!, engine.Find("Quenby_AI")!.GetComponent<NavAgent>()!];
        engine.Frame(Step);
        var reaching = engine.Objects.Count(o => o.GetComponent<SoldierAI>() is not null
                                                 && engine.Navigation.CanReach(o.Transform.Position, player.Transform.Position));
        if (reaching > 0) throw new InvalidOperationException($"{reaching} soldiers can reach the player behind the closed door");

        var frames = (int)(Dunhold.Game.Level.Timer.RunSeconds * 60);
        var waiting = new float[named.Length];
        var longest = new float[named.Length];
        var pendingFrames = new int[named.Length];
        long soldierFrames = 0, soldierPending = 0;
        var plans = engine.Navigation.PlansCompleted;
        var watch = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            engine.Frame(Step);
            for (var k = 0; k < named.Length; k++)
            {
                var pending = named[k].pathPending;
                if (pending) pendingFrames[k]++;
                waiting[k] = pending ? waiting[k] + Step : 0;
                longest[k] = MathF.Max(longest[k], waiting[k]);
            }
            if (f % 60 != 0) continue;
            foreach (var o in engine.Objects)
                if (o.GetComponent<SoldierAI>() is not null && o.GetComponent<NavAgent>() is { } s)
                {
                    soldierFrames++;
                    if (s.pathPending) soldierPending++;
                }
        }
        var seconds = watch.Elapsed.TotalSeconds;
        plans = engine.Navigation.PlansCompleted - plans;
        if (RunFlags.gameover) throw new InvalidOperationException("the run ended early: a creature reached the player behind the closed door");

        var kills = engine.Find("Tavri")!.GetComponent<TavriAI>()!.Kills;
        yield return new Measurement($"599 s of game time with the crowd (the hunter killed {kills})", "s", [seconds]);
        yield return new Measurement("soldiers waiting for a path (sampled once a second)", "share", [soldierPending / (double)Math.Max(1, soldierFrames)]);
        yield return new Measurement("A* plans finished", "per frame", [plans / (double)frames]);
        string[] names = ["chaser", "hunter", "ally"];
        for (var k = 0; k < named.Length; k++)
        {
            yield return new Measurement($"{names[k]}: longest wait for a path", "s", [longest[k]], Budget: 0.1);
            yield return new Measurement($"{names[k]}: frames waiting for a path", "share", [pendingFrames[k] / (double)frames]);
        }
    }

    /// <summary>Switches the green door's parts off as opening it does (colliders, renderers, obstacles).</summary>
    private static void OpenGreenDoor(Engine engine)
    {
        foreach (var name in new[] { "GREEN_DOOR", "GreenDoor2", "GreenDoor3" })
            if (engine.Find(name) is { } part) Door.MakePassable(part);
    }

    private static Vector3 Snap(NavigationWorld nav, Vector3 p) =>
        nav.SamplePosition(p, 3f, out var spot) ? spot : throw new InvalidOperationException($"no walkable place near {p}");

    /// <summary>
    /// Runs the frame until its code is optimised: a first round, a pause for the runtime's
    /// background compiler to finish the hot methods' optimised versions, and a second round; with
    /// <paramref name="untilSettled"/>, then on until the frame time settles (<see cref="Settling"/>),
    /// so that the case measured alone gives the row it gives after the cases before it.
    /// </summary>
    internal static void WarmUp(Action frame, int frames, bool untilSettled = false)
    {
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < frames; i++) frame();
            Thread.Sleep(300);
        }
        if (!untilSettled) return;
        var settling = new Settling(window: 120, maxFrames: 20 * frames);
        while (!settling.Settled)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            settling.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }
}
