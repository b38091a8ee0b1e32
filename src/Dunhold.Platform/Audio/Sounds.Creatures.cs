/*
 * Synthesises voices, breaths and body sounds into arrays of float samples. A builder renders
 * layers such as voiced throats, shaped noise, bursts and thuds, and places each in a shared
 * output buffer at a time in seconds. Distortion, reverb or filtering then usually runs over the
 * finished mix, so the order of those last calls shapes the sound. The chaser's breath, the radio
 * and the beast's idle growl pass through MakeLoop, which asks their renderer for more samples
 * than the loop keeps and crossfades the surplus into the start. Random detail comes from
 * generators with fixed seeds, so changing or reordering the draws alters the sound.
 */
using System.Runtime.CompilerServices;

namespace Dunhold.Platform.Audio;

// The hooded chaser, the beast, the dog, the soldiers and the player's own body.
public static partial class Sounds
{
    /// <summary>Formants of five spoken vowels (a, e, i, o, u), for the radio's muffled voices.</summary>
    private static readonly Formant[][] Vowels =
    [
        [new(730, 8, 1f), new(1090, 9, 0.5f), new(2440, 10, 0.3f)],
        [new(530, 8, 1f), new(1840, 9, 0.5f), new(2480, 10, 0.3f)],
        [new(270, 8, 1f), new(2290, 9, 0.4f), new(3010, 10, 0.3f)],
        [new(570, 8, 1f), new(840, 9, 0.6f), new(2410, 10, 0.25f)],
        [new(300, 8, 1f), new(870, 9, 0.5f), new(2240, 10, 0.2f)],
    ];

    /// <summary>The hooded chaser breathing: a slow, hoarse draw of air and a long exhale with a growl in the throat.</summary>
    private static float[] BuildChaserBreath() => MakeLoop(4.4f, 0.2f, RenderChaserBreath);

    /// <summary>
    /// MakeLoop asks for 4.4 s plus a 0.2 s crossfade, 4.6 s in all. The inhale covers 0.1 to 1.6 s
    /// and the exhale 1.9 to 4.0 s, so the seam falls in the pause after the exhale, where little
    /// but reverb sounds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderChaserBreath(int length)
    {
        var rng = new Rng(600);
        var output = new float[length];
        // The 1.5 in the envelope must match the length passed to Whisper. Past it the sine turns
        // negative, and a negative number raised to a fractional power is NaN.
        var inhale = Whisper(1.5f, rng, [new(650, 4, 1f), new(1500, 5, 0.7f), new(2700, 6, 0.4f)],
            t => MathF.Pow(MathF.Sin(MathF.PI * t / 1.5f), 1.5f) * (0.85f + 0.15f * MathF.Sin(Synth.TwoPi * 23 * t)));
        Place(output, inhale, 0.1, 0.5f);
        var exhale = Whisper(2.1f, rng, [new(420, 4, 1f), new(1050, 5, 0.6f), new(2300, 6, 0.3f)],
            t => MathF.Pow(MathF.Sin(MathF.PI * t / 2.1f), 1.2f));
        Place(output, exhale, 1.9, 0.8f);
        // The rasp shares the exhale's start and its 2.1 s length, so the two move as one breath.
        // Squaring the sine keeps the growl faint at both ends and fullest halfway, at a pitch
        // swaying between 42 and 54 Hz.
        var rasp = Voice(2.1f, t => 48 + 6 * MathF.Sin(Synth.TwoPi * 0.4f * t), t => MathF.Pow(MathF.Sin(MathF.PI * t / 2.1f), 2),
            [new(350, 4, 1f), new(900, 5, 0.5f)], breath: 0.3f, roughness: 0.6f, jitter: 0.08f, rng);
        Place(output, rasp, 1.9, 0.3f);
        Reverb.Apply(output, 0.1f, room: 0.4f, damping: 0.5f, size: 0.4f);
        return output;
    }

