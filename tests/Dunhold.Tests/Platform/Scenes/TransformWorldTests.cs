/*
 * Compares a transform's stored world matrix with one computed from scratch, before and after a
 * change somewhere in its chain. `Pose` builds a chain of root, joint and part plus a separate
 * object to move to, and `AssertWorld` does the comparison. The order matters: the matrix must be
 * read once before the change, so that there is a kept value that could go stale.
 */
using System.Numerics;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Xunit;

namespace Dunhold.Tests.Platform.Scenes;

/// <summary>A world matrix read once is kept, and must still follow every change above and at its object.</summary>
public sealed class TransformWorldTests
{
    /// <summary>
    /// The names are matched by the switch in the test. One without a case there would change
    /// nothing and pass.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "own position", "parent's rotation", "grandparent's scale", "grandparent's position", "moved under another parent", "moved to the top",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_world_matrix_read_before_a_change_follows_it(string change)
    {
        var engine = new Engine(new EngineServices { Preferences = new MemoryPreferences() });
        // The chain mixes turns with uneven scales, so that a wrong multiplication order or a
        // forgotten level gives a different matrix.
        var root = Pose(engine.Create("Root").Transform, new Vector3(3, 0, -2), new Vector3(0, 40, 0), new Vector3(1, 1.2f, 0.9f));
        var joint = Pose(engine.Create("Joint").Transform, new Vector3(0, 1, 0.2f), new Vector3(15, 0, 25), Vector3.One, root);
        var part = Pose(engine.Create("Part").Transform, new Vector3(0.1f, -0.3f, 0), new Vector3(0, 0, 90), new Vector3(0.5f, 2, 0.5f), joint);
        var elsewhere = Pose(engine.Create("Elsewhere").Transform, new Vector3(-5, 2, 7), new Vector3(0, -70, 10), Vector3.One);
        // This first read is what makes the test meaningful: without it the matrix might be
        // computed only after the change and be right by chance.
        AssertWorld(part);

        switch (change)
        {
            case "own position": part.LocalPosition += new Vector3(0, 0.4f, 0); break;
            case "parent's rotation": joint.LocalRotation = Transform.FromEuler(new Vector3(-30, 10, 0)); break;
            case "grandparent's scale": root.LocalScale = new Vector3(2, 1, 1); break;
            case "grandparent's position": root.LocalPosition = new Vector3(-1, 4, 6); break;
            // With `worldPositionStays` false the local values are kept, so the part's world
            // matrix must change with its new parent.
            case "moved under another parent": part.SetParent(elsewhere, worldPositionStays: false); break;
            case "moved to the top": part.SetParent(null, worldPositionStays: false); break;
        }

        AssertWorld(part);
        // The joint must be right in its own place too, including when the change was made to its
        // parent or itself and the part was read first.
        AssertWorld(joint);
    }

    private static Transform Pose(Transform t, Vector3 position, Vector3 euler, Vector3 scale, Transform? parent = null)
    {
        // The parent is set before the local values, so these are written last and are the ones
        // that count.
        if (parent is not null) t.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = position;
        t.LocalEulerAngles = euler;
        t.LocalScale = scale;
        return t;
    }

    /// <summary>The world matrix worked out afresh along the parent chain: scale, rotation, translation at each level.</summary>
    private static void AssertWorld(Transform t)
    {
        // System.Numerics treats vectors as rows, so the transform applied first stands on the
        // left. The loop therefore yields part × joint × root, with scale before rotation before
        // translation in each.
        var expected = Matrix4x4.Identity;
        for (var at = t; at is not null; at = at.Parent)
            expected *= Matrix4x4.CreateScale(at.LocalScale) * Matrix4x4.CreateFromQuaternion(at.LocalRotation) * Matrix4x4.CreateTranslation(at.LocalPosition);
        var actual = t.LocalToWorld;
        // Entries are compared one by one within a small tolerance, since the two computations may
        // round differently, and a failure names the entry.
        for (var r = 0; r < 4; r++)
        for (var c = 0; c < 4; c++)
            Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-5f, $"{t.Object.Name} [{r},{c}]: {actual[r, c]} instead of {expected[r, c]}");
    }
}
