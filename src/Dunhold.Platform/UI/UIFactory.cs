using System.Numerics;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.UI;

/// <summary>Short ways to build interfaces in code, as a scene file would lay them out.</summary>
public static class UIFactory
{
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
        obj.AddComponent(new RectTransform().Anchored(anchor, position, size));
        return obj;
    }

    /// <summary>A full-size panel over its parent, filled with <paramref name="color"/>.</summary>
    public static SceneObject Panel(this SceneObject parent, string name, Color4 color, bool catchesPointer = true)
    {
        var obj = parent.AddChild(name);
        obj.AddComponent(new RectTransform().Stretched());
        obj.AddComponent(new UIImage { Color = color, RaycastTarget = catchesPointer });
        return obj;
    }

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
}
