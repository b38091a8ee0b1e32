/*
 * Steps an engine one frame at a time to check that AfterFirstFrame runs its action once, in frame
 * 2, and removes its object.
 */
using Dunhold.Game.Scenes;

namespace Dunhold.Tests.Game.Scenes;

public sealed class AfterFirstFrameTests
{
    [Fact]
    public void TheWorkRunsOnceAtTheSecondFrameAndItsObjectGoes()
    {
        var engine = WorldFixture.NewEngine();
        var runs = new List<int>();
        var frame = 0;
        // The lambda reads the shared loop variable when it runs, so the list holds the frame
        // number.
        engine.Create("Later").AddComponent(new AfterFirstFrame(() => runs.Add(frame)));
        for (frame = 1; frame <= 4; frame++) engine.Run(1);
        Assert.Equal([2], runs);
        Assert.Null(engine.Find("Later"));
    }
}
