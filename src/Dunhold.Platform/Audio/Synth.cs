using System.Runtime.CompilerServices;

namespace Dunhold.Platform.Audio;

/// <summary>
/// A small toolkit for making sounds in code: buffer helpers, envelopes, shaping and loop seams.
/// Everything works on mono float buffers at <see cref="Rate"/>; the stateful parts (oscillators,
/// noise, filters, delays) are the classes beside this one and process one sample per call; they are
/// small enough to inline into the loops that drive them.
/// </summary>
public static class Synth
{
    /// <summary>Sample rate of every generated sound.</summary>
    public const int Rate = AudioClip.DefaultRate;

    /// <summary>Seconds per sample.</summary>
    public const float Step = 1f / Rate;

    public const float TwoPi = MathF.PI * 2f;

    /// <summary>The sample index at <paramref name="seconds"/>.</summary>
    public static int At(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>A silent buffer <paramref name="seconds"/> long.</summary>
    public static float[] Buffer(double seconds) => new float[Math.Max(1, At(seconds))];

    /// <summary>Sine of a phase measured in cycles.</summary>
    public static float Sine(double phase) => MathF.Sin((float)((phase - Math.Floor(phase)) * (2 * Math.PI)));

    /// <summary>A frequency <paramref name="cents"/> hundredths of a semitone away from <paramref name="frequency"/>.</summary>
    public static float Detune(float frequency, float cents) => frequency * MathF.Pow(2f, cents / 1200f);

    // ---- envelopes -------------------------------------------------------------------------

    /// <summary>A linear rise over <paramref name="attack"/> seconds, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static float Percussive(float t, float attack, float decay)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>A smooth 0..1 rise from <paramref name="from"/> to <paramref name="to"/> seconds (smoothstep).</summary>
    public static float Rise(float t, float from, float to)
    {
        if (t <= from) return 0;
        if (t >= to) return 1;
        var x = (t - from) / (to - from);
        return x * x * (3 - 2 * x);
    }

    /// <summary>A smooth hump: rises over <paramref name="attack"/>, holds, and falls over <paramref name="release"/> to end at <paramref name="length"/>.</summary>
    public static float Hump(float t, float length, float attack, float release) =>
        Rise(t, 0, attack) * (1 - Rise(t, length - release, length));

    /// <summary>Straight-line interpolation through (<paramref name="t0"/>, <paramref name="v0"/>) and (<paramref name="t1"/>, <paramref name="v1"/>), held outside.</summary>
    public static float Line(float t, float t0, float v0, float t1, float v1)
    {
        if (t <= t0) return v0;
        if (t >= t1) return v1;
        return v0 + (v1 - v0) * (t - t0) / (t1 - t0);
    }

    /// <summary>A glide that starts at <paramref name="from"/> and settles exponentially on <paramref name="to"/>.</summary>
    public static float Glide(float t, float from, float to, float time) => to + (from - to) * MathF.Exp(-t / time);

    // ---- shaping -----------------------------------------------------------------------------

    /// <summary>Soft saturation that keeps ±1 at ±1; <paramref name="drive"/> above 1 adds grit.</summary>
    public static float SoftClip(float x, float drive) => MathF.Tanh(x * drive) / MathF.Tanh(drive);

    /// <summary>Hard clipping at ±<paramref name="limit"/>.</summary>
    public static float HardClip(float x, float limit) => Math.Clamp(x, -limit, limit);

    /// <summary>Folds the wave back at ±1: a harsh, buzzy distortion.</summary>
    public static float Fold(float x)
    {
        var y = (x + 1) * 0.25f;
        y -= MathF.Floor(y);
        return 1 - 4 * MathF.Abs(y - 0.5f);
    }

    // ---- buffers -----------------------------------------------------------------------------

    /// <summary>Adds <paramref name="source"/> scaled by <paramref name="gain"/> into <paramref name="target"/> from sample <paramref name="offset"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(float[] target, float[] source, int offset = 0, float gain = 1f)
    {
        var start = Math.Max(0, -offset);
        var end = Math.Min(source.Length, target.Length - offset);
        for (var i = start; i < end; i++) target[offset + i] += source[i] * gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scale(float[] buffer, float gain)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>Applies <paramref name="shape"/> to every sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Shape(float[] buffer, Func<float, float> shape)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] = shape(buffer[i]);
    }

