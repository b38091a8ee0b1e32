using System.Numerics;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Compound;

/// <summary>
/// One kind of sound the night makes now and then: its clip, how far from the listener it is placed and
/// how loud, how many times it comes in a row and how long apart (a dog barks once or four times, a
/// fence shivers in runs), and how fast it sweeps past while it sounds, in units a second: a sweeping
/// call (a gust) also gutters as it goes, so no two sound alike.
/// </summary>
public readonly record struct NightCall(AudioClip Clip, float Nearest, float Farthest, float Loudest = 0.55f,
    int MostTimes = 1, float GapFrom = 0, float GapTo = 0, float Sweep = 0);

/// <summary>
/// The compound's night around the player, never the same twice. The wind's two beds rise and fall
/// at random (a gust swells both and the whistling high bed most, whistling higher as it blows harder,
/// and some minutes are calmer than others); the compound's hum comes from its machines' places,
/// sagging now and then; and every few seconds a call of the night (<see cref="Calls"/>) is placed
/// around the listener at a random bearing, distance, pitch and level, and heard through the engine's
/// fall-off and pan.
/// </summary>
/// <remarks>
/// The beds loop at their set volumes and are ridden on their faders, and their speeds drift with the
/// wind, so their loops never line up again. Its random numbers come from a seed of its own, taken from
/// the run's seed: a seeded run sounds the same every time, and the engine's random numbers, which the
/// creatures draw, are not moved on. Time is game time: the night stands still while the game is paused.
/// The first call comes seconds into the level, long after the background synthesis has made the clips;
/// a run faster than real time (headless) may wait for one, so that it too sounds the same every time.
/// </remarks>
public sealed class AmbienceDirector : Behaviour
{
    public const string ObjectName = "Ambience";

    /// <summary>Seconds between the start of one call and the next, at random.</summary>
    public const float CallGapFrom = 1.5f, CallGapTo = 6f;

    /// <summary>The voices the night's calls are placed on; each carries one call (and its repeats) at a time.</summary>
    public AudioSource[] Voices = [];

    /// <summary>The wind's beds, looping everywhere.</summary>
    public AudioSource? WindLow, WindHigh;

    /// <summary>The hum at each of the compound's machines.</summary>
    public AudioSource[] Hums = [];

    /// <summary>What the night may be heard to do, each as likely as the others.</summary>
    public NightCall[] Calls = [];

    /// <summary>The seed of the night's random numbers.</summary>
    public ulong Seed;

    private Rng _rng = null!;
    private Drift _gust = null!, _weather = null!, _sag = null!;
    private VoiceState[] _states = [];
    private float _time, _nextCall;
    private int _lastCall = -1;

    /// <summary>What a call's voice is doing: which call, the times it has still to come and when, where it drifts, and when it falls silent.</summary>
    private struct VoiceState
    {
        public int Call, TimesLeft;
        public float Pitch, Level, NextTime, QuietAt;
        public Vector3 Drift;
        public Drift Gutter;
    }

    /// <summary>
    /// Builds the night of the compound: the "Ambience" object with the wind's beds, a hum at each of
    /// <paramref name="humPlaces"/> (each machine a little off the others' pitch) and five voices for the calls.
    /// </summary>
    public static AmbienceDirector Build(Engine engine, IReadOnlyList<Vector3> humPlaces)
    {
        var night = engine.Create(ObjectName);
        var hums = new AudioSource[humPlaces.Count];
        for (var i = 0; i < hums.Length; i++)
        {
            hums[i] = night.AddChild("Hum" + (i + 1), humPlaces[i]).AddComponent(new AudioSource
            {
                Clip = Sounds.CompoundHum, Loop = true, PlayOnAwake = true, Volume = 0.35f,
                SpatialBlend = 0.85f, MaxDistance = 40, Pitch = 0.97f + 0.06f * i / Math.Max(1, hums.Length - 1),
            });
        }
        var voices = new AudioSource[5];
        for (var i = 0; i < voices.Length; i++)
            voices[i] = night.AddChild("Call" + (i + 1)).AddComponent(new AudioSource { SpatialBlend = 0.9f, MaxDistance = 70 });
        return night.AddComponent(new AmbienceDirector
        {
            Voices = voices,
            WindLow = night.AddChild("WindLow").AddComponent(new AudioSource { Clip = Sounds.WindLow, Loop = true, PlayOnAwake = true, Volume = 0.4f }),
            WindHigh = night.AddChild("WindHigh").AddComponent(new AudioSource { Clip = Sounds.WindHigh, Loop = true, PlayOnAwake = true, Volume = 0.35f }),
            Hums = hums,
            Calls =
            [
                new(Sounds.WindGust, 6, 18, Loudest: 0.3f, Sweep: 6),
                new(Sounds.FenceRattle, 8, 25, MostTimes: 4, GapFrom: 0.25f, GapTo: 0.7f),
                new(Sounds.MetalCreak, 8, 25, MostTimes: 3, GapFrom: 1f, GapTo: 1.8f),
                new(Sounds.DistantBark, 25, 60, MostTimes: 4, GapFrom: 0.3f, GapTo: 0.9f),
                new(Sounds.DistantClang, 25, 60),
                new(Sounds.DistantHorn, 30, 60),
                new(Sounds.NightBird, 25, 60),
            ],
            Seed = (ulong)engine.Services.Seed,
        });
    }

