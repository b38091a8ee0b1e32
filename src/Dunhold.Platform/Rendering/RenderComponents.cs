using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public bool Enabled { get; set; } = true;
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>
    /// The bones a skinned <see cref="Mesh"/> (one with <see cref="Rendering.Mesh.Skin"/>) follows, in the
    /// order its vertices count them; null for a rigid shape.
    /// </summary>
    public IReadOnlyList<SkinBone>? Bones { get; set; }

    /// <summary>Casts no light-blocking look; reserved for hosts that draw shadows.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Its place in the engine's <see cref="RendererList"/>, or -1 outside it.</summary>
    internal int ListIndex { get; set; } = -1;

    /// <summary>The merged model it is a part of (the nearest on its object or above it when it woke), or null.</summary>
    public MergedModel? Model { get; internal set; }

    protected internal override void Awake()
    {
        Engine.Renderers.Add(this);
        Model = Object.GetComponentInParent<MergedModel>();
        Model?.Join(this);
    }

    protected internal override void OnDestroy()
    {
        Engine.Renderers.Remove(this);
        Model?.Leave(this);
        Model = null;
    }
}

public enum LightKind
{
    Directional,
    Point,
    Spot,
}

/// <summary>A light. Directional lights shine along their object's forward axis; spots too.</summary>
public sealed class Light : Behaviour
{
    public LightKind Kind { get; set; } = LightKind.Point;
    public Vector3 Color { get; set; } = Vector3.One;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot, in degrees.</summary>
    public float SpotAngle { get; set; } = 50f;

    /// <summary>Random flicker amount 0..1 (wall lamps, fires, torches).</summary>
    public float Flicker { get; set; }

    /// <summary>
    /// Where the flicker's phase comes from: 0 (the default) draws it from the engine's random numbers,
    /// any other value is a seed of the light's own, so a light added to a level leaves every later draw
    /// of a seeded run (the creatures') as it was.
    /// </summary>
    public uint Seed { get; set; }

    /// <summary>The intensity this frame, after flicker.</summary>
    public float CurrentIntensity { get; private set; }

    private float _phase;

    protected internal override void Awake()
    {
        Restart();
        Engine.Lights.Add(this);
    }

    /// <summary>Starts the flicker afresh, as on waking: a new phase from the engine's random numbers, or from <see cref="Seed"/> (a reused object's light).</summary>
    public void Restart()
    {
        _phase = Seed != 0 ? Seed * 2654435761u % 10_000 / 100f : (float)(Engine.Random.NextDouble() * 100);
        CurrentIntensity = Intensity;
    }

    protected internal override void OnDestroy() => Engine.Lights.Remove(this);

    protected internal override void Update()
    {
        if (Flicker <= 0) { CurrentIntensity = Intensity; return; }
        _phase += Clock.UnscaledDeltaTime;
        var wobble = 0.6f * MathF.Sin(_phase * 13.7f) + 0.3f * MathF.Sin(_phase * 31.1f + 1.3f) + 0.1f * MathF.Sin(_phase * 71f);
        CurrentIntensity = Intensity * (1f - Flicker * 0.5f * (1f - wobble));
    }
}

/// <summary>A view into the scene. The camera tagged "MainCamera" is the one the host draws.</summary>
public sealed class Camera : Behaviour
{
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 65f;
    public float Near { get; set; } = 0.05f;
    public float Far { get; set; } = 300f;

    /// <summary>
    /// A ray from the camera through a viewport point ((0,0) bottom left, (1,1) top right).
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport, float aspect)
    {
        var t = Transform;
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var x = (viewport.X * 2 - 1) * tan * aspect;
        var y = (viewport.Y * 2 - 1) * tan;
        var dir = Vector3.Normalize(t.Forward + t.Right * x + t.Up * y);
        return (t.Position, dir);
    }

    /// <summary>
    /// Where a world point shows in the view: x and y as viewport points ((0,0) bottom left, (1,1) top
    /// right; outside 0..1 beyond the view's edges), z its distance ahead of the camera (not above
    /// zero: behind it, where x and y mean nothing). The inverse of <see cref="ViewportPointToRay"/>.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var t = Transform;
        var to = world - t.Position;
        var ahead = Vector3.Dot(to, t.Forward);
        if (ahead <= 1e-5f) return new Vector3(0.5f, 0.5f, ahead);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var x = Vector3.Dot(to, t.Right) / (ahead * tan * aspect);
        var y = Vector3.Dot(to, t.Up) / (ahead * tan);
        return new Vector3((x + 1) / 2, (y + 1) / 2, ahead);
    }
}

/// <summary>The scene's sky, ambient light and fog.</summary>
public sealed class RenderSettings
{
    public Vector3 SkyColor { get; set; } = new(0.02f, 0.03f, 0.06f);
    public Vector3 AmbientColor { get; set; } = new(0.05f, 0.06f, 0.1f);
    public Vector3 FogColor { get; set; } = new(0.02f, 0.03f, 0.05f);

    /// <summary>Exponential fog density per scene unit.</summary>
    public float FogDensity { get; set; } = 0.035f;

    /// <summary>The height of the level's ground: the lights' grid keeps which lights reach which bands of heights above it.</summary>
    public float GroundHeight { get; set; }
}
