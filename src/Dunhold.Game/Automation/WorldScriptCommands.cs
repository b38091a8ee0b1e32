using System.Collections;
using System.Numerics;
using Dunhold.Game.Controls;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Input;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Automation;

/// <summary>The commands that move the player and its view as a player would: stick, drag, look, walk.</summary>
public static class WorldScriptCommands
{
    /// <summary>Game seconds a walk may take before it counts as stuck.</summary>
    public const float WalkTimeout = 60f;

    /// <summary>The finger id a scripted drag uses (real fingers count up from 0).</summary>
    private const int DragFinger = 9;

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
            WalkTo(c, a[0], a.Count > 1 ? ScriptContext.ParseFloat(a[1], "DISTANCE") : 1.5f));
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
        touches.Add(new Touch(DragFinger, start));
        yield return null;
        for (var i = 1; i <= steps; i++)
        {
            touches.RemoveAll(t => t.FingerId == DragFinger);
            touches.Add(new Touch(DragFinger, start + delta * (i / (float)steps)));
            yield return null;
        }
        touches.RemoveAll(t => t.FingerId == DragFinger);
        yield return null;
    }

    /// <summary>Turns the view until the ray from its centre hits the object (a few frames, as the camera settles).</summary>
    private static IEnumerator LookAt(ScriptContext c, string name)
    {
        var target = c.ActiveNamed(name);
        var rig = c.Engine.FindAnyNamed("CameraControls").Select(o => o.GetComponent<CameraRig>()).FirstOrDefault(r => r is not null)
            ?? throw new ScriptFailure("there is no camera rig in this scene");
        var aim = AimPoint(target);
        for (var attempt = 0; attempt < 8; attempt++)
        {
            var camera = c.Engine.MainCamera ?? throw new ScriptFailure("there is no main camera");
            var direction = aim - camera.Transform.Position;
            if (direction.LengthSquared() < 1e-6f) throw new ScriptFailure($"the camera stands inside \"{name}\"");
            direction = Vector3.Normalize(direction);
            var yaw = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
            var pitch = MathF.Asin(Math.Clamp(direction.Y, -1, 1)) * 180f / MathF.PI;
            rig.SetLook(yaw, pitch);
            yield return null;
            if (HitsCentre(c, target)) yield break;
        }
        var seen = CentreHit(c);
        throw new ScriptFailure($"cannot aim at \"{name}\": the view's centre hits {(seen is null ? "nothing" : $"\"{seen.Name}\"")}");
    }

    /// <summary>Turns the view towards the object, out of reach or not, for as long as the camera takes to settle.</summary>
    private static IEnumerator Face(ScriptContext c, string name)
    {
        var target = c.ActiveNamed(name);
        var rig = Rig(c) ?? throw new ScriptFailure("there is no camera rig in this scene");
        for (var frame = 0; frame < 8; frame++)
        {
            var camera = c.Engine.MainCamera ?? throw new ScriptFailure("there is no main camera");
            var direction = AimPoint(target) - camera.Transform.Position;
            if (direction.LengthSquared() < 1e-6f) yield break;
            direction = Vector3.Normalize(direction);
            rig.SetLook(MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI, MathF.Asin(Math.Clamp(direction.Y, -1, 1)) * 180f / MathF.PI);
            yield return null;
        }
    }

    private static Vector3 AimPoint(SceneObject target)
    {
        foreach (var collider in Colliders(target))
            if (collider.Enabled && !collider.IsTrigger) return collider.WorldBounds.Center;
        return target.Transform.Position;
    }

    private static IEnumerable<Collider> Colliders(SceneObject obj)
    {
        foreach (var c in obj.Components) if (c is Collider collider) yield return collider;
        foreach (var child in obj.Transform.Children)
            foreach (var collider in Colliders(child.Object)) yield return collider;
    }

    private static SceneObject? CentreHit(ScriptContext c)
    {
        if (Player(c).GetComponent<Interaction.Player>() is { } probe) return probe.LookedAt();
        var camera = c.Engine.MainCamera;
        if (camera is null) return null;
        return c.Engine.Physics.Raycast(camera, new Vector2(0.5f, 0.5f), 100f, Layers.DefaultRaycastLayers, out var hit) ? hit.Object : null;
    }

    private static bool HitsCentre(ScriptContext c, SceneObject target)
    {
        for (var t = CentreHit(c)?.Transform; t is not null; t = t.Parent)
            if (t.Object == target) return true;
        return false;
    }

    /// <summary>
    /// Walks with the joystick along a navigation path until within <paramref name="distance"/> of
    /// the object. A guide (an invisible navigation agent) finds the way and waits for the player a
    /// little ahead; the player steers at it as a person would at the next corner.
    /// </summary>
    private static IEnumerator WalkTo(ScriptContext c, string name, float distance)
    {
        var target = c.ActiveNamed(name);
        var player = Player(c);
        var stick = Joystick(c);
        var rig = Rig(c);
        var guideObject = c.Engine.Create("ScriptGuide");
        guideObject.Transform.Position = player.Transform.Position;
        var guide = guideObject.AddComponent(new NavAgent { speed = 6f, acceleration = 40f, stoppingDistance = 0.2f, radius = 0.3f });
        var deadline = c.Engine.Clock.UnscaledTime + WalkTimeout;
        var lastProgress = c.Engine.Clock.UnscaledTime;
        var best = float.MaxValue;
        try
        {
            yield return null; // the guide wakes
            guide.Warp(player.Transform.Position);
            guide.SetDestination(target.Transform.Position);
            while (true)
            {
                var here = player.Transform.Position;
                var left = Flat(target.Transform.Position - here).Length();
                if (left <= distance) yield break;
                var now = c.Engine.Clock.UnscaledTime;
                if (now > deadline) throw new ScriptFailure($"could not reach \"{name}\" in {WalkTimeout:0} s (stopped {left:0.0} away)");
                if (left < best - 0.25f) { best = left; lastProgress = now; }
                else if (now - lastProgress > 3)
                {
                    // Stuck on a corner: start the guide again from where the player stands.
                    guide.Warp(here);
                    guide.SetDestination(target.Transform.Position);
                    lastProgress = now;
                    best = left;
                }

                var toGuide = Flat(guideObject.Transform.Position - here);
                guide.isStopped = toGuide.Length() > 1.2f;
                if (!guide.pathPending && guide.remainingDistance <= guide.stoppingDistance && toGuide.Length() < 0.3f
                    && left > distance + 0.5f)
                    throw new ScriptFailure($"no way on to \"{name}\" (stopped {left:0.0} away)");
                Steer(stick, rig, toGuide.LengthSquared() > 0.01f ? toGuide : Flat(target.Transform.Position - here));
                yield return null;
            }
        }
        finally
        {
            stick.SetTouchAxes(Vector2.Zero);
            c.Engine.Destroy(guideObject);
        }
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