    /// <summary>The chaser's growl: a rough, low throat that swells as the mouth opens and sinks away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildChaserGrowl()
    {
        var rng = new Rng(610);
        var output = Synth.Buffer(2.6);
        var wobble = new Wander(6f, 611);
        // Leaving the wobble aside, pitch climbs from 70 to 90 Hz by 0.6 s and sinks to 60 by 2 s.
        // Openness follows a similar arc, from 0.8 up to 1.15 and down to 0.9, so the mouth seems
        // to open as the throat tightens.
        var growl = Voice(2f,
            t => 70 + 20 * Synth.Rise(t, 0, 0.6f) - 30 * Synth.Rise(t, 0.8f, 2f) + 4 * wobble.Next(),
            t => Synth.Hump(t, 2f, 0.15f, 0.6f),
            [new(380, 5, 1f), new(820, 6, 0.8f), new(2400, 8, 0.4f)],
            breath: 0.35f, roughness: 0.7f, jitter: 0.06f, rng,
            openness: t => 0.8f + 0.35f * Synth.Rise(t, 0, 0.5f) - 0.25f * Synth.Rise(t, 0.9f, 2f));
        Place(output, growl, 0.01, 1f);
        // Driving before the reverb distorts the voice itself; the other way round, the reverb
        // tail would be distorted too.
        Synth.Drive(output, 3f);
        Reverb.Apply(output, 0.2f, room: 0.6f, damping: 0.4f, size: 0.7f);
        return output;
    }

    /// <summary>Radio static with bursts of distorted, unintelligible chatter, each opened and closed by a squelch click.</summary>
    private static float[] BuildRadioStatic() => MakeLoop(6f, 0.3f, RenderRadioStatic);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderRadioStatic(int length)
    {
        var rng = new Rng(620);
        var output = NoiseBed(length, new WhiteNoise(621).Next, Biquad.BandPass(1800, 0.5f));
        (float From, float To)[] bursts = [(0.3f, 1.6f), (2.4f, 3.2f), (3.9f, 5.4f)];
        // Gate for the whole channel: near 1 inside a burst, with 10 ms edges, and 0 between
        // bursts. At 2.0 s, for instance, the first burst is over and the second has not begun. It
        // raises the static and mutes the whistle, so both follow the same burst table as the
        // speech.
        float Open(float t)
        {
            var open = 0f;
            foreach (var (from, to) in bursts) open = MathF.Max(open, Synth.Hump(t - from, to - from, 0.01f, 0.01f));
            return open;
        }
        var fading = new Wander(3f, 622);
        for (var i = 0; i < length; i++)
        {
            var t = i * Synth.Step;
            // Before the slow fading, static sits at 0.35 between bursts and rises to 0.8 while
            // one is open.
            output[i] *= (0.35f + 0.45f * Open(t)) * (0.8f + 0.2f * fading.Next());
        }
        var seconds = length * (double)Synth.Step;
        for (var t = 0.0; ; )
        {
            // Exponentially distributed gaps give crackles at random, 20 a second on average; a
            // draw of 0.5 gives a gap of about 35 ms. Subtracting the draw from 1 keeps a draw of
            // 0 away from the logarithm of zero.
            t += -Math.Log(1 - rng.Next()) / 20;
            if (t >= seconds) break;
            Burst(output, t, Biquad.BandPass(rng.Range(2000, 5000), 1f), 0.0001f, rng.Range(0.0005f, 0.002f), 0.4f * rng.Next(), rng);
        }

        // Speech gets its own buffer so that the transmitter effect below colours the voices but
        // not the static or the squelch clicks.
        var speech = new float[length];
        foreach (var (from, to) in bursts)
        {
            // The limits apply to where a syllable starts: 50 ms after the opening click at the
            // earliest, and before the last 100 ms of the burst.
            for (var t = from + 0.05f; t < to - 0.1f; )
            {
                var syllable = rng.Range(0.08f, 0.2f);
                var pitch = rng.Range(110, 160);
                var rise = rng.Range(-0.15f, 0.1f);
                // The pitch slides in a straight line over the syllable by the fraction in rise:
                // 140 Hz with a rise of -0.15 ends at 119 Hz.
                var sound = Voice(syllable, s => pitch * (1 + rise * s / syllable), s => Synth.Hump(s, syllable, 0.015f, 0.04f),
                    Vowels[rng.Below(Vowels.Length)], breath: 0.15f, roughness: 0.2f, jitter: 0.02f, rng);
                Place(speech, sound, t, rng.Range(0.5f, 1f));
                // Stepping by the syllable's own length keeps syllables from overlapping, and its
                // 0.08 s minimum guarantees that the loop moves on.
                t += syllable + rng.Range(0f, 0.06f);
            }
            Burst(output, from, Biquad.HighPass(1500), 0.0002f, 0.003f, 0.8f, rng);
            Burst(output, to, Biquad.HighPass(1500), 0.0002f, 0.003f, 0.6f, rng);
        }
        // A cheap transmitter: a narrow band, overdriven.
        var band = new[] { Biquad.HighPass(500), Biquad.LowPass(2800) };
        for (var i = 0; i < length; i++)
        {
            var x = speech[i];
            // The filters run in series, each fed the previous one's result, which leaves roughly
            // 500 to 2800 Hz. Clipping comes afterwards, so the harsh overtones it adds are not
            // filtered away again.
            foreach (var filter in band) x = filter.Process(x);
            speech[i] = Synth.HardClip(x * 3, 0.6f);
        }
        Synth.Mix(output, speech, 0, 0.8f);

        var whistle = new Oscillator(Wave.Sine);
        var drift = new Wander(0.5f, 623);
        // The oscillator is stepped on every sample, even while the gate silences it, so the
        // whistle returns after a burst without restarting its wave.
        for (var i = 0; i < length; i++)
            output[i] += 0.03f * whistle.Next(1100 + 40 * drift.Next()) * (1 - Open(i * Synth.Step));
        return output;
    }

