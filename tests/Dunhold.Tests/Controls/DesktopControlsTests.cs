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
        Assert.Equal(0, g.RunScript("walk-to GreenKey 1.5\nlook-at GreenKey").ExitCode);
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
        var input = g.Engine.Input;
        var manager = g.Component<Gmanager>("++Game Manager++");
        var player = g.Engine.FindWithTag("Player")!;
        Assert.Equal(0, g.RunScript("walk-to GreenKey 1.5\nlook-at GreenKey").ExitCode);

        void Tap(Action<bool> press)
        {
            press(true);
            g.Frames(1);
            press(false);
            g.Frames(1);
        }

        manager.PauseGame();
        Tap(down => input.SetKey(Key.E, down));
        Tap(down => input.SetPadButton(PadButton.West, down));
        Assert.Equal(0, g.RunScript("expect-carrying nothing").ExitCode);

        manager.Resume();
        Tap(down => input.SetKey(Key.E, down));
        Assert.Equal(0, g.RunScript("expect-carrying GreenKey").ExitCode);

        manager.PauseGame();
        Tap(down => input.SetKey(Key.G, down));
        Tap(down => input.SetPadButton(PadButton.North, down));
        var at = player.Transform.Position;
        input.SetKey(Key.W, true);
        g.Frames(30);
        input.SetKey(Key.W, false);
        manager.Resume();
        g.Frames(2);
        Assert.Equal(0, g.RunScript("expect-carrying GreenKey").ExitCode);
        Assert.True(System.Numerics.Vector3.Distance(at, player.Transform.Position) < 0.01f);
    }
}