    /// <summary>Saturates the whole buffer after scaling its peak to 1, then puts the peak back where it was.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Drive(float[] buffer, float drive)
    {
        var peak = Peak(buffer);
        if (peak <= 0) return;
        for (var i = 0; i < buffer.Length; i++) buffer[i] = SoftClip(buffer[i] / peak, drive) * peak;
    }

    /// <summary>The largest absolute sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> buffer)
    {
        var peak = 0f;
        foreach (var s in buffer) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Root mean square level.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.IsEmpty) return 0;
        double sum = 0;
        foreach (var s in buffer) sum += s * s;
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/>; a silent buffer stays silent.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        var current = Peak(buffer);
        if (current > 0) Scale(buffer, peak / current);
    }

    /// <summary>Ramps the first <paramref name="seconds"/> up from silence.</summary>
    public static void FadeIn(float[] buffer, float seconds)
    {
        var n = Math.Min(buffer.Length, At(seconds));
        for (var i = 0; i < n; i++) buffer[i] *= i / (float)n;
    }

    /// <summary>Ramps the last <paramref name="seconds"/> down to silence.</summary>
    public static void FadeOut(float[] buffer, float seconds)
    {
        var n = Math.Min(buffer.Length, At(seconds));
        for (var i = 0; i < n; i++) buffer[buffer.Length - 1 - i] *= i / (float)n;
    }

    /// <summary>The buffer without the trailing samples quieter than <paramref name="threshold"/>.</summary>
    public static float[] TrimEnd(float[] buffer, float threshold)
    {
        var end = buffer.Length;
        while (end > 1 && MathF.Abs(buffer[end - 1]) < threshold) end--;
        return end == buffer.Length ? buffer : buffer[..end];
    }

    /// <summary>
    /// Turns a render of at least <paramref name="loopLength"/> + <paramref name="crossfade"/> samples into
    /// a seamless loop of <paramref name="loopLength"/> samples: the part past the loop end is faded into
    /// the loop start, so the last sample runs on into the first just as the render ran on past the end.
    /// Use <paramref name="correlated"/> when both sides hold the same periodic content (an engine's
    /// firing rhythm): it fades by amplitude instead of by power, so the level does not bump.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Seamless(float[] render, int loopLength, int crossfade, bool correlated = false)
    {
        if (render.Length < loopLength + crossfade)
            throw new ArgumentException("The render must run a crossfade past the loop end.", nameof(render));
        var loop = render[..loopLength];
        for (var i = 0; i < crossfade; i++)
        {
            var x = i / (float)crossfade;
            float fadeIn, fadeOut;
            if (correlated)
            {
                fadeIn = x;
                fadeOut = 1 - x;
            }
            else
            {
                fadeIn = MathF.Sin(x * MathF.PI * 0.5f);
                fadeOut = MathF.Cos(x * MathF.PI * 0.5f);
            }
            loop[i] = render[i] * fadeIn + render[loopLength + i] * fadeOut;
        }
        return loop;
    }
}

/// <summary>A fast seeded random source (xorshift*): the same seed always gives the same sound.</summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed)
    {
        _state = (seed + 1) * 0x9E3779B97F4A7C15UL;
        if (_state == 0) _state = 0x632BE59BD9B4E019UL;
        for (var i = 0; i < 4; i++) NextBits();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong NextBits()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next() => (NextBits() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Bipolar() => Next() * 2f - 1f;

    /// <summary>Uniform in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>Uniform integer in [0, <paramref name="count"/>).</summary>
    public int Below(int count) => (int)((NextBits() >> 33) % (ulong)count);

    public bool Chance(float probability) => Next() < probability;
}

/// <summary>Flat-spectrum noise in [-1, 1).</summary>
public sealed class WhiteNoise(ulong seed)
{
    private readonly Rng _rng = new(seed);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next() => _rng.Bipolar();
}

/// <summary>Noise falling 3 dB per octave (Paul Kellet's filter): softer than white, like rain or wind.</summary>
public sealed class PinkNoise(ulong seed)
{
    private readonly Rng _rng = new(seed);
    private float _b0, _b1, _b2, _b3, _b4, _b5, _b6;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        var white = _rng.Bipolar();
        _b0 = 0.99886f * _b0 + white * 0.0555179f;
        _b1 = 0.99332f * _b1 + white * 0.0750759f;
        _b2 = 0.96900f * _b2 + white * 0.1538520f;
        _b3 = 0.86650f * _b3 + white * 0.3104856f;
        _b4 = 0.55000f * _b4 + white * 0.5329522f;
        _b5 = -0.7616f * _b5 - white * 0.0168980f;
        var pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + white * 0.5362f;
        _b6 = white * 0.115926f;
        return pink * 0.11f;
    }
}

