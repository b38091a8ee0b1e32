/*
 * Builds a small object tree headless and checks which mesh renderers a merged model gathers.
 * Parts are added first, then a frame is run so that the model and the engine's lists catch up,
 * and the same is done after each destruction.
 */
using System.Numerics;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Services;
using Xunit;

namespace Dunhold.Tests.Platform.Rendering;

/// <summary>Which renderers a merged model draws: those on and below its object, while they last.</summary>
public sealed class MergedModelTests
{
    [Fact]
    public void PartsBelowTheModelJoinItAndLeaveWhenDestroyed()
    {
        var engine = new Engine(new EngineServices { Preferences = new MemoryPreferences() });
        var host = new HeadlessHost(engine);
        var material = new Material("M", Vector3.One);
        // Makes a child with a box mesh under the given parent. The parts share one material, so
        // only their place in the tree tells them apart.
        MeshRenderer Part(Dunhold.Platform.Scenes.SceneObject parent) =>
            parent.AddChild("Part").AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(Vector3.One), Material = material });

        var root = engine.Create("Model");
        var model = root.AddComponent<MergedModel>();
        var joint = root.AddChild("Joint");
        var near = Part(root);
        var deep = Part(joint);
        var outside = Part(engine.Create("Elsewhere"));
        host.Frames(1);

        Assert.Equal([near, deep], model.Parts);
        Assert.Same(model, deep.Model);
        Assert.Null(outside.Model);
        Assert.Contains(model, engine.MergedModels);
        // Remembered so that the removal below can be seen as a changed version; the test asks
        // only for a different number, not for a higher one.
        var version = model.PartsVersion;

        engine.Destroy(near.Object);
        host.Frames(1);
        Assert.Equal([deep], model.Parts);
        Assert.NotEqual(version, model.PartsVersion);

        engine.Destroy(root);
        host.Frames(1);
        Assert.DoesNotContain(model, engine.MergedModels);
        // Destroying the root takes the joint and its part along, so no listed renderer may still
        // point to the dead model.
        Assert.DoesNotContain(engine.Renderers, r => r.Model is not null);
    }
}