    protected override void Start()
    {
        _rng = new Rng(Seed * 7919 + 24);
        _gust = new Drift(_rng, 2f, 7f);
        _weather = new Drift(_rng, 20f, 60f);
        _sag = new Drift(_rng, 1f, 4f);
        _states = new VoiceState[Voices.Length];
        for (var i = 0; i < _states.Length; i++) _states[i].Gutter = new Drift(_rng, 0.3f, 1.2f);
        _nextCall = _rng.Range(3f, 6f);
        Advance(0);
    }

    protected override void Update()
    {
        var step = Clock.DeltaTime;
        if (step <= 0) return;
        _time += step;
        Advance(step);
        for (var i = 0; i < Voices.Length; i++)
        {
            ref var state = ref _states[i];
            if (_time >= state.QuietAt) continue;
            Voices[i].Transform.Position += state.Drift * step;
            if (Calls[state.Call].Sweep > 0)
            {
                state.Gutter.Advance(step);
                Voices[i].Fader = 0.3f + 0.7f * state.Gutter.Value;
            }
            if (state.TimesLeft > 0 && _time >= state.NextTime) Again(i, ref state);
        }
        if (_time >= _nextCall) Call();
    }

    /// <summary>Moves the gusts, the weather and the mains' sag on, and sets the beds' and hums' faders by them.</summary>
    private void Advance(float step)
    {
        _gust.Advance(step);
        _weather.Advance(step);
        _sag.Advance(step);
        var calm = 0.6f + 0.4f * _weather.Value;
        var gust = _gust.Value * calm;
        if (WindLow is not null)
        {
            WindLow.Fader = (0.45f + 0.55f * gust) * (0.7f + 0.3f * calm);
            WindLow.Pitch = 0.96f + 0.08f * _weather.Value;
        }
        if (WindHigh is not null)
        {
            // A stronger wind whistles higher.
            WindHigh.Fader = 0.12f + 0.88f * gust * gust;
            WindHigh.Pitch = 0.93f + 0.14f * gust;
        }
        var sag = 0.8f + 0.2f * _sag.Value;
        foreach (var hum in Hums) hum.Fader = sag;
    }

    /// <summary>Starts one call of the night on a free voice (never the call just heard), and sets the time of the next.</summary>
    private void Call()
    {
        _nextCall = _time + _rng.Range(CallGapFrom, CallGapTo);
        var voice = 0;
        while (voice < Voices.Length && _time < _states[voice].QuietAt) voice++;
        if (voice == Voices.Length || Calls.Length == 0) return;
        var index = _rng.Below(Calls.Length);
        if (index == _lastCall && Calls.Length > 1) index = (index + 1 + _rng.Below(Calls.Length - 1)) % Calls.Length;
        var call = Calls[index];
        _lastCall = index;

        var bearing = _rng.Range(0, MathF.Tau);
        var away = new Vector3(MathF.Cos(bearing), 0, MathF.Sin(bearing));
        var source = Voices[voice];
        source.Transform.Position = Engine.Audio.ListenerPosition + away * _rng.Range(call.Nearest, call.Farthest) + new Vector3(0, _rng.Range(1f, 5f), 0);
        ref var state = ref _states[voice];
        state.Call = index;
        state.TimesLeft = _rng.Below(call.MostTimes);
        state.Pitch = _rng.Range(0.8f, 1.2f);
        state.Level = call.Loudest * _rng.Range(0.4f, 1f);
        // A sweeping call blows across the listener's bearing.
        state.Drift = new Vector3(-away.Z, 0, away.X) * call.Sweep * _rng.Range(-1f, 1f);
        source.Fader = 1;
        Sound(source, ref state, state.Pitch, state.Level);
    }

    /// <summary>The call on voice <paramref name="voice"/> comes once more, a little different each time.</summary>
    private void Again(int voice, ref VoiceState state)
    {
        state.TimesLeft--;
        Sound(Voices[voice], ref state, state.Pitch * _rng.Range(0.96f, 1.04f), state.Level * _rng.Range(0.6f, 1f));
    }

    /// <summary>Sounds the voice's call once, and notes when it comes again or, the last time, falls silent.</summary>
    private void Sound(AudioSource source, ref VoiceState state, float pitch, float level)
    {
        var call = Calls[state.Call];
        source.Pitch = pitch;
        source.PlayOneShot(call.Clip, level);
        state.NextTime = _time + _rng.Range(call.GapFrom, call.GapTo) / pitch;
        state.QuietAt = state.TimesLeft > 0 ? float.PositiveInfinity : _time + call.Clip.Length / pitch;
    }

    /// <summary>A value wandering from 0 to 1: a new random goal every so many seconds, reached smoothly.</summary>
    private sealed class Drift(Rng rng, float shortest, float longest)
    {
        private float _from = rng.Next(), _to = rng.Next(), _at, _length = rng.Range(shortest, longest);

        public float Value { get; private set; }

        public void Advance(float seconds)
        {
            _at += seconds;
            if (_at >= _length)
            {
                _at = MathF.Min(_at - _length, shortest);
                _from = _to;
                _to = rng.Next();
                _length = rng.Range(shortest, longest);
            }
            var x = _at / _length;
            Value = _from + (_to - _from) * x * x * (3 - 2 * x);
        }
    }
}
