using System.Numerics;
using Dunhold.Platform.Input;

namespace Dunhold.Platform.Hosting;

/// <summary>
/// The script's own fingers, keys and pad buttons. Before every frame, after the host has read
/// the real devices, the runner writes them into the engine's input, as the window host writes
/// what the devices report; from there the game sees them as it sees a player's.
/// </summary>
public sealed class ScriptDevices
{
    /// <summary>The script's first finger id (real fingers count up from 0).</summary>
    public const int FirstFinger = 10;

    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly List<int> _lifted = new();
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _keysLifted = new();
    private readonly HashSet<PadButton> _buttons = new();
    private readonly HashSet<PadButton> _buttonsLifted = new();
    private readonly Dictionary<string, int> _heldControls = new();
    private int _nextFinger = FirstFinger;

    /// <summary>Puts a new finger down at <paramref name="pixel"/> (window pixels); returns its id.</summary>
    public int PutDown(Vector2 pixel)
    {
        // Ids are never reused, so a finger lifted and another put down before one frame are two touches.
        var id = _nextFinger++;
        _fingers[id] = pixel;
        return id;
    }

    public void Lift(int finger)
    {
        if (_fingers.Remove(finger)) _lifted.Add(finger);
    }

    /// <summary>Puts a finger down on the control named <paramref name="name"/> (at <paramref name="pixel"/>) and keeps it there.</summary>
    public void Hold(string name, Vector2 pixel) => _heldControls[name] = PutDown(pixel);

    public bool IsHolding(string name) => _heldControls.ContainsKey(name);

    /// <summary>Lifts the finger kept on the control named <paramref name="name"/>; false when none is.</summary>
    public bool Release(string name)
    {
        if (!_heldControls.Remove(name, out var finger)) return false;
        Lift(finger);
        return true;
    }

    public bool IsDown(Key key) => _keys.Contains(key);

    public void Press(Key key)
    {
        _keys.Add(key);
        _keysLifted.Remove(key);
    }

    public void Lift(Key key)
    {
        if (_keys.Remove(key)) _keysLifted.Add(key);
    }

    public void Press(PadButton button)
    {
        _buttons.Add(button);
        _buttonsLifted.Remove(button);
    }

    public void Lift(PadButton button)
    {
        if (_buttons.Remove(button)) _buttonsLifted.Add(button);
    }

    /// <summary>Lets go of every key and pad button (a window that loses the focus hears no more of them).</summary>
    public void LiftKeys()
    {
        foreach (var key in _keys) _keysLifted.Add(key);
        _keys.Clear();
        foreach (var button in _buttons) _buttonsLifted.Add(button);
        _buttons.Clear();
    }

    /// <summary>Lets go of everything: every finger, key and pad button.</summary>
    public void LiftAll()
    {
        foreach (var id in _fingers.Keys) _lifted.Add(id);
        _fingers.Clear();
        _heldControls.Clear();
        LiftKeys();
    }

    /// <summary>Writes the fingers, keys and buttons into <paramref name="input"/> for the frame about to run.</summary>
    public void Apply(InputState input)
    {
        var touches = input.Touches;
        for (var i = touches.Count - 1; i >= 0; i--)
        {
            var id = touches[i].FingerId;
            if (_fingers.ContainsKey(id) || _lifted.Contains(id)) touches.RemoveAt(i);
        }
        foreach (var (id, pixel) in _fingers) touches.Add(new Touch(id, pixel));
        _lifted.Clear();

        foreach (var key in _keys) input.SetKey(key, true);
        foreach (var key in _keysLifted) input.SetKey(key, false);
        _keysLifted.Clear();
        foreach (var button in _buttons) input.SetPadButton(button, true);
        foreach (var button in _buttonsLifted) input.SetPadButton(button, false);
        _buttonsLifted.Clear();
    }
}
