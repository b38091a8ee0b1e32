using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Creatures;

/// <summary>
/// A creature's footsteps, on its model object beside the animation controller: each step plays the
/// audio source of this object, alternating between <see cref="Steps"/> when more than one is given.
/// The steps come from the walk clip's "FootStep" events, or, for a model whose clips have none, one
/// every <see cref="Stride"/> units the creature walks.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's documented member names.")]
public class CreatureFootSteps : Behaviour
{
    /// <summary>A jump farther than this in one frame is a warp, not a step.</summary>
    private const float MaxStepPerFrame = 1f;

    private AudioSource? _source;
    private int _next;
    private Vector3 _last;
    private float _walked;

    /// <summary>Step sounds taken in turn; empty plays the source's own clip.</summary>
    public AudioClip[] Steps = [];

    /// <summary>Units walked per step when the clips fire no events; 0 leaves the steps to the clips.</summary>
    public float Stride;

    /// <summary>Steps farther than this from the listener are not played at all; 0 plays every step.</summary>
    public float AudibleRange;

    /// <summary>Footsteps played so far.</summary>
    public int StepCount { get; private set; }

    protected override void Start()
    {
        _source = Object.GetComponent<AudioSource>();
        _last = Transform.Position;
    }

    /// <summary>Starts counting afresh from where the creature stands now, as a new one does (a reused soldier).</summary>
    public void Restart()
    {
        _last = Transform.Position;
        _walked = 0;
        _next = 0;
        StepCount = 0;
    }

    protected override void Update()
    {
        if (Stride <= 0) return;
        var p = Transform.Position;
        var moved = new Vector2(p.X - _last.X, p.Z - _last.Z).Length();
        _last = p;
        if (moved > MaxStepPerFrame) return;
        _walked += moved;
        if (_walked < Stride) return;
        _walked -= Stride;
        anim_footsteps();
    }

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
