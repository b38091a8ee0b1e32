using System.Numerics;
using Raylib_cs;

namespace Dunhold.Window;

/// <summary>
/// The game's drawn icons, in one colour, from lines, triangles, circles and rounded boxes.
/// Each is drawn in a unit square (0..1, y down) fitted in the middle of its rectangle; the
/// details are cut in with a translucent dark shade, so an icon reads on any colour.
/// </summary>
internal static class IconPainter
{
    public static readonly string[] Names =
    [
        "hand", "key", "door", "wrench", "extinguisher", "fuel", "missile", "dot", "pause",
        "jump", "crouch", "drop", "carrot", "keycard", "dog",
        "mark-circle", "mark-triangle", "mark-square", "mark-diamond", "mark-cross",
    ];

    /// <summary>Draws the icon <paramref name="name"/> in <paramref name="rect"/>; an unknown name draws a dot.</summary>
    public static void Draw(string name, Rectangle rect, Color color)
    {
        var size = MathF.Min(rect.Width, rect.Height);
        if (size < 2 || color.A == 0) return;
        var pen = new Pen(new Vector2(rect.X + (rect.Width - size) / 2, rect.Y + (rect.Height - size) / 2), size, color);
        switch (name)
        {
            case "hand": Hand(pen); break;
            case "key": Key(pen); break;
            case "door": Door(pen); break;
            case "wrench": Wrench(pen); break;
            case "extinguisher": Extinguisher(pen); break;
            case "fuel": Fuel(pen); break;
            case "missile": Missile(pen); break;
            case "pause": Pause(pen); break;
            case "jump": Jump(pen); break;
            case "crouch": Crouch(pen); break;
            case "drop": Drop(pen); break;
            case "carrot": Carrot(pen); break;
            case "keycard": Keycard(pen); break;
            case "dog": Dog(pen); break;
            // The key colours' marks, as the keys, padlocks and doors carry them.
            case "mark-circle": pen.Circle(0.5f, 0.5f, 0.42f); break;
            case "mark-triangle": pen.Triangle(0.5f, 0.08f, 0.04f, 0.88f, 0.96f, 0.88f); break;
            case "mark-square": pen.Box(0.12f, 0.12f, 0.76f, 0.76f); break;
            case "mark-diamond": pen.Triangle(0.5f, 0.02f, 0.08f, 0.5f, 0.92f, 0.5f); pen.Triangle(0.08f, 0.5f, 0.5f, 0.98f, 0.92f, 0.5f); break;
            case "mark-cross": pen.Box(0.04f, 0.35f, 0.92f, 0.3f); pen.Box(0.35f, 0.04f, 0.3f, 0.92f); break;
            default: Dot(pen); break;
        }
    }

    /// <summary>Draws in the icon's unit square.</summary>
    private readonly struct Pen(Vector2 origin, float size, Color color)
    {
        public readonly Color Color = color;
        public readonly Color Shade = new((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.42f));

        public Vector2 P(float x, float y) => origin + new Vector2(x, y) * size;
        public float S(float v) => v * size;

        public void Line(float x0, float y0, float x1, float y1, float thick, Color? c = null)
        {
            var col = c ?? Color;
            var a = P(x0, y0);
            var b = P(x1, y1);
            Raylib.DrawLineEx(a, b, S(thick), col);
            // Round caps.
            Raylib.DrawCircleV(a, S(thick) / 2, col);
            Raylib.DrawCircleV(b, S(thick) / 2, col);
        }

        public void Circle(float x, float y, float r, Color? c = null) => Raylib.DrawCircleV(P(x, y), S(r), c ?? Color);

        public void Ellipse(float x, float y, float rx, float ry, Color? c = null)
        {
            var centre = P(x, y);
            Raylib.DrawEllipse((int)centre.X, (int)centre.Y, S(rx), S(ry), c ?? Color);
        }

        public void Ring(float x, float y, float inner, float outer, Color? c = null, float start = 0, float end = 360) =>
            Raylib.DrawRing(P(x, y), S(inner), S(outer), start, end, 36, c ?? Color);

        public void Box(float x, float y, float w, float h, float round = 0, Color? c = null)
        {
            var rec = new Rectangle(P(x, y), S(w), S(h));
            if (round <= 0) Raylib.DrawRectangleRec(rec, c ?? Color);
            else Raylib.DrawRectangleRounded(rec, round, 8, c ?? Color);
        }

        /// <summary>A box of centre (x, y) turned by <paramref name="degrees"/>.</summary>
        public void TurnedBox(float x, float y, float w, float h, float degrees, Color? c = null) =>
            Raylib.DrawRectanglePro(new Rectangle(P(x, y), S(w), S(h)), new Vector2(S(w) / 2, S(h) / 2), degrees, c ?? Color);

        public void Triangle(float x0, float y0, float x1, float y1, float x2, float y2, Color? c = null)
        {
            // raylib wants the points counter-clockwise on screen; accept either order.
            var a = P(x0, y0);
            var b = P(x1, y1);
            var d = P(x2, y2);
            var cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
            if (cross > 0) (b, d) = (d, b);
            Raylib.DrawTriangle(a, b, d, c ?? Color);
        }
    }

