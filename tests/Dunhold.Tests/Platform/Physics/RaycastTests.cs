/*
 * Casts rays into small scenes and checks which collider is hit, at what distance, point and
 * normal. The scenes are laid out along +Z so that expected distances can be worked out by hand
 * from positions and sizes. One frame is run after building a scene; later changes are followed by
 * a cast without another frame, since casts must see the current state of the colliders. The last
 * test goes through a camera, which turns a viewport point into the ray.
 */
using System.Numerics;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Xunit;

namespace Dunhold.Tests.Platform.Physics;

public class RaycastTests
{
    /// <summary>
    /// What is done to the near box after the first frame; apart from `None`, each change must take
    /// it out of the ray's way and let the far box be hit.
    /// </summary>
    public enum Change { None, DisableNear, NearIsTrigger, NearInactive }

    // The near box's face is 4.5 along the ray (layer 0), the far box's 9.5 (layer 3).
    [Theory]
    [InlineData(Change.None, Layers.All, 100f, "Near", 4.5f)]
    [InlineData(Change.None, 1 << 3, 100f, "Far", 9.5f)]
    [InlineData(Change.None, 1 << 5, 100f, null, 0f)]
    [InlineData(Change.None, Layers.All, 4f, null, 0f)]
    [InlineData(Change.None, Layers.All, float.PositiveInfinity, "Near", 4.5f)]
    [InlineData(Change.DisableNear, Layers.All, 100f, "Far", 9.5f)]
    [InlineData(Change.NearIsTrigger, Layers.All, 100f, "Far", 9.5f)]
    [InlineData(Change.NearInactive, Layers.All, 100f, "Far", 9.5f)]
    public void TheNearestEnabledSolidColliderOnAMaskedLayerIsHit(Change change, int mask, float maxDistance, string? expected, float distance)
    {
        // A mask has one bit per layer, so `1 << 3` sees only the far box and `1 << 5` sees
        // neither. A reach of 4 ends before the near face at 4.5, and an infinite reach must work
        // like a long one.
        var engine = WorldFixture.NewEngine();
        engine.AddBox("Far", new Vector3(0, 0, 10), Vector3.One, layer: 3); // made first: order must not matter
        var near = engine.AddBox("Near", new Vector3(0, 0, 5), Vector3.One);
        // The boxes go through a frame before the change, so the cast is tested against colliders
        // physics already knows and not ones first met in their changed state.
        engine.Run(1);
        switch (change)
        {
            case Change.DisableNear: near.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Change.NearIsTrigger: near.GetComponent<BoxCollider>()!.IsTrigger = true; break;
            case Change.NearInactive: near.SetActive(false); break;
        }

        var hit = engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance, mask, out var info);

