/*
 * Checks the order in which the compound opens up by flood-filling the walkable space from the
 * player's start and asking which objects can be touched from it. The main test switches doors,
 * fires and colliders off step by step, and AssertStage floods again after each step. The steps
 * build on each other: every stage starts from the state the previous one left, so they cannot be
 * reordered. xunit makes a new instance for each test, so the crawl test starts from a freshly
 * built compound.
 */
using Dunhold.Game.Common;
using Dunhold.Game.Compound;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Tests.Game.Compound;

/// <summary>
/// The chain held by colliders: walking from the start, each step of the chain opens exactly the
/// next things to act on, and nothing further is in reach — not even jumping and crouching.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ChainTests
{
    /// <summary>
    /// Things that must be reachable are tested with the shorter distance and things that must be
    /// shut away with the longer, which leaves a margin on both sides.
    /// </summary>
    private const float Reach = 2.5f, GenerousReach = 3f;

    private readonly GameHarness _game = new();
    private readonly CompoundRefs _refs;
    private readonly WalkMap _map;

    public ChainTests()
    {
        // The global:: path is needed because the plain name Compound would mean this test's own
        // namespace. The build must come before the map, which takes its solids from the engine.
        _refs = global::Dunhold.Game.Compound.Compound.Build(_game.Engine);
        // The map is made once, so its floods must follow colliders switched later, including
        // TankMissileCollider, which is switched on halfway through.
        _map = new WalkMap(Solid.All(_game.Engine));
    }

    /// <summary>
    /// Clears the padlocks and the door at once, without picking up or using the key.
    /// </summary>
    private void Open(KeyColour colour)
    {
        foreach (var padlock in _refs.Locks(colour)) padlock.SetActive(false);
        foreach (var part in _refs.DoorParts(colour)) part.SetActive(false);
    }

    /// <summary>
    /// The two lists are judged differently: reachable targets by walking steps, shut ones by
    /// jumping steps, both at crouched height.
    /// </summary>
    private void AssertStage(string stage, SceneObject[] reachable, SceneObject[] shut)
    {
        var walking = _map.Flood(_refs.PlayerStart, WalkMap.WalkStep, WalkMap.Crouched);
        foreach (var target in reachable)
            Assert.True(walking.CanTouch(target, Reach), $"{stage}: {target.Name} should be in reach");
        var jumping = _map.Flood(_refs.PlayerStart, WalkMap.JumpStep, WalkMap.Crouched);
        foreach (var target in shut)
            Assert.False(jumping.CanTouch(target, GenerousReach), $"{stage}: {target.Name} should be shut away");
    }

    [Fact]
    public void Each_step_of_the_chain_opens_the_next_and_only_the_next()
    {
        var r = _refs;
        SceneObject[] kitchen = [r.FireExtinguisher, r.Carrot2, r.OrangeKey];
        SceneObject[] walkway = [r.BlueKey, r.YellowKey];
        SceneObject[] outer = [r.YellowDoor, r.BlueBoard];
        SceneObject[] enclosure = [r.EscapeBoard, r.GateFire];

        AssertStage("start",
            [r.GreenKey, r.Carrot1, r.GreenDoorParts[0], .. r.GreenLocks, r.RedDoorParts[0], .. r.RedLocks, r.BlueDoorParts[0], .. r.BlueLocks, r.OrangeDoorParts[0], .. r.OrangeLocks],
            [r.RedKey, r.Wrench, r.Gasoline, r.KitchenBoard, r.UpFire, .. kitchen, .. walkway, r.TankMissile, r.TankGasolineCollider, .. outer, r.BlueKeyCard, .. enclosure]);

        Open(KeyColour.Green);
        AssertStage("green door open", [r.RedKey, r.Wrench], [r.Gasoline, r.KitchenBoard, r.UpFire, .. kitchen, r.TankMissile]);

        Open(KeyColour.Red);
        AssertStage("red door open", [r.Gasoline, r.KitchenBoard, r.UpFire], [.. kitchen, .. walkway, r.TankMissile]);

        r.KitchenLasers.SetActive(false);
        AssertStage("lasers off", kitchen, [.. walkway, r.TankMissile, r.TankGasolineCollider]);

        r.UpFire.SetActive(false);
        AssertStage("upper fire out", walkway, [r.TankMissile, r.TankGasolineCollider]);

        Open(KeyColour.Orange);
        AssertStage("orange door open", [r.TankMissile], [r.TankGasolineCollider, .. outer]);

        Open(KeyColour.Blue);
        AssertStage("blue door open", [r.TankGasolineCollider], [.. outer, r.BlueKeyCard]);

        // Three switches stand in for the tank's move: its gasoline collider and the invisible
        // wall go, and the missile's collider appears as the next target.
        r.TankGasolineCollider.SetActive(false);
        r.TankWallInvisible.SetActive(false);
        r.TankMissileCollider.SetActive(true);
        AssertStage("tank moved", [r.TankMissileCollider], [.. outer, r.BlueKeyCard]);

        r.Door1.SetActive(false);
        r.Door2.SetActive(false);
        AssertStage("inner gate blasted", outer, [r.BlueKeyCard, .. enclosure]);

        // Only the collider is disabled, so the door object itself stays active but no longer
        // blocks the way.
        r.YellowDoor.GetComponent<BoxCollider>()!.Enabled = false;
        r.YellowLock.SetActive(false);
        AssertStage("yellow door open", [r.BlueKeyCard], enclosure);

        r.BlueBoard.GetComponent<BoxCollider>()!.Enabled = false;
        AssertStage("key card used", enclosure, []);

        // Soldiers are checked last, with everything open, at a height of 1.8 and without jumping:
        // each road point, spawn and start must stand on floor connected to the player's start.
        var soldiers = _map.Flood(_refs.PlayerStart, WalkMap.WalkStep, 1.8f);
        var places = r.RoadPoints.SelectMany(p => p).Select(t => t.Object)
            .Concat(r.SoldierSpawns).Append(r.VorlagStart).Append(r.TavriStart).Append(r.KennelSpot);
        foreach (var place in places)
            Assert.True(soldiers.StandsAt(place.Transform.Position), $"{place.Name} of {place.Transform.Parent?.Object.Name} is on open floor");
    }

    [Fact]
    public void The_crawl_is_passable_crouched_only_and_opens_with_the_red_door()
    {
        // The name check guards the index, so reordering the door parts fails here and not in a
        // puzzling flood result.
        var crawlBars = _refs.RedDoorParts[3];
        Assert.Equal("RedDoor4", crawlBars.Name);

        // Only the bars go; the other parts of the red door stay, so reaching the gasoline proves
        // the crawl itself.
        crawlBars.SetActive(false);
        Assert.True(_map.Flood(_refs.PlayerStart, WalkMap.WalkStep, WalkMap.Crouched).CanTouch(_refs.Gasoline, Reach),
            "crouched, the crawl leads into the cell block");
        Assert.False(_map.Flood(_refs.PlayerStart, WalkMap.JumpStep, WalkMap.Standing).CanTouch(_refs.Gasoline, GenerousReach),
            "standing, the crawl's ceiling stops the player");

        crawlBars.SetActive(true);
        Assert.False(_map.Flood(_refs.PlayerStart, WalkMap.JumpStep, WalkMap.Crouched).CanTouch(_refs.Gasoline, GenerousReach),
            "the bars close the crawl while the red door is shut");
    }
}
