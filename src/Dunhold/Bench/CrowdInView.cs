using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Creatures;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;

namespace Dunhold.Bench;

/// <summary>
/// The render bench's crowd: the first-person level with a hundred soldiers in the courtyard
/// before the closed green door, the player just behind it. Every soldier runs at the player and
/// presses against the door; the camera stands back in the courtyard with the whole crowd in view.
/// </summary>
internal sealed class CrowdInView
{
    /// <summary>The soldiers of the crowd.</summary>
    public const int Soldiers = 100;

    private static readonly Vector3 PlayerAt = new(38, 0, -16.5f);
    private static readonly Vector3 Eye = new(38, 3.2f, -31f);
    private static readonly Vector3 LookAt = new(38, 0.9f, -20.5f);

    private readonly List<Transform> _soldiers = new();
    private readonly List<Vector3> _startedAt = new();

    private CrowdInView() { }

    /// <summary>Loads the level into <paramref name="engine"/> and brings in the crowd.</summary>
    public static CrowdInView Build(Engine engine)
    {
        engine.Scenes.LoadNow(SceneIndex.LevelFirstPerson);
        engine.Frame(1f / 60f);
        engine.FindWithTag("Player")!.Transform.Position = PlayerAt;
        var spawner = engine.Find(SoldiersSpawner.ObjectName)!.GetComponent<SoldiersSpawner>()!;
        var crowd = new CrowdInView();
        for (var i = 0; i < Soldiers; i++)
        {
            var at = new Vector3(33.5f + i % 20 * 0.5f, 0, -20.5f - i / 20 * 0.8f);
            var soldier = engine.Instantiate(spawner.SoldierTemplate!, at, Quaternion.Identity);
            crowd._soldiers.Add(soldier.Transform);
            crowd._startedAt.Add(at);
        }
        return crowd;
    }

    /// <summary>The bench's camera: still, looking at the crowd from the courtyard.</summary>
    public static (Vector3 Pos, Vector3 Target) CameraPath(int frame) => (Eye, LookAt);

    /// <summary>
    /// Checks that the run showed what it claims: every soldier still there, inside the view, and the
    /// crowd moved (soldiers walked from where they were put). Returns what failed, or null.
    /// </summary>
    public string? Check(Engine engine, float aspect)
    {
        var camera = engine.MainCamera;
        if (camera is null) return "no camera";
        var forward = Vector3.Normalize(LookAt - Eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var inView = 0;
        var moved = 0;
        for (var i = 0; i < _soldiers.Count; i++)
        {
            var soldier = _soldiers[i];
            if (soldier.Object.IsDestroyed || !soldier.Object.ActiveInHierarchy) continue;
            var chest = soldier.Position + new Vector3(0, 1.2f, 0) - Eye;
            var ahead = Vector3.Dot(chest, forward);
            if (ahead > 0 && MathF.Abs(Vector3.Dot(chest, right)) <= ahead * tan * aspect && MathF.Abs(Vector3.Dot(chest, up)) <= ahead * tan) inView++;
            if (Vector3.Distance(soldier.Position, _startedAt[i]) > 0.5f) moved++;
        }
        if (inView < Soldiers) return $"only {inView} of {Soldiers} soldiers were in view";
        if (moved < Soldiers / 2) return $"only {moved} of {Soldiers} soldiers moved";
        return null;
    }
}