    /// <summary>A big dog's double bark, woof-woof, outdoors.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildDogBark()
    {
        var rng = new Rng(630);
        var output = Synth.Buffer(1.1);
        // The scale lowers both pitch and loudness of the second bark: its peak is 420 * 0.92,
        // about 386 Hz. The first bark ends at 0.26 s, before the second starts.
        foreach (var (at, scale) in new[] { (0.01, 1f), (0.32, 0.92f) })
        {
            // The rise from 330 Hz and the fall towards 230 Hz meet at 420 Hz at 20 ms. Change
            // that value in both branches together, or the pitch jumps there.
            var bark = Voice(0.25f,
                t => (t < 0.02f ? Synth.Line(t, 0, 330, 0.02f, 420) : Synth.Glide(t - 0.02f, 420, 230, 0.06f)) * scale,
                t => Synth.Percussive(t, 0.01f, 0.045f),
                [new(650, 4, 1f), new(1300, 5, 0.7f), new(2600, 6, 0.4f), new(3800, 6, 0.2f)],
                breath: 0.4f, roughness: 0.35f, jitter: 0.04f, rng,
                openness: t => Synth.Line(t, 0, 1.15f, 0.15f, 0.85f));
            Place(output, bark, at, scale);
            Burst(output, at, Biquad.BandPass(1200, 0.7f), 0.002f, 0.03f, 0.35f, rng);
        }
        Synth.Drive(output, 1.8f);
        Reverb.Apply(output, 0.25f, room: 0.6f, damping: 0.5f, size: 0.6f);
        return output;
    }

    /// <summary>A dog whining: two high, wavering, nasal whimpers.</summary>
    private static float[] BuildDogWhine()
    {
        var rng = new Rng(640);
        var output = Synth.Buffer(1.4);
        foreach (var (at, length, top) in new[] { (0.02, 0.6f, 1150f), (0.72, 0.55f, 1080f) })
        {
            // The subtracted fall grows to top - 820, which brings either whimper from its own top
            // back to 820 Hz: 330 Hz down for the first, 260 for the second. A 6 Hz vibrato of 25
            // Hz either way rides on it.
            var whimper = Voice(length,
                t => Synth.Line(t, 0, 850, length * 0.35f, top) - (top - 820) * Synth.Rise(t, length * 0.4f, length)
                     + 25 * MathF.Sin(Synth.TwoPi * 6 * t),
                t => Synth.Hump(t, length, 0.06f, 0.25f),
                [new(1100, 3, 1f), new(2400, 4, 0.5f)],
                breath: 0.08f, roughness: 0.05f, jitter: 0.005f, rng);
            Place(output, whimper, at, 1f);
        }
        Reverb.Apply(output, 0.15f, room: 0.5f, damping: 0.5f, size: 0.5f);
        return output;
    }

