using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Dunhold.Tests.Support;

/// <summary>
/// The one thread on which the tests run window hosts. The process's window keeps its OpenGL
/// context on the thread that opened it, while xunit runs tests on whichever thread is free;
/// so every in-process window test hands its run to this thread and waits for it.
/// </summary>
internal static class WindowThread
{
    private static readonly BlockingCollection<Action> Work = new();

    static WindowThread()
    {
        var thread = new Thread(() =>
        {
            foreach (var work in Work.GetConsumingEnumerable()) work();
        })
        {
            IsBackground = true,
            Name = "Window",
        };
        thread.Start();
    }

    /// <summary>Runs <paramref name="run"/> on the window thread and returns its result (or throws its exception).</summary>
    public static T Run<T>(Func<T> run)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try
            {
                result = run();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
        return result;
    }
}
