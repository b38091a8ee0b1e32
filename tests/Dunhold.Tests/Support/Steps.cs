/*
 * Steps a harness frame by frame until a condition holds, failing the test otherwise.
 */
namespace Dunhold.Tests.Support;

/// <summary>Frame stepping with a condition.</summary>
internal static class Steps
{
    public static void Until(GameHarness g, Func<bool> condition, double seconds)
    {
        // Rounds up at 60 frames a second: 0.51 s gives 31.
        var frames = (int)Math.Ceiling(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return;
            g.Frames(1);
        }
        // Checks once more, since the loop ends on a frame whose result is untested.
        Assert.True(condition(), $"not within {seconds} s");
    }
}
