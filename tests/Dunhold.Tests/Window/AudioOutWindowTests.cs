using Dunhold.Game;
using Dunhold.Game.Automation;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;
using Dunhold.Tests.Audio;
using Dunhold.Window;
using Xunit;

namespace Dunhold.Tests.Window;

/// <summary>The window's mix reaches the recording: the device's buffers, or without a device each frame's step. Skips without a display.</summary>
[Collection(WindowCollection.Name)]
public sealed class AudioOutWindowTests
{
    [SkippableFact]
    public void The_window_records_the_mix_it_plays()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");

        var settings = new GameSettings { WindowWidth = 640, WindowHeight = 360, Volume = 0.5f };
        var g = new GameHarness(settings: settings);
        var stream = new MemoryStream();
        var recording = new MixRecording(g.Engine.Audio, stream);
        var host = new WindowHost(g.Engine, settings) { Recording = recording };
        var runner = new ScriptRunner("wait 1", "listen", Path.GetTempPath(), capture: host);
        GameScriptCommands.Register(runner);
        g.Engine.Scenes.LoadNow(SceneIndex.MainMenu);
        Assert.Equal(0, WindowThread.Run(() => host.Run(runner)));
        recording.Dispose();
        var hadDevice = g.Engine.Log.Count("No audio device; the game runs silent.") == 0;

        var mix = Wav.Read(stream.ToArray());
        Assert.Equal((3, 2, AudioSystem.OutputRate), (mix.Format, mix.Channels, mix.Rate));
        Assert.True(mix.Peak < 1f);
        if (!hadDevice) Assert.Equal(61 * AudioSystem.OutputRate / 60 * 2, mix.Samples.Length);
        // The menu's music at 0.55 under the settings' volume of 0.5, from the recording's start when
        // the frames feed it; a device starts with buffers mixed before the music did.
        var expected = Wav.LevelAlone(Sounds.MenuMusic, 0.55 * 0.5, mix.Samples.Length / 2);
        var heard = Wav.Decibels(mix.Rms(0, mix.Seconds));
        Assert.InRange(heard - expected, hadDevice ? -6 : -0.5, 0.5);
    }
}
