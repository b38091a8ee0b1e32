using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Hud;

/// <summary>
/// On the win interface: once it is shown, the panel waits while the win camera watches the exit gate
/// swing open on the night (<see cref="Hold"/> seconds), then fades in over <see cref="Fade"/> seconds.
/// Only the picture waits: the win itself (the store wiped, the countdown stopped) is already done,
/// and the panel's buttons answer from the first frame.
/// </summary>
internal sealed class WinReveal : Behaviour
{
    /// <summary>Seconds of the gate and the night before the panel starts to show: most of the gate's swing.</summary>
    public const float Hold = 2.6f;

    /// <summary>Seconds the panel takes to fade in.</summary>
    public const float Fade = 1.2f;

    public required UIGroup Panel { get; init; }

    private float _shown;

    protected override void Start() => Panel.Alpha = 0;

    protected override void Update()
    {
        _shown += Clock.UnscaledDeltaTime;
        var t = Math.Clamp((_shown - Hold) / Fade, 0f, 1f);
        Panel.Alpha = t * t * (3 - 2 * t);
    }
}
