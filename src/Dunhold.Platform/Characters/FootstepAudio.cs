using System.Diagnostics.CodeAnalysis;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Characters;

/// <summary>
/// Plays step sounds as the character walks: one of <see cref="FootstepClips"/>, picked at random,
/// each at a pitch, level and brightness of its own so no two steps sound the same, each
/// <see cref="StepDistance"/> units walked on the ground, or, with
/// <see cref="UseAnimationFootsteps"/>, each time the float "FootStep" of the animator among the
/// object's children changes sign (the walk clip swings it from foot to foot).
/// </summary>
/// <remarks>
/// The clip is picked with the engine's random numbers, as it always was; the step's own pitch, level
/// and tone come from a generator of the steps' own, so a seeded run's creatures draw the same numbers
/// as before and the steps' variation never moves them.
/// Animation contract: while <see cref="FirstPerson"/> is false it writes the float "Speed" of
/// <see cref="Morvik"/> every frame (0.2 while the horizontal speed is above 0, else 0), and skips a
/// step sound while the bool "crouching" of <see cref="Morvik"/> is true.
/// </remarks>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's documented member names.")]
public sealed class FootstepAudio : Behaviour
{
    private Animator? _feet;
    private int _lastSign;
    private float _walked;
    private Walker? _subscribed;
    private Random? _variation;

    /// <summary>How far a step's pitch strays either way (0.06: six per cent).</summary>
    public const float PitchSpread = 0.06f;

    /// <summary>The quietest a step plays against <see cref="Volume"/> (the loudest plays at it).</summary>
    public const float QuietestLevel = 0.72f;

    /// <summary>The darkest step's low-pass coefficient (the brightest plays unfiltered).</summary>
    public const float DarkestTone = 0.35f;

    /// <summary>True in the first-person level: the animation hooks stay silent.</summary>
    public bool FirstPerson;

    /// <summary>The third-person model's animator.</summary>
    public Animator? Morvik;

    /// <summary>Where the steps sound; the object's own audio source unless set.</summary>
    public AudioSource? Source { get; set; }

    public List<AudioClip> FootstepClips { get; set; } = new();

    /// <summary>Played when a jump starts and on landing, if set.</summary>
    public AudioClip? JumpClip { get; set; }
    public AudioClip? LandClip { get; set; }

    /// <summary>Units walked between two steps.</summary>
    public float StepDistance { get; set; } = 1.7f;

    public float Volume { get; set; } = 0.8f;

    /// <summary>Steps follow the animator's "FootStep" curve instead of the distance walked.</summary>
    public bool UseAnimationFootsteps { get; set; }

    /// <summary>The walker whose speed is measured; the object's own unless set.</summary>
    public Walker? Walker { get; set; }

    /// <summary>Step sounds played so far.</summary>
    public int StepCount { get; private set; }

    protected internal override void Start()
    {
        Walker ??= Object.GetComponent<Walker>();
        Source ??= Object.GetComponent<AudioSource>();
        foreach (var child in Transform.Children)
        {
            _feet = child.Object.GetComponentInChildren<Animator>();
            if (_feet is not null) break;
        }
        if (Walker is { } walker && _subscribed is null)
        {
            walker.Jumped += OnJumped;
            walker.Landed += OnLanded;
            _subscribed = walker;
        }
    }

    protected internal override void OnDestroy()
    {
        if (_subscribed is null) return;
        _subscribed.Jumped -= OnJumped;
        _subscribed.Landed -= OnLanded;
        _subscribed = null;
    }

    protected internal override void Update()
    {
        var speed = Walker?.HorizontalSpeed ?? 0f;
        if (!FirstPerson && Morvik is not null) Morvik.SetFloat("Speed", speed > 0 ? 0.2f : 0f);

        if (UseAnimationFootsteps)
        {
            if (_feet is null) return;
            var value = _feet.GetFloat("FootStep");
            var sign = value > 0 ? 1 : value < 0 ? -1 : 0;
            if (sign != 0 && _lastSign != 0 && sign != _lastSign) Step();
            if (sign != 0) _lastSign = sign;
            return;
        }

        if (Walker is not { IsGrounded: true } || speed <= 0) return;
        _walked += speed * Clock.DeltaTime;
        if (_walked < StepDistance) return;
        _walked -= StepDistance;
        Step();
    }

    private bool Crouching => !FirstPerson && Morvik is not null && Morvik.GetBool("crouching");

    private void Step()
    {
        if (Crouching || FootstepClips.Count == 0 || Source is null) return;
        var clip = FootstepClips[Engine.Random.Next(FootstepClips.Count)];
        // Seeded apart from the engine's numbers (a fixed stir of the object's name), so each run's steps vary the same way.
        _variation ??= new Random(StableSeed(Object.Name));
        var pitch = 1f + PitchSpread * (2f * _variation.NextSingle() - 1f);
        var level = QuietestLevel + (1f - QuietestLevel) * _variation.NextSingle();
        var tone = DarkestTone + (1f - DarkestTone) * _variation.NextSingle();
        Source.PlayOneShot(clip, Volume * level, pitch, tone);
        StepCount++;
    }

    private static int StableSeed(string name)
    {
        var hash = 0x5EED_57E9u;
        foreach (var c in name) hash = (hash ^ c) * 16777619u;
        return (int)(hash & 0x7FFF_FFFF);
    }

    private void OnJumped()
    {
        if (JumpClip is not null && Source is not null && IsActiveAndEnabled) Source.PlayOneShot(JumpClip, Volume);
    }

    private void OnLanded()
    {
        if (LandClip is not null && Source is not null && IsActiveAndEnabled) Source.PlayOneShot(LandClip, Volume);
    }
}
