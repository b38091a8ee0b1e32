using Dunhold.Game.Common;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Creatures;

/// <summary>
/// The dark drone under a hunt: it rises while something hunts the player (the chaser chases, as
/// the heartbeat hears it, louder the closer it comes; or a soldier runs at them) and, once they get
/// away, lingers a few seconds and sinks away, silent about <see cref="FallSeconds"/> later. A catch
/// or the end of the run cuts it short. It rides its source's fader; the source's volume stays as set.
/// </summary>
public sealed class TensionLayer : Behaviour
{
    /// <summary>The fader's level while a soldier runs at the player, and while the chaser is at the edge of its chase radius (it rises to 1 at the catch).</summary>
    public const float Hunted = 0.6f;

    /// <summary>Seconds the fader takes to rise from silence to full, and to fall from full to silence once the hunt is lost.</summary>
    public const float RiseSeconds = 2f, FallSeconds = 16f;

    /// <summary>Seconds the tension holds on after the hunt is lost, before it starts to sink.</summary>
    public const float Linger = 3f;

    /// <summary>The chaser's heartbeat, which knows whether and how closely it hunts.</summary>
    public ChaserHeartbeat? Heartbeat;

    public SoldiersSpawner? Soldiers;

    /// <summary>The looping drone, heard everywhere, in the music group.</summary>
    public AudioSource? Sound;

    private float _sinceHunted = float.MaxValue;

    /// <summary>How hunted the player is now: 0 not at all, up to 1 with the chaser at the catch.</summary>
    public float Goal
    {
        get
        {
            if (RunFlags.gameover) return 0;
            if (Heartbeat?.Closeness is { } near) return Hunted + (1 - Hunted) * near;
            return Soldiers is { AnyChasing: true } ? Hunted : 0;
        }
    }

    protected override void Update()
    {
        if (Sound is null) return;
        var step = Clock.DeltaTime;
        var goal = Goal;
        var fader = Sound.IsPlaying ? Sound.Fader : 0;
        if (goal > 0) _sinceHunted = 0;
        else _sinceHunted += step;

        if (RunFlags.gameover) fader = 0;
        else if (fader < goal) fader = MathF.Min(goal, fader + step / RiseSeconds);
        else if (_sinceHunted > Linger) fader = MathF.Max(goal, fader - step / FallSeconds);

        Sound.Fader = fader;
        if (fader <= 0)
        {
            if (Sound.IsPlaying) Sound.Stop();
        }
        else if (!Sound.IsPlaying) Sound.Play();
    }
}