/// <summary>Noise falling 6 dB per octave (a leaky integral of white): rumble, roar, surf.</summary>
public sealed class BrownNoise(ulong seed)
{
    private readonly Rng _rng = new(seed);
    private float _level;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        _level = (_level + 0.02f * _rng.Bipolar()) / 1.02f;
        return _level * 3.5f;
    }
}

/// <summary>
/// A slow random curve in [-1, 1]: a new random point every 1/<c>rate</c> seconds, joined smoothly.
/// Drives gusts, flicker, jitter and anything else that should wander instead of repeat.
/// </summary>
public sealed class Wander
{
    private readonly Rng _rng;
    private readonly float _step;
    private float _from, _to, _t;

    public Wander(float rate, ulong seed)
    {
        _rng = new Rng(seed);
        _step = rate / Synth.Rate;
        _from = _rng.Bipolar();
        _to = _rng.Bipolar();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        _t += _step;
        if (_t >= 1)
        {
            _t -= MathF.Floor(_t);
            _from = _to;
            _to = _rng.Bipolar();
        }
        var s = _t * _t * (3 - 2 * _t);
        return _from + (_to - _from) * s;
    }
}

public enum Wave
{
    Sine,
    Triangle,
    /// <summary>Band-limited (PolyBLEP) sawtooth.</summary>
    Saw,
    /// <summary>Band-limited (PolyBLEP) square.</summary>
    Square,
}

/// <summary>A phase-accumulating oscillator; the frequency may change every sample.</summary>
public sealed class Oscillator(Wave wave, double phase = 0)
{
    private double _phase = phase - Math.Floor(phase);

    /// <summary>True on the sample where the phase wrapped past a cycle's end.</summary>
    public bool Wrapped { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(float frequency)
    {
        var dt = frequency / Synth.Rate;
        var p = (float)_phase;
        var value = wave switch
        {
            Wave.Sine => MathF.Sin(p * Synth.TwoPi),
            Wave.Triangle => 1 - 4 * MathF.Abs(p - 0.5f),
            Wave.Saw => Saw(p, dt),
            _ => (p < 0.5f ? 1 : -1) + Blep(p, dt) - Blep((p + 0.5f) % 1f, dt),
        };
        _phase += dt;
        Wrapped = _phase >= 1;
        if (Wrapped) _phase -= Math.Floor(_phase);
        return value;
    }

    /// <summary>A band-limited sawtooth at <paramref name="phase"/> (0..1) for a phase step of <paramref name="dt"/> per sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(float phase, float dt) => 2 * phase - 1 - Blep(phase, dt);

    /// <summary>The PolyBLEP correction that rounds off a jump at phase 0 so it does not alias.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Blep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

/// <summary>Attack, decay, sustain, release: the classic note envelope, as a function of time.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>The level <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float At(float t, float held)
    {
        if (t < 0) return 0;
        var level = Holding(MathF.Min(t, held));
        if (t <= held) return level;
        var r = (t - held) / MathF.Max(Release, 1e-4f);
        return r >= 1 ? 0 : level * (1 - r) * (1 - r);
    }

    /// <summary>How long a note held for <paramref name="held"/> seconds sounds, release included.</summary>
    public float Length(float held) => held + Release;

    private float Holding(float t)
    {
        if (t < Attack) return t / Attack;
        var d = (t - Attack) / MathF.Max(Decay, 1e-4f);
        return d >= 1 ? Sustain : 1 + (Sustain - 1) * d * (2 - d);
    }
}

/// <summary>A one-pole filter: a gentle 6 dB per octave low pass, and the high pass left over.</summary>
public sealed class OnePole(float cutoff)
{
    private float _coefficient = Coefficient(cutoff);
    private float _state;

