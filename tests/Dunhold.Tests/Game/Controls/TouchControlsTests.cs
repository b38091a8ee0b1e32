using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Controls;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Physics;
using Dunhold.Platform.UI;

namespace Dunhold.Tests.Game.Controls;

[Collection(GameCollection.Name)]
public sealed class TouchControlsTests
{
    private sealed record Level(GameHarness Game, MyCustomCharacterInputFP Input, Walker Walker, CapsuleCollider Capsule)
    {
        public Dunhold.Platform.Scenes.SceneObject Player => Input.Object;

        /// <summary>Puts the player's feet under the middle of the crawl pipe.</summary>
        public void UnderThePipe()
        {
            var ceiling = Game.Object("Crawl_Ceiling").GetComponent<BoxCollider>()!.WorldBounds;
            Player.Transform.Position = new Vector3(ceiling.Center.X, 0, ceiling.Center.Z);
            Game.Frames(3);
        }

        /// <summary>Back in the open courtyard, at the start.</summary>
        public void InTheOpen()
        {
            Player.Transform.Position = new Vector3(0, 0, -38);
            Game.Frames(3);
        }
    }

    private static Level FirstPersonLevel()
    {
        var g = new GameHarness().Load(SceneIndex.LevelFirstPerson);
        var player = g.Engine.FindWithTag("Player")!;
        g.Frames(10);
        return new Level(g, player.GetComponent<MyCustomCharacterInputFP>()!, player.GetComponent<Walker>()!, player.GetComponent<CapsuleCollider>()!);
    }

    [Fact]
    public void Under_the_pipe_neither_crouch_nor_jump_stands_up_and_out_from_under_it_the_next_press_does()
    {
        var level = FirstPersonLevel();
        var (g, input) = (level.Game, level.Input);
        g.Press("Crouch");
        Assert.True(input.is_crouching);
        Assert.Equal(2f, level.Walker.movementSpeed);
        Assert.Equal(0.5f, level.Capsule.Height);
        Assert.Equal(new Vector3(0, -1, 0), input.Third_P_Camera!.LocalPosition);

        level.UnderThePipe();
        Assert.False(input.can_stand);
        g.Press("Crouch");
        g.Component<UIButton>("Jump").Hold();
        Assert.True(input.is_crouching);
        Assert.False(input.jump);
        Assert.Equal(1, g.Engine.Log.Count("can't stand now"));
        Assert.Equal(1, g.Engine.Log.Count("can't stand and jump now"));
        g.Component<UIButton>("Jump").Release();

        level.InTheOpen();
        Assert.True(input.can_stand);
        g.Press("Crouch");
        Assert.False(input.is_crouching);
        Assert.Equal(5f, level.Walker.movementSpeed);
        Assert.Equal(1.725f, level.Capsule.Height);
        Assert.Equal(new Vector3(0, 1.5065f, 0), level.Capsule.Center);
        Assert.Equal(Vector3.Zero, input.Third_P_Camera.LocalPosition);
    }

    /// <summary>
    /// Crouching and standing again in the open, in both views: the button turns cyan and back to
    /// white (tints given on the 0..255 scale, as the game has always written them), and in third
    /// person the model takes its crouched pose and leaves it.
    /// </summary>
    [Theory]
    [InlineData(SceneIndex.LevelFirstPerson)]
    [InlineData(SceneIndex.LevelThirdPerson)]
    public void The_crouch_button_tints_itself_and_the_third_person_model_crouches_with_it(int scene)
    {
        var g = new GameHarness().Load(scene);
        g.Frames(10);
        var model = g.Engine.FindWithTag("Player")!.GetComponent<MyCustomCharacterInputScript>()?.Morvik;
        Assert.Equal(scene == SceneIndex.LevelThirdPerson, model is not null);
        var outline = g.Component<UIImage>("Crouch_Outline");
        var icon = g.Component<UIImage>("Crouch_icon");

        var cyan = (new Color4(0, 228, 255, 255), new Color4(0, 228, 255, 230));
        var white = (new Color4(255, 255, 255, 255), new Color4(255, 255, 255, 230));
        foreach (var (crouched, tints, pose) in new[] { (true, cyan, "CrouchIdle"), (false, white, "Idle") })
        {
            g.Press("Crouch");
            g.Frames(2);
            Assert.Equal(tints, (outline.Color, icon.Color));
            if (model is null) continue;
            Assert.Equal(crouched, model.GetBool("crouching"));
            Assert.Equal(pose, model.CurrentStateName);
        }
    }

    /// <summary>
    /// A slab put over the crouched player's head, in the open: only layers 0 and 2 count, and only
    /// within 1 unit of the head (the crawl pipe's underside is nearer than that).
    /// </summary>
    [Theory]
    [InlineData(0, 0.95f, false)]
    [InlineData(2, 0.95f, false)]
    [InlineData(0, 1.05f, true)]
    [InlineData(2, 1.05f, true)]
    [InlineData(1, 0.3f, true)]
    [InlineData(3, 0.3f, true)]
    public void The_ceiling_check_counts_layers_0_and_2_within_1_unit_above_the_head(int layer, float gap, bool canStand)
    {
        var level = FirstPersonLevel();
        level.InTheOpen();
        level.Game.Press("Crouch");
        var head = level.Input.CrouchHead!.Position;
        var slab = level.Game.Engine.Create("LowSlab");
        slab.Layer = layer;
        slab.Transform.Position = head + new Vector3(0, gap + 0.05f, 0);
        slab.AddComponent(new BoxCollider { Size = new Vector3(3, 0.1f, 3) });
        level.Game.Frames(1);

        Assert.Equal(canStand, level.Input.can_stand);
        level.Game.Press("Crouch");
        Assert.Equal(!canStand, level.Input.is_crouching);
    }

