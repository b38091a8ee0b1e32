/*
 * Plays the steps where an item is used on something in the level: the wrench on boards, gasoline
 * and missile on the tank, the extinguisher on fire, the key card on its board and a carrot on the
 * ally. Each step is checked for what it changes in the scene, whether it uses up the item, which
 * preference it writes and whether it pauses the game. The exit needs three of these done, the
 * gate fire, the card board and the escape board, in this visit or an earlier one. Tests of
 * earlier visits seed the preferences through the PuzzleGame constructor, before the level starts.
 * The last test covers the bubble that turns towards the player.
 */
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Promotion;
using Dunhold.Game.Puzzle;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Timer = Dunhold.Game.Level.Timer;

namespace Dunhold.Tests.Game.Puzzle;

[Collection(GameCollection.Name)]
public sealed class PlacementTests
{
    /// <summary>
    /// Returns the material object itself, so callers can use Assert.Same against the shared
    /// PuzzleMaterials.
    /// </summary>
    private static Material? Screen(PuzzleGame p, string name) => p.Object(name).GetComponent<MeshRenderer>()!.Material;

    /// <summary>The audio source on the child <paramref name="child"/> of the level object <paramref name="owner"/>.</summary>
    private static AudioSource Sound(PuzzleGame p, string owner, string child) =>
        p.Object(owner).Transform.Find(child)!.Object.GetComponent<AudioSource>()!;

    [Fact]
    public void The_wrench_repairs_the_kitchen_board_and_stays_in_hand()
    {
        var p = new PuzzleGame();
        Show.In_Review = false;
        // First try without the wrench: the lasers stay on and nothing is stored, so the changes
        // further down are due to the wrench.
        p.Use("Kitchen_Board", "Kitchen_BoardHand");
        Assert.True(p.Object("Kitchen_Lasers").ActiveSelf);
        Assert.False(p.Prefs.HasKey(PrefKeys.KitchenScreenBoardRepaired));
        var hum = Sound(p, "Kitchen_Lasers", "LaserHum");
        Assert.True(hum.IsPlaying);

        p.Use("Wrench", "WrenchPickHand");
        p.Use("Kitchen_Board", "Kitchen_BoardHand");

        Assert.Same(PuzzleMaterials.ScreenGreen, Screen(p, "KitchenBoardScreen"));
        Assert.False(p.Object("Kitchen_Lasers").ActiveSelf);
        Assert.False(hum.IsPlaying);
        Assert.Equal(1, p.Engine.Audio.StartedClips["LaserOff"]);
        Assert.False(p.Object("Kitchen_Board_Bubble").ActiveSelf);
        Assert.False(p.Object("Kitchen_Board").ActiveSelf);
        Assert.Equal(1, p.Prefs.GetInt(PrefKeys.KitchenScreenBoardRepaired));
        Assert.Equal(0, p.Engine.Clock.TimeScale);
        // The repair pauses the game and asks for two adverts, the same count as for opening the
        // blue door.
        Assert.Equal(2, p.Engine.Services.Adverts.Requests);
        // Unlike keys, gasoline or the missile, the wrench is not used up, so one wrench can serve
        // more than one board.
        Assert.True(RunFlags.has_wrench);
        Assert.True(p.Shown("Wrench_InventoryIcon"));
    }

