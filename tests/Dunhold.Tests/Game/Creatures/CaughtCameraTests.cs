/*
 * Checks what happens to the camera, the body and the level once a creature catches the player.
 * Most tests set up a CreatureArena, bring about a catch, then run the clock to chosen moments and
 * compare positions and directions; the last one plays the real level through scripts. Two
 * theories test the angle helpers on their own. Times are counted from the catch, so each scene
 * first waits for HasCaught.
 */
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Creatures;
using Dunhold.Game.Level;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Tests.Game.Creatures;

[Collection(GameCollection.Name)]
public sealed class CaughtCameraTests
{
    [Fact]
    public void First_person_the_view_backs_away_turning_to_the_chaser_then_sinks_to_the_floor_looking_at_it()
    {
        var arena = new CreatureArena { ChaserAt = new Vector3(0, 0, 1) };
        var g = arena.Start(p => p.SetInt(PrefKeys.GameMode, 2));
        var rig = g.Object("CameraControls").Transform;
        // The view starts side-on, towards +X with the chaser placed on the +Z side, so facing it
        // later takes a real turn. The transform and the rig's yaw are set to the same direction.
        rig.Rotation = Transform.LookRotation(Vector3.UnitX, Vector3.UnitY);
        g.Component<CameraRig>("CameraControls").SetLook(90, 0);
        arena.Set.Vorlag.SetActive(true);
        g.Frames(1);
        Assert.True(arena.Set.Chaser.HasCaught);
        var start = rig.Position;
        var head = arena.Set.Chaser.model!.Object.Transform.Find("Head")!;

        g.Seconds(0.95);
        // Just before the first second ends the view has moved back about one unit at unchanged
        // height. It is compared with the level direction to the head, since it has not begun to
        // look up or down.
        Assert.InRange(Vector3.Distance(start, rig.Position), 0.85f, 1.05f);
        Assert.InRange(rig.Position.Y, start.Y - 0.01f, start.Y + 0.01f);
        var toChaser = head.Position - rig.Position;
        var level = Vector3.Normalize(new Vector3(toChaser.X, 0, toChaser.Z));
        Assert.True(Vector3.Dot(rig.Forward, level) > 0.999f, $"faces {rig.Forward}, chaser at {level}");

        g.Seconds(3);
        // The range allows almost nothing above the final depth, so the sinking must be finished.
        // From the floor the view has to tilt up, so this time the full direction to the head is
        // used.
        Assert.InRange(rig.Position.Y, start.Y - LookAtTarget.SinkDepth - 0.03f, start.Y - LookAtTarget.SinkDepth + 0.001f);
        var look = Vector3.Normalize(head.Position - rig.Position);
        Assert.True(Vector3.Dot(rig.Forward, look) > 0.99f);
    }

    [Fact]
    public void First_person_a_soldiers_catch_turns_the_view_to_that_soldier_not_to_the_far_chaser()
    {
        // The chaser is 40 units away along -Z and the soldier 0.8 along +X, so a view turned to
        // the wrong creature would miss by about a right angle.
        var arena = new CreatureArena { ChaserAt = new Vector3(0, 0, -40) };
        var g = arena.Start(p => p.SetInt(PrefKeys.GameMode, 3));
        var soldier = g.Engine.Instantiate(arena.Set.SoldierTemplate, new Vector3(0.8f, 0, 0), Quaternion.Identity).GetComponent<SoldierAI>()!;
        Steps.Until(g, () => soldier.HasCaught, seconds: 3);
        var rig = g.Object("CameraControls").Transform;
        var head = soldier.model!.Object.Transform.Find("Head")!;

        g.Seconds(0.9);
        var toSoldier = head.Position - rig.Position;
        var level = Vector3.Normalize(new Vector3(toSoldier.X, 0, toSoldier.Z));
        Assert.True(Vector3.Dot(rig.Forward, level) > 0.99f, $"faces {rig.Forward}, soldier at {level}");
    }

