using System.Numerics;
using System.Text;
using Dunhold.Platform.UI;
using Raylib_cs;

namespace Dunhold.Rendering;

/// <summary>
/// Draws and measures text with a TrueType font rasterised at a few sizes (the nearest one
/// above the asked size is used, so small and large text both stay crisp). Lines break at
/// '\n' and, when a line is wider than its box, between words; a text may be held to a number of
/// lines, cut with "…" past them. Text is encoded to UTF-8 in a reused buffer, so drawing
/// allocates nothing.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    /// <summary>
    /// The interface's font, carried inside the game (DejaVu Sans Bold, its licence beside it in the source
    /// and the published folder): the system's font folders are never read, so every platform shows the same
    /// text.
    /// </summary>
    public const string FontResource = "Dunhold.Rendering.Fonts.DejaVuSans-Bold.ttf";

    private static readonly int[] Sizes = [28, 56, 112];

    private readonly Font[] _fonts;
    private readonly bool _ownsFonts;
    private byte[] _utf8 = new byte[1024];

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.18f;

    /// <summary>
    /// Less than the advance of any glyph, as a share of the font size: no more characters than the box's
    /// width over this can be shown on a line, so a held text is never measured further.
    /// </summary>
    private const float NarrowestGlyph = 0.15f;

    /// <summary>"…" in UTF-8.</summary>
    private static ReadOnlySpan<byte> Ellipsis => [0xE2, 0x80, 0xA6];

    public TextPainter()
    {
        var prepared = s_prepared;
        s_prepared = null;
        var fonts = prepared?.Result is { } glyphs ? glyphs.Select(Upload).ToArray() : Load();
        for (var i = 0; i < fonts.Length; i++)
        {
            if (fonts[i].Texture.Id == 0)
            {
                // Cannot happen with the font the build carries; should it, raylib's own font stands in.
                foreach (var font in fonts) Raylib.UnloadFont(font);
                _fonts = [Raylib.GetFontDefault()];
                return;
            }
            Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
        }
        _fonts = fonts;
        _ownsFonts = true;
    }

    /// <summary>Each size loaded by raylib at once, on this thread (which holds the window's context).</summary>
    private static Font[] Load()
    {
        var data = FontData();
        var codepoints = Codepoints();
        return Sizes.Select(size => Raylib.LoadFontFromMemory(".ttf", data, size, codepoints, codepoints.Length)).ToArray();
    }

    /// <summary>The padding raylib's own loading leaves round each glyph in the atlas.</summary>
    private const int GlyphPadding = 4;

    /// <summary>A size's glyphs and their atlas, rasterised as raylib's loading does, not yet on the GPU.</summary>
    private readonly struct Rasterised(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        public int Size { get; } = size;
        public int Count { get; } = count;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public Image Atlas { get; } = atlas;
    }

    /// <summary>The glyphs rasterised on the side (<see cref="Prepare"/>) for the next painter made, or null.</summary>
    private static Task<Rasterised[]?>? s_prepared;

    /// <summary>
    /// Rasterises the sizes' glyphs and atlases on a thread of its own, which needs no window, while the
    /// window opens: the painter made next only puts them on the GPU (the same pictures raylib's loading
    /// makes, done in two halves). Called on the window's thread, before the painter is made.
    /// </summary>
    public static void Prepare() =>
        s_prepared ??= Task.Factory.StartNew(Rasterise, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Every size's glyphs and atlas, as raylib's loading from memory makes them; null when the font cannot be read.</summary>
    private static Rasterised[]? Rasterise()
    {
        var data = FontData();
        var codepoints = Codepoints();
        var sizes = new Rasterised[Sizes.Length];
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            for (var i = 0; i < Sizes.Length; i++)
            {
                var glyphs = Raylib.LoadFontData(bytes, data.Length, Sizes[i], points, codepoints.Length, FontType.Default);
                if (glyphs is null)
                {
                    foreach (var made in sizes[..i]) Free(made);
                    return null;
                }
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, Sizes[i], GlyphPadding, 0);
                // Each glyph's own picture cut from the atlas, as raylib keeps it for drawing into images.
                for (var g = 0; g < codepoints.Length; g++)
                {
                    Raylib.UnloadImage(glyphs[g].Image);
                    glyphs[g].Image = Raylib.ImageFromImage(atlas, recs[g]);
                }
                sizes[i] = new Rasterised(Sizes[i], codepoints.Length, glyphs, recs, atlas);
            }
        }
        return sizes;
    }

    /// <summary>A rasterised size put on the GPU as a font; its atlas's pixels are let go.</summary>
    private static Font Upload(Rasterised r)
    {
        var font = new Font { BaseSize = r.Size, GlyphCount = r.Count, GlyphPadding = GlyphPadding, Glyphs = r.Glyphs, Recs = r.Recs };
        font.Texture = Raylib.LoadTextureFromImage(r.Atlas);
        Raylib.UnloadImage(r.Atlas);
        return font;
    }

    private static void Free(Rasterised r)
    {
        Raylib.UnloadFontData(r.Glyphs, r.Count);
        Raylib.MemFree(r.Recs);
        Raylib.UnloadImage(r.Atlas);
    }

    /// <summary>The bytes of the font the game carries.</summary>
    public static byte[] FontData()
    {
        using var stream = typeof(TextPainter).Assembly.GetManifestResourceStream(FontResource)
            ?? throw new InvalidOperationException($"The build lacks its font ({FontResource}).");
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        return data;
    }

    /// <summary>Whether the TrueType font loaded (else raylib's small bitmap font stands in).</summary>
    public bool HasTrueType => _ownsFonts;

    /// <summary>Printable ASCII, Latin-1, and the punctuation, arrows and marks the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        foreach (var c in "–—‘’“”•…←↑→↓✓✔✕✖×·°€™")
            if (!list.Contains(c)) list.Add(c);
        return list.ToArray();
    }

    private Font Pick(float pixels)
    {
        for (var i = 0; i < _fonts.Length; i++)
            if (_fonts[i].BaseSize >= pixels * 0.92f) return _fonts[i];
        return _fonts[^1];
    }

    private static float Spacing(Font font, float pixels) => font.BaseSize <= 10 ? pixels / 10f : 0f;

    /// <summary>
    /// Draws <paramref name="text"/> inside <paramref name="box"/> (window pixels) at
    /// <paramref name="pixels"/> high, aligned left, centre or right, the block centred vertically;
    /// at most <paramref name="maxLines"/> lines when it is above 0 (see <see cref="UIText.MaxLines"/>).
    /// </summary>
    public void Draw(string text, Rectangle box, float pixels, TextAlign align, Color color, bool shadow, int maxLines = 0)
    {
        if (string.IsNullOrEmpty(text) || pixels < 1f || color.A == 0) return;
        var font = Pick(pixels);
        var lineHeight = pixels * LineSpacing;
        var layout = new Lines(maxLines, maxLines > 0 ? maxLines * ((int)(box.Width / (pixels * NarrowestGlyph)) + 1) : int.MaxValue);

        // First pass counts the lines after wrapping, to centre the block; the second draws.
        var lines = Layout(text, font, pixels, box.Width, layout, null, default, default, default, false);
        var top = box.Y + (box.Height - lines * lineHeight) * 0.5f + (lineHeight - pixels) * 0.5f;
        var origin = new Vector2(box.X, top);
        if (shadow)
        {
            var offset = MathF.Max(1f, pixels * 0.06f);
            var shade = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f));
            Layout(text, font, pixels, box.Width, layout, (box, origin + new Vector2(offset, offset)), align, shade, lineHeight, true);
        }
        Layout(text, font, pixels, box.Width, layout, (box, origin), align, color, lineHeight, true);
    }

    /// <summary>How many lines a text may take (0: any number), and how much of it could ever show in them.</summary>
    private readonly record struct Lines(int Max, int ShownCharacters);

    /// <summary>The width and height <paramref name="text"/> takes at <paramref name="pixels"/> high, without wrapping.</summary>
    public Vector2 Measure(string text, float pixels)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var font = Pick(pixels);
        var width = 0f;
        var lines = 0;
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            width = MathF.Max(width, Width(font, text.AsSpan(start, end - start), pixels));
            lines++;
            start = end + 1;
        }
        return new Vector2(width, lines * pixels * LineSpacing);
    }

    /// <summary>Walks the lines of <paramref name="text"/> as wrapped to <paramref name="maxWidth"/>; draws them when asked; returns the line count.</summary>
    private int Layout(string text, Font font, float pixels, float maxWidth, Lines limit, (Rectangle Box, Vector2 Origin)? place,
        TextAlign align, Color color, float lineHeight, bool draw)
    {
        // Past what the lines can ever show, the text need not be looked at: only that there is more.
        var shown = text.AsSpan(0, Math.Min(text.Length, limit.ShownCharacters));
        var lines = 0;
        var start = 0;
        while (start <= shown.Length)
        {
            var end = shown[start..].IndexOf('\n');
            end = end < 0 ? shown.Length : start + end;
            var paragraph = shown[start..end];

            // Break the paragraph between words while it is wider than the box.
            while (true)
            {
                var take = Fit(font, paragraph, pixels, maxWidth);
                var line = paragraph[..take].TrimEnd(' ');
                var rest = paragraph[take..].TrimStart(' ');
                var y = place is { } at ? at.Origin.Y + lines * lineHeight : 0f;
                var last = limit.Max > 0 && lines == limit.Max - 1;
                if (last && (!rest.IsEmpty || end < text.Length || Width(font, line, pixels) > maxWidth))
                {
                    // The last line the text may take, and more to come: as much as fits, then "…".
                    if (draw && place is { } p) DrawLine(font, Cut(font, paragraph, pixels, maxWidth), pixels, p.Box, y, align, color, ellipsis: true);
                    return lines + 1;
                }
                if (draw && place is { } q) DrawLine(font, line, pixels, q.Box, y, align, color);
                lines++;
                paragraph = rest;
                if (paragraph.IsEmpty) break;
            }
            start = end + 1;
        }
        return lines;
    }

    /// <summary>The longest start of <paramref name="line"/> that fits in <paramref name="maxWidth"/> with "…" after it.</summary>
    private ReadOnlySpan<char> Cut(Font font, ReadOnlySpan<char> line, float pixels, float maxWidth)
    {
        int low = 0, high = line.Length;
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            if (Width(font, line[..middle].TrimEnd(' '), pixels, ellipsis: true) <= maxWidth) low = middle;
            else high = middle - 1;
        }
        // Never half of a character made of two.
        if (low > 0 && char.IsHighSurrogate(line[low - 1])) low--;
        return line[..low].TrimEnd(' ');
    }

    /// <summary>How many characters of <paramref name="line"/> fit in <paramref name="maxWidth"/>, broken after a word.</summary>
    private int Fit(Font font, ReadOnlySpan<char> line, float pixels, float maxWidth)
    {
        if (maxWidth <= 0 || Width(font, line, pixels) <= maxWidth) return line.Length;
        var best = -1;
        for (var i = 1; i < line.Length; i++)
        {
            if (line[i] != ' ') continue;
            if (Width(font, line[..i], pixels) <= maxWidth) best = i;
            else break;
        }
        // A single word wider than the box stays whole on its line.
        if (best > 0) return best;
        var space = line.IndexOf(' ');
        return space > 0 ? space : line.Length;
    }

    private void DrawLine(Font font, ReadOnlySpan<char> line, float pixels, Rectangle box, float y, TextAlign align, Color color, bool ellipsis = false)
    {
        if (line.IsEmpty && !ellipsis) return;
        var width = Width(font, line, pixels, ellipsis);
        var x = align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - width,
            _ => box.X + (box.Width - width) * 0.5f,
        };
        Encode(line, ellipsis);
        fixed (byte* p = _utf8)
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), pixels, Spacing(font, pixels), color);
    }

    private float Width(Font font, ReadOnlySpan<char> line, float pixels, bool ellipsis = false)
    {
        if (line.IsEmpty && !ellipsis) return 0;
        Encode(line, ellipsis);
        fixed (byte* p = _utf8)
            return Raylib.MeasureTextEx(font, (sbyte*)p, pixels, Spacing(font, pixels)).X;
    }

    /// <summary>The text, then "…" when asked, as a zero-ended UTF-8 string in the reused buffer.</summary>
    private void Encode(ReadOnlySpan<char> text, bool ellipsis = false)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + Ellipsis.Length + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        var written = Encoding.UTF8.GetBytes(text, _utf8);
        if (ellipsis)
        {
            Ellipsis.CopyTo(_utf8.AsSpan(written));
            written += Ellipsis.Length;
        }
        _utf8[written] = 0;
    }

    public void Dispose()
    {
        if (!_ownsFonts) return;
        foreach (var font in _fonts) Raylib.UnloadFont(font);
    }
}
