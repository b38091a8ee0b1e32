using System.Numerics;
using Dunhold.Platform.Input;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.UI;

/// <summary>
/// Delivers pointers (touches, and the left mouse button as pointer -1) to the UI elements under
/// them: pointer down to the topmost element hit, drags and the pointer up to the same element.
/// </summary>
public sealed class UISystem
{
    private readonly InputState _input;
    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<int, SceneObject?> _captured = new();
    private readonly List<int> _gone = new();
    private readonly List<UIGraphic> _scratch = new();

    internal UISystem(InputState input) => _input = input;

    /// <summary>While true (an advert card is up), the scene's UI gets no pointer.</summary>
    public bool Blocked { get; set; }

    /// <summary>Canvases in drawing order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        _canvases.Add(canvas);
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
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
        foreach (var id in _gone) Up(id, _input.MousePosition);
    }

    private void Track(int id, Vector2 position, bool down)
    {
        var known = _captured.TryGetValue(id, out var target);
        if (down && !known)
        {
            var hit = Blocked ? null : HitTest(position);
            _captured[id] = hit;
            if (hit is not null) Send(hit, PointerPhase.Down, new PointerEvent(id, position));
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
        if (_captured.Remove(id, out var target) && target is not null)
            Send(target, PointerPhase.Up, new PointerEvent(id, position));
    }

    /// <summary>Ends every pointer (a scene load), without events.</summary>
    internal void Reset() => _captured.Clear();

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
