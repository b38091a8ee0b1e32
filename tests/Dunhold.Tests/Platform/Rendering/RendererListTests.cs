/*
 * Fills a scene with ten renderers, destroys some in a given order with a frame after each, and
 * compares the engine's list with the survivors. A renderer added and destroyed afterwards shows
 * that the list still works after the removals.
 */
using System.Numerics;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Services;
using Xunit;

namespace Dunhold.Tests.Platform.Rendering;

/// <summary>The scene's renderer list: destroyed renderers leave it, every other one stays drawn once.</summary>
public sealed class RendererListTests
{
    /// <summary>
    /// Each row gives indices into the ten objects as first created, in order of destruction. The
    /// rows cover both ends, emptying the list either way, and mixtures where an object near the
    /// end goes before or after one near the front.
    /// </summary>
    public static TheoryData<string, int[]> RemovalOrders => new()
    {
        { "the first", [0] },
        { "the last", [9] },
        { "first to last", [0, 1, 2, 3, 4, 5, 6, 7, 8, 9] },
        { "last to first", [9, 8, 7, 6, 5, 4, 3, 2, 1, 0] },
        { "scattered", [4, 9, 0, 7, 2] },
        { "the last twice over", [9, 8, 0, 7] },
    };

    [Theory]
    [MemberData(nameof(RemovalOrders))]
    public void RenderersStayDrawnOnceAfterRemovalsInAnyOrder(string order, int[] removals)
    {
        var engine = new Engine(new EngineServices { Preferences = new MemoryPreferences() });
        var host = new HeadlessHost(engine);
        var objects = Enumerable.Range(0, 10).Select(i =>
        {
            var obj = engine.Create("Box" + i);
            obj.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(Vector3.One), Material = new Material("M", Vector3.One) });
            return obj;
        }).ToArray();
        host.Frames(1);

        foreach (var index in removals)
        {
            engine.Destroy(objects[index]);
            // A frame after each removal makes the list deal with them one at a time; destroyed
            // together they would not test the order.
            host.Frames(1);
        }

        // `removals` holds places in the original array, which does not shrink, so survivors are
        // picked by their first index.
        var expected = objects.Where((_, i) => !removals.Contains(i)).Select(o => o.GetComponent<MeshRenderer>()!).ToHashSet();
        Assert.True(expected.SetEquals(engine.Renderers), $"after removing {order}");
        // Set equality ignores duplicates, so the count is what catches a renderer listed twice.
        Assert.Equal(expected.Count, engine.Renderers.Count);

        // A renderer added after the removals joins the survivors, and destroying it again leaves them as they were.
        var late = engine.Create("Late");
        var renderer = late.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(Vector3.One), Material = new Material("M", Vector3.One) });
        host.Frames(1);
        Assert.Contains(renderer, engine.Renderers);
        engine.Destroy(late);
        host.Frames(1);
        Assert.True(expected.SetEquals(engine.Renderers));
    }
}