    /// <summary>The beast's roar: two rough throats an octave apart, opening wide, heavily driven, in a big space.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildBeastRoar()
    {
        var rng = new Rng(650);
        var output = Synth.Buffer(4.2);
        // Has to stay a constant: the static local functions below use it, and they cannot capture
        // a variable.
        const float length = 2.8f;
        // Throat, chest and air share this envelope, so they swell and fade as one animal.
        static float Level(float t) => Synth.Hump(t, length, 0.2f, 0.8f);
        static float Open(float t) => 0.7f + 0.6f * Synth.Rise(t, 0, 0.6f) - 0.4f * Synth.Rise(t, 1.2f, length);
        var shake = new Wander(9f, 651);
        var throat = Voice(length, t => 110 + 40 * Synth.Rise(t, 0, 0.6f) - 60 * Synth.Rise(t, 0.9f, length) + 8 * shake.Next(), Level,
            [new(500, 4, 1f), new(1100, 5, 0.8f), new(2600, 6, 0.5f), new(3500, 6, 0.3f)],
            breath: 0.5f, roughness: 0.8f, jitter: 0.08f, rng, Open);
        // Start, rise and fall are each half the throat's, over the same times, which holds the
        // octave: 55, 75 and 45 Hz against 110, 150 and 90. Only the throat's shake disturbs it.
        var chest = Voice(length, t => 55 + 20 * Synth.Rise(t, 0, 0.6f) - 30 * Synth.Rise(t, 0.9f, length), Level,
            [new(300, 4, 1f), new(700, 5, 0.6f)], breath: 0.3f, roughness: 0.9f, jitter: 0.1f, rng);
        var air = Voiceless(length, rng, 900, 0.6f, Level);
        Place(output, throat, 0.01, 1f);
        Place(output, chest, 0.01, 0.6f);
        Place(output, air, 0.01, 0.35f);
        // Driving the three layers after they are summed makes them distort one another, which a
        // separate drive on each would not do.
        Synth.Drive(output, 4f);
        Reverb.Apply(output, 0.35f, room: 0.9f, damping: 0.4f, size: 0.9f);
        return output;
    }

