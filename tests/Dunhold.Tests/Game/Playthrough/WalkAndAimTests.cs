using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;
using static Dunhold.Tests.Game.Playthrough.PlaythroughScripts;

namespace Dunhold.Tests.Game.Playthrough;

/// <summary>
/// <c>walk-to</c>, <c>walk-wary</c> and <c>look-at</c> as a player can: a walk ends on the floor the
/// object is reached from and where the probe reaches it, and the view is turned through the look
/// area at whatever part of the object is in sight.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class WalkAndAimTests
{
    private const float WalkwayHeight = 3f;

    public static TheoryData<int, string> WalkwayWalks()
    {
        var walks = new TheoryData<int, string>();
        foreach (var scene in new[] { SceneIndex.LevelThirdPerson, SceneIndex.LevelFirstPerson })
        {
            walks.Add(scene, "walk-to BlueKey");
            walks.Add(scene, "walk-to BlueKey 1.5");
            walks.Add(scene, "walk-wary BlueKey");
        }
        return walks;
    }

    [Theory]
    [MemberData(nameof(WalkwayWalks))]
    public void A_key_on_the_walkway_is_reached_from_the_walkway_not_from_the_floor_under_it(int scene, string walk)
    {
        // The cell block open and the stairs' fire out; the walk starts on the floor under the bench, the key right overhead.
        var game = new GameHarness(Store(PrefKeys.OpenedRedLock, PrefKeys.OpenedRedDoor, PrefKeys.TuredOffFireUp)).Load(scene);

        var run = game.RunScript($"""
            teleport -30.6 0 6
            {walk}
            look-at BlueKey
            press BlueKeyHand
            expect-carrying BlueKey
            """);

        Assert.True(run.Failure is null, run.Failure);
        Assert.Equal(WalkwayHeight, Feet(game).Y, 1);
    }

    [Theory]
    [InlineData(SceneIndex.LevelThirdPerson)]
    [InlineData(SceneIndex.LevelFirstPerson)]
    public void Without_a_distance_the_walk_stops_as_soon_as_the_probe_reaches(int scene)
    {
        var game = new GameHarness().Load(scene);

        var run = game.RunScript("""
            walk-to GreenKey
            look-at GreenKey
            expect-crosshair Point_Items
            """);

        Assert.True(run.Failure is null, run.Failure);
        var key = game.Object("GreenKey").Transform.Position;
        Assert.True(WorldScriptFlat(key - Feet(game)) > 1.5f, $"the walk went on to {Feet(game)}, by the key at {key}");
    }

    [Theory]
    [InlineData(SceneIndex.LevelThirdPerson, "walk-to Tank_Missile_Collider")]
    [InlineData(SceneIndex.LevelFirstPerson, "walk-to Tank_Missile_Collider")]
    [InlineData(SceneIndex.LevelFirstPerson, "walk-to Tank_Missile_Collider 4")]
    public void The_loader_on_the_tanks_turret_is_reached_from_the_floor_beside_the_tank(int scene, string walk)
    {
        // The tank rolls up to the garage wall and opens its loader, which stands over the hull, inside the tank's footprint.
        var game = new GameHarness(Store(PrefKeys.OpenedBlueLock, PrefKeys.OpenedBlueDoor, PrefKeys.TankDidMove)).Load(scene);

        var run = game.RunScript($"""
            wait 8
            {walk}
            look-at Tank_Missile_Collider
            expect-crosshair Point_TankMissile
            expect-active TankMissilePlace_Hand
            """);

        Assert.True(run.Failure is null, run.Failure);
    }

    /// <summary>A board in front of the player with a plate before it: the plate's size decides what of the board shows.</summary>
    public static TheoryData<int, float, string?> Covers()
    {
        var covers = new TheoryData<int, float, string?>();
        foreach (var scene in new[] { SceneIndex.LevelThirdPerson, SceneIndex.LevelFirstPerson })
        {
            covers.Add(scene, 0.5f, null); // the centre hidden, the edges in sight
            covers.Add(scene, 2f, "cannot aim at \"Board\": no point of it is in the probe's reach; the view's centre hits \"Plate\""); // all hidden
        }
        return covers;
    }

    [Theory]
    [MemberData(nameof(Covers))]
    public void Look_at_aims_at_any_part_in_sight_and_names_what_hides_the_rest(int scene, float plate, string? failure)
    {
        var game = new GameHarness().Load(scene);
        var eye = game.Component<CameraRig>("CameraControls").Transform.Position;
        // Off to the side, so the view has to turn.
        var side = Vector3.Normalize(Flat(game.Component<CameraRig>("CameraControls").Forward) + Vector3.Cross(Vector3.UnitY, Flat(game.Component<CameraRig>("CameraControls").Forward)));
        Box(game, "Board", eye + side * 2.6f, new Vector3(1.2f, 1.2f, 1.2f));
        Box(game, "Plate", eye + side * 1.8f, new Vector3(plate, plate, plate));
        game.Frames(1);

        var run = game.RunScript("look-at Board");

        if (failure is null)
        {
            Assert.True(run.Failure is null, run.Failure);
            Assert.True(game.Engine.Physics.Raycast(game.Engine.MainCamera!, new Vector2(0.5f, 0.5f), 20, ~(1 << 8), out var hit));
            Assert.Equal("Board", hit.Object.Name);
        }
        else Assert.StartsWith($"script:1: {failure}", run.Failure);
    }

    [Fact]
    public void Look_at_turns_the_view_through_the_look_area_and_fails_while_a_panel_covers_it()
    {
        var game = new GameHarness().Load(SceneIndex.LevelFirstPerson);
        var behind = game.Engine.FindWithTag("Player")!.Transform.Position - Flat(game.Component<CameraRig>("CameraControls").Forward) * 2.5f;
        Box(game, "Board", behind + Vector3.UnitY, Vector3.One);
        game.Frames(1);

        var run = game.RunScript("""
            press PauseGame
            look-at Board
            """);

        Assert.Equal("script:2: cannot turn the view: no spot of the look area takes a touch (it is covered or hidden)", run.Failure);
        Assert.Null(game.RunScript("press Resume\nlook-at Board").Failure);
    }

    private static Vector3 Feet(GameHarness game) => game.Engine.FindWithTag("Player")!.Transform.Position;

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));

    private static float WorldScriptFlat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private static void Box(GameHarness game, string name, Vector3 centre, Vector3 size)
    {
        var box = game.Engine.Create(name);
        box.Transform.Position = centre;
        box.AddComponent(new BoxCollider { Size = size });
    }
}
