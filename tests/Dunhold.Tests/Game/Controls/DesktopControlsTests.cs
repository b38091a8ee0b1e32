using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Level;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Input;

namespace Dunhold.Tests.Game.Controls;

[Collection(GameCollection.Name)]
public sealed class DesktopControlsTests
{
    [Fact]
    public void Keys_walk_look_use_and_pause_through_the_same_controls_as_a_finger()
    {
        var g = new GameHarness().Load(SceneIndex.LevelFirstPerson);
        var input = g.Engine.Input;
        var player = g.Engine.FindWithTag("Player")!;
        g.Frames(10);

        var start = player.Transform.Position;
        input.SetKey(Key.W, true);
        g.Seconds(1);
        input.SetKey(Key.W, false);
        Assert.True(player.Transform.Position.Z - start.Z > 3, $"walked {player.Transform.Position - start}");

        var rig = g.Component<CameraRig>("CameraControls");
        var yaw = rig.Yaw;
        input.MouseRightDown = true;
        input.MouseDelta = new Vector2(200, 0);
        g.Frames(1);
        input.MouseRightDown = false;
        Assert.True(rig.Yaw > yaw + 10, $"yaw {yaw} -> {rig.Yaw}");

        // E presses the hint control the probe shows: walk to the green key and use it.
        var walk = g.RunScript("walk-to GreenKey\nlook-at GreenKey");
        Assert.True(walk.Failure is null, walk.Failure);
        input.SetKey(Key.E, true);
        g.Frames(1);
        input.SetKey(Key.E, false);
        Assert.Equal(0, g.RunScript("expect-carrying GreenKey").ExitCode);

        input.SetKey(Key.Escape, true);
        g.Frames(1);
        input.SetKey(Key.Escape, false);
        g.Frames(1);
        Assert.True(g.Component<Gmanager>("++Game Manager++").IsPaused);
        input.SetKey(Key.Escape, true);
        g.Frames(1);
        Assert.False(g.Component<Gmanager>("++Game Manager++").IsPaused);
    }

    [Fact]
    public void While_paused_neither_keys_nor_pad_pick_up_drop_or_walk()
    {
        var g = new GameHarness().Load(SceneIndex.LevelFirstPerson);
        var player = g.Engine.FindWithTag("Player")!;
        Assert.Null(g.RunScript("""
            walk-to GreenKey
            look-at GreenKey
            key Escape
            pad X
            expect-carrying nothing
            key Escape
            key E
            expect-carrying GreenKey
            key Escape
            key G
            pad Y
            """).Failure);
        var at = player.Transform.Position;
        Assert.Null(g.RunScript("""
            key-down W
            wait 0.5
            key-up W
            key Escape
            expect-carrying GreenKey
            """).Failure);
        Assert.True(System.Numerics.Vector3.Distance(at, player.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_key_presses_a_control_only_where_a_finger_could_not_under_the_pause_menu()
    {
        var g = new GameHarness().Load(SceneIndex.LevelFirstPerson);
        var run = g.RunScript("""
            walk-to GreenKey
            look-at GreenKey
            expect-active GreenKeyHand
            key Escape
            key E
            key C
            expect-carrying nothing
            expect-posture standing
            key Escape
            key E
            expect-carrying GreenKey
            """);
        Assert.Null(run.Failure);
    }
}
