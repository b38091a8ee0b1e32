/*
 * Walks the chain of coarser meshes that hangs from each built shape and compares every link with
 * the finest mesh for size and with the link before it for triangle count. `Build` turns a shape's
 * name into a mesh, `Reach` measures it, and `AssertFacesOut` checks the winding triangle by
 * triangle. A box is the counter-example whose chain is empty.
 */
using System.Numerics;
using Dunhold.Platform.Rendering;
using Xunit;

namespace Dunhold.Tests.Platform.Rendering;

/// <summary>The coarser versions of the built shapes: each fewer triangles, the same size, still facing out.</summary>
public sealed class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "ball 5x8", "ball 10x16", "rod 6", "rod 16", "cone 8" };

    /// <summary>
    /// Theory rows carry only a name, and the mesh is made here, so a name added to `Shapes` needs
    /// an arm here or the test throws.
    /// </summary>
    private static Mesh Build(string shape) => shape switch
    {
        "ball 5x8" => MeshBuilder.Sphere(0.115f, 5, 8),
        "ball 10x16" => MeshBuilder.Sphere(0.4f),
        "rod 6" => MeshBuilder.Cylinder(0.06f, 0.3f, 6),
        "rod 16" => MeshBuilder.Cylinder(0.2f, 1.1f),
        "cone 8" => MeshBuilder.Cone(0.1f, 0.03f, 0.25f, 8),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_coarser_version_has_fewer_triangles_the_same_size_and_faces_out(string shape)
    {
        var finest = Build(shape);
        // Two builds with the same arguments must share one coarser mesh object, not merely equal
        // ones.
        Assert.Same(finest.Coarser, Build(shape).Coarser);
        var steps = 0;
        for (var (finer, coarser) = (finest, finest.Coarser); coarser is not null; (finer, coarser) = (coarser, coarser.Coarser))
        {
            // The limit of four also stops the loop if a chain ever led back to itself.
            Assert.True(++steps <= 4, $"{shape}: the coarser versions do not end");
            Assert.True(coarser.Indices.Length < finer.Indices.Length, $"{shape}: step {steps} has {coarser.Indices.Length / 3} triangles, no fewer than {finer.Indices.Length / 3}");
            // The same reach from the middle (the corners stay on the round surface) and the same height.
            Assert.True(MathF.Abs(Reach(coarser) - Reach(finest)) < 1e-4f, $"{shape}: step {steps} reaches {Reach(coarser)}, not {Reach(finest)}");
            Assert.Equal(finest.BoundsMax.Y - finest.BoundsMin.Y, coarser.BoundsMax.Y - coarser.BoundsMin.Y, 4);
            AssertFacesOut(coarser, shape, steps);
        }
        // Without this a shape with no coarser mesh would pass, as the loop body would never run.
        Assert.True(steps >= 1, $"{shape} has no coarser version");
    }

    [Fact]
    public void A_box_has_no_coarser_version() => Assert.Null(MeshBuilder.Box(new Vector3(1, 2, 3)).Coarser);

    /// <summary>
    /// The distance from the mesh's own origin to its farthest corner. Bounds alone would not do
    /// for round shapes, whose extent along an axis depends on where the corners fall.
    /// </summary>
    private static float Reach(Mesh mesh) => mesh.Positions.Max(p => p.Length());

    /// <summary>For these convex shapes: every triangle's winding normal points away from the centre.</summary>
    private static void AssertFacesOut(Mesh mesh, string shape, int step)
    {
        var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            // The order of the corners decides the sign: (0,0,1), (1,0,1), (0,1,1) gives a normal
            // of (0,0,1), away from an origin-centred shape. Swapping two corners turns it round.
            // A triangle without area has a zero normal and fails as well, because the check asks
            // for more than 0.
            var normal = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(normal, (a + b + c) / 3 - centre) > 0, $"{shape}: step {step}, triangle {i / 3} faces in");
        }
    }
}
