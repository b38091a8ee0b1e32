using System.Numerics;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Transform = Dunhold.Platform.Scenes.Transform;

namespace Dunhold.Game.Puzzle;

/// <summary>
/// The puzzle's animations, keyed from where each object stands in the built level: the tank's
/// first move and its shot (with the events its component answers), the garage wall sliding away,
/// the exit gate swinging open and the rattle of a locked door.
/// </summary>
public static class PuzzleAnimations
{
    /// <summary>Seconds of the tank's turn and of its roll to the wall.</summary>
    public const float TankTurn = 2f, TankRoll = 4f;

    /// <summary>Length of the shot clip; the blast comes a little after the barrel fires.</summary>
    public const float ShotLength = 2.5f, ShotFires = 1.2f, ShotHits = 1.5f;

    /// <summary>
    /// The tank: "kavel" turns it toward <paramref name="wall"/> and rolls it through the wall's
    /// line (turn sound, hitting the wall, then the missile loader shows); "shoot" fires at
    /// <paramref name="target"/> from the moved pose, which it takes at once, so a restored shot
    /// reaches the end pose without the move.
    /// </summary>
    public static AnimatorController Tank(SceneObject tank, Vector3 wall, Vector3 target)
    {
        var t = tank.Transform;
        var startPosition = t.LocalPosition;
        var startRotation = t.LocalRotation;

        var toWall = Flat(wall - t.Position);
        var distance = toWall.Length();
        var heading = distance > 1e-3f ? toWall / distance : t.Forward;
        var faceWall = Transform.LookRotation(heading, Vector3.UnitY);
        var endRotation = t.Parent is { } parent ? Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * faceWall) : faceWall;
        var endPosition = startPosition + ToLocalDirection(t, heading) * (distance + 2f);

        // The front meets the wall line about three units before the centre does.
        var hitAt = TankTurn + TankRoll * Math.Clamp((distance - 3f) / MathF.Max(distance + 2f, 1e-3f), 0f, 1f);
        var move = new AnimationClip("kavel", TankTurn + TankRoll)
            .Position("", (0, startPosition), (TankTurn, startPosition), (TankTurn + TankRoll, endPosition))
            .Rotation("", (0, startRotation), (TankTurn, endRotation))
            .Event(0.05f, "anim_tank_turn")
            .Event(0.05f, "anim_engine_on")
            .Event(hitAt, "anim_HitGate")
            .Event(TankTurn + TankRoll, "anim_enable_collider")
            .Event(TankTurn + TankRoll, "anim_clear_floor")
            .Event(TankTurn + TankRoll, "anim_engine_off");

        var shot = new AnimationClip("shoot", ShotLength)
            .Position("", (0, endPosition))
            .Rotation("", (0, endRotation))
            .Event(0.05f, "anim_clear_floor")
            .Event(ShotFires, "anim_tank_shoot")
            .Event(ShotHits, "anim_explosion");
        if (Find(tank, "Barrel") is { } barrel)
        {
            var rest = barrel.LocalPosition;
            var back = rest - new Vector3(0, 0, 0.45f);
            shot.Position(PathFrom(tank, barrel), (ShotFires, rest), (ShotFires + 0.08f, back), (ShotFires + 0.9f, rest));
        }
        if (Find(tank, "Turret") is { } turret && turret.Parent == t)
        {
            // While the engine starts, the turret swings round and back.
            var rest = turret.LocalRotation;
            var aside = Quaternion.Normalize(rest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -25f * MathF.PI / 180f));
            move.Rotation(PathFrom(tank, turret), (0, rest), (TankTurn * 0.5f, aside), (TankTurn, rest));