    public float Cutoff
    {
        set => _coefficient = Coefficient(value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x) => _state += _coefficient * (x - _state);

    public float High(float x) => x - Low(x);

    private static float Coefficient(float cutoff) => 1 - MathF.Exp(-Synth.TwoPi * Math.Clamp(cutoff, 1f, Synth.Rate * 0.49f) / Synth.Rate);
}

/// <summary>A second-order filter (the audio-EQ cookbook shapes), for fixed or slowly changing settings.</summary>
public sealed class Biquad
{
    private double _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad LowPass(float frequency, float q = 0.707f) => new Biquad().SetLowPass(frequency, q);
    public static Biquad HighPass(float frequency, float q = 0.707f) => new Biquad().SetHighPass(frequency, q);

    /// <summary>A band pass whose peak passes at unity gain.</summary>
    public static Biquad BandPass(float frequency, float q) => new Biquad().SetBandPass(frequency, q);
    public static Biquad Notch(float frequency, float q) => new Biquad().SetNotch(frequency, q);
    public static Biquad Peak(float frequency, float q, float gainDb) => new Biquad().SetPeak(frequency, q, gainDb);

    public Biquad SetLowPass(float frequency, float q = 0.707f)
    {
        var (cos, alpha) = Prepare(frequency, q);
        return Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public Biquad SetHighPass(float frequency, float q = 0.707f)
    {
        var (cos, alpha) = Prepare(frequency, q);
        return Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public Biquad SetBandPass(float frequency, float q)
    {
        var (cos, alpha) = Prepare(frequency, q);
        return Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public Biquad SetNotch(float frequency, float q)
    {
        var (cos, alpha) = Prepare(frequency, q);
        return Set(1, -2 * cos, 1, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public Biquad SetPeak(float frequency, float q, float gainDb)
    {
        var (cos, alpha) = Prepare(frequency, q);
        var a = Math.Pow(10, gainDb / 40);
        return Set(1 + alpha * a, -2 * cos, 1 - alpha * a, 1 + alpha / a, -2 * cos, 1 - alpha / a);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        var y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return (float)y;
    }

    /// <summary>Filters a whole buffer in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> buffer)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }

    private static (double Cos, double Alpha) Prepare(float frequency, float q)
    {
        var w = 2 * Math.PI * Math.Clamp(frequency, 5f, Synth.Rate * 0.49f) / Synth.Rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * Math.Max(q, 0.05f)));
    }

    private Biquad Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
        return this;
    }
}

/// <summary>
/// A state-variable filter (trapezoidal, stable under fast sweeps): one input gives low, band and high
/// pass outputs at once. Use it where the cutoff moves: filter sweeps, formants, gusts.
/// </summary>
public sealed class Svf
{
    private float _a1, _a2, _a3, _k, _ic1, _ic2;

    public Svf(float cutoff, float q = 0.707f) => Set(cutoff, q);

    public float Low { get; private set; }
    public float Band { get; private set; }
    public float High { get; private set; }

    public void Set(float cutoff, float q)
    {
        var g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 5f, Synth.Rate * 0.45f) / Synth.Rate);
        _k = 1 / MathF.Max(q, 0.05f);
        _a1 = 1 / (1 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Process(float x)
    {
        var v3 = x - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
    }
}

/// <summary>A delay line with feedback and a damped (darkening) echo path: slap-back and repeats.</summary>
public sealed class Echo
{
    private readonly float[] _line;
    private readonly float _feedback;
    private readonly OnePole _damp;
    private int _position;

    public Echo(float seconds, float feedback, float damping = 6000f)
    {
        _line = new float[Math.Max(1, Synth.At(seconds))];
        _feedback = feedback;
        _damp = new OnePole(damping);
    }

    /// <summary>Takes a sample in and returns the delayed (wet) signal.</summary>
    public float Process(float x)
    {
        var delayed = _line[_position];
        _line[_position] = x + _damp.Low(delayed) * _feedback;
        if (++_position == _line.Length) _position = 0;
        return delayed;
    }
}

/// <summary>A feedback comb filter with damping in the loop, the building block of the reverb.</summary>
public sealed class Comb(int delay, float feedback, float damping)
{
    private readonly float[] _line = new float[Math.Max(1, delay)];
    private float _store;
    private int _position;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        var output = _line[_position];
        _store = output * (1 - damping) + _store * damping;
        _line[_position] = x + _store * feedback;
        if (++_position == _line.Length) _position = 0;
        return output;
    }

    /// <summary>Runs <paramref name="input"/> (scaled by <paramref name="gain"/>) through the comb, adding its output to <paramref name="output"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(ReadOnlySpan<float> input, Span<float> output, float gain)
    {
        var line = _line;
        var position = _position;
        var store = _store;
        for (var i = 0; i < input.Length; i++)
        {
            var delayed = line[position];
            store = delayed * (1 - damping) + store * damping;
            line[position] = input[i] * gain + store * feedback;
            if (++position == line.Length) position = 0;
            output[i] += delayed;
        }
        _position = position;
        _store = store;
    }
}

/// <summary>A Schroeder all-pass: smears a signal in time without colouring its spectrum much.</summary>
public sealed class Allpass(int delay, float feedback = 0.5f)
{
    private readonly float[] _line = new float[Math.Max(1, delay)];
    private int _position;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        var delayed = _line[_position];
        _line[_position] = x + delayed * feedback;
        if (++_position == _line.Length) _position = 0;
        return delayed - x;
    }

