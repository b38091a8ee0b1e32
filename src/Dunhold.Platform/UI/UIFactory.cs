/*
 * Builds UI trees in code, as extension methods that add a child object, give it a RectTransform
 * and then the graphic or control. A tree starts from a canvas object, and the elements nest under
 * it through the returned objects. Group, Panel and Canvas return the object so that children can
 * be added, while the others return the component for the caller to bind or update. Children are
 * drawn in the order they are added, so call order decides what covers what.
 */
using System.Numerics;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.UI;

/// <summary>Short ways to build interfaces in code, as a scene file would lay them out.</summary>
public static class UIFactory
{
    /// <summary>
    /// The root has no RectTransform, so its direct children are laid out against the canvas area.
    /// A higher sortOrder draws later and is hit-tested first.
    /// </summary>
    public static SceneObject Canvas(this Engine engine, string name, int sortOrder = 0)
    {
        var obj = engine.Create(name);
        obj.AddComponent(new Canvas { SortOrder = sortOrder });
        return obj;
    }

    /// <summary>An empty element (a group) at an anchor.</summary>
    public static SceneObject Group(this SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = parent.AddChild(name);
        // No pivot is passed, so it equals the anchor: anchor (1, 1) with position (-20, -20)
        // keeps the bottom right corner 20 pixels inside the parent's.
        obj.AddComponent(new RectTransform().Anchored(anchor, position, size));
        return obj;
    }

    /// <summary>A full-size panel over its parent, filled with <paramref name="color"/>.</summary>
    public static SceneObject Panel(this SceneObject parent, string name, Color4 color, bool catchesPointer = true)
    {
        var obj = parent.AddChild(name);
        obj.AddComponent(new RectTransform().Stretched());
        // When it catches the pointer, the panel keeps presses from elements drawn before it, even
        // with no handler of its own.
        obj.AddComponent(new UIImage { Color = color, RaycastTarget = catchesPointer });
        return obj;
    }

    /// <summary>
    /// Unlike a bare UIImage, this one lets pointers through by default, so decoration does not
    /// block the control beneath it.
    /// </summary>
    public static UIImage Image(this SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color4 color, ImageShape shape = ImageShape.Rectangle, string? icon = null, bool catchesPointer = false)
    {
        var obj = parent.AddChild(name);
        obj.AddComponent(new RectTransform().Anchored(anchor, position, size));
        return obj.AddComponent(new UIImage { Color = color, Shape = shape, Icon = icon, RaycastTarget = catchesPointer });
    }

    public static UIText Text(this SceneObject parent, string name, string text, Vector2 anchor, Vector2 position,
        Vector2 size, float fontSize, Color4 color, TextAlign align = TextAlign.Center)
    {
        var obj = parent.AddChild(name);
        obj.AddComponent(new RectTransform().Anchored(anchor, position, size));
        return obj.AddComponent(new UIText { Text = text, FontSize = fontSize, Color = color, Align = align });
    }

    /// <summary>A button: a shape that catches the pointer, an optional label and icon.</summary>
    public static UIButton Button(this SceneObject parent, string name, string label, Vector2 anchor, Vector2 position,
        Vector2 size, Color4 color, Color4 labelColor, float fontSize = 40, ImageShape shape = ImageShape.RoundedRectangle, string? icon = null)
    {
        var obj = parent.AddChild(name);
        obj.AddComponent(new RectTransform().Anchored(anchor, position, size));
        obj.AddComponent(new UIImage { Color = color, Shape = shape, RaycastTarget = true });
        if (icon is not null)
        {
            var iconSize = MathF.Min(size.X, size.Y) * 0.6f;
            // Offset from the button's centre. With a label the icon moves left: a 300×100 button
            // gets a 60 pixel icon at -150 + 54 = -96, leaving 24 pixels to the left edge.
            var iconX = string.IsNullOrEmpty(label) ? 0 : -size.X / 2 + iconSize * 0.9f;
            obj.Image("Icon", new Vector2(0.5f, 0.5f), new Vector2(iconX, 0), new Vector2(iconSize, iconSize), labelColor, icon: icon);
        }
        if (!string.IsNullOrEmpty(label))
        {
            var textObj = obj.AddChild("Label");
            textObj.AddComponent(new RectTransform().Stretched());
            textObj.AddComponent(new UIText { Text = label, FontSize = fontSize, Color = labelColor });
        }
        return obj.AddComponent(new UIButton());
    }

    /// <summary>
    /// A slider: a clear area of <paramref name="size"/> that catches the pointer, a bar across its middle,
    /// a fill from the bar's left end and a round knob at the value.
    /// </summary>
    public static UISlider Slider(this SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        float min, float max, float step, Color4 track, Color4 fill, Color4 knob)
    {
        var obj = parent.AddChild(name);
        obj.AddComponent(new RectTransform().Anchored(anchor, position, size));
        // Hit tests look at RaycastTarget and not at alpha, so this invisible image makes the
        // whole area draggable, not just the thin bar.
        obj.AddComponent(new UIImage { Color = Color4.Clear, RaycastTarget = true });
        var barHeight = MathF.Max(6, size.Y * 0.28f);
        var bar = obj.AddChild("Track");
        bar.AddComponent(new RectTransform { AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(1, 0.5f), SizeDelta = new Vector2(0, barHeight) });
        bar.AddComponent(new UIImage { Color = track, Shape = ImageShape.RoundedRectangle, RaycastTarget = false });
        var fillObj = bar.AddChild("Fill");
        // Starts with zero width; the slider moves only AnchorMax.X, so at a quarter of the range
        // the fill spans a quarter of the bar.
        var fillRect = fillObj.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0, 1), Pivot = Vector2.Zero, SizeDelta = Vector2.Zero });
        fillObj.AddComponent(new UIImage { Color = fill, Shape = ImageShape.RoundedRectangle, RaycastTarget = false });
        var knobSize = size.Y * 0.7f;
        var knobObj = obj.AddChild("Knob");
        // The centred pivot is passed explicitly, since the default would copy the anchor and put
        // the knob's left edge, not its centre, at the value.
        var knobRect = knobObj.AddComponent(new RectTransform().Anchored(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(knobSize, knobSize), new Vector2(0.5f, 0.5f)));
        knobObj.AddComponent(new UIImage { Color = knob, Shape = ImageShape.Circle, RaycastTarget = false });
        return obj.AddComponent(new UISlider { Min = min, Max = max, Step = step, Fill = fillRect, Knob = knobRect });
    }
}
