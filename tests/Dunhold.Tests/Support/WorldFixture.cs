using System.Numerics;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Support;

/// <summary>Small worlds built by hand for the physics, navigation and character tests.</summary>
internal static class WorldFixture
{
    public const float Step = 1f / 60f;

    public static Engine NewEngine() => new(new EngineServices { Preferences = new MemoryPreferences() });

    public static SceneObject AddBox(this Engine engine, string name, Vector3 center, Vector3 size, int layer = 0)
    {
        var obj = engine.Create(name);
        obj.Layer = layer;
        obj.Transform.Position = center;
        obj.AddComponent(new BoxCollider { Size = size });
        return obj;
    }

    /// <summary>A box given by its lowest and highest corners.</summary>
    public static SceneObject AddBlock(this Engine engine, string name, Vector3 min, Vector3 max) =>
        engine.AddBox(name, (min + max) * 0.5f, max - min);

    public static void Run(this Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++) engine.Frame(Step);
    }

    public static void RunSeconds(this Engine engine, float seconds) => engine.Run((int)MathF.Round(seconds / Step));

    /// <summary>Runs frames until <paramref name="done"/> holds; false if it never did within the time.</summary>
    public static bool RunUntil(this Engine engine, Func<bool> done, float maxSeconds)
    {
        var frames = (int)(maxSeconds / Step);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            engine.Frame(Step);
        }
        return done();
    }

    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>Distance on the ground from <paramref name="p"/> to the footprint of a box given by its corners.</summary>
    public static float DistanceToBox(Vector3 p, (Vector3 Min, Vector3 Max) box)
    {
        var dx = MathF.Max(0, MathF.Max(box.Min.X - p.X, p.X - box.Max.X));
        var dz = MathF.Max(0, MathF.Max(box.Min.Z - p.Z, p.Z - box.Max.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

/// <summary>Movement and look input set by the test.</summary>
internal sealed class ScriptedInput : Behaviour, ICharacterInput, ICameraInput
{
    public float Horizontal;
    public float Vertical;
    public bool Jump;
    public float LookX;
    public float LookY;

    public float GetHorizontalMovementInput() => Horizontal;
    public float GetVerticalMovementInput() => Vertical;
    public bool IsJumpKeyPressed() => Jump;
    public float GetHorizontalCameraInput() => LookX;
    public float GetVerticalCameraInput() => LookY;
}

/// <summary>Records the trigger calls its object receives.</summary>
internal sealed class TriggerLog : Behaviour, ITriggerHandler
{
    public readonly List<string> Calls = new();
    public int Stays;
    public int Exits;

    public void OnTriggerStay(Collider other)
    {
        Stays++;
        if (Calls.Count == 0 || Calls[^1] != "stay " + other.Object.Name) Calls.Add("stay " + other.Object.Name);
    }

    public void OnTriggerExit(Collider other)
    {
        Exits++;
        Calls.Add("exit " + other.Object.Name);
    }
}