    [Fact]
    public void A_jump_from_a_crouch_in_the_open_stands_and_jumps_on_one_press_and_holding_jumps_again()
    {
        var level = FirstPersonLevel();
        var (g, input, walker) = (level.Game, level.Input, level.Walker);
        g.Press("Crouch");
        var takeoffs = 0;
        walker.Jumped += () => takeoffs++;

        var jump = g.Component<UIButton>("Jump");
        jump.Hold();
        Assert.False(input.is_crouching);
        Assert.True(input.jump);
        g.Seconds(3);
        Assert.True(takeoffs >= 2, $"took off {takeoffs} times while the button was held");

        jump.Release();
        Assert.False(input.jump);
        g.Seconds(1.5);
        var settled = takeoffs;
        g.Seconds(1.5);
        Assert.Equal(settled, takeoffs);
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 5f)]
    public void The_crouch_writes_its_own_speed_whatever_was_there(bool standUpAfter, float expected)
    {
        var level = FirstPersonLevel();
        level.Walker.movementSpeed = 0; // held by a creature
        level.Game.Press("Crouch");
        if (standUpAfter) level.Game.Press("Crouch");
        Assert.Equal(expected, level.Walker.movementSpeed);
    }

    [Fact]
    public void The_debugging_shrink_leaves_the_posture_standing_so_the_next_press_crouches()
    {
        var level = FirstPersonLevel();
        level.Input.Debug_Collider();
        Assert.Equal(0.5f, level.Capsule.Height);
        Assert.Equal(new Vector3(0, 0.64f, 0), level.Capsule.Center);
        Assert.False(level.Input.is_crouching);
        Assert.Equal(5f, level.Walker.movementSpeed);

        level.Game.Press("Crouch");
        Assert.True(level.Input.is_crouching);
    }

    /// <summary>
    /// The look area measures its own finger, found by its id however the list of touches changes,
    /// each frame from where it was the frame before, and reads zero once the finger lifts.
    /// </summary>
    [Fact]
    public void The_look_area_follows_its_own_finger_frame_by_frame_and_reads_zero_after_the_release()
    {
        var level = FirstPersonLevel();
        var g = level.Game;
        var field = g.Component<FixedTouchField>("TouchField");
        var touches = g.Engine.Input.Touches;
        var at = new Vector2(1000, 360);

        // The joystick's finger (id 0) is listed first; the look finger has id 1.
        touches.Add(new Dunhold.Platform.Input.Touch(0, new Vector2(150, 560)));
        touches.Add(new Dunhold.Platform.Input.Touch(1, at));
        g.Frames(1);
        Assert.True(field.Pressed);
        Assert.Equal(1, field.PointerId);
        Assert.Equal(Vector2.Zero, field.TouchDist);

        // The joystick finger lifts: the list shrinks and the look finger is now at index 0.
        touches.RemoveAt(0);
        foreach (var move in new Vector2[] { new(30, -12), new(45, 20), new(0, 0), new(-8, 3) })
        {
            at += move;
            touches[0] = new Dunhold.Platform.Input.Touch(1, at);
            g.Frames(1);
            Assert.Equal(move, field.TouchDist);
        }

        touches.Clear();
        g.Frames(1);
        Assert.False(field.Pressed);
        Assert.Equal(Vector2.Zero, field.TouchDist);
    }

    /// <summary>
    /// A finger dragged over the look area turns the view in the frame it moves, by that frame's
    /// movement: right turns right, up looks up, a still finger holds the view.
    /// </summary>
    [Fact]
    public void A_drag_turns_the_view_each_frame_by_that_frames_movement()
    {
        var level = FirstPersonLevel();
        var g = level.Game;
        var rig = g.Component<CameraRig>("CameraControls");
        var touches = g.Engine.Input.Touches;
        var at = new Vector2(900, 300);
        touches.Add(new Dunhold.Platform.Input.Touch(1, at));
        g.Frames(1);
        var (yaw, pitch) = (rig.Yaw, rig.Pitch);

        foreach (var move in new Vector2[] { new(12, -5), new(40, 0), new(0, 0), new(0, 18), new(-25, -9) })
        {
            at += move;
            touches[0] = new Dunhold.Platform.Input.Touch(1, at);
            g.Frames(1);
            Assert.Equal(yaw + move.X * rig.DegreesPerPixel, rig.Yaw, 3);
            Assert.Equal(pitch - move.Y * rig.DegreesPerPixel, rig.Pitch, 3);
            (yaw, pitch) = (rig.Yaw, rig.Pitch);
        }

        touches.Clear();
        g.Frames(2);
        Assert.Equal((yaw, pitch), (rig.Yaw, rig.Pitch));
    }
}