    [Fact]
    public void Third_person_the_rig_flies_to_the_soldiers_viewpoint_while_the_body_blinks_and_collapses()
    {
        var arena = new CreatureArena { ThirdPerson = true };
        var g = arena.Start(p => p.SetInt(PrefKeys.GameMode, 3));
        var soldier = g.Engine.Instantiate(arena.Set.SoldierTemplate, new Vector3(0.8f, 0, 0), Quaternion.Identity).GetComponent<SoldierAI>()!;
        Steps.Until(g, () => soldier.HasCaught, seconds: 3);
        g.Frames(1);

        var rig = g.Object("CameraControls");
        var fly = rig.GetComponent<GameOverTransition>()!;
        // The rig is cut loose from its parent and its two usual drivers are off, which leaves the
        // transition alone in moving it. The child camera sits at zero offset, so the view ends
        // exactly where the rig does.
        Assert.Same(soldier.MyGameOverCamera, fly.other_camera);
        Assert.Null(rig.Transform.Parent);
        Assert.False(rig.GetComponent<CameraRig>()!.Enabled);
        Assert.False(rig.GetComponent<CameraDistanceRaycaster>()!.Enabled);
        Assert.Equal(Vector3.Zero, fly.child_camera!.LocalPosition);
        var cop = arena.Cop!;
        Assert.False(cop.Root.ActiveSelf);
        Assert.Equal(1, g.Haptics.Pulses);

        // The body is visible again after 0.8 seconds but still upright; the collapse and the
        // second haptic pulse come within the next 0.15.
        g.Seconds(0.8);
        Assert.True(cop.Root.ActiveSelf);
        var ragdoll = g.Component<RagdollActivator>("Player");
        Assert.False(ragdoll.IsActivated);
        g.Seconds(0.15);
        Assert.True(ragdoll.IsActivated);
        Assert.Equal(2, g.Haptics.Pulses);
        // Positions and limb-to-parent distances are recorded as the fall begins, in the order of
        // the ragdoll list, because the checks below look them up by index. The limb without a
        // parent gets 0, which is not used.
        var starts = cop.Ragdoll.Select(l => l.Part.Transform.Position).ToArray();
        var reaches = cop.Ragdoll.Select(l => l.Parent is null ? 0 : Vector3.Distance(l.Part.Transform.Position, l.Parent.Transform.Position)).ToArray();
        foreach (var limb in cop.Ragdoll)
        {
            // Physics can only move a limb that has no parent transform and is not kinematic, and
            // its collider must be solid to land on the floor.
            Assert.Null(limb.Part.Transform.Parent);
            Assert.False(limb.Part.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.False(limb.Part.GetComponent<Collider>()!.IsTrigger);
        }

        g.Seconds(3);
        var view = soldier.MyGameOverCamera!;
        Assert.True(Vector3.Distance(rig.Transform.Position, view.Position) < 0.05f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(rig.Transform.Rotation, view.Rotation)) > 0.999f);
        var hips = cop.Ragdoll[0].Part.Transform.Position;
        Assert.True(hips.Y < starts[0].Y - 0.4f, $"the body collapsed: hips at {hips.Y}");
        foreach (var limb in cop.Ragdoll)
        {
            // A limb far below the floor has fallen through it, and one more than 3 units out has
            // been flung away.
            var p = limb.Part.Transform.Position;
            Assert.True(p.Y > -0.2f && Vector3.Distance(p, Vector3.Zero) < 3f, $"{limb.Part.Name} rests near the body, at {p}");
        }
        // The body fell as one: every limb still hangs from its pivot on the limb above it.
        for (var i = 0; i < cop.Ragdoll.Count; i++)
        {
            // Turning about a pivot keeps a limb's distance to its parent, so a change above 0.06
            // means the joint has come apart.
            if (cop.Ragdoll[i] is not { Parent: { } parent } limb) continue;
            var apart = Vector3.Distance(limb.Part.Transform.Position, parent.Transform.Position);
            Assert.True(MathF.Abs(apart - reaches[i]) < 0.06f, $"{limb.Part.Name} is {apart:0.00} from {parent.Name}, {reaches[i]:0.00} as it fell");
        }
    }