    /// <summary>Runs a whole buffer through the all-pass, in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> buffer)
    {
        var line = _line;
        var position = _position;
        for (var i = 0; i < buffer.Length; i++)
        {
            var x = buffer[i];
            var delayed = line[position];
            line[position] = x + delayed * feedback;
            if (++position == line.Length) position = 0;
            buffer[i] = delayed - x;
        }
        _position = position;
    }
}

/// <summary>
/// A mono room reverb after the well-known Freeverb layout: eight parallel damped combs, then four
/// all-passes. <c>room</c> (0..1) sets the decay, <c>damping</c> (0..1) how fast the tail darkens,
/// <c>size</c> stretches the delays (1 = a hall, 0.3 = a small room).
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombDelays = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassDelays = [556, 441, 341, 225];

    private readonly Comb[] _combs;
    private readonly Allpass[] _allpasses;
    private readonly float _inputGain;

    public Reverb(float room = 0.8f, float damping = 0.4f, float size = 1f)
    {
        var feedback = 0.7f + 0.28f * Math.Clamp(room, 0f, 1f);
        _combs = CombDelays.Select(d => new Comb((int)(d * size), feedback, damping)).ToArray();
        _allpasses = AllpassDelays.Select(d => new Allpass((int)(d * size))).ToArray();
        // Roughly unity loudness for noisy input: each comb lifts power by 1 / (1 - feedback²).
        _inputGain = MathF.Sqrt(1 - feedback * feedback) / MathF.Sqrt(_combs.Length);
    }

    /// <summary>Takes a dry sample and returns the reverberated (wet) one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        var input = x * _inputGain;
        var combs = _combs;
        var sum = 0f;
        for (var i = 0; i < combs.Length; i++) sum += combs[i].Process(input);
        var allpasses = _allpasses;
        for (var i = 0; i < allpasses.Length; i++) sum = allpasses[i].Process(sum);
        return sum;
    }

    /// <summary>
    /// Reverberates a whole buffer at once (much faster than sample by sample): the wet signal for
    /// <paramref name="dry"/> goes into <paramref name="wet"/>, which must be as long.
    /// </summary>
    public void Process(ReadOnlySpan<float> dry, Span<float> wet)
    {
        wet.Clear();
        foreach (var comb in _combs) comb.Process(dry, wet, _inputGain);
        foreach (var allpass in _allpasses) allpass.Process(wet);
    }

    /// <summary>Adds reverb to a buffer in place: <paramref name="wet"/> of the room over the dry sound.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(float[] buffer, float wet, float room = 0.8f, float damping = 0.4f, float size = 1f)
    {
        var tail = new float[buffer.Length];
        new Reverb(room, damping, size).Process(buffer, tail);
        for (var i = 0; i < buffer.Length; i++) buffer[i] += wet * tail[i];
    }
}
