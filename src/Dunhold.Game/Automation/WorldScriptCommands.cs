using System.Collections;
using System.Numerics;
using Dunhold.Game.Controls;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Input;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Automation;

/// <summary>The commands that move the player and its view as a player would: stick, drag, look, walk.</summary>
public static class WorldScriptCommands
{
    /// <summary>Game seconds a walk may take before it counts as stuck.</summary>
    public const float WalkTimeout = 60f;

    public static void Register(ScriptRunner runner)
    {
        runner.Register("stick", "stick X Y", 2, 2, (c, a) =>
        {
            var axes = new Vector2(ScriptContext.ParseFloat(a[0], "X"), ScriptContext.ParseFloat(a[1], "Y"));
            Joystick(c).SetTouchAxes(axes);
            return null;
        });
        runner.Register("drag", "drag DX DY", 2, 2, (c, a) =>
            Drag(c, new Vector2(ScriptContext.ParseFloat(a[0], "DX"), ScriptContext.ParseFloat(a[1], "DY"))));
        runner.Register("teleport", "teleport X Y Z", 3, 3, (c, a) =>
        {
            Player(c).Transform.Position = new Vector3(
                ScriptContext.ParseFloat(a[0], "X"), ScriptContext.ParseFloat(a[1], "Y"), ScriptContext.ParseFloat(a[2], "Z"));
            return ScriptSteps.Frames(2);
        });
        runner.Register("look-at", "look-at NAME", 1, 1, (c, a) => LookAt(c, a[0]));
        runner.Register("face", "face NAME", 1, 1, (c, a) => Face(c, a[0]));
        runner.Register("walk-to", "walk-to NAME [DISTANCE]", 1, 2, (c, a) =>
            WalkTo(c, a[0], a.Count > 1 ? ScriptContext.ParseFloat(a[1], "DISTANCE") : null));
        runner.Register("expect-near", "expect-near NAME DISTANCE", 2, 2, (c, a) =>
        {
            var limit = ScriptContext.ParseFloat(a[1], "DISTANCE");
            var target = c.ActiveNamed(a[0]);
            var d = Vector3.Distance(Player(c).Transform.Position, target.Transform.Position);
            if (d > limit) throw new ScriptFailure($"the player is {d:0.0} from \"{a[0]}\", not within {limit}");
            return null;
        });
        runner.Register("expect-posture", "expect-posture standing|crouched", 1, 1, (c, a) =>
        {
            var crouched = a[0] switch
            {
                "standing" => false,
                "crouched" => true,
                _ => throw new ScriptFailure("expect-posture takes standing or crouched"),
            };
            var input = Player(c).GetComponent<CrouchingInput>() ?? throw new ScriptFailure("the player has no movement input");
            if (input.is_crouching != crouched) throw new ScriptFailure($"the player is {(input.is_crouching ? "crouched" : "standing")}");
            return null;
        });
    }

    internal static SceneObject Player(ScriptContext c) =>
        c.Engine.FindWithTag("Player") ?? throw new ScriptFailure("there is no player in this scene");

    internal static Joystick Joystick(ScriptContext c) =>
        c.ActiveNamed("MoveJoystick").GetComponent<Joystick>() ?? throw new ScriptFailure("\"MoveJoystick\" is not a joystick");

    /// <summary>A finger goes down on the look area, moves by the delta over a few frames, and lifts.</summary>
    private static IEnumerator Drag(ScriptContext c, Vector2 delta)
    {
        var field = c.Engine.FindAnyNamed("TouchField").Select(o => o.GetComponent<FixedTouchField>()).FirstOrDefault(f => f is not null)
            ?? throw new ScriptFailure("there is no look area in this scene");
        var rect = field.Object.GetComponent<RectTransform>()!.Rect;
        var canvas = Canvas.Find(field.Object)!;
        var start = rect.Scaled(canvas.Scale).Center;
        var touches = c.Engine.Input.Touches;
        const int steps = 4;
        touches.Add(new Touch(LookStroke.Finger, start));
        yield return null;
        for (var i = 1; i <= steps; i++)
        {
            touches.RemoveAll(t => t.FingerId == LookStroke.Finger);
            touches.Add(new Touch(LookStroke.Finger, start + delta * (i / (float)steps)));
            yield return null;
        }
        touches.RemoveAll(t => t.FingerId == LookStroke.Finger);
        yield return null;
    }

