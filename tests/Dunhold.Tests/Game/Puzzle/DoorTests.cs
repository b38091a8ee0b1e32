/*
 * Plays keys, padlocks and doors through a PuzzleGame and checks what each step leaves behind in
 * the scene, the run flags, the stored preferences and the sound counts. The usual path is to pick
 * a key, use it on a padlock and then use the door; the yellow door takes its key directly. Every
 * test builds its own PuzzleGame, but RunFlags and Show are static and shared. Sharing one xUnit
 * collection keeps these classes from running in parallel over that state.
 */
using Dunhold.Game.Common;
using Dunhold.Game.Promotion;
using Dunhold.Game.Puzzle;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;

namespace Dunhold.Tests.Game.Puzzle;

[Collection(GameCollection.Name)]
public sealed class DoorTests
{
    /// <summary>
    /// A padlock hangs while its body is kinematic; once released, physics may move it. The index
    /// picks one of several padlocks with the same name.
    /// </summary>
    private static bool Hanging(PuzzleGame p, string padlock, int index) =>
        p.Object(padlock, index).GetComponent<Rigidbody>()!.IsKinematic;

    /// <summary>
    /// An open door is not deactivated: its objects stay active, and only the collider and the
    /// renderer are switched off. The door's own object is checked along with the parts listed.
    /// </summary>
    private static void AssertOpen(PuzzleGame p, string door, params string[] parts)
    {
        foreach (var name in parts.Prepend(door))
        {
            var part = p.Object(name);
            Assert.True(part.ActiveSelf);
            Assert.False(part.GetComponent<BoxCollider>()!.Enabled);
            Assert.False(part.GetComponent<MeshRenderer>()!.Enabled);
        }
    }

    /// <summary>
    /// The key is used on the third padlock only, yet all three must fall, which shows that related
    /// locks are released together. The blue padlock must stay as it was.
    /// </summary>
    [Fact]
    public void The_red_key_on_a_red_padlock_drops_all_three()
    {
        var p = new PuzzleGame();
        p.Use("RedKey", "RedKeyHand");
        p.Use("Red_Lock", "RedLockHand", index: 2);

        Assert.All([0, 1, 2], i => Assert.False(Hanging(p, "Red_Lock", i)));
        Assert.All([0, 1, 2], i => Assert.True(p.Object("Red_Lock", i).GetComponent<Rigidbody>()!.UseGravity));
        // One start for three falling padlocks: the sound belongs to the use of the key, not to
        // each lock.
        Assert.Equal(1, p.Engine.Audio.StartedClips[Sounds.PadlockFall.Name]);
        Assert.False(RunFlags.has_red_key);
        Assert.False(p.Shown("RedKey_InventoryIcon"));
        Assert.Equal(1, p.Prefs.GetInt(PrefKeys.OpenedRedLock));
        Assert.True(Hanging(p, "Blue_Lock", 0));

        p.Use("RED_DOOR", "RedDoorHand");
        AssertOpen(p, "RED_DOOR", "RedDoor2", "RedDoor3", "RedDoor4");
        Assert.True(RunFlags.red_door_opened);
        Assert.Equal(1, p.Prefs.GetInt(PrefKeys.OpenedRedDoor));

        // The open door no longer stops the probe's ray, nor offers its hint.
        p.Face("RED_DOOR");
        Assert.Empty(p.ShownHints);
    }

    /// <summary>
    /// The green key is held on purpose: a wrong key must neither release the blue padlock nor be
    /// used up.
    /// </summary>
    [Fact]
    public void A_padlock_without_its_key_does_nothing()
    {
        var p = new PuzzleGame();
        p.Use("GreenKey", "GreenKeyHand");
        p.Use("Blue_Lock", "BlueLockHand");
        Assert.True(Hanging(p, "Blue_Lock", 0));
        Assert.True(RunFlags.has_green_key);
        Assert.False(p.Prefs.HasKey(PrefKeys.OpenedBlueLock));
        Assert.False(p.Engine.Audio.StartedClips.ContainsKey(Sounds.PadlockFall.Name));
    }

    [Fact]
    public void The_red_door_before_its_padlocks_only_rattles()
    {
        var p = new PuzzleGame();
        // With the same setting the blue door does request adverts, so the zero below comes from
        // the door being locked.
        Show.In_Review = false;
        var door = p.Component<Door>("RED_DOOR");
        // Taken before the attempt, so that the check is for no further save whatever the count
        // was at the start.
        var saves = p.Prefs.SaveCount;

        p.Use("RED_DOOR", "RedDoorHand");

        Assert.Equal(1, p.Engine.Audio.StartedClips[Sounds.DoorLocked.Name]);
        Assert.False(p.Engine.Audio.StartedClips.ContainsKey(Sounds.DoorOpen.Name));
        Assert.All(new[] { door.anim, door.anim2, door.anim3 }, a => Assert.Equal("Rattle", a!.CurrentStateName));
        Assert.True(p.Object("RED_DOOR").GetComponent<BoxCollider>()!.Enabled);
        Assert.False(RunFlags.red_door_opened);
        Assert.Equal(saves, p.Prefs.SaveCount);
        Assert.False(p.Prefs.HasKey(PrefKeys.OpenedRedDoor));
        Assert.Equal(0, p.Engine.Services.Adverts.Requests);
        Assert.Equal(1, p.Engine.Clock.TimeScale);
    }

