using System.Collections;
using System.Numerics;
using System.Reflection;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;

namespace Dunhold.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: named float, bool and trigger
/// parameters, the current state's clip moving child transforms, transitions on the parameters, and
/// clip events that call named operations on the object's components.
/// </summary>
/// <remarks>
/// <para>
/// Each frame (after the fixed steps) the current state's time advances, the clip is applied and the
/// events passed in that time fire; then the first transition whose conditions hold is taken (from
/// any state first, then the state's own), consuming the triggers it tested. At most one
/// transition is taken per frame; the new state's first pose and its events at time 0 apply at once.
/// </para>
/// <para>
/// Parameters need not be declared: setting an unknown name creates it, reading one gives 0 or false.
/// An event calls every public parameterless method of that name on the object's components
/// (a method returning an iterator runs as a timed sequence), or a handler registered with
/// <see cref="SetEventHandler"/>. Lookups are cached; a steady frame allocates nothing.
/// </para>
/// </remarks>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<AnimatorParameterType> _types = new();
    private readonly List<float> _values = new();
    private readonly Dictionary<string, Action[]> _receivers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action> _handlers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform?> _bindings = new(StringComparer.Ordinal);
    /// <summary>Slack for times summed from many frame steps.</summary>
    private const float TimeEpsilon = 1e-4f;

    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _time;
    private bool _entered;

    /// <summary>The states and transitions to play; setting it restarts at the default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bindings.Clear();
            if (Awakened) BindEveryTrack();
            Restart();
        }
    }

    /// <summary>Starts again as a new animator does: at the default state, the parameters at their defaults and no trigger set.</summary>
    public void Restart()
    {
        _state = null;
        _entered = false;
        if (_controller is null) return;
        var parameters = _controller.Parameters;
        for (var p = 0; p < parameters.Count; p++)
        {
            var (name, type, def) = parameters[p];
            var i = Slot(name, type);
            if (type == AnimatorParameterType.Trigger) _values[i] = 0;
            else _values[i] = def;
        }
    }

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Plays on unscaled time (menus that animate while the game is paused).</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Name of the current state, or "" before the first frame or without a controller.</summary>
    public string CurrentStateName => _state?.Name ?? "";

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime => _time;

    /// <summary>Time in the current state divided by its clip's length (1 = played once; 1 for a state without a clip).</summary>
    public float NormalizedTime => _state?.Clip is { Length: > 0 } clip ? _time / clip.Length : (_state is null ? 0 : 1);

    public bool IsInState(string name) => _state?.Name == name;

    // ---- parameters ---------------------------------------------------------------------------

    public void SetFloat(string name, float value) => _values[Slot(name, AnimatorParameterType.Float)] = value;

    public float GetFloat(string name) => _index.TryGetValue(name, out var i) ? _values[i] : 0f;

    public void SetBool(string name, bool value) => _values[Slot(name, AnimatorParameterType.Bool)] = value ? 1 : 0;

    public bool GetBool(string name) => _index.TryGetValue(name, out var i) && _values[i] != 0;

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => _values[Slot(name, AnimatorParameterType.Trigger)] = 1;

    public void ResetTrigger(string name)
    {
        if (_index.TryGetValue(name, out var i)) _values[i] = 0;
    }

    /// <summary>True while the trigger is set (not yet consumed).</summary>
    public bool IsTriggerSet(string name) => GetBool(name);

    private int Slot(string name, AnimatorParameterType type)
    {
        if (_index.TryGetValue(name, out var i)) return i;
        i = _values.Count;
        _index.Add(name, i);
        _types.Add(type);
        _values.Add(0);
        return i;
    }

    // ---- control ------------------------------------------------------------------------------

    /// <summary>Jumps straight to a state of the controller, from its start.</summary>
    public void Play(string stateName)
    {
        if (_controller?.FindState(stateName) is { } state) Enter(state);
    }

    /// <summary>Routes the clip event <paramref name="function"/> to <paramref name="handler"/> instead of the components' methods.</summary>
    public void SetEventHandler(string function, Action handler) => _handlers[function] = handler;

    protected internal override void Awake()
    {
        Engine.Animation.Add(this);
        BindEveryTrack();
    }

    /// <summary>
    /// Finds the targets of every state's tracks up front, so that a state first entered in the middle
    /// of a run (a soldier's first run) does not allocate its lookups then. A path not found yet is
    /// looked up again when its state plays, as it would have been.
    /// </summary>
    private void BindEveryTrack()
    {
        if (_controller is null) return;
        var states = _controller.States;
        for (var s = 0; s < states.Count; s++)
        {
            if (states[s].Clip is not { } clip) continue;
            var tracks = clip.Tracks;
            for (var i = 0; i < tracks.Count; i++)
            {
                var path = tracks[i].Path;
                if (!_bindings.ContainsKey(path) && FindPart(path) is { } target) _bindings[path] = target;
            }
        }
    }
    protected internal override void OnDestroy() => Engine.Animation.Remove(this);

    /// <summary>Advances the animator by one frame (called by the animation system).</summary>
    internal void Step(float scaledDelta, float unscaledDelta)
    {
        if (_controller is null) return;
        if (!_entered)
        {
            if (_controller.DefaultState is not { } initial) return;
            Enter(initial);
        }
        var dt = (UnscaledTime ? unscaledDelta : scaledDelta) * Speed;
        if (dt <= 0 && !UnscaledTime && scaledDelta <= 0) return;
        var state = _state!;
        var previous = _time;
        _time += dt * state.Speed;
        if (state.Clip is { } clip)
        {
            Apply(clip, _time);
            FireEvents(clip, previous, _time);
        }
        if (ReferenceEquals(state, _state)) EvaluateTransitions();
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _entered = true;
        _time = 0;
        if (state.Clip is { } clip)
        {
            Apply(clip, 0);
            FireEvents(clip, -1f, -TimeEpsilon);
        }
    }

    private void EvaluateTransitions()
    {
        var controller = _controller!;
        var any = controller.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && ReferenceEquals(t.Destination, _state)) continue;
            if (Take(t)) return;
        }
        var own = _state!.Transitions;
        for (var i = 0; i < own.Count; i++)
            if (Take(own[i])) return;
    }

    private bool Take(AnimatorTransition t)
    {
        if (t.HasExitTime && NormalizedTime + TimeEpsilon < t.ExitTime) return false;
        var conditions = t.Conditions;
        if (conditions.Count == 0 && !t.HasExitTime) return false;
        for (var i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;
        for (var i = 0; i < conditions.Count; i++)
            if (_index.TryGetValue(conditions[i].Parameter, out var slot) && _types[slot] == AnimatorParameterType.Trigger)
                _values[slot] = 0;
        Enter(t.Destination);
        return true;
    }

    private bool Holds(in AnimatorCondition c)
    {
        var v = _index.TryGetValue(c.Parameter, out var i) ? _values[i] : 0f;
        return c.Mode switch
        {
            ConditionMode.If => v != 0,
            ConditionMode.IfNot => v == 0,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equals => v == c.Threshold,
            ConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    // ---- clips --------------------------------------------------------------------------------

    private void Apply(AnimationClip clip, float time)
    {
        var t = ClipTime(clip, time);
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (Bind(track.Path) is not { } target) continue;
            switch (track.Kind)
            {
                case TrackKind.Position:
                    target.LocalPosition = track.SampleVector(t);
                    break;
                case TrackKind.Rotation:
                    target.LocalRotation = track.SampleRotation(t);
                    break;
                case TrackKind.Float:
                    track.Apply?.Invoke(target.Object, track.SampleVector(t).X);
                    break;
            }
        }
    }

    private static float ClipTime(AnimationClip clip, float time)
    {
        if (clip.Length <= 0) return 0;
        if (!clip.Loop) return Math.Clamp(time, 0, clip.Length);
        var t = time % clip.Length;
        return t < 0 ? t + clip.Length : t;
    }

    /// <summary>
    /// The transform a track drives. A part that has left the animated hierarchy (a ragdoll limb
    /// detached from the body) is no longer driven.
    /// </summary>
    private Transform? Bind(string path)
    {
        if (_bindings.TryGetValue(path, out var found))
        {
            if (found is null || (!found.Object.IsDestroyed && IsInside(found))) return found;
            _bindings[path] = null;
            return null;
        }
        var t = FindPart(path);
        _bindings[path] = t;
        return t;
    }

    private Transform? FindPart(string path)
    {
        Transform? t = Transform;
        if (path.Length > 0)
            foreach (var part in path.Split('/'))
            {
                t = FindChild(t!, part);
                if (t is null) break;
            }
        return t;
    }

    private bool IsInside(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (ReferenceEquals(p, Transform)) return true;
        return false;
    }

    private static Transform? FindChild(Transform parent, string name)
    {
        foreach (var c in parent.Children) if (c.Object.Name == name) return c;
        return null;
    }

    /// <summary>Fires the events with clip times in (from, to], unrolling loops.</summary>
    private void FireEvents(AnimationClip clip, float from, float to)
    {
        var events = clip.Events;
        if (events.Count == 0 || to <= from) return;
        if (!clip.Loop || clip.Length <= 0)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                var at = e.Time;
                if (at > from + TimeEpsilon && at <= to + TimeEpsilon) Fire(e.Function);
            }
            return;
        }
        var length = clip.Length;
        var loop = MathF.Floor(MathF.Max(0, from) / length);
        for (var guard = 0; guard < 8; guard++)
        {
            var start = loop * length;
            if (start > to) break;
            for (var i = 0; i < events.Count; i++)
            {
                var at = start + events[i].Time;
                if (at > from + TimeEpsilon && at <= to + TimeEpsilon) Fire(events[i].Function);
            }
            loop++;
        }
    }

    private void Fire(string function)
    {
        if (_handlers.TryGetValue(function, out var handler))
        {
            handler();
            return;
        }
        if (!_receivers.TryGetValue(function, out var receivers))
        {
            receivers = FindReceivers(function);
            _receivers[function] = receivers;
            if (receivers.Length == 0) Log.Write(LogLevel.Warning, $"Animation event '{function}' has no receiver on '{Object.Name}'");
        }
        for (var i = 0; i < receivers.Length; i++) receivers[i]();
    }

    private Action[] FindReceivers(string function)
    {
        var found = new List<Action>();
        foreach (var component in Object.Components)
        {
            var method = component.GetType().GetMethod(function, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (method is null) continue;
            if (method.ReturnType == typeof(void))
                found.Add((Action)Delegate.CreateDelegate(typeof(Action), component, method));
            else if (typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
            {
                var owner = component;
                var m = method;
                found.Add(() =>
                {
                    if (m.Invoke(owner, null) is IEnumerator routine) owner.StartSequence(routine);
                });
            }
            else
            {
                var owner = component;
                var m = method;
                found.Add(() => m.Invoke(owner, null));
            }
        }
        return found.ToArray();
    }
}
