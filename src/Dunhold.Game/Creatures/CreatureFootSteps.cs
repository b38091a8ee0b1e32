using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Creatures;

/// <summary>
/// A creature's footsteps, on its model object beside the animation controller: the walk clip's
/// "FootStep" events play the audio source of this object, once per step, alternating between
/// <see cref="Steps"/> when more than one is given.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's documented member names.")]
public class CreatureFootSteps : Behaviour
{
    private AudioSource? _source;
    private int _next;

    /// <summary>Step sounds taken in turn; empty plays the source's own clip.</summary>
    public AudioClip[] Steps = [];

    /// <summary>Steps farther than this from the listener are not played at all; 0 plays every step.</summary>
    public float AudibleRange;

    /// <summary>Footsteps played so far.</summary>
    public int StepCount { get; private set; }

    protected override void Start() => _source = Object.GetComponent<AudioSource>();

    /// <summary>Plays one footstep on this object's audio source.</summary>
    public void anim_footsteps()
    {
        var source = _source ??= Object.GetComponent<AudioSource>();
        if (source is null) return;
        if (AudibleRange > 0 && Vector3.DistanceSquared(Transform.Position, Engine.Audio.ListenerPosition) > AudibleRange * AudibleRange) return;
        if (Steps.Length > 0)
        {
            source.Clip = Steps[_next];
            _next = (_next + 1) % Steps.Length;
        }
        source.Play();
        StepCount++;
    }

    /// <summary>The walk clip's event at each foot contact.</summary>
    public void FootStep() => anim_footsteps();
}
