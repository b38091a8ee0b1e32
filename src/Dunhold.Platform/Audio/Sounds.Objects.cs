using System.Runtime.CompilerServices;

namespace Dunhold.Platform.Audio;

// Things picked up, padlocks, doors and the gate.
public static partial class Sounds
{
    /// <summary>A bunch of keys jingling: small bright clinks in three quick clusters.</summary>
    private static float[] BuildPickKeys()
    {
        var rng = new Rng(300);
        var output = Synth.Buffer(0.8);
        Thud(output, 0.005, 320, 210, 0.02f, 0.2f);
        foreach (var cluster in new[] { 0.01, 0.13, 0.28 })
        {
            var clinks = 3 + rng.Below(2);
            for (var i = 0; i < clinks; i++)
            {
                var at = cluster + 0.07 * rng.Next();
                var key = rng.Range(2200, 4800);
                // Higher keys die away sooner: the drawn decay is unchanged at 3000 Hz, about 1.36
                // times as long at 2200 Hz and 0.625 times at 4800 Hz.
                var decay = rng.Range(0.05f, 0.12f) * 3000 / key;
                Ring(output, at,
                [
                    new Mode(key, 1f, decay),
                    new Mode(key * rng.Range(1.6f, 1.9f), 0.6f, decay * 0.8f),
                    new Mode(key * rng.Range(2.8f, 3.3f), 0.4f, decay * 0.6f),
                    new Mode(key * rng.Range(4.4f, 5.2f), 0.25f, decay * 0.4f),
                ], rng.Range(0.25f, 0.5f));
                Burst(output, at, Biquad.HighPass(6000), 0.0002f, 0.001f, 0.2f, rng);
            }
        }
        Reverb.Apply(output, 0.1f, room: 0.4f, damping: 0.4f, size: 0.4f);
        return output;
    }

    /// <summary>Something taken up: a rustle of cloth and a soft thud as it is gripped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildPickObject()
    {
        var rng = new Rng(310);
        var output = Synth.Buffer(0.5);
        var rustle = Voiceless(0.3f, rng, 1800, 0.6f, t => Synth.Hump(t, 0.3f, 0.05f, 0.18f));
        // Cloth crackles in grains rather than hissing evenly.
        var grain = 1f;
        for (var i = 0; i < rustle.Length; i++)
        {
            // The gain is redrawn every 8 ms and held in between. Index 0 passes the test, so the
            // initial 1 is replaced before it is used.
            if (i % Synth.At(0.008) == 0) grain = rng.Range(0.2f, 1f);
            rustle[i] *= grain;
        }
        Place(output, rustle, 0.0, 0.45f);
        Thud(output, 0.06, 160, 90, 0.035f, 0.8f, 0.002f);
        Burst(output, 0.06, Biquad.LowPass(900), 0.001f, 0.025f, 0.5f, rng);
        return output;
    }

    /// <summary>A heavy metal door: the latch clanks, the hinges creak and groan, and it thuds against its stop.</summary>
    private static float[] BuildDoorOpen()
    {
        var rng = new Rng(320);
        var output = Synth.Buffer(3.4);
        Clank(output, 0.02, 420, 0.18f, 0.7f, rng);
        Burst(output, 0.02, Biquad.BandPass(2000, 1f), 0.0003f, 0.006f, 0.6f, rng);
        Thud(output, 0.02, 120, 80, 0.04f, 0.45f);

        var swing = new Wander(3f, 321);
        // Creak calls this once per sample, and each call advances the wander, so calling it more
        // often would change how fast the rate drifts.
        var hinge = Creak(1.8f,
            t => Synth.Line(t, 0, 18, 0.6f, 46) * (1 - 0.3f * Synth.Rise(t, 0.9f, 1.8f)) * (1 + 0.25f * swing.Next()),
            t => Synth.Hump(t, 1.8f, 0.15f, 0.35f),
            [340, 780, 1260, 2150], 25f, rng);
        Place(output, hinge, 0.25, 0.55f);

        // At 11 to 14 clicks a second this is far slower than the hinge. It ends at 2.0 s and the
        // hinge at 2.05 s, both before the door hits its stop at 2.1 s.
        var groan = Creak(1.7f, t => 11 + 3 * Synth.Rise(t, 0, 1.2f), t => Synth.Hump(t, 1.7f, 0.3f, 0.5f), [180, 420], 18f, rng);
        Place(output, groan, 0.3, 0.35f);

        Thud(output, 2.1, 70, 48, 0.12f, 0.7f, 0.003f);
        Clank(output, 2.1, 150, 0.5f, 0.4f, rng);
        Burst(output, 2.1, Biquad.LowPass(800), 0.001f, 0.04f, 0.4f, rng);
        Reverb.Apply(output, 0.3f, room: 0.8f, damping: 0.4f, size: 0.8f);
        return output;
    }

    /// <summary>A locked door: the handle jiggles, the bolt knocks against its keeper and the padlock rattles.</summary>
    private static float[] BuildDoorLocked()
    {
        var rng = new Rng(330);
        var output = Synth.Buffer(1.0);
        foreach (var at in new[] { 0.005, 0.075, 0.165, 0.24, 0.385, 0.455 })
        {
            // One force scales the clank, burst and thud together, so a knock is loud or soft as a
            // whole; the grit after it keeps its own level.
            var force = rng.Range(0.6f, 1f);
            Clank(output, at, rng.Range(500, 600), 0.08f, 0.7f * force, rng);
            Burst(output, at, Biquad.BandPass(1500, 1.2f), 0.0004f, 0.008f, 0.6f * force, rng);
            Thud(output, at, 150, 100, 0.02f, 0.35f * force);
            Grit(output, at + 0.01, at + 0.05, 3, 0.12f, rng);
        }
        Reverb.Apply(output, 0.2f, room: 0.5f, damping: 0.4f, size: 0.5f);
        return output;
    }

