using System.Runtime.ExceptionServices;

namespace Dunhold.Rendering;

/// <summary>
/// One piece of work at a time run on a thread of its own while the caller goes on, then waited
/// for: <see cref="Start"/>, the caller's own work, <see cref="Join"/>. The thread lives as long as
/// this object, so a frame's hand-over costs no thread start and allocates nothing; what the work
/// throws is thrown again by <see cref="Join"/>.
/// </summary>
/// <remarks>The caller must leave alone whatever the work touches until it has joined.</remarks>
internal sealed class SideWork : IDisposable
{
    private readonly Thread _thread;
    private readonly SemaphoreSlim _started = new(0);
    private readonly SemaphoreSlim _finished = new(0);
    private Action? _work;
    private ExceptionDispatchInfo? _failure;
    private bool _running;
    private volatile bool _disposed;

    public SideWork(string name)
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>Starts <paramref name="work"/> on the side thread.</summary>
    public void Start(Action work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_running) throw new InvalidOperationException("The side work is still running; join it first.");
        _work = work;
        _running = true;
        _started.Release();
    }

    /// <summary>Waits for the work started last, if any, and throws what it threw.</summary>
    public void Join()
    {
        if (!_running) return;
        _finished.Wait();
        _running = false;
        var failure = _failure;
        _failure = null;
        failure?.Throw();
    }

    private void Loop()
    {
        while (true)
        {
            _started.Wait();
            if (_disposed) return;
            try
            {
                _work!();
            }
            catch (Exception e)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
            }
            _finished.Release();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        Join();
        _disposed = true;
        _started.Release();
        _thread.Join();
        _started.Dispose();
        _finished.Dispose();
    }
}
