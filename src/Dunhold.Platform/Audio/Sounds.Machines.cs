using System.Runtime.CompilerServices;

namespace Dunhold.Platform.Audio;

// Fire, the laser fence, the repair board, the tank, blasts and the sliding wall.
public static partial class Sounds
{
    private static float[] BuildFireLoop() =>
        MakeLoop(6f, 0.4f, length => Flames(length, 400, flicker: 4f, hiss: 0.25f, cracklesPerSecond: 16f, crackle: 1.2f), warmup: 0.2f);

    /// <summary>A torch: a fluttering flame with a few soft crackles, quieter than a fire.</summary>
    private static float[] BuildTorchLoop() =>
        MakeLoop(4f, 0.4f, length => Flames(length, 410, flicker: 10f, hiss: 0.35f, cracklesPerSecond: 3f, crackle: 0.35f), warmup: 0.2f);

    /// <summary>
    /// A fire extinguisher: the valve's dull pop, the spray's rushing hiss with the powder's whoosh under it,
    /// sputtering as it runs out, and the fire sizzling out into a soft breath of steam. The hiss is pink,
    /// not white, and rolled off above 4 kHz: heard up close but not piercing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildExtinguish()
    {
        var rng = new Rng(420);
        var output = Synth.Buffer(3.0);
        Thud(output, 0.01, 190, 90, 0.02f, 0.35f, 0.002f);
        Burst(output, 0.01, Biquad.LowPass(1600), 0.001f, 0.015f, 0.45f, rng);

        const float spray = 2.1f;
        var hiss = NoiseBed(Synth.At(spray), new PinkNoise(421).Next,
            Biquad.HighPass(300), Biquad.Peak(2200, 0.8f, 3f), Biquad.LowPass(4200, 0.6f), Biquad.LowPass(5500));
        var whoosh = NoiseBed(hiss.Length, new BrownNoise(422).Next, Biquad.LowPass(500));
        var pressure = new Wander(5f, 423);
        var sputter = new Wander(25f, 424);
        for (var i = 0; i < hiss.Length; i++)
        {
            var t = i * Synth.Step;
            var level = Synth.Rise(t, 0, 0.06f) * (1 - Synth.Rise(t, 1.7f, spray)) * (0.9f + 0.1f * pressure.Next());
            var failing = Synth.Rise(t, 1.5f, 1.8f);
            level *= 1 - failing * 0.6f * MathF.Abs(sputter.Next());
            hiss[i] = level * (hiss[i] + 0.5f * whoosh[i]);
        }
        Place(output, hiss, 0.01, 0.6f);

        // The flames sizzle hard at first, then fewer and fewer pops.
        for (var t = 0.1; t < 2.6; t += 0.001)
        {
            var rate = 60 * Math.Exp(-t / 0.8) + 5;
            if (rng.Next() < rate * 0.001)
                Burst(output, t, Biquad.BandPass(rng.Range(1500, 4000), 2f), 0.0004f, rng.Range(0.0008f, 0.002f), 0.25f * rng.Next(), rng);
        }
        var steam = Voiceless(1.2f, rng, 2600, 0.8f, t => Synth.Percussive(t, 0.2f, 0.35f));
        Place(output, steam, 1.8, 0.18f);
        Biquad.LowPass(5000, 0.6f).Process(output);
        Reverb.Apply(output, 0.1f, room: 0.4f, damping: 0.5f, size: 0.4f);
        return output;
    }

    /// <summary>The laser fence's hum: mains buzz with a high whine, one second long, every partial a whole number of hertz so it repeats exactly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildLaserHum()
    {
        const int second = Synth.Rate;
        var render = new float[2 * second];
        var hum = new Oscillator(Wave.Saw);
        var octave = new Oscillator(Wave.Sine);
        var buzz = new Oscillator(Wave.Square);
        var whine = new Oscillator(Wave.Sine);
        var tone = Biquad.LowPass(900, 0.9f);
        for (var i = 0; i < render.Length; i++)
        {
            var t = i * Synth.Step;
            var shimmer = 1 + 0.15f * MathF.Sin(Synth.TwoPi * 7 * t);
            var vibrato = 2400 + 15 * MathF.Sin(Synth.TwoPi * 4 * t);
            render[i] = shimmer * (tone.Process(hum.Next(120)) + 0.3f * octave.Next(240) + 0.06f * buzz.Next(60))
                        + 0.05f * whine.Next(vibrato);
        }
        // The first second lets the filter settle; the second is one whole period.
        var loop = render[second..];
        var fade = Synth.At(0.1);
        var fizz = Synth.Seamless(NoiseBed(second + fade, new WhiteNoise(430).Next, Biquad.BandPass(3500, 0.8f)), second, fade);
        Synth.Mix(loop, fizz, 0, 0.05f);
        return loop;
    }

