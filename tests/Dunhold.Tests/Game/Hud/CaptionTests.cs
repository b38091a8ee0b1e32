/*
 * Checks the captions that put sounds into words: when a line appears and goes, which side it
 * names, how many show at once and where the box sits. Tests cause a sound by playing the puzzle,
 * running a timer out, letting the chaser approach or starting audio sources directly, then read
 * the screen through Shown or through script steps run by Expect. Captions are switched on in the
 * settings before the sounds under test start. Both script waits and direct steps advance the same
 * game clock, so the order of steps sets the timing.
 */
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Hud;
using Dunhold.Game.Promotion;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;
using Dunhold.Tests.Game.Puzzle;
using Timer = Dunhold.Game.Level.Timer;

namespace Dunhold.Tests.Game.Hud;

[Collection(GameCollection.Name)]
public sealed class CaptionTests
{
    /// <summary>The captions on screen, top to bottom.</summary>
    private static string[] Shown(GameHarness g) =>
        Enumerable.Range(1, CaptionBox.MaxLines)
            .Select(i => g.Object($"Caption{i}"))
            .Where(o => o.ActiveInHierarchy)
            .Select(o => o.GetComponent<UIText>()!.Text)
            .ToArray();

    /// <summary>
    /// Runs the script to its end, so its waits move the game on for whatever follows. The runner's
    /// failure text becomes the assertion message, which names the step that failed.
    /// </summary>
    private static void Expect(GameHarness g, string script)
    {
        var runner = g.RunScript(script);
        Assert.True(runner.ExitCode == 0, runner.Failure);
    }

    /// <summary>
    /// Both cases play the same steps; with captions off the lines must be empty at the moments
    /// when they would otherwise show.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_falling_padlock_and_a_rattling_door_are_written_while_they_sound_and_only_with_captions_on(bool on)
    {
        var p = new PuzzleGame();
        p.Engine.Services.Settings.Captions = on;
        // This flag is static and outlives a test, so it is set here rather than assumed.
        Show.In_Review = false;

        p.Use("RED_DOOR", "RedDoorHand");
        p.Game.Frames(1);
        Assert.Equal(on ? ["[Locked door rattles, ahead]"] : [], Shown(p.Game));
        // The rattle lasts a second; its line fades out soon after.
        Expect(p.Game, "wait 2\nexpect-inactive Caption1\nexpect-inactive CaptionPlate");

        // The key has to be in hand before the lock is used, or the padlock would not fall.
        p.Use("RedKey", "RedKeyHand");
        p.Use("Red_Lock", "RedLockHand");
        p.Game.Frames(1);
        Assert.Equal(on ? ["[Padlock falls, ahead]"] : [], Shown(p.Game));
        // The line must still be up a second into the sound; the wait of two seconds below then
        // sees it gone.
        if (on) Expect(p.Game, "expect-active CaptionPlate\nwait 1\nexpect-text Caption1 \"[Padlock falls, ahead]\"");
        Expect(p.Game, "wait 2\nexpect-inactive Caption1\nexpect-inactive CaptionPlate");
    }

    [Fact]
    public void The_time_running_out_is_written_over_the_time_out_screen_until_the_sting_ends()
    {
        var g = new GameHarness(settings: new GameSettings { Captions = true }).Load(SceneIndex.LevelFirstPerson);
        Assert.Empty(Shown(g));
        // With 0.2 seconds left the time runs out within the script's first wait. The caption is
        // then checked at 1 and 5 seconds, while the sting plays from about 0.2 to 6.2, and is
        // gone at 7.
        g.Component<Timer>("Timer").timeRemaining = 0.2f;

        Expect(g, "wait 1\nexpect-active TimeGameOverPanel\nexpect-text Caption1 \"[Time has run out]\"\nwait 4\nexpect-text Caption1 \"[Time has run out]\"");
        // The sting lasts six seconds.
        Expect(g, "wait 2\nexpect-inactive Caption1");
    }

