using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Time;

namespace Dunhold.Game.Creatures;

/// <summary>
/// Fills the level with soldiers in game modes 1 and 3, on "++Directional Light++": a wave of three
/// 2 seconds after the start and then every 25 seconds, one soldier per road type 1, 2 and 3, each
/// spawned at its type's spawn point 1, 4 and 7 seconds into the wave on a road drawn at random
/// among its type's. Every soldier is handed to the hunter as a target.
/// </summary>
/// <remarks>
/// Two bounds keep a long run from filling the compound: no soldier comes once the run has ended (a
/// catch, the time-out or the win), not even the rest of a wave under way, and no soldier is added
/// while <see cref="MaxAlive"/> are in the level. Soldiers leave the level only when the hunter kills
/// them; a soldier taken out is kept inactive and made to start afresh for a later wave, so a wave
/// builds nothing once the pool has some.
/// </remarks>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's documented member names.")]
public sealed class SoldiersSpawner : Behaviour
{
    /// <summary>Name of the object that carries the spawner.</summary>
    public const string ObjectName = "++Directional Light++";

    /// <summary>Seconds from the level's start to the first wave, and between waves.</summary>
    public const float FirstWave = 2f;
    public const float WaveInterval = 25f;

    /// <summary>Seconds into a wave at which the soldiers of road types 1, 2 and 3 appear.</summary>
    public static readonly float[] SpawnDelays = [1f, 4f, 7f];

    /// <summary>The most soldiers in the level at once.</summary>
    public const int MaxAlive = 100;

    // Road numbers (lowest, highest) and the log text of each road type.
    private static readonly (int Lowest, int Highest, string Log)[] RoadTypes =
    [
        (1, 3, "**** type 1 road: "),
        (4, 5, "**** type 2 road: "),
        (6, 7, "**** type 3 road: "),
    ];

    // The log line of each road of each type, made once: a spawn writes one without building it.
    private static readonly string[][] RoadLogLines = RoadTypes
        .Select(t => Enumerable.Range(t.Lowest, t.Highest - t.Lowest + 1).Select(r => t.Log + r.ToString(CultureInfo.InvariantCulture)).ToArray())
        .ToArray();

    private readonly List<SceneObject> _alive = new();

    /// <summary>A wave's three soldiers, each after its own delay.</summary>
    private Delay[] _waveSpawns = [];

    // Soldiers taken out of the level, kept inactive for the next waves: a wave then builds nothing.
    private readonly Stack<SceneObject> _pool = new(MaxAlive);

    public Template? SoldierTemplate;
    public Transform? SpawnPos_1;
    public Transform? SpawnPos_2;
    public Transform? SpawnPos_3;

    /// <summary>Handed to every soldier for its caught sequence.</summary>
    public SceneObject? _BloodCanvas;
    public SceneObject? GameOverPanel;
    public SceneObject? BlackPanel;
    public Level.Timer? timer;

    /// <summary>The soldier hunter; every new soldier joins its targets.</summary>
    public TavriAI? tavri;

    /// <summary>The seven patrol roads, way points in walking order: road 1 is <see cref="points"/>.</summary>
    public Transform[] points = [];
    public Transform[] points2 = [];
    public Transform[] points3 = [];
    public Transform[] points4 = [];
    public Transform[] points5 = [];
    public Transform[] points6 = [];
    public Transform[] points7 = [];

    /// <summary>Soldiers in the level now (struck ones count until they are removed).</summary>
    public int AliveCount
    {
        get
        {
            _alive.RemoveAll(static s => s.IsDestroyed);
            return _alive.Count;
        }
    }

    /// <summary>True while any soldier in the level runs at the player.</summary>
    public bool AnyChasing
    {
        get
        {
            foreach (var soldier in _alive)
                if (soldier.GetComponent<SoldierAI>() is { IsChasing: true }) return true;
            return false;
        }
    }

    protected override void Start()
    {
        _waveSpawns = [CreateDelay(spawnini_1), CreateDelay(spawnini_2), CreateDelay(spawnini_3)];
        // The list's Remove makes its element comparer at first use: made now, the first soldier taken out allocates nothing.
        _ = EqualityComparer<SceneObject>.Default;
        if (Prefs.GetInt(PrefKeys.GameMode) is 1 or 3) Schedule(spawn_soldiers, FirstWave, WaveInterval);
    }

    private void spawn_soldiers()
    {
        if (RunFlags.gameover) return;
        for (var i = 0; i < _waveSpawns.Length; i++) _waveSpawns[i].Start(SpawnDelays[i]);
    }

    private void spawnini_1() => SpawnInWave(0);

    private void spawnini_2() => SpawnInWave(1);

    private void spawnini_3() => SpawnInWave(2);

    /// <summary>A wave's soldier comes only while the run lasts: a wave under way when it ends brings no more.</summary>
    private void SpawnInWave(int i)
    {
        if (!RunFlags.gameover) Spawn_Soldier(i);
    }

    /// <summary>Creates one soldier of road type <paramref name="i"/> + 1 (0, 1 or 2; other values do nothing).</summary>
    public void Spawn_Soldier(int i)
    {
        if (i is < 0 or > 2) return;
        var at = i switch { 0 => SpawnPos_1, 1 => SpawnPos_2, _ => SpawnPos_3 };
        if (at is null) return;
        SpawnAt(i, at.Position);
    }

    /// <summary>
    /// Copies the template at <paramref name="position"/>, draws its road among road type
    /// <paramref name="i"/> + 1's, logs the draw and hands the soldier to the hunter; nothing while the level is full.
    /// </summary>
    internal SoldierAI? SpawnAt(int i, Vector3 position)
    {
        if (SoldierTemplate is null || AliveCount >= MaxAlive) return null;
        var soldier = _pool.Count > 0 ? Reuse(_pool.Pop(), position) : Instantiate(SoldierTemplate, position, Quaternion.Identity);
        _alive.Add(soldier);
        var (lowest, highest, _) = RoadTypes[i];
        var road = Engine.Random.Next(lowest, highest + 1);
        Log.Write(RoadLogLines[i][road - lowest]);
        if (soldier.GetComponent<SoldierAI>() is not { } ai) return null;
        ai.which_road = road;
        tavri?.spawned_soldiers.Add(soldier.Transform);
        return ai;
    }

    /// <summary>Takes <paramref name="soldier"/> out of the level and keeps it for a later wave.</summary>
    internal void Release(SceneObject soldier)
    {
        if (!_alive.Remove(soldier)) return;
        soldier.SetActive(false);
        _pool.Push(soldier);
    }

    private static SceneObject Reuse(SceneObject soldier, Vector3 position)
    {
        soldier.Transform.Position = position;
        soldier.Transform.Rotation = Quaternion.Identity;
        soldier.SetActive(true);
        soldier.GetComponent<SoldierAI>()?.Reuse();
        return soldier;
    }
}
