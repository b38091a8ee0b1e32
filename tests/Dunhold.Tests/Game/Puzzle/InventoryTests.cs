/*
 * Checks what the player's hand may hold: picking an item hides it in the level and shows its icon
 * and drop button, and picking another first drops the one carried. A drop writes the drop point
 * to the item's stored position and leaves a copy of the item there. The tests therefore compare
 * DropPoint, the preferences, the save count and the objects that share a name. They also cover
 * restarting the level and where the drop point lies.
 */
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Hud;
using Dunhold.Game.Puzzle;

namespace Dunhold.Tests.Game.Puzzle;

[Collection(GameCollection.Name)]
public sealed class InventoryTests
{
    /// <summary>
    /// Puts a dropped item's position together from the three floats stored under its keys.
    /// </summary>
    private static Vector3 Stored(PuzzleGame p, PrefKeys.Triple keys) =>
        new(p.Prefs.GetFloat(keys.X), p.Prefs.GetFloat(keys.Y), p.Prefs.GetFloat(keys.Z));

    /// <summary>
    /// The first object of a name is the level's own, found even while hidden, so whatever follows
    /// it is a dropped copy.
    /// </summary>
    private static IEnumerable<Dunhold.Platform.Scenes.SceneObject> Copies(PuzzleGame p, string name) =>
        p.Engine.FindAnyNamed(name).Skip(1);

    [Fact]
    public void Picking_shows_the_item_as_carried_and_hides_it_in_the_level()
    {
        var p = new PuzzleGame();
        var saves = p.Prefs.SaveCount;
        p.Use("GreenKey", "GreenKeyHand");

        Assert.True(RunFlags.has_green_key);
        Assert.False(p.Object("GreenKey").ActiveSelf);
        Assert.True(p.Shown("GreenKey_InventoryIcon"));
        Assert.True(p.Shown("GreenKey_DropHand"));
        // The manager refers to the level's own key, not to a copy of it.
        Assert.Same(p.Object("GreenKey"), p.Component<InventoryManager>(InventoryManager.ObjectName).GreenKey);
        // GetValueOrDefault gives 0 for a clip that never started, so a failure shows as a wrong
        // count rather than a missing key.
        Assert.Equal(1, p.Engine.Audio.StartedClips.GetValueOrDefault("PickKeys"));
        // Nothing else was carried: nothing is dropped or written.
        Assert.Equal(saves, p.Prefs.SaveCount);
        Assert.False(p.Prefs.HasKey(PrefKeys.GreenKeyPosition.X));
    }

    /// <summary>
    /// Only one item can be carried, so the second pick has to do a full drop of the first: store
    /// its position, save once, place the copy and clear its flag, icon and button.
    /// </summary>
    [Fact]
    public void Holding_the_red_key_and_picking_the_wrench_drops_the_key_first()
    {
        var p = new PuzzleGame();
        p.Use("RedKey", "RedKeyHand");
        p.Game.Frames(1);
        // Read before the wrench is picked, because the drop happens during that pick.
        var dropAt = p.DropPoint;
        var saves = p.Prefs.SaveCount;

        p.Use("Wrench", "WrenchPickHand");

        Assert.Equal(dropAt, Stored(p, PrefKeys.RedKeyPosition));
        Assert.Equal(saves + 1, p.Prefs.SaveCount);
        var copy = Assert.Single(Copies(p, "RedKey"));
        Assert.Equal(dropAt, copy.Transform.Position);
        Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);
        Assert.Equal("redkey", copy.Tag);
        // The copy has no parent, so it stays where it was put when the player moves on.
        Assert.Null(copy.Transform.Parent);

