using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Menus;

/// <summary>
/// Shows the services' notices ("Copied to clipboard") on a small plate for a few seconds.
/// Only notices posted while the screen is open are shown: from its building on, so one posted by
/// another part's Start (the level's first save) is shown too.
/// </summary>
public sealed class NoticeDisplay : Behaviour
{
    /// <summary>Seconds (unscaled) a notice stays up.</summary>
    public const float ShowSeconds = 2.5f;

    /// <summary>The plate, hidden while there is nothing to show.</summary>
    public SceneObject? Plate;

    /// <summary>The plate's text.</summary>
    public UIText? Label;

    private int _seen;
    private float _left;

    protected override void Awake() => _seen = Engine.Services.Notices.Count;

    protected override void Start()
    {
        if (Engine.Services.Notices.Count == _seen) Plate?.SetActive(false);
    }

    protected override void Update()
    {
        var notices = Engine.Services.Notices;
        if (notices.Count != _seen)
        {
            _seen = notices.Count;
            if (Label is not null) Label.Text = notices.Latest ?? "";
            Plate?.SetActive(true);
            _left = ShowSeconds;
            return;
        }
        if (_left <= 0) return;
        _left -= Clock.UnscaledDeltaTime;
        if (_left <= 0) Plate?.SetActive(false);
    }
}
