using System.Collections;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Time;

/// <summary>
/// A running timed sequence: a C# iterator that yields <see cref="Wait"/>s, null (one frame)
/// or another iterator (run to its end first). It ends with its object or its scene.
/// </summary>
public sealed class Sequence
{
    // The iterator running now, and those waiting for a nested one to end (made only when one nests).
    private IEnumerator? _top;
    private Stack<IEnumerator>? _outer;
    private Wait? _wait;

    internal Sequence(IEnumerator routine, SceneObject? owner)
    {
        _top = routine;
        Owner = owner;
    }

    public SceneObject? Owner { get; }
    public bool IsFinished { get; private set; }

    public void Stop() => IsFinished = true;

    /// <summary>Runs the sequence up to its next wait.</summary>
    internal void Step(GameClock clock, bool firstStep)
    {
        if (IsFinished) return;
        if (Owner is { IsDestroyed: true }) { IsFinished = true; return; }
        if (!firstStep && _wait is not null)
        {
            if (!_wait.Tick(clock)) return;
            _wait = null;
        }
        while (_top is { } top)
        {
            if (!top.MoveNext())
            {
                _top = _outer is { Count: > 0 } ? _outer.Pop() : null;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case Wait wait:
                    _wait = wait;
                    return;
                case IEnumerator nested:
                    (_outer ??= new Stack<IEnumerator>()).Push(top);
                    _top = nested;
                    continue;
                default:
                    throw new InvalidOperationException($"A sequence yielded {top.Current.GetType().Name}; yield a Wait, null or an iterator.");
            }
        }
        IsFinished = true;
    }
}

/// <summary>An action repeated on game time (see <see cref="Component"/>.Schedule).</summary>
public sealed class Schedule
{
    internal Schedule(Action action, double due, float every, SceneObject? owner)
    {
        Action = action;
        Due = due;
        Every = every;
        Owner = owner;
    }

    internal Action Action { get; }
    internal double Due { get; set; }
    internal float Every { get; }
    public SceneObject? Owner { get; }
    public bool IsCancelled { get; private set; }

    public void Cancel() => IsCancelled = true;
}

/// <summary>Runs every timed sequence and repeating schedule once per frame, in start order.</summary>
public sealed class SequenceRunner
{
    private readonly GameClock _clock;
    private readonly List<Sequence> _sequences = new();
    private readonly List<Schedule> _schedules = new();
    private readonly List<Sequence> _started = new();

    internal SequenceRunner(GameClock clock) => _clock = clock;

    public int RunningCount => _sequences.Count + _started.Count;

    /// <summary>Starts <paramref name="routine"/>; its first part runs at once, up to its first wait.</summary>
    public Sequence Start(IEnumerator routine, SceneObject? owner)
    {
        var sequence = new Sequence(routine, owner);
        sequence.Step(_clock, firstStep: true);
        if (!sequence.IsFinished) _started.Add(sequence);
        return sequence;
    }

    public Schedule Schedule(Action action, float first, float every, SceneObject? owner)
    {
        var schedule = new Schedule(action, _clock.Time + first, every, owner);
        _schedules.Add(schedule);
        return schedule;
    }

    /// <summary>Advances every wait by this frame; sequences started during the frame begin waiting next frame.</summary>
    internal void Tick()
    {
        for (var i = 0; i < _sequences.Count; i++) _sequences[i].Step(_clock, firstStep: false);
        _sequences.RemoveAll(static s => s.IsFinished);
        _sequences.AddRange(_started);
        _started.Clear();

        for (var i = 0; i < _schedules.Count; i++)
        {
            var s = _schedules[i];
            if (s.IsCancelled || s.Owner is { IsDestroyed: true }) { s.Cancel(); continue; }
            // Due is compared with a tiny tolerance so that "every 25 s" lands on the frame it is due.
            while (!s.IsCancelled && _clock.Time + 1e-6 >= s.Due)
            {
                s.Action();
                if (s.Every <= 0) { s.Cancel(); break; }
                s.Due += s.Every;
            }
        }
        _schedules.RemoveAll(static s => s.IsCancelled);
    }

    /// <summary>Ends every sequence and schedule that does not belong to a surviving object.</summary>
    internal void EndScene()
    {
        foreach (var s in _sequences) if (s.Owner is not { SurvivesSceneLoad: true }) s.Stop();
        foreach (var s in _started) if (s.Owner is not { SurvivesSceneLoad: true }) s.Stop();
        foreach (var s in _schedules) if (s.Owner is not { SurvivesSceneLoad: true }) s.Cancel();
        _sequences.RemoveAll(static s => s.IsFinished);
        _started.RemoveAll(static s => s.IsFinished);
        _schedules.RemoveAll(static s => s.IsCancelled);
    }
}