    /// <summary>
    /// The player stands at the origin facing positive Z, so a chaser at X = -14 is on the left and
    /// one at Z = -14 is behind.
    /// </summary>
    [Theory]
    [InlineData(-14f, 0f, "left")]
    [InlineData(14f, 0f, "right")]
    [InlineData(0f, 14f, "ahead")]
    [InlineData(0f, -14f, "behind you")]
    public void The_chasers_steps_are_written_with_the_side_it_comes_from_until_it_catches(float x, float z, string side)
    {
        var arena = new CreatureArena { ChaserAt = new Vector3(x, 0, z) };
        var g = arena.Start(p => p.SetInt(PrefKeys.GameMode, 2));
        g.Engine.Services.Settings.Captions = true;

        // The chaser steps in at 30 seconds, out of sight, and walks up to the player.
        g.Seconds(29);
        Assert.Empty(Shown(g));
        // Five seconds from 29 takes in the chaser's entry at 30. The side must be right in the
        // line itself, since the whole text is matched.
        Steps.Until(g, () => Shown(g).Contains($"[Heavy footsteps, {side}]"), seconds: 5);
        Assert.Contains($"[Breathing, {side}]", Shown(g));

        // The catch hides the level's interface, and the captions with it.
        Steps.Until(g, () => arena.Set.Chaser.HasCaught, seconds: 15);
        // One more frame lets the interface hide after the catch.
        g.Frames(1);
        Assert.Empty(Shown(g));
    }

    [Fact]
    public void At_most_three_captions_show_the_newest_oldest_on_top_and_the_rest_wait_their_turn()
    {
        var p = new PuzzleGame();
        p.Engine.Services.Settings.Captions = true;
        var clips = new[] { Sounds.Heartbeat, Sounds.DogBark, Sounds.TankShoot, Sounds.LaserOff, Sounds.TimeOutSting };
        foreach (var clip in clips)
        {
            // Only the heartbeat loops, so the others end by themselves. The frame after each
            // start gives the sounds distinct ages, on which the order of the lines depends.
            p.Engine.Create(clip.Name).AddComponent(new AudioSource { Clip = clip, Loop = clip == Sounds.Heartbeat }).Play();
            p.Game.Frames(1);
        }
        p.Game.Frames(1);
        // Five sounds have started, so the heartbeat and the bark, the two oldest, are the ones
        // left waiting.
        Assert.Equal(["[Tank fires]", "[Lasers switch off]", "[Time has run out]"], Shown(p.Game));

        // The two shortest end (the bark, then the lasers); the older ones still sounding come back up.
        p.Game.Seconds(Sounds.LaserOff.Length + CaptionBox.FadeSeconds + 0.1);
        // The lasers' line has faded and freed a place. The heartbeat returns to the top as the
        // oldest, while the bark ended before its turn came.
        Assert.Equal(["[Heartbeat]", "[Tank fires]", "[Time has run out]"], Shown(p.Game));
    }

    [Fact]
    public void The_caption_box_leaves_the_countdown_and_every_control_at_the_bottom_uncovered()
    {
        var g = new GameHarness().Load(SceneIndex.LevelFirstPerson);
        // Confirms that the canvas measures 1920 by 1080 in its own units, so that 1080 below is
        // the bottom edge of the screen.
        Assert.Equal(new Vector2(1920, 1080), g.Engine.Input.ScreenSize / Canvas.ScaleFor(g.Engine.Input.ScreenSize));
        UIRect Rect(string name) => g.Object(name).GetComponent<RectTransform>()!.Rect;

        var box = Rect("CaptionBox");
        Assert.True(box.Y + box.Height <= 1080 && box.Width >= 900, $"{box}");
        var others = InteractionHud.HintNames.Append("TimePlate").Append("MoveJoystick").Append("Jump").Append("Crouch").Append("PauseGame");
        Assert.All(others, name =>
        {
            var other = Rect(name);
            // Two rectangles overlap only if their spans cross on both axes. The comparisons are
            // strict, so a box ending at 1400 does not cover a control that starts at 1400.
            var overlaps = box.X < other.X + other.Width && other.X < box.X + box.Width
                && box.Y < other.Y + other.Height && other.Y < box.Y + box.Height;
            Assert.False(overlaps, $"the caption box {box} covers {name} {other}");
        });
    }
}
