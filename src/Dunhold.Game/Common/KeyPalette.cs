using System.Numerics;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Common;

/// <summary>The colours of the chain: each key, its padlocks and its door share one hue and one mark.</summary>
public enum KeyColour
{
    Green,
    Red,
    Blue,
    Orange,
    Yellow,
}

/// <summary>
/// The shape each key colour carries beside its hue, on the key's fob, its padlocks, its door and the
/// inventory slot's icon, so a player who cannot tell two of the hues apart still matches key to door.
/// </summary>
public enum KeyMark
{
    Circle,
    Triangle,
    Square,
    Diamond,
    Cross,
}

/// <summary>
/// The key colours as the player sees them, in the usual palette and in the colour-blind one (the
/// <c>colourBlindPalette</c> setting). Both are chosen on the screen, as glowing surfaces show them
/// through the display curve, far apart in hue and lightness: the usual one pulls orange towards red
/// and yellow towards lemon, so the two warm colours stay apart under the lamps' warm light; the
/// colour-blind one is the Okabe–Ito set (bluish green, reddish purple, sky blue, vermillion, yellow),
/// whose members stay apart for the common red–green and blue–yellow deficiencies.
/// </summary>
public static class KeyPalette
{
    public static IReadOnlyList<KeyColour> All { get; } = [KeyColour.Green, KeyColour.Red, KeyColour.Blue, KeyColour.Orange, KeyColour.Yellow];

    /// <summary>The display gamma the scenes are lit for: a glow of linear colour c shows as c^(1/gamma).</summary>
    private const float DisplayGamma = 1.6f;

    public static KeyMark MarkOf(KeyColour colour) => colour switch
    {
        KeyColour.Green => KeyMark.Circle,
        KeyColour.Red => KeyMark.Triangle,
        KeyColour.Blue => KeyMark.Square,
        KeyColour.Orange => KeyMark.Diamond,
        _ => KeyMark.Cross,
    };

    /// <summary>The name of the drawn icon of a mark ("mark-circle", …).</summary>
    public static string IconOf(KeyMark mark) => "mark-" + mark.ToString().ToLowerInvariant();

    /// <summary>The colour on the screen, 0..255 a channel.</summary>
    public static (int R, int G, int B) Screen(KeyColour colour, bool colourBlind) => (colour, colourBlind) switch
    {
        (KeyColour.Green, false) => (20, 215, 70),
        (KeyColour.Red, false) => (235, 20, 75),
        (KeyColour.Blue, false) => (40, 100, 255),
        (KeyColour.Orange, false) => (255, 115, 0),
        (KeyColour.Yellow, false) => (235, 230, 40),
        (KeyColour.Green, true) => (0, 158, 115),
        (KeyColour.Red, true) => (204, 121, 167),
        (KeyColour.Blue, true) => (86, 180, 233),
        (KeyColour.Orange, true) => (213, 94, 0),
        _ => (240, 228, 66),
    };

    /// <summary>The linear colour that shows as <see cref="Screen"/> through the display curve.</summary>
    public static Vector3 Linear(KeyColour colour, bool colourBlind)
    {
        var (r, g, b) = Screen(colour, colourBlind);
        static float L(int c) => MathF.Pow(c / 255f, DisplayGamma);
        return new Vector3(L(r), L(g), L(b));
    }

    /// <summary>The colour for the interface, where colours are drawn as they are given.</summary>
    public static Color4 Hud(KeyColour colour, bool colourBlind)
    {
        var (r, g, b) = Screen(colour, colourBlind);
        return Color4.FromBytes(r, g, b);
    }
}
