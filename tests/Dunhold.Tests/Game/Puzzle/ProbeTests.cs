/*
 * Checks what the puzzle's look probe shows for the object in view: the active hint controls, the
 * one active crosshair and the item label. The ProbeTests cases build a PuzzleGame on the small
 * row level, turn the camera with Face or FaceSky, which also runs a frame, and then read
 * ShownHints, Crosshair and Label. These three change separately, so several tests face one object
 * after another and check what the second look leaves of the first. ProbeReachTests loads the two
 * real level scenes instead and measures the reach from the player's body.
 */
using Dunhold.Game.Common;
using Dunhold.Game.Creatures;
using Dunhold.Game.Hud;
using Dunhold.Game.Puzzle;
using Dunhold.Platform.Physics;

namespace Dunhold.Tests.Game.Puzzle;

/// <summary>
/// The door flags in RunFlags are static, so two games running at once would overwrite each
/// other's. xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ProbeTests
{
    [Fact]
    public void Hints_start_hidden_and_the_crosshair_on_its_dot()
    {
        var p = new PuzzleGame();
        Assert.Empty(p.ShownHints);
        Assert.Equal("Point_Inactive", p.Crosshair);
        // Distinct drops repeats, so a hint renamed to one that already exists lowers the count
        // and fails here.
        Assert.Equal(29, InteractionHud.HintNames.Distinct().Count());
    }

    [Fact]
    public void Nothing_in_reach_clears_everything()
    {
        var p = new PuzzleGame();
        // Something has to be shown first, or the empty results after the sky would prove nothing.
        p.Face("GreenKey");
        Assert.Equal(["GreenKeyHand"], p.ShownHints);

        // The sky: nothing is hit.
        p.FaceSky();
        Assert.Empty(p.ShownHints);
        Assert.Equal("", p.Label);
        Assert.Equal("Point_Inactive", p.Crosshair);

        // An item beyond the reach counts as nothing.
        p.Face("RedKey");
        var view = p.Camera.Transform;
        // Only the position changes, straight back along z, so the view still points at the key.
        // The box is one unit deep, so its near face lies at InteractDistance + 0.5, half a unit
        // out of reach.
        view.Position = p.Object("RedKey").Transform.Position - new System.Numerics.Vector3(0, 0, PuzzleWiring.InteractDistance + 1);
        p.Game.Frames(1);
        Assert.Empty(p.ShownHints);
        Assert.Equal("", p.Label);
        Assert.Equal("Point_Inactive", p.Crosshair);
    }

    [Fact]
    public void An_object_no_test_names_clears_everything()
    {
        var p = new PuzzleGame();
        p.Face("Kitchen_Board");
        Assert.Equal(["Kitchen_BoardHand"], p.ShownHints);
        // The wall is in front of the view and within reach, so this covers a hit on an object
        // without a hint, not a miss like the sky.
        p.Face("Wall");
        Assert.Empty(p.ShownHints);
        Assert.Equal("", p.Label);
        Assert.Equal("Point_Inactive", p.Crosshair);
    }

    [Fact]
    public void A_key_then_its_closed_door_keeps_the_label()
    {
        var p = new PuzzleGame();
        p.Face("GreenKey");
        Assert.Equal(["GreenKeyHand"], p.ShownHints);
        Assert.Equal("Green Key", p.Label);
        Assert.Equal("Point_Items", p.Crosshair);

        p.Face("GREEN_DOOR");
        Assert.Equal(["GreenDoorHand"], p.ShownHints);
        Assert.Equal("Point_Door", p.Crosshair);
        // The door sets its own hint and crosshair but writes no label, so the key's text from the
        // look before stays.
        Assert.Equal("Green Key", p.Label);
    }

    /// <summary>Each colour's padlock falls, then its door opens: looking at either changes nothing.</summary>
    [Theory]
    [InlineData("Green_Lock", "GreenLockHand", "GREEN_DOOR")]
    [InlineData("Red_Lock", "RedLockHand", "RED_DOOR")]
    [InlineData("Blue_Lock", "BlueLockHand", "BLUE_DOOR")]
    [InlineData("Orange_Lock", "OrangeLockHand", "ORANGE_DOOR")]
    public void An_open_door_or_a_fallen_padlock_keeps_what_the_last_frame_showed(string padlock, string hint, string door)
    {
        var p = new PuzzleGame();
        // Index 1 is the second padlock of the colour in creation order; each colour has at least
        // two in the row level.
        p.Face(padlock, 1);
        Assert.Equal([hint], p.ShownHints);
        Assert.Equal("Point_key", p.Crosshair);

        // The padlock falls (held where it hung, so the view still finds it): looking at it changes nothing.
        var body = p.Object(padlock, 1).GetComponent<Rigidbody>()!;
        // A padlock counts as fallen once its body is no longer kinematic; no flag is set for it
        // here.
        body.IsKinematic = false;
        body.UseGravity = false;
        p.Game.Frames(1);
        Assert.Equal([hint], p.ShownHints);
        Assert.Equal("Point_key", p.Crosshair);

        p.Face("Wrench");
        Assert.Equal(["WrenchPickHand"], p.ShownHints);
        p.Face(padlock, 1);
        // The wrench's hint goes, but its crosshair and label stay, because a fallen padlock sets
        // neither.
        Assert.Empty(p.ShownHints);
        Assert.Equal("Point_Items", p.Crosshair);
        Assert.Equal("Wrench", p.Label);

        // Its door, open: the same.
        Opened(door) = true;
        // The flag alone makes the door count as open; its box is still there to be hit.
        p.Face(door);
        Assert.Empty(p.ShownHints);
        Assert.Equal("Point_Items", p.Crosshair);
    }

    /// <summary>
    /// Returns the flag by reference, so Opened("RED_DOOR") = true writes RunFlags.red_door_opened
    /// itself. The flag is static and outlives the test, so a later level load has to set it anew,
    /// which RestoreTests checks. The yellow door has no padlock in the row and would throw here.
    /// </summary>
    private static ref bool Opened(string door)
    {
        switch (door)
        {
            case "GREEN_DOOR": return ref RunFlags.green_door_opened;
            case "RED_DOOR": return ref RunFlags.red_door_opened;
            case "BLUE_DOOR": return ref RunFlags.blue_door_opened;
            case "ORANGE_DOOR": return ref RunFlags.orange_door_opened;
            default: throw new ArgumentOutOfRangeException(nameof(door), door, "a coloured door with a padlock");
        }
    }

    [Fact]
    public void A_door_and_its_padlock_hide_each_others_hint()
    {
        var p = new PuzzleGame();
        p.Face("Orange_Lock");
        Assert.Equal(["OrangeLockHand"], p.ShownHints);
        p.Face("ORANGE_DOOR");
        // The padlock's hint was on one look earlier, so a list with a single entry shows that
        // facing the door took it away.
        Assert.Equal(["OrangeDoorHand"], p.ShownHints);
    }

    [Fact]
    public void The_ally_is_offered_only_while_idle_and_once_the_chaser_is_about()
    {
        var p = new PuzzleGame();
        var ally = p.Component<SnarrowOfficer>("Quenby_AI");

        // Before the chaser: hidden, and the crosshair stays as it was.
        p.Face("Carrot1");
        // The carrot look has left Point_Items behind, which the ally must not change while the
        // chaser is inactive.
        p.Face("Quenby_AI");
        Assert.Empty(p.ShownHints);
        Assert.Equal("Point_Items", p.Crosshair);

        p.Object("Vorlag").SetActive(true);
        // The wall resets the crosshair to Point_Inactive and empties the label, so the
        // Point_Items seen next comes from the ally and not from the carrot.
        p.Face("Wall");
        p.Face("Quenby_AI");
        Assert.Equal(["Quenby_InteractionHand"], p.ShownHints);
        Assert.Equal("Point_Items", p.Crosshair);
        Assert.Equal("", p.Label);

        // Already working: the hint goes, the crosshair stays.
        ally.Snarrow_Working = true;
        // The view has not moved; one more frame is enough for the new state to show.
        p.Game.Frames(1);
        Assert.Empty(p.ShownHints);
        Assert.Equal("Point_Items", p.Crosshair);
    }

    [Theory]
    [InlineData("Kitchen_Board", "Kitchen_BoardHand", "Point_wrench")]
    [InlineData("Escape_Board", "Escape_BoardHand", "Point_wrench")]
    [InlineData("Up_Fire", "UpFire_Hand", "Point_FireExtinguisher")]
    [InlineData("Gate_Fire", "GateFire_Hand", "Point_FireExtinguisher")]
    [InlineData("Tank_Gasoline_Collider", "GasolinePlace_Hand", "Point_Gasoline")]
    [InlineData("BlueKeyCard_Board", "BlueKeyCardLockHand", "Point_Door")]
    [InlineData("YELLOW_DOOR", "YellowDoorHand", "Point_Door")]
    [InlineData("Green_Lock", "GreenLockHand", "Point_key")]
    public void Places_are_offered_whatever_is_carried(string target, string hint, string crosshair)
    {
        // Nothing has been picked up, so the hint does not depend on holding the matching item.
        // The label is empty because the game is new and these places write none.
        var p = new PuzzleGame();
        p.Face(target);
        Assert.Equal([hint], p.ShownHints);
        Assert.Equal(crosshair, p.Crosshair);
        Assert.Equal("", p.Label);
    }

    [Theory]
    [InlineData("GreenKey", "GreenKeyHand", "Green Key")]
    [InlineData("YellowKey", "YellowKeyHand", "Yellow Key")]
    [InlineData("FireExtinguisher", "FireExtinguisherPickHand", "Fire Extinguisher")]
    [InlineData("TankMissile", "TankMissilePickHand", "Tank Missile")]
    [InlineData("BlueKeyCard", "BlueKeyCardHand", "Blue Key Card")]
    [InlineData("Carrot1", "CarrotPickHand", "Carrot")]
    [InlineData("Carrot2", "Carrot2_PickHand", "Carrot")]
    public void Items_are_offered_by_tag_with_their_label(string target, string hint, string label)
    {
        // Carrot1 and Carrot2 carry the tags Carrot and Carrot2, so each has its own hint while
        // both share one label.
        var p = new PuzzleGame();
        p.Face(target);
        Assert.Equal([hint], p.ShownHints);
        Assert.Equal(label, p.Label);
        Assert.Equal("Point_Items", p.Crosshair);
    }

    [Fact]
    public void The_missile_loader_is_offered_once_shown()
    {
        var p = new PuzzleGame();
        // The row level builds this collider inactive, so it must be switched on before the view
        // can find it.
        p.Object("Tank_Missile_Collider").SetActive(true);
        p.Face("Tank_Missile_Collider");
        Assert.Equal(["TankMissilePlace_Hand"], p.ShownHints);
        Assert.Equal("Point_TankMissile", p.Crosshair);
    }
}

