/*
 * Drives the first-person level with simulated keys, mouse and pad buttons and checks that they
 * work the controls a finger would. Each test loads the level into its own GameHarness, then
 * either sets input state and runs frames by hand or runs a script and expects no failure from it.
 * The rebinding theory joins two helpers: Watch records the state and returns a check against it,
 * and Press writes the script for one key or pad button. Watch therefore has to be called before
 * the first press.
 */
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Controls;
using Dunhold.Game.Level;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Input;
using Dunhold.Platform.Services;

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

        // At the start of the level forward is world +Z, so the walk is measured on that axis
        // alone; a sideways drift would not pass for it.
        var start = player.Transform.Position;
        input.SetKey(Key.W, true);
        g.Seconds(1);
        input.SetKey(Key.W, false);
        Assert.True(player.Transform.Position.Z - start.Z > 3, $"walked {player.Transform.Position - start}");

        var rig = g.Component<CameraRig>("CameraControls");
        var yaw = rig.Yaw;
        // The yaw is read after one frame, so the drag has to turn the view in the frame the mouse
        // moves.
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

        // The key is released and a frame run before Escape goes down again; without that gap the
        // second press would look like the first one still held, and play would not resume.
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
        // The pick-up between the two pauses is the control case: E takes the key as soon as play
        // resumes, so pad X failed because of the pause and not because the key was out of reach.
        // The script ends paused with the key in hand, after both ways of dropping it were tried.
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
        // The level is still paused here, so the half second of W must leave the player in place.
        // The key is checked again only after the resume, which also catches a drop that was held
        // back and carried out late.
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
        // The hint control is shown to be active before the pause, so E has something to press
        // under the menu. The same key works after the resume, which proves the control was
        // covered and had not gone away.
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

    /// <summary>
    /// Every binding the settings change takes effect: the action answers its new key (or pad button)
    /// and no longer its old one. The use and the drop have the green key before them.
    /// </summary>
    [Theory]
    [InlineData(GameAction.Forward, "key", "I")]
    [InlineData(GameAction.Back, "key", "K")]
    [InlineData(GameAction.Left, "key", "J")]
    [InlineData(GameAction.Right, "key", "L")]
    [InlineData(GameAction.Jump, "key", "B")]
    [InlineData(GameAction.Crouch, "key", "V")]
    [InlineData(GameAction.Interact, "key", "F")]
    [InlineData(GameAction.Drop, "key", "Q")]
    [InlineData(GameAction.Pause, "key", "P")]
    [InlineData(GameAction.LockPointer, "key", "O")]
    [InlineData(GameAction.Jump, "pad", "X")]
    [InlineData(GameAction.Crouch, "pad", "Y")]
    [InlineData(GameAction.Interact, "pad", "B")]
    [InlineData(GameAction.Drop, "pad", "A")]
    [InlineData(GameAction.Pause, "pad", "Y")]
    public void A_rebound_action_answers_its_new_binding_and_not_its_old_one(GameAction action, string device, string binding)
    {
        var settings = new GameSettings();
        var bindings = device == "key" ? settings.Keys : settings.PadButtons;
        // The old binding comes from the defaults, because the next line overwrites the settings.
        // The pad default can be null, so a pad row may only name an action that has one.
        var old = device == "key" ? GameActions.DefaultKey(action).ToString() : InputState.PadButtonName(GameActions.DefaultPadButton(action)!.Value);
        bindings[GameActions.Name(action)] = binding;
        var g = new GameHarness(settings: settings).Load(SceneIndex.LevelFirstPerson);
        // Interact needs the hint control in reach, and Drop needs a key in hand. E can still
        // fetch that key in the Drop rows, since each row rebinds only its own action.
        if (action is GameAction.Interact or GameAction.Drop) Assert.Null(g.RunScript("walk-to GreenKey\nlook-at GreenKey").Failure);
        if (action is GameAction.Drop) Assert.Null(g.RunScript("key E\nexpect-carrying GreenKey").Failure);
        g.Frames(10);

        // One check serves both presses: it must stay false after the old binding and turn true
        // after the new one, measured from the same starting state.
        var done = Watch(g, action);
        Assert.Null(g.RunScript(Press(device, old)).Failure);
        Assert.False(done(), $"the old {device} {old} still works {action}");
        Assert.Null(g.RunScript(Press(device, binding)).Failure);
        Assert.True(done(), $"the {device} {binding} bound to {action} does nothing");
    }

    /// <summary>A key held for half a second (a walk, a jump), or a pad button tapped.</summary>
    private static string Press(string device, string name) => device == "key" ? $"key-down {name}\nwait 0.5\nkey-up {name}" : $"pad {name}";

    /// <summary>Whether the action has been done since now, as the player sees it.</summary>
    private static Func<bool> Watch(GameHarness g, GameAction action)
    {
        var body = g.Engine.FindWithTag("Player")!;
        var start = body.Transform.Position;
        var look = g.Component<CameraRig>("CameraControls").Forward;
        // Walking is judged on the ground plane, so the look direction loses its height. Up
        // crossed with ahead gives right: with ahead at (0, 0, 1) the result is (1, 0, 0).
        var ahead = Vector3.Normalize(new Vector3(look.X, 0, look.Z));
        var right = Vector3.Cross(Vector3.UnitY, ahead);
        // Only movement along the given way counts, so walking in the opposite direction gives a
        // negative number and fails.
        Func<bool> Walked(Vector3 way) => () => Vector3.Dot(body.Transform.Position - start, way) > 1f;
        // Take-offs are counted by event, because the player may have landed again by the time the
        // check runs.
        var takeoffs = 0;
        body.GetComponent<Walker>()!.Jumped += () => takeoffs++;
        // The icon's state before the press lets one check cover both actions: Interact must turn
        // it on, Drop must turn it off.
        var carried = g.Object("GreenKey_InventoryIcon").ActiveInHierarchy;
        return action switch
        {
            GameAction.Forward => Walked(ahead),
            GameAction.Back => Walked(-ahead),
            GameAction.Left => Walked(-right),
            GameAction.Right => Walked(right),
            GameAction.Jump => () => takeoffs > 0,
            GameAction.Crouch => () => body.GetComponent<MyCustomCharacterInputFP>()!.is_crouching,
            GameAction.Interact or GameAction.Drop => () => g.Object("GreenKey_InventoryIcon").ActiveInHierarchy != carried,
            GameAction.Pause => () => g.Component<Gmanager>("++Game Manager++").IsPaused,
            GameAction.LockPointer => () => !g.Engine.Input.PointerLocked,
            _ => throw new ArgumentOutOfRangeException(nameof(action), action, "no action of the level"),
        };
    }
}
