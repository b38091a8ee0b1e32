using System.Runtime.CompilerServices;

namespace Dunhold.Platform.Audio;

// Interface clicks and chimes, and every kind of footstep.
public static partial class Sounds
{
    private static float[] BuildClick()
    {
        var rng = new Rng(101);
        var output = Synth.Buffer(0.08);
        Burst(output, 0.001, Biquad.BandPass(3200, 1.2f), 0.0004f, 0.003f, 0.7f, rng);
        Thud(output, 0.001, 1500, 1150, 0.007f, 0.5f, 0.0005f);
        return output;
    }

    /// <summary>A dry wooden tick.</summary>
    private static float[] BuildMenuClickA()
    {
        var rng = new Rng(102);
        var output = Synth.Buffer(0.12);
        Burst(output, 0.001, Biquad.BandPass(2400, 2f), 0.0003f, 0.0025f, 0.6f, rng);
        Ring(output, 0.001, [new Mode(820, 1f, 0.018f), new Mode(2260, 0.4f, 0.008f), new Mode(3900, 0.15f, 0.004f)], 0.6f);
        return output;
    }

    /// <summary>A soft, low thock.</summary>
    private static float[] BuildMenuClickB()
    {
        var rng = new Rng(103);
        var output = Synth.Buffer(0.12);
        Thud(output, 0.001, 620, 380, 0.014f, 0.8f, 0.001f);
        Burst(output, 0.001, Biquad.LowPass(1800), 0.0008f, 0.005f, 0.35f, rng);
        return output;
    }

    /// <summary>A tiny metallic tick with a touch of room.</summary>
    private static float[] BuildMenuClickC()
    {
        var rng = new Rng(104);
        var output = Synth.Buffer(0.3);
        Ring(output, 0.001, [new Mode(1850, 1f, 0.045f), new Mode(1850 * 2.76f, 0.45f, 0.025f), new Mode(1850 * 5.4f, 0.25f, 0.012f)], 0.5f);
        Burst(output, 0.001, Biquad.HighPass(4000), 0.0002f, 0.0015f, 0.4f, rng);
        Reverb.Apply(output, 0.15f, room: 0.4f, damping: 0.5f, size: 0.35f);
        return output;
    }

    /// <summary>A soft two-note chime, a fifth apart.</summary>
    private static float[] BuildNotice()
    {
        var output = Synth.Buffer(2.2);
        foreach (var (at, note) in new[] { (0.01, 880f), (0.13, 1318.5f) })
        {
            Ring(output, at, [new Mode(note, 1f, 0.55f), new Mode(note * 2.01f, 0.22f, 0.3f), new Mode(note * 3.9f, 0.07f, 0.14f)], 0.5f, 0.003f);
        }
        Reverb.Apply(output, 0.3f, room: 0.7f, damping: 0.5f, size: 0.8f);
        return output;
    }

    /// <summary>
    /// A shoe on concrete: the heel coming down with the weight of a body behind it (a low thump and the
    /// dull pat of the sole), the foot rolling onto the toe a moment later and a soft brush of grit, in a
    /// small hard room, with nothing sharp above a few kilohertz. Each variation differs in timing, pitch
    /// and weight.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildFootstepConcrete(int variation)
    {
        var rng = new Rng(200 + (ulong)variation);
        var output = Synth.Buffer(0.4);
        var heel = 0.004 + 0.004 * rng.Next();
        var weight = rng.Range(0.85f, 1.1f);
        Thud(output, heel, rng.Range(100, 120), 58, 0.035f, 0.5f * weight, 0.002f);
        Burst(output, heel, Biquad.LowPass(rng.Range(900, 1200), 0.7f), 0.0015f, 0.018f, 0.6f * weight, rng);
        Burst(output, heel, Biquad.BandPass(rng.Range(1100, 1500), 0.9f), 0.0008f, 0.008f, 0.4f * weight, rng);

        var toe = heel + rng.Range(0.06f, 0.09f);
        Thud(output, toe, 90, 60, 0.025f, 0.22f * weight, 0.002f);
        Burst(output, toe, Biquad.LowPass(1500, 0.7f), 0.001f, 0.012f, 0.3f * weight, rng);

        var scuff = Voiceless(0.12f, rng, rng.Range(1100, 1500), 0.6f, t => Synth.Hump(t, 0.12f, 0.03f, 0.08f));
        Place(output, scuff, toe + 0.01, 0.07f);
        var grit = new float[output.Length];
        for (var k = 0; k < 4 + rng.Below(3); k++)
            Burst(grit, heel + 0.06 * rng.Next(), Biquad.BandPass(rng.Range(2000, 3500), 1.2f), 0.0005f, rng.Range(0.001f, 0.003f), 0.08f, rng);
        Synth.Mix(output, grit);
        Reverb.Apply(output, 0.12f, room: 0.35f, damping: 0.45f, size: 0.3f);
        Biquad.LowPass(6000, 0.6f).Process(output);
        return output;
    }

