/*
 * Holds one shared Material per surface, which model builders pick up through a static using, as
 * BeastModel does, and hand to their parts. The first colour is the surface and the second, where
 * given, is its own glow; Grain runs here from 0 on eyes and lenses to 0.9. Since parts share the
 * instance, changing a value here changes every part that uses it, and the group headings don't
 * limit who that is.
 */
using System.Numerics;
using Dunhold.Platform.Rendering;

namespace Dunhold.Game.Creatures.Models;

/// <summary>The materials of the characters, shared by every copy of a model.</summary>
public static class CharacterMaterials
{
    // The police officer.
    public static readonly Material UniformTrousers = new("UniformTrousers", new Vector3(0.045f, 0.06f, 0.13f)) { Grain = 0.25f };
    public static readonly Material CapBlack = new("CapBlack", new Vector3(0.025f, 0.03f, 0.045f)) { Grain = 0.15f };
    public static readonly Material Leather = new("Leather", new Vector3(0.035f, 0.03f, 0.028f)) { Grain = 0.2f };
    /// <summary>
    /// The glow is roughly a quarter of the surface colour in each channel (0.85 to 0.22, 0.65 to
    /// 0.16), so the badge stays gold in the dark.
    /// </summary>
    public static readonly Material BadgeGold = new("BadgeGold", new Vector3(0.85f, 0.65f, 0.22f), new Vector3(0.22f, 0.16f, 0.04f)) { Grain = 0.05f };
    public static readonly Material ShirtLight = new("ShirtLight", new Vector3(0.42f, 0.5f, 0.62f)) { Grain = 0.15f };
    public static readonly Material EyeDark = new("EyeDark", new Vector3(0.02f, 0.02f, 0.025f)) { Grain = 0 };
    public static readonly Material Hair = new("Hair", new Vector3(0.06f, 0.045f, 0.03f)) { Grain = 0.4f };

    // The chaser.
    public static readonly Material Robe = new("Robe", new Vector3(0.036f, 0.034f, 0.036f)) { Grain = 0.65f };
    public static readonly Material RobeRag = new("RobeRag", new Vector3(0.06f, 0.052f, 0.045f)) { Grain = 0.8f };
    /// <summary>
    /// Also the beast's nose, so a change for the hood shows on that model too.
    /// </summary>
    public static readonly Material HoodVoid = new("HoodVoid", new Vector3(0.002f, 0.002f, 0.003f)) { Grain = 0.9f };
    public static readonly Material DeadFlesh = new("DeadFlesh", new Vector3(0.26f, 0.25f, 0.21f), new Vector3(0.012f, 0.014f, 0.012f)) { Grain = 0.7f };
    /// <summary>
    /// Glow channels may pass 1, as red does here at 1.9, which the surface colours never do.
    /// </summary>
    public static readonly Material ChaserEyes = new("ChaserEyes", new Vector3(1f, 0.95f, 0.6f), new Vector3(1.9f, 1.7f, 0.75f)) { Grain = 0 };
    public static readonly Material TorchWrap = new("TorchWrap", new Vector3(0.12f, 0.08f, 0.05f)) { Grain = 0.7f };
    /// <summary>
    /// The glow's red, 1.4, outweighs the surface's 0.6, so the ember reads mainly by its own
    /// light.
    /// </summary>
    public static readonly Material Ember = new("Ember", new Vector3(0.6f, 0.15f, 0.03f), new Vector3(1.4f, 0.35f, 0.05f)) { Grain = 0.5f };

    // The soldiers.
    public static readonly Material Olive = new("Olive", new Vector3(0.14f, 0.155f, 0.085f)) { Grain = 0.55f };
    public static readonly Material CamoGrey = new("CamoGrey", new Vector3(0.19f, 0.19f, 0.17f)) { Grain = 0.6f };
    public static readonly Material CamoDark = new("CamoDark", new Vector3(0.065f, 0.075f, 0.05f)) { Grain = 0.6f };
    public static readonly Material Helmet = new("Helmet", new Vector3(0.11f, 0.125f, 0.075f)) { Grain = 0.35f };
    public static readonly Material Balaclava = new("Balaclava", new Vector3(0.03f, 0.03f, 0.028f)) { Grain = 0.5f };
    /// <summary>
    /// A faint glow, strongest in green at 0.05, tints the lenses without lighting them up like
    /// LampLens.
    /// </summary>
    public static readonly Material Goggles = new("Goggles", new Vector3(0.05f, 0.07f, 0.06f), new Vector3(0.02f, 0.05f, 0.03f)) { Grain = 0 };
    public static readonly Material LampLens = new("LampLens", new Vector3(1f, 0.96f, 0.82f), new Vector3(2.4f, 2.2f, 1.7f)) { Grain = 0 };
    public static readonly Material GunMetal = new("GunMetal", new Vector3(0.045f, 0.047f, 0.05f)) { Grain = 0.25f };

    // The police dog.
    public static readonly Material DogTan = new("DogTan", new Vector3(0.46f, 0.3f, 0.14f)) { Grain = 0.5f };
    public static readonly Material DogBlack = new("DogBlack", new Vector3(0.045f, 0.038f, 0.032f)) { Grain = 0.45f };
    public static readonly Material DogNose = new("DogNose", new Vector3(0.015f, 0.015f, 0.015f)) { Grain = 0 };
    /// <summary>
    /// The glow leans to blue, 1.1 against 0.55 red, over a nearly white surface.
    /// </summary>
    public static readonly Material K9Tag = new("K9Tag", new Vector3(0.8f, 0.85f, 0.95f), new Vector3(0.55f, 0.7f, 1.1f)) { Grain = 0 };

    // The soldier hunter.
    public static readonly Material BeastHide = new("BeastHide", new Vector3(0.11f, 0.09f, 0.09f)) { Grain = 0.7f };
    public static readonly Material BeastBelly = new("BeastBelly", new Vector3(0.16f, 0.11f, 0.095f)) { Grain = 0.6f };
    /// <summary>
    /// Covers the beast's brow, face mask, cheeks and horns as well as its spine plates.
    /// </summary>
    public static readonly Material BonePlate = new("BonePlate", new Vector3(0.36f, 0.32f, 0.26f)) { Grain = 0.8f };
    /// <summary>
    /// Used for the beast's claws as well as its teeth and fangs; the slight glow keeps them
    /// visible against the dark hide.
    /// </summary>
    public static readonly Material Teeth = new("Teeth", new Vector3(0.78f, 0.74f, 0.6f), new Vector3(0.05f, 0.045f, 0.03f)) { Grain = 0.2f };
    /// <summary>
    /// Also lines the beast's eye sockets, where its dim red sits behind the bright eyes.
    /// </summary>
    public static readonly Material Gums = new("Gums", new Vector3(0.32f, 0.04f, 0.05f), new Vector3(0.08f, 0f, 0f)) { Grain = 0.3f };
    /// <summary>
    /// The small hot core of each eye; BeastEyeShine is drawn round it as a separate, larger sheet,
    /// so recolour the two together.
    /// </summary>
    public static readonly Material BeastEyes = new("BeastEyes", new Vector3(1f, 0.05f, 0.02f), new Vector3(3.6f, 0.3f, 0.05f)) { Grain = 0 };
    /// <summary>The shine round the hunter's eyes: a soft red halo that fades to nothing, with no edge.</summary>
    public static readonly Material BeastEyeShine = new("BeastEyeShine", new Vector3(1f, 0.1f, 0.03f), new Vector3(1.6f, 0.1f, 0.025f))
    {
        Grain = 0, Alpha = 0.8f, Shading = Shading.Halo,
    };
}
