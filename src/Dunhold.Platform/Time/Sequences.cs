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

/// <summary>
/// An action run after a wait of game time, for a wait a creature makes again and again: made once,
/// each <see cref="Start"/> begins another run without allocating. A run keeps its place in start
/// order among the timed sequences and counts its time as <see cref="Wait.Seconds"/> does, so it
/// ends on the frame such a sequence would; runs may overlap, each ending on its own.
/// </summary>
public sealed class Delay
{
    private readonly SequenceRunner _runner;
    private readonly Action _then;

    internal Delay(SequenceRunner runner, Action then, SceneObject? owner)
    {
        _runner = runner;
        _then = then;
        Owner = owner;
    }

    public SceneObject? Owner { get; }

    /// <summary>How often the delay was stopped; a run started before the last stop is dropped.</summary>
    internal int Stops { get; private set; }

    /// <summary>Runs the action after <paramref name="seconds"/> of game time (at the earliest in the next frame).</summary>
    public void Start(float seconds) => _runner.Start(this, seconds);

    /// <summary>Drops every run still waiting.</summary>
    public void Stop() => Stops++;

    internal void Run() => _then();
}

/// <summary>Runs every timed sequence, delay and repeating schedule once per frame, in start order.</summary>
public sealed class SequenceRunner
{
    private readonly GameClock _clock;
    private readonly List<Running> _running = new();
    private readonly List<Schedule> _schedules = new();
    private readonly List<Running> _started = new();

    internal SequenceRunner(GameClock clock) => _clock = clock;

    public int RunningCount => _running.Count + _started.Count;

    /// <summary>Starts <paramref name="routine"/>; its first part runs at once, up to its first wait.</summary>
    public Sequence Start(IEnumerator routine, SceneObject? owner)
    {
        var sequence = new Sequence(routine, owner);
        sequence.Step(_clock, firstStep: true);
        if (!sequence.IsFinished) _started.Add(new Running { Sequence = sequence });
        return sequence;
    }

    public Delay Delay(Action then, SceneObject? owner) => new(this, then, owner);

    internal void Start(Delay delay, float seconds) =>
        _started.Add(new Running { Delay = delay, Stops = delay.Stops, Left = seconds });

    public Schedule Schedule(Action action, float first, float every, SceneObject? owner)
    {
        var schedule = new Schedule(action, _clock.Time + first, every, owner);
        _schedules.Add(schedule);
        return schedule;
    }

    /// <summary>Advances every wait by this frame; sequences started during the frame begin waiting next frame.</summary>
    internal void Tick()
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var running = _running[i];
            if (running.Sequence is { } sequence)
            {
                sequence.Step(_clock, firstStep: false);
                continue;
            }
            if (running.IsOver) continue;
            running.Left -= _clock.DeltaTime;
            if (running.Left > 0)
            {
                _running[i] = running;
                continue;
            }
            _running[i] = default;
            running.Delay!.Run();
        }
        _running.RemoveAll(static r => r.IsOver);
        _running.AddRange(_started);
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

    /// <summary>Ends every sequence, delay and schedule that does not belong to a surviving object.</summary>
    internal void EndScene()
    {
        EndScene(_running);
        EndScene(_started);
        foreach (var s in _schedules) if (s.Owner is not { SurvivesSceneLoad: true }) s.Cancel();
        _schedules.RemoveAll(static s => s.IsCancelled);
    }

    private static void EndScene(List<Running> running)
    {
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].Owner is { SurvivesSceneLoad: true }) continue;
            running[i].Sequence?.Stop();
            running[i] = default;
        }
        running.RemoveAll(static r => r.IsOver);
    }

    /// <summary>One thing running, in start order: a sequence, or one run of a delay with the time it has left.</summary>
    private struct Running
    {
        public Sequence? Sequence;
        public Delay? Delay;
        public int Stops;
        public float Left;

        public readonly SceneObject? Owner => Sequence is not null ? Sequence.Owner : Delay?.Owner;

        /// <summary>A finished sequence, or a run that ended, was stopped or lost its object (default is over).</summary>
        public readonly bool IsOver => Sequence is not null
            ? Sequence.IsFinished
            : Delay is null || Delay.Stops != Stops || Delay.Owner is { IsDestroyed: true };
    }
}