        Assert.True(RunFlags.has_wrench);
        Assert.False(RunFlags.has_red_key);
        Assert.False(p.Shown("RedKey_InventoryIcon"));
        Assert.False(p.Shown("RedKey_DropHand"));
        Assert.True(p.Shown("Wrench_InventoryIcon"));
        Assert.True(p.Shown("Wrench_DropHand"));
        Assert.False(p.Object("Wrench").ActiveSelf);
    }

    /// <summary>
    /// A copy has to work like the level's own item: it raises the same hint, sets the same flag
    /// and is hidden when picked.
    /// </summary>
    [Fact]
    public void A_dropped_copy_is_offered_and_picked_up_again()
    {
        var p = new PuzzleGame();
        p.Use("Wrench", "WrenchPickHand");
        p.Game.Press("Wrench_DropHand");
        Assert.False(RunFlags.has_wrench);
        var copy = Assert.Single(Copies(p, "Wrench"));

        // Step aside, so the copy at the player's feet is seen from in front.
        p.Object("Player").Transform.Position += new Vector3(5, 0, 0);
        p.Face(copy);
        Assert.Equal(["WrenchPickHand"], p.ShownHints);
        p.Game.Press("WrenchPickHand");
        Assert.True(RunFlags.has_wrench);
        Assert.False(copy.ActiveSelf);
        // The last drop position stays stored.
        Assert.True(p.Prefs.HasKey(PrefKeys.WrenchPosition.X));
    }

    /// <summary>
    /// Each carrot has its own flag, drop button and stored position, but both use
    /// Carrot_InventoryIcon. The icon must therefore still show after the first carrot is dropped
    /// for the second, and go only when the second is dropped too.
    /// </summary>
    [Fact]
    public void The_second_carrot_drops_the_first_and_shares_its_icon()
    {
        var p = new PuzzleGame();
        p.Use("Carrot1", "CarrotPickHand");
        p.Use("Carrot2", "Carrot2_PickHand");

        Assert.True(p.Prefs.HasKey(PrefKeys.CarrotPosition.X));
        Assert.True(p.Prefs.HasKey(PrefKeys.CarrotPosition.Z));
        Assert.True(RunFlags.has_Carrot2);
        Assert.False(RunFlags.has_Carrot);
        Assert.True(p.Shown("Carrot_InventoryIcon"));
        Assert.True(p.Shown("Carrot2_DropHand"));
        Assert.False(p.Shown("Carrot_DropHand"));

        // The drop point steps back from what lies in front of it, the dropped carrot too: read it before.
        var dropAt = p.DropPoint;
        p.Game.Press("Carrot2_DropHand");
        Assert.Equal(dropAt, Stored(p, PrefKeys.Carrot2Position));
        Assert.False(p.Shown("Carrot_InventoryIcon"));
        Assert.Single(Copies(p, "Carrot2"));
    }

    [Fact]
    public void Dropping_everything_drops_what_is_carried()
    {
        var p = new PuzzleGame();
        p.Use("Gasoline", "GasolinePickHand");
        // Called directly rather than through the drop button, so the manager has to find out by
        // itself what is carried.
        p.Component<InventoryManager>(InventoryManager.ObjectName).DropEverything(0);
        Assert.False(RunFlags.has_Gasoline);
        Assert.True(p.Prefs.HasKey(PrefKeys.GasolinePosition.X));
        Assert.Single(Copies(p, "Gasoline"));
    }

    /// <summary>
    /// Whatever was in the hand when the level was left, the level starts with the hand empty: the next
    /// pick drops nothing, so the item is neither used unseen nor copied, and it lies at its start.
    /// </summary>
    [Theory]
    [InlineData("GreenKey", "GreenKeyHand", "GreenKey")]
    [InlineData("RedKey", "RedKeyHand", "RedKey")]
    [InlineData("BlueKey", "BlueKeyHand", "BlueKey")]
    [InlineData("OrangeKey", "OrangeKeyHand", "OrangeKey")]
    [InlineData("YellowKey", "YellowKeyHand", "YellowKey")]
    [InlineData("Wrench", "WrenchPickHand", "Wrench")]
    [InlineData("FireExtinguisher", "FireExtinguisherPickHand", "FireExtinguisher")]
    [InlineData("Gasoline", "GasolinePickHand", "Gasoline")]
    [InlineData("TankMissile", "TankMissilePickHand", "TankMissile")]
    [InlineData("BlueKeyCard", "BlueKeyCardHand", "BlueKeyCard")]
    [InlineData("Carrot1", "CarrotPickHand", "Carrot")]
    [InlineData("Carrot2", "Carrot2_PickHand", "Carrot2")]
    public void Nothing_is_carried_when_the_level_starts_again(string item, string hint, string prefix)
    {
        // The prefix is given apart from the item because the two can differ: Carrot1 is the level
        // object, while its button is Carrot_DropHand.
        var p = new PuzzleGame();
        p.Use(item, hint);
        Assert.True(p.Shown(prefix + "_DropHand"));

        // The same PuzzleGame loads the level again while the item is still in hand.
        p.Load();
        Assert.DoesNotContain(InteractionHud.ItemPrefixes, other => p.Shown(other + "_DropHand"));
        var saves = p.Prefs.SaveCount;
        // The next pick must be a different item, so the wrench's own case takes the green key.
        // Had the old item still counted as carried, this pick would drop it, adding a save and a
        // copy.
        var (next, nextHint) = item == "Wrench" ? ("GreenKey", "GreenKeyHand") : ("Wrench", "WrenchPickHand");
        p.Use(next, nextHint);
        Assert.True(saves == p.Prefs.SaveCount && !Copies(p, item).Any(), $"picking the {next} put down a {item} the hand did not show");
        Assert.True(p.Object(item).ActiveSelf);
    }

    [Fact]
    public void The_drop_point_stays_in_front_of_the_view_and_off_walls()
    {
        var p = new PuzzleGame();
        var body = p.Object("Player").Transform;
        var view = p.Camera.Transform;
        // Turns the view to face along +X, so the point should move ahead in X while its Z stays
        // level with the player's.
        view.Rotation = Dunhold.Platform.Scenes.Transform.LookRotation(Vector3.UnitX, Vector3.UnitY);
        p.Game.Frames(1);
        Assert.True(p.DropPoint.X > body.Position.X + 0.5f);
        Assert.Equal(body.Position.Z, p.DropPoint.Z, 3);

        // Against a wall, the point stays on the player's side of it.
        body.Position = p.Object("Wall").Transform.Position - new Vector3(1.3f, 0.5f, 0);
        p.Game.Frames(1);
        // With the wall's centre at X = 10 the player stands at 8.7 and the point must stay below
        // 9.4, so less than 0.7 ahead of the player.
        Assert.True(p.DropPoint.X < p.Object("Wall").Transform.Position.X - 0.6f);
    }
}