    /// <summary>The beast's idle growl: a low, rumbling, ever-shifting throat.</summary>
    private static float[] BuildBeastGrowlLoop() => MakeLoop(5f, 0.5f, RenderBeastGrowlLoop, warmup: 0.1f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderBeastGrowlLoop(int length)
    {
        var rng = new Rng(660);
        var output = new float[length];
        // The voice spans the whole request, 5.6 s with warmup and crossfade, so no gap reaches
        // the loop.
        var seconds = length * Synth.Step;
        var pitch = new Wander(8f, 661);
        var swell = new Wander(0.7f, 662);
        var mouth = new Wander(0.5f, 663);
        // Pitch, level and mouth ignore time and merely wander around fixed centres. With no
        // beginning or end in the sound, its surplus can be crossfaded into the start unnoticed.
        var growl = Voice(seconds, _ => 45 + 6 * pitch.Next(), _ => 0.6f + 0.4f * swell.Next(),
            [new(320, 5, 1f), new(760, 6, 0.7f), new(2200, 8, 0.3f)],
            breath: 0.25f, roughness: 0.7f, jitter: 0.07f, rng, _ => 0.9f + 0.15f * mouth.Next());
        Place(output, growl, 0, 1f);
        Synth.Drive(output, 2.5f);
        return output;
    }

    /// <summary>A soldier's cry cut short, and his body and kit falling to the ground.</summary>
    private static float[] BuildSoldierDie()
    {
        var rng = new Rng(670);
        var output = Synth.Buffer(1.8);
        // The cry is rendered for 0.5 s but choked here: its level drops from 1 to 0 within 12 ms,
        // being 0.5 at 0.446 s. The clamp matters on both sides, since the raw expression is about
        // 29 at 0.1 s and negative after 0.452 s.
        const float cut = 0.44f;
        var cry = Voice(0.5f,
            t => t < 0.1f ? Synth.Line(t, 0, 230, 0.1f, 260) : Synth.Line(t, 0.1f, 260, cut, 200),
            t => Synth.Rise(t, 0, 0.03f) * Math.Clamp(1 - (t - cut) / 0.012f, 0, 1),
            [new(750, 6, 1f), new(1200, 7, 0.6f), new(2600, 8, 0.35f), new(3400, 8, 0.2f)],
            breath: 0.25f, roughness: 0.2f, jitter: 0.03f, rng);
        Place(output, cry, 0.01, 0.8f);
        // The cry is placed 0.01 s into the buffer, so the same offset is added to put this catch
        // exactly where the voice breaks off.
        Burst(output, 0.01 + cut, Biquad.LowPass(600), 0.001f, 0.01f, 0.2f, rng);

        // The fall has two impacts: the body at 0.62 s and a weaker second one at 0.8 s, with the
        // kit's clanks scattered around them.
        Thud(output, 0.62, 90, 45, 0.08f, 1f, 0.003f);
        Burst(output, 0.62, Biquad.LowPass(700), 0.002f, 0.05f, 0.8f, rng);
        Clank(output, 0.63, 900, 0.08f, 0.2f, rng);
        Clank(output, 0.66, 1500, 0.05f, 0.15f, rng);
        Clank(output, 0.75, 420, 0.2f, 0.35f, rng);
        Clank(output, 0.78, 700, 0.12f, 0.2f, rng);
        Thud(output, 0.8, 80, 50, 0.06f, 0.5f);
        Burst(output, 0.8, Biquad.LowPass(500), 0.002f, 0.03f, 0.4f, rng);
        Reverb.Apply(output, 0.18f, room: 0.5f, damping: 0.4f, size: 0.6f);
        return output;
    }

    /// <summary>
    /// A racing heartbeat heard from inside, lub-dub at about 92 beats a minute: two beats per loop, placed so
    /// the seam falls in the quiet between beats and the spacing carries on across it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildHeartbeat()
    {
        var rng = new Rng(680);
        // The buffer length is the loop length, with no crossfade. Beats at 0.1 and 0.75 s are
        // 0.65 s apart, and so are 0.75 and the next pass's 1.4. Changing the length means moving
        // the second beat to half of it after the first.
        var output = Synth.Buffer(1.3);
        foreach (var (at, force) in new[] { (0.1, 1f), (0.75, 0.94f) })
        {
            Thud(output, at, 60, 40, 0.05f, force, 0.004f);
            Burst(output, at, Biquad.LowPass(150), 0.004f, 0.03f, 0.4f * force, rng);
            // The softer second thud follows by 0.25 s, so the last one lands at 1.0 s and has 0.3
            // s to die away before the seam.
            Thud(output, at + 0.25, 70, 45, 0.04f, 0.7f * force, 0.004f);
        }
        var muffle = Biquad.LowPass(250);
        muffle.Process(output);
        return output;
    }

    /// <summary>A blunt blow to the body: a deep punch with a cloth-and-flesh smack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildCaughtHit()
    {
        var rng = new Rng(690);
        var output = Synth.Buffer(0.8);
        // Thud, both bursts and the rumble share one start time, so they are heard as a single
        // blow.
        Thud(output, 0.003, 110, 50, 0.07f, 1.1f, 0.002f);
        Burst(output, 0.003, Biquad.LowPass(1200, 0.7f), 0.001f, 0.03f, 1f, rng);
        Burst(output, 0.003, Biquad.BandPass(2500, 1f), 0.0003f, 0.006f, 0.5f, rng);
        var rumble = NoiseBed(Synth.At(0.6), new BrownNoise(691).Next, Biquad.LowPass(150));
        // The noise bed is steady, so the decay is applied by hand here.
        for (var i = 0; i < rumble.Length; i++) rumble[i] *= Synth.Percussive(i * Synth.Step, 0.005f, 0.15f);
        Place(output, rumble, 0.003, 0.4f);
        Synth.Drive(output, 3f);
        Reverb.Apply(output, 0.12f, room: 0.4f, damping: 0.4f, size: 0.4f);
        return output;
    }

    /// <summary>Breath without voice: noise shaped by <paramref name="formants"/> under <paramref name="level"/>, at a peak of 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Whisper(float seconds, Rng rng, ReadOnlySpan<Formant> formants, Func<float, float> level)
    {
        var output = Synth.Buffer(seconds);
        var filters = new Biquad[formants.Length];
        for (var k = 0; k < filters.Length; k++) filters[k] = Biquad.BandPass(formants[k].Frequency, formants[k].Q);
        for (var i = 0; i < output.Length; i++)
        {
            var x = rng.Bipolar();
            var y = 0f;
            // The filters run in parallel on the same noise sample and their outputs are summed by
            // gain, so each formant adds its own peak. In series they would cut away one another's
            // bands.
            for (var k = 0; k < filters.Length; k++) y += formants[k].Gain * filters[k].Process(x);
            output[i] = y * level(i * Synth.Step);
        }
        // Normalising after the envelope means only the shape of level matters, not its scale; the
        // caller sets loudness when placing the result.
        Synth.Normalize(output, 1f);
        return output;
    }
}
