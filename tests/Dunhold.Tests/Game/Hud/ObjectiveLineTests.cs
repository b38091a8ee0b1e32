/*
 * Checks that the objective text gets out of the way of a world sign that the camera puts behind
 * it. The test teleports the player to a view where the EXIT words fall on the line's usual place,
 * then steps sixty frames and compares two rectangles in each. SignRect projects the sign's
 * corners through the main camera into canvas units, so Overlaps can set them against the line's
 * own RectTransform.
 */
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Tests.Game.Hud;

/// <summary>The objective line keeps off the signs' words: it never shows over them, and shows in full where they are not.</summary>
[Collection(GameCollection.Name)]
public sealed class ObjectiveLineTests
{
    [Fact]
    public void The_objective_line_leaves_a_sign_it_would_cover_at_once_and_shows_in_full_elsewhere()
    {
        var g = new GameHarness().Load(SceneIndex.LevelFirstPerson);
        var line = g.Object("Objective");
        // Read before the player is moved, so it is the place the line must later have left.
        var ownPlace = line.GetComponent<RectTransform>()!.Rect;
        var board = g.Object("ExitSign").Transform.Position;
        var exit = g.Engine.FindAnyNamed("Words").Select(o => o.GetComponent<ReadableSign>()!)
            .MinBy(s => Vector3.Distance(s.Transform.Position, board))!;

        // Before the gate fire, looking at it: the EXIT sign above the gate lies where the line stands.
        Run(g, "teleport -1.5 0 36.75\nface Gate_Fire");
        // Guards the set-up: without an overlap at the start, the loop below would pass with
        // nothing to avoid.
        Assert.True(Overlaps(SignRect(g, exit), ownPlace), "the EXIT sign is not under the line's place in this view");
        for (var frame = 0; frame < 60; frame++)
        {
            // One frame at a time, so even a single frame of overlap fails. Frames where the line
            // is hidden are allowed.
            g.Frames(1);
            if (Shown(line)) Assert.False(Overlaps(SignRect(g, exit), line.GetComponent<RectTransform>()!.Rect), $"the line shows over EXIT at frame {frame}");
        }
        Assert.True(Shown(line), "the line did not come back in another place");
        Assert.NotEqual(ownPlace, line.GetComponent<RectTransform>()!.Rect);
        Assert.Equal(1f, line.GetComponent<UIText>()!.Color.A / Theme.Ink.A, 3);
    }

    private static void Run(GameHarness g, string script)
    {
        var runner = g.RunScript(script);
        Assert.True(runner.ExitCode == 0, runner.Failure);
    }

    /// <summary>
    /// An active line faded to an alpha of 0.01 or less counts as hidden.
    /// </summary>
    private static bool Shown(SceneObject line) => line.ActiveInHierarchy && line.GetComponent<UIText>()!.Color.A > 0.01f;

    /// <summary>The sign's words as the main camera shows them, in canvas units.</summary>
    private static UIRect SignRect(GameHarness g, ReadableSign sign)
    {
        var camera = g.Engine.MainCamera!;
        var screen = g.Engine.Input.ScreenSize;
        var area = Canvas.Find(g.Object("Objective"))!.Area;
        Span<Vector3> corners = stackalloc Vector3[4];
        sign.Corners(corners);
        // Starts inverted, so the first corner replaces both ends.
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var corner in corners)
        {
            var seen = camera.WorldToViewportPoint(corner, screen.X / screen.Y);
            Assert.True(seen.Z > 0, "the sign is behind the camera");
            // Viewport Y grows upwards and canvas Y downwards, hence the flip: 0.75 on an area
            // 1000 high gives 250.
            var at = new Vector2(seen.X * area.Width, (1 - seen.Y) * area.Height);
            (min, max) = (Vector2.Min(min, at), Vector2.Max(max, at));
        }
        return new UIRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge, such as X 0 to 10 and X 10 to 20, do
    /// not overlap.
    /// </summary>
    private static bool Overlaps(UIRect a, UIRect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
