using System.Numerics;
using Dunhold.Platform.Input;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;

namespace Dunhold.Platform.UI;

/// <summary>
/// The keyboard's and the pad's way through the menus, as on a console: one control at a time has
/// the focus, the arrows and the d-pad move it to the next control that way, Tab (Shift+Tab) in
/// reading order, Enter, Space or A activate it, Escape or B press the screen's back button.
/// </summary>
/// <remarks>
/// The controls that can have the focus are the active, interactable ones (<see cref="IFocusable"/>)
/// that a pointer reaches at their centre, on the topmost navigable canvas that has any: a panel
/// that covers a menu takes the focus to itself, and a canvas of play controls (not
/// <see cref="Canvas.Navigable"/>) never has it, so the keys stay the player's in play. Reading
/// order is the drawing order: a screen builds its controls as they are read. A key the navigator
/// acts on is consumed (<see cref="InputState.Consume(Key)"/>): the game does not see it pressed
/// too. The focus is shown (<see cref="Visible"/>) once a key or the pad is used and hidden again
/// when the mouse moves or a finger touches; a pointer put down on a control takes the focus there
/// unseen, so the keys go on from the control last used.
/// </remarks>
public sealed class FocusNavigator
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    private readonly UISystem _ui;
    private readonly InputState _input;
    private readonly AdvertScreen _adverts;
    private readonly List<SceneObject> _candidates = new();

    /// <summary>The controls activated on the way here (the button that opened a panel), most recent last.</summary>
    private readonly List<SceneObject> _trail = new();
    private const int TrailLength = 8;
    private readonly List<IFocusable> _scratch = new();
    private Action<Key>? _keyBound;
    private Action<PadButton>? _padBound;
    private Action? _captureCancelled;

    internal FocusNavigator(UISystem ui, InputState input, AdvertScreen adverts)
    {
        _ui = ui;
        _input = input;
        _adverts = adverts;
    }

    /// <summary>The control with the focus, or null when no screen has one to give.</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>Whether the focus is shown: the keyboard or the pad was used since the pointer last moved.</summary>
    public bool Visible { get; private set; }

    /// <summary>The focus ring's colour (the game's theme sets it).</summary>
    public Color4 RingColor { get; set; } = Color4.White;

    /// <summary>An advert card is up and its Close has the focus (the only control on the card).</summary>
    public bool AdvertCloseFocused => Visible && _adverts.IsShowing;

    /// <summary>A control waits for the next key or pad button (a binding being changed).</summary>
    public bool IsCapturing => _captureCancelled is not null;

    /// <summary>Hands the next key pressed to <paramref name="bound"/>; Escape calls <paramref name="cancelled"/> instead.</summary>
    public void CaptureKey(Action<Key> bound, Action cancelled)
    {
        _keyBound = bound;
        _padBound = null;
        _captureCancelled = cancelled;
    }

    /// <summary>Hands the next pad button pressed to <paramref name="bound"/>; Escape on the keyboard calls <paramref name="cancelled"/>.</summary>
    public void CapturePadButton(Action<PadButton> bound, Action cancelled)
    {
        _keyBound = null;
        _padBound = bound;
        _captureCancelled = cancelled;
    }

    /// <summary>Ends a capture without a key (the control that asked for it was left).</summary>
    public void CancelCapture() => EndCapture();

    /// <summary>Gives the focus to <paramref name="control"/> (a screen that opens puts it on its first choice).</summary>
    public void Focus(SceneObject control) => Focused = control;

    /// <summary>
    /// A pointer went down on <paramref name="hit"/>: when the element that takes it (the nearest up
    /// its parents that handles a pointer going down) can have the focus, the focus goes there, unseen,
    /// and it counts as used on the way, so a panel it opens gives the focus back to it.
    /// </summary>
    internal void PointedAt(SceneObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (!t.Object.Components.Any(c => c is IPointerDownHandler && c is not Behaviour { Enabled: false })) continue;
            if (!IsFocusable(t.Object)) return;
            Focused = t.Object;
            Remember(t.Object);
            return;
        }
    }

    /// <summary>A scene load: no control of the old scene keeps the focus, and a capture ends.</summary>
    internal void Reset()
    {
        Focused = null;
        _trail.Clear();
        EndCapture();
    }

    internal void Update()
    {
        if (_input.MouseDelta != Vector2.Zero || _input.MouseLeftDown || _input.Touches.Count > 0) Visible = false;
        if (IsCapturing)
        {
            Capture();
            return;
        }
        if (_adverts.IsShowing)
        {
            UpdateAdvert();
            return;
        }

        var intent = ReadIntent(out var key, out var button);
        if (intent == Intent.None)
        {
            if (Visible && !IsFocusable(Focused))
            {
                Collect();
                Focused = Fallback();
            }
            return;
        }

        Collect();
        if (_candidates.Count == 0)
        {
            Focused = null;
            return;
        }

        // The first key only shows where the focus is; from then on keys move it.
        var wasShown = Visible && Focused is not null && _candidates.Contains(Focused);
        if (Focused is null || !_candidates.Contains(Focused)) Focused = Fallback();
        Visible = true;

        switch (intent)
        {
            case Intent.Confirm:
                Use(key, button);
                Remember(Focused!);
                Control(Focused)?.Activate();
                break;
            case Intent.Back:
                if (BackButton() is not { } back) return;
                Use(key, button);
                Focused = back.Object;
                Remember(back.Object);
                back.Press();
                break;
            case Intent.Next or Intent.Previous:
                Use(key, button);
                if (wasShown) Step(intent == Intent.Next ? 1 : -1);
                break;
            default:
                Use(key, button);
                if (!wasShown) break;
                var direction = Direction(intent);
                if (direction.Y == 0 && Control(Focused)?.Adjust((int)direction.X) == true) break;
                Move(direction);
                break;
        }
    }

    private enum Intent { None, Up, Down, Left, Right, Next, Previous, Confirm, Back }

    private Intent ReadIntent(out Key key, out PadButton? button)
    {
        button = null;
        key = Key.None;
        foreach (var (k, intent) in KeyIntents)
        {
            if (!_input.WasPressed(k)) continue;
            key = k;
            return intent == Intent.Next && _input.IsDown(Key.LeftShift) ? Intent.Previous : intent;
        }
        foreach (var (b, intent) in PadIntents)
        {
            if (!_input.WasPressed(b)) continue;
            button = b;
            return intent;
        }
        return Intent.None;
    }

    private static readonly (Key, Intent)[] KeyIntents =
    [
        (Key.Up, Intent.Up), (Key.Down, Intent.Down), (Key.Left, Intent.Left), (Key.Right, Intent.Right),
        (Key.Tab, Intent.Next), (Key.Enter, Intent.Confirm), (Key.Space, Intent.Confirm), (Key.Escape, Intent.Back),
    ];

    private static readonly (PadButton, Intent)[] PadIntents =
    [
        (PadButton.DpadUp, Intent.Up), (PadButton.DpadDown, Intent.Down), (PadButton.DpadLeft, Intent.Left),
        (PadButton.DpadRight, Intent.Right), (PadButton.South, Intent.Confirm), (PadButton.East, Intent.Back),
    ];

    private static Vector2 Direction(Intent intent) => intent switch
    {
        Intent.Up => new Vector2(0, -1),
        Intent.Down => new Vector2(0, 1),
        Intent.Left => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    private void Use(Key key, PadButton? button)
    {
        if (key != Key.None) _input.Consume(key);
        if (button is { } b) _input.Consume(b);
    }

    /// <summary>The advert card has one control, its Close: confirm or back close it.</summary>
    private void UpdateAdvert()
    {
        var intent = ReadIntent(out var key, out var button);
        if (intent == Intent.None) return;
        Use(key, button);
        Visible = true;
        if (intent is Intent.Confirm or Intent.Back) _adverts.Close();
    }

    private void Capture()
    {
        if (_input.WasPressed(Key.Escape))
        {
            _input.Consume(Key.Escape);
            var cancelled = _captureCancelled!;
            EndCapture();
            cancelled();
            return;
        }
        if (_keyBound is { } keyBound)
        {
            foreach (var key in AllKeys)
            {
                if (key == Key.None || !_input.WasPressed(key)) continue;
                _input.Consume(key);
                EndCapture();
                keyBound(key);
                return;
            }
        }
        else if (_padBound is { } padBound)
        {
            foreach (var button in AllPadButtons)
            {
                if (!_input.WasPressed(button)) continue;
                _input.Consume(button);
                EndCapture();
                padBound(button);
                return;
            }
        }
    }

    private void EndCapture()
    {
        _keyBound = null;
        _padBound = null;
        _captureCancelled = null;
    }

    private void Step(int by)
    {
        var at = _candidates.IndexOf(Focused!);
        Focused = _candidates[((at + by) % _candidates.Count + _candidates.Count) % _candidates.Count];
    }

    /// <summary>Lengths within this many reference pixels count as equal when controls are compared.</summary>
    private const float Tolerance = 1f;

    /// <summary>
    /// Moves that way: to the next control in line (one whose extent across the move overlaps the
    /// focused one's: the column below, the row beside), the nearest first, then the one most in line,
    /// then the first in reading order. With none in line, to the nearest control that lies wholly
    /// that way (beyond the focused one's far edge; nearest by distance along plus 2.5 × distance
    /// across between the centres), so a Right from a column never drops to a row at its foot. With
    /// none there either, the focus stays.
    /// </summary>
    private void Move(Vector2 direction)
    {
        var from = Rect(Focused!);
        var vertical = direction.X == 0;
        SceneObject? inLine = null, nearest = null;
        float bestGap = float.MaxValue, bestOverlap = 0, bestScore = float.MaxValue;
        foreach (var candidate in _candidates)
        {
            if (candidate == Focused) continue;
            var to = Rect(candidate);
            var offset = to.Center - from.Center;
            var along = Vector2.Dot(offset, direction);
            if (along <= Tolerance) continue;
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var overlap = vertical
                ? MathF.Min(from.X + from.Width, to.X + to.Width) - MathF.Max(from.X, to.X)
                : MathF.Min(from.Y + from.Height, to.Y + to.Height) - MathF.Max(from.Y, to.Y);
            if (overlap > Tolerance)
            {
                var gap = MathF.Max(0, Gap(from, to, direction));
                var nearer = gap < bestGap - Tolerance;
                if (!nearer && (gap > bestGap + Tolerance || overlap <= bestOverlap + Tolerance)) continue;
                (inLine, bestGap, bestOverlap) = (candidate, gap, overlap);
            }
            else if (Gap(from, to, direction) >= 0 && along + 2.5f * across < bestScore)
            {
                (nearest, bestScore) = (candidate, along + 2.5f * across);
            }
        }
        Focused = inLine ?? nearest ?? Focused;
    }

    /// <summary>The free space between two rectangles along <paramref name="direction"/> (negative where they overlap).</summary>
    private static float Gap(UIRect from, UIRect to, Vector2 direction) =>
        direction.X > 0 ? to.X - (from.X + from.Width)
        : direction.X < 0 ? from.X - (to.X + to.Width)
        : direction.Y > 0 ? to.Y - (from.Y + from.Height)
        : from.Y - (to.Y + to.Height);

    private static UIRect Rect(SceneObject obj) => obj.GetComponent<RectTransform>()!.Rect;

    private UIButton? BackButton()
    {
        foreach (var candidate in _candidates)
            if (candidate.GetComponent<UIButton>() is { IsBack: true } back) return back;
        return null;
    }

    private void Remember(SceneObject control)
    {
        _trail.Remove(control);
        _trail.Add(control);
        if (_trail.Count > TrailLength) _trail.RemoveAt(0);
    }

    /// <summary>
    /// Where the focus goes when its control is gone (a panel opened over it, or closed with it):
    /// back to the latest control on the way here that can have it again (the button that opened
    /// the panel), else the screen's first control.
    /// </summary>
    private SceneObject? Fallback()
    {
        for (var i = _trail.Count - 1; i >= 0; i--)
        {
            if (!_candidates.Contains(_trail[i])) continue;
            var found = _trail[i];
            _trail.RemoveRange(i, _trail.Count - i);
            return found;
        }
        return _candidates.Count > 0 ? _candidates[0] : null;
    }

    /// <summary>Gathers the focusable controls of the topmost navigable canvas that has any, in drawing order.</summary>
    private void Collect()
    {
        _candidates.Clear();
        var canvases = _ui.Canvases;
        for (var c = canvases.Count - 1; c >= 0 && _candidates.Count == 0; c--)
        {
            var canvas = canvases[c];
            if (canvas.Navigable && canvas.Object.ActiveInHierarchy) Gather(canvas.Object.Transform);
        }
    }

    private void Gather(Transform t)
    {
        if (!t.Object.ActiveInHierarchy) return;
        if (IsFocusable(t.Object)) _candidates.Add(t.Object);
        foreach (var child in t.Children) Gather(child);
    }

    private bool IsFocusable(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || !obj.ActiveInHierarchy) return false;
        if (Control(obj) is not { CanFocus: true }) return false;
        if (obj.GetComponent<RectTransform>() is not { } rect || Canvas.Find(obj) is not { Navigable: true } canvas) return false;
        return _ui.PointerTarget(rect.Rect.Center * canvas.Scale) == obj;
    }

    private IFocusable? Control(SceneObject? obj)
    {
        if (obj is null) return null;
        _scratch.Clear();
        obj.GetComponents(_scratch);
        foreach (var c in _scratch)
            if (c is not Behaviour { Enabled: false }) return c;
        return null;
    }
}
