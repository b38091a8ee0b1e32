using System.Numerics;

namespace Dunhold.Platform.Rendering;

/// <summary>An image in memory: RGBA, 8 bits a channel, rows from the top.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture has a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("RGBA data does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Set by the host when it has uploaded the texture.</summary>
    public object? HostHandle { get; set; }
}

/// <summary>A part of a texture to draw on the UI, with a pivot (0..1).</summary>
public sealed record Sprite(Texture2D Texture, float X, float Y, float Width, float Height, Vector2 Pivot)
{
    /// <summary>The whole texture with the centre pivot.</summary>
    public static Sprite Whole(Texture2D texture) => new(texture, 0, 0, texture.Width, texture.Height, new Vector2(0.5f, 0.5f));
}