    /// <summary>The hooded chaser's tread: a deep, slow thud with a dragged foot.</summary>
    private static float[] BuildHeavyStep(int variation)
    {
        var rng = new Rng(210 + (ulong)variation);
        var output = Synth.Buffer(1.0);
        var at = 0.005;
        Thud(output, at, rng.Range(65, 78), 38, 0.09f, 1f, 0.003f);
        Burst(output, at, Biquad.LowPass(600, 0.7f), 0.002f, 0.05f, 0.9f, rng);
        Burst(output, at, Biquad.BandPass(1200, 1f), 0.0008f, 0.015f, 0.35f, rng);
        Grit(output, at, at + 0.12, 6, 0.1f, rng);
        var drag = Voiceless(0.3f, rng, rng.Range(600, 800), 0.8f, t => Synth.Hump(t, 0.3f, 0.08f, 0.2f));
        Place(output, drag, at + 0.1, 0.12f);
        Synth.Drive(output, 1.6f);
        Reverb.Apply(output, 0.2f, room: 0.6f, damping: 0.4f, size: 0.6f);
        return output;
    }

    /// <summary>A soldier's boot: a hard heel knocking down, the sole slapping after it and a rattle of kit.</summary>
    private static float[] BuildBootStep(int variation)
    {
        var rng = new Rng(220 + (ulong)variation);
        var output = Synth.Buffer(0.45);
        var heel = 0.004 + 0.003 * rng.Next();
        Burst(output, heel, Biquad.BandPass(rng.Range(1900, 2400), 0.8f), 0.0008f, 0.005f, 0.7f, rng);
        Thud(output, heel, rng.Range(140, 165), 75, 0.028f, 0.75f);
        Burst(output, heel, Biquad.BandPass(900, 1f), 0.001f, 0.018f, 0.45f, rng);
        var sole = heel + rng.Range(0.035f, 0.05f);
        Burst(output, sole, Biquad.BandPass(1500, 1f), 0.0008f, 0.01f, 0.55f, rng);
        Thud(output, sole, 140, 90, 0.012f, 0.3f);
        for (var i = 0; i < 3; i++)
            Clank(output, heel + 0.01 + 0.06 * rng.Next(), rng.Range(2400, 4200), rng.Range(0.02f, 0.04f), 0.09f, rng);
        Reverb.Apply(output, 0.12f, room: 0.35f, damping: 0.3f, size: 0.3f);
        Biquad.LowPass(6500, 0.6f).Process(output);
        return output;
    }

    /// <summary>A dog's paws: two soft pads landing, each with a click of claws.</summary>
    private static float[] BuildPawStep()
    {
        var rng = new Rng(230);
        var output = Synth.Buffer(0.22);
        foreach (var at in new[] { 0.005, 0.05 + 0.02 * rng.Next() })
        {
            Burst(output, at, Biquad.LowPass(750, 0.7f), 0.002f, 0.012f, 0.6f, rng);
            Thud(output, at, 125, 80, 0.014f, 0.3f);
            Burst(output, at + 0.003, Biquad.HighPass(5000), 0.0002f, 0.0012f, 0.35f, rng);
        }
        return output;
    }

    /// <summary>The beast's footfall: a heavy, distorted thump with claws scraping the ground and debris.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildBeastStep()
    {
        var rng = new Rng(240);
        var output = Synth.Buffer(1.6);
        var at = 0.005;
        Thud(output, at, 55, 30, 0.16f, 1f, 0.004f);
        Burst(output, at, Biquad.LowPass(400, 0.7f), 0.003f, 0.09f, 1f, rng);
        Burst(output, at, Biquad.BandPass(1500, 1f), 0.001f, 0.02f, 0.35f, rng);
        var rumble = NoiseBed(Synth.At(1.2), new BrownNoise(241).Next, Biquad.LowPass(90));
        for (var i = 0; i < rumble.Length; i++) rumble[i] *= Synth.Percussive(i * Synth.Step, 0.02f, 0.35f);
        Place(output, rumble, at, 0.6f);

        // Claws drag across the floor with a falling whine of scraped grit.
        var scrape = new float[Synth.At(0.3)];
        var claws = new Svf(2500, 4f);
        for (var i = 0; i < scrape.Length; i++)
        {
            var t = i * Synth.Step;
            if (i % 32 == 0) claws.Set(Synth.Line(t, 0, 2600, 0.3f, 1200), 4f);
            claws.Process(rng.Bipolar());
            scrape[i] = claws.Band * Synth.Hump(t, 0.3f, 0.03f, 0.2f);
        }
        Synth.Normalize(scrape, 1f);
        Place(output, scrape, at + 0.05, 0.18f);
        Grit(output, at + 0.02, at + 0.35, 10, 0.15f, rng);
        Synth.Drive(output, 2f);
        Reverb.Apply(output, 0.25f, room: 0.8f, damping: 0.4f, size: 0.8f);
        return output;
    }

    /// <summary>Band-passed noise <paramref name="seconds"/> long under an envelope, at a peak of 1: scuffs, drags, rustles, breath.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Voiceless(float seconds, Rng rng, float centre, float q, Func<float, float> level)
    {
        var output = Synth.Buffer(seconds);
        var filter = Biquad.BandPass(centre, q);
        for (var i = 0; i < output.Length; i++) output[i] = filter.Process(rng.Bipolar()) * level(i * Synth.Step);
        Synth.Normalize(output, 1f);
        return output;
    }
}
