using System.Numerics;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Common;

/// <summary>Short ways to place modelled pieces of the level: boxes, cylinders, lights.</summary>
public static class Props
{
    /// <summary>A box of <paramref name="size"/> centred at <paramref name="position"/>, with a matching collider.</summary>
    public static SceneObject Box(this Engine engine, string name, Vector3 position, Vector3 size, Material material,
        SceneObject? parent = null, bool collider = true)
    {
        var obj = engine.Create(name, parent);
        obj.Transform.LocalPosition = position;
        obj.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(size), Material = material });
        if (collider) obj.AddComponent(new BoxCollider { Size = size });
        return obj;
    }

    /// <summary>A visual-only box under <paramref name="parent"/>, in its local space.</summary>
    public static SceneObject Part(this SceneObject parent, string name, Vector3 localPosition, Vector3 size, Material material)
    {
        var obj = parent.AddChild(name, localPosition);
        obj.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(size), Material = material });
        return obj;
    }

    /// <summary>A visual-only mesh under <paramref name="parent"/>.</summary>
    public static SceneObject Part(this SceneObject parent, string name, Vector3 localPosition, Mesh mesh, Material material)
    {
        var obj = parent.AddChild(name, localPosition);
        obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return obj;
    }

    public static Light PointLight(this Engine engine, string name, Vector3 position, Vector3 color, float intensity, float range,
        float flicker = 0, SceneObject? parent = null)
    {
        var obj = engine.Create(name, parent);
        obj.Transform.LocalPosition = position;
        return obj.AddComponent(new Light { Kind = LightKind.Point, Color = color, Intensity = intensity, Range = range, Flicker = flicker });
    }
}

/// <summary>The materials of the compound, by what they are made of.</summary>
public static class Materials
{
    public static readonly Material Concrete = new("Concrete", new Vector3(0.34f, 0.34f, 0.33f)) { Grain = 0.45f, Surface = Surface.Concrete };
    public static readonly Material DarkConcrete = new("DarkConcrete", new Vector3(0.2f, 0.2f, 0.21f)) { Grain = 0.5f, Surface = Surface.Concrete };
    /// <summary>Old red-brown brick in pale mortar: the prison block and the guard house.</summary>
    public static readonly Material Brick = new("Brick", new Vector3(0.24f, 0.15f, 0.115f)) { Grain = 0.5f, Surface = Surface.Brick };
    public static readonly Material WetAsphalt = new("WetAsphalt", new Vector3(0.09f, 0.095f, 0.1f)) { Grain = 0.35f, Surface = Surface.Asphalt };
    public static readonly Material RustedMetal = new("RustedMetal", new Vector3(0.36f, 0.2f, 0.12f)) { Grain = 0.6f, Surface = Surface.Rust };
    /// <summary>Galvanised corrugated sheet, rust running down it: the exit gate's leaves, the panels over doors.</summary>
    public static readonly Material CorrugatedMetal = new("CorrugatedMetal", new Vector3(0.3f, 0.31f, 0.32f)) { Grain = 0.5f, Surface = Surface.CorrugatedMetal };
    public static readonly Material Steel = new("Steel", new Vector3(0.42f, 0.44f, 0.47f)) { Grain = 0.2f, Surface = Surface.PaintedSteel };
    public static readonly Material Wood = new("Wood", new Vector3(0.32f, 0.21f, 0.12f)) { Grain = 0.5f, Surface = Surface.Wood };
    public static readonly Material LampGlow = new("LampGlow", new Vector3(1f, 0.8f, 0.5f), new Vector3(1.6f, 1.1f, 0.6f)) { Grain = 0 };
    public static readonly Material Skin = new("Skin", new Vector3(0.62f, 0.45f, 0.36f)) { Grain = 0.1f };
    public static readonly Material PoliceBlue = new("PoliceBlue", new Vector3(0.08f, 0.12f, 0.24f)) { Grain = 0.2f };
}