    /// <summary>
    /// Something locked tried without what it needs: a soft, short click of a latch that will not give,
    /// a small muffled knock and the tick of its catch a moment later, in a small room.
    /// </summary>
    private static float[] BuildLockedClick()
    {
        var rng = new Rng(335);
        var output = Synth.Buffer(0.25);
        Thud(output, 0.004, 700, 480, 0.008f, 0.6f, 0.0008f);
        Burst(output, 0.004, Biquad.BandPass(1700, 1.4f), 0.0004f, 0.004f, 0.45f, rng);
        Ring(output, 0.05, [new Mode(2300, 1f, 0.012f), new Mode(3700, 0.35f, 0.007f)], 0.25f);
        Burst(output, 0.05, Biquad.BandPass(2600, 1.6f), 0.0003f, 0.003f, 0.25f, rng);
        Reverb.Apply(output, 0.12f, room: 0.35f, damping: 0.5f, size: 0.35f);
        return output;
    }

    /// <summary>A padlock springing open and clattering to the floor, bouncing to rest.</summary>
    private static float[] BuildPadlockFall()
    {
        var rng = new Rng(340);
        var output = Synth.Buffer(1.6);
        Burst(output, 0.02, Biquad.HighPass(3000), 0.0002f, 0.002f, 0.9f, rng);
        Ring(output, 0.02, [new Mode(3100, 1f, 0.03f), new Mode(4700, 0.6f, 0.02f)], 0.4f);
        Clank(output, 0.08, 1400, 0.12f, 0.45f, rng);

        // The gaps shrink (0.16, 0.10, 0.065, 0.045 s) as the force falls, as in a real bounce.
        var bounces = new[] { (0.42, 1f), (0.58, 0.55f), (0.68, 0.35f), (0.745, 0.25f), (0.79, 0.15f) };
        foreach (var (at, force) in bounces)
        {
            // Force also sets how long the metal rings: a 0.2 s decay on the first hit, about 0.07
            // s on the last.
            Clank(output, at, rng.Range(900, 1200), 0.05f + 0.15f * force, force, rng);
            Thud(output, at, 200, 120, 0.015f, 0.5f * force);
            Burst(output, at, Biquad.BandPass(2500, 1f), 0.0003f, 0.004f, 0.6f * force, rng);
        }
        Grit(output, 0.8, 0.95, 6, 0.12f, rng);
        Reverb.Apply(output, 0.2f, room: 0.6f, damping: 0.4f, size: 0.6f);
        return output;
    }

    /// <summary>The big exit gate: a clank, then metal grinding and screeching on a rumbling track, and a final slam.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildGateOpen()
    {
        var rng = new Rng(350);
        var output = Synth.Buffer(5.6);
        Clank(output, 0.02, 180, 0.5f, 0.8f, rng);
        Thud(output, 0.02, 60, 40, 0.12f, 0.7f, 0.003f);

        // Shared by the grind, screech and rumble. All three start at 0.2 s and so end at 3.9 s,
        // just ahead of the slam at 3.95 s; a new length means moving the slam too.
        const float run = 3.7f;
        var grind = NoiseBed(Synth.At(run), new BrownNoise(351).Next, Biquad.BandPass(450, 0.8f));
        // Made as long as the grind so that one index can walk both.
        var grit = NoiseBed(grind.Length, new WhiteNoise(352).Next, Biquad.BandPass(1400, 2f));
        var rough = new Wander(30f, 353);
        var swell = new Wander(0.8f, 354);
        for (var i = 0; i < grind.Length; i++)
        {
            var t = i * Synth.Step;
            var level = Synth.Hump(t, run, 0.4f, 0.5f) * (0.75f + 0.25f * swell.Next());
            // NoiseBed brings both beds to the same loudness, so 0.5 is a true ratio. The absolute
            // value keeps the wander as a level, letting the grit fade out wherever it nears zero.
            grind[i] = level * (grind[i] + 0.5f * grit[i] * MathF.Abs(rough.Next()));
        }
        Place(output, grind, 0.2, 0.55f);

        var squeal = new Wander(2f, 355);
        var screech = Creak(run, t => 38 + 18 * Synth.Rise(t, 0, 2f) + 8 * squeal.Next(), t => Synth.Hump(t, run, 0.6f, 0.6f),
            [520, 1130, 1870, 2950], 30f, rng);
        // Creak returns a peak of 1, so this gain alone sets how loud the screech is in the mix.
        Place(output, screech, 0.2, 0.45f);

        var rumble = NoiseBed(Synth.At(run), new BrownNoise(356).Next, Biquad.LowPass(120));
        for (var i = 0; i < rumble.Length; i++) rumble[i] *= Synth.Hump(i * Synth.Step, run, 0.3f, 0.5f);
        Place(output, rumble, 0.2, 0.6f);

        // Lower and longer than the opening clank (120 Hz and 0.9 s against 180 Hz and 0.5 s),
        // which makes the stop sound heavier than the start.
        Clank(output, 3.95, 120, 0.9f, 1f, rng);
        Thud(output, 3.95, 50, 34, 0.2f, 0.9f, 0.003f);
        Burst(output, 3.95, Biquad.LowPass(700), 0.001f, 0.06f, 0.6f, rng);
        Reverb.Apply(output, 0.35f, room: 0.9f, damping: 0.4f, size: 1f);
        return output;
    }
}