    /// <summary>
    /// The steps depend on each other: gasoline starts the tank, and only the finished move brings
    /// up the collider that takes the missile. The gasoline step leaves time running, while the
    /// missile step pauses the game.
    /// </summary>
    [Fact]
    public void Gasoline_sets_the_tank_moving_without_a_pause_and_the_missile_blasts_the_gate()
    {
        var p = new PuzzleGame();
        var tank = p.Object("Tank");
        var start = tank.Transform.Position;
        p.Use("Gasoline", "GasolinePickHand");
        p.Use("Tank_Gasoline_Collider", "GasolinePlace_Hand");

        Assert.False(RunFlags.has_Gasoline);
        Assert.False(p.Shown("Gasoline_InventoryIcon"));
        Assert.False(p.Object("Tank_Gasoline_Collider").ActiveSelf);
        Assert.Equal(1, p.Prefs.GetInt(PrefKeys.TankDidMove));
        Assert.Equal("Move", tank.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal("go", p.Object("Tank_Wall").GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal(1, p.Engine.Clock.TimeScale);
        Assert.False(p.Shown("PausePanel"));

        // The move plays out, its engine running: the tank rolls through the wall's line and the loader comes up.
        var engine = Sound(p, "Tank", "Engine_Sound");
        // The engine is silent at the moment of placing and is heard only once the move is under
        // way.
        Assert.False(engine.IsPlaying);
        p.Game.Seconds(1);
        Assert.True(engine.IsPlaying);
        // Together with the second already played this is the turn and the roll plus 0.2, just
        // past the end of the move, when the engine must be silent again.
        p.Game.Seconds(PuzzleAnimations.TankTurn + PuzzleAnimations.TankRoll - 0.8);
        Assert.False(engine.IsPlaying);
        Assert.True(tank.Transform.Position.Z > p.Object("Tank_Wall").Transform.Position.Z);
        Assert.NotEqual(start, tank.Transform.Position);
        Assert.False(p.Object("Tank_Wall_Invisible").ActiveSelf);
        Assert.True(p.Object("Tank_Missile_Collider").ActiveSelf);

        p.Use("TankMissile", "TankMissilePickHand");
        p.Use("Tank_Missile_Collider", "TankMissilePlace_Hand");
        Assert.False(RunFlags.has_TankMissile);
        Assert.False(p.Object("Tank_Missile_Collider").ActiveSelf);
        Assert.Equal(1, p.Prefs.GetInt(PrefKeys.TankShooted));
        Assert.Equal(0, p.Engine.Clock.TimeScale);

        // The missile left the time scale at 0, so the game is resumed before the shot's time is
        // played.
        p.Game.Press("Resume");
        // The extra 0.2 carries the clock past the end of the shot, when the explosions are on and
        // both gate doors are gone.
        p.Game.Seconds(PuzzleAnimations.ShotLength + 0.2);
        Assert.True(p.Object("Explosion1").ActiveSelf);
        Assert.True(p.Object("Explosion2").ActiveSelf);
        Assert.False(p.Object("Door1").ActiveSelf);
        Assert.False(p.Object("Door2").ActiveSelf);
    }

    [Fact]
    public void A_placement_without_its_item_does_nothing()
    {
        var p = new PuzzleGame();
        // A carrot is held so that the hand is not empty: each target must refuse a wrong item,
        // not just a missing one, and must leave the carrot in hand.
        p.Use("Carrot1", "CarrotPickHand");
        var saves = p.Prefs.SaveCount;
        foreach (var (target, hint) in new[]
                 {
                     ("Escape_Board", "Escape_BoardHand"), ("Up_Fire", "UpFire_Hand"), ("Gate_Fire", "GateFire_Hand"),
                     ("Tank_Gasoline_Collider", "GasolinePlace_Hand"), ("BlueKeyCard_Board", "BlueKeyCardLockHand"),
                 })
            p.Use(target, hint);
        // No save during the five attempts means that no refused placement was written down.
        Assert.Equal(saves, p.Prefs.SaveCount);
        Assert.True(p.Object("Up_Fire").ActiveSelf);
        Assert.True(p.Object("BlueKeyCard_Board").GetComponent<BoxCollider>()!.Enabled);
        Assert.True(RunFlags.has_Carrot);
    }

    /// <summary>
    /// The record must name the carrot that was given, so PlacedCarrot2 is set and PlacedCarrot1
    /// stays absent. The icon shared by both carrots has to go as well.
    /// </summary>
    [Fact]
    public void The_second_carrot_sends_the_ally_and_leaves_the_hand_empty()
    {
        var p = new PuzzleGame();
        p.Object("Vorlag").SetActive(true);
        p.Use("Carrot2", "Carrot2_PickHand");
        p.Use("Quenby_AI", "Quenby_InteractionHand");
        Assert.Equal(1, p.Prefs.GetInt(PrefKeys.PlacedCarrot2));
        Assert.False(p.Prefs.HasKey(PrefKeys.PlacedCarrot1));
        Assert.False(RunFlags.has_Carrot2);
        Assert.False(p.Shown("Carrot_InventoryIcon"));
        Assert.False(p.Shown("Carrot2_DropHand"));
    }

    /// <summary>
    /// Runs the same three conditions with the gate fire put out either first or last, to show that
    /// whichever step completes the set opens the exit.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_exit_opens_when_the_last_condition_is_met_in_either_order(bool fireLast)
    {
        var p = new PuzzleGame();
        var crackle = Sound(p, "Gate_Fire", "FireSound");
        Assert.True(crackle.IsPlaying);
        void Fire()
        {
            p.Use("FireExtinguisher", "FireExtinguisherPickHand");
            p.Use("Gate_Fire", "GateFire_Hand");
        }
        if (!fireLast)
        {
            Fire();
            Assert.False(p.Object("WinCanvas").ActiveSelf);
            // This can be checked only while the exit is shut, because winning wipes the
            // preferences.
            Assert.Equal(1, p.Prefs.GetInt(PrefKeys.TuredOffFireGate));
        }
        p.Use("BlueKeyCard", "BlueKeyCardHand");
        p.Use("BlueKeyCard_Board", "BlueKeyCardLockHand");
        Assert.False(p.Object("BlueKeyCard_Board").GetComponent<BoxCollider>()!.Enabled);
        // The card's board stays in place with its collider off and its screen black, whereas the
        // repaired kitchen board is hidden altogether.
        Assert.True(p.Object("BlueKeyCard_Board").ActiveSelf);
        Assert.Same(PuzzleMaterials.ScreenBlack, Screen(p, "BlueBoardScreen"));
        p.Use("Wrench", "WrenchPickHand");
        p.Use("Escape_Board", "Escape_BoardHand");
        // With the fire already out, the escape board is the third condition and the win shows
        // here. With the fire still burning only two are met, so the canvas must wait for Fire
        // below.
        Assert.Equal(!fireLast, p.Object("WinCanvas").ActiveSelf);
        if (fireLast) Fire();

        Assert.True(p.Object("WinCanvas").ActiveSelf);
        Assert.True(RunFlags.gameover);
        Assert.False(crackle.IsPlaying);
    }

    /// <summary>One condition of the exit done in an earlier visit, one now, the third never: the exit stays shut.</summary>
    [Theory]
    [InlineData(PrefKeys.TuredOffFireGate, "Escape_Board")]
    [InlineData(PrefKeys.OpenedBlueKeyCardDoor, "Escape_Board")]
    [InlineData(PrefKeys.TuredOffFireGate, "BlueKeyCard_Board")]
    public void The_exit_stays_shut_while_one_of_its_conditions_is_missing(string doneBefore, string doneNow)
    {
        // The earlier visit is played by storing its preference before the level starts. In the
        // first case the fire counts as out and the board is repaired now, so the key card is what
        // is missing.
        var p = new PuzzleGame(s => s.SetInt(doneBefore, 1));
        if (doneNow == "Escape_Board")
        {
            p.Use("Wrench", "WrenchPickHand");
            p.Use("Escape_Board", "Escape_BoardHand");
        }
        else
        {
            p.Use("BlueKeyCard", "BlueKeyCardHand");
            p.Use("BlueKeyCard_Board", "BlueKeyCardLockHand");
        }

        Assert.False(p.Object("WinCanvas").ActiveSelf, "the exit opened");
        Assert.False(RunFlags.gameover);
        // The stored condition must survive; a win would have wiped it.
        Assert.Equal(1, p.Prefs.GetInt(doneBefore));
        Assert.True(p.Component<Timer>("Timer").timerIsRunning);
    }

    [Fact]
    public void The_key_card_wins_when_the_other_conditions_were_met_in_an_earlier_visit()
    {
        var p = new PuzzleGame(s =>
        {
            s.SetInt(PrefKeys.TuredOffFireGate, 1);
            s.SetInt(PrefKeys.EscapeScreenBoardRepaired, 1);
        });
        // The level has read the stored preference at its start and hidden the fire, so that
        // condition counts without being played again.
        Assert.False(p.Object("Gate_Fire").ActiveSelf);
        p.Use("BlueKeyCard", "BlueKeyCardHand");
        p.Use("BlueKeyCard_Board", "BlueKeyCardLockHand");
        Assert.True(p.Object("WinCanvas").ActiveSelf);
    }

    /// <summary>
    /// Seeds two of the three conditions, so repairing the escape board is the step that wins.
    /// Camera type, game mode and lives are stored too, to show that the wipe takes settings as
    /// well as progress.
    /// </summary>
    [Fact]
    public void The_win_wipes_every_key_stops_the_countdown_and_shows_the_way_out()
    {
        var p = new PuzzleGame(s =>
        {
            s.SetInt(PrefKeys.CameraType, 1);
            s.SetInt(PrefKeys.GameMode, 2);
            s.SetInt(PrefKeys.Lifes, 3);
            s.SetInt(PrefKeys.TuredOffFireGate, 1);
            s.SetInt(PrefKeys.OpenedBlueKeyCardDoor, 1);
        });
        // Switched on first, so that finding it off after the win shows that the win hid it.
        p.Object("Vorlag").SetActive(true);
        var timer = p.Component<Timer>("Timer");
        // Two minutes and five seconds into the run (and a few frames of walking up to the board).
        p.Game.Seconds(125.3);
        p.Use("Wrench", "WrenchPickHand");
        p.Use("Escape_Board", "Escape_BoardHand");

        Assert.Empty(p.Prefs.Keys);
        Assert.False(p.Object("Canvas").ActiveSelf);
        Assert.True(p.Object("WinCanvas").ActiveSelf);
        // The 3 matches the lives seeded above, although no key is left by now, so the lives have
        // to be read before the wipe.
        Assert.Equal("Escaped in 02:05 with 3 lives left", p.Component<Dunhold.Platform.UI.UIText>("WinStats").Text);
        Assert.False(p.Object("Player").ActiveSelf);
        Assert.False(p.Object("Vorlag").ActiveSelf);
        Assert.True(RunFlags.gameover);
        Assert.Equal("go", p.Object("ExitDoor").GetComponent<Animator>()!.CurrentStateName);
        Assert.Same(PuzzleMaterials.ScreenGreen, p.Object("EscapeButton").GetComponent<MeshRenderer>()!.Material);
        Assert.Equal(1, p.Engine.Audio.StartedClips["WinSting"]);

        // The win camera takes the view, and the countdown stands still: no time-out follows.
        p.Game.Frames(1);
        Assert.Same(p.Object("WinCamera").GetComponent<Camera>(), p.Engine.MainCamera);
        Assert.False(timer.timerIsRunning);
        // Leaves almost nothing on the clock, so a countdown that was still running would end
        // within the next second and show its panel and log line.
        timer.timeRemaining = 0.01f;
        p.Game.Seconds(1);
        Assert.False(p.Object("TimeGameOverPanel").ActiveSelf);
        Assert.Equal(0, p.Engine.Log.Count("Time has run out!"));
        // The win sets no advert checkpoint, unlike the repairs and doors that pause the game.
        Assert.Equal(Dunhold.Platform.Services.AdvertKind.None, p.Engine.Services.Adverts.LastCheckpoint);

        // A second in, the view is the gate opening: the panel is not drawn yet.
        var panel = p.Object("WinPanel").GetComponent<Dunhold.Platform.UI.UIGroup>()!;
        Assert.Equal(0f, panel.Alpha);

        // The exit gate swings open, and then the panel has faded in.
        var left = p.Object("ExitDoorLeft").Transform.LocalRotation;
        // Brings the time since the win to a little over four seconds, by which the gate must have
        // moved and the panel be fully shown.
        p.Game.Seconds(3.2);
        Assert.NotEqual(left, p.Object("ExitDoorLeft").Transform.LocalRotation);
        Assert.Equal(1f, panel.Alpha);

        // The tap's second frame loads the main menu; its start (and its own advert request) is still to come.
        p.Game.Press("WinMainMenu");
        Assert.Equal(SceneIndex.MainMenu, p.Engine.Scenes.ActiveIndex);
        Assert.Empty(p.Prefs.Keys);
        Assert.Equal(0, p.Engine.Services.Adverts.Requests);
    }

    /// <summary>
    /// Checks the bubble from two sides of its area and then from far away: it must show only while
    /// the player is inside, and turn as the player moves.
    /// </summary>
    [Fact]
    public void A_bubble_shows_while_the_player_stands_in_its_area_and_faces_the_player()
    {
        var p = new PuzzleGame();
        var zone = p.Object("Kitchen_Board_Bubble");
        var bubble = zone.Transform.Find("Bubble")!.Object;
        var player = p.Object("Player").Transform;
        Assert.False(bubble.ActiveSelf);

        player.Position = zone.Transform.Position + new Vector3(1, -1, -1);
        p.Game.Frames(2);
        Assert.True(bubble.ActiveSelf);
        // The height difference is dropped before normalising, because the bubble turns about the
        // vertical only and stays upright.
        var toPlayer = Vector3.Normalize(new Vector3(player.Position.X - bubble.Transform.Position.X, 0, player.Position.Z - bubble.Transform.Position.Z));
        // Both vectors have length 1, so a dot product above 0.999 means the bubble faces the
        // player to within about 2.6 degrees.
        Assert.True(Vector3.Dot(bubble.Transform.Forward, toPlayer) > 0.999f);
        Assert.Equal(0, bubble.Transform.Forward.Y, 4);

        // Moves the player from 1 on one side of the zone's centre to 1 on the other, still
        // inside, so the bubble has to turn to keep facing.
        player.Position += new Vector3(-2, 0, 0);
        p.Game.Frames(2);
        Assert.True(bubble.ActiveSelf);
        // Worked out again because the player has moved; the earlier direction no longer holds.
        toPlayer = Vector3.Normalize(new Vector3(player.Position.X - bubble.Transform.Position.X, 0, player.Position.Z - bubble.Transform.Position.Z));
        Assert.True(Vector3.Dot(bubble.Transform.Forward, toPlayer) > 0.999f);

        player.Position = new Vector3(0, 0, -100);
        p.Game.Frames(2);
        Assert.False(bubble.ActiveSelf);
    }
}
