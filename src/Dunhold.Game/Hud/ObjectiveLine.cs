using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Hud;

/// <summary>
/// The line that opens a run: it says what to do, stays a few seconds of game time (a paused
/// level keeps it up), then fades away. It never sits over a sign's words (<see cref="ReadableSign"/>):
/// when they come under its place below the countdown it leaves that place at once and fades in at
/// its place low on the screen, over the captions (and back when that one is covered); with both
/// covered it stays out.
/// </summary>
public sealed class ObjectiveLine : Behaviour
{
    public const string Objective = "Get out through the exit gate before the time runs out.";
    public const float ShowSeconds = 6f, FadeSeconds = 1.5f;

    /// <summary>Seconds the line takes to fade in at a place, after it left one a sign came under.</summary>
    public const float MoveSeconds = 0.25f;

    /// <summary>Canvas units kept clear between the line and a sign's words.</summary>
    public const float Clearance = 16;

    /// <summary>Canvas units between the low place and the top of the caption box.</summary>
    private const float OverCaptions = 24;

    private UIText? _text;
    private RectTransform? _rect;
    private Canvas? _canvas;
    private Color4 _color;
    private float _age;
    private ReadableSign[] _signs = [];
    private readonly Vector3[] _corners = new Vector3[4];
    private float _ownTop;
    private bool _low;
    private float _shown = 1f;

    protected override void Start()
    {
        _text = Object.GetComponent<UIText>();
        if (_text is not null) _color = _text.Color;
        _rect = Object.GetComponent<RectTransform>();
        _canvas = Canvas.Find(Object);
        if (_rect is not null) _ownTop = _rect.AnchoredPosition.Y;
        var signs = new List<ReadableSign>();
        foreach (var obj in Engine.Objects)
            if (obj.GetComponent<ReadableSign>() is { } sign) signs.Add(sign);
        _signs = [.. signs];
    }

    protected override void Update()
    {
        var dt = Clock.DeltaTime;
        _age += dt;
        var left = 1f - Math.Clamp((_age - ShowSeconds) / FadeSeconds, 0f, 1f);
        if (left <= 0f)
        {
            Object.SetActive(false);
            return;
        }
        KeepOffSigns(dt);
        if (_text is not null) _text.Color = _color with { A = _color.A * left * _shown };
    }

    /// <summary>Takes the line out at once from a place a sign's words have come under, and fades it in where none are.</summary>
    private void KeepOffSigns(float dt)
    {
        if (_rect is null || _canvas is null) return;
        if (Covers(_low))
        {
            _shown = 0;
            if (!Covers(!_low)) _low = !_low;
        }
        else _shown = MathF.Min(1f, _shown + dt / MoveSeconds);
        _rect.AnchoredPosition = _rect.AnchoredPosition with { Y = Top(_low) };
    }

    /// <summary>The line's top in canvas units: its own place under the countdown, or low on the screen just over the caption box.</summary>
    private float Top(bool low)
    {
        if (!low) return _ownTop;
        var captions = CaptionBox.BottomGap + CaptionBox.MaxLines * CaptionBox.LineHeight + 2 * CaptionBox.Padding;
        return _canvas!.Area.Height - captions - OverCaptions - _rect!.SizeDelta.Y;
    }

    /// <summary>Whether any sign's words, as the main camera shows them, reach within <see cref="Clearance"/> of the line in that place.</summary>
    private bool Covers(bool low)
    {
        var camera = Engine.MainCamera;
        var screen = Engine.Input.ScreenSize;
        if (camera is null || screen.X <= 0 || screen.Y <= 0) return false;
        var rect = _rect!.Rect;
        var top = rect.Y + Top(low) - _rect.AnchoredPosition.Y;
        var area = _canvas!.Area;
        var eye = camera.Transform.Position;
        foreach (var sign in _signs)
        {
            if (!sign.Object.ActiveInHierarchy || !sign.FacesTowards(eye)) continue;
            sign.Corners(_corners);
            var (minX, minY, maxX, maxY) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            var behind = false;
            foreach (var corner in _corners)
            {
                var seen = camera.WorldToViewportPoint(corner, screen.X / screen.Y);
                if (seen.Z <= camera.Near) { behind = true; break; }
                var (x, y) = (seen.X * area.Width, (1f - seen.Y) * area.Height);
                (minX, minY, maxX, maxY) = (MathF.Min(minX, x), MathF.Min(minY, y), MathF.Max(maxX, x), MathF.Max(maxY, y));
            }
            if (behind) continue;
            if (maxX > rect.X - Clearance && minX < rect.X + rect.Width + Clearance && maxY > top - Clearance && minY < top + rect.Height + Clearance)
                return true;
        }
        return false;
    }
}