        Assert.Equal(expected is not null, hit);
        // On a miss the hit details are not checked, so the rows that expect null carry a distance
        // of 0 only as filler.
        if (expected is null) return;
        Assert.Equal(expected, info.Object.Name);
        Assert.Equal(distance, info.Distance, 3);
        // The ray starts at the origin and runs along +Z, so the point's z equals the distance,
        // and the normal of the face it meets points back at the start.
        Assert.Equal(new Vector3(0, 0, distance), info.Point);
        Assert.Equal(-Vector3.UnitZ, info.Normal);
    }

    /// <summary>
    /// Distances for a ray at y = 0.25 towards a shape centred at z = 5. The sphere of radius 1 is
    /// met at 5 - 0.968 = 4.032. The capsule's straight part reaches 1 either side of its middle,
    /// so its full radius of 0.5 counts. The turned unit box shows an edge, half a diagonal (0.707)
    /// out, and the box scaled by 2 has its face 1 out.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "sphere", 5f - MathF.Sqrt(1 - 0.25f * 0.25f) },
        { "capsule", 4.5f },
        { "turned box", 5f - MathF.Sqrt(2) * 0.5f },
        { "scaled box", 4f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryShapeIsHitAtItsSurface(string shape, float distance)
    {
        var engine = WorldFixture.NewEngine();
        var obj = engine.Create(shape);
        obj.Transform.Position = new Vector3(0, 0, 5);
        switch (shape)
        {
            case "sphere": obj.AddComponent(new SphereCollider { Radius = 1 }); break;
            case "capsule": obj.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 3 }); break;
            case "turned box":
                // An eighth of a turn about the vertical brings an upright edge to face the ray,
                // so a cast that ignored rotation would give 4.5 instead of 4.293.
                obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
                obj.AddComponent(new BoxCollider());
                break;
            case "scaled box":
                obj.Transform.LocalScale = new Vector3(2);
                obj.AddComponent(new BoxCollider());
                break;
        }
        engine.Run(1);

        // The ray passes a little above the centre so that the sphere's curve matters: through the
        // middle it would be met at exactly 4.
        Assert.True(engine.Physics.Raycast(new Vector3(0, 0.25f, 0), Vector3.UnitZ, 50, Layers.All, out var hit));
        Assert.Equal(distance, hit.Distance, 3);
        // From inside the shape the ray does not hit it.
        Assert.False(engine.Physics.Raycast(new Vector3(0, 0.25f, 5), Vector3.UnitZ, 50, Layers.All, out _));
    }

    [Fact]
    public void CastsSeeCollidersMovedResizedOrCopiedInTheSameFrame()
    {
        var engine = WorldFixture.NewEngine();
        // The door covers x from 2 to 4, so the ray at x = 0 passes it.
        var door = engine.AddBox("Door", new Vector3(3, 1, 5), new Vector3(2, 2, 0.2f));
        engine.Run(1);
        var ray = (Origin: new Vector3(0, 1, 0), Direction: Vector3.UnitZ);
        Assert.False(engine.Physics.Raycast(ray.Origin, ray.Direction, 20, Layers.All, out _));

        door.Transform.Position = new Vector3(0, 1, 5); // slid shut by game code
        Assert.True(engine.Physics.Raycast(ray.Origin, ray.Direction, 20, Layers.All, out var hit));
        Assert.Equal("Door", hit.Object.Name);

        door.Transform.Position = new Vector3(3, 1, 5);
        // At a width of 8 around x = 3 the door covers -1 to 7, so only the new size can explain a
        // hit, as the position is back where the ray missed.
        door.GetComponent<BoxCollider>()!.Size = new Vector3(8, 2, 0.2f); // grown back over the ray
        Assert.True(engine.Physics.Raycast(ray.Origin, ray.Direction, 20, Layers.All, out _));

        // The door must be out of the way, since at z = 5 it would be hit before the crate at z =
        // 8.
        door.SetActive(false);
        var crate = new Template("Crate", "Untagged", o => o.AddComponent(new BoxCollider()));
        engine.Instantiate(crate, new Vector3(0, 1, 8), Quaternion.Identity);
        Assert.True(engine.Physics.Raycast(ray.Origin, ray.Direction, 20, Layers.All, out hit));
        Assert.Equal("Crate", hit.Object.Name);
        // The crate's collider has the default size of 1, so its face is half a unit before 8.
        Assert.Equal(7.5f, hit.Distance, 3);
    }

    [Fact]
    public void ARayFromTheCameraGoesThroughTheViewportPoint()
    {
        var engine = WorldFixture.NewEngine();
        var eye = engine.Create("Camera");
        eye.Transform.Position = new Vector3(0, 1.6f, 0);
        var camera = eye.AddComponent(new Camera { FieldOfView = 60 });
        engine.AddBox("Target", new Vector3(0, 1.6f, 6), new Vector3(0.5f, 0.5f, 0.5f));
        // With a field of view of 60 degrees the view reaches 6 × tan 30° = 3.46 above the middle
        // at a distance of 6. A viewport height of 0.9 is 0.8 of the way from the middle to the
        // top edge, so the box sits 2.77 above the eye.
        engine.AddBox("Above", new Vector3(0, 1.6f + 6 * MathF.Tan(MathF.PI / 6) * 0.8f, 6), new Vector3(0.5f, 0.5f, 0.5f));
        engine.Run(1);

        Assert.True(engine.Physics.Raycast(camera, new Vector2(0.5f, 0.5f), 16f / 9f, 10, Layers.All, out var centre));
        Assert.Equal("Target", centre.Object.Name);
        // This overload takes no aspect ratio. The point lies on the vertical middle line, where
        // the aspect makes no difference to the ray.
        Assert.True(engine.Physics.Raycast(camera, new Vector2(0.5f, 0.9f), 10, Layers.All, out var up));
        Assert.Equal("Above", up.Object.Name);
        // The target's front face is at 6 - 0.25 = 5.75, beyond a reach of 5.
        Assert.False(engine.Physics.Raycast(camera, new Vector2(0.5f, 0.5f), 5, Layers.All, out _));
    }
}
