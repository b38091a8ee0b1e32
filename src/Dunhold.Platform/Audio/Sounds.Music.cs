using System.Runtime.CompilerServices;

namespace Dunhold.Platform.Audio;

// Stings and the menu music.
public static partial class Sounds
{
    /// <summary>The jumpscare: a loud dissonant stab of clustered tones, a boom and a shrieking minor second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildScare()
    {
        var rng = new Rng(700);
        var output = Synth.Buffer(4.2);
        Pad(output, 0.005, 3.5, [73.42f, 77.78f, 146.83f, 207.65f, 311.13f, 415.30f, 587.33f, 622.25f], 6000, 1f,
            t => Synth.Rise(t, 0, 0.005f) * (0.35f + 0.65f * MathF.Exp(-t / 0.25f)) * (1 - Synth.Rise(t, 0.6f, 3.4f)),
            t => Synth.Glide(t, 1, 0.15f, 0.3f), 12f, 701);

        var shriek = Synth.Buffer(2.5);
        var high = new Oscillator(Wave.Saw);
        var higher = new Oscillator(Wave.Saw, 0.4);
        var band = Biquad.BandPass(3000, 1f);
        for (var i = 0; i < shriek.Length; i++)
        {
            var t = i * Synth.Step;
            var vibrato = 1 + 0.015f * MathF.Sin(Synth.TwoPi * 7 * t);
            shriek[i] = band.Process(high.Next(1244.5f * vibrato) + higher.Next(1318.5f * vibrato)) * Synth.Percussive(t, 0.01f, 0.5f);
        }
        Synth.Normalize(shriek, 1f);
        Place(output, shriek, 0.005, 0.3f);
        Burst(output, 0.005, Biquad.LowPass(4000), 0.0005f, 0.08f, 0.8f, rng);
        Thud(output, 0.005, 80, 35, 0.25f, 1f, 0.002f);
        Synth.Drive(output, 2f);
        Reverb.Apply(output, 0.35f, room: 0.9f, damping: 0.4f, size: 0.9f);
        return output;
    }

    /// <summary>The soldier's scare: a blaring low brass cluster on a snare-like crack, with a metallic shriek.</summary>
    private static float[] BuildSoldierScare()
    {
        var rng = new Rng(710);
        var output = Synth.Buffer(3.6);
        Pad(output, 0.005, 2.5, [55f, 58.27f, 82.41f, 116.54f, 164.81f], 3000, 1f,
            t => Synth.Rise(t, 0, 0.02f) * MathF.Exp(-t / 0.8f) * (1 - Synth.Rise(t, 1.5f, 2.5f)),
            t => 0.07f + 0.93f * Synth.Rise(t, 0, 0.05f) * (0.3f + 0.7f * MathF.Exp(-t / 0.4f)), 10f, 711);
        Burst(output, 0.005, Biquad.BandPass(2000, 0.5f), 0.0005f, 0.12f, 0.7f, rng);
        Thud(output, 0.005, 180, 120, 0.05f, 0.5f, 0.001f);
        Burst(output, 0.005, Biquad.HighPass(5000), 0.0005f, 0.15f, 0.3f, rng);
        Bell(output, 0.005, 1900, 1.41f, 6, 0.9f, 0.3f);
        Thud(output, 0.005, 60, 30, 0.4f, 1f, 0.002f);
        Synth.Drive(output, 2f);
        Reverb.Apply(output, 0.3f, room: 0.85f, damping: 0.4f, size: 0.9f);
        return output;
    }