/// <summary>The probe's reach in the real level's two views, on a ledge built high above the compound.</summary>
[Collection(GameCollection.Name)]
public sealed class ProbeReachTests
{
    private const float Ledge = 100f;

    /// <summary>
    /// The player stands with their back to a wall, which pulls the third-person camera in against
    /// the body; a key-tagged slab stands <paramref name="ahead"/> units in front of the eyes.
    /// </summary>
    [Theory]
    [InlineData(Dunhold.Game.Common.SceneIndex.LevelThirdPerson, 3.5f, true)]
    [InlineData(Dunhold.Game.Common.SceneIndex.LevelThirdPerson, 5f, false)]
    [InlineData(Dunhold.Game.Common.SceneIndex.LevelThirdPerson, 6.5f, false)]
    [InlineData(Dunhold.Game.Common.SceneIndex.LevelFirstPerson, 3.5f, true)]
    [InlineData(Dunhold.Game.Common.SceneIndex.LevelFirstPerson, 5f, false)]
    public void The_reach_counts_from_the_body_in_both_views_whatever_pulls_the_camera_in(int scene, float ahead, bool reached)
    {
        // A slab at 5 units must be out of reach in both scenes, so the third-person camera's own
        // distance may not change the result.
        var g = new GameHarness().Load(scene);
        var plain = new Dunhold.Platform.Rendering.Material("Plain", new System.Numerics.Vector3(0.5f));
        var e = g.Engine;
        // The centre at 99.5 and a height of 1 put the top at exactly 100, where the teleport sets
        // the player.
        e.Box("Ledge", new System.Numerics.Vector3(0, Ledge - 0.5f, 0), new System.Numerics.Vector3(20, 1, 20), plain);
        // The wall's front is at -0.9 + 0.1 = -0.8, close behind the player at z = 0.
        e.Box("LedgeWall", new System.Numerics.Vector3(0, Ledge + 2, -0.9f), new System.Numerics.Vector3(20, 4, 0.2f), plain);
        var rig = g.Component<Dunhold.Platform.Characters.CameraRig>("CameraControls");
        var eyes = Ledge + rig.HeadHeight;
        // The tag makes the slab a green key to the probe, whatever its name. It is 0.2 thick, so
        // its near face is 0.1 closer than its centre: 3.4 units for the 3.5 row.
        e.Box("Slab", new System.Numerics.Vector3(0, eyes, ahead), new System.Numerics.Vector3(4, 3, 0.2f), plain).Tag = "greenkey";
        // Without this check, a failed teleport could let the out-of-reach rows pass with the
        // player somewhere else.
        Assert.Equal(0, g.RunScript($"teleport 0 {Ledge} 0").ExitCode);
        rig.SetLook(0, 0);
        g.Frames(20);

        Assert.Equal(reached, g.Object("GreenKeyHand").ActiveSelf);
    }
}
