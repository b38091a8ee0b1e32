/*
 * Checks how a level load rebuilds the puzzle's progress from the preferences store. Each test
 * passes a callback that fills the store before PuzzleGame loads the level, then inspects the
 * objects, animators, materials and static RunFlags after the first frame. Two kinds of entry
 * matter: integer markers for things done, and position triples for items dropped. A marker that
 * means an item is used up wins over that item's saved position, and several tests store both to
 * prove it.
 */
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Puzzle;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Game.Puzzle;

[Collection(GameCollection.Name)]
public sealed class RestoreTests
{
    private static readonly string[] ItemNames =
        ["GreenKey", "RedKey", "BlueKey", "OrangeKey", "YellowKey", "Wrench", "FireExtinguisher", "Gasoline", "TankMissile", "BlueKeyCard", "Carrot1", "Carrot2"];

    /// <summary>
    /// Writes the three floats that record where an item was dropped. It touches only the store, so
    /// it has to run before the level loads to have an effect.
    /// </summary>
    private static void Drop(MemoryPreferences s, PrefKeys.Triple keys, Vector3 at)
    {
        s.SetFloat(keys.X, at.X);
        s.SetFloat(keys.Y, at.Y);
        s.SetFloat(keys.Z, at.Z);
    }

    /// <summary>
    /// Counts inactive objects too. A count of 1 means only the built item exists, and 2 means a
    /// copy was placed beside the hidden original.
    /// </summary>
    private static int Count(PuzzleGame p, string name) => p.Engine.FindAnyNamed(name).Count();

    /// <summary>
    /// A padlock hangs while its body is kinematic and falls once it is not, so no separate flag is
    /// needed to tell them apart.
    /// </summary>
    private static bool Hanging(PuzzleGame p, string padlock, int index) =>
        p.Object(padlock, index).GetComponent<Rigidbody>()!.IsKinematic;

    [Fact]
    public void An_empty_store_leaves_the_level_as_built()
    {
        var p = new PuzzleGame();
        // Active and with a count of 1: the built item itself is in play, with no copy made from a
        // template.
        foreach (var item in ItemNames)
        {
            Assert.True(p.Object(item).ActiveSelf, item);
            Assert.Equal(1, Count(p, item));
        }
        foreach (var name in new[] { "GREEN_DOOR", "RedDoor4", "YELLOW_DOOR", "YellowLock", "Kitchen_Board", "Kitchen_Lasers", "Up_Fire",
                     "Gate_Fire", "Tank_Gasoline_Collider", "Tank_Wall_Invisible", "Door1", "Door2", "Escape_Board" })
            Assert.True(p.Object(name).ActiveSelf, name);
        Assert.All([0, 1, 2], i => Assert.True(Hanging(p, "Red_Lock", i)));
        // The loader is built inactive and must stay so until the tank has moved.
        Assert.False(p.Object("Tank_Missile_Collider").ActiveSelf);
        Assert.Equal("Waiting", p.Object("Tank").GetComponent<Animator>()!.CurrentStateName);
        Assert.True(p.Object("BlueKeyCard_Board").GetComponent<BoxCollider>()!.Enabled);
        // Compares references, since a repaired screen is given the shared ScreenGreen instance
        // itself.
        Assert.NotSame(PuzzleMaterials.ScreenGreen, p.Object("KitchenBoardScreen").GetComponent<MeshRenderer>()!.Material);
        // The flags are static and may still be set from an earlier test, so this also shows that
        // the load clears them.
        Assert.False(RunFlags.green_door_opened || RunFlags.red_door_opened || RunFlags.blue_door_opened
                     || RunFlags.orange_door_opened || RunFlags.yellow_door_opened);
    }

    [Fact]
    public void A_key_used_on_its_padlock_is_not_placed_again()
    {
        // Both keys have a saved position, but only the green one has its lock marker. That
        // difference alone decides which key is placed again.
        var p = new PuzzleGame(s =>
        {
            Drop(s, PrefKeys.GreenKeyPosition, new Vector3(3, 0.2f, -90));
            s.SetInt(PrefKeys.OpenedGreenLock, 1);
            Drop(s, PrefKeys.RedKeyPosition, new Vector3(4, 0.2f, -90));
        });
        Assert.False(p.Object("GreenKey").ActiveSelf);
        // The built key is hidden and no copy was added, so the saved position was ignored.
        Assert.Equal(1, Count(p, "GreenKey"));
        Assert.All([0, 1], i => Assert.False(Hanging(p, "Green_Lock", i)));
        // Being non-kinematic is not enough to fall; gravity has to be switched on as well.
        Assert.All([0, 1], i => Assert.True(p.Object("Green_Lock", i).GetComponent<Rigidbody>()!.UseGravity));

        // The red key lies where it was dropped.
        Assert.False(p.Object("RedKey").ActiveSelf);
        // Index 1 is the copy, because objects are listed in creation order and the hidden built
        // key comes first.
        Assert.Equal(new Vector3(4, 0.2f, -90), p.Object("RedKey", 1).Transform.Position);
        Assert.Equal("redkey", p.Object("RedKey", 1).Tag);
        Assert.True(Hanging(p, "Red_Lock", 0));
    }

