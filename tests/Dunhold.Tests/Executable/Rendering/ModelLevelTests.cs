using System.Numerics;
using Dunhold.Game.Creatures.Models;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Dunhold.Rendering;
using static Dunhold.Rendering.ModelMerger;

namespace Dunhold.Tests.Executable.Rendering;

/// <summary>
/// The merged models' levels of detail: a crowd far off is drawn lean (a software renderer spends
/// its frame setting up triangles), while a soldier in the player's face keeps all of its shape.
/// </summary>
public sealed class ModelLevelTests
{
    private static (List<(Mesh, Material)> Parts, float Radius) Soldier()
    {
        var engine = new Engine(new EngineServices { Preferences = new MemoryPreferences() });
        var model = SoldierModel.Build(engine.Create("Holder"));
        engine.Frame(1 / 60f);
        var parts = new List<(Mesh, Material)>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        void Walk(SceneObject o)
        {
            if (o.GetComponent<MeshRenderer>() is { Mesh: { } mesh, Material: { } material })
            {
                parts.Add((mesh, material));
                var world = o.Transform.LocalToWorld;
                foreach (var p in mesh.Positions)
                {
                    min = Vector3.Min(min, Vector3.Transform(p, world));
                    max = Vector3.Max(max, Vector3.Transform(p, world));
                }
            }
            foreach (var child in o.Transform.Children) Walk(child.Object);
        }
        Walk(model.Root);
        return (parts, (max - min).Length() * 0.5f);
    }

    [Fact]
    public void A_soldiers_farthest_level_is_lean_and_each_level_is_leaner_than_the_one_before()
    {
        var (parts, _) = Soldier();
        var near = TrianglesAt(parts, Detail.Near);
        var mid = TrianglesAt(parts, Detail.Mid);
        var far = TrianglesAt(parts, Detail.Far);

        Assert.True(mid < near && far < mid, $"near {near}, mid {mid}, far {far}");
        // A hundred of them stand in view at once: the far soldier is a few hundred triangles at most,
        // under two fifths of the near one.
        Assert.InRange(far, 100, 320);
        Assert.True(far * 5 < near * 2, $"far {far} against near {near}");
    }

    /// <summary>
    /// The level picked for a soldier so many lines tall in a 1080-line window at the default field of
    /// view, with the preset's render scale (the scene's lines) and detail scale (Low: its coarser
    /// shapes from three times nearer).
    /// </summary>
    [Theory]
    [InlineData("High", 1080, "Near")]   // in the player's face
    [InlineData("High", 300, "Near")]
    [InlineData("High", 60, "Far")]      // across a courtyard
    [InlineData("High", 6, "Far")]       // a few pixels tall
    [InlineData("Low", 300, "Mid")]
    [InlineData("Low", 110, "Far")]      // the crowd in view
    public void The_level_goes_by_the_size_a_soldier_is_seen_at(string preset, int soldierLines, string expected)
    {
        var (_, radius) = Soldier();
        var quality = GraphicsQuality.Of(Enum.Parse<GraphicsPreset>(preset));
        const float height = 1.8f;
        var halfView = MathF.Tan(DefaultFieldOfView * MathF.PI / 360f);
        // The distance at which the soldier's height fills that many of the window's lines (the same share of the scene's).
        var distance = height * 1080 / (2f * halfView * soldierLines);

        Assert.Equal(expected, LevelAt(distance - radius, radius, quality.DetailScale).ToString());
    }
}