            // The turret swings from its rest toward the target, seen from the moved pose.
            var endWorld = t.Parent is { } p ? Quaternion.Normalize(p.Rotation * endRotation) : endRotation;
            var endWorldPosition = t.Parent is { } q ? q.TransformPoint(endPosition) : endPosition;
            var aim = Flat(target - endWorldPosition);
            if (aim.LengthSquared() > 1e-6f)
            {
                var aimLocal = Quaternion.Normalize(Quaternion.Inverse(endWorld) * Transform.LookRotation(Vector3.Normalize(aim), Vector3.UnitY));
                shot.Rotation(PathFrom(tank, turret), (0, turret.LocalRotation), (ShotFires - 0.3f, aimLocal));
            }
        }

        var controller = new AnimatorController("Tank")
            .AddParameter("kavel", AnimatorParameterType.Trigger)
            .AddParameter("shoot", AnimatorParameterType.Trigger);
        var idle = controller.AddState("Waiting");
        var moving = controller.AddState("Move", move);
        var moved = controller.AddState("Moved");
        var shooting = controller.AddState("Shoot", shot);
        var done = controller.AddState("Shot");
        idle.AddTransition(moving).OnTrigger("kavel");
        idle.AddTransition(shooting).OnTrigger("shoot");
        moving.AddTransition(moved).AfterExitTime();
        moved.AddTransition(shooting).OnTrigger("shoot");
        shooting.AddTransition(done).AfterExitTime();
        return controller;
    }

    /// <summary>The garage wall: "go" sinks it into the ground while the tank turns.</summary>
    public static AnimatorController SlideAway(SceneObject wall, float delay = 0.8f, float duration = 3f)
    {
        var rest = wall.Transform.LocalPosition;
        var height = wall.GetComponent<MeshRenderer>()?.Mesh is { } mesh ? (mesh.BoundsMax.Y - mesh.BoundsMin.Y) * wall.Transform.LossyScale.Y : 4f;
        var sunk = rest - new Vector3(0, height + 0.3f, 0);
        var clip = new AnimationClip("go", delay + duration).Position("", (delay, rest), (delay + duration, sunk));
        return OneShot("Wall", "go", clip);
    }

    /// <summary>The exit gate: "go" swings both leaves out on their hinges.</summary>
    public static AnimatorController Gate(SceneObject gate, string leftHinge, string rightHinge, float duration = 3f)
    {
        var clip = new AnimationClip("go", duration);
        var left = Find(gate, leftHinge);
        var right = Find(gate, rightHinge);
        // The leaves open toward +Z (out of the compound); the west leaf turns one way, the east one the other.
        var leftIsWest = left is null || right is null || left.Position.X <= right.Position.X;
        if (left is not null) Swing(clip, gate, left, leftIsWest ? -100f : 100f, duration);
        if (right is not null) Swing(clip, gate, right, leftIsWest ? 100f : -100f, duration);
        return OneShot("Gate", "go", clip);
    }

    /// <summary>A door part or padlock that rattles on "locked", as often as it is tried.</summary>
    public static AnimatorController Rattle(SceneObject part, bool shake)
    {
        var t = part.Transform;
        var clip = new AnimationClip("locked", 0.45f);
        if (shake)
        {
            var rest = t.LocalPosition;
            var side = new Vector3(0.03f, 0, 0);
            clip.Position("", (0, rest), (0.07f, rest + side), (0.15f, rest - side), (0.23f, rest + side), (0.31f, rest - side), (0.45f, rest));
        }
        else
        {
            var rest = t.LocalRotation;
            Quaternion Yaw(float degrees) => Quaternion.Normalize(rest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));
            clip.Rotation("", (0, rest), (0.08f, Yaw(1.5f)), (0.18f, Yaw(-1.5f)), (0.28f, Yaw(1f)), (0.45f, rest));
        }
        var controller = new AnimatorController("Rattle").AddParameter("locked", AnimatorParameterType.Trigger);
        var idle = controller.AddState("Still");
        var rattle = controller.AddState("Rattle", clip);
        controller.AddAnyStateTransition(rattle).OnTrigger("locked").CanTransitionToSelf = true;
        rattle.AddTransition(idle).AfterExitTime();
        return controller;
    }

    private static void Swing(AnimationClip clip, SceneObject gate, Transform hinge, float degrees, float duration)
    {
        var rest = hinge.LocalRotation;
        var open = Quaternion.Normalize(rest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));
        clip.Rotation(PathFrom(gate, hinge), (0, rest), (duration, open));
    }

    /// <summary>A controller that waits, plays <paramref name="clip"/> once on the trigger, and holds its end.</summary>
    private static AnimatorController OneShot(string name, string trigger, AnimationClip clip)
    {
        var controller = new AnimatorController(name).AddParameter(trigger, AnimatorParameterType.Trigger);
        var idle = controller.AddState("Waiting");
        var play = controller.AddState(trigger, clip);
        var done = controller.AddState("Done");
        idle.AddTransition(play).OnTrigger(trigger);
        play.AddTransition(done).AfterExitTime();
        return controller;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static Vector3 ToLocalDirection(Transform t, Vector3 worldDirection) =>
        t.Parent is { } parent ? Vector3.Transform(worldDirection, Quaternion.Inverse(parent.Rotation)) : worldDirection;

    private static Transform? Find(SceneObject root, string name) => root.Transform.Find(name);

    /// <summary>The animator path from <paramref name="root"/> down to <paramref name="target"/> ("Turret/Barrel").</summary>
    private static string PathFrom(SceneObject root, Transform target)
    {
        var names = new List<string>();
        for (var t = target; t is not null && t != root.Transform; t = t.Parent) names.Add(t.Object.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
