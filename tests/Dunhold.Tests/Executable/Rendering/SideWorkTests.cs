using Dunhold.Rendering;
using Xunit;

namespace Dunhold.Tests.Executable.Rendering;

/// <summary>The renderer's side thread: work runs beside the caller, is waited for, and its failure reaches the caller.</summary>
public sealed class SideWorkTests
{
    [Fact]
    public void Work_runs_on_its_own_thread_frame_after_frame_and_a_failure_is_thrown_by_the_join()
    {
        using var side = new SideWork("test");
        var caller = Environment.CurrentManagedThreadId;
        for (var frame = 0; frame < 50; frame++)
        {
            var ranOn = -1;
            side.Start(() => ranOn = Environment.CurrentManagedThreadId);
            side.Join();
            Assert.NotEqual(-1, ranOn);
            Assert.NotEqual(caller, ranOn);
        }

        side.Start(() => throw new InvalidDataException("broken part"));
        Assert.Equal("broken part", Assert.Throws<InvalidDataException>(side.Join).Message);
        // The failure is thrown once; the thread goes on taking work.
        var again = false;
        side.Start(() => again = true);
        side.Join();
        Assert.True(again);
        Assert.Throws<InvalidOperationException>(() =>
        {
            side.Start(() => Thread.Sleep(50));
            side.Start(() => { });
        });
        side.Join();
    }
}
