using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Hud;

/// <summary>
/// The line that opens a run: it says what to do, stays a few seconds of game time (a paused
/// level keeps it up), then fades away.
/// </summary>
public sealed class ObjectiveLine : Behaviour
{
    public const string Objective = "Get out through the exit gate before the time runs out.";
    public const float ShowSeconds = 6f, FadeSeconds = 1.5f;

    private UIText? _text;
    private Color4 _color;
    private float _age;

    protected override void Start()
    {
        _text = Object.GetComponent<UIText>();
        if (_text is not null) _color = _text.Color;
    }

    protected override void Update()
    {
        _age += Clock.DeltaTime;
        var left = 1f - Math.Clamp((_age - ShowSeconds) / FadeSeconds, 0f, 1f);
        if (left <= 0f)
        {
            Object.SetActive(false);
            return;
        }
        if (_text is not null) _text.Color = _color with { A = _color.A * left };
    }
}
