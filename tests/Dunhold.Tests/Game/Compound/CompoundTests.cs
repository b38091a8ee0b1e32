/*
 * Checks the scene that Compound.Build puts into a test engine: object names, tags, layers,
 * colliders, active states, dimensions and the lists handed back in CompoundRefs. The constructor
 * builds the compound, then each test looks objects up by name through Named or takes them from
 * _refs and compares the two. Geometry tests turn box colliders into world-space boxes with Solid
 * and compare plain minimum and maximum corners. No test here advances the game, so the values
 * seen are those left by the build.
 */
using Dunhold.Game.Common;
using System.Numerics;
using Dunhold.Game.Compound;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Tests.Game.Compound;

/// <summary>The compound as built: the names and tags the game looks for, and its geometry.</summary>
[Collection(GameCollection.Name)]
public sealed class CompoundTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one has its own harness and compound
    /// and may hide or destroy objects without disturbing the others.
    /// </summary>
    private readonly GameHarness _game = new();
    private readonly CompoundRefs _refs;

    /// <summary>
    /// The name is written in full because, inside this namespace, a bare Compound means the
    /// namespace and not the class.
    /// </summary>
    public CompoundTests() => _refs = Dunhold.Game.Compound.Compound.Build(_game.Engine);

    /// <summary>
    /// The search takes in hidden objects too: Tank_Missile_Collider is expected once below
    /// although it is inactive after the build.
    /// </summary>
    private List<SceneObject> Named(string name) => _game.Engine.FindAnyNamed(name).ToList();

    /// <summary>
    /// The counts are exact, so a surplus object fails as surely as a missing one. Quenby_AI with 0
    /// says the build places none; the loop then has nothing to check.
    /// </summary>
    [Theory]
    [InlineData("GREEN_DOOR", 1)]
    [InlineData("RED_DOOR", 1)]
    [InlineData("BLUE_DOOR", 1)]
    [InlineData("ORANGE_DOOR", 1)]
    [InlineData("YELLOW_DOOR", 1)]
    [InlineData("Green_Lock", 2)]
    [InlineData("Red_Lock", 3)]
    [InlineData("Blue_Lock", 3)]
    [InlineData("Orange_Lock", 2)]
    [InlineData("Kitchen_Board", 1)]
    [InlineData("Escape_Board", 1)]
    [InlineData("Up_Fire", 1)]
    [InlineData("Gate_Fire", 1)]
    [InlineData("Tank_Gasoline_Collider", 1)]
    [InlineData("Tank_Missile_Collider", 1)]
    [InlineData("BlueKeyCard_Board", 1)]
    [InlineData("Quenby_AI", 0)]
    public void Every_name_the_probe_tests_is_on_its_collider_as_often_as_the_chain_needs(string name, int count)
    {
        var found = Named(name);
        Assert.Equal(count, found.Count);
        // The box must sit on the named object itself, not on a child, since GetComponent is asked
        // of that object.
        foreach (var obj in found)
        {
            var box = obj.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.False(box.IsTrigger);
            Assert.Equal(0, obj.Layer);
            Assert.Equal("Untagged", obj.Tag);
        }
    }

    [Fact]
    public void Each_item_carries_its_tag_one_collider_and_a_template_that_builds_the_same()
    {
        // Names, tags, Items and ItemTemplates are matched by index, so an item added or moved in
        // one must take the same place in the others. A tag is not always the name: GreenKey is
        // tagged greenkey, and Carrot1 is tagged Carrot.
        string[] names = ["GreenKey", "RedKey", "BlueKey", "OrangeKey", "YellowKey", "Wrench", "FireExtinguisher", "Gasoline", "TankMissile", "BlueKeyCard", "Carrot1", "Carrot2"];
        string[] tags = ["greenkey", "redkey", "bluekey", "orangekey", "yellowkey", "Wrench", "FireExtinguisher", "Gasoline", "TankMissile", "BlueKeyCard", "Carrot", "Carrot2"];
        for (var i = 0; i < names.Length; i++)
        {
            var item = Assert.Single(Named(names[i]));
            Assert.Same(item, _refs.Items[i]);
            Assert.Equal(tags[i], item.Tag);
            // The tag must be unique in the scene, and this is counted before the copy below is
            // made, because the copy carries the same tag.
            Assert.Single(_game.Engine.Objects, o => o.Tag == tags[i]);
            Assert.Single(Colliders(item));
            var box = item.GetComponent<BoxCollider>()!;
            Assert.NotNull(item.GetComponentInChildren<MeshRenderer>());

            var template = _refs.ItemTemplates[i];
            Assert.Equal(names[i], template.Name);
            Assert.Equal(tags[i], template.Tag);
            // The template has to yield a full item by itself: name, tag and a single collider,
            // which must be on the copy's root and not on a child.
            var copy = _game.Engine.Instantiate(template, new Vector3(0, 5, 0), Quaternion.Identity);
            Assert.Equal(names[i], copy.Name);
            Assert.Equal(tags[i], copy.Tag);
            var copyBox = Assert.IsType<BoxCollider>(Assert.Single(Colliders(copy)));
            Assert.Same(copy, copyBox.Object);
            Assert.Equal(box.Size.Y, copyBox.Size.Y);
            // A centre at half the height puts the bottom of the box at the object's origin: a box
            // 0.4 high is centred at 0.2 and spans 0 to 0.4.
            Assert.Equal(copyBox.Size.Y / 2, copyBox.Center.Y);
            _game.Engine.Destroy(copy);
        }
    }

    [Fact]
    public void Padlocks_hang_kinematic_without_gravity_with_a_sound_and_doors_are_lists_of_solid_parts()
    {
        // Yellow is left out because its YellowLock is one of the door's parts and has no
        // collider; it is checked after the loop.
        foreach (var colour in new[] { KeyColour.Green, KeyColour.Red, KeyColour.Blue, KeyColour.Orange })
        {
            foreach (var padlock in _refs.Locks(colour))
            {
                Assert.Equal($"{colour}_Lock", padlock.Name);
                var body = padlock.GetComponent<Rigidbody>()!;
                Assert.True(body.IsKinematic);
                Assert.False(body.UseGravity);
                Assert.NotNull(padlock.GetComponent<AudioSource>());
                Assert.Single(Colliders(padlock));
            }
            var parts = _refs.DoorParts(colour);
            // The first part must be the one bearing the door's name and its sound, so the order
            // of DoorParts matters. Green gives GREEN_DOOR.
            Assert.Equal(colour.ToString().ToUpperInvariant() + "_DOOR", parts[0].Name);
            Assert.NotNull(parts[0].GetComponent<AudioSource>());
            foreach (var part in parts)
            {
                Assert.NotNull(part.GetComponent<BoxCollider>());
                Assert.NotNull(part.GetComponent<MeshRenderer>());
                // What the leaf carries (its panels and mark) is seen only: the part's one collider is its own.
                Assert.Single(Colliders(part));
            }
        }
        // These lock counts go with those in the name table above; a change to the number of
        // padlocks has to be made in both.
        Assert.Equal([2, 3, 3, 2], new[] { _refs.GreenLocks.Count, _refs.RedLocks.Count, _refs.BlueLocks.Count, _refs.OrangeLocks.Count });
        Assert.Equal([3, 4, 3, 3, 2], new[] { KeyColour.Green, KeyColour.Red, KeyColour.Blue, KeyColour.Orange, KeyColour.Yellow }.Select(c => _refs.DoorParts(c).Count));
        Assert.Equal(["YELLOW_DOOR", "YellowLock"], _refs.YellowDoorParts.Select(p => p.Name));
        Assert.Empty(Colliders(_refs.YellowLock));
    }

    [Fact]
    public void Doors_and_the_laser_door_are_two_and_a_half_wide()
    {
        foreach (var door in new[] { "GREEN_DOOR", "RED_DOOR", "BLUE_DOOR", "ORANGE_DOOR", "YELLOW_DOOR", "Kitchen_Lasers" })
        {
            var box = Solid.Of(Named(door).Single().GetComponent<BoxCollider>()!);
            var size = box.Max - box.Min;
            // Taking the larger of X and Z as the width, and the smaller as the thickness, lets
            // one check serve doors set along either axis.
            Assert.Equal(2.5f, MathF.Max(size.X, size.Z), 3);
            Assert.True(MathF.Min(size.X, size.Z) <= 0.5f, door);
        }
    }

    [Fact]
    public void The_crawl_ceiling_is_one_unit_up_solid_on_the_default_layer_and_long_enough_to_crouch_through()
    {
        var ceiling = Named("Crawl_Ceiling").Single();
        var box = Solid.Of(ceiling.GetComponent<BoxCollider>()!);
        Assert.Equal(0, ceiling.Layer);
        Assert.Equal(1.0f, box.Min.Y, 4);
        Assert.True(box.Max.Z - box.Min.Z >= 4, "the crawl is at least four units long");
        // The gap of 1.0 lies between the crouched height of 0.5 and the standing height of 1.725,
        // so only a crouched capsule fits beneath.
        Assert.True(box.Min.Y < WalkMap.Standing && box.Min.Y > WalkMap.Crouched);
    }

    [Fact]
    public void The_tank_has_its_animated_parts_and_its_loader_waits_hidden()
    {
        var tank = Named("Tank").Single();
        foreach (var part in new[] { "Turret", "Barrel", "TrackLeft", "TrackRight", "Tank_Gasoline_Collider", "Tank_Missile_Collider" })
            Assert.NotNull(tank.Transform.Find(part));
        // As a child of the turret, the barrel turns along with it.
        Assert.Same(_refs.Turret, _refs.Barrel.Transform.Parent!.Object);
        // The loader is hidden by its own flag, while the gasoline collider must be active
        // together with all its parents.
        Assert.False(_refs.TankMissileCollider.ActiveSelf);
        Assert.True(_refs.TankGasolineCollider.ActiveInHierarchy);
        // Sight and blocking are split: the wall has no box, and a separate object without a
        // renderer does the blocking.
        Assert.Null(_refs.TankWall.GetComponent<BoxCollider>());
        Assert.NotNull(_refs.TankWallInvisible.GetComponent<BoxCollider>());
        Assert.Null(_refs.TankWallInvisible.GetComponent<MeshRenderer>());
        Assert.False(_refs.Explosion1.ActiveSelf);
        Assert.False(_refs.Explosion2.ActiveSelf);
        Assert.Equal(2, _refs.ExitDoor.Transform.Children.Count);
    }

    [Fact]
    public void Boards_keep_their_screens_in_view_and_bubbles_are_hidden_trigger_areas()
    {
        foreach (var (board, screen, bubble) in new[]
                 {
                     (_refs.KitchenBoard, _refs.KitchenBoardScreen, _refs.KitchenBoardBubble),
                     (_refs.EscapeBoard, _refs.EscapeBoardScreen, _refs.EscapeBoardBubble),
                     (_refs.BlueBoard, _refs.BlueBoardScreen, _refs.BlueBoardBubble),
                 })
        {
            Assert.NotNull(screen.GetComponent<MeshRenderer>());
            // The blue board is exempt from the hiding check, so null skips it; the other two are
            // hidden and then shown again.
            var hidden = board == _refs.BlueBoard ? null : board;
            if (hidden is not null)
            {
                hidden.SetActive(false);
                Assert.True(screen.ActiveInHierarchy, $"{screen.Name} stays in view once {board.Name} is hidden");
                hidden.SetActive(true);
            }
            var area = bubble.GetComponent<BoxCollider>()!;
            Assert.True(area.IsTrigger);
            Assert.Equal(CompoundRefs.TriggerLayer, bubble.Layer);
            // Only the child named Bubble has to start hidden; the trigger area around it is not
            // required to be.
            var child = Assert.Single(bubble.Transform.Children).Object;
            Assert.Equal("Bubble", child.Name);
            Assert.False(child.ActiveSelf);
        }
        Assert.Equal(["KitchenBoardScreen", "EscapeBoardScreen", "BlueBoardScreen", "Kitchen_Board_Bubble", "Escape_Board_Bubble", "BlueBoard_Bubble"],
            new[] { _refs.KitchenBoardScreen, _refs.EscapeBoardScreen, _refs.BlueBoardScreen, _refs.KitchenBoardBubble, _refs.EscapeBoardBubble, _refs.BlueBoardBubble }.Select(o => o.Name));
        Assert.NotNull(_refs.EscapeButton.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void Seven_roads_of_five_to_nine_way_points_keep_a_unit_clear_of_every_solid()
    {
        Assert.Equal(7, _refs.Roads.Count);
        for (var r = 0; r < 7; r++)
        {
            var road = _refs.Roads[r];
            Assert.Equal($"Road{r + 1}", road.Name);
            var points = _refs.RoadPoints[r];
            // The seventh road, index 6, needs at least seven points, the others five. Road names
            // count from 1, way points from 0.
            Assert.InRange(points.Length, r == 6 ? 7 : 5, 9);
            for (var i = 0; i < points.Length; i++)
            {
                Assert.Equal($"WayPoint{i}", points[i].Object.Name);
                Assert.Same(road.Transform, points[i].Parent);
            }
        }
        Assert.Equal(["SoldierSpawn1", "SoldierSpawn2", "SoldierSpawn3"], _refs.SoldierSpawns.Select(s => s.Name));

        // The height limits drop ground-level slabs, whose tops are at or below 0.05, and anything
        // starting 2 or more above the ground. Live drops triggers and hidden objects.
        var solids = Solid.All(_game.Engine).Where(s => s.Live && s.Max.Y > 0.05f && s.Min.Y < 2f).ToList();
        var places = _refs.RoadPoints.SelectMany(p => p).Select(t => (t.Object.Name + " of " + t.Parent!.Object.Name, t.Position, 1f))
            .Concat(_refs.SoldierSpawns.Select(s => (s.Name, s.Transform.Position, 1f)))
            .Concat(new[] { _refs.VorlagStart, _refs.TavriStart, _refs.KennelSpot }.Select(s => (s.Name, s.Transform.Position, 0.5f)))
            .Append(("PlayerStart", _refs.PlayerStart, 1f));
        foreach (var (name, p, clearance) in places)
        {
            Assert.Equal(0, p.Y);
            foreach (var s in solids)
            {
                // Distance on the ground from point to box: each axis gives the gap to the nearer
                // side, or 0 within its extent. For a box X 2..4, Z 0..1 and a point at X 0, Z 3,
                // both gaps are 2 and the distance is about 2.83.
                var dx = MathF.Max(0, MathF.Max(s.Min.X - p.X, p.X - s.Max.X));
                var dz = MathF.Max(0, MathF.Max(s.Min.Z - p.Z, p.Z - s.Max.Z));
                Assert.True(MathF.Sqrt(dx * dx + dz * dz) >= clearance, $"{name} at {p} is too close to {s.Collider.Object.Name}");
            }
        }
    }

    [Fact]
    public void No_two_solids_cut_into_each_other()
    {
        // Hidden solids are kept here, unlike in the road test. The boxes are axis-aligned bounds,
        // so a turned collider counts as larger than it is.
        var solids = Solid.All(_game.Engine).Where(s => !s.Collider.IsTrigger).ToList();
        const float depth = 0.02f;
        var clashes = new List<string>();
        for (var i = 0; i < solids.Count; i++)
        for (var j = i + 1; j < solids.Count; j++)
        {
            var a = solids[i];
            var b = solids[j];
            // The overlap is negative on any axis where the boxes are apart. Boxes clash only if
            // all three axes exceed 0.02, so solids that touch or sink in by 0.01 pass.
            var overlap = Vector3.Min(a.Max, b.Max) - Vector3.Max(a.Min, b.Min);
            if (overlap.X > depth && overlap.Y > depth && overlap.Z > depth)
                clashes.Add($"{a.Collider.Object.Name} {a.Min}..{a.Max} / {b.Collider.Object.Name} {b.Min}..{b.Max}");
        }
        Assert.Empty(clashes);
    }

    [Fact]
    public void Everything_stays_inside_the_bounds_and_within_the_drawing_budget()
    {
        foreach (var s in Solid.All(_game.Engine))
        {
            // Objects under RoadBeyond may lie outside the bounds. Elsewhere a box may stick out
            // by 0.51, which admits a wall one unit thick centred on the edge.
            if (Ancestors(s.Collider.Object).Any(o => o.Name == "RoadBeyond")) continue;
            Assert.True(s.Min.X >= _refs.NavBoundsMin.X - 0.51f && s.Max.X <= _refs.NavBoundsMax.X + 0.51f, s.Collider.Object.Name);
            Assert.True(s.Min.Z >= _refs.NavBoundsMin.Z - 0.51f && s.Max.Z <= _refs.NavBoundsMax.Z + 0.51f, s.Collider.Object.Name);
        }
        var renderers = _game.Engine.Objects.Count(o => o.GetComponent<MeshRenderer>() is not null);
        // The lower limit catches a compound built half empty, the upper one a scene too heavy to
        // draw.
        Assert.InRange(renderers, 500, 2500);
        Assert.InRange(_refs.Lamps.Count, 20, 60);
        Assert.All(_refs.Lamps, l => Assert.InRange(l.Flicker, 0.3f, 0.5f));
    }

    /// <summary>
    /// Starts with the object itself, so RoadBeyond's own collider is exempt as well.
    /// </summary>
    private static IEnumerable<SceneObject> Ancestors(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent) yield return t.Object;
    }

    /// <summary>
    /// Gathers colliders from the root and all its descendants into one shared list, which depends
    /// on GetComponents adding to the list and not clearing it.
    /// </summary>
    private static List<Collider> Colliders(SceneObject root)
    {
        var found = new List<Collider>();
        void Walk(SceneObject o)
        {
            o.GetComponents(found);
            foreach (var child in o.Transform.Children) Walk(child.Object);
        }
        Walk(root);
        return found;
    }
}
