using System.Numerics;

namespace Dunhold.Platform.Audio;

/// <summary>
/// Every sound that plays. Without an audio device the voices advance with unscaled time, so
/// "is playing" reads the same headless as in a window; with a device the host pulls mixed
/// samples through <see cref="Mix"/> and the voices advance as they are heard.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _spare = new();

    private sealed class Voice
    {
        public AudioSource Source = null!;
        public AudioClip Clip = null!;
        public bool OneShot;
        public float VolumeScale = 1f;
        public double Position;

        /// <summary>This voice's own speed on top of its source's pitch (one-shots only; 1 otherwise).</summary>
        public float PitchScale = 1f;

        /// <summary>One-pole low-pass coefficient, 0..1 (1 leaves the clip as it is), and its state.</summary>
        public float Tone = 1f;
        public float ToneState;
    }

    /// <summary>The rate the mix is made at for the speakers (and for a recording of it), in Hz.</summary>
    public const int OutputRate = 44100;

    /// <summary>The engine's global audio pause.</summary>
    public bool Paused { get; set; }

    /// <summary>Master volume 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The music group's volume, 0..1, under the master volume.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>The effects group's volume (every sound that is not music), 0..1, under the master volume.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>True once a host pulls samples; then <see cref="Mix"/> advances the voices.</summary>
    public bool HasDevice { get; set; }

    /// <summary>
    /// When true (play by hand, in real time), a voice whose clip is not made yet holds at its start,
    /// silent, while the clip is made in the background, and sounds once it is: a frame never stops to
    /// make a sound (the menu's music took a third of a second before its first picture). Off by
    /// default, as on the fixed clock of the headless and scripted runs, where a voice sounds from its
    /// first frame whatever the machine's speed, so their mixes are the same on every machine.
    /// </summary>
    public bool WaitsForClips { get; set; }

    // Whether the voice may sound this frame; starts its clip's making in the background when not.
    private bool Sounding(Voice v)
    {
        if (!WaitsForClips || v.Clip.IsReady) return true;
        v.Clip.MakeInBackground();
        return false;
    }

    /// <summary>Where the listener stands and looks (the main camera), for positional sounds.</summary>
    public Vector3 ListenerPosition { get; set; }
    public Vector3 ListenerRight { get; set; } = Vector3.UnitX;
    public Vector3 ListenerForward { get; set; } = Vector3.UnitZ;

    public int VoiceCount => _voices.Count;

    /// <summary>Every clip started since the engine began, by name, for tests and the automation runner.</summary>
    /// <remarks>Made with room for more clips than the game has, so a clip's first start never grows it mid-game.</remarks>
    public Dictionary<string, int> StartedClips { get; } = new(capacity: 128);

    internal void Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale = 1f, float pitchScale = 1f, float tone = 1f)
    {
        if (!source.IsActiveAndEnabled) return;
        if (!oneShot) Stop(source);
        // Voices are reused: footsteps and clicks start all the time.
        var voice = _spare.Count > 0 ? _spare.Pop() : new Voice();
        voice.Source = source;
        voice.Clip = clip;
        voice.OneShot = oneShot;
        voice.VolumeScale = volumeScale;
        voice.PitchScale = pitchScale;
        voice.Tone = Math.Clamp(tone, 0.01f, 1f);
        voice.ToneState = 0;
        voice.Position = 0;
        _voices.Add(voice);
        StartedClips[clip.Name] = StartedClips.GetValueOrDefault(clip.Name) + 1;
    }

    internal void Stop(AudioSource source)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == source && !_voices[i].OneShot) Remove(i);
    }

    private void Remove(int index)
    {
        var voice = _voices[index];
        _voices.RemoveAt(index);
        voice.Source = null!;
        voice.Clip = null!;
        _spare.Push(voice);
    }

    internal bool IsPlaying(AudioSource source)
    {
        foreach (var v in _voices) if (v.Source == source && !v.OneShot) return true;
        return false;
    }

    /// <summary>Advances the voices by wall time when no device pulls them.</summary>
    internal void Update(float unscaledStep)
    {
        if (HasDevice) return;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (Paused && !v.Source.IgnorePause || !Sounding(v)) continue;
            v.Position += unscaledStep * v.Clip.SampleRate * Speed(v);
            if (v.Position >= v.Clip.Samples.Length)
            {
                if (v.Source.Loop && !v.OneShot) v.Position %= Math.Max(1, v.Clip.Samples.Length);
                else Remove(i);
            }
        }
    }

    /// <summary>Mixes the next samples into an interleaved stereo buffer at <paramref name="rate"/> Hz.</summary>
    public void Mix(Span<float> stereo, int rate)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (Paused && !v.Source.IgnorePause || !Sounding(v)) continue;
            var (left, right) = Gains(v);
            var step = v.Clip.SampleRate * Speed(v) / (double)rate;
            var tone = v.Tone;
            var samples = v.Clip.Samples;
            var ended = false;
            for (var f = 0; f < frames; f++)
            {
                var index = (int)v.Position;
                if (index >= samples.Length)
                {
                    if (v.Source.Loop && !v.OneShot && samples.Length > 0)
                    {
                        v.Position -= samples.Length;
                        index = (int)v.Position;
                    }
                    else { ended = true; break; }
                }
                var s = samples[index];
                if (tone < 1f) s = v.ToneState += tone * (s - v.ToneState);
                stereo[2 * f] += s * left;
                stereo[2 * f + 1] += s * right;
                v.Position += step;
            }
            if (ended) Remove(i);
        }
        for (var i = 0; i < stereo.Length; i++) stereo[i] = MathF.Tanh(stereo[i]);
    }

    /// <summary>
    /// Fills <paramref name="heard"/> with every voice that can be heard now: not held by the pause,
    /// and, for a positional sound, within its source's range. The master volume plays no part, so
    /// what is heard reads the same with the speakers turned down.
    /// </summary>
    public void CollectHeard(List<HeardVoice> heard)
    {
        heard.Clear();
        foreach (var v in _voices)
        {
            var source = v.Source;
            if (Paused && !source.IgnorePause) continue;
            var position = source.Object.Transform.Position;
            var blend = Math.Clamp(source.SpatialBlend, 0f, 1f);
            var fall = blend > 0 ? Falloff(source, Vector3.Distance(position, ListenerPosition)) : 1f;
            var loudness = Level(source) * v.VolumeScale * (1 - blend + blend * fall);
            if (loudness > 0) heard.Add(new HeardVoice(v.Clip, source, position, blend > 0, loudness));
        }
    }

    private static float Falloff(AudioSource source, float distance)
    {
        var fall = Math.Clamp(1f - distance / MathF.Max(0.1f, source.MaxDistance), 0f, 1f);
        return fall * fall;
    }

    private static double Speed(Voice voice) => Math.Max(0f, voice.Source.Pitch * voice.PitchScale);

    private static float Level(AudioSource source) => source.Volume * Math.Clamp(source.Fader, 0f, 1f);

    private (float Left, float Right) Gains(Voice v)
    {
        var source = v.Source;
        var group = source.Group == AudioGroup.Music ? MusicVolume : EffectsVolume;
        var gain = Level(source) * v.VolumeScale * MasterVolume * group;
        if (source.SpatialBlend <= 0) return (gain, gain);
        var offset = source.Object.Transform.Position - ListenerPosition;
        var distance = offset.Length();
        var fall = Falloff(source, distance);
        var pan = distance > 0.01f ? Vector3.Dot(offset / distance, ListenerRight) : 0f;
        var spatial = gain * fall;
        var l = spatial * MathF.Sqrt(0.5f * (1 - pan));
        var r = spatial * MathF.Sqrt(0.5f * (1 + pan));
        var blend = source.SpatialBlend;
        return (gain * (1 - blend) + l * blend * 1.41f, gain * (1 - blend) + r * blend * 1.41f);
    }

    /// <summary>Drops every voice whose source is gone (a scene load).</summary>
    internal void Prune()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source.Object.IsDestroyed) Remove(i);
    }
}

/// <summary>A voice as the listener hears it: its clip, its source and where that is, and how loud it comes.</summary>
/// <param name="Positional">Whether the sound comes from its place (a 3D sound) rather than everywhere.</param>
/// <param name="Loudness">The source's volume after its fall with the distance, before the master volume.</param>
public readonly record struct HeardVoice(AudioClip Clip, AudioSource Source, Vector3 Position, bool Positional, float Loudness);