    /// <summary>Relief: a warm D major chord swelling in, with three soft bell notes on top.</summary>
    private static float[] BuildWinSting()
    {
        var output = Synth.Buffer(5.5);
        Pad(output, 0.01, 4.2, [146.83f, 220f, 293.66f, 369.99f, 440f, 659.26f], 1800, 1f,
            t => Synth.Hump(t, 4.2f, 0.35f, 1.8f), t => 0.7f + 0.3f * Synth.Rise(t, 0, 1f), 8f, 720);
        foreach (var (at, note) in new[] { (0.05, 880f), (0.2, 1174.66f), (0.35, 1479.98f) })
            Ring(output, at, [new Mode(note, 1f, 0.8f), new Mode(note * 2.01f, 0.2f, 0.4f), new Mode(note * 3.9f, 0.05f, 0.2f)], 0.25f, 0.003f);
        Reverb.Apply(output, 0.4f, room: 0.85f, damping: 0.5f, size: 0.9f);
        return output;
    }

    /// <summary>Time is up: a low boom and a sinking, dissonant drone under a dark gong.</summary>
    private static float[] BuildTimeOutSting()
    {
        var rng = new Rng(730);
        var output = Synth.Buffer(6);
        Pad(output, 0.005, 4.2, [55f, 58.27f, 110f], 400, 1f,
            t => Synth.Rise(t, 0, 0.05f) * (1 - Synth.Rise(t, 2.5f, 4.2f)), t => Synth.Glide(t, 1, 0.35f, 1.2f), 6f, 731,
            bend: t => 1 - 0.03f * Synth.Rise(t, 0, 4f));
        Thud(output, 0.005, 60, 30, 0.6f, 1f, 0.003f);
        var rumble = NoiseBed(Synth.At(4), new BrownNoise(732).Next, Biquad.LowPass(150));
        for (var i = 0; i < rumble.Length; i++) rumble[i] *= Synth.Percussive(i * Synth.Step, 0.01f, 0.8f);
        Place(output, rumble, 0.005, 0.6f);
        Bell(output, 0.005, 110, 1.41f, 4, 2.5f, 0.35f, 0.004f);
        Burst(output, 0.005, Biquad.LowPass(2000), 0.001f, 0.05f, 0.3f, rng);
        Reverb.Apply(output, 0.4f, room: 0.95f, damping: 0.45f, size: 1f);
        return output;
    }

    /// <summary>
    /// The menus' dark ambient loop, 48 seconds: a low D drone, slow detuned pads walking D minor, B flat,
    /// G minor and A, a breath of air, and now and then a distant metallic strike ringing out in a vast space.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildMenuMusic()
    {
        const float loop = 48f, fade = 4f, chord = 12f;
        var music = Synth.Buffer(loop + fade);

        var sub = new Oscillator(Wave.Sine);
        var low = new Oscillator(Wave.Saw, 0.3);
        var lowDetuned = new Oscillator(Wave.Saw, 0.7);
        var fifth = new Oscillator(Wave.Sine);
        var droneTone = new Svf(220, 0.7f);
        var below = Synth.Detune(73.42f, -4);
        var above = Synth.Detune(73.42f, 4);
        var swell = 1f;
        for (var i = 0; i < music.Length; i++)
        {
            if (i % 64 == 0)
            {
                var t = i * Synth.Step;
                droneTone.Set(220 + 60 * MathF.Sin(Synth.TwoPi * t / 16), 0.7f);
                swell = 0.85f + 0.15f * MathF.Sin(Synth.TwoPi * t / 24);
            }
            droneTone.Process(0.5f * (low.Next(below) + lowDetuned.Next(above)));
            music[i] = swell * (0.35f * sub.Next(36.71f) + 0.6f * droneTone.Low + 0.1f * fifth.Next(55f));
        }

        float[][] chords =
        [
            [146.83f, 174.61f, 220.00f, 293.66f], // D minor
            [116.54f, 146.83f, 174.61f, 220.00f], // B flat major seventh
            [98.00f, 116.54f, 146.83f, 196.00f], // G minor
            [110.00f, 138.59f, 164.81f, 196.00f], // A dominant seventh
        ];
        // Each chord swells in two seconds before its turn and dies away over the next one's first seconds;
        // the fifth chord (D minor again) is the music that runs past the loop end into the crossfade.
        for (var k = 0; k <= chords.Length; k++)
        {
            var start = k * chord - 2;
            Pad(music, start, chord + 7, chords[k % chords.Length], 600, 0.28f,
                t => Synth.Rise(t, 0, 4) * (1 - Synth.Rise(t, chord + 2, chord + 7)),
                t => 1 + 0.4f * MathF.Sin(Synth.TwoPi * (t + start) / 9), 7f, 800 + (ulong)(k % chords.Length));
        }

        var air = NoiseBed(music.Length, new WhiteNoise(810).Next, Biquad.BandPass(400, 0.5f));
        var breeze = new Wander(0.1f, 811);
        for (var i = 0; i < music.Length; i++) music[i] += 0.06f * air[i] * (0.5f + 0.5f * breeze.Next());

        var strikes = new float[music.Length];
        foreach (var (at, note, ratio) in new[] { (6.5, 98f, 1.41f), (17.3, 146.83f, 2.76f), (27.9, 87.31f, 1.41f), (35.2, 116.54f, 2.76f), (43.1, 73.42f, 1.41f) })
        {
            Bell(strikes, at, note, ratio, 3f, 1.2f, 0.15f, 0.003f);
            Bell(strikes, at, note * 2.02f, ratio, 2f, 0.6f, 0.05f, 0.003f);
        }
        // One hall for everything; the far-off strikes are sent into it much harder than they are heard dry.
        var distance = Biquad.LowPass(1500);
        distance.Process(strikes);
        var send = new float[music.Length];
        for (var i = 0; i < music.Length; i++) send[i] = music[i] + 3 * strikes[i];
        var hall = new float[music.Length];
        new Reverb(room: 0.92f, damping: 0.5f, size: 1f).Process(send, hall);
        for (var i = 0; i < music.Length; i++) music[i] += 0.3f * strikes[i] + 0.45f * hall[i];
        return Synth.Seamless(music, Synth.At(loop), Synth.At(fade));
    }

