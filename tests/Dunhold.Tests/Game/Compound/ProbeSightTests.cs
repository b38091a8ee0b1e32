/*
 * Casts rays through the built compound from hand-picked standing places and checks what each ray
 * meets first. The constructor builds the scene and runs one frame before any ray is cast. The
 * Sights table feeds the theory, which finds the target by name and index and leaves the judging
 * to AssertSeen; the missile loader goes the same way after being shown. Moving a wall, a prop or
 * a target can therefore fail a row whose own numbers were not touched.
 */
using System.Numerics;
using Dunhold.Game.Compound;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Tests.Game.Compound;

/// <summary>
/// The compound seen through the physics world's ray casts, as the interaction probe sees it:
/// from a place where the player can stand, the ray at each thing to act on hits that very
/// object first, within a probe's reach; and the start is clear all round.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ProbeSightTests
{
    /// <summary>
    /// Eye is the height above the floor stood on; ProbeReach is measured from the eye, not from
    /// the feet.
    /// </summary>
    private const float Eye = 1.6f, ProbeReach = 3f;

    private readonly GameHarness _game = new();
    private readonly CompoundRefs _refs;

    public ProbeSightTests()
    {
        _refs = global::Dunhold.Game.Compound.Compound.Build(_game.Engine);
        _game.Frames(1);
    }

    private PhysicsWorld Physics => _game.Engine.Physics;

    [Fact]
    public void From_the_start_the_player_looks_round_a_clear_courtyard_and_north_through_the_passage()
    {
        var eye = _refs.PlayerStart + new Vector3(0, Eye, 0);
        for (var i = 0; i < 24; i++)
        {
            var angle = i * MathF.Tau / 24;
            // Angle 0 looks along +Z, which is north, and 90° along +X, in steps of 15°. The rays
            // are level, so things lower than the eye go unnoticed.
            var direction = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            if (Physics.Raycast(eye, direction, 3f, Layers.DefaultRaycastLayers, out var hit))
                Assert.Fail($"at {angle * 180 / MathF.PI:0}° the view is blocked by {hit.Object.Name} at {hit.Distance:0.0}");
        }
        Assert.True(Physics.Raycast(eye, Vector3.UnitZ, 200, Layers.DefaultRaycastLayers, out var north));
        Assert.True(north.Point.Z > Plan.CourtyardNorth + 10, $"looking north the view stops at {north.Object.Name}");
        Assert.True(Physics.Raycast(eye, -Vector3.UnitY, 5, Layers.DefaultRaycastLayers, out var floor));
        Assert.Equal("Ground", floor.Object.Name);
        // A distance equal to the eye height means the ground's surface lies exactly at the
        // start's own height.
        Assert.Equal(Eye, floor.Distance, 3);
    }

    /// <summary>
    /// Each row holds the name, X, floor height, Z and index. The floor is 3 for BlueKey and
    /// YellowKey, which puts the eye at 4.6. The index picks among objects sharing a name, in the
    /// order FindAnyNamed returns them, so that order matters for the padlocks.
    /// </summary>
    public static TheoryData<string, float, float, float, int> Sights => new()
    {
        { "GreenKey", 5f, 0, -35f, 0 },
        { "Carrot1", -35f, 0, -28.4f, 0 },
        { "Green_Lock", 37.55f, 0, -20.2f, 0 },
        { "Green_Lock", 38.45f, 0, -20.2f, 1 },
        { "GREEN_DOOR", 38f, 0, -20.5f, 0 },
        { "Red_Lock", -26.7f, 0, -20.2f, 0 },
        { "Red_Lock", -26f, 0, -20.2f, 1 },
        { "Red_Lock", -25.3f, 0, -20.2f, 2 },
        { "RED_DOOR", -26f, 0, -20.5f, 0 },
        { "Blue_Lock", 19.8f, 0, 15f, 1 },
        { "BLUE_DOOR", 19.5f, 0, 15f, 0 },
        { "Orange_Lock", -12.45f, 0, 17.8f, 0 },
        { "ORANGE_DOOR", -12f, 0, 17.5f, 0 },
        { "RedKey", 34f, 0, 3.2f, 0 },
        { "Wrench", 45.5f, 0, 3.2f, 0 },
        { "Gasoline", -51f, 0, -1.2f, 0 },
        { "Kitchen_Board", -40.5f, 0, 5.5f, 0 },
        { "Up_Fire", -21.75f, 0, -4f, 0 },
        { "FireExtinguisher", -22.6f, 0, 14f, 0 },
        { "Carrot2", -35.2f, 0, 17f, 0 },
        { "OrangeKey", -52.4f, 0, 24f, 0 },
        { "BlueKey", -30.6f, 3f, 5.6f, 0 },
        { "YellowKey", -29.3f, 3f, 5.6f, 0 },
        { "TankMissile", -12f, 0, 25.8f, 0 },
        { "Tank_Gasoline_Collider", 41f, 0, 7f, 0 },
        { "YELLOW_DOOR", -34f, 0, 33.8f, 0 },
        { "BlueKeyCard", -33.4f, 0, 39.6f, 0 },
        { "BlueKeyCard_Board", -1.95f, 0, 33.8f, 0 },
        { "Escape_Board", -9.75f, 0, 38.2f, 0 },
        { "Gate_Fire", 0f, 0, 39f, 0 },
    };

    [Theory]
    [MemberData(nameof(Sights))]
    public void The_probe_ray_at_each_thing_to_act_on_hits_it_first(string name, float x, float floor, float z, int index)
    {
        var target = _game.Engine.FindAnyNamed(name).ElementAt(index);
        AssertSeen(target, new Vector3(x, floor + Eye, z));
    }

    [Fact]
    public void The_missile_loader_is_seen_from_behind_the_tank_once_it_is_shown()
    {
        // The loader is inactive after the build and so has no row in Sights. The two colliders
        // are swapped first, and a frame is run before looking.
        _refs.TankGasolineCollider.SetActive(false);
        _refs.TankMissileCollider.SetActive(true);
        _game.Frames(1);
        AssertSeen(_refs.TankMissileCollider, new Vector3(40, Eye, 7.4f));
    }

    private void AssertSeen(SceneObject target, Vector3 eye)
    {
        var box = Solid.Of(target.GetComponent<BoxCollider>()!);
        var aim = (box.Min + box.Max) / 2;
        // The ray runs up to 50, far beyond the reach, so that a blocked view, a target too far
        // off and a complete miss fail with different messages.
        Assert.True(Physics.Raycast(eye, aim - eye, 50, Layers.DefaultRaycastLayers, out var hit), $"nothing hit looking at {target.Name}");
        // Compares the object and not its name, so hitting the neighbouring padlock of the same
        // name fails.
        Assert.True(hit.Object == target, $"looking at {target.Name} from {eye} the ray hits {hit.Object.Name} first");
        // The distance is to the point where the ray meets the collider, not to the centre aimed
        // at.
        Assert.True(hit.Distance <= ProbeReach, $"{target.Name} is {hit.Distance:0.00} away");
    }
}
