using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Audio;

/// <summary>
/// Plays clips at its object's place. <see cref="Play"/> restarts the source's own clip;
/// <see cref="PlayOneShot"/> layers a clip over whatever plays. A disabled source is silent.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;

    /// <summary>
    /// A fader over <see cref="Volume"/>, 0 (silent) to 1 (the set volume): for a component that rides
    /// the source's level as the game goes (gusting wind, a rising tension) while its volume stays as set.
    /// </summary>
    public float Fader { get; set; } = 1f;

    /// <summary>Playback speed of the source's voices: 1 as made, 1.5 a fifth up and half as fast again.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>The mixer group the source plays in (its volume is the group's under the master's).</summary>
    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    /// <summary>0 = heard the same everywhere (music, UI), 1 = fully positional.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Distance beyond which a positional sound fades out entirely.</summary>
    public float MaxDistance { get; set; } = 30f;

    /// <summary>Plays even while the global audio pause is on (the pause menu's own clicks).</summary>
    public bool IgnorePause { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>The source's own clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => Engine.Audio.IsPlaying(this);

    public void Play()
    {
        if (Clip is null) return;
        Engine.Audio.Start(this, Clip, oneShot: false);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once over whatever the source plays, at <paramref name="volumeScale"/>
    /// of its volume, <paramref name="pitchScale"/> times its pitch, and through a gentle low-pass whose
    /// one-pole coefficient is <paramref name="tone"/> (1 leaves the clip as it is; 0.3 takes off the top).
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f, float pitchScale = 1f, float tone = 1f)
    {
        if (!IsActiveAndEnabled) return;
        Engine.Audio.Start(this, clip, oneShot: true, volumeScale, pitchScale, tone);
    }

    public void Stop() => Engine.Audio.Stop(this);

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnEnabledChanged(bool enabled)
    {
        if (!enabled) Stop();
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active) Stop();
    }

    protected internal override void OnDestroy() => Stop();
}

/// <summary>The mixer's groups, each with its own volume under the master volume.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}