    /// <summary>The laser fence shutting down: a zap and a falling power-down whine.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildLaserOff()
    {
        var rng = new Rng(440);
        var output = Synth.Buffer(1.2);
        Burst(output, 0.005, Biquad.HighPass(2000), 0.0002f, 0.01f, 0.6f, rng);
        Grit(output, 0.005, 0.15, 10, 0.2f, rng);
        var saw = new Oscillator(Wave.Saw);
        var whine = new Oscillator(Wave.Sine);
        var tone = new Svf(4000, 1.2f);
        var start = Synth.At(0.005);
        for (var i = 0; start + i < output.Length; i++)
        {
            var t = i * Synth.Step;
            if (i % 32 == 0) tone.Set(200 + 3800 * MathF.Pow(1 - MathF.Min(t / 0.8f, 1), 2), 1.2f);
            var pitch = 480 * MathF.Pow(30f / 480, MathF.Min(t / 0.7f, 1));
            tone.Process(saw.Next(pitch));
            var high = 2400 * MathF.Pow(100f / 2400, MathF.Min(t / 0.4f, 1));
            output[start + i] += 0.5f * tone.Low * Synth.Hump(t, 0.85f, 0.005f, 0.4f)
                                 + 0.2f * whine.Next(high) * Synth.Percussive(t, 0.002f, 0.15f);
        }
        return output;
    }

    /// <summary>Repairing the board: wrench clanks and a ratchet, an electric buzz as power returns, then a confirming beep.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildRepair()
    {
        var rng = new Rng(450);
        var output = Synth.Buffer(2.6);
        foreach (var (at, pitch) in new[] { (0.02, 600f), (0.32, 680f), (0.62, 560f) })
        {
            Clank(output, at, pitch, 0.25f, 0.7f, rng);
            Thud(output, at, 220, 140, 0.02f, 0.3f);
            Burst(output, at, Biquad.BandPass(3000, 1f), 0.0003f, 0.003f, 0.4f, rng);
        }
        foreach (var from in new[] { 0.12, 0.42 })
        {
            for (var t = from; t < from + 0.16; t += 0.04)
            {
                Burst(output, t, Biquad.HighPass(3500), 0.0002f, 0.001f, 0.25f, rng);
                Ring(output, t, [new Mode(4200, 1f, 0.008f)], 0.1f);
            }
        }

        const float buzzing = 0.7f;
        var buzz = Synth.Buffer(buzzing);
        var saw = new Oscillator(Wave.Saw);
        var square = new Oscillator(Wave.Square);
        var band = Biquad.BandPass(1200, 0.7f);
        var gate = 1f;
        for (var i = 0; i < buzz.Length; i++)
        {
            if (i % Synth.At(0.03) == 0) gate = rng.Range(0.5f, 1f);
            var x = Synth.SoftClip(saw.Next(100) + 0.5f * square.Next(50), 4f);
            buzz[i] = band.Process(x) * gate * Synth.Hump(i * Synth.Step, buzzing, 0.02f, 0.08f);
        }
        Synth.Normalize(buzz, 1f);
        Place(output, buzz, 0.85, 0.45f);
        Grit(output, 0.85, 0.85 + buzzing, 20, 0.3f, rng);
        for (var i = 0; i < 6; i++)
            Burst(output, 0.85 + buzzing * rng.Next(), Biquad.HighPass(3000), 0.0005f, 0.01f, 0.3f, rng);

        Beep(output, 1.75, 1318.5f, 0.12f, 0.5f);
        Beep(output, 1.9, 1760f, 0.22f, 0.5f);
        Reverb.Apply(output, 0.12f, room: 0.5f, damping: 0.4f, size: 0.5f);
        return output;
    }