    /// <summary>A coloured door with its padlocks and key, as the store and the level name them.</summary>
    public sealed record Colour(string Name, string LockMarker, string DoorMarker, PrefKeys.Triple KeyPosition, string Key, string Tag,
        string Padlock, int Padlocks, string[] DoorParts, Func<bool> DoorFlag)
    {
        /// <summary>
        /// Keeps the test names short; a record would otherwise print all its members, the delegate
        /// included.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Part and padlock counts differ by colour: red has four door parts and three padlocks, green
    /// three and two. DoorFlag is a delegate because the rows exist before a game is loaded; a
    /// plain bool would hold the value from that earlier moment.
    /// </summary>
    public static TheoryData<Colour> Colours =>
    [
        new("green", PrefKeys.OpenedGreenLock, PrefKeys.OpenedGreenDoor, PrefKeys.GreenKeyPosition, "GreenKey", "greenkey",
            "Green_Lock", 2, ["GREEN_DOOR", "GreenDoor2", "GreenDoor3"], () => RunFlags.green_door_opened),
        new("red", PrefKeys.OpenedRedLock, PrefKeys.OpenedRedDoor, PrefKeys.RedKeyPosition, "RedKey", "redkey",
            "Red_Lock", 3, ["RED_DOOR", "RedDoor2", "RedDoor3", "RedDoor4"], () => RunFlags.red_door_opened),
        new("blue", PrefKeys.OpenedBlueLock, PrefKeys.OpenedBlueDoor, PrefKeys.BlueKeyPosition, "BlueKey", "bluekey",
            "Blue_Lock", 3, ["BLUE_DOOR", "BlueDoor2", "BlueDoor3"], () => RunFlags.blue_door_opened),
        new("orange", PrefKeys.OpenedOrangeLock, PrefKeys.OpenedOrangeDoor, PrefKeys.OrangeKeyPosition, "OrangeKey", "orangekey",
            "Orange_Lock", 2, ["ORANGE_DOOR", "OrangeDoor2", "OrangeDoor3"], () => RunFlags.orange_door_opened),
    ];

    /// <summary>Each colour's padlocks and door come back on their own markers, each without the other.</summary>
    [Theory]
    [MemberData(nameof(Colours))]
    public void An_opened_padlock_falls_again_and_an_opened_door_is_gone(Colour c)
    {
        // With the lock marker alone, the key counts as used even though no position was stored
        // for it.
        var unlocked = new PuzzleGame(s => s.SetInt(c.LockMarker, 1));
        Assert.All(Enumerable.Range(0, c.Padlocks), i => Assert.False(Hanging(unlocked, c.Padlock, i)));
        Assert.False(unlocked.Object(c.Key).ActiveSelf);
        Assert.Equal(1, Count(unlocked, c.Key));
        Assert.All(c.DoorParts, part => Assert.True(unlocked.Object(part).ActiveSelf, part));
        // Must be read before the second game is built, because that load sets the same static
        // flag again.
        Assert.False(c.DoorFlag());

        var opened = new PuzzleGame(s => s.SetInt(c.DoorMarker, 1));
        Assert.All(c.DoorParts, part => Assert.False(opened.Object(part).ActiveSelf, part));
        Assert.True(c.DoorFlag());
        // The door marker does not imply the lock marker: the padlocks still hang and the key is
        // still at its start, although the door is gone.
        Assert.All(Enumerable.Range(0, c.Padlocks), i => Assert.True(Hanging(opened, c.Padlock, i)));
        Assert.True(opened.Object(c.Key).ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Colours))]
    public void A_dropped_key_lies_where_it_was_dropped(Colour c)
    {
        var at = new Vector3(3, 0.2f, -90);
        var p = new PuzzleGame(s => Drop(s, c.KeyPosition, at));
        Assert.False(p.Object(c.Key).ActiveSelf);
        // The hidden built key plus the copy from the template.
        Assert.Equal(2, Count(p, c.Key));
        var copy = p.Object(c.Key, 1);
        Assert.True(copy.ActiveSelf);
        Assert.Equal(at, copy.Transform.Position);
        // The copy needs the tag as well as the name, because the probe offers items by tag.
        Assert.Equal(c.Tag, copy.Tag);
    }

