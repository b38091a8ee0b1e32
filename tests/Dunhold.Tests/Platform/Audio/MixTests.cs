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
    /// <summary>Seconds of the menu's opening that the music test listens to.</summary>
    private const double Opening = 4;

    /// <summary>Seconds of the level's night that the ambience test listens to: ten minutes, less the countdown's last seconds (it runs out at 599 s).</summary>
    private const double Night = 595;

    /// <summary>
    /// How well the spectra of two stretches of the mix may correlate (<see cref="MixFingerprint.MostAlike"/>)
    /// before they count as the same sound heard again. A stretch heard again correlates above 0.99, at
    /// any shift and under whatever else plays (the level's old 24 s loop did at every 24 s; so do the
    /// wind's two beds played plainly, where they line up again after 391 s); a night that never repeats
    /// reaches about 0.7, where calls with a tone (the horn, the owl) fall at close pitches in two windows.
    /// </summary>
    private const double SameSound = 0.9;

    [Fact]
    public void The_menu_music_sits_at_the_level_the_game_sets_it()
    {
        var g = new GameHarness();
        var tape = new MixTape(g.Host);
        g.Load(SceneIndex.MainMenu);
        g.Seconds(Opening - 1 / 60.0);
        var mix = tape.Finish();

        // As the speakers get it: the source's volume under its group's and the master's, from the settings.
        var settings = g.Engine.Services.Settings;
        var gain = 0.55f * settings.Volume * settings.MusicVolume;
        var expected = Wav.LevelAlone(Sounds.MenuMusic, gain, (int)(Opening * AudioSystem.OutputRate));
        var heard = Wav.Decibels(mix.Rms(0, Opening));
        output.WriteLine($"MenuMusic: heard {heard:F2} dBFS RMS, set {expected:F2}, peak {Wav.Decibels(mix.Peak):F2} dBFS");
        Assert.InRange(heard - expected, -0.5, 0.5);
        Assert.True(mix.Peak < 0.5f, $"peak {mix.Peak}");
    }

    /// <summary>
    /// Ten minutes standing in the courtyard with nothing about (game mode 0): the night is all there is
    /// to hear, and no ten seconds of it sound like any other ten. It sits under the game's effects,
    /// never silent and never near clipping.
    /// </summary>
    [Fact]
    public void In_ten_minutes_of_the_level_no_ten_seconds_sound_the_same_and_the_night_sits_under_the_effects()
    {
        var g = new GameHarness();
        var print = new MixFingerprint();
        _ = new MixTape(g.Host, print);
        g.Load(SceneIndex.LevelFirstPerson);
        g.Seconds(Night - 1 / 60.0);

        var (alike, first, second) = print.MostAlike(windowSeconds: 10, stepSeconds: 1);
        var seconds = print.SecondRms.Select(Wav.Decibels).ToArray();
        var level = Wav.Decibels(Math.Sqrt(print.SecondRms.Average(r => r * r)));
        output.WriteLine($"{print.Seconds:F0} s: RMS {level:F1} dBFS, seconds from {seconds.Min():F1} to {seconds.Max():F1}, peak {Wav.Decibels(print.Peak):F1} dBFS; "
            + $"at 45, 69, 93, 117 s: {string.Join(", ", new[] { 45, 69, 93, 117 }.Select(s => $"{seconds[s]:F1}"))}; "
            + $"most alike: {first} s and {second} s, r = {alike:F3}");
        Assert.True(alike < SameSound, $"the 10 s from {first} s sound the same as those from {second} s (r = {alike:F3})");
        Assert.InRange(level, -36, -29);
        Assert.All(seconds, s => Assert.InRange(s, -42, -22));
        Assert.True(print.Peak < 0.5f, $"peak {print.Peak}");
    }

    /// <summary>The night is drawn from the run's seed: the same seed, the same mix to the sample; another seed, another night.</summary>
    [Fact]
    public void The_night_is_the_same_for_the_same_seed_and_another_for_another()
    {
        double[] Night(int seed)
        {
            var g = new GameHarness(seed: seed);
            var print = new MixFingerprint();
            _ = new MixTape(g.Host, print);
            g.Load(SceneIndex.LevelFirstPerson);
            g.Seconds(40);
            return [.. print.SecondRms];
        }
        var one = Night(1);
        Assert.Equal(one, Night(1));
        var other = Night(2);
        Assert.True(one.Zip(other).Count(p => Math.Abs(Wav.Decibels(p.First) - Wav.Decibels(p.Second)) > 0.5) > one.Length / 2,
            "another seed should make another night");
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

    public static TheoryData<string> Hunters => new() { "chaser", "soldier" };

    /// <summary>
    /// The tension rises while the chaser or a soldier hunts the player and sinks away once they get away
    /// (taken out of reach at once): still there a few seconds on, quieter, and silent 20 s after.
    /// Only the music group is heard, where the tension plays.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hunters))]
    public void The_tension_rises_while_the_player_is_hunted_and_sinks_away_once_they_get_away(string hunter)
    {
        var chaser = hunter == "chaser";
        var arena = new CreatureArena
        {
            ChaserAt = new Vector3(1 - CreatureWiring.ChaserChaseRadius, 0, 0),
            // The hunter stays put: the soldier is there to chase.
            Tune = (_, set) => set.Hunter.MobDistanceRun = 0,
        };
        var g = arena.Start(p => p.SetInt(PrefKeys.GameMode, chaser ? 2 : 3));
        g.Engine.Services.Settings.EffectsVolume = 0;
        var tape = new MixTape(g.Host);
        var tension = g.Component<TensionLayer>("Tension");
        if (chaser) Steps.Until(g, () => arena.Set.Chaser.Object.ActiveSelf, seconds: Gmanager.ChaserDelay + 1);
        else
        {
            // The first waves come far off; one soldier is dropped five units from the player.
            g.Seconds(5);
            arena.Set.Spawner.SpawnAt(0, new Vector3(0, 0, -5));
        }
        var hunted = tape.Seconds;
        Steps.Until(g, () => tension.Goal > 0, seconds: 1);
        g.Seconds(chaser ? 4 : 1);
        Assert.False(RunFlags.gameover);
        var away = tape.Seconds;
        g.Object("Player").Transform.Position = new Vector3(-35, 0, 35);
        g.Seconds(21);
        var mix = tape.Finish();

        var before = mix.Rms(0, hunted);
        var during = Wav.Decibels(mix.Rms(away - 0.5, away));
        var after = Wav.Decibels(mix.Rms(away + 6, away + 7));
        var later = Wav.Decibels(mix.Rms(away + 20, away + 21));
        output.WriteLine($"{hunter}: {during:F1} dBFS RMS while hunted, {after:F1} 6 s after getting away, {later:F1} 20 s after");
        Assert.Equal(0, before);
        Assert.True(during > after && after > later, "the tension sinks away, not cut off");
        Assert.True(during - later > 40, "and is gone 20 s after");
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