    private static void Dot(Pen p)
    {
        p.Circle(0.5f, 0.5f, 0.22f);
    }

    private static void Hand(Pen p)
    {
        // Four fingers, a palm and a thumb: an open hand reaching to press.
        p.Box(0.27f, 0.18f, 0.1f, 0.42f, 1f);
        p.Box(0.39f, 0.1f, 0.1f, 0.48f, 1f);
        p.Box(0.51f, 0.13f, 0.1f, 0.46f, 1f);
        p.Box(0.63f, 0.22f, 0.09f, 0.38f, 1f);
        p.Box(0.27f, 0.45f, 0.45f, 0.36f, 0.55f);
        p.Line(0.24f, 0.5f, 0.16f, 0.38f, 0.1f);
        p.Line(0.24f, 0.5f, 0.33f, 0.66f, 0.14f);
    }

    private static void Key(Pen p)
    {
        p.Ring(0.28f, 0.5f, 0.08f, 0.18f);
        p.Box(0.42f, 0.46f, 0.46f, 0.08f);
        p.Box(0.72f, 0.54f, 0.07f, 0.13f);
        p.Box(0.82f, 0.54f, 0.06f, 0.18f);
    }

    private static void Door(Pen p)
    {
        // A frame, the door in it and its knob.
        p.Box(0.22f, 0.1f, 0.56f, 0.82f, 0.08f);
        p.Box(0.29f, 0.17f, 0.42f, 0.75f, 0.05f, p.Shade);
        p.Box(0.33f, 0.22f, 0.34f, 0.25f, 0.1f, p.Shade);
        p.Box(0.33f, 0.52f, 0.34f, 0.3f, 0.1f, p.Shade);
        p.Circle(0.62f, 0.52f, 0.045f);
        p.Box(0.14f, 0.88f, 0.72f, 0.05f);
    }

    private static void Wrench(Pen p)
    {
        // A handle on the diagonal, an open jaw at the top right and a ring at the bottom left.
        p.Line(0.3f, 0.7f, 0.64f, 0.36f, 0.12f);
        // raylib's angles run clockwise from the right (y is down): the gap faces up and right.
        p.Ring(0.7f, 0.3f, 0.08f, 0.19f, null, 0, 270);
        p.Ring(0.25f, 0.75f, 0.05f, 0.12f);
    }

    private static void Extinguisher(Pen p)
    {
        p.Box(0.36f, 0.3f, 0.3f, 0.6f, 0.45f);
        p.Box(0.43f, 0.2f, 0.16f, 0.12f, 0.3f);
        p.Line(0.45f, 0.18f, 0.68f, 0.14f, 0.06f);
        p.Line(0.58f, 0.24f, 0.74f, 0.38f, 0.05f);
        p.Line(0.74f, 0.38f, 0.74f, 0.62f, 0.05f);
        p.Box(0.36f, 0.5f, 0.3f, 0.12f, 0f, p.Shade);
    }

    private static void Fuel(Pen p)
    {
        // A jerry can: the body, the spout, the handle hole and the embossed cross.
        p.Box(0.24f, 0.22f, 0.52f, 0.68f, 0.18f);
        p.TurnedBox(0.67f, 0.16f, 0.1f, 0.2f, 40f);
        p.Box(0.3f, 0.27f, 0.24f, 0.09f, 1f, p.Shade);
        p.Line(0.33f, 0.45f, 0.67f, 0.82f, 0.05f, p.Shade);
        p.Line(0.67f, 0.45f, 0.33f, 0.82f, 0.05f, p.Shade);
    }

