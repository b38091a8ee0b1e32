using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Time;

namespace Dunhold.Game.Creatures;

/// <summary>
/// The soldier hunter on "Tavri". Four seconds after it appears it picks the soldier nearest to it,
/// runs at it while it is inside <see cref="MobDistanceRun"/>, and kills it on reaching it; three
/// seconds after each kill it picks the nearest of those still alive. It never hunts the player,
/// and it freezes once the run has ended.
/// </summary>
/// <remarks>
/// A choice that finds no soldier leaves the hunter idle for the rest of the level. Between a kill and
/// the next choice it stays by the dying soldier, facing it, and cannot strike again.
/// </remarks>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's documented member names.")]
public sealed class TavriAI : Behaviour
{
    /// <summary>Seconds from the hunter's start to its first choice, and from a kill to the next.</summary>
    public const float FirstChoiceDelay = 4f;
    public const float NextChoiceDelay = 3f;

    /// <summary>Seconds a killed soldier stays in the level.</summary>
    public const float RemoveDelay = 3.3f;

    /// <summary>The trigger of a soldier's death.</summary>
    public const string DieTrigger = "die";

    /// <summary>The hunter's own navigation agent.</summary>
    public NavAgent? Mob;

    /// <summary>Played at each kill.</summary>
    public AudioSource? tavri_jumpscare;

    /// <summary>Chase radius, scene units.</summary>
    public float MobDistanceRun = 50f;

    /// <summary>The hunter's animation controller: float "Speed", trigger "attack".</summary>
    public Animator? model;

    /// <summary>The soldier being hunted; none until the first choice.</summary>
    public Transform? Tavri_Target;

    /// <summary>The living soldiers in the order they were spawned; the spawner adds, the hunter removes.</summary>
    public List<Transform> spawned_soldiers = new();

    /// <summary>Kill radius: the agent's stopping distance, read when the hunter starts.</summary>
    private float StoppingDistance;

    /// <summary>0 while the current target has not been struck; 1 from the kill until the next choice.</summary>
    private int i_cpt;

    /// <summary>The choice after a kill, made once and started at each kill.</summary>
    private Delay? _nextChoice;

    /// <summary>Soldiers this hunter has killed.</summary>
    public int Kills { get; private set; }

    protected override void Start()
    {
        Mob = Object.GetComponent<NavAgent>();
        if (Mob is not null) StoppingDistance = Mob.stoppingDistance;
        _nextChoice = CreateDelay(choose_soldier);
        CreateDelay(choose_first_soldier).Start(FirstChoiceDelay);
        // The list's Remove makes its element comparer at first use: made now, the first kill allocates nothing.
        _ = EqualityComparer<Transform>.Default;
    }

    protected override void Update()
    {
        if (Mob is null) return;
        var gameover = RunFlags.gameover;
        if (gameover)
        {
            Mob.speed = 0;
            Mob.isStopped = true;
        }
        if (Tavri_Target is { } target && !target.Object.IsDestroyed && target.Object.ActiveInHierarchy && !gameover)
        {
            var d = Vector3.Distance(Transform.Position, target.Position);
            if (d < MobDistanceRun)
            {
                Mob.SetDestination(target.Position);
                Mob.isStopped = false;
            }
            if (d <= StoppingDistance && i_cpt == 0)
            {
                Mob.isStopped = true;
                model?.SetTrigger(CreatureMotion.AttackTrigger);
                StopTarget();
                i_cpt = 1;
            }
            if (d <= StoppingDistance) RotateTowards(target);
        }
        CreatureMotion.ShowSpeed(model, Mob);
    }

    /// <summary>Kills the current target: it stops and falls silent, plays its death and is removed 3.3 seconds later.</summary>
    public void StopTarget()
    {
        if (Tavri_Target is not { } target) return;
        var victim = target.Object;
        var agent = victim.GetComponent<NavAgent>();
        var soldier = victim.GetComponent<SoldierAI>();
        if (agent is null) return;
        agent.isStopped = true;
        if (victim.GetComponent<AudioSource>() is not { } voice) return;
        voice.Stop();
        tavri_jumpscare?.Play();
        if (soldier is null) return;
        soldier.start_now = false;
        soldier.IsDying = true;
        soldier.DeathSound?.Play();
        soldier.model?.SetTrigger(DieTrigger);
        agent.speed = 0;
        soldier.RemoveAfter(RemoveDelay);
        spawned_soldiers.Remove(target);
        Kills++;
        _nextChoice?.Start(NextChoiceDelay);
    }

    private void choose_first_soldier() => GetClosestEnemy(spawned_soldiers);

    private void choose_soldier()
    {
        GetClosestEnemy(spawned_soldiers);
        i_cpt = 0;
    }

    /// <summary>Aims at the soldier nearest to the hunter; on a tie the one spawned earlier.</summary>
    private void GetClosestEnemy(List<Transform> enemies)
    {
        var from = Transform.Position;
        Transform? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var enemy in enemies)
        {
            var d = Vector3.DistanceSquared(from, enemy.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = enemy;
            }
        }
        Tavri_Target = best;
    }

    private void RotateTowards(Transform target) => CreatureMotion.FaceTowards(Transform, target.Position, Clock.DeltaTime);
}
