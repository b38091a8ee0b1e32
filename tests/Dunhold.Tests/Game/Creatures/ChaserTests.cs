/*
 * Plays the chaser against a running level built by CreatureArena. A test sets the positions, and
 * Tune where it needs it, before Start, which returns a driver that advances the engine by Seconds
 * or Frames; the test then reads components, sound counts and stored preferences. The chaser
 * appears through its timed entrance or is switched on by hand to skip the wait. RunFlags.gameover
 * and Show.admob are static state that outlives a single test, and membership of GameCollection
 * keeps these tests from running in parallel with others in it.
 */
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Creatures;
using Dunhold.Game.Level;
using Dunhold.Game.Promotion;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.UI;
using Timer = Dunhold.Game.Level.Timer;

namespace Dunhold.Tests.Game.Creatures;

[Collection(GameCollection.Name)]
public sealed class ChaserTests
{
    private static void Mode(Dunhold.Platform.Services.MemoryPreferences p, int mode) => p.SetInt(PrefKeys.GameMode, mode);

    [Fact]
    public void In_mode_2_the_chaser_steps_in_at_30_seconds_and_catches_a_player_who_stands_still()
    {
        var arena = new CreatureArena { PlayerAt = new Vector3(0, 0, 0), ChaserAt = new Vector3(-14, 0, 0) };
        var g = arena.Start(p => Mode(p, 2));
        var chaser = arena.Set.Chaser;

        // 29.9 s and then 0.2 s more bracket the entrance: still absent at 29.9, present by 30.1.
        g.Seconds(29.9);
        Assert.False(arena.Set.Vorlag.ActiveSelf);
        g.Seconds(0.2);
        Assert.True(arena.Set.Vorlag.ActiveSelf);
        Assert.True(g.Engine.Audio.StartedClips.ContainsKey("ChaserBreath"));

        // Player and chaser start 14 units apart and the player does not move, so the chaser has
        // to cover the gap by itself within the limit.
        Steps.Until(g, () => chaser.HasCaught, seconds: 15);
        Assert.True(RunFlags.gameover);
        var d = Vector3.Distance(arena.Set.Vorlag.Transform.Position, g.Object("Player").Transform.Position);
        Assert.True(d <= chaser.CatchRadius + 1e-4f, $"caught from {d}");
        // The indexer throws if HeavyStep1 was never started, so that clip is required, while
        // HeavyStep2 may be missing and then counts as 0.
        Assert.True(g.Engine.Audio.StartedClips["HeavyStep1"] + g.Engine.Audio.StartedClips.GetValueOrDefault("HeavyStep2") > 0,
            "the walk's events play the footsteps");
    }

    [Fact]
    public void A_catch_freezes_the_player_shows_the_catch_and_spends_a_life_5_5_seconds_later()
    {
        // One unit apart is already inside the stopping distance of 1.2, so the single frame after
        // activation is enough for the catch.
        var arena = new CreatureArena { ChaserAt = new Vector3(-1, 0, 0) };
        var g = arena.Start(p => Mode(p, 2));
        Show.admob = false;
        g.Component<Gmanager>("++Game Manager++")._Vorlag!.SetActive(true);
        g.Frames(1);

        var chaser = arena.Set.Chaser;
        Assert.True(chaser.HasCaught);
        var walker = g.Component<Walker>("Player");
        Assert.Equal((0f, 0f), (walker.movementSpeed, walker.jumpSpeed));
        Assert.False(g.Object("Canvas").ActiveSelf);
        Assert.True(arena.Set.BloodCanvas.ActiveSelf);
        Assert.False(g.Component<CameraRig>("CameraControls").Enabled);
        Assert.True(g.Component<LookAtTarget>("CameraControls").ok);
        Assert.False(g.Component<Timer>("Timer").timerIsRunning);
        Assert.True(arena.Set.Vorlag.GetComponent<NavAgent>()!.isStopped);
        Assert.False(arena.Set.Vorlag.GetComponent<Dunhold.Platform.Audio.AudioSource>()!.IsPlaying);
        Assert.Equal(1, g.Engine.Audio.StartedClips["Scare"]);
        Assert.Equal(1, g.Haptics.Pulses);

        // The blow lands later than the catch: its sound is absent in the catching frame and has
        // played once 0.55 s on.
        Assert.False(g.Engine.Audio.StartedClips.ContainsKey("CaughtHit"));
        g.Seconds(0.55);
        Assert.Equal("Attack", chaser.model!.CurrentStateName);
        Assert.Equal(1, g.Engine.Audio.StartedClips["CaughtHit"]);
        g.Seconds(0.5);
        Assert.True(g.Component<LookAtTarget>("CameraControls").ok2);

        var loads = g.Engine.Scenes.LoadCount;
        // 0.55 and 0.5 s have been spent, so this advances 4.4 s to 5.45 s after the catch, just
        // short of the reload. The next 0.1 s carries the clock past 5.5 s, which pins the delay
        // from both sides.
        g.Seconds(5.5 - 1.05 - 0.05);
        Assert.Equal(loads, g.Engine.Scenes.LoadCount);
        g.Seconds(0.1);
        Assert.Equal(loads + 1, g.Engine.Scenes.LoadCount);
        Assert.Equal(4, g.Prefs.GetInt(PrefKeys.Lifes));
        Assert.Equal("x4", g.Object("Lifes_Text").GetComponent<UIText>()!.Text);
        Assert.False(RunFlags.gameover);
        Assert.Equal(1, g.Engine.Services.Adverts.NetworkShown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(null)]
    public void Losing_the_last_life_shows_the_game_over_panel_and_wipes_the_store(int? lives)
    {
        var arena = new CreatureArena { ChaserAt = new Vector3(-1, 0, 0) };
        var g = arena.Start(p => Mode(p, 2));
        Show.admob = false;
        // The store is changed after Start, so the level is already running in mode 2 when
        // DeleteAll removes that key along with the lives.
        if (lives is { } n) g.Prefs.SetInt(PrefKeys.Lifes, n);
        else g.Prefs.DeleteAll(); // read as 0: -1 is stored and the game ends just the same
        arena.Set.Vorlag.SetActive(true);
        g.Seconds(5.6);

        Assert.True(arena.Set.GameOverPanel.ActiveSelf);
        Assert.False(arena.Set.BlackPanel.ActiveSelf);
        // HasKey tells a wiped store from one holding 0, which GetInt could not. The build count
        // of 1 below shows that the level was not set up again, unlike when lives remain.
        Assert.False(g.Prefs.HasKey(PrefKeys.Lifes));
        Assert.False(g.Prefs.HasKey(PrefKeys.StartedGame));
        Assert.Equal(1, arena.Builds);
        Assert.Equal(1, g.Engine.Services.Adverts.NetworkShown);
        g.Engine.Services.Adverts.Close();

        g.Press("GameOverMainMenu");
        g.Frames(1);
        Assert.Equal(Dunhold.Game.Common.SceneIndex.MainMenu, g.Engine.Scenes.ActiveIndex);
    }

    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(1.2001f, false)]
    public void The_chaser_catches_at_exactly_its_stopping_distance(float distance, bool caught)
    {
        // A speed of 0 keeps the chaser where it was placed, so the distance tested is exactly the
        // one in the data. If it could walk, the 1.2001 case would close the gap and be caught as
        // well.
        var arena = new CreatureArena
        {
            ChaserAt = new Vector3(-distance, 0, 0),
            Tune = (_, set) => set.Vorlag.GetComponent<NavAgent>()!.speed = 0,
        };
        var g = arena.Start(p => Mode(p, 2));
        // Guards the test data: 1.2 and 1.2001 only straddle the limit while the agent's stopping
        // distance is 1.2.
        Assert.Equal(1.2f, arena.Set.Vorlag.GetComponent<NavAgent>()!.stoppingDistance);
        arena.Set.Vorlag.SetActive(true);
        g.Frames(2);
        Assert.Equal(caught, arena.Set.Chaser.HasCaught);
    }