    /// <summary>The card reader's two rising beeps.</summary>
    private static float[] BuildKeyCardAccept()
    {
        var output = Synth.Buffer(0.4);
        Beep(output, 0.01, 1760f, 0.08f, 0.8f);
        Beep(output, 0.15, 2349.3f, 0.12f, 0.8f);
        return output;
    }

    /// <summary>The tank's diesel idling: 33 firings a second, a whole number of them in the 2-second loop.</summary>
    private static float[] BuildEngineLoop() => MakeLoop(2f, 0.25f,
        length => Diesel(length, t => 33 + 0.5f * MathF.Sin(Synth.TwoPi * 0.5f * t), _ => 0.1f, 460),
        warmup: 0.5f, correlated: true);

    /// <summary>The tank moving off: the engine revs up, the tracks clatter and grind, then it settles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildTankMove()
    {
        var rng = new Rng(470);
        var output = Synth.Buffer(4.6);
        var surge = new Wander(1.5f, 471);
        var engine = Diesel(output.Length,
            t => 33 + 24 * Synth.Rise(t, 0.1f, 1.3f) - 8 * Synth.Rise(t, 3.2f, 4.3f) + 1.5f * surge.Next(),
            t => Synth.Rise(t, 0.1f, 1f) * (1 - 0.5f * Synth.Rise(t, 3.2f, 4.3f)), 472);
        Place(output, engine, 0, 0.8f);

        static float Speed(float t) => Synth.Rise(t, 0.5f, 2f) * (1 - Synth.Rise(t, 3.6f, 4.4f));
        var link = 0f;
        for (var i = 0; i < output.Length; i++)
        {
            var t = i * Synth.Step;
            link += 11 * Speed(t) * Synth.Step;
            if (link < 1) continue;
            link -= 1;
            var speed = Speed(t);
            Clank(output, t, rng.Range(280, 420), 0.05f, 0.25f * speed, rng);
            Burst(output, t, Biquad.BandPass(1200, 1f), 0.0005f, 0.01f, 0.3f * speed, rng);
        }
        var grind = NoiseBed(output.Length, new BrownNoise(473).Next, Biquad.BandPass(300, 0.8f));
        for (var i = 0; i < grind.Length; i++) output[i] += 0.35f * grind[i] * Speed(i * Synth.Step);
        var squeal = Creak(4.6f, t => 60 + 10 * Speed(t), Speed, [900, 1700], 30f, rng);
        Place(output, squeal, 0, 0.08f);
        Synth.FadeOut(output, 0.4f);
        return output;
    }

    /// <summary>The tank's cannon: a supersonic crack, a deep boom, and the blast echoing back.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildTankShoot()
    {
        var rng = new Rng(480);
        var output = Synth.Buffer(3.5);
        Burst(output, 0.005, Biquad.HighPass(200), 0.0001f, 0.006f, 1f, rng);
        Thud(output, 0.005, 90, 28, 0.35f, 1.2f, 0.002f);
        Burst(output, 0.005, Biquad.LowPass(300), 0.001f, 0.25f, 1.1f, rng);
        Burst(output, 0.005, Biquad.BandPass(800, 0.5f), 0.0005f, 0.06f, 0.6f, rng);
        Synth.Drive(output, 2.5f);
        Clank(output, 0.9, 260, 0.3f, 0.15f, rng);
        var echo = new Echo(0.09f, 0.35f, 2500f);
        for (var i = 0; i < output.Length; i++) output[i] += 0.35f * echo.Process(output[i]);
        Reverb.Apply(output, 0.5f, room: 0.92f, damping: 0.45f, size: 1f);
        return output;
    }

