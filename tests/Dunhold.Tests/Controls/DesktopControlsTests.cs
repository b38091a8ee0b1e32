/*
 * Plays the first-person level through simulated key and mouse state and checks what changes in
 * the game: position, camera yaw, the carried item and the pause flag. The steps share one
 * harness, so each starts where the one before left the player.
 */
using System.Numerics;
using Dunhold.Game;
using Dunhold.Game.Level;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Input;

namespace Dunhold.Tests.Controls;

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

        // Read after the ten opening frames, so any movement during them does not count towards
        // the walk.
        var start = player.Transform.Position;
        input.SetKey(Key.W, true);
        g.Seconds(1);
        input.SetKey(Key.W, false);
        // Only progress towards +Z counts; a sideways or backward walk fails.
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
        // This frame runs with Escape up, so the next SetKey is a new press, not one long hold.
        g.Frames(1);
        Assert.True(g.Component<Gmanager>("++Game Manager++").IsPaused);
        input.SetKey(Key.Escape, true);
        g.Frames(1);
        Assert.False(g.Component<Gmanager>("++Game Manager++").IsPaused);
    }
}
