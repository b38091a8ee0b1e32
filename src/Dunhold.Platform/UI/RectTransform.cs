using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.UI;

/// <summary>A rectangle in canvas units: origin at the top left, y down.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public UIRect Scaled(float s) => new(X * s, Y * s, Width * s, Height * s);
}

/// <summary>
/// Where a UI element sits inside its parent: anchors (fractions of the parent, 0..1, y down),
/// a pivot, an offset and a size in reference pixels of the canvas (1920×1080).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in reference pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size, added to the anchors' span (so with stretched anchors it is an inset).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Places the element at an anchor with a fixed size.</summary>
    public RectTransform Anchored(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        Pivot = pivot ?? anchor;
        return this;
    }

    /// <summary>Stretches the element over its whole parent, with an inset.</summary>
    public RectTransform Stretched(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>The element's rectangle in canvas units.</summary>
    public UIRect Rect
    {
        get
        {
            var parent = ParentRect();
            var min = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
            var max = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
            var size = max - min + SizeDelta;
            var anchorPoint = min + (max - min) * Pivot;
            var origin = anchorPoint + AnchoredPosition - size * Pivot;
            return new UIRect(origin.X, origin.Y, size.X, size.Y);
        }
    }

    private UIRect ParentRect()
    {
        var parent = Transform.Parent?.Object;
        if (parent is null) return Canvas.Find(Object)?.Area ?? new UIRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        var rt = parent.GetComponent<RectTransform>();
        if (rt is not null) return rt.Rect;
        var canvas = parent.GetComponent<Canvas>();
        return canvas?.Area ?? new UIRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    }
}
