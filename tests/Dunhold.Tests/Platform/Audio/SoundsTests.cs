using System.Reflection;
using System.Text;
using Dunhold.Platform.Audio;
using Xunit;

namespace Dunhold.Tests.Platform.Audio;

public class SoundsTests
{
    public static TheoryData<string> AllNames => new(Sounds.Names);

    public static TheoryData<string> LoopNames => new(Sounds.Names.Where(Sounds.IsLoop));

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryClipIsAudibleFiniteAndWithinFullScale(string name)
    {
        var clip = Sounds.Get(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(AudioClip.DefaultRate, clip.SampleRate);
        Assert.NotEmpty(clip.Samples);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        var peak = Synth.Peak(clip.Samples);
        Assert.InRange(peak, 0.2f, 1f);
    }

    [Fact]
    public void EveryPropertyServesTheClipOfItsOwnName()
    {
        var properties = typeof(Sounds).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(AudioClip))
            .ToList();

        Assert.Equal(Sounds.Names.Order(), properties.Select(p => p.Name).Order());
        foreach (var property in properties)
        {
            var clip = (AudioClip)property.GetValue(null)!;
            Assert.Equal(property.Name, clip.Name);
            Assert.Same(clip, Sounds.Get(property.Name));
        }
        Assert.Throws<KeyNotFoundException>(() => Sounds.Get("NoSuchSound"));
    }

    /// <summary>
    /// The menu music is one long loop; the level's beds are loops of modest size (memory) whose lengths in
    /// whole seconds share no factor, so that together they come round again only long after a run's ten minutes.
    /// </summary>
    [Fact]
    public void MusicIsALongLoopAndTheLevelsBedsAreModestLoopsThatNeverLineUp()
    {
        Assert.True(Sounds.IsLoop(nameof(Sounds.MenuMusic)));
        Assert.False(Sounds.IsLoop(nameof(Sounds.Scare)));
        Assert.InRange(Sounds.MenuMusic.Length, 40f, 60f);

        AudioClip[] beds = [Sounds.WindLow, Sounds.WindHigh, Sounds.CompoundHum, Sounds.TensionDrone];
        Assert.All(beds, bed => Assert.True(Sounds.IsLoop(bed.Name)));
        Assert.All(beds, bed => Assert.InRange(bed.Length, 5f, 30f));
        var seconds = beds.Select(bed => (long)Math.Round(bed.Length)).ToArray();
        Assert.All(beds, bed => Assert.Equal(Math.Round(bed.Length), bed.Length, 3));
        var together = seconds.Aggregate(1L, (lcm, s) => lcm / Gcd(lcm, s) * s);
        Assert.True(together == seconds.Aggregate(1L, (product, s) => product * s), $"the beds' lengths {string.Join(", ", seconds)} share a factor");
        Assert.True(together > 3 * 600, $"together the beds come round again after {together} s");

        static long Gcd(long a, long b) => b == 0 ? a : Gcd(b, a % b);
    }

    /// <summary>
    /// The jump from the last sample back to the first must look like any other step of the sound near
    /// the seam: no bigger than a few times the typical sample-to-sample change there. A loop cut instead
    /// of joined clicks with a jump far above that wherever it is tonal or deep (a drone, a hum, an engine);
    /// in broadband noise a cut is as unheard as it is unmeasurable. The level must carry on across the
    /// seam too: no fade-in or gap at the loop start.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoopNames))]
    public void LoopsJoinWithoutAClick(string name)
    {
        var samples = Sounds.Get(name).Samples;
        const int window = 256;
        var local = (StepRms(samples.AsSpan(samples.Length - window)) + StepRms(samples.AsSpan(0, window))) / 2;

        var jump = MathF.Abs(samples[0] - samples[^1]);

        Assert.True(jump <= 4 * local + 1e-3f, $"{name}: seam jump {jump} against a local step of {local}");
        var end = Synth.Rms(samples.AsSpan(samples.Length - Synth.At(0.05)));
        var start = Synth.Rms(samples.AsSpan(0, Synth.At(0.05)));
        Assert.True(MathF.Abs(end - start) <= 0.5f * MathF.Max(end, start) + 0.01f, $"{name}: level {end} before the seam, {start} after");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void ClipsAreTheSameEveryTimeTheyAreMade(string name)
    {
        Assert.Equal(Sounds.Get(name).Samples, Sounds.Render(name));
    }

    [Fact]
    public void ExportWritesEveryClipAsSixteenBitMonoWav()
    {
        var folder = Directory.CreateTempSubdirectory("dunhold-sounds-").FullName;
        try
        {
            var target = Path.Combine(folder, "wav");
            Sounds.ExportWav(target);

            Assert.Equal(Sounds.Names.Select(n => n + ".wav").Order(),
                Directory.GetFiles(target).Select(Path.GetFileName).Order());

            var clip = Sounds.Click;
            var bytes = File.ReadAllBytes(Path.Combine(target, "Click.wav"));
            var dataBytes = clip.Samples.Length * 2;
            Assert.Equal(44 + dataBytes, bytes.Length);
            Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(36 + dataBytes, BitConverter.ToInt32(bytes, 4));
            Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
            Assert.Equal(16, BitConverter.ToInt32(bytes, 16));
            Assert.Equal(1, BitConverter.ToInt16(bytes, 20)); // PCM
            Assert.Equal(1, BitConverter.ToInt16(bytes, 22)); // mono
            Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(88200, BitConverter.ToInt32(bytes, 28));
            Assert.Equal(2, BitConverter.ToInt16(bytes, 32));
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
            Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
            Assert.Equal(dataBytes, BitConverter.ToInt32(bytes, 40));
            for (var i = 0; i < clip.Samples.Length; i++)
                Assert.Equal(clip.Samples[i], BitConverter.ToInt16(bytes, 44 + 2 * i) / (float)short.MaxValue, 1e-4f);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A clip asked for while another thread is still rendering it waits for the whole clip: the
    /// recipe runs once and both see the same finished samples.
    /// </summary>
    [Fact]
    public void AClipAskedForWhileItIsBeingMadeIsWaitedForWhole()
    {
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var renders = 0;
        var clip = new AudioClip("Slow", () =>
        {
            Interlocked.Increment(ref renders);
            started.Set();
            release.Wait();
            var samples = new float[4410];
            Array.Fill(samples, 0.5f);
            return samples;
        });

        var worker = Task.Run(() => clip.Samples);
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        var asker = Task.Run(() => clip.Samples);
        Assert.False(asker.Wait(100));
        Assert.False(clip.IsReady);
        release.Set();

        Assert.Same(worker.Result, asker.Result);
        Assert.All(asker.Result, s => Assert.Equal(0.5f, s));
        Assert.Equal(1, renders);
        Assert.True(clip.IsReady);
    }

    /// <summary>Clips asked for while the background workers are busy come whole, the same as a clip made alone.</summary>
    [Fact]
    public void ClipsAskedForDuringTheBackgroundSynthesisAreWhole()
    {
        Sounds.SynthesiseInBackground();
        foreach (var name in Sounds.Names.Reverse())
            Assert.Equal(Sounds.Render(name), Sounds.Get(name).Samples);
    }

    /// <summary>Root mean square of the differences between neighbouring samples.</summary>
    private static float StepRms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            var d = samples[i] - samples[i - 1];
            sum += d * d;
        }
        return (float)Math.Sqrt(sum / (samples.Length - 1));
    }
}
