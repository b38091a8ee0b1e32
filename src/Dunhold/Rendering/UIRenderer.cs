/*
 * Turns the engine's canvases into raylib draw calls and paints the advert card. Draw stores the
 * pointer state, then Visit walks the transforms from the canvas down, handing a Style by value,
 * so what a parent sets reaches its children and never leaks to its siblings. DrawImage and
 * DrawText resolve that Style into window rectangles and colours; text goes through the
 * TextPainter given at construction, which Dispose leaves to its owner. A sprite's texture goes to
 * the GPU when first drawn and is remembered on the platform texture's HostHandle until Dispose.
 * Draw and DrawAdvert don't call each other, so the caller decides which lands on top. Drawing,
 * uploading and disposing all need raylib's window to be open.
 */
using System.Numerics;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;
using Dunhold.Window;
using Raylib_cs;
using Transform = Dunhold.Platform.Scenes.Transform;
using PlatformTexture = Dunhold.Platform.Rendering.Texture2D;
using RaylibTexture = Raylib_cs.Texture2D;

namespace Dunhold.Rendering;

/// <summary>
/// Draws the interface: every canvas in order, depth first over its active children, each
/// object's images then texts; buttons darken while held, brighten under the mouse and grey
/// out when not interactable. Then the advert card, when one is showing.
/// </summary>
internal sealed unsafe class UIRenderer : IDisposable
{
    /// <summary>Corner radius of rounded rectangles, in reference pixels.</summary>
    private const float CornerRadius = 18f;

    /// <summary>
    /// Identity mark compared by reference: a HostHandle set by another renderer carries a
    /// different mark, so its texture is not used here.
    /// </summary>
    private readonly object _owner = new();
    /// <summary>
    /// The textures this renderer put on the GPU and must unload itself; Upload adds to it and
    /// Dispose empties it.
    /// </summary>
    private readonly List<GpuTexture> _uploaded = new();
    private readonly TextPainter _text;
    private Vector2 _mouse;
    private bool _mouseFree;

    public UIRenderer(TextPainter text) => _text = text;

