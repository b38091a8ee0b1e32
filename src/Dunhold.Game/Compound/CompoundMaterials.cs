using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Rendering;

namespace Dunhold.Game.Compound;

/// <summary>
/// The compound's own materials, beside the shared <see cref="Materials"/>: the key colours (painted
/// door steel, and bright, faintly glowing padlocks and keys that read at night), glows (lasers,
/// flames, screens, warning lights) and the dressing (fences, tiles, rubber, canvas).
/// </summary>
public static class CompoundMaterials
{
    public static readonly Material GreenDoor = new("GreenDoor", Vector3.Zero) { Grain = 0.45f, Surface = Surface.PaintedSteel };
    public static readonly Material RedDoor = new("RedDoor", Vector3.Zero) { Grain = 0.45f, Surface = Surface.PaintedSteel };
    public static readonly Material BlueDoor = new("BlueDoor", Vector3.Zero) { Grain = 0.45f, Surface = Surface.PaintedSteel };
    public static readonly Material OrangeDoor = new("OrangeDoor", Vector3.Zero) { Grain = 0.45f, Surface = Surface.PaintedSteel };
    public static readonly Material YellowDoor = new("YellowDoor", Vector3.Zero) { Grain = 0.45f, Surface = Surface.PaintedSteel };

    public static readonly Material GreenKey = new("GreenKey", Vector3.Zero) { Grain = 0.1f };
    public static readonly Material RedKey = new("RedKey", Vector3.Zero) { Grain = 0.1f };
    public static readonly Material BlueKey = new("BlueKey", Vector3.Zero) { Grain = 0.1f };
    public static readonly Material OrangeKey = new("OrangeKey", Vector3.Zero) { Grain = 0.1f };
    public static readonly Material YellowKey = new("YellowKey", Vector3.Zero) { Grain = 0.1f };

    public static readonly Material GreenTrim = new("GreenTrim", Vector3.Zero) { Grain = 0 };
    public static readonly Material RedTrim = new("RedTrim", Vector3.Zero) { Grain = 0 };
    public static readonly Material BlueTrim = new("BlueTrim", Vector3.Zero) { Grain = 0 };
    public static readonly Material OrangeTrim = new("OrangeTrim", Vector3.Zero) { Grain = 0 };
    public static readonly Material YellowTrim = new("YellowTrim", Vector3.Zero) { Grain = 0 };

    /// <summary>The painted steel of a door in this colour.</summary>
    public static Material Door(KeyColour colour) => colour switch
    {
        KeyColour.Green => GreenDoor,
        KeyColour.Red => RedDoor,
        KeyColour.Blue => BlueDoor,
        KeyColour.Orange => OrangeDoor,
        _ => YellowDoor,
    };

    private static readonly Material[] DoorPanels = [.. KeyPalette.All.Select(c => new Material(c + "DoorPanel", Vector3.Zero) { Grain = 0.45f, Surface = Surface.PaintedSteel })];

    /// <summary>The pressed panels of a door in this colour: its paint, a shade deeper, so the panels' edges read.</summary>
    public static Material DoorPanel(KeyColour colour) => DoorPanels[(int)colour];

    /// <summary>The bright finish of the keys and padlocks in this colour.</summary>
    public static Material Key(KeyColour colour) => colour switch
    {
        KeyColour.Green => GreenKey,
        KeyColour.Red => RedKey,
        KeyColour.Blue => BlueKey,
        KeyColour.Orange => OrangeKey,
        _ => YellowKey,
    };

    /// <summary>The faint glowing strip round a doorway of this colour, which finds the door from across the yard.</summary>
    public static Material Trim(KeyColour colour) => colour switch
    {
        KeyColour.Green => GreenTrim,
        KeyColour.Red => RedTrim,
        KeyColour.Blue => BlueTrim,
        KeyColour.Orange => OrangeTrim,
        _ => YellowTrim,
    };

    /// <summary>The palette the key colours' materials show now (see <see cref="UseKeyPalette"/>).</summary>
    public static bool ColourBlindKeys { get; private set; }

    static CompoundMaterials() => Paint(colourBlind: false);

    /// <summary>
    /// Gives the key colours' materials the usual or the colour-blind palette (<see cref="KeyPalette"/>).
    /// The glows stay well under the display's highlight shoulder, where a bright orange would fade
    /// towards the yellow-white of every over-exposed light.
    /// </summary>
    public static void UseKeyPalette(bool colourBlind)
    {
        if (colourBlind != ColourBlindKeys) Paint(colourBlind);
    }

