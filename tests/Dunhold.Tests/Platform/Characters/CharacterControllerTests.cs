/*
 * Drives a scripted player through small block levels and checks where it ends up, what the camera
 * does and which steps and animator values result. Build makes the engine, floor and player and
 * runs the first frames; a test then sets fields on the scripted input, lets time pass and reads
 * the outcome. Input fields keep their value until changed, so a test has to clear a look or jump
 * it wants only once. Expected positions follow from a walking speed of 5 units a second.
 */
using System.Numerics;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;
using Xunit;

namespace Dunhold.Tests.Platform.Characters;

public class CharacterControllerTests
{
    private sealed class Player
    {
        public required Engine Engine;
        public required SceneObject Object;
        public required ScriptedInput Input;
        public required Walker Walker;
        public required GroundMover Mover;
        public required CapsuleCollider Capsule;
        public Vector3 Position => Object.Transform.Position;
    }

    /// <summary>A floor, and a player with the game's standing capsule facing +Z at the origin.</summary>
    private static Player Build(Action<Engine>? level = null, bool firstPerson = true)
    {
        var engine = WorldFixture.NewEngine();
        engine.AddBlock("Floor", new Vector3(-20, -1, -20), new Vector3(20, 0, 20));
        // The level's blocks are added before the player exists and before any frame runs, so they
        // are already there when the player first moves.
        level?.Invoke(engine);
        var obj = engine.Create("Player");
        obj.Tag = "Player";
        // The capsule spans 1.5065 ± 0.8625, from about 0.644 to 2.369 above the object's origin.
        // The gap below it decides what can be stepped onto and what counts as a wall.
        var capsule = obj.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.725f, Center = new Vector3(0, 1.5065f, 0) });
        var input = obj.AddComponent(new ScriptedInput());
        var mover = obj.AddComponent(new GroundMover { FirstPerson = firstPerson });
        var walker = obj.AddComponent(new Walker { movementSpeed = 5, jumpSpeed = 6, FirstPerson = firstPerson });
        // Gives the components their first frames, so tests begin with a player that already
        // stands on the floor.
        engine.Run(3);
        return new Player { Engine = engine, Object = obj, Input = input, Walker = walker, Mover = mover, Capsule = capsule };
    }

    [Fact]
    public void WalksAtItsSpeedOnTheGroundAndIsStoppedByAWall()
    {
        var p = Build(e => e.AddBlock("Wall", new Vector3(-5, 0, 6), new Vector3(5, 3, 7)));
        Assert.True(p.Mover.IsGrounded);
        Assert.Equal(WalkerState.Grounded, p.Walker.State);

        p.Input.Vertical = 1;
        p.Engine.RunSeconds(0.5f);
        // Half a second at 5 units a second is 2.5, so full speed has to be reached practically at
        // once.
        Assert.Equal(2.5f, p.Position.Z, 1);
        Assert.Equal(0f, p.Position.Y, 3);
        Assert.Equal(5f, p.Walker.HorizontalSpeed, 3);

        // Unhindered, two more seconds would bring the player to 12.5, far beyond the wall's face
        // at 6.
        p.Engine.RunSeconds(2);
        Assert.InRange(p.Position.Z, 6 - 0.35f - 0.02f, 6 - 0.35f + 0.005f); // the capsule rests against the wall
        Assert.True(p.Mover.HitWall);

        // Sideways input slides along the wall.
        p.Input.Horizontal = 1;
        // Forward input is still held. Even if the diagonal is scaled to length one, the sideways
        // share is 5 / √2, about 3.5 a second or 1.77 in this time, so the limit of 1.5 allows
        // little loss to the wall.
        p.Engine.RunSeconds(0.5f);
        Assert.True(p.Position.X > 1.5f);
        Assert.InRange(p.Position.Z, 5.6f, 5.66f);
    }

    [Fact]
    public void StepsOntoLowerThingsThanTheCapsuleBottomButNotHigherOnes()
    {
        // Treads start at Z 2, 2.4, 2.8 and 3.2 with tops at 0.25, 0.5, 0.75 and 1, and run on to
        // Z 10. Each rise is well under the 0.644 below the capsule, and 1.2 seconds of walking
        // ends near Z 6, on the landing.
        var p = Build(e =>
        {
            // Four treads of 0.25, the last one a landing.
            for (var i = 0; i < 4; i++) e.AddBlock("Stair" + i, new Vector3(-1, 0, 2 + i * 0.4f), new Vector3(1, 0.25f * (i + 1), 10));
        });
        p.Input.Vertical = 1;
        p.Engine.RunSeconds(1.2f);
        Assert.Equal(1f, p.Position.Y, 2); // up the stair to its top tread
        Assert.True(p.Mover.IsGrounded);

        var q = Build(e => e.AddBlock("Ledge", new Vector3(-1, 0, 2), new Vector3(1, 1.2f, 4)));
        q.Input.Vertical = 1;
        q.Engine.RunSeconds(1.5f);
        Assert.Equal(0f, q.Position.Y, 2); // 1.2 is above the capsule's bottom: a wall
        Assert.True(q.Position.Z < 2);
    }

    [Fact]
    public void OnlyTheCrouchedShapePassesUnderALowCeiling()
    {
        static Player Crawl(bool crouched)
        {
            // The underside at 1.0 lies within the standing capsule's span of 0.644 to 2.369, so
            // the pipe blocks it like a wall.
            var p = Build(e => e.AddBlock("Pipe", new Vector3(-2, 1.0f, 2), new Vector3(2, 2.5f, 6)));
            if (crouched)
            {
                // Centre 0.64 with half of 0.5 above it tops out at 0.89; counted from the radius
                // of 0.35 it is 0.99. Both fit below the pipe.
                p.Capsule.Height = 0.5f;
                p.Capsule.Center = new Vector3(0, 0.64f, 0);
                // Two units a second for 4 seconds is 8 units, enough to come out beyond the
                // pipe's far end at 6.
                p.Walker.movementSpeed = 2;
            }
            p.Input.Vertical = 1;
            p.Engine.RunSeconds(4);
            return p;
        }

        Assert.True(Crawl(crouched: false).Position.Z < 2);
        var crouched = Crawl(crouched: true);
        Assert.True(crouched.Position.Z > 6, $"stuck at {crouched.Position}");
        Assert.Equal(0f, crouched.Position.Y, 2);
    }

    [Fact]
    public void HoldingJumpJumpsAgainAtEachLandingAndReleasingCutsTheJumpShort()
    {
        var p = Build();
        var takeoffs = 0;
        p.Walker.Jumped += () => takeoffs++;
        p.Input.Jump = true;
        var top = 0f;
        // Runs 3 seconds one frame at a time, so the highest point is not missed between samples.
        for (var i = 0; i < 180; i++)
        {
            p.Engine.Run(1);
            top = MathF.Max(top, p.Position.Y);
        }
        Assert.True(takeoffs >= 2, $"{takeoffs} jumps in 3 s of holding");
        Assert.InRange(top, 1.5f, 3f);

        p.Input.Jump = false;
        // The loop may end in mid-air, so the player lands before the count is taken; the quiet
        // second after that shows that no old press is left over.
        Assert.True(p.Engine.RunUntil(() => p.Walker.IsGrounded, 2));
        var before = takeoffs;
        p.Engine.RunSeconds(1);
        Assert.Equal(before, takeoffs);
        Assert.Equal(0f, p.Position.Y, 3);

        // A tap: pressed for one frame only still jumps (the press is latched), but lower.
        p.Input.Jump = true;
        p.Engine.Run(1);
        p.Input.Jump = false;
        var tapTop = 0f;
        for (var i = 0; i < 90; i++)
        {
            p.Engine.Run(1);
            tapTop = MathF.Max(tapTop, p.Position.Y);
        }
        Assert.Equal(before + 1, takeoffs);
        // The upper limit is taken from the held jump measured above, so the test compares the two
        // jumps and does not depend on an exact height.
        Assert.InRange(tapTop, 0.3f, top - 0.3f);
    }

    [Fact]
    public void MovementFollowsTheRigsHeadingAndTheRigFollowsTheLookInput()
    {
        var p = Build();
        var rigObject = p.Object.AddChild("CameraControls", new Vector3(0, 1.6f, 0));
        var rig = rigObject.AddComponent(new CameraRig { DegreesPerPixel = 0.5f, MinPitch = -60, MaxPitch = 60 });
        p.Walker.Rig = rig;
        // The rig needs a frame to look up its input before any look movement is fed to it.
        p.Engine.Run(1);
        Assert.Same(p.Input, rig.CameraInput); // found on the player above the rig

        p.Input.LookX = 180; // 90 degrees to the right in one frame
        p.Engine.Run(1);
        // Left at 180, the look input would turn the rig by another 90 degrees in each following
        // frame.
        p.Input.LookX = 0;
        Assert.Equal(90f, rig.Yaw, 3);
        Assert.Equal(1f, rigObject.Transform.Forward.X, 3);

        // 400 pixels at 0.5 degrees would be 200 degrees. Held at 60, the forward vector's height
        // is sin 60, about 0.87, hence the 0.8 below.
        p.Input.LookY = 400; // far up: pitch stops at the limit
        p.Engine.Run(1);
        p.Input.LookY = 0;
        Assert.Equal(60f, rig.Pitch, 3);
        Assert.True(rigObject.Transform.Forward.Y > 0.8f);

        // The rig faces +X and still looks 60 degrees up. Covering the full 5 units shows that
        // only the heading steers the walk and that pitch takes nothing off the speed.
        p.Input.Vertical = 1;
        p.Engine.RunSeconds(1);
        Assert.Equal(5f, p.Position.X, 1);
        Assert.Equal(0f, p.Position.Z, 2);

        rig.Enabled = false; // the game-over camera takes the rig over
        p.Input.LookX = 100;
        var before = rigObject.Transform.Rotation;
        // The look input stays at 100, which would turn an enabled rig by 50 degrees a frame.
        p.Engine.Run(3);
        Assert.Equal(before, rigObject.Transform.Rotation);
    }

    [Fact]
    public void TheThirdPersonCameraIsPulledInFrontOfAWallBehindIt()
    {
        var p = Build(e => e.AddBlock("Wall", new Vector3(-5, 0, -2.2f), new Vector3(5, 4, -2)));
        var rigObject = p.Object.AddChild("CameraControls", new Vector3(0, 1.6f, 0));
        rigObject.AddComponent(new CameraRig());
        var camera = rigObject.AddChild("Main Camera");
        // With no shoulder offset the camera sits straight behind the rig, so the wall's near face
        // is 2 away and the skin of 0.2 leaves 1.8.
        var distance = rigObject.AddComponent(new CameraDistanceRaycaster { CameraTransform = camera.Transform, Distance = 3, ShoulderOffset = Vector3.Zero, Skin = 0.2f });
        p.Engine.Run(2);
        Assert.Equal(1.8f, distance.CurrentDistance, 2); // the wall is 2 behind; the player's own capsule is ignored
        Assert.Equal(-1.8f, camera.Transform.LocalPosition.Z, 2);

        p.Input.Vertical = 1; // walk away from the wall: the camera eases back out
        // Walking 7.5 units clears the wall early on, which leaves the rest of the time for easing
        // out to the full 3.
        p.Engine.RunSeconds(1.5f);
        Assert.Equal(3f, distance.CurrentDistance, 2);
    }

    [Fact]
    public void TheThirdPersonModelGetsSpeedGroundedAndQuietStepsWhileCrouching()
    {
        var p = Build(firstPerson: false);
        var morvik = p.Engine.Create("cop").AddComponent(new Animator());
        p.Walker.Morvik = morvik;
        p.Mover.Morvik = morvik;
        p.Object.AddComponent(new AudioSource());
        var steps = p.Object.AddComponent(new FootstepAudio
        {
            FirstPerson = false,
            Morvik = morvik,
            StepDistance = 1,
            FootstepClips = { new AudioClip("Step1", new float[441]), new AudioClip("Step2", new float[441]) },
        });
        p.Engine.Run(2);
        Assert.Equal(0f, morvik.GetFloat("Speed"));
        Assert.True(morvik.GetBool("Grounded"));

        p.Input.Vertical = 1;
        p.Engine.RunSeconds(1);
        // The animator gets 0.2 while the player walks at 5 units a second, so the parameter is
        // not the speed itself.
        Assert.Equal(0.2f, morvik.GetFloat("Speed"));
        Assert.InRange(steps.StepCount, 4, 5); // 5 units walked, a step each unit

        morvik.SetBool("crouching", true);
        // The player covers another 5 units here. An unchanged count shows that the crouching flag
        // silences the steps, not a lack of movement.
        p.Engine.RunSeconds(1);
        Assert.InRange(steps.StepCount, 4, 5);

        p.Input.Vertical = 0;
        p.Input.Jump = true;
        var sawAirborne = false;
        for (var i = 0; i < 20; i++)
        {
            p.Engine.Run(1);
            // Collects over 20 frames, because the flag is only off while the player is in the air
            // and may be on again by the last frame.
            sawAirborne |= !morvik.GetBool("Grounded");
        }
        Assert.True(sawAirborne);
        Assert.Equal(0f, morvik.GetFloat("Speed"));
    }

    [Fact]
    public void FirstPersonHooksLeaveTheAnimatorAlone()
    {
        var p = Build(firstPerson: true);
        var morvik = p.Engine.Create("cop").AddComponent(new Animator());
        p.Walker.Morvik = morvik;
        p.Mover.Morvik = morvik;
        p.Object.AddComponent(new FootstepAudio { FirstPerson = true, Morvik = morvik });
        p.Input.Vertical = 1;
        p.Input.Jump = true;
        p.Engine.RunSeconds(1);
        // The player has walked and jumped for a second, yet both parameters still read as if
        // nothing had written to them; the third-person test above gets 0.2 for the same walk.
        Assert.False(morvik.GetBool("Grounded"));
        Assert.Equal(0f, morvik.GetFloat("Speed"));
    }

    [Fact]
    public void AnimationDrivenStepsFollowTheSignOfFootStep()
    {
        var p = Build();
        var model = p.Object.AddChild("Model");
        // The value falls from 1 to -1 and climbs back, crossing zero near 0.25 and 0.75 of each
        // one-second loop.
        var clip = new AnimationClip("Walk", 1f, loop: true)
            .Float("", (o, v) => o.GetComponent<Animator>()!.SetFloat("FootStep", v), (0f, 1f), (0.5f, -1f), (1f, 1f));
        var controller = new AnimatorController();
        controller.AddState("Walk", clip);
        model.AddComponent(new Animator { Controller = controller });
        p.Object.AddComponent(new AudioSource());
        // No Morvik is set here, so the steps can only come from the animator on the child model.
        // The player stands still, which rules out steps by distance.
        var steps = p.Object.AddComponent(new FootstepAudio { UseAnimationFootsteps = true, FootstepClips = { new AudioClip("Step", new float[10]) } });
        // Crossings fall near 0.25, 0.75, 1.25 and 1.75; the next is due near 2.25, so the extra
        // 0.05 does not add a fifth.
        p.Engine.RunSeconds(2.05f);
        Assert.Equal(4, steps.StepCount); // the curve crosses zero twice a second
    }
}