    /// <summary>
    /// Caught in third person at arm's length, the body blinks out and shows again standing clear of
    /// the chaser (not inside its robe with the torch through it), facing it; the player's own object
    /// stays where it was caught, and the body falls from where it stands.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.5f)]
    [InlineData(-0.7f, 0.2f)]
    [InlineData(0.0f, 0.05f)]
    public void Third_person_the_body_shows_again_clear_of_the_chaser_facing_it(float x, float z)
    {
        // The chaser is put about 0.58, 0.73 and 0.05 units from the origin; in the last case the
        // two nearly coincide, so there is hardly a direction to move the body in.
        var arena = new CreatureArena { ThirdPerson = true, ChaserAt = new Vector3(x, 0, z) };
        var g = arena.Start(p => p.SetInt(PrefKeys.GameMode, 2));
        arena.Set.Vorlag.SetActive(true);
        Steps.Until(g, () => arena.Set.Chaser.HasCaught, seconds: 3);
        var player = g.Object("Player").Transform.Position;
        g.Seconds(Catcher.BodyHiddenSeconds + 0.05);

        var cop = arena.Cop!.Root.Transform;
        Assert.True(cop.Object.ActiveInHierarchy);
        var chaser = arena.Set.Vorlag.Transform.Position;
        // This points from the chaser to the body with height left out, so a body that faces the
        // chaser looks along its negative.
        var apart = new Vector3(cop.Position.X - chaser.X, 0, cop.Position.Z - chaser.Z);
        Assert.True(apart.Length() >= Catcher.BodyClearance - 0.01f, $"the body stands {apart.Length():0.00} from the chaser");
        var facing = cop.Forward with { Y = 0 };
        Assert.True(Vector3.Dot(Vector3.Normalize(facing), -Vector3.Normalize(apart)) > 0.99f, $"the body faces {facing}, the chaser is at {-apart}");
        Assert.True(Vector3.Distance(player, g.Object("Player").Transform.Position) < 0.01f, "the player's object moved");
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 0f)]
    [InlineData(-20f, 170f, 15f)]
    [InlineData(10f, -120f, -40f)]
    [InlineData(89.5f, 60f, 0f)]
    public void Euler_angles_read_back_as_the_rotation_they_make(float pitch, float yaw, float roll)
    {
        // The rotations are compared and not the angles, because different angles can describe the
        // same rotation, above all near a pitch of 90 degrees.
        var rotation = Transform.FromEuler(new Vector3(pitch, yaw, roll));
        var back = Transform.FromEuler(EulerAngles.Of(rotation));
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, back)) > 0.99999f);
    }

    /// <summary>
    /// From 350 to 10 the short way is +20, so half of it gives 360, which is not wrapped to 0.
    /// From 10 to 350 it is -20, which gives 0. A share of 2 counts as 1 and a share of -1 as 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 90f, -1f, 0f)]
    public void Angles_are_interpolated_the_short_way_with_a_clamped_share(float from, float to, float t, float expected) =>
        Assert.Equal(expected, EulerAngles.LerpAngle(from, to, t), 3);

    [Fact]
    public void Once_caught_the_level_cannot_be_paused_and_the_catch_plays_out()
    {
        var arena = new CreatureArena { ChaserAt = new Vector3(0, 0, 1) };
        var g = arena.Start(p => p.SetInt(PrefKeys.GameMode, 2));
        var manager = g.Component<Gmanager>("++Game Manager++");
        arena.Set.Vorlag.SetActive(true);
        g.Frames(1);
        Assert.True(arena.Set.Chaser.HasCaught);

        // Both ways into a pause are tried, the direct call and the loss of focus; the time scale
        // must stay at 1 or the catch would stop halfway.
        manager.PauseGame();
        g.Engine.SetFocus(false);
        Assert.False(manager.IsPaused);
        Assert.Equal(1f, g.Engine.Clock.TimeScale);
        g.Seconds(Catcher.LivesDelay + 0.2);
        // The second build is the level loaded again after the life was taken.
        Assert.Equal(2, arena.Builds);
        Assert.Equal(4, g.Prefs.GetInt(PrefKeys.Lifes));
    }

    /// <summary>
    /// A catch drops what the player carries at their feet and saves the place: after the life is spent
    /// the hand is empty and the key lies where it fell, not back at its start.
    /// </summary>
    [Fact]
    public void A_catch_drops_the_carried_key_where_it_happens_and_the_level_shows_it_there_again()
    {
        var prefs = new Dunhold.Platform.Services.MemoryPreferences();
        prefs.SetInt(PrefKeys.GameMode, 2);
        var g = new GameHarness(prefs).Load(SceneIndex.LevelFirstPerson);
        var start = g.Object("GreenKey").Transform.Position;
        Assert.Null(g.RunScript("walk-to GreenKey\nlook-at GreenKey\npress GreenKeyHand\nexpect-carrying GreenKey\nwait 30.5\nexpect-active Vorlag").Failure);

        var chaser = g.Object("Vorlag").Transform.Position;
        // Invariant formatting keeps the decimal point that the script's numbers need.
        string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Null(g.RunScript($"teleport {F(chaser.X + 1)} {F(chaser.Y)} {F(chaser.Z)}\nwait-creature Vorlag caught 10\nexpect-carrying nothing").Failure);
        // The place is stored as three separate floats, so the position is put together from the
        // three keys.
        var keys = PrefKeys.GreenKeyPosition;
        Assert.True(g.Prefs.HasKey(keys.X), "the catch saved no place for the key");
        var dropped = new Vector3(g.Prefs.GetFloat(keys.X), g.Prefs.GetFloat(keys.Y), g.Prefs.GetFloat(keys.Z));
        Assert.True(Vector3.Distance(dropped, g.Object("Player").Transform.Position) < 2, $"dropped at {dropped}");

        Assert.Null(g.RunScript("wait 5.6\nexpect-scene-loads 2\nexpect-lives 4\nexpect-carrying nothing").Failure);
        // Single also rules out a second active key left at its starting place. The position must
        // match the saved one exactly.
        var lying = Assert.Single(g.Engine.Objects, o => o.Tag == "greenkey" && o.ActiveInHierarchy);
        Assert.Equal(dropped, lying.Transform.Position);
        Assert.NotEqual(start, dropped);
    }
}
