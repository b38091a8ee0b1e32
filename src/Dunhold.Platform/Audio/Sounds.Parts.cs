using System.Runtime.CompilerServices;

namespace Dunhold.Platform.Audio;

// The pieces most sounds are made of: thuds, noise bursts, ringing metal, creaks and throats.
// Each adds into a target buffer at a time in seconds and never writes past its end.
public static partial class Sounds
{
    /// <summary>One resonance of a struck object: frequency, relative level and decay time constant.</summary>
    private readonly record struct Mode(float Frequency, float Amplitude, float Decay);

    /// <summary>One resonance of a throat or a radio: centre frequency, sharpness and level.</summary>
    private readonly record struct Formant(float Frequency, float Q, float Gain);

    /// <summary>Noise normalised to a root mean square of about 0.3 (peaks near 1).</summary>
    private const float NoiseLevel = 0.3f;

    /// <summary>
    /// A body blow: a sine whose pitch falls from <paramref name="from"/> to <paramref name="to"/> Hz while it fades
    /// with time constant <paramref name="decay"/>. The low heart of footsteps, hits and booms.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Thud(float[] target, double at, float from, float to, float decay, float gain, float attack = 0.0015f)
    {
        var start = Synth.At(at);
        var count = Math.Min(target.Length - start, Synth.At(attack + decay * 7));
        var bend = decay * 0.4f;
        double phase = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i * Synth.Step;
            phase += Synth.Glide(t, from, to, bend) * Synth.Step;
            target[start + i] += gain * Synth.Percussive(t, attack, decay) * Synth.Sine(phase);
        }
    }

    /// <summary>A burst of white noise through <paramref name="filter"/>: the scrape, slap or crack of an impact.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Burst(float[] target, double at, Biquad filter, float attack, float decay, float gain, Rng rng)
    {
        var start = Synth.At(at);
        var count = Math.Min(target.Length - start, Synth.At(attack + decay * 7));
        if (count <= 0) return;
        var noise = new float[count];
        for (var i = 0; i < count; i++) noise[i] = filter.Process(rng.Bipolar());
        var scale = NoiseLevel / MathF.Max(Synth.Rms(noise), 1e-6f);
        for (var i = 0; i < count; i++)
            target[start + i] += gain * scale * Synth.Percussive(i * Synth.Step, attack, decay) * noise[i];
    }

    /// <summary>A scatter of tiny bright clicks between two times: grit under a shoe, debris, sparks.</summary>
    private static void Grit(float[] target, double from, double to, int count, float gain, Rng rng)
    {
        for (var i = 0; i < count; i++)
        {
            var at = from + (to - from) * rng.Next();
            var filter = Biquad.BandPass(rng.Range(2500, 7000), 1.2f);
            Burst(target, at, filter, 0.0002f, rng.Range(0.0006f, 0.002f), gain * rng.Range(0.3f, 1f), rng);
        }
    }

    /// <summary>Decaying sines, one per mode: anything struck that rings.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Ring(float[] target, double at, ReadOnlySpan<Mode> modes, float gain, float attack = 0.0003f)
    {
        var start = Synth.At(at);
        foreach (var mode in modes)
        {
            if (mode.Frequency >= Synth.Rate * 0.45f) continue;
            var count = Math.Min(target.Length - start, Synth.At(attack + mode.Decay * 7));
            var w = 2 * Math.PI * mode.Frequency / Synth.Rate;
            double cos = Math.Cos(w), sin = Math.Sin(w), re = 1, im = 0;
            var fall = Math.Exp(-1.0 / (mode.Decay * Synth.Rate));
            var level = (double)(gain * mode.Amplitude);
            var attackSamples = Math.Max(1, Synth.At(attack));
            for (var i = 0; i < count; i++)
            {
                var ramp = i < attackSamples ? i / (double)attackSamples : 1;
                target[start + i] += (float)(level * ramp * im);
                (re, im) = (re * cos - im * sin, re * sin + im * cos);
                level *= fall;
            }
        }
    }

    /// <summary>
    /// Struck metal: a fundamental with the inharmonic overtones of a bar (jittered so no two strikes match)
    /// and a couple of stray plate modes, higher ones dying sooner, over a click of contact noise.
    /// </summary>
    private static void Clank(float[] target, double at, float fundamental, float decay, float gain, Rng rng)
    {
        ReadOnlySpan<float> bar = [1f, 2.76f, 5.40f, 8.93f];
        Span<Mode> modes = stackalloc Mode[6];
        for (var i = 0; i < bar.Length; i++)
        {
            var ratio = bar[i] * rng.Range(0.96f, 1.04f);
            modes[i] = new Mode(fundamental * ratio, rng.Range(0.6f, 1f) / (1 + 0.7f * i), decay / (1 + 0.6f * i));
        }
        modes[4] = new Mode(fundamental * rng.Range(1.3f, 2.2f), rng.Range(0.3f, 0.6f), decay * 0.6f);
        modes[5] = new Mode(fundamental * rng.Range(3.1f, 4.6f), rng.Range(0.2f, 0.4f), decay * 0.4f);
        Ring(target, at, modes, gain * 0.5f);
        Burst(target, at, Biquad.BandPass(MathF.Min(fundamental * 4, 9000), 0.8f), 0.0002f, 0.0015f, gain * 0.5f, rng);
    }

    /// <summary>
    /// A frequency-modulated bell or gong: <paramref name="ratio"/> sets the colour (1.41 and 2.76 clang,
    /// 3.5 chimes), <paramref name="index"/> the brightness at the strike, which mellows as it rings.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bell(float[] target, double at, float frequency, float ratio, float index, float decay, float gain, float attack = 0.002f)
    {
        var start = Synth.At(at);
        var count = Math.Min(target.Length - start, Synth.At(attack + decay * 5));
        var carrierStep = 2 * Math.PI * frequency / Synth.Rate;
        var modulatorStep = carrierStep * ratio;
        double carrier = 0, cos = Math.Cos(modulatorStep), sin = Math.Sin(modulatorStep), re = 1, im = 0;
        var depth = (double)index;
        var depthFall = Math.Exp(-1.0 / (decay * 0.4 * Synth.Rate));
        var level = (double)gain;
        var fall = Math.Exp(-1.0 / (decay * Synth.Rate));
        var attackSamples = Math.Max(1, Synth.At(attack));
        for (var i = 0; i < count; i++)
        {
            var ramp = i < attackSamples ? i / (double)attackSamples : 1;
            target[start + i] += (float)(level * ramp) * MathF.Sin((float)(carrier + depth * im));
            carrier += carrierStep;
            if (carrier > 2 * Math.PI) carrier -= 2 * Math.PI;
            (re, im) = (re * cos - im * sin, re * sin + im * cos);
            depth *= depthFall;
            if (i >= attackSamples) level *= fall;
        }
    }

    /// <summary>
    /// A stick-slip creak (hinges, grinding metal): a train of clicks whose rate follows <paramref name="rate"/>
    /// rings a set of sharp resonances. Returned at a peak of 1, shaped by <paramref name="level"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Creak(float seconds, Func<float, float> rate, Func<float, float> level, ReadOnlySpan<float> resonances, float q, Rng rng)
    {
        var output = Synth.Buffer(seconds);
        var filters = new Biquad[resonances.Length];
        for (var i = 0; i < filters.Length; i++) filters[i] = Biquad.BandPass(resonances[i], q);
        var phase = 0f;
        for (var i = 0; i < output.Length; i++)
        {
            var t = i * Synth.Step;
            phase += rate(t) * Synth.Step;
            var x = 0.03f * rng.Bipolar();
            if (phase >= 1)
            {
                phase -= MathF.Floor(phase);
                x += rng.Range(0.4f, 1f);
            }
            var y = 0f;
            for (var k = 0; k < filters.Length; k++) y += filters[k].Process(x) / (1 + 0.3f * k);
            output[i] = y * level(t);
        }
        Synth.Normalize(output, 1f);
        return output;
    }

    /// <summary>
    /// A throat: a buzzing source at <paramref name="pitch"/>(t), roughened cycle by cycle (<paramref name="roughness"/>
    /// varies each cycle's strength, <paramref name="jitter"/> its length), mixed with <paramref name="breath"/>
    /// noise and shaped by formant resonances, which <paramref name="openness"/>(t) can slide up and down
    /// (a mouth opening). Returned at a peak of 1, shaped by <paramref name="level"/>(t).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Voice(float seconds, Func<float, float> pitch, Func<float, float> level, ReadOnlySpan<Formant> formants,
        float breath, float roughness, float jitter, Rng rng, Func<float, float>? openness = null)
    {
        var output = Synth.Buffer(seconds);
        var source = new Oscillator(Wave.Saw);
        var tilt = new OnePole(1800);
        var filters = new Svf[formants.Length];
        for (var k = 0; k < filters.Length; k++) filters[k] = new Svf(formants[k].Frequency, formants[k].Q);
        float strength = 1, stretch = 1;
        for (var i = 0; i < output.Length; i++)
        {
            var t = i * Synth.Step;
            var open = openness?.Invoke(t) ?? 1f;
            if (openness is not null && i % 32 == 0)
            {
                for (var k = 0; k < filters.Length; k++) filters[k].Set(formants[k].Frequency * open, formants[k].Q);
            }
            var buzz = source.Next(pitch(t) * stretch) * strength;
            if (source.Wrapped)
            {
                strength = 1 - roughness * rng.Next();
                stretch = 1 + jitter * rng.Bipolar();
            }
            var x = tilt.Low(buzz) * 2 + breath * rng.Bipolar();
            var y = 0f;
            for (var k = 0; k < filters.Length; k++)
            {
                filters[k].Process(x);
                y += formants[k].Gain * filters[k].Band / formants[k].Q;
            }
            output[i] = y * level(t);
        }
        Synth.Normalize(output, 1f);
        return output;
    }

    /// <summary>A noise bed <paramref name="length"/> samples long from <paramref name="source"/> through <paramref name="filters"/>, at <see cref="NoiseLevel"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] NoiseBed(int length, Func<float> source, params Biquad[] filters)
    {
        var output = new float[length];
        for (var i = 0; i < length; i++)
        {
            var x = source();
            foreach (var filter in filters) x = filter.Process(x);
            output[i] = x;
        }
        Synth.Scale(output, NoiseLevel / MathF.Max(Synth.Rms(output), 1e-6f));
        return output;
    }

    /// <summary>Adds <paramref name="part"/> into <paramref name="target"/> at <paramref name="at"/> seconds.</summary>
    private static void Place(float[] target, float[] part, double at, float gain) => Synth.Mix(target, part, Synth.At(at), gain);
}
