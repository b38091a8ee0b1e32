/*
 * Plays clips whose samples come from a factory, and checks what the mix holds before and after
 * that factory has finished. The first test turns WaitsForClips on and blocks the factory with an
 * event, so the order is fixed: frames and a silent mix, then the release, then sound. The second
 * leaves the setting alone and expects sound from the very first mix.
 */
using Dunhold.Platform.Audio;

namespace Dunhold.Tests.Platform.Audio;

/// <summary>Played by hand, a sound not made yet waits for its clip instead of stopping the frame to make it.</summary>
public sealed class WaitingVoiceTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AVoiceWaitsSilentlyForItsClipAndThenSoundsFromItsStart(bool device)
    {
        using var made = new ManualResetEventSlim();
        var clip = new AudioClip("Slow", () =>
        {
            // Holds the clip back until the test sets the event; the limit keeps a failed test
            // from leaving the thread blocked for good.
            made.Wait(TimeSpan.FromSeconds(30));
            return [.. Enumerable.Range(1, 4410).Select(i => 0.5f)];
        });
        var engine = WorldFixture.NewEngine();
        engine.Audio.HasDevice = device;
        engine.Audio.WaitsForClips = true;
        engine.Create("Music").AddComponent(new AudioSource { Clip = clip, PlayOnAwake = true });
        var mix = new float[2 * 441];

        // Neither the frame nor the mix waits: the clip is being made on another thread meanwhile.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        engine.Run(3);
        engine.Audio.Mix(mix, AudioSystem.OutputRate);
        // Had a frame or the mix made the clip itself, it would have sat in the factory for up to
        // 30 seconds, so 5 tells the two apart even on a slow machine.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"a frame waited {watch.Elapsed} for the clip");
        Assert.All(mix, s => Assert.Equal(0, s));
        Assert.False(clip.IsReady);

        made.Set();
        Assert.True(SpinWait.SpinUntil(() => clip.IsReady, TimeSpan.FromSeconds(30)), "the clip was never made in the background");
        // With a device the next mix alone must pick up the finished clip; without one, a frame is
        // run first.
        if (!device) engine.Run(1);
        engine.Audio.Mix(mix, AudioSystem.OutputRate);
        Assert.True(mix[0] > 0.1f, $"the voice starts at {mix[0]}");
        Assert.Equal(1, engine.Audio.VoiceCount);
    }

    [Fact]
    public void OnTheFixedClockTheFirstMixMakesTheClipAndSoundsAtOnce()
    {
        var clip = new AudioClip("Made", () => [.. Enumerable.Range(1, 4410).Select(i => 0.5f)]);
        var engine = WorldFixture.NewEngine();
        engine.Audio.HasDevice = true;
        engine.Create("Music").AddComponent(new AudioSource { Clip = clip, PlayOnAwake = true });
        engine.Run(1);
        var mix = new float[2 * 441];
        engine.Audio.Mix(mix, AudioSystem.OutputRate);
        Assert.True(mix[0] > 0.1f, $"the voice starts at {mix[0]}");
    }
}
