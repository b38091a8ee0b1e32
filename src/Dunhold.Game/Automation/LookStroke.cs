using System.Collections;
using System.Numerics;
using Dunhold.Game.Controls;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Input;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Automation;

/// <summary>
/// Turns the view as a finger on the look area does: strokes that start where the look area itself
/// takes the touch (not a control shown over it) and stay on the screen, each moved over a few
/// frames; then waits for the camera to settle, so the probe has seen the view it ends on.
/// </summary>
internal static class LookStroke
{
    /// <summary>The finger id a scripted look uses (real fingers count up from 0).</summary>
    public const int Finger = 9;

    /// <summary>How far the finger moves in a frame.</summary>
    private const float PixelsPerFrame = 60f;

    /// <summary>Strokes one turn may take (a half turn fits in two on a wide screen).</summary>
    private const int MaxStrokes = 6;

    /// <summary>Frames the camera may take to come to rest (behind the shoulder it glides back out from a wall).</summary>
    private const int SettleFrames = 90;

    /// <summary>Where on the look area a stroke may start, as fractions of its rectangle.</summary>
    private static readonly float[] Starts = [0.5f, 0.3f, 0.7f, 0.1f, 0.9f];

    public static IEnumerator Turn(ScriptContext c, Sight sight, Look look)
    {
        if (c.Engine.Services.Adverts.IsShowing) throw new ScriptFailure("cannot turn the view: an advert covers the screen (close-advert first)");
        var field = LookArea(c);
        var rig = sight.Rig;
        for (var stroke = 0; stroke < MaxStrokes; stroke++)
        {
            var yaw = Wrap(look.Yaw - rig.Yaw);
            var pitch = Math.Clamp(look.Pitch, rig.MinPitch, rig.MaxPitch) - rig.Pitch;
            if (MathF.Abs(yaw) < 0.01f && MathF.Abs(pitch) < 0.01f) break;
            // Dragging right turns right; dragging up (towards the top of the screen) looks up.
            var pixels = new Vector2(yaw, -pitch) / rig.DegreesPerPixel;
            var (start, move) = Stroke(c, field, pixels);
            var frames = Math.Max(1, (int)MathF.Ceiling(move.Length() / PixelsPerFrame));
            var touches = c.Engine.Input.Touches;
            touches.Add(new Touch(Finger, start));
            yield return null;
            for (var i = 1; i <= frames; i++)
            {
                touches.RemoveAll(t => t.FingerId == Finger);
                touches.Add(new Touch(Finger, start + move * (i / (float)frames)));
                yield return null;
            }
            touches.RemoveAll(t => t.FingerId == Finger);
            yield return null;
        }

        var last = sight.Pose;
        for (var frame = 0; frame < SettleFrames; frame++)
        {
            yield return null;
            var now = sight.Pose;
            if (Vector3.DistanceSquared(now.Position, last.Position) < 1e-8f && Vector3.Dot(now.Forward, last.Forward) > 1 - 1e-7f) yield break;
            last = now;
        }
    }

    /// <summary>
    /// Where a stroke starts and how far it moves: from the free point of the look area that leaves
    /// the finger the most of <paramref name="pixels"/> before it meets the screen's edge.
    /// </summary>
    private static (Vector2 Start, Vector2 Move) Stroke(ScriptContext c, FixedTouchField field, Vector2 pixels)
    {
        var rect = field.Object.GetComponent<RectTransform>()!.Rect.Scaled(Canvas.Find(field.Object)!.Scale);
        var screen = c.Engine.Input.ScreenSize;
        var best = (Start: Vector2.Zero, Move: Vector2.Zero);
        var found = false;
        foreach (var fy in Starts)
            foreach (var fx in Starts)
            {
                var start = new Vector2(rect.X + rect.Width * fx, rect.Y + rect.Height * fy);
                if (c.Engine.UI.HitTest(start) != field.Object) continue;
                var end = Vector2.Clamp(start + pixels, Vector2.One, screen - Vector2.One);
                var move = end - start;
                if (!found || move.LengthSquared() > best.Move.LengthSquared() + 1e-3f) best = (start, move);
                found = true;
            }
        if (!found) throw new ScriptFailure("cannot turn the view: no spot of the look area takes a touch (it is covered or hidden)");
        return best;
    }

    private static FixedTouchField LookArea(ScriptContext c) =>
        c.Engine.FindAnyNamed("TouchField").Select(o => o.GetComponent<FixedTouchField>()).FirstOrDefault(f => f is not null)
        ?? throw new ScriptFailure("there is no look area in this scene");

    private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
}
