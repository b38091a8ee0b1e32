using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Creatures.Models;
using Dunhold.Game.Puzzle;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Time;

namespace Dunhold.Game.Creatures;

/// <summary>
/// A soldier, a copy of the spawner's template. It walks its patrol road (a loop of way points),
/// pausing a few seconds at three points of each lap, runs at the player whenever the player is
/// inside <see cref="MobDistanceRun"/>, and catches them within its stopping distance + 0.1, which
/// starts the caught sequence. It can run from its first frame but patrols and catches only from
/// 1.5 seconds on (<see cref="start_now"/>).
/// </summary>
/// <remarks>
/// <para>
/// Its references are looked up when it starts (<see cref="Initialisation"/>), and the roads and the
/// panels are copied from the spawner. On each lap it pauses on arriving at way points 0, 3 and 5 (the
/// arrivals after which <see cref="destPoint"/> is 1, 4 and 6).
/// </para>
/// <para>
/// After the run has ended it still chases and patrols; a catch then only stops it and has it strike.
/// The soldier that caught the player keeps turning to face them.
/// </para>
/// </remarks>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's documented member names.")]
public sealed class SoldierAI : Catcher
{
    /// <summary>Name of the object that carries the soldiers' scare sound.</summary>
    public const string JumpscareName = "Soldier_Jumpscare";

    /// <summary>Name of the object that carries the blow of every catcher's strike.</summary>
    public const string StrikeSoundName = "Caught_Hit";

    /// <summary>Seconds before a new soldier may patrol and catch.</summary>
    public const float StartDelay = 1.5f;

    /// <summary>A way point counts as reached when the agent is closer than this to it.</summary>
    public const float ArrivalDistance = 2f;

    /// <summary>A catch reaches this far beyond the agent's stopping distance.</summary>
    public const float CatchMargin = 0.1f;

    /// <summary>Chase radius, scene units.</summary>
    public float MobDistanceRun;

    /// <summary>The viewpoint of the third-person caught camera, on the soldier.</summary>
    public Transform? MyGameOverCamera;

    /// <summary>Played when the player comes into the soldier's sight while the run is on.</summary>
    public AudioSource? NoticeSound;

    /// <summary>The soldier's death cry, played when the hunter kills it.</summary>
    public AudioSource? DeathSound;

    /// <summary>True from 1.5 seconds after the start until the soldier is killed: it may patrol and catch.</summary>
    public bool start_now;

    /// <summary>The patrol road, 1 to 7; set by the spawner right after the copy is made.</summary>
    public int which_road;

    private float StoppingDistance;
    private SoldiersSpawner? _SoldiersSpawner;
    private Transform[]? points, points2, points3, points4, points5, points6, points7;
    private int destPoint;
    private int i_cpt;
    private int i, j, z;
    private Transform? _player;
    private bool _seesPlayer;

    // What a reused soldier puts back as it was built, and its own timed sequences.
    private float _builtSpeed;
    private AudioSource? _radio;
    private Light? _lamp;
    private CreatureFootSteps? _steps;
    private RestPose? _rest;
    private Delay? _starting;
    private Delay? _pausing;
    private double _removeAt = double.NaN;
    private bool _beginPending;

    /// <summary>Set by the hunter when it strikes the soldier: the soldier never patrols or catches again.</summary>
    public bool IsDying { get; internal set; }

    /// <summary>True once this soldier has caught the player.</summary>
    public bool HasCaught => i_cpt > 0;

    /// <summary>True while the soldier runs at the player (they are inside its chase radius) and the run is on.</summary>
    public bool IsChasing => _seesPlayer && !IsDying && !RunFlags.gameover && Object.ActiveInHierarchy;

    /// <summary>Index of the next way point the soldier will walk to.</summary>
    public int NextWayPoint => destPoint;

    /// <summary>The catch radius in use.</summary>
    public float CatchRadius => StoppingDistance + CatchMargin;

    /// <summary>Finds the player, the rig, the interface and the spawner, and copies the spawner's data.</summary>
    public void Initialisation()
    {
        Player = FindWithTag("Player");
        _player = Player?.Transform;
        jumpscare = Find(JumpscareName)?.GetComponent<AudioSource>();
        StrikeSound = Find(StrikeSoundName)?.GetComponent<AudioSource>();
        _Canvas = Find("Canvas");
        CameraController = Find("CameraControls");
        inventory = Find(InventoryManager.ObjectName)?.GetComponent<InventoryManager>();
        PlayerModel = Find("cop");
        _SoldiersSpawner = Find(SoldiersSpawner.ObjectName)?.GetComponent<SoldiersSpawner>();
        if (_SoldiersSpawner is not { } spawner) return;
        _BloodCanvas = spawner._BloodCanvas;
        BlackPanel = spawner.BlackPanel;
        GameOverPanel = spawner.GameOverPanel;
        points = spawner.points;
        points2 = spawner.points2;
        points3 = spawner.points3;
        points4 = spawner.points4;
        points5 = spawner.points5;
        points6 = spawner.points6;
        points7 = spawner.points7;
        timer = spawner.timer;
    }

