using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Creatures;

/// <summary>
/// The torch-carrying chaser on "Vorlag". From the moment the level manager lets it in, it walks at
/// the player whenever the player is inside <see cref="MobDistanceRun"/>, re-aiming every frame, and
/// catches them once they are within its agent's stopping distance, which starts the caught
/// sequence. The ally officer can hold it for a while (<see cref="Morvik_being_stopped_by_NPC"/>);
/// once the run has ended, by any catch or by the time-out, it stands frozen.
/// </summary>
/// <remarks>
/// The chaser never resumes its own agent: a stop by its catch or by the end of the run lasts until
/// the scene is loaded again, and the ally lifts only the stop it set itself. When the player leaves
/// the chase radius the chaser walks on to the last place it aimed at.
/// </remarks>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's documented member names.")]
public sealed class Brumble : Catcher
{
    /// <summary>Chase radius, scene units.</summary>
    public float MobDistanceRun;

    /// <summary>Where the chaser first walks when it appears, before it has seen the player (the tunnel's mouth); none to stand.</summary>
    public Transform? Entrance;

    /// <summary>True while the ally officer holds the chaser; written only by the ally.</summary>
    public bool Morvik_being_stopped_by_NPC;

    /// <summary>Catch radius: the agent's stopping distance, read when the chaser starts.</summary>
    private float StoppingDistance;

    /// <summary>Catches this chaser has started, 0 or 1; never reset within a scene.</summary>
    private int i_cpt;

    /// <summary>The catch radius in use.</summary>
    public float CatchRadius => StoppingDistance;

    /// <summary>True once this chaser has caught the player.</summary>
    public bool HasCaught => i_cpt > 0;

    protected override void Start()
    {
        Mob = Object.GetComponent<NavAgent>();
        if (Mob is null) return;
        StoppingDistance = Mob.stoppingDistance;
        if (Entrance is not null) Mob.SetDestination(Entrance.Position);
    }

    protected override void Update()
    {
        if (Mob is null) return;
        if (RunFlags.gameover)
        {
            Mob.speed = 0;
            Mob.isStopped = true;
        }
        else
        {
            if (Player is null) return;
            var target = Player.Transform.Position;
            var d = Vector3.Distance(Transform.Position, target);
            if (d < MobDistanceRun) Mob.SetDestination(target);
            if (d <= StoppingDistance && i_cpt == 0 && !Morvik_being_stopped_by_NPC)
            {
                GameOver();
                i_cpt++;
            }
        }
        CreatureMotion.ShowSpeed(model, Mob);
    }
}