    /// <summary>A big explosion: the blast, falling debris and a long rolling rumble.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildExplosion()
    {
        var rng = new Rng(490);
        var output = Synth.Buffer(6.5);
        Burst(output, 0.005, Biquad.HighPass(150), 0.0002f, 0.01f, 1f, rng);
        Thud(output, 0.005, 70, 25, 0.5f, 1.2f, 0.003f);
        Burst(output, 0.005, Biquad.LowPass(250), 0.003f, 0.5f, 1.3f, rng);
        Burst(output, 0.005, Biquad.BandPass(1000, 0.5f), 0.002f, 0.15f, 0.5f, rng);
        for (var i = 0; i < 40; i++)
        {
            var at = 0.1 + 2.4 * Math.Pow(rng.Next(), 1.6);
            var size = rng.Next() * (float)(1 - at / 3);
            Burst(output, at, Biquad.BandPass(rng.Range(800, 5000), 1.2f), 0.0003f, rng.Range(0.003f, 0.01f), 0.25f * size, rng);
            if (rng.Chance(0.2f)) Clank(output, at, rng.Range(600, 1800), 0.06f, 0.12f * size, rng);
        }
        var rumble = NoiseBed(Synth.At(6), new BrownNoise(491).Next, Biquad.LowPass(80));
        var roll = new Wander(4f, 492);
        for (var i = 0; i < rumble.Length; i++)
            rumble[i] *= Synth.Percussive(i * Synth.Step, 0.05f, 1.6f) * (0.75f + 0.25f * roll.Next());
        Place(output, rumble, 0.005, 0.9f);
        Synth.Drive(output, 2f);
        Reverb.Apply(output, 0.4f, room: 0.9f, damping: 0.45f, size: 1f);
        return output;
    }

    /// <summary>A concrete wall sliding aside: stuttering stone-on-stone grinding that ends in a thump.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildWallSlide()
    {
        var rng = new Rng(500);
        var output = Synth.Buffer(4.2);
        const float run = 3.3f;
        var low = NoiseBed(Synth.At(run), new BrownNoise(501).Next, Biquad.BandPass(350, 0.7f));
        var high = NoiseBed(low.Length, new WhiteNoise(502).Next, Biquad.BandPass(1100, 1.2f));
        var rumble = NoiseBed(low.Length, new BrownNoise(503).Next, Biquad.LowPass(90));
        var rough = new Wander(40f, 504);
        for (var i = 0; i < low.Length; i++)
        {
            var t = i * Synth.Step;
            var grain = 0.5f + 0.5f * MathF.Abs(rough.Next());
            low[i] = Synth.Hump(t, run, 0.3f, 0.3f) * (grain * (low[i] + 0.6f * high[i]) + 0.6f * rumble[i]);
        }
        Place(output, low, 0.02, 0.6f);
        // Stick-slip jolts where the stone catches.
        for (var t = 0.2; t < run - 0.2; t += rng.Range(0.1f, 0.3f))
            Burst(output, t, Biquad.BandPass(600, 1f), 0.002f, 0.03f, 0.35f, rng);
        Thud(output, run, 55, 40, 0.15f, 0.8f, 0.003f);
        Burst(output, run, Biquad.LowPass(600), 0.001f, 0.05f, 0.5f, rng);
        Grit(output, run, run + 0.3, 10, 0.15f, rng);
        Reverb.Apply(output, 0.25f, room: 0.8f, damping: 0.4f, size: 0.8f);
        return output;
    }

    /// <summary>
    /// Flames: a low roar breathing with <paramref name="flicker"/>, an airy hiss, and crackles at random
    /// (most faint, a few loud pops), <paramref name="cracklesPerSecond"/> on average.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Flames(int length, ulong seed, float flicker, float hiss, float cracklesPerSecond, float crackle)
    {
        var rng = new Rng(seed);
        var output = NoiseBed(length, new BrownNoise(seed + 1).Next, Biquad.LowPass(350), Biquad.HighPass(40));
        var air = NoiseBed(length, new PinkNoise(seed + 2).Next, Biquad.BandPass(2500, 0.5f));
        var flutter = new Wander(flicker, seed + 3);
        var breathe = new Wander(0.7f, seed + 4);
        var hissing = new Wander(6f, seed + 5);
        for (var i = 0; i < length; i++)
        {
            var h = 0.5f + 0.5f * hissing.Next();
            output[i] = output[i] * (0.6f + 0.4f * flutter.Next()) * (0.8f + 0.2f * breathe.Next()) + hiss * air[i] * h * h;
        }

        var seconds = length * (double)Synth.Step;
        for (var t = 0.0; ; )
        {
            t += -Math.Log(1 - rng.Next()) / cracklesPerSecond;
            if (t >= seconds) break;
            var size = rng.Next();
            size *= size * size;
            Burst(output, t, Biquad.BandPass(rng.Range(1500, 6000), 1.5f), 0.0001f, rng.Range(0.0005f, 0.002f) + 0.002f * size, crackle * (0.2f + 0.8f * size), rng);
            if (size > 0.4f) Thud(output, t, 320, 160, 0.004f, crackle * 0.5f * size, 0.0003f);
            if (rng.Chance(0.15f))
            {
                // A little spit of sap: a quick run of tiny crackles.
                var bits = 3 + rng.Below(4);
                for (var k = 0; k < bits; k++)
                    Burst(output, t + 0.03 * rng.Next(), Biquad.BandPass(rng.Range(3000, 7000), 1.5f), 0.0001f, 0.0005f, crackle * 0.2f, rng);
            }
        }
        return output;
    }

