/*
 * Holds the colours and text sizes of the interface in one place, so a change here reaches each
 * screen that uses them.
 */
using Dunhold.Platform.UI;

namespace Dunhold.Game.Common;

/// <summary>The game's interface colours and sizes, so every screen reads as one game.</summary>
public static class Theme
{
    public static readonly Color4 Ink = Color4.FromBytes(232, 226, 214);
    public static readonly Color4 Dim = Color4.FromBytes(150, 146, 140);
    public static readonly Color4 BloodBright = Color4.FromBytes(205, 38, 38);
    /// <summary>
    /// The fourth byte is the opacity: 225 of 255 is about 88%, so a little of what lies behind
    /// shows through.
    /// </summary>
    public static readonly Color4 Panel = Color4.FromBytes(8, 9, 12, 225);
    public static readonly Color4 Shade = Color4.FromBytes(0, 0, 0, 170);
    public static readonly Color4 Button = Color4.FromBytes(28, 30, 36, 235);
    public static readonly Color4 ButtonAccent = Color4.FromBytes(120, 20, 24, 240);
    /// <summary>
    /// About 24% opaque (60 of 255), against about 86% for the icon colour below.
    /// </summary>
    public static readonly Color4 Control = Color4.FromBytes(255, 255, 255, 60);
    public static readonly Color4 ControlIcon = Color4.FromBytes(255, 255, 255, 220);

    public const float TitleSize = 96;
    public const float HeadingSize = 64;
    public const float BodySize = 38;
    public const float ButtonTextSize = 42;
}