    [Fact]
    public void Poured_gasoline_is_gone_and_the_tank_replays_its_move()
    {
        var p = new PuzzleGame(s =>
        {
            // The tank's marker means the gasoline was poured, so this position must be ignored.
            Drop(s, PrefKeys.GasolinePosition, new Vector3(5, 0.2f, -90));
            s.SetInt(PrefKeys.TankDidMove, 1);
        });
        Assert.False(p.Object("Gasoline").ActiveSelf);
        Assert.Equal(1, Count(p, "Gasoline"));
        Assert.False(p.Object("Tank_Gasoline_Collider").ActiveSelf);
        Assert.False(p.Object("Tank_Wall_Invisible").ActiveSelf);
        // The load starts the move again instead of setting its end pose, so the tank is still in
        // Move after the first frame.
        Assert.Equal("Move", p.Object("Tank").GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal("go", p.Object("Tank_Wall").GetComponent<Animator>()!.CurrentStateName);
        Assert.True(p.Object("Door1").ActiveSelf);

        // The loader comes up only after the turn and the roll have both played; the extra 0.2
        // seconds takes the clock past the end.
        p.Game.Seconds(PuzzleAnimations.TankTurn + PuzzleAnimations.TankRoll + 0.2);
        Assert.True(p.Object("Tank_Missile_Collider").ActiveSelf);
    }

    [Fact]
    public void Both_tank_keys_take_only_the_shot()
    {
        var p = new PuzzleGame(s =>
        {
            s.SetInt(PrefKeys.TankDidMove, 1);
            s.SetInt(PrefKeys.TankShooted, 1);
            Drop(s, PrefKeys.TankMissilePosition, new Vector3(6, 0.2f, -90));
        });
        // With both markers stored, the shot replaces the move rather than following it.
        var tank = p.Object("Tank").GetComponent<Animator>()!;
        Assert.Equal("Shoot", tank.CurrentStateName);
        // The state name alone would not reveal a trigger that is still set, so it is checked
        // separately.
        Assert.False(tank.IsTriggerSet("kavel"));
        Assert.Equal("go", p.Object("Tank_Wall").GetComponent<Animator>()!.CurrentStateName);
        // The gasoline is hidden although it has no saved position, and the missile is hidden
        // although it has one: the markers decide for both.
        foreach (var name in new[] { "Tank_Gasoline_Collider", "Tank_Wall_Invisible", "Door1", "Door2", "TankMissile", "Gasoline" })
            Assert.False(p.Object(name).ActiveSelf, name);
        Assert.Equal(1, Count(p, "TankMissile"));

        // The shot alone brings the tank to its moved pose; the loader never comes up again.
        var start = p.Object("Tank").Transform.Position;
        // Taken after the first frame, so comparing it with the position at the end shows that the
        // tank already stood in its moved pose when the shot began.
        p.Game.Seconds(PuzzleAnimations.ShotLength + 0.2);
        Assert.Equal("Shot", tank.CurrentStateName);
        // The tank is built at z = 0 and the wall at z = 10, so this holds only if the tank has
        // been carried past the wall.
        Assert.True(p.Object("Tank").Transform.Position.Z > p.Object("Tank_Wall").Transform.Position.Z);
        Assert.Equal(start, p.Object("Tank").Transform.Position);
        // After a replayed move the loader would be active by now; after the shot it has to stay
        // hidden.
        Assert.False(p.Object("Tank_Missile_Collider").ActiveSelf);
    }

    [Fact]
    public void The_opened_yellow_door_hides_its_parts_and_key_and_sets_its_flag()
    {
        // This door has no padlock marker. Its single marker hides the leaf, the lock part and the
        // key, and the stored key position is ignored.
        var p = new PuzzleGame(s =>
        {
            s.SetInt(PrefKeys.OpenedYellowDoor, 1);
            Drop(s, PrefKeys.YellowKeyPosition, new Vector3(7, 0.2f, -90));
        });
        Assert.False(p.Object("YELLOW_DOOR").ActiveSelf);
        Assert.False(p.Object("YellowLock").ActiveSelf);
        Assert.False(p.Object("YellowKey").ActiveSelf);
        Assert.Equal(1, Count(p, "YellowKey"));
        Assert.True(RunFlags.yellow_door_opened);
    }

    [Fact]
    public void The_wrench_after_both_boards_lies_where_it_was_dropped()
    {
        // The wrench and the card share one saved position, so only the markers can make them end
        // up differently.
        var at = new Vector3(8, 0.2f, -90);
        var p = new PuzzleGame(s =>
        {
            s.SetInt(PrefKeys.KitchenScreenBoardRepaired, 1);
            s.SetInt(PrefKeys.EscapeScreenBoardRepaired, 1);
            s.SetInt(PrefKeys.TuredOffFireUp, 1);
            s.SetInt(PrefKeys.OpenedBlueKeyCardDoor, 1);
            Drop(s, PrefKeys.WrenchPosition, at);
            Drop(s, PrefKeys.BlueKeyCardPosition, at);
        });
        // Both repairs are done, yet neither uses up the wrench, which is why it is still placed
        // below.
        foreach (var screen in new[] { "KitchenBoardScreen", "EscapeBoardScreen" })
            Assert.Same(PuzzleMaterials.ScreenGreen, p.Object(screen).GetComponent<MeshRenderer>()!.Material);
        foreach (var name in new[] { "Kitchen_Board", "Kitchen_Board_Bubble", "Kitchen_Lasers", "Escape_Board", "Escape_Board_Bubble", "Up_Fire",
                     "BlueBoard_Bubble", "BlueKeyCard" })
            Assert.False(p.Object(name).ActiveSelf, name);
        // The two fires have separate markers, and only the upper one was stored as put out.
        Assert.True(p.Object("Gate_Fire").ActiveSelf);
        Assert.Equal(at, p.Object("Wrench", 1).Transform.Position);
        // The card door's marker uses up the card, so no copy is placed at the saved position.
        Assert.Equal(1, Count(p, "BlueKeyCard"));
        Assert.Same(PuzzleMaterials.ScreenBlack, p.Object("BlueBoardScreen").GetComponent<MeshRenderer>()!.Material);
        // The used board stays visible, but its disabled collider keeps the view from finding it.
        Assert.False(p.Object("BlueKeyCard_Board").GetComponent<BoxCollider>()!.Enabled);
        Assert.True(p.Object("BlueKeyCard_Board").ActiveSelf);
    }

    [Fact]
    public void Carrots_come_back_to_their_start()
    {
        // Unlike the other items, carrots ignore both their saved positions and the placed marker:
        // the built ones stay active and no copies appear.
        var p = new PuzzleGame(s =>
        {
            Drop(s, PrefKeys.CarrotPosition, new Vector3(9, 0.2f, -90));
            Drop(s, PrefKeys.Carrot2Position, new Vector3(9, 0.2f, -91));
            s.SetInt(PrefKeys.PlacedCarrot1, 1);
        });
        Assert.True(p.Object("Carrot1").ActiveSelf);
        Assert.True(p.Object("Carrot2").ActiveSelf);
        Assert.Equal(1, Count(p, "Carrot1"));
        Assert.Equal(1, Count(p, "Carrot2"));
    }

    [Fact]
    public void The_restore_writes_nothing()
    {
        var p = new PuzzleGame(s =>
        {
            s.SetInt(PrefKeys.OpenedRedLock, 1);
            s.SetInt(PrefKeys.OpenedRedDoor, 1);
            s.SetInt(PrefKeys.TankShooted, 1);
            Drop(s, PrefKeys.FireExtinguisherPosition, Vector3.One);
        });
        // StartedGame and Lifes are left out, so the test makes no claim about them. Both lists
        // are sorted because the store's key order does not matter, and only the keys are
        // compared, not their values.
        var keys = p.Prefs.Keys.Except([PrefKeys.StartedGame, PrefKeys.Lifes]).Order().ToList();
        Assert.Equal(new[] { PrefKeys.FireExtinguisherPosition.X, PrefKeys.FireExtinguisherPosition.Y, PrefKeys.FireExtinguisherPosition.Z,
            PrefKeys.OpenedRedDoor, PrefKeys.OpenedRedLock, PrefKeys.TankShooted }.Order(), keys);
        // Shows that the restore really ran, since an untouched store would also result from a
        // load that did nothing.
        Assert.All(["RED_DOOR", "RedDoor2", "RedDoor3", "RedDoor4"], n => Assert.False(p.Object(n).ActiveSelf));
        Assert.False(p.Object("RedKey").ActiveSelf);
        Assert.True(RunFlags.red_door_opened);
    }

    [Fact]
    public void After_a_wipe_a_closed_door_offers_its_hint_again_in_the_same_process()
    {
        var p = new PuzzleGame(s => s.SetInt(PrefKeys.OpenedGreenDoor, 1));
        Assert.True(RunFlags.green_door_opened);
        Assert.False(p.Object("GREEN_DOOR").ActiveSelf);

        // The wipe comes before the reload because the store is read during the load. The flag is
        // still true at this point and turns false only when the level loads again.
        p.Prefs.DeleteAll();
        p.Load();
        Assert.False(RunFlags.green_door_opened);
        p.Face("GREEN_DOOR");
        // An open door offers no hint, so a flag left over from the first load would leave this
        // list empty.
        Assert.Equal(["GreenDoorHand"], p.ShownHints);
    }
}