    private static void Paint(bool colourBlind)
    {
        ColourBlindKeys = colourBlind;
        foreach (var colour in KeyPalette.All)
        {
            var c = KeyPalette.Linear(colour, colourBlind);
            Door(colour).Color = c * 0.5f;
            DoorPanel(colour).Color = c * 0.4f;
            // Held to the flashlight the bright finish would still burn towards white: a little less of it.
            Key(colour).Color = c * 0.75f;
            Key(colour).Emission = c * 0.3f;
            Trim(colour).Color = c;
            Trim(colour).Emission = c * 0.55f;
        }
    }

    /// <summary>The red light of the EXIT sign's letters and rim: one even glow, untouched by the lamps around it.</summary>
    public static readonly Material SignRed = new("SignRed", new Vector3(1f, 0.12f, 0.08f), new Vector3(1.7f, 0.11f, 0.06f)) { Grain = 0, Shading = Shading.Glow };

    /// <summary>The key-card sign's lit panel and its white letters.</summary>
    public static readonly Material SignBlue = new("SignBlue", new Vector3(0.1f, 0.3f, 0.9f), new Vector3(0.05f, 0.2f, 0.75f)) { Grain = 0, Shading = Shading.Glow };
    public static readonly Material SignWhite = new("SignWhite", Vector3.One, new Vector3(1.1f, 1.15f, 1.25f)) { Grain = 0, Shading = Shading.Glow };

    /// <summary>The colour a glowing surface throws around it: its glow's hue, at unit strength.</summary>
    public static Vector3 LightOf(Material glow) => glow.Emission / MathF.Max(glow.Emission.X, MathF.Max(glow.Emission.Y, glow.Emission.Z));
    public static readonly Material Laser = new("Laser", new Vector3(1f, 0.05f, 0.05f), new Vector3(3f, 0.15f, 0.1f)) { Grain = 0, Alpha = 0.85f };
    public static readonly Material FlameInner = new("FlameInner", new Vector3(1f, 0.7f, 0.25f), new Vector3(2f, 1.25f, 0.3f)) { Grain = 0, Alpha = 0.85f };
    public static readonly Material Embers = new("Embers", new Vector3(0.2f, 0.05f, 0.02f), new Vector3(0.9f, 0.2f, 0.03f)) { Grain = 0.6f };
    /// <summary>Coals going dull in a fire's ash, beside the brighter <see cref="Embers"/>.</summary>
    public static readonly Material Coals = new("Coals", new Vector3(0.12f, 0.03f, 0.015f), new Vector3(0.45f, 0.07f, 0.01f)) { Grain = 0.6f };
    public static readonly Material Charred = new("Charred", new Vector3(0.05f, 0.045f, 0.04f)) { Grain = 0.7f };
    public static readonly Material Spark = new("Spark", new Vector3(1f, 0.9f, 0.5f), new Vector3(3f, 2.6f, 1.2f)) { Grain = 0 };
    public static readonly Material WarningLight = new("WarningLight", new Vector3(1f, 0.1f, 0.05f), new Vector3(2f, 0.15f, 0.05f)) { Grain = 0 };
    public static readonly Material SearchGlass = new("SearchGlass", new Vector3(0.9f, 0.95f, 1f), new Vector3(2.2f, 2.3f, 2.4f)) { Grain = 0 };

    /// <summary>A broken board's screen: a dim red fault glow.</summary>
    public static readonly Material ScreenFault = new("ScreenFault", new Vector3(0.3f, 0.03f, 0.02f), new Vector3(0.9f, 0.06f, 0.04f)) { Grain = 0.1f };

    /// <summary>A repaired board's screen (the scene's board-green material).</summary>
    public static readonly Material ScreenGreen = new("ScreenGreen", new Vector3(0.1f, 0.6f, 0.15f), new Vector3(0.15f, 1.3f, 0.25f)) { Grain = 0.05f };

    /// <summary>The key-card board's screen once the card has been used.</summary>
    public static readonly Material ScreenBlack = new("ScreenBlack", new Vector3(0.01f, 0.01f, 0.012f)) { Grain = 0 };

    /// <summary>The key-card board's screen while it waits for the card.</summary>
    public static readonly Material ScreenBlue = new("ScreenBlue", new Vector3(0.05f, 0.15f, 0.5f), new Vector3(0.1f, 0.35f, 1.1f)) { Grain = 0.05f };

