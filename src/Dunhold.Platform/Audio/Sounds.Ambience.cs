using System.Runtime.CompilerServices;

namespace Dunhold.Platform.Audio;

// The level's night: the wind's two beds, the compound's hum, the tension under a hunt, and the
// sounds that come now and then from somewhere out in the dark. The beds are steady textures of
// lengths that share no factor (17, 23 and 7 seconds, the tension 13), so that played together they
// never line up again within a night; what makes the night move (the gusts, the far-off calls, where
// they come from) is left to whoever plays them, at random.
public static partial class Sounds
{
    /// <summary>The wind's low bed, 17 seconds: a dark, broad rush of air over a rumble, its colour drifting slowly.</summary>
    private static float[] BuildWindLow() => MakeLoop(17f, 3f, RenderWindLow, warmup: 0.5f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderWindLow(int length)
    {
        var pink = new PinkNoise(910);
        var colour = new Wander(0.2f, 911);
        var flutter = new Wander(2.5f, 912);
        var body = new Svf(300, 0.8f);
        var rush = new float[length];
        for (var i = 0; i < length; i++)
        {
            var c = colour.Next();
            if (i % 32 == 0) body.Set(280 + 90 * c, 0.8f);
            body.Process(pink.Next());
            rush[i] = body.Band * (0.85f + 0.15f * flutter.Next());
        }
        Synth.Scale(rush, NoiseLevel / MathF.Max(Synth.Rms(rush), 1e-6f));
        var rumble = NoiseBed(length, new BrownNoise(913).Next, Biquad.LowPass(110), Biquad.HighPass(25));
        for (var i = 0; i < length; i++) rush[i] += 0.55f * rumble[i];
        return rush;
    }

    /// <summary>The wind's high bed, 23 seconds: air hissing through wire and bars, with thin whistles that come and go.</summary>
    private static float[] BuildWindHigh() => MakeLoop(23f, 3f, RenderWindHigh, warmup: 0.5f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderWindHigh(int length)
    {
        var white = new WhiteNoise(920);
        var pink = new PinkNoise(921);
        var colour = new Wander(0.3f, 922);
        var tone = new Wander(0.12f, 923);
        var strength = new Wander(0.25f, 924);
        var hiss = new Svf(1400, 0.7f);
        var whistle = new Svf(900, 16f);
        var thin = new Svf(1700, 22f);
        var air = new OnePole(5000);
        var hissing = new float[length];
        var whistling = new float[length];
        for (var i = 0; i < length; i++)
        {
            var c = colour.Next();
            var p = tone.Next();
            var s = 0.5f + 0.5f * strength.Next();
            if (i % 32 == 0)
            {
                hiss.Set(1300 + 400 * c, 0.7f);
                whistle.Set(850 + 250 * p, 16f);
                thin.Set(1650 - 300 * p, 22f);
            }
            hiss.Process(pink.Next());
            var w = white.Next();
            whistle.Process(w);
            thin.Process(w);
            hissing[i] = air.Low(hiss.Band) * (0.7f + 0.3f * s);
            whistling[i] = (whistle.Band + 0.6f * thin.Band) * s * s;
        }
        Synth.Scale(hissing, NoiseLevel / MathF.Max(Synth.Rms(hissing), 1e-6f));
        Synth.Scale(whistling, NoiseLevel / MathF.Max(Synth.Rms(whistling), 1e-6f));
        for (var i = 0; i < length; i++) hissing[i] += 0.3f * whistling[i];
        return hissing;
    }

    /// <summary>
    /// The compound's hum, 7 seconds: the mains' 47 Hz and its overtones with a transformer's buzz over a
    /// faint rumble, sagging a little now and then. Every partial is a whole number of hertz, so the hum
    /// runs on across the seam in step; played at slightly different speeds it is several machines.
    /// </summary>
    private static float[] BuildCompoundHum() => MakeLoop(7f, 0.5f, RenderCompoundHum, warmup: 0.5f, correlated: true);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderCompoundHum(int length)
    {
        var output = NoiseBed(length, new BrownNoise(930).Next, Biquad.LowPass(160));
        var sag = new Wander(0.4f, 931);
        var fundamental = new Oscillator(Wave.Sine);
        var second = new Oscillator(Wave.Sine);
        var third = new Oscillator(Wave.Sine);
        var buzz = new Oscillator(Wave.Saw);
        var buzzTone = Biquad.BandPass(420, 1.2f);
        for (var i = 0; i < length; i++)
        {
            var h = 0.9f + 0.1f * sag.Next();
            output[i] = 0.25f * output[i]
                        + h * (0.5f * fundamental.Next(47) + 0.3f * second.Next(94) + 0.12f * third.Next(141)
                               + 0.18f * buzzTone.Process(buzz.Next(94)));
        }
        return output;
    }

    /// <summary>
    /// The tension under a hunt, 13 seconds: a low minor-second cluster of bowed saws breathing in and out
    /// ten times a loop, a sub throb under it and a thin, high glassy whine. Its notes and pulses make
    /// whole cycles in the loop, so it joins in step.
    /// </summary>
    private static float[] BuildTensionDrone() => MakeLoop(13f, 1.5f, RenderTensionDrone, warmup: 1f, correlated: true);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderTensionDrone(int length)
    {
        const float loop = 13f;
        // Pitches made whole cycles of the loop: k / 13 Hz nearest each note.
        static float InLoop(float frequency) => MathF.Round(frequency * loop) / loop;
        ReadOnlySpan<float> notes = [73.42f, 77.78f, 110f, 146.83f, 155.56f];
        ReadOnlySpan<float> weights = [1f, 0.8f, 0.45f, 0.35f, 0.3f];
        var saws = new Oscillator[notes.Length * 2];
        var pitches = new float[saws.Length];
        for (var v = 0; v < saws.Length; v++)
        {
            saws[v] = new Oscillator(Wave.Saw, v * 0.37);
            pitches[v] = InLoop(Synth.Detune(notes[v / 2], v % 2 == 0 ? -6 : 6));
        }
        var bow = new Svf(500, 0.9f);
        var sub = new Oscillator(Wave.Sine);
        var whine = new Oscillator(Wave.Sine);
        var whineBeat = new Oscillator(Wave.Sine);
        var air = NoiseBed(length, new PinkNoise(940).Next, Biquad.BandPass(2400, 6f));
        var output = new float[length];
        for (var i = 0; i < length; i++)
        {
            var t = i * Synth.Step;
            // Ten breaths a loop, and a brightening that rises and falls twice.
            var breath = 0.5f + 0.5f * MathF.Sin(Synth.TwoPi * 10 / loop * t);
            var open = 0.5f + 0.5f * MathF.Sin(Synth.TwoPi * 2 / loop * t);
            if (i % 32 == 0) bow.Set(320 + 380 * open + 120 * breath, 0.9f);
            var sum = 0f;
            for (var v = 0; v < saws.Length; v++) sum += weights[v / 2] * saws[v].Next(pitches[v]);
            bow.Process(sum * 0.3f);
            var throb = breath * breath;
            var high = whine.Next(InLoop(1174.66f)) + 0.7f * whineBeat.Next(InLoop(1244.51f));
            output[i] = bow.Low * (0.65f + 0.35f * breath) + 0.45f * throb * sub.Next(InLoop(36.71f))
                        + 0.025f * (0.4f + 0.6f * open) * high + 0.05f * air[i] * open;
        }
        Reverb.Apply(output, 0.35f, room: 0.85f, damping: 0.5f, size: 0.9f);
        return output;
    }

    /// <summary>A gust: the wind rising out of nothing, whistling at its height and sinking away, 6 seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildWindGust()
    {
        const float length = 6f;
        var output = Synth.Buffer(length);
        var pink = new PinkNoise(950);
        var white = new WhiteNoise(951);
        var flutter = new Wander(4f, 952);
        var rush = new Svf(300, 1f);
        var whistle = new Svf(1200, 14f);
        var air = new OnePole(4500);
        for (var i = 0; i < output.Length; i++)
        {
            var t = i * Synth.Step;
            var g = Synth.Rise(t, 0, 2.2f) * (1 - Synth.Rise(t, 2.6f, length));
            if (i % 32 == 0)
            {
                rush.Set(280 + 650 * g, 1f);
                whistle.Set(1000 + 700 * g, 14f);
            }
            rush.Process(pink.Next());
            whistle.Process(white.Next());
            output[i] = air.Low(rush.Band * g * (0.8f + 0.2f * flutter.Next()) + 0.25f * whistle.Band * g * g * g);
        }
        return output;
    }

    /// <summary>A dog barking somewhere far beyond the walls, once, dulled by the distance and coming back off the night.</summary>
    private static float[] BuildDistantBark()
    {
        var rng = new Rng(960);
        var output = Synth.Buffer(2.2);
        var bark = Voice(0.25f,
            t => t < 0.02f ? Synth.Line(t, 0, 300, 0.02f, 380) : Synth.Glide(t - 0.02f, 380, 210, 0.06f),
            t => Synth.Percussive(t, 0.012f, 0.05f),
            [new(600, 4, 1f), new(1200, 5, 0.7f), new(2400, 6, 0.35f)],
            breath: 0.4f, roughness: 0.35f, jitter: 0.04f, rng,
            openness: t => Synth.Line(t, 0, 1.1f, 0.15f, 0.85f));
        Place(output, bark, 0.02, 1f);
        Afar(output, cutoff: 1300, wet: 0.55f);
        return output;
    }

    /// <summary>A heavy steel door slamming far off: the boom, the ring of the frame, and its echo off the walls.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildDistantClang()
    {
        var rng = new Rng(970);
        var output = Synth.Buffer(4.5);
        Thud(output, 0.02, 70, 42, 0.14f, 1f, 0.003f);
        Burst(output, 0.02, Biquad.LowPass(700), 0.002f, 0.05f, 0.7f, rng);
        Clank(output, 0.02, 190, 0.7f, 0.8f, rng);
        Clank(output, 0.03, 455, 0.35f, 0.4f, rng);
        Clank(output, 0.16, 300, 0.25f, 0.2f, rng);
        var echo = new Echo(0.38f, 0.35f, 1200f);
        for (var i = 0; i < output.Length; i++) output[i] += 0.45f * echo.Process(output[i]);
        Afar(output, cutoff: 1000, wet: 0.6f);
        return output;
    }

    /// <summary>A train's horn far away across the fields: a low minor chord swelling, held and dying off, 6 seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildDistantHorn()
    {
        const float held = 3.2f;
        var output = Synth.Buffer(6);
        var carry = new Wander(1.2f, 981);
        ReadOnlySpan<float> notes = [277.18f, 329.63f, 415.3f];
        var reeds = new Oscillator[notes.Length];
        for (var k = 0; k < reeds.Length; k++) reeds[k] = new Oscillator(Wave.Saw, 0.3 * k);
        var tone = Biquad.LowPass(900, 0.8f);
        for (var i = 0; i < Synth.At(held + 0.6); i++)
        {
            var t = i * Synth.Step;
            var level = Synth.Rise(t, 0, 0.5f) * (1 - Synth.Rise(t, held, held + 0.6f)) * (0.75f + 0.25f * carry.Next());
            var bend = 1 - 0.01f * Synth.Rise(t, held - 0.5f, held + 0.6f);
            var sum = 0f;
            for (var k = 0; k < reeds.Length; k++) sum += reeds[k].Next(notes[k] * bend);
            output[i + Synth.At(0.05)] = level * tone.Process(sum);
        }
        Afar(output, cutoff: 900, wet: 0.65f);
        return output;
    }

    /// <summary>A chain-link fence shivering once in the wind: loose wire rattling on its post.</summary>
    private static float[] BuildFenceRattle()
    {
        var rng = new Rng(990);
        var output = Synth.Buffer(1.2);
        for (var k = 0; k < 16; k++)
            Clank(output, 0.01 + 0.3 * rng.Next() * rng.Next(), rng.Range(1400, 3200), rng.Range(0.01f, 0.03f), 0.12f * rng.Range(0.4f, 1f), rng);
        Burst(output, 0.01, Biquad.BandPass(900, 0.8f), 0.02f, 0.09f, 0.15f, rng);
        Biquad.LowPass(3500, 0.6f).Process(output);
        Reverb.Apply(output, 0.3f, room: 0.75f, damping: 0.55f, size: 0.8f);
        return output;
    }

    /// <summary>A loose sheet of metal creaking once as the wind leans on it.</summary>
    private static float[] BuildMetalCreak()
    {
        var rng = new Rng(1000);
        var output = Synth.Buffer(2.2);
        var creak = Creak(1.3f, t => 30 + 28 * MathF.Sin(MathF.PI * t / 1.3f), t => Synth.Hump(t, 1.3f, 0.25f, 0.5f), [380, 910, 1570], 18f, rng);
        Place(output, creak, 0.02, 0.8f);
        Biquad.LowPass(2800, 0.6f).Process(output);
        Afar(output, cutoff: 2400, wet: 0.35f);
        return output;
    }

    /// <summary>An owl in the dark: one long soft hoot, then a short two and a long one, breathy and far.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildNightBird()
    {
        var rng = new Rng(1010);
        var output = Synth.Buffer(3.2);
        foreach (var (at, length, pitch) in new[] { (0.05, 0.42f, 392f), (0.85, 0.16f, 405f), (1.08, 0.16f, 400f), (1.32, 0.55f, 388f) })
        {
            var start = Synth.At(at);
            var hoot = new Oscillator(Wave.Sine);
            var breath = Biquad.BandPass(pitch, 5f);
            for (var i = 0; i < Synth.At(length) && start + i < output.Length; i++)
            {
                var t = i * Synth.Step;
                var level = Synth.Hump(t, length, 0.06f, length * 0.6f);
                var f = pitch * (1 + 0.03f * Synth.Rise(t, 0, 0.08f) - 0.05f * Synth.Rise(t, length * 0.4f, length));
                output[start + i] += level * (0.8f * hoot.Next(f) + 0.6f * breath.Process(rng.Bipolar()));
            }
        }
        Afar(output, cutoff: 2000, wet: 0.5f);
        return output;
    }

    /// <summary>
    /// Makes a sound heard from far off, in place: its highs lost to the air (two low passes at
    /// <paramref name="cutoff"/> Hz) and <paramref name="wet"/> of it coming back off walls and night.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Afar(float[] buffer, float cutoff, float wet)
    {
        var air = Biquad.LowPass(cutoff);
        var further = Biquad.LowPass(cutoff);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = further.Process(air.Process(buffer[i]));
        var tail = new float[buffer.Length];
        new Reverb(room: 0.9f, damping: 0.6f, size: 1f).Process(buffer, tail);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = (1 - wet) * buffer[i] + 2 * wet * tail[i];
    }
}
