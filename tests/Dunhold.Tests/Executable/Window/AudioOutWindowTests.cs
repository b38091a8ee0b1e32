using Dunhold.Platform.Audio;
using Dunhold.Platform.Services;
using Dunhold.Tests.Platform.Audio;
using Dunhold.Window;
using Xunit;

namespace Dunhold.Tests.Executable.Window;

/// <summary>
/// The window's mix reaches the <c>--audio-out</c> file: the device's buffers, or without a device
/// each frame's step. The game runs as its own process, so its window is its own. Skips without a display.
/// </summary>
public sealed class AudioOutWindowTests
{
    [SkippableFact]
    public void The_window_records_the_mix_it_plays()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");

        using var folder = new TempFolder();
        var script = folder.Combine("listen.txt");
        File.WriteAllText(script, "wait 1\n");
        var file = folder.Combine("mix.wav");
        var log = folder.Combine("log.txt");
        var result = GameProcess.Run(TimeSpan.FromSeconds(60), "--scene", "0", "--script", script,
            "--prefs", folder.Combine("prefs.json"), "--log", log, "--audio-out", file);
        Assert.True(result.ExitCode == 0, result.Failure);

        var mix = Wav.Read(File.ReadAllBytes(file));
        Assert.Equal((3, 2, AudioSystem.OutputRate), (mix.Format, mix.Channels, mix.Rate));
        Assert.True(mix.Peak < 1f);
        // The menu's music at 0.55 under the settings' volume. Without a device the frames feed the
        // recording from the start: the first frame and the script's second; a device starts with
        // buffers mixed before the music did.
        var withoutDevice = File.ReadAllText(log).Contains("No audio device; the game runs silent.", StringComparison.Ordinal);
        if (withoutDevice) Assert.Equal(61 * AudioSystem.OutputRate / 60 * 2, mix.Samples.Length);
        var expected = Wav.LevelAlone(Sounds.MenuMusic, 0.55 * new GameSettings().Volume, mix.Samples.Length / 2);
        Assert.InRange(Wav.Decibels(mix.Rms(0, mix.Seconds)) - expected, withoutDevice ? -0.5 : -6, 0.5);
    }
}
