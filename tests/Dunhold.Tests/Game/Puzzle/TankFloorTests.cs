using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Game.Puzzle;

/// <summary>
/// The tank rolls over the garage floor in front of its wall, where the player can stand and drop
/// things: whatever lies there must still be reachable once the tank stands in its new place.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class TankFloorTests
{
    /// <summary>On the floor in front of the garage wall, where the tank's hull ends up.</summary>
    private static readonly Vector3 AtTheWall = new(40f, 0.25f, 23.2f);

    /// <summary>A can of gasoline the player left beside the tank's filler earlier in the run.</summary>
    private static readonly Vector3 ByTheFiller = new(44f, 0.25f, 8.2f);

    public static TheoryData<int, string, string, string> Cases()
    {
        var rows = new TheoryData<int, string, string, string>();
        foreach (var scene in new[] { SceneIndex.LevelThirdPerson, SceneIndex.LevelFirstPerson })
        {
            rows.Add(scene, "Wrench", "WrenchPickHand", "wrench_key");
            rows.Add(scene, "FireExtinguisher", "FireExtinguisherPickHand", "FireExtinguisher");
            rows.Add(scene, "TankMissile", "TankMissilePickHand", "TankMissile");
            rows.Add(scene, "YellowKey", "YellowKeyHand", "yellow_key");
        }
        return rows;
    }

    private static void Lay(MemoryPreferences prefs, string keyPrefix, Vector3 at)
    {
        prefs.SetFloat(keyPrefix + "_x", at.X);
        prefs.SetFloat(keyPrefix + "_y", at.Y);
        prefs.SetFloat(keyPrefix + "_z", at.Z);
    }

    private static Vector3 Saved(MemoryPreferences prefs, string keyPrefix) =>
        new(prefs.GetFloat(keyPrefix + "_x"), prefs.GetFloat(keyPrefix + "_y"), prefs.GetFloat(keyPrefix + "_z"));

    private static string PickUp(string item, string hint) => $"""
        walk-to {item}
        look-at {item}
        press {hint}
        expect-carrying {item}
        """;

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_item_left_where_the_tank_rolls_is_moved_beside_it_and_can_be_picked_up_again_also_after_a_continue(
        int scene, string item, string hint, string keyPrefix)
    {
        var prefs = new MemoryPreferences();
        Lay(prefs, keyPrefix, AtTheWall);
        Lay(prefs, "Gasoline", ByTheFiller);

        // The player is put in the garage (behind its closed blue door); the rest is played.
        var run = new GameHarness(prefs).Load(scene).RunScript($"""
            teleport 44 0 10
            {PickUp("Gasoline", "GasolinePickHand")}
            walk-to Tank_Gasoline_Collider
            look-at Tank_Gasoline_Collider
            press GasolinePlace_Hand
            wait 8
            {PickUp(item, hint)}
            """);
        Assert.Null(run.Failure);
        var moved = Saved(prefs, keyPrefix);
        Assert.True(Vector3.Distance(moved, AtTheWall) > 0.5f, $"{item} was saved at {moved}, still under the tank");

        // Continue: the tank replays its move and the item lies where it was moved to.
        Lay(prefs, keyPrefix, moved);
        run = new GameHarness(prefs).Load(scene).RunScript($"""
            teleport 44 0 10
            wait 8
            {PickUp(item, hint)}
            """);
        Assert.Null(run.Failure);
    }

    [Theory]
    [InlineData(SceneIndex.LevelThirdPerson, false)]
    [InlineData(SceneIndex.LevelFirstPerson, false)]
    [InlineData(SceneIndex.LevelThirdPerson, true)]
    [InlineData(SceneIndex.LevelFirstPerson, true)]
    public void A_saved_game_with_an_item_inside_the_moved_tank_frees_it_on_continue(int scene, bool shot)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.TankDidMove, 1);
        if (shot) prefs.SetInt(PrefKeys.TankShooted, 1);
        Lay(prefs, "wrench_key", AtTheWall);
        var run = new GameHarness(prefs).Load(scene).RunScript($"""
            teleport 44 0 10
            wait 8
            {PickUp("Wrench", "WrenchPickHand")}
            """);
        Assert.Null(run.Failure);
    }
}
