/*
 * Checks the synthesiser's building blocks on plain sample data, with no engine or sound device.
 * Loop joining is compared with known renders, filters are judged by the gain they give a sine,
 * the envelope by its value at chosen times, and noise by its seed and range. The filter test
 * relies on Gain, which runs a filter from rest until it has settled and returns its peak.
 */
using Dunhold.Platform.Audio;
using Xunit;

namespace Dunhold.Tests.Platform.Audio;

public class SynthTests
{
    [Fact]
    public void SeamlessFoldsTheOverrunIntoTheStart()
    {
        // A periodic render with a whole number of cycles per loop must come back unchanged.
        const int loop = 4410, fade = 441;
        var render = new float[loop + fade];
        // Ten cycles in 4410 samples make a period of 441, so sample 4410 + i repeats sample i.
        // Blending the overrun into the start then mixes equal values and changes nothing.
        for (var i = 0; i < render.Length; i++) render[i] = MathF.Sin(Synth.TwoPi * 10 * i / loop);

        var periodic = Synth.Seamless(render, loop, fade, correlated: true);

        Assert.Equal(loop, periodic.Length);
        for (var i = 0; i < loop; i++) Assert.Equal(render[i], periodic[i], 1e-4f);

        // A steady ramp: the loop's first sample carries on where its last one left off.
        var ramp = Enumerable.Range(0, loop + fade).Select(i => i / (float)loop).ToArray();
        var joined = Synth.Seamless(ramp, loop, fade, correlated: true);
        // ramp[4410] is 1 and the loop ends on ramp[4409], about 0.9998. A first sample near 1
        // therefore continues the ramp, where an unblended loop would jump back to 0.
        Assert.Equal(ramp[loop], joined[0], 1e-3f);
        Assert.Equal(ramp[loop - 1], joined[^1]);

        // A render of exactly the loop's length has no overrun to fold in, so it is refused.
        Assert.Throws<ArgumentException>(() => Synth.Seamless(new float[loop], loop, fade));
    }

    [Theory]
    [InlineData("low", 100f, 0.9f, 1.1f)]
    [InlineData("low", 5000f, 0f, 0.05f)]
    [InlineData("high", 100f, 0f, 0.05f)]
    [InlineData("high", 5000f, 0.9f, 1.1f)]
    [InlineData("band", 1000f, 0.9f, 1.1f)]
    [InlineData("band", 8000f, 0f, 0.15f)]
    public void FiltersPassAndStopWhereTheyShould(string kind, float frequency, float minGain, float maxGain)
    {
        var biquad = kind switch
        {
            "low" => Biquad.LowPass(500),
            "high" => Biquad.HighPass(1000),
            _ => Biquad.BandPass(1000, 2f),
        };
        var svf = new Svf(kind == "high" ? 1000 : kind == "low" ? 500 : 1000, kind == "band" ? 2f : 0.707f);

        Assert.InRange(Gain(frequency, x => biquad.Process(x)), minGain, maxGain);
        // Process updates the filter's state and the wanted output is read afterwards. The band
        // output is divided by the 2 passed as its second argument, so that it fits the same gain
        // limits as the biquad.
        Assert.InRange(Gain(frequency, x =>
        {
            svf.Process(x);
            return kind switch { "low" => svf.Low, "high" => svf.High, _ => svf.Band / 2f };
        }), minGain, maxGain);
    }

    [Fact]
    public void AdsrRisesDecaysHoldsAndReleases()
    {
        var envelope = new Adsr(0.1f, 0.2f, 0.5f, 0.4f);

        Assert.Equal(0f, envelope.At(-1f, 1f));
        Assert.Equal(0.5f, envelope.At(0.05f, 1f), 1e-4f);
        Assert.Equal(1f, envelope.At(0.1f, 1f), 1e-4f);
        Assert.Equal(0.5f, envelope.At(0.6f, 1f), 1e-4f);
        // 1.2 is 0.2 into a release of 0.4 that began at 1. The range only asks for a value
        // between the sustain level and silence, leaving the curve's shape open.
        Assert.InRange(envelope.At(1.2f, 1f), 0.01f, 0.49f);
        Assert.Equal(0f, envelope.At(1.5f, 1f));
        Assert.Equal(1.4f, envelope.Length(1f), 1e-4f);
    }

    [Fact]
    public void NoiseIsSeededAndBounded()
    {
        var a = new WhiteNoise(7);
        var b = new WhiteNoise(7);
        var c = new WhiteNoise(8);
        // ToArray draws the samples once. Left lazy, the query would advance the generator again
        // on every later pass and compare different numbers.
        var first = Enumerable.Range(0, 1000).Select(_ => a.Next()).ToArray();

        Assert.Equal(first, Enumerable.Range(0, 1000).Select(_ => b.Next()));
        Assert.NotEqual(first, Enumerable.Range(0, 1000).Select(_ => c.Next()));
        Assert.All(first, s => Assert.InRange(s, -1f, 1f));
        Assert.InRange(first.Average(), -0.1f, 0.1f);
    }

    /// <summary>The steady-state amplitude a filter gives a unit sine at <paramref name="frequency"/>.</summary>
    private static float Gain(float frequency, Func<float, float> filter)
    {
        var peak = 0f;
        for (var i = 0; i < Synth.Rate / 2; i++)
        {
            var y = filter(MathF.Sin(Synth.TwoPi * frequency * i / Synth.Rate));
            // Half a second is fed in but only its second half is measured, so the filter's
            // start-up swing does not count towards the peak.
            if (i > Synth.Rate / 4) peak = MathF.Max(peak, MathF.Abs(y));
        }
        return peak;
    }
}