    /// <summary>Draws every canvas of <paramref name="engine"/>; <paramref name="mouse"/> is where the free pointer is, for hover.</summary>
    public void Draw(Engine engine, Vector2 mouse, bool mouseFree)
    {
        _mouse = mouse;
        // While an advert shows, the hover look is off, so buttons beneath the card don't brighten
        // as the pointer crosses them.
        _mouseFree = mouseFree && !engine.Services.Adverts.IsShowing;
        var canvases = engine.UI.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.Object.ActiveInHierarchy) continue;
            // The neutral start: full brightness and opacity, no greying. Squeeze keeps its
            // default of 1, for which the centre is not read.
            var style = new Style(canvas.Scale, 1f, 1f, 0f, Vector2.Zero);
            Visit(canvas.Object.Transform, style);
        }
        // Drawn after the canvases, so no later canvas can cover the ring.
        DrawFocusRing(engine.UI.Focus);
    }

    /// <summary>The ring around the control the keyboard or the pad has reached, while they are in use.</summary>
    private static void DrawFocusRing(FocusNavigator focus)
    {
        if (!focus.Visible || focus.Focused is not { } focused || focused.GetComponent<RectTransform>() is not { } rect) return;
        // The canvas gives the scale from reference to window pixels; a control under no canvas
        // gets no ring.
        if (Canvas.Find(focused) is not { } canvas) return;
        var r = rect.Rect.Scaled(canvas.Scale);
        var circle = focused.GetComponent<UIImage>() is { Shape: ImageShape.Circle or ImageShape.Ring };
        FocusRing(new Rectangle(r.X, r.Y, r.Width, r.Height), canvas.Scale, Colors.FromUI(focus.RingColor), circle);
    }

    /// <summary>
    /// Two bands round the control: a solid one standing 7 reference pixels off its edge, and
    /// outside it a glow at a third of the opacity. At scale 1 a 100 by 40 control gives an outer
    /// rectangle of 114 by 54.
    /// </summary>
    private static void FocusRing(Rectangle rect, float scale, Color color, bool circle)
    {
        var gap = 7 * scale;
        // Kept to at least 2 pixels so the ring stays visible at small scales: at 0.3 the plain
        // product would be 1.5.
        var width = MathF.Max(2f, 5 * scale);
        var outer = new Rectangle(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        var glow = new Color(color.R, color.G, color.B, (byte)(color.A / 3));
        if (circle)
        {
            var centre = new Vector2(outer.X + outer.Width / 2, outer.Y + outer.Height / 2);
            // Half the longer side, so on an oblong control the circle still reaches past both
            // ends.
            var radius = MathF.Max(outer.Width, outer.Height) / 2;
            Raylib.DrawRing(centre, radius, radius + width, 0, 360, 64, color);
            Raylib.DrawRing(centre, radius + width, radius + 2 * width, 0, 360, 64, glow);
            return;
        }
        // Raylib takes roundness as a share of half the shorter side, so the radius is doubled and
        // divided by that side. The 7 matches the gap, which keeps the ring's corners concentric
        // with the control's: for 114 by 54 at scale 1, 25 * 2 / 54 is about 0.93. The floor of 1
        // avoids dividing by zero.
        var roundness = Math.Clamp((CornerRadius + 7) * scale * 2 / MathF.Max(1, MathF.Min(outer.Width, outer.Height)), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 10, width, color);
        var halo = new Rectangle(outer.X - width, outer.Y - width, outer.Width + 2 * width, outer.Height + 2 * width);
        Raylib.DrawRectangleRoundedLinesEx(halo, roundness, 10, width, glow);
    }

    /// <summary>How the subtree is drawn: the canvas scale, a brightness, an opacity, a greying and a press squeeze.</summary>
    private readonly record struct Style(float Scale, float Brightness, float Opacity, float Grey, Vector2 SqueezeCenter, float Squeeze = 1f)
    {
        /// <summary>
        /// Scales to window pixels, then pulls the corner towards the squeeze centre and shrinks
        /// the size by the same factor. With the centre at x 200 and a squeeze of 0.96, a left edge
        /// at 100 moves to 104. Children inherit the same centre, so a held button's label and icon
        /// shrink together with its face.
        /// </summary>
        public Rectangle Place(UIRect r)
        {
            var rect = r.Scaled(Scale);
            if (Squeeze == 1f) return new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
            var min = SqueezeCenter + (new Vector2(rect.X, rect.Y) - SqueezeCenter) * Squeeze;
            return new Rectangle(min.X, min.Y, rect.Width * Squeeze, rect.Height * Squeeze);
        }

        /// <summary>
        /// Brightness comes first and greying works on its result; opacity touches alpha alone.
        /// </summary>
        public Color Apply(Color4 color)
        {
            var c = color.Saturated;
            var r = c.R * Brightness;
            var g = c.G * Brightness;
            var b = c.B * Brightness;
            if (Grey > 0)
            {
                // The weights add up to 1, so neutral colours keep their level. The level is taken
                // before any channel changes. Pure red on a non-interactable button (brightness
                // 0.8, grey 0.85) starts at 0.8, 0, 0 with a level of 0.24 and ends at about 0.32,
                // 0.20, 0.20.
                var l = 0.3f * r + 0.59f * g + 0.11f * b;
                r += (l - r) * Grey;
                g += (l - g) * Grey;
                b += (l - b) * Grey;
            }
            return Colors.FromUI(new Color4(r, g, b, c.A * Opacity));
        }
    }

    private void Visit(Transform t, Style style)
    {
        var obj = t.Object;
        if (!obj.ActiveInHierarchy) return;

        var rt = obj.GetComponent<RectTransform>();
        var own = style;
        if (obj.GetComponent<UIGroup>() is { } group)
        {
            // A group at zero hides its whole subtree, and one above 1 cannot make its content
            // more opaque than the parent allows.
            if (group.Alpha <= 0) return;
            own = own with { Opacity = own.Opacity * MathF.Min(1f, group.Alpha) };
        }
        var button = obj.GetComponent<UIButton>();
        // Without a RectTransform there is no area to hover or squeeze, and a disabled button
        // component is drawn as a plain object.
        if (button is not null && button.Enabled && rt is not null)
        {
            // The button's own look, and what its label and icon inherit.
            if (!button.Interactable)
            {
                // Tested first, so a button that cannot be used shows neither the held nor the
                // hover look.
                own = own with { Grey = 0.85f, Opacity = own.Opacity * 0.5f, Brightness = own.Brightness * 0.8f };
            }
            else if (button.IsHeld)
            {
                // The centre is in window pixels, as Place applies the squeeze after scaling.
                var r = rt.Rect.Scaled(style.Scale);
                own = own with { Brightness = own.Brightness * 0.72f, Squeeze = 0.96f, SqueezeCenter = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2) };
            }
            else if (_mouseFree && rt.Rect.Scaled(style.Scale).Contains(_mouse))
            {
                // Tested against the button's unsqueezed rectangle in window pixels, the same
                // space as the mouse position.
                own = own with { Brightness = own.Brightness * 1.12f };
            }
        }

        if (rt is not null)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                // Components are painted in list order, so a later one covers an earlier one on
                // the same object.
                switch (components[i])
                {
                    case UIImage { Enabled: true } image: DrawImage(image, own.Place(rt.Rect), own); break;
                    case UIText { Enabled: true } text: DrawText(text, own.Place(rt.Rect), own); break;
                }
            }
        }

        // Children inherit the greying and the press, but brighten less than the face.
        var children = t.Children;
        // The cap at 1 keeps the hover gain on the face. Under a parent of brightness 1, a hovered
        // button (1.12) passes on 1, a held one 0.72 and a non-interactable one 0.8. Other objects
        // pass on their own brightness unchanged.
        var inherited = own with { Brightness = button is not null ? MathF.Min(1f, own.Brightness) * style.Brightness : own.Brightness };
        for (var i = 0; i < children.Count; i++) Visit(children[i], inherited);
    }

    // ---- images --------------------------------------------------------------------------

    private void DrawImage(UIImage image, Rectangle rect, Style style)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var color = style.Apply(image.Color);
        // Leaving before the sprite branch means an invisible image doesn't cause an upload.
        if (color.A == 0) return;

        // A sprite wins over an icon, and an icon over the shape. The sprite is stretched to the
        // rectangle, whatever its proportions, and tinted by the colour.
        if (image.Sprite is { } sprite)
        {
            var texture = Upload(sprite.Texture);
            var source = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
            Raylib.DrawTexturePro(texture, source, rect, Vector2.Zero, 0f, color);
            return;
        }
        if (image.Icon is { } icon)
        {
            IconPainter.Draw(icon, rect, color);
            return;
        }

        // The outline follows the canvas scale but not the press squeeze, so its width holds while
        // a button is down.
        var outline = image.Outline * style.Scale;
        switch (image.Shape)
        {
            case ImageShape.Rectangle:
                if (outline > 0) Raylib.DrawRectangleLinesEx(rect, outline, color);
                else Raylib.DrawRectangleRec(rect, color);
                break;
            case ImageShape.RoundedRectangle:
                {
                    // The same share of half the shorter side as raylib expects: a 200 by 60 box
                    // at scale 1 gives 36 / 60 = 0.6, which is a radius of 18. When the shorter
                    // side is 36 or less the share is capped at 1 and the ends become half
                    // circles.
                    var roundness = MathF.Min(1f, 2f * CornerRadius * style.Scale / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)));
                    if (outline > 0) Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 10, outline, color);
                    else Raylib.DrawRectangleRounded(rect, roundness, 10, color);
                    break;
                }
            case ImageShape.Circle:
                {
                    var center = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
                    // Half the shorter side, so the circle stays inside an oblong rectangle,
                    // centred.
                    var radius = MathF.Min(rect.Width, rect.Height) / 2;
                    if (outline > 0) SoftRing(center, radius - outline, radius, color);
                    else SoftDisc(center, radius, color);
                    break;
                }
            case ImageShape.Ring:
                {
                    var center = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
                    var radius = MathF.Min(rect.Width, rect.Height) / 2;
                    // With no outline set, a ring is 12% of its radius thick but at least 2
                    // pixels: radius 50 gives 6, radius 10 gives 2.
                    var thickness = outline > 0 ? outline : MathF.Max(2f, radius * 0.12f);
                    SoftRing(center, radius - thickness, radius, color);
                    break;
                }
        }
    }

    /// <summary>
    /// Larger circles get more segments, within limits: radius 20 gives 24, radius 100 gives 60,
    /// radius 200 gives 96.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 24, 96);

    /// <summary>A disc with a one-pixel soft edge, in place of multisampling.</summary>
    private static void SoftDisc(Vector2 center, float radius, Color color)
    {
        var segments = Segments(radius);
        var edge = color with { A = (byte)(color.A / 2) };
        // The half-opaque band starts exactly where the solid disc ends. If they overlapped, a
        // translucent colour would show a darker rim.
        Raylib.DrawRing(center, MathF.Max(0, radius - 0.5f), radius + 0.6f, 0, 360, segments, edge);
        Raylib.DrawCircleSector(center, MathF.Max(0, radius - 0.5f), 0, 360, segments, color);
    }

    private static void SoftRing(Vector2 center, float inner, float outer, Color color)
    {
        // An outline thicker than the radius makes the inner radius negative; at 0 the ring simply
        // fills in.
        inner = MathF.Max(0, inner);
        var segments = Segments(outer);
        var edge = color with { A = (byte)(color.A / 2) };
        Raylib.DrawRing(center, outer - 0.5f, outer + 0.6f, 0, 360, segments, edge);
        // A hole of a pixel or less gets no soft inner edge, which also keeps this band's inner
        // radius above zero.
        if (inner > 1) Raylib.DrawRing(center, inner - 0.6f, inner + 0.5f, 0, 360, segments, edge);
        Raylib.DrawRing(center, inner + 0.5f, outer - 0.5f, 0, 360, segments, color);
    }

    /// <summary>
    /// Gives the GPU copy of a texture, made on first use. Later calls return it without looking at
    /// the pixels again, so changes to Rgba after the first draw don't show.
    /// </summary>
    private RaylibTexture Upload(PlatformTexture texture)
    {
        if (texture.HostHandle is GpuTexture known && ReferenceEquals(known.Owner, _owner)) return known.Texture;
        RaylibTexture uploaded;
        // The pixels are pinned only for the upload, which has copied them to the GPU by the time
        // it returns. The Image merely borrows that memory, so it must not go to UnloadImage. The
        // format needs four bytes per pixel.
        fixed (byte* data = texture.Rgba)
        {
            var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            uploaded = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        var gpu = new GpuTexture(_owner, texture, uploaded);
        texture.HostHandle = gpu;
        _uploaded.Add(gpu);
        return uploaded;
    }

    private sealed record GpuTexture(object Owner, PlatformTexture Source, RaylibTexture Texture);

    // ---- text ----------------------------------------------------------------------------

    private void DrawText(UIText text, Rectangle rect, Style style)
    {
        var color = style.Apply(text.Color);
        // The box is already squeezed by Place, so the font size takes the same factor to keep the
        // text in proportion with it.
        _text.Draw(text.Text, rect, text.FontSize * style.Scale * style.Squeeze, text.Align, color, text.Shadow, text.MaxLines);
    }

    // ---- the advert card -------------------------------------------------------------------

    /// <summary>Where the card's close button is, in window pixels, for a window of <paramref name="screen"/>.</summary>
    public static Rectangle AdvertCloseButton(Vector2 screen)
    {
        var s = Canvas.ScaleFor(screen);
        var w = 250 * s;
        var h = 84 * s;
        // Anchored 36 reference pixels from the top right corner: at scale 1 in a window 1920
        // wide, x is 1634. DrawAdvert takes its rectangle from here, so a hit test against this
        // result matches the button on screen.
        return new Rectangle(screen.X - w - 36 * s, 36 * s, w, h);
    }

    /// <summary>Draws the full-screen advert card of <paramref name="kind"/>.</summary>
    public void DrawAdvert(AdvertKind kind, Vector2 screen, float time, bool closeHovered, bool closeHeld, FocusNavigator focus)
    {
        var s = Canvas.ScaleFor(screen);
        var w = (int)screen.X;
        var h = (int)screen.Y;
        // Opaque, so nothing drawn earlier shows through the card.
        Raylib.DrawRectangle(0, 0, w, h, new Color(8, 8, 14, 255));

        // The label of the placement, top left.
        var label = kind == AdvertKind.Network ? "Sponsored" : "Advertisement";
        var labelBox = new Rectangle(40 * s, 40 * s, 330 * s, 64 * s);
        Raylib.DrawRectangleRounded(labelBox, 0.5f, 10, new Color(255, 255, 255, 26));
        _text.Draw(label, labelBox, 34 * s, TextAlign.Center, new Color(220, 222, 230, 255), false);

        // The promoted game: a panel with a slowly moving gradient, its title and a call to action.
        var panel = new Rectangle(screen.X / 2 - 720 * s, screen.Y / 2 - 340 * s, 1440 * s, 700 * s);
        // Swings between 0 and 1, the range Mix needs, once every 7.85 or so units of time.
        var shift = 0.5f + 0.5f * MathF.Sin(time * 0.8f);
        // The game's own night: charcoal into a dried-blood red, breathing slowly.
        var c1 = Mix(new Color(14, 15, 20, 255), new Color(22, 20, 28, 255), shift);
        var c2 = Mix(new Color(70, 10, 14, 255), new Color(96, 16, 20, 255), shift);
        Raylib.DrawRectangleGradientEx(panel, c1, Mix(c1, c2, 0.5f), Mix(c1, c2, 0.5f), c2);
        Raylib.DrawRectangleLinesEx(panel, 3 * s, new Color(205, 38, 38, 90));

        var title = new Rectangle(panel.X, panel.Y + 70 * s, panel.Width, 150 * s);
        _text.Draw("More Morvik games", title, 112 * s, TextAlign.Center, new Color(232, 226, 214, 255), true);
        var tagline = new Rectangle(panel.X, panel.Y + 220 * s, panel.Width, 70 * s);
        _text.Draw("Escape the night. Outrun the dark. Free to play.", tagline, 44 * s, TextAlign.Center, new Color(150, 146, 140, 255), true);

        // A row of the promoted games' pictures.
        var iconSize = 150 * s;
        var iconY = panel.Y + 320 * s;
        var iconColors = (new Color(232, 190, 110, 230), new Color(232, 226, 214, 220), new Color(205, 120, 100, 230));
        IconPainter.Draw("key", new Rectangle(screen.X / 2 - 280 * s - iconSize / 2, iconY, iconSize, iconSize), iconColors.Item1);
        IconPainter.Draw("door", new Rectangle(screen.X / 2 - iconSize / 2, iconY, iconSize, iconSize), iconColors.Item2);
        IconPainter.Draw("dog", new Rectangle(screen.X / 2 + 280 * s - iconSize / 2, iconY, iconSize, iconSize), iconColors.Item3);

        var cta = new Rectangle(screen.X / 2 - 230 * s, panel.Y + panel.Height - 170 * s, 460 * s, 110 * s);
        Raylib.DrawRectangleRounded(cta, 0.5f, 12, new Color(120, 20, 24, 245));
        Raylib.DrawRectangleRoundedLinesEx(cta, 0.5f, 12, 2 * s, new Color(205, 38, 38, 160));
        _text.Draw("Play now", cta, 54 * s, TextAlign.Center, new Color(232, 226, 214, 255), false);

        // The close button, top right.
        var close = AdvertCloseButton(screen);
        // Held wins over hovered, since a pressed button usually has the pointer on it as well.
        var face = closeHeld ? new Color(60, 60, 70, 255) : closeHovered ? new Color(110, 110, 124, 255) : new Color(84, 84, 96, 255);
        Raylib.DrawRectangleRounded(close, 0.45f, 10, face);
        Raylib.DrawRectangleRoundedLinesEx(close, 0.45f, 10, 2 * s, new Color(255, 255, 255, 70));
        // Sizes follow the button's height. At scale 1 (84 high) the cross is about 25 across,
        // centred 46 from the left edge; the text box starts at 76 and stops about 13 short of the
        // right edge.
        var cross = close.Height * 0.3f;
        var cx = close.X + close.Height * 0.55f;
        var cy = close.Y + close.Height / 2;
        Raylib.DrawLineEx(new Vector2(cx - cross / 2, cy - cross / 2), new Vector2(cx + cross / 2, cy + cross / 2), 5 * s, Color.White);
        Raylib.DrawLineEx(new Vector2(cx + cross / 2, cy - cross / 2), new Vector2(cx - cross / 2, cy + cross / 2), 5 * s, Color.White);
        var textBox = new Rectangle(close.X + close.Height * 0.9f, close.Y, close.Width - close.Height * 1.05f, close.Height);
        _text.Draw("Close", textBox, 42 * s, TextAlign.Center, Color.White, false);
        if (focus.AdvertCloseFocused) FocusRing(close, s, Colors.FromUI(focus.RingColor), circle: false);
    }

    /// <summary>
    /// Blends channel by channel, alpha included, dropping fractions. It expects t from 0 to 1, as
    /// results outside a byte's range would not survive the casts. Halfway from 14 to 22 is 18.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    public void Dispose()
    {
        foreach (var gpu in _uploaded)
        {
            Raylib.UnloadTexture(gpu.Texture);
            // Cleared only while it is still this renderer's entry, as another renderer may have
            // put its own there since.
            if (ReferenceEquals(gpu.Source.HostHandle, gpu)) gpu.Source.HostHandle = null;
        }
        // With the list empty, a second Dispose does not unload the same textures twice.
        _uploaded.Clear();
    }
}