    /// <summary>
    /// A diesel engine: firings at <paramref name="rate"/>(t) per second, six cylinders of slightly different
    /// strength, each a noisy pressure pulse through an exhaust resonance that opens with <paramref name="throttle"/>(t),
    /// over the hammer of the block and the clatter of the injectors.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Diesel(int length, Func<float, float> rate, Func<float, float> throttle, ulong seed)
    {
        ReadOnlySpan<float> cylinders = [1f, 0.8f, 0.95f, 0.75f, 0.9f, 0.85f];
        var rng = new Rng(seed);
        var output = new float[length];
        var exhaust = new Svf(180, 2f);
        var block = Biquad.BandPass(70, 1.5f);
        var injectors = Biquad.HighPass(1800);
        var pulseFall = MathF.Exp(-1 / (0.006f * Synth.Rate));
        var knockFall = MathF.Exp(-1 / (0.0015f * Synth.Rate));
        double phase = 0;
        var fired = 0;
        float pulse = 0, knock = 0;
        for (var i = 0; i < length; i++)
        {
            var t = i * Synth.Step;
            var open = throttle(t);
            if (i % 32 == 0) exhaust.Set(160 + 400 * open, 2f);
            phase += rate(t) * Synth.Step;
            if (phase >= 1)
            {
                phase -= 1;
                pulse = cylinders[fired++ % cylinders.Length] * rng.Range(0.9f, 1f);
                knock = rng.Range(0.5f, 1f);
            }
            var x = pulse * (0.6f + 0.4f * rng.Bipolar());
            exhaust.Process(x);
            output[i] = 3 * exhaust.Low + 2 * block.Process(x) + (0.15f + 0.1f * open) * injectors.Process(knock * rng.Bipolar());
            pulse *= pulseFall;
            knock *= knockFall;
        }
        Synth.Drive(output, 2f);
        return output;
    }

    /// <summary>A clean electronic beep: a sine with a little square edge, softly gated.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Beep(float[] target, double at, float frequency, float seconds, float gain)
    {
        var start = Synth.At(at);
        var sine = new Oscillator(Wave.Sine);
        var square = new Oscillator(Wave.Square);
        var edge = new OnePole(5000);
        var count = Math.Min(target.Length - start, Synth.At(seconds));
        for (var i = 0; i < count; i++)
        {
            var level = Synth.Hump(i * Synth.Step, seconds, 0.003f, 0.008f);
            target[start + i] += gain * level * (0.8f * sine.Next(frequency) + 0.2f * edge.Low(square.Next(frequency)));
        }
    }

    /// <summary>
    /// Renders <paramref name="warmup"/> seconds for filters to settle, then a loop of <paramref name="loopSeconds"/>
    /// and a further <paramref name="crossfadeSeconds"/>, which is faded into the loop's start (see <see cref="Synth.Seamless"/>).
    /// </summary>
    private static float[] MakeLoop(float loopSeconds, float crossfadeSeconds, Func<int, float[]> render, float warmup = 0f, bool correlated = false)
    {
        var skip = Synth.At(warmup);
        var loop = Synth.At(loopSeconds);
        var fade = Synth.At(crossfadeSeconds);
        var full = render(skip + loop + fade);
        return Synth.Seamless(full[skip..], loop, fade, correlated);
    }
}
