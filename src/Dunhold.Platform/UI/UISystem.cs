using System.Numerics;
using Dunhold.Platform.Input;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;

namespace Dunhold.Platform.UI;

/// <summary>
/// Delivers pointers (touches, and the left mouse button as pointer -1) to the UI elements under
/// them: pointer down to the topmost element hit, drags and the pointer up to the same element.
/// </summary>
/// <remarks>
/// The topmost element is the one drawn last: canvases in sort order (canvases of one order in
/// the order they came), then each canvas depth first, a parent before its children, children
/// in their order. The host's renderer draws in that same order.
/// </remarks>
public sealed class UISystem
{
    private readonly InputState _input;
    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<int, SceneObject?> _captured = new();
    private readonly Dictionary<int, Vector2> _lastPositions = new();
    private readonly List<int> _gone = new();
    private readonly List<UIGraphic> _scratch = new();

    internal UISystem(InputState input, AdvertScreen adverts)
    {
        _input = input;
        Focus = new FocusNavigator(this, input, adverts);
    }

    /// <summary>The keyboard's and the pad's focus among the controls.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>While true (an advert card is up), the scene's UI gets no pointer.</summary>
    public bool Blocked { get; set; }

    /// <summary>Canvases in drawing order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        var at = _canvases.Count;
        while (at > 0 && _canvases[at - 1].SortOrder > canvas.SortOrder) at--;
        _canvases.Insert(at, canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void ProcessPointers()
    {
        foreach (var touch in _input.Touches) Track(touch.FingerId, touch.Position, down: true);
        Track(PointerIds.MouseLeft, _input.MousePosition, _input.MouseLeftDown && !_input.PointerLocked);

        _gone.Clear();
        foreach (var id in _captured.Keys)
        {
            if (id == PointerIds.MouseLeft) continue;
            var still = false;
            foreach (var t in _input.Touches) if (t.FingerId == id) { still = true; break; }
            if (!still) _gone.Add(id);
        }
        // A finger that lifted comes up where it was last.
        foreach (var id in _gone) Up(id, _lastPositions[id]);
    }

    private void Track(int id, Vector2 position, bool down)
    {
        var known = _captured.TryGetValue(id, out var target);
        if (down) _lastPositions[id] = position;
        if (down && !known)
        {
            var hit = Blocked ? null : HitTest(position);
            _captured[id] = hit;
            if (hit is null) return;
            Focus.PointedAt(hit);
            Send(hit, PointerPhase.Down, new PointerEvent(id, position));
        }
        else if (down && target is not null)
        {
            Send(target, PointerPhase.Drag, new PointerEvent(id, position));
        }
        else if (!down && known)
        {
            Up(id, position);
        }
    }

    private void Up(int id, Vector2 position)
    {
        _lastPositions.Remove(id);
        if (_captured.Remove(id, out var target) && target is not null)
            Send(target, PointerPhase.Up, new PointerEvent(id, position));
    }

    /// <summary>Ends every pointer (a scene load), without events.</summary>
    internal void Reset()
    {
        _captured.Clear();
        _lastPositions.Clear();
        Focus.Reset();
    }

    /// <summary>The topmost active UI element under <paramref name="pixel"/> that catches the pointer.</summary>
    public SceneObject? HitTest(Vector2 pixel)
    {
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            if (!canvas.Object.ActiveInHierarchy) continue;
            var point = pixel / canvas.Scale;
            SceneObject? top = null;
            Visit(canvas.Object.Transform, point, ref top);
            if (top is not null) return top;
        }
        return null;
    }

    /// <summary>
    /// The element a pointer put down at <paramref name="pixel"/> goes to: the topmost element hit,
    /// or the nearest of its parents that handles a pointer going down.
    /// </summary>
    public SceneObject? PointerTarget(Vector2 pixel)
    {
        for (var t = HitTest(pixel)?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.Object.Components)
                if (c is IPointerDownHandler && c is not Behaviour { Enabled: false }) return t.Object;
        }
        return null;
    }

    /// <summary>Points tried across an element, per side, when its centre is covered.</summary>
    private const int ReachGrid = 24;

    /// <summary>
    /// Where a pointer reaches <paramref name="element"/> as it is drawn: its centre when the element
    /// takes the pointer there, else the nearest point of its rectangle on screen where it does.
    /// </summary>
    public PointerReach Reach(SceneObject element)
    {
        var rect = element.GetComponent<RectTransform>();
        var canvas = Canvas.Find(element);
        if (rect is null || canvas is null || !element.ActiveInHierarchy) return PointerReach.OffScreen;
        var drawn = rect.Rect.Scaled(canvas.Scale);
        var screen = _input.ScreenSize;
        var min = Vector2.Max(new Vector2(drawn.X, drawn.Y), Vector2.Zero);
        var max = Vector2.Min(new Vector2(drawn.X + drawn.Width, drawn.Y + drawn.Height), screen);
        if (max.X <= min.X || max.Y <= min.Y) return PointerReach.OffScreen;

        var centre = drawn.Center;
        var centreOnScreen = centre.X >= min.X && centre.X <= max.X && centre.Y >= min.Y && centre.Y <= max.Y;
        if (centreOnScreen && PointerTarget(centre) == element) return new PointerReach(centre, null, true);

        Vector2? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < ReachGrid; i++)
        {
            for (var j = 0; j < ReachGrid; j++)
            {
                var p = min + (max - min) * new Vector2((i + 0.5f) / ReachGrid, (j + 0.5f) / ReachGrid);
                var distance = Vector2.DistanceSquared(p, centre);
                if (distance >= bestDistance || PointerTarget(p) != element) continue;
                best = p;
                bestDistance = distance;
            }
        }
        var cover = HitTest(centreOnScreen ? centre : (min + max) / 2);
        return new PointerReach(best, best is null ? cover : null, true);
    }

    private void Visit(Transform t, Vector2 point, ref SceneObject? top)
    {
        var obj = t.Object;
        if (!obj.ActiveInHierarchy) return;
        _scratch.Clear();
        obj.GetComponents(_scratch);
        foreach (var g in _scratch)
        {
            if (g.Enabled && g.RaycastTarget && obj.GetComponent<RectTransform>() is { } rt && rt.Rect.Contains(point))
            {
                top = obj;
                break;
            }
        }
        foreach (var child in t.Children) Visit(child, point, ref top);
    }

    private enum PointerPhase { Down, Drag, Up }

    /// <summary>Hands the event to the first object up the parent chain that handles it (every handler on that object).</summary>
    private static void Send(SceneObject target, PointerPhase phase, PointerEvent e)
    {
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            var handled = false;
            foreach (var c in t.Object.Components)
            {
                if (c is Behaviour { Enabled: false }) continue;
                switch (phase)
                {
                    case PointerPhase.Down when c is IPointerDownHandler down: down.OnPointerDown(e); handled = true; break;
                    case PointerPhase.Drag when c is IDragHandler drag: drag.OnDrag(e); handled = true; break;
                    case PointerPhase.Up when c is IPointerUpHandler up: up.OnPointerUp(e); handled = true; break;
                }
            }
            if (handled) return;
        }
    }
}

/// <summary>
/// Where a pointer can reach an element: <see cref="Point"/> in window pixels, or null with what
/// takes the pointer instead (<see cref="CoveredBy"/>, null when nothing there catches it).
/// </summary>
public readonly record struct PointerReach(Vector2? Point, SceneObject? CoveredBy, bool OnScreen)
{
    public static readonly PointerReach OffScreen = new(null, null, false);

    public bool Reachable => Point is not null;
}
