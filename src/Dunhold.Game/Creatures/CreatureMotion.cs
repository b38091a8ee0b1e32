using System.Numerics;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Navigation;
using Transform = Dunhold.Platform.Scenes.Transform;

namespace Dunhold.Game.Creatures;

/// <summary>What every creature does the same way: its walk parameter and its turn towards a target.</summary>
internal static class CreatureMotion
{
    /// <summary>The float parameter of a creature's animation controller that picks idle or walk.</summary>
    public const string SpeedParameter = "Speed";

    /// <summary>The trigger of a creature's strike.</summary>
    public const string AttackTrigger = "attack";

    /// <summary>"Speed" while the creature moves.</summary>
    public const float MovingSpeed = 0.2f;

    /// <summary>Above this agent speed (units per second) the creature counts as moving.</summary>
    public const float MovingThreshold = 1f;

    /// <summary>Turn rate of a creature facing a target: the turn's share per second of frame time.</summary>
    public const float FacingRate = 22f;

    /// <summary>Sets "Speed" to 0.2 while the agent moves faster than 1 unit per second, otherwise to 0.</summary>
    public static void ShowSpeed(Animator? model, NavAgent? mob)
    {
        if (model is null || mob is null) return;
        model.SetFloat(SpeedParameter, mob.velocity.Length() > MovingThreshold ? MovingSpeed : 0f);
    }

    /// <summary>Turns <paramref name="self"/>'s heading towards <paramref name="target"/>, a share of the way each frame; pitch and roll are left level.</summary>
    public static void FaceTowards(Transform self, Vector3 target, float deltaTime)
    {
        var to = target - self.Position;
        var flat = new Vector3(to.X, 0, to.Z);
        if (flat.LengthSquared() < 1e-10f) return;
        var look = Transform.LookRotation(flat, Vector3.UnitY);
        self.Rotation = Quaternion.Slerp(self.Rotation, look, Share(deltaTime * FacingRate));
    }

    /// <summary>An interpolation parameter, kept within 0 to 1.</summary>
    public static float Share(float t) => Math.Clamp(t, 0f, 1f);
}

/// <summary>Euler angles of rotations, in the engine's order (roll about Z, then pitch about X, then yaw about Y), in degrees.</summary>
internal static class EulerAngles
{
    private const float ToDegrees = 180f / MathF.PI;

    /// <summary>The angles (pitch, yaw, roll) that <see cref="Transform.FromEuler"/> turns back into <paramref name="rotation"/>.</summary>
    public static Vector3 Of(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float yaw, roll;
        if (MathF.Abs(forward.Y) < 0.9999f)
        {
            yaw = MathF.Atan2(forward.X, forward.Z);
            roll = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // Looking straight up or down: yaw and roll turn about the same axis; put it all in yaw.
            yaw = MathF.Atan2(-right.Z, right.X);
            roll = 0;
        }
        return new Vector3(pitch, yaw, roll) * ToDegrees;
    }

    /// <summary>From <paramref name="from"/> towards <paramref name="to"/> by the share <paramref name="t"/>, the shorter way round the circle.</summary>
    public static float LerpAngle(float from, float to, float t)
    {
        var delta = ((to - from) % 360f + 360f) % 360f;
        if (delta > 180f) delta -= 360f;
        return from + delta * CreatureMotion.Share(t);
    }
}
