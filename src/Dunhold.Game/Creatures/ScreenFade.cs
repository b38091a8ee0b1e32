using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Creatures;

/// <summary>
/// Darkens a full-screen image once it is shown: after <see cref="Delay"/> seconds of game time its
/// opacity rises to <see cref="MaxAlpha"/> over <see cref="Duration"/> seconds. The caught sequence's
/// black panel uses it, so the level reloads out of darkness.
/// </summary>
public sealed class ScreenFade : Behaviour
{
    private UIImage? _image;
    private float _time;

    public float Delay { get; set; }
    public float Duration { get; set; } = 3f;
    public float MaxAlpha { get; set; } = 1f;

    /// <summary>The opacity now.</summary>
    public float Alpha => _image?.Color.A ?? 0;

    protected override void Start()
    {
        _image = Object.GetComponent<UIImage>();
        Show(0);
    }

    protected override void OnActiveChanged(bool active)
    {
        if (!active) return;
        _time = 0;
        Show(0);
    }

    protected override void Update()
    {
        _time += Clock.DeltaTime;
        var share = Duration > 0 ? (_time - Delay) / Duration : 1f;
        Show(MaxAlpha * Math.Clamp(share, 0f, 1f));
    }

    private void Show(float alpha)
    {
        if (_image is not null) _image.Color = _image.Color.WithAlpha(alpha);
    }
}
