using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Menus;

/// <summary>
/// Fades an interface element and everything under it together: <see cref="SetAlpha"/> scales the
/// opacity each graphic had when the group first faded. Animation clips drive it (the fade panel,
/// the error notice).
/// </summary>
public sealed class FadeGroup : Behaviour
{
    private readonly List<(UIGraphic Graphic, float BaseAlpha)> _graphics = new();
    private bool _captured;

    /// <summary>The group's opacity, 0 to 1.</summary>
    public float Alpha { get; private set; } = 1f;

    public void SetAlpha(float alpha)
    {
        Alpha = Math.Clamp(alpha, 0f, 1f);
        if (!_captured) Capture();
        foreach (var (graphic, baseAlpha) in _graphics) graphic.Color = graphic.Color.WithAlpha(baseAlpha * Alpha);
    }

    private void Capture()
    {
        _captured = true;
        Collect(Object);
    }

    private void Collect(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is UIGraphic g) _graphics.Add((g, g.Color.A));
        foreach (var child in obj.Transform.Children) Collect(child.Object);
    }
}
