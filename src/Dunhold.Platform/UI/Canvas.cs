using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.UI;

/// <summary>
/// The root of an on-screen interface. Laid out against a 1920×1080 reference and scaled to the
/// window so that the whole reference height (or width, whichever is tighter) fits.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>Canvases with higher orders draw on top and get the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Whether the keyboard and the pad move a focus among its controls (menus and panels); a canvas
    /// of play controls is not navigable, so that the keys stay the player's in play.
    /// </summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Scale from canvas units to window pixels.</summary>
    public float Scale => ScaleFor(Engine.Input.ScreenSize);

    /// <summary>The whole window in canvas units.</summary>
    public UIRect Area
    {
        get
        {
            var s = Scale;
            var screen = Engine.Input.ScreenSize;
            return new UIRect(0, 0, screen.X / s, screen.Y / s);
        }
    }

    public static float ScaleFor(Vector2 screen) =>
        MathF.Max(0.01f, MathF.Min(screen.X / ReferenceWidth, screen.Y / ReferenceHeight));

    /// <summary>The canvas that <paramref name="obj"/> belongs to.</summary>
    public static Canvas? Find(SceneObject obj) => obj.GetComponentInParent<Canvas>();

    protected internal override void Awake() => Engine.UI.Register(this);

    protected internal override void OnDestroy() => Engine.UI.Unregister(this);
}