    public static readonly Material ChainLink = new("ChainLink", new Vector3(0.32f, 0.34f, 0.36f)) { Grain = 0.2f, Alpha = 0.45f };
    public static readonly Material Wire = new("Wire", new Vector3(0.12f, 0.12f, 0.13f)) { Grain = 0.1f };
    public static readonly Material HazardYellow = new("HazardYellow", new Vector3(0.75f, 0.6f, 0.05f)) { Grain = 0.35f, Surface = Surface.PaintedSteel };
    public static readonly Material HazardBlack = new("HazardBlack", new Vector3(0.04f, 0.04f, 0.04f)) { Grain = 0.3f };
    public static readonly Material Soot = new("Soot", new Vector3(0.05f, 0.05f, 0.055f)) { Grain = 0.6f };
    public static readonly Material Tiles = new("Tiles", new Vector3(0.42f, 0.44f, 0.42f)) { Grain = 0.25f };
    public static readonly Material Ceramic = new("Ceramic", new Vector3(0.7f, 0.7f, 0.68f)) { Grain = 0.1f };
    public static readonly Material Rubber = new("Rubber", new Vector3(0.05f, 0.05f, 0.05f)) { Grain = 0.4f };
    public static readonly Material ArmyGreen = new("ArmyGreen", new Vector3(0.17f, 0.21f, 0.11f)) { Grain = 0.5f, Surface = Surface.PaintedSteel };
    public static readonly Material Canvas = new("Canvas", new Vector3(0.24f, 0.25f, 0.17f)) { Grain = 0.5f };
    public static readonly Material Sandbag = new("Sandbag", new Vector3(0.33f, 0.29f, 0.2f)) { Grain = 0.6f };
    public static readonly Material Glass = new("Glass", new Vector3(0.35f, 0.45f, 0.55f)) { Grain = 0, Alpha = 0.3f };
    public static readonly Material GrimyPaint = new("GrimyPaint", new Vector3(0.22f, 0.26f, 0.24f)) { Grain = 0.55f, Surface = Surface.PaintedSteel };
    public static readonly Material OilStain = new("OilStain", new Vector3(0.04f, 0.04f, 0.045f)) { Grain = 0.3f };
    public static readonly Material Paper = new("Paper", new Vector3(0.65f, 0.62f, 0.52f)) { Grain = 0.2f };

    public static readonly Material CarrotOrange = new("CarrotOrange", new Vector3(0.9f, 0.4f, 0.05f), new Vector3(0.2f, 0.07f, 0f)) { Grain = 0.2f };
    public static readonly Material Leaf = new("Leaf", new Vector3(0.15f, 0.5f, 0.1f)) { Grain = 0.2f };
    public static readonly Material ExtinguisherRed = new("ExtinguisherRed", new Vector3(0.75f, 0.06f, 0.05f), new Vector3(0.15f, 0.01f, 0.01f)) { Grain = 0.1f };
    public static readonly Material JerryCan = new("JerryCan", new Vector3(0.55f, 0.12f, 0.04f), new Vector3(0.1f, 0.02f, 0f)) { Grain = 0.3f };
    public static readonly Material MissileBody = new("MissileBody", new Vector3(0.3f, 0.33f, 0.2f)) { Grain = 0.25f };
    public static readonly Material Chrome = new("Chrome", new Vector3(0.7f, 0.72f, 0.75f), new Vector3(0.06f, 0.06f, 0.07f)) { Grain = 0.05f };
    public static readonly Material CardBlue = new("CardBlue", new Vector3(0.1f, 0.3f, 0.9f), new Vector3(0.05f, 0.12f, 0.4f)) { Grain = 0.05f };
    public static readonly Material CardWhite = new("CardWhite", new Vector3(0.85f, 0.88f, 0.9f), new Vector3(0.1f, 0.1f, 0.1f)) { Grain = 0 };
    public static readonly Material LoaderGlow = new("LoaderGlow", new Vector3(1f, 0.65f, 0.1f), new Vector3(1.6f, 0.9f, 0.1f)) { Grain = 0 };
    public static readonly Material BubblePlank = new("BubblePlank", new Vector3(0.55f, 0.42f, 0.24f), new Vector3(0.12f, 0.09f, 0.05f)) { Grain = 0.4f };
    public static readonly Material BubbleIcon = new("BubbleIcon", new Vector3(0.95f, 0.95f, 0.9f), new Vector3(1.2f, 1.2f, 1.1f)) { Grain = 0 };
    public static readonly Material Explosion = new("Explosion", new Vector3(1f, 0.55f, 0.1f), new Vector3(4f, 2f, 0.4f)) { Grain = 0, Alpha = 0.8f };
    public static readonly Material RoadPaint = new("RoadPaint", new Vector3(0.7f, 0.68f, 0.55f)) { Grain = 0.4f };
    public static readonly Material Foliage = new("Foliage", new Vector3(0.04f, 0.09f, 0.05f)) { Grain = 0.6f };
}