    /// <summary>
    /// A pad: every note as two saws detuned <paramref name="detuneCents"/> apart, through a low pass at
    /// <paramref name="cutoff"/> times <paramref name="brightness"/>(t), under <paramref name="level"/>(t);
    /// <paramref name="bend"/>(t) scales every pitch. It may start before the buffer does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pad(float[] target, double at, double seconds, ReadOnlySpan<float> notes, float cutoff, float gain,
        Func<float, float> level, Func<float, float> brightness, float detuneCents, ulong seed, Func<float, float>? bend = null)
    {
        const int block = 16;
        var rng = new Rng(seed);
        var voices = notes.Length * 2;
        var phases = new float[voices];
        var steps = new float[voices];
        for (var v = 0; v < voices; v++)
        {
            phases[v] = rng.Next();
            steps[v] = Synth.Detune(notes[v / 2], (v % 2 == 0 ? -0.5f : 0.5f) * detuneCents) / Synth.Rate;
        }
        var filter = new Svf(cutoff, 0.8f);
        var mix = 1f / MathF.Sqrt(voices);
        var start = Synth.At(at);
        var end = Math.Min(target.Length, start + Synth.At(seconds));
        var first = Math.Max(0, start);
        float scale = 1, from = 0, to = 0;
        for (var i = first; i < end; i++)
        {
            var inBlock = (i - first) % block;
            if (inBlock == 0)
            {
                // Envelopes change slowly: work them out once a block and glide between.
                var t = (i - start) * Synth.Step;
                filter.Set(cutoff * brightness(t), 0.8f);
                scale = bend?.Invoke(t) ?? 1f;
                from = level(t);
                to = level(t + block * Synth.Step);
            }
            var sum = 0f;
            for (var v = 0; v < voices; v++)
            {
                var dt = steps[v] * scale;
                var p = phases[v];
                sum += Oscillator.Saw(p, dt);
                p += dt;
                phases[v] = p >= 1 ? p - 1 : p;
            }
            filter.Process(sum * mix);
            target[i] += gain * (from + (to - from) * inBlock / block) * filter.Low;
        }
    }
}
