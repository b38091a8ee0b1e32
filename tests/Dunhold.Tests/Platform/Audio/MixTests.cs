using System.Numerics;
using Dunhold.Game.Automation;
using Dunhold.Game.Common;
using Dunhold.Game.Creatures;
using Dunhold.Game.Level;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;
using Xunit.Abstractions;

namespace Dunhold.Tests.Platform.Audio;

/// <summary>The game's own mix, recorded as the frames pass: its levels, its loudest moment, its heartbeat.</summary>
[Collection(GameCollection.Name)]
public sealed class MixTests(ITestOutputHelper output)
{
    /// <summary>Seconds of the mix's opening that the level tests listen to.</summary>
    private const double Opening = 4;

    [Theory]
    [InlineData(SceneIndex.MainMenu, "MenuMusic", 0.55f, true)]
    [InlineData(SceneIndex.LevelFirstPerson, "LevelAmbience", 0.45f, false)]
    public void The_music_and_the_ambience_sit_at_the_level_the_game_sets_them(int scene, string clipName, float volume, bool music)
    {
        var g = new GameHarness();
        var tape = new MixTape(g.Host);
        g.Load(scene);
        g.Seconds(Opening - 1 / 60.0);
        var mix = tape.Finish();

        // As the speakers get it: the source's volume under its group's and the master's, from the settings.
        var settings = g.Engine.Services.Settings;
        var gain = volume * settings.Volume * (music ? settings.MusicVolume : settings.EffectsVolume);
        var expected = Wav.LevelAlone(Sounds.Get(clipName), gain, (int)(Opening * AudioSystem.OutputRate));
        var heard = Wav.Decibels(mix.Rms(0, Opening));
        output.WriteLine($"{clipName}: heard {heard:F2} dBFS RMS, set {expected:F2}, peak {Wav.Decibels(mix.Peak):F2} dBFS");
        Assert.InRange(heard - expected, -0.5, 0.5);
        Assert.True(mix.Peak < 0.5f, $"peak {mix.Peak}");
    }

    [Fact]
    public void The_heartbeat_is_silent_until_the_chaser_hunts_then_rises_as_it_closes_and_stops_at_the_catch()
    {
        var arena = new CreatureArena
        {
            // Just inside the chase radius, so the chase runs from its faint edge to the catch.
            ChaserAt = new Vector3(1 - CreatureWiring.ChaserChaseRadius, 0, 0),
            // Only the heartbeat is heard: the chaser's own sounds rise as it comes too.
            Tune = (engine, set) =>
            {
                set.Chaser.Entrance = null;
                foreach (var source in engine.Objects.SelectMany(o => o.Components).OfType<AudioSource>())
                    if (source.Clip != Sounds.Heartbeat) source.Volume = 0;
            },
        };
        var g = arena.Start(p => p.SetInt(PrefKeys.GameMode, 2));
        var tape = new MixTape(g.Host);
        var chaser = arena.Set.Chaser;
        Steps.Until(g, () => chaser.Object.ActiveSelf, seconds: Gmanager.ChaserDelay + 1);
        var steppedIn = tape.Seconds;
        Steps.Until(g, () => chaser.HasCaught, seconds: 15);
        var caught = tape.Seconds;
        g.Seconds(2);
        var mix = tape.Finish();

        var third = (caught - steppedIn) / 3;
        var levels = Enumerable.Range(0, 3).Select(i => Wav.Decibels(mix.Rms(steppedIn + i * third, steppedIn + (i + 1) * third))).ToArray();
        output.WriteLine($"heartbeat over the chase's thirds: {string.Join(", ", levels.Select(l => $"{l:F1}"))} dBFS RMS; peak {Wav.Decibels(mix.Peak):F1} dBFS");
        Assert.Equal(0, mix.Rms(0, steppedIn));
        Assert.True(levels[0] < levels[1] && levels[1] < levels[2], "the heartbeat rises as the chaser closes");
        Assert.True(levels[2] - levels[0] > 6, "and ends well over twice as loud");
        Assert.Equal(0, mix.Rms(caught + 1 / 60.0, mix.Seconds));
    }

    [Fact]
    public void In_a_run_that_ends_caught_the_scare_is_the_loudest_moment_and_nothing_clips()
    {
        var g = new GameHarness();
        g.Prefs.SetInt(PrefKeys.GameMode, 2);
        var tape = new MixTape(g.Host);
        g.Load(SceneIndex.LevelFirstPerson);
        var chaser = g.Component<Brumble>("Vorlag");
        // The player walks into the chaser once it is out of its tunnel, where a player can stand by it.
        var runner = new ScriptRunner($"wait {Gmanager.ChaserDelay + 6}\nwalk-to Vorlag 1", "caught", Path.GetTempPath(), capture: null);
        GameScriptCommands.Register(runner);
        for (var frame = 0; !chaser.HasCaught; frame++)
        {
            Assert.True(frame < 60 * 90 && !runner.IsFinished, "the chaser should have caught the player on the way to it");
            runner.BeforeFrame(g.Engine);
            g.Frames(1);
        }
        // The catch sounds from the start of the frame it happened in.
        var caught = tape.Seconds - 1 / 60.0;
        g.Seconds(3);
        var mix = tape.Finish();

        const double window = 0.1;
        var loudest = mix.Loudest(window);
        var before = mix.Loudest(window, to: caught);
        output.WriteLine($"run of {mix.Seconds:F1} s: peak {Wav.Decibels(mix.Peak):F1} dBFS, RMS {Wav.Decibels(mix.Rms(0, mix.Seconds)):F1} dBFS; "
            + $"loudest {window} s {Wav.Decibels(loudest.Rms):F1} dBFS RMS at {loudest.At - caught:+0.00;-0.00} s from the catch, "
            + $"loudest before the catch {Wav.Decibels(before.Rms):F1} dBFS RMS at {before.At - caught:+0.00;-0.00} s");
        Assert.InRange(loudest.At, caught - window, caught + 1.5);
        Assert.True(Wav.Decibels(loudest.Rms) - Wav.Decibels(before.Rms) > 3, "the catch stands out of the run before it, the chaser's steps beside the player included");
        Assert.True(mix.Peak < 0.95f, $"peak {mix.Peak}");
    }
}