    /// <summary>Notes the model's pose as built, before any clip moves it.</summary>
    protected override void Awake()
    {
        if (model is not null) _rest = new RestPose(model.Object);
    }

    protected override void Start()
    {
        Mob = Object.GetComponent<NavAgent>();
        if (Mob is not null) _builtSpeed = Mob.speed;
        _radio = Object.GetComponent<AudioSource>();
        _lamp = Object.GetComponentInChildren<Light>();
        _steps = Object.GetComponentInChildren<CreatureFootSteps>();
        _starting = CreateDelay(Start_now);
        _pausing = CreateDelay(WalkOn);
        Begin();
    }

    private void Begin()
    {
        Initialisation();
        if (Mob is not null) StoppingDistance = Mob.stoppingDistance;
        _starting?.Start(StartDelay);
    }

    /// <summary>Takes the soldier out of the level <paramref name="seconds"/> of game time from now (the hunter's kill).</summary>
    internal void RemoveAfter(float seconds) => _removeAt = Clock.Time + seconds;

    /// <summary>
    /// Makes a soldier taken out of the level start again as a new copy of the template does, where it
    /// now stands: its state, agent, animation, footsteps and lamp afresh (the lamp draws its flicker
    /// from the engine's random numbers as a new one does), and its start steps run in its next frame.
    /// </summary>
    internal void Reuse()
    {
        start_now = false;
        IsDying = false;
        which_road = 0;
        destPoint = 0;
        i_cpt = 0;
        i = j = z = 0;
        _removeAt = double.NaN;
        if (Mob is not null)
        {
            Mob.ResetPath();
            Mob.speed = _builtSpeed;
            Mob.isStopped = false;
            Mob.Warp(Transform.Position);
        }
        _rest?.Restore();
        model?.Restart();
        _steps?.Restart();
        _lamp?.Restart();
        _beginPending = true;
    }

    private void Remove()
    {
        _removeAt = double.NaN;
        _starting?.Stop();
        _pausing?.Stop();
        if (_SoldiersSpawner is { } spawner) spawner.Release(Object);
        else Destroy(Object);
    }

    /// <summary>1.5 seconds after its start the soldier may patrol and catch (unless the hunter has struck it meanwhile).</summary>
    public void Start_now()
    {
        if (!IsDying) start_now = true;
    }

    protected override void Update()
    {
        if (_beginPending)
        {
            _beginPending = false;
            Begin();
            if (_radio is { PlayOnAwake: true }) _radio.Play();
        }
        // Compared as the engine's schedules compare their due time, so the removal lands on the same frame.
        if (!double.IsNaN(_removeAt) && Clock.Time + 1e-6 >= _removeAt)
        {
            Remove();
            return;
        }
        if (_player is null || Mob is null) return;
        var target = _player.Position;
        var d = Vector3.Distance(Transform.Position, target);

        Notice(d < MobDistanceRun);
        if (d < MobDistanceRun) Mob.SetDestination(target);
        else if (!Mob.pathPending && Mob.remainingDistance < ArrivalDistance && start_now) Patrol();

        if (d <= StoppingDistance + CatchMargin && i_cpt == 0 && start_now)
        {
            GameOver();
            i_cpt++;
            Log.Write("game over");
        }

        CreatureMotion.ShowSpeed(model, Mob);
        if (RunFlags.gameover && i_cpt > 0) RotateTowards(_player);
    }

    /// <summary>The notice sounds each time the player comes into sight, not while they stay in it.</summary>
    private void Notice(bool seesPlayer)
    {
        if (seesPlayer && !_seesPlayer && !IsDying && !RunFlags.gameover) NoticeSound?.Play();
        _seesPlayer = seesPlayer;
    }

    private void Patrol()
    {
        switch (destPoint)
        {
            case 1:
                if (i == 0) { Idle_1(); i = 1; }
                break;
            case 4:
                if (j == 0) { Idle_1(); j = 1; }
                break;
            case 6:
                if (z == 0) { Idle_1(); z = 1; }
                break;
            default:
                GotoNextPoint();
                break;
        }
    }

    /// <summary>A pause at a way point: stands for 2, 3 or 4 seconds, then walks on.</summary>
    public void Idle_1()
    {
        if (Mob is null) return;
        Mob.isStopped = true;
        _pausing?.Start(Engine.Random.Next(2, 5));
    }

    private void WalkOn()
    {
        Mob!.isStopped = false;
        GotoNextPoint();
    }

    private void GotoNextPoint()
    {
        var road = which_road switch
        {
            1 => points,
            2 => points2,
            3 => points3,
            4 => points4,
            5 => points5,
            6 => points6,
            7 => points7,
            _ => null,
        };
        if (road is null || road.Length == 0 || Mob is null) return;
        Mob.SetDestination(road[destPoint].Position);
        destPoint = (destPoint + 1) % road.Length;
        if (destPoint == 0) i = j = z = 0;
    }

    private void RotateTowards(Transform target) => CreatureMotion.FaceTowards(Transform, target.Position, Clock.DeltaTime);

    protected override void AimGameOverCamera(GameOverTransition transition) => transition.other_camera = MyGameOverCamera;
}