    [Fact]
    public void The_player_at_exactly_the_chase_radius_is_not_chased()
    {
        // The chaser stands 10 units away with a chase radius of 10, so the comparison has to be
        // strict for it to stay put. Moving the player to x = -0.1 later leaves 9.9, and the chase
        // begins.
        var arena = new CreatureArena
        {
            ChaserAt = new Vector3(-10, 0, 0),
            Tune = (_, set) => { set.Chaser.MobDistanceRun = 10; set.Chaser.Entrance = null; },
        };
        var g = arena.Start(p => Mode(p, 2));
        arena.Set.Vorlag.SetActive(true);
        g.Seconds(1);
        var agent = arena.Set.Vorlag.GetComponent<NavAgent>()!;
        Assert.False(agent.hasPath);
        Assert.Equal(new Vector3(-10, 0, 0), arena.Set.Vorlag.Transform.Position);

        g.Object("Player").Transform.Position = new Vector3(-0.1f, 0, 0);
        g.Seconds(1);
        Assert.True(agent.hasPath);
        Assert.True(arena.Set.Vorlag.Transform.Position.X > -10);
    }

    [Fact]
    public void A_held_chaser_beside_the_player_catches_nothing_and_catches_in_the_frame_after_the_hold_ends()
    {
        var arena = new CreatureArena { ChaserAt = new Vector3(-1, 0, 0) };
        var g = arena.Start(p => Mode(p, 2));
        var chaser = arena.Set.Chaser;
        // The hold is set before activation; otherwise the first active frame would already catch
        // a player one unit away.
        chaser.Morvik_being_stopped_by_NPC = true;
        arena.Set.Vorlag.SetActive(true);
        g.Seconds(2);
        Assert.False(chaser.HasCaught);
        Assert.False(RunFlags.gameover);

        // Nothing but the flag changes here, so the catch one frame later shows that the hold
        // alone was preventing it.
        chaser.Morvik_being_stopped_by_NPC = false;
        g.Frames(1);
        Assert.True(chaser.HasCaught);
    }

    [Fact]
    public void After_the_time_out_the_chaser_stands_frozen_and_never_strikes()
    {
        // Eight units leave the chaser still on its way after half a second, so the time-out
        // interrupts a chase and not a catch.
        var arena = new CreatureArena { ChaserAt = new Vector3(-8, 0, 0) };
        var g = arena.Start(p => Mode(p, 2));
        arena.Set.Vorlag.SetActive(true);
        g.Seconds(0.5);
        g.Component<Timer>("Timer").timeRemaining = 0;
        g.Frames(2);
        Assert.True(RunFlags.gameover);

        var agent = arena.Set.Vorlag.GetComponent<NavAgent>()!;
        // The position is taken after the two frames in which the time-out takes effect. Up to 0.3
        // units of drift is accepted over the next three seconds, so the stop need not be exact to
        // the frame.
        var at = arena.Set.Vorlag.Transform.Position;
        g.Seconds(3);
        Assert.True(agent.isStopped);
        Assert.Equal(0, agent.speed);
        Assert.True(Vector3.Distance(at, arena.Set.Vorlag.Transform.Position) < 0.3f);
        Assert.False(arena.Set.Chaser.HasCaught);
        Assert.NotEqual("Attack", arena.Set.Chaser.model!.CurrentStateName);
        Assert.Equal(0f, arena.Set.Chaser.model.GetFloat("Speed"));
    }
}
