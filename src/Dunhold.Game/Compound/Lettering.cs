using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Compound;

/// <summary>
/// Block capitals built from strokes, for the compound's painted and lit signs: each stroke is a
/// thin box, so a word is a handful of small parts that merge with the level's still geometry. The
/// words are marked as a <see cref="ReadableSign"/>, which the interface keeps clear.
/// </summary>
internal static class Lettering
{
    /// <summary>A glyph's cell: strokes run between points of a 2 × 3 grid, baseline at y 0.</summary>
    private const float GlyphWidth = 2f, GlyphHeight = 3f, Advance = 2.8f;

    private static readonly Dictionary<char, (float X0, float Y0, float X1, float Y1)[]> Glyphs = new()
    {
        ['A'] = [(0, 0, 1, 3), (1, 3, 2, 0), (0.45f, 1.2f, 1.55f, 1.2f)],
        ['C'] = [(2, 3, 0, 3), (0, 3, 0, 0), (0, 0, 2, 0)],
        ['D'] = [(0, 0, 0, 3), (0, 3, 1.3f, 3), (1.3f, 3, 2, 2.2f), (2, 2.2f, 2, 0.8f), (2, 0.8f, 1.3f, 0), (1.3f, 0, 0, 0)],
        ['E'] = [(0, 0, 0, 3), (0, 3, 2, 3), (0, 1.5f, 1.6f, 1.5f), (0, 0, 2, 0)],
        ['I'] = [(1, 0, 1, 3), (0.4f, 3, 1.6f, 3), (0.4f, 0, 1.6f, 0)],
        ['K'] = [(0, 0, 0, 3), (0, 1.2f, 2, 3), (0.7f, 1.8f, 2, 0)],
        ['P'] = [(0, 0, 0, 3), (0, 3, 2, 3), (2, 3, 2, 1.5f), (2, 1.5f, 0, 1.5f)],
        ['R'] = [(0, 0, 0, 3), (0, 3, 2, 3), (2, 3, 2, 1.5f), (2, 1.5f, 0, 1.5f), (0.8f, 1.5f, 2, 0)],
        ['S'] = [(2, 3, 0, 3), (0, 3, 0, 1.5f), (0, 1.5f, 2, 1.5f), (2, 1.5f, 2, 0), (2, 0, 0, 0)],
        ['T'] = [(0, 3, 2, 3), (1, 0, 1, 3)],
        ['X'] = [(0, 0, 2, 3), (0, 3, 2, 0)],
        ['Y'] = [(0, 3, 1, 1.5f), (2, 3, 1, 1.5f), (1, 1.5f, 1, 0)],
    };

    /// <summary>
    /// Writes <paramref name="text"/> under <paramref name="parent"/>, centred on <paramref name="centre"/>
    /// (parent space), its letters <paramref name="height"/> tall, reading along <paramref name="right"/>
    /// (the reader's right: +X for a reader looking along +Z) with their tops towards +Y.
    /// </summary>
    public static void Write(SceneObject parent, string text, Vector3 centre, Vector3 right, float height, Material ink)
    {
        right = Vector3.Normalize(right);
        var up = Vector3.UnitY;
        var normal = Vector3.Cross(right, up);
        var unit = height / GlyphHeight;
        var stroke = height * 0.16f;
        var width = ((text.Length - 1) * Advance + GlyphWidth) * unit;
        var start = centre - right * (width / 2) - up * (height / 2);

        // What the interface keeps clear: the words and a stroke round them, facing their reader.
        var words = parent.AddChild("Words", centre);
        words.Transform.LocalRotation = Transform.LookRotation(-normal, up);
        words.AddComponent(new ReadableSign { Size = new Vector2(width + 2 * stroke, height + 2 * stroke) });

        for (var i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(text[i], out var strokes)) continue;
            var origin = start + right * (i * Advance * unit);
            foreach (var (x0, y0, x1, y1) in strokes)
            {
                var a = origin + (right * x0 + up * y0) * unit;
                var b = origin + (right * x1 + up * y1) * unit;
                var along = Vector3.Normalize(b - a);
                var across = Vector3.Cross(normal, along);
                var length = Vector3.Distance(a, b) + stroke;
                var part = parent.Part("Letter", (a + b) / 2, new Vector3(length, stroke, stroke * 0.5f), ink);
                part.Transform.LocalRotation = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
                    along.X, along.Y, along.Z, 0,
                    across.X, across.Y, across.Z, 0,
                    normal.X, normal.Y, normal.Z, 0,
                    0, 0, 0, 1));
            }
        }
    }
}
