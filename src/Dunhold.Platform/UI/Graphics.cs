using System.Globalization;
using System.Numerics;
using System.Text;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.UI;

/// <summary>A colour as red, green, blue, alpha on the 0..1 scale (values above 1 saturate when drawn).</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0);
    public static readonly Color4 Clear = new(0, 0, 0, 0);

    /// <summary>From 0..255 byte channels.</summary>
    public static Color4 FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>The same colour with each channel clamped to 0..1, as the screen shows it.</summary>
    public Color4 Saturated => new(Math.Clamp(R, 0, 1), Math.Clamp(G, 0, 1), Math.Clamp(B, 0, 1), Math.Clamp(A, 0, 1));

    public Color4 WithAlpha(float a) => this with { A = a };
    public Vector4 ToVector4() => new(R, G, B, A);

    // Printed as its four channels alone: printing Saturated, a colour itself, would never end.
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append(CultureInfo.InvariantCulture, $"R = {R}, G = {G}, B = {B}, A = {A}");
        return true;
    }
}

/// <summary>Something drawn on a canvas: an image or a text.</summary>
public abstract class UIGraphic : Behaviour
{
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Whether the graphic catches the pointer (buttons, the joystick, the look area).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => Object.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{Object.Name}' has no RectTransform.");
}

/// <summary>The shape an image is drawn with when it has no sprite.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
}

/// <summary>A tinted image: a sprite, a drawn icon, or a plain shape.</summary>
public sealed class UIImage : UIGraphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Name of a drawn icon ("hand", "key", "door", …) that the host draws in the colour; null for none.</summary>
    public string? Icon { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Outline thickness in reference pixels, for shapes; 0 fills.</summary>
    public float Outline { get; set; }
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A line (or lines) of text.</summary>
public sealed class UIText : UIGraphic
{
    public UIText() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Height of the letters in reference pixels.</summary>
    public float FontSize { get; set; } = 36;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>A dark drop shadow that keeps the text readable over the scene.</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>
    /// The most lines drawn, 0 for as many as the text takes. Past it the text is cut, the last line ending
    /// in "…"; a word wider than the box is cut the same way. For text from outside, which may be of any length.
    /// </summary>
    public int MaxLines { get; set; }
}

/// <summary>
/// Fades an element and everything under it as one: the renderer multiplies their opacity by
/// <see cref="Alpha"/>. Pointers reach them as before, so a faded control still answers a touch.
/// </summary>
public sealed class UIGroup : Component
{
    /// <summary>0 (not drawn) to 1 (drawn as the elements' own colours say).</summary>
    public float Alpha { get; set; } = 1f;
}