    /// <summary>
    /// Turns the view, through the look area as a finger would, until the probe's ray from the
    /// centre of the view hits the object: at its centre if that is in sight, else at whichever of
    /// its points is. Fails, with the view turned at its centre, naming what the ray hits there.
    /// </summary>
    private static IEnumerator LookAt(ScriptContext c, string name)
    {
        var target = new ScriptTarget(c.ActiveNamed(name), name);
        var sight = Sight.Of(c) ?? throw new ScriptFailure("there is no camera rig or probe in this scene");
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var aimed = sight.FindAim(target, sight.Pivot, 0, out var look);
            if (!aimed) look = sight.AimAt(target.Centre, sight.Pivot);
            var turn = LookStroke.Turn(c, sight, look);
            while (turn.MoveNext()) yield return null;
            if (sight.CastNow(out var seen) && target.IsHitBy(seen.Object)) yield break;
            if (!aimed)
                throw new ScriptFailure($"cannot aim at \"{name}\": no point of it is in the probe's reach; the view's centre hits {Describe(sight)}");
        }
        throw new ScriptFailure($"cannot aim at \"{name}\": the view's centre hits {Describe(sight)}");
    }

    private static string Describe(Sight sight) =>
        sight.CastNow(out var hit) ? $"\"{hit.Object.Name}\" ({hit.Distance:0.0} away)" : $"nothing within {sight.Reach:0.0}";

    /// <summary>Turns the view towards the object, out of reach or not, for as long as the camera takes to settle.</summary>
    private static IEnumerator Face(ScriptContext c, string name)
    {
        var target = c.ActiveNamed(name);
        var rig = Rig(c) ?? throw new ScriptFailure("there is no camera rig in this scene");
        for (var frame = 0; frame < 8; frame++)
        {
            var camera = c.Engine.MainCamera ?? throw new ScriptFailure("there is no main camera");
            var direction = new ScriptTarget(target, name).Centre - camera.Transform.Position;
            if (direction.LengthSquared() < 1e-6f) yield break;
            direction = Vector3.Normalize(direction);
            rig.SetLook(MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI, MathF.Asin(Math.Clamp(direction.Y, -1, 1)) * 180f / MathF.PI);
            yield return null;
        }
    }

    /// <summary>
    /// Walks with the joystick along a navigation path to where the object is reached from, until
    /// within <paramref name="distance"/> of it along the way, or, without a distance, until the probe
    /// could reach it (<see cref="Arrival"/>). The player steers at the farthest of the next few way
    /// points it can walk to straight, as a person would at the next corner.
    /// </summary>
    private static IEnumerator WalkTo(ScriptContext c, string name, float? distance)
    {
        var target = new ScriptTarget(c.ActiveNamed(name), name);
        var player = Player(c);
        var stick = Joystick(c);
        var rig = Rig(c);
        var navigation = c.Engine.Navigation;
        var search = navigation.CreateWeightedSearch() ?? throw new ScriptFailure("the level has no navigation grid");
        var sight = Sight.Of(c);
        var way = new List<Vector3>();
        var here = player.Transform.Position;
        var arrival = Arrival.Plan(target, distance, sight, search, here, way);
        var deadline = c.Engine.Clock.UnscaledTime + WalkTimeout;
        var best = float.MaxValue;
        var stalled = 0;
        try
        {
            while (true)
            {
                here = player.Transform.Position;
                // Planned again from where the player is when it has strayed off the way or made no headway for a while.
                var left = arrival.Left(here, way);
                if (left < best - 0.1f) { best = left; stalled = 0; }
                else stalled++;
                if (stalled > StallFrames || (way.Count > 0 && Flat(way[0] - here).Length() > StrayDistance))
                {
                    search.FindPath(here, arrival.Place, Arrival.NoExtraCost, way);
                    best = arrival.Left(here, way);
                    stalled = 0;
                }
                DropPassed(way, here);
                if (arrival.Arrived(here, way)) yield break;
                if (arrival.DeadEnd(here, way) is { } why) throw new ScriptFailure(why);
                if (c.Engine.Clock.UnscaledTime > deadline)
                    throw new ScriptFailure($"could not reach \"{name}\" in {WalkTimeout:0} s (stopped {arrival.Left(here, way):0.0} away)");
                Steer(stick, rig, Flat((way.Count > 0 ? SteerPoint(navigation, here, way) : arrival.Place) - here));
                yield return null;
            }
        }
        finally
        {
            stick.SetTouchAxes(Vector2.Zero);
        }
    }

    /// <summary>Frames without headway after which a walk plans its way again.</summary>
    private const int StallFrames = 30;

    /// <summary>How far from its next way point the player may get before the way is planned again.</summary>
    private const float StrayDistance = 1.2f;

    /// <summary>Drops the way points the player has reached.</summary>
    internal static void DropPassed(List<Vector3> way, Vector3 here)
    {
        while (way.Count > 0 && Flat(way[0] - here).Length() < 0.5f && MathF.Abs(way[0].Y - here.Y) < 1f) way.RemoveAt(0);
    }

    /// <summary>The farthest of the next few way points that the player can walk to in a straight line.</summary>
    internal static Vector3 SteerPoint(NavigationWorld navigation, Vector3 here, List<Vector3> way)
    {
        for (var i = Math.Min(way.Count - 1, 6); i > 0; i--)
            if (navigation.IsStraightWalkable(here, way[i])) return way[i];
        return way[0];
    }

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    internal static CameraRig? Rig(ScriptContext c) =>
        c.Engine.FindAnyNamed("CameraControls").Select(o => o.GetComponent<CameraRig>()).FirstOrDefault(r => r is not null);

    /// <summary>Holds the joystick so that the player walks along <paramref name="way"/> (a flat direction) as the view faces now.</summary>
    internal static void Steer(Joystick stick, CameraRig? rig, Vector2 way)
    {
        if (way.LengthSquared() < 1e-6f) { stick.SetTouchAxes(Vector2.Zero); return; }
        var yaw = (rig?.Yaw ?? 0) * MathF.PI / 180f;
        var forward = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var right = new Vector2(forward.Y, -forward.X);
        var dir = Vector2.Normalize(way);
        stick.SetTouchAxes(new Vector2(Vector2.Dot(dir, right), Vector2.Dot(dir, forward)));
    }
}
