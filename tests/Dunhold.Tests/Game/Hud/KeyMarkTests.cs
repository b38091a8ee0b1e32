using Dunhold.Game.Common;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;

namespace Dunhold.Tests.Game.Hud;

/// <summary>
/// Each key colour carries a shape of its own wherever the colour shows, so a player who cannot tell
/// two colours apart still matches key to padlocks to door; and the colour-blind palette, set while
/// the level runs, repaints the keys and their icons at once.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class KeyMarkTests
{
    /// <summary>The marks laid on an object's parts ("KeyMarkCircle", …), by the shape's name.</summary>
    private static HashSet<string> MarksOn(SceneObject root)
    {
        var marks = new HashSet<string>();
        void Visit(Transform t)
        {
            if (t.Object.Name.StartsWith("KeyMark", StringComparison.Ordinal)) marks.Add(t.Object.Name["KeyMark".Length..]);
            foreach (var child in t.Children) Visit(child);
        }
        Visit(root.Transform);
        return marks;
    }

    [Fact]
    public void Every_key_its_padlocks_its_door_and_its_inventory_icon_carry_its_colours_own_mark()
    {
        var g = new GameHarness().Load(SceneIndex.LevelFirstPerson);
        Assert.Equal(5, KeyPalette.All.Select(KeyPalette.MarkOf).Distinct().Count());
        foreach (var colour in KeyPalette.All)
        {
            var mark = KeyPalette.MarkOf(colour).ToString();
            var name = colour.ToString();
            var carriers = new List<SceneObject> { g.Object(name + "Key"), g.Object(name.ToUpperInvariant() + "_DOOR") };
            carriers.AddRange(colour == KeyColour.Yellow ? [g.Object("YellowLock")] : g.Engine.FindAnyNamed(name + "_Lock"));
            foreach (var carrier in carriers)
                Assert.True(MarksOn(carrier).SetEquals([mark]), $"{carrier.Name} carries {string.Join(", ", MarksOn(carrier))}, not the {mark} of {colour}");

            var icon = g.Object(name + "Key_InventoryIcon").Transform.Find("KeyMarkDisc")?.Find("KeyMark")?.Object.GetComponent<UIImage>();
            Assert.Equal(KeyPalette.IconOf(KeyPalette.MarkOf(colour)), icon?.Icon);
        }
    }

    [Fact]
    public void The_colour_blind_palette_set_in_the_level_repaints_the_keys_and_their_icons_at_once()
    {
        var settings = new GameSettings();
        var g = new GameHarness(settings: settings).Load(SceneIndex.LevelFirstPerson);
        var fob = g.Object("OrangeKey").Transform.Find("Fob")!.Object.GetComponent<Dunhold.Platform.Rendering.MeshRenderer>()!.Material!;
        // The icon as the slot shows it while the orange key is carried.
        var icon = g.Object("OrangeKey_InventoryIcon").GetComponent<UIImage>()!;
        icon.Object.SetActive(true);
        g.Frames(2);
        var usual = (fob.Color, icon.Color);

        settings.ColourBlindPalette = true;
        settings.NotifyChanged();
        g.Frames(2);
        Assert.NotEqual(usual.Item1, fob.Color);
        Assert.Equal(KeyPalette.Hud(KeyColour.Orange, colourBlind: true), icon.Color);

        settings.ColourBlindPalette = false;
        g.Frames(2);
        Assert.Equal(usual, (fob.Color, icon.Color));
    }
}