    private static void Missile(Pen p)
    {
        // Pointing up and to the right: the body, its nose and two fins.
        p.TurnedBox(0.47f, 0.53f, 0.46f, 0.16f, -45f);
        p.Triangle(0.63f, 0.26f, 0.74f, 0.37f, 0.84f, 0.16f);
        p.Triangle(0.3f, 0.58f, 0.14f, 0.64f, 0.3f, 0.76f);
        p.Triangle(0.42f, 0.7f, 0.36f, 0.86f, 0.24f, 0.7f);
        p.TurnedBox(0.55f, 0.45f, 0.05f, 0.16f, -45f, p.Shade);
    }

    private static void Pause(Pen p)
    {
        p.Box(0.28f, 0.22f, 0.15f, 0.56f, 0.3f);
        p.Box(0.57f, 0.22f, 0.15f, 0.56f, 0.3f);
    }

    private static void Jump(Pen p)
    {
        p.Triangle(0.5f, 0.14f, 0.76f, 0.44f, 0.24f, 0.44f);
        p.Box(0.42f, 0.42f, 0.16f, 0.26f);
        p.Box(0.2f, 0.8f, 0.6f, 0.07f, 1f);
    }

    private static void Crouch(Pen p)
    {
        p.Box(0.42f, 0.14f, 0.16f, 0.3f);
        p.Triangle(0.5f, 0.7f, 0.76f, 0.42f, 0.24f, 0.42f);
        p.Box(0.2f, 0.8f, 0.6f, 0.07f, 1f);
    }

    private static void Drop(Pen p)
    {
        // An arrow down into an open tray.
        p.Box(0.43f, 0.1f, 0.14f, 0.28f);
        p.Triangle(0.5f, 0.58f, 0.72f, 0.36f, 0.28f, 0.36f);
        p.Line(0.18f, 0.6f, 0.18f, 0.84f, 0.07f);
        p.Line(0.18f, 0.84f, 0.82f, 0.84f, 0.07f);
        p.Line(0.82f, 0.84f, 0.82f, 0.6f, 0.07f);
    }

    private static void Carrot(Pen p)
    {
        // A tapering root on the diagonal with three leaves.
        p.Triangle(0.56f, 0.28f, 0.72f, 0.44f, 0.18f, 0.86f);
        p.Circle(0.64f, 0.36f, 0.115f);
        p.Line(0.38f, 0.56f, 0.46f, 0.6f, 0.035f, p.Shade);
        p.Line(0.5f, 0.46f, 0.58f, 0.5f, 0.035f, p.Shade);
        p.Line(0.7f, 0.3f, 0.8f, 0.1f, 0.06f);
        p.Line(0.7f, 0.3f, 0.9f, 0.24f, 0.06f);
        p.Line(0.7f, 0.3f, 0.66f, 0.12f, 0.05f);
    }

    private static void Keycard(Pen p)
    {
        p.Box(0.12f, 0.24f, 0.76f, 0.52f, 0.18f);
        p.Box(0.12f, 0.32f, 0.76f, 0.09f, 0f, p.Shade);
        p.Box(0.2f, 0.5f, 0.16f, 0.13f, 0.25f, p.Shade);
        p.Box(0.46f, 0.52f, 0.32f, 0.04f, 1f, p.Shade);
        p.Box(0.46f, 0.6f, 0.22f, 0.04f, 1f, p.Shade);
    }

    private static void Dog(Pen p)
    {
        // A dog's head from the front: floppy ears, the head, a muzzle, eyes and nose.
        p.Ellipse(0.25f, 0.5f, 0.1f, 0.21f);
        p.Ellipse(0.75f, 0.5f, 0.1f, 0.21f);
        p.Circle(0.5f, 0.46f, 0.25f);
        p.Box(0.36f, 0.54f, 0.28f, 0.27f, 0.8f);
        p.Circle(0.41f, 0.42f, 0.035f, p.Shade);
        p.Circle(0.59f, 0.42f, 0.035f, p.Shade);
        p.Box(0.44f, 0.57f, 0.12f, 0.08f, 1f, p.Shade);
        p.Line(0.5f, 0.64f, 0.5f, 0.72f, 0.025f, p.Shade);
    }
}