    /// <summary>
    /// The green door normally has no third animator, so one is put in by hand to show that the
    /// locked branch leaves it alone. OpenDoor is called directly and no frame follows, so the
    /// triggers can be read while still set.
    /// </summary>
    [Fact]
    public void The_green_door_sets_only_two_rattles_when_locked()
    {
        var p = new PuzzleGame();
        var door = p.Component<Door>("GREEN_DOOR");
        var third = new Animator();
        p.Object("Wall").AddComponent(third);
        door.anim3 = third;
        door.OpenDoor();
        Assert.True(door.anim!.IsTriggerSet("locked"));
        Assert.True(door.anim2!.IsTriggerSet("locked"));
        Assert.False(third.IsTriggerSet("locked"));
    }

    /// <summary>
    /// The green door goes first and must leave the advert count at 0 and time running. The 2
    /// requests counted at the end therefore belong to the blue door alone.
    /// </summary>
    [Fact]
    public void The_green_door_opens_without_a_pause_and_the_blue_door_pauses_for_two_adverts()
    {
        var p = new PuzzleGame();
        Show.In_Review = false;
        var adverts = p.Engine.Services.Adverts;

        p.Use("GreenKey", "GreenKeyHand");
        p.Use("Green_Lock", "GreenLockHand");
        p.Use("GREEN_DOOR", "GreenDoorHand");
        AssertOpen(p, "GREEN_DOOR", "GreenDoor2", "GreenDoor3");
        Assert.True(RunFlags.green_door_opened);
        Assert.Equal(1, p.Engine.Clock.TimeScale);
        Assert.False(p.Shown("PausePanel"));
        Assert.Equal(0, adverts.Requests);

        p.Use("BlueKey", "BlueKeyHand");
        p.Use("Blue_Lock", "BlueLockHand");
        p.Use("BLUE_DOOR", "BlueDoorHand");
        AssertOpen(p, "BLUE_DOOR", "BlueDoor2", "BlueDoor3");
        Assert.Equal(1, p.Prefs.GetInt(PrefKeys.OpenedBlueDoor));
        Assert.Equal(0, p.Engine.Clock.TimeScale);
        Assert.True(p.Shown("PausePanel"));
        // The pause asks for an advert, then the door's checkpoint asks again.
        Assert.Equal(2, adverts.Requests);
        // Both requests end in this log entry, so the count matches the number of requests.
        Assert.Equal(2, p.Engine.Log.Count("Interstitial is not ready yet"));
    }

    [Fact]
    public void A_door_part_with_a_navigation_obstacle_stops_blocking()
    {
        var p = new PuzzleGame();
        // Added before the door is opened, because opening is what has to switch it off.
        var obstacle = p.Object("OrangeDoor2").AddComponent(new NavObstacle());
        p.Use("OrangeKey", "OrangeKeyHand");
        p.Use("Orange_Lock", "OrangeLockHand", index: 1);
        p.Use("ORANGE_DOOR", "OrangeDoorHand");
        Assert.False(obstacle.Enabled);
        AssertOpen(p, "ORANGE_DOOR", "OrangeDoor2", "OrangeDoor3");
        Assert.True(RunFlags.orange_door_opened);
        Assert.Equal(1, p.Prefs.GetInt(PrefKeys.OpenedOrangeDoor));
    }

    /// <summary>
    /// The first try, without the key, must change nothing. With the key the door opens at once,
    /// its lock object is hidden and the key is used up.
    /// </summary>
    [Fact]
    public void The_yellow_key_opens_the_yellow_door_and_leaves_its_flag_alone()
    {
        var p = new PuzzleGame();
        p.Use("YELLOW_DOOR", "YellowDoorHand");
        Assert.True(p.Object("YELLOW_DOOR").GetComponent<BoxCollider>()!.Enabled);
        Assert.False(p.Prefs.HasKey(PrefKeys.OpenedYellowDoor));

        p.Use("YellowKey", "YellowKeyHand");
        p.Use("YELLOW_DOOR", "YellowDoorHand");

        Assert.False(p.Object("YellowLock").ActiveSelf);
        AssertOpen(p, "YELLOW_DOOR");
        Assert.Equal(1, p.Engine.Audio.StartedClips[Sounds.DoorOpen.Name]);
        Assert.False(RunFlags.has_yellow_key);
        Assert.Equal(1, p.Prefs.GetInt(PrefKeys.OpenedYellowDoor));
        // The opening is recorded in the preferences only; the run flag stays false, so code that
        // asks whether this door is open cannot rely on it.
        Assert.False(RunFlags.yellow_door_opened);
        Assert.Equal(1, p.Engine.Clock.TimeScale);
    }
}
