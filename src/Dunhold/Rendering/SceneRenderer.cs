using System.Numerics;
using System.Runtime.CompilerServices;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Services;
using Raylib_cs;
using Material = Dunhold.Platform.Rendering.Material;
using PlatformMesh = Dunhold.Platform.Rendering.Mesh;

namespace Dunhold.Rendering;

/// <summary>
/// Draws the 3D scene: every enabled mesh renderer of an active object through the main
/// camera with <see cref="SceneShader"/> (still ones merged by <see cref="StaticBatcher"/>),
/// opaque ones grouped by material and nearest first, then the characters (each in one call,
/// by <see cref="ModelMerger"/>) nearest first, then blended ones farthest first; then the night
/// sky's moon, glows around the lamps and the particles. Steady-state frames allocate nothing: the
/// draw lists are arrays that only grow.
/// </summary>
/// <remarks>
/// The engine's world is left-handed (forward +Z, right +X, up +Y) and its matrices use
/// System.Numerics' row-vector convention. OpenGL wants column vectors in a right-handed
/// view space, so the view matrix mirrors X (the engine's right stays on the right of the
/// screen) and, because a mirror turns every outside face clockwise on screen, the front
/// faces are culled instead of the back ones while the scene draws. Model matrices are
/// transposed on their way to the shader.
/// </remarks>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int RlCullFaceFront = 0;
    private const int RlCullFaceBack = 1;

    // The light grid's texture unit; raylib's own drawing uses unit 0.
    private const int CellTextureSlot = 1;
    private const int SurfaceTextureSlot = 2;

    /// <summary>The surfaces' atlas on the GPU (<see cref="SurfaceAtlas"/>); 0 until the first frame uploads it.</summary>
    private uint _surfaces;

    // Identifies this renderer's uploads: a mesh uploaded by an earlier window (tests open
    // several in one process) carries a handle of another owner and is uploaded again.
    private readonly object _owner = new();
    private readonly List<GpuMesh> _uploaded = new();

    private Shader _shader;
    private ShaderLocations _loc;
    private Shader _modelShader;
    private ShaderLocations _modelLoc;

    // The lit programs while the floor's are in use (ConstantShading), and the floor's once made.
    private (Shader Scene, ShaderLocations SceneLoc, Shader Model, ShaderLocations ModelLoc)? _swapped;
    private (Shader Scene, ShaderLocations SceneLoc, Shader Model, ShaderLocations ModelLoc)? _floor;
    private Shader _flameShader;
    private readonly ShaderLocations _flameLoc;
    private Shader _haloShader;
    private readonly ShaderLocations _haloLoc;
    private readonly Raylib_cs.Texture2D _softDot;
    private readonly Raylib_cs.Texture2D _disc;

    private DrawItem[] _items = new DrawItem[512];
    private ulong[] _keys = new ulong[512];
    private int[] _order = new int[512];

    private readonly StaticBatcher _batcher;
    private readonly ModelMerger _merger;
    private readonly Func<Vector3, float, bool> _visible;
    private ModelMerger.ModelDraw[] _modelDraws = new ModelMerger.ModelDraw[128];
    private ulong[] _modelKeys = new ulong[128];
    private int[] _modelOrder = new int[128];
    private int _modelCount;
    private MergedModel[] _claimed = new MergedModel[128];
    private readonly StreamedIndices _modelIndices = new();

    /// <summary>From this many characters on they are placed on the side thread, and the still world is handed to the driver before them.</summary>
    private const int CrowdToOverlap = 12;

    /// <summary>The outer cone's cosine a point light carries: below -1, so no direction is outside it.</summary>
    private const float PointLightCone = -3f;
    private readonly SideWork _placing = new("Placing characters");
    private readonly Action _placeModels;
    private readonly SideWork _filling = new("Filling the lights' grid");
    private readonly Action _fillLightGrid;
    private int _claimedCount;

    private readonly Light?[] _selected = new Light?[SceneShader.MaxLights];
    private readonly float[] _selectedKey = new float[SceneShader.MaxLights];
    private readonly Vector4[] _lightPosRange = new Vector4[SceneShader.MaxLights];
    // What the shader takes: the range as one over its square, the spot's fade as one over its width.
    private readonly Vector4[] _lightPos = new Vector4[SceneShader.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[SceneShader.MaxLights];
    private readonly Vector4[] _lightSpot = new Vector4[SceneShader.MaxLights];
    private readonly LightGrid _lightGrid = new();
    private int _lightCount;
    private Light? _moon;

    private readonly Vector4[] _frustum = new Vector4[6];
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private Matrix4x4 _viewProjection;
    private Vector3 _cameraPos;
    private Vector3 _cameraRight;
    private Vector3 _cameraUp;
    private Vector3 _cameraForward;
    private float _far;
    private float _zoom = 1f;
    private RenderSettings _settings = new();

    /// <summary>Draw calls of meshes, their triangles and objects culled in the last frame, for the bench.</summary>
    public int DrawCallsLastFrame { get; private set; }
    public int TrianglesLastFrame { get; private set; }
    public int CulledLastFrame { get; private set; }

    /// <summary>Whether each pixel visits only the lights that can reach its cell of the grid (as the game plays; off, every pixel visits every light, which looks the same).</summary>
    public bool CullLights { get; set; } = true;

    /// <summary>Whether characters send the driver only their triangles that face the camera (as the game plays; off, all of them, which looks the same).</summary>
    public bool CullBackFaces
    {
        get => _merger.CullBackFaces;
        set => _merger.CullBackFaces = value;
    }

    /// <summary>Multiplies the distances at which characters take their coarser shapes' levels (1 as the game plays; below 1 they keep their detail further off).</summary>
    public float DetailScale { get; set; } = 1f;

    /// <summary>The most point and spot lights a frame, the nearest first (the graphics preset's; at most <see cref="SceneShader.MaxLights"/>).</summary>
    public int MaxLights
    {
        get => _maxLights;
        set => _maxLights = Math.Clamp(value, 1, SceneShader.MaxLights);
    }
    private int _maxLights = SceneShader.MaxLights;

    /// <summary>Whether still surfaces carry their grain (the graphics preset's; off, each is drawn in its flat colour, which costs the pixels less).</summary>
    public bool SurfaceGrain { get; set; } = true;

    /// <summary>The fog's optical depth past which objects are left out (6.9 as the game plays: a thousandth of a surface left).</summary>
    public float FogCutoff { get; set; } = 6.9f;

    /// <summary>The merging of still geometry, for the bench.</summary>
    public StaticBatcher Batcher => _batcher;

    public SceneRenderer(Dunhold.Platform.Services.ILog log)
    {
        (_shader, _loc) = LoadProgram(SceneShader.Vertex, SceneShader.Fragment, log, "The scene shader did not compile; only the interface is drawn.");
        (_modelShader, _modelLoc) = LoadProgram(SceneShader.ModelVertex, SceneShader.ModelFragment, log, "The model shader did not compile; characters are drawn part by part.");
        (_flameShader, _flameLoc) = LoadProgram(SceneShader.FlameVertex, SceneShader.FlameFragment, log, "The flame shader did not compile; flames are not drawn.");
        (_haloShader, _haloLoc) = LoadProgram(SceneShader.HaloVertex, SceneShader.HaloFragment, log, "The halo shader did not compile; halos are not drawn.");
        _softDot = MakeRadialTexture(64, hard: false);
        _disc = MakeRadialTexture(64, hard: true);
        _batcher = new StaticBatcher(_owner);
        _merger = new ModelMerger(_owner);
        _visible = Visible;
        _placeModels = PlaceModels;
        _fillLightGrid = () => _lightGrid.Fill(_cameraPos, _settings.GroundHeight, _lightPosRange.AsSpan(0, _lightCount), _lightSpot.AsSpan(0, _lightCount), CullLights);
        _lightGrid.CreateTextures();
        SurfaceAtlas.Prepare();
    }

    /// <summary>Sends the surfaces' atlas up with its mip levels (made on the side since the renderer was made; waits for them if need be).</summary>
    private void UploadSurfaces()
    {
        var levels = SurfaceAtlas.Levels;
        var data = new byte[levels.Sum(l => l.Length)];
        var at = 0;
        foreach (var level in levels)
        {
            level.CopyTo(data, at);
            at += level.Length;
        }
        fixed (byte* p = data) _surfaces = Rlgl.LoadTexture(p, SurfaceAtlas.Width, SurfaceAtlas.Height, PixelFormat.UncompressedR8G8B8A8, levels.Length);
        // The nearer mip level alone (one bilinear fetch, not two): the tiles are busy enough that the step between levels does not show.
        const int minFilter = 0x2801, magFilter = 0x2800, linearMipmapNearest = 0x2701, linear = 0x2601;
        Rlgl.TextureParameters(_surfaces, minFilter, linearMipmapNearest);
        Rlgl.TextureParameters(_surfaces, magFilter, linear);
    }

    /// <summary>
    /// Paints the world and the characters each in its flat colour, unlit (<see cref="FloorShader"/>), through
    /// the scene's own vertex programs and draw calls and without the lights' grid: the render
    /// bench's floor, what the same triangles cost without their shading. Needs the window's context.
    /// </summary>
    public bool ConstantShading
    {
        get => _swapped is not null;
        set
        {
            if (value == ConstantShading) return;
            if (value)
            {
                _floor ??= MakeFloor();
                _swapped = (_shader, _loc, _modelShader, _modelLoc);
                (_shader, _loc, _modelShader, _modelLoc) = _floor.Value;
            }
            else
            {
                (_shader, _loc, _modelShader, _modelLoc) = _swapped!.Value;
                _swapped = null;
            }
        }
    }

    private static (Shader, ShaderLocations, Shader, ShaderLocations) MakeFloor()
    {
        var scene = Raylib.LoadShaderFromMemory(SceneShader.Vertex, FloorShader.Fragment);
        var model = Raylib.LoadShaderFromMemory(SceneShader.ModelVertex, FloorShader.ModelFragment);
        return (scene, new ShaderLocations(scene), model, new ShaderLocations(model));
    }

    /// <summary>Compiles one program and finds its uniforms; one that does not compile is raylib's default, said once in the log.</summary>
    private static (Shader, ShaderLocations) LoadProgram(string vertex, string fragment, Dunhold.Platform.Services.ILog log, string failure)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Compiled(shader)) log.Write(Dunhold.Platform.Services.LogLevel.Error, failure);
        return (shader, new ShaderLocations(shader));
    }

    private static bool Compiled(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    private bool ShaderReady => Compiled(_shader);
    private bool ModelShaderReady => Compiled(_modelShader);
    private bool FlameShaderReady => Compiled(_flameShader);
    private bool HaloShaderReady => Compiled(_haloShader);

    /// <summary>Draws the scene of <paramref name="engine"/> into the current frame.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        DrawCallsLastFrame = TrianglesLastFrame = CulledLastFrame = 0;
        _settings = engine.RenderSettings;
        var camera = engine.MainCamera;
        if (camera is null || width <= 0 || height <= 0) return;

        SetUpCamera(camera, width / (float)height);

        // The lights' grid is filled on the side while the sky is drawn and the draw list made, and
        // goes up before anything that reads it is drawn.
        if (!ConstantShading)
        {
            SelectLights(engine);
            _filling.Start(_fillLightGrid);
        }
        try
        {
            DrawSky(width, height);
            Rlgl.DrawRenderBatchActive();
            var (opaque, blended, flames) = Collect(engine);
            _filling.Join();
            if (!ConstantShading) _lightGrid.Upload();
            var crowd = ShaderReady && _claimedCount >= CrowdToOverlap;
            if (crowd) _placing.Start(_placeModels);
            DrawWorld(engine, opaque, blended, flames, crowd);
        }
        finally
        {
            _filling.Join();
            _placing.Join();
        }

        Rlgl.SetCullFace(RlCullFaceBack);
        DrawBillboards(engine);
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// The still world, the characters, then what is blended, then the flames. With a crowd (<paramref name="crowd"/>)
    /// the characters are being placed on the side meanwhile, and the still world is handed to the
    /// driver before their triangles are sent: a software rasteriser fills its pixels on its own
    /// threads while this one sends the crowd, so the three overlap. (Drawn first instead, the
    /// characters would hide more of the ground from the depth test, but nothing would overlap.)
    /// For a few characters the hand-over costs more than what overlaps.
    /// </summary>
    private void DrawWorld(Engine engine, int opaque, int blended, int flames, bool crowd)
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RlCullFaceFront);

        if (ShaderReady)
        {
            Rlgl.EnableShader(_shader.Id);
            if (_surfaces == 0) UploadSurfaces();
            Rlgl.ActiveTextureSlot(CellTextureSlot);
            Rlgl.EnableTexture(_lightGrid.Texture.Id);
            Rlgl.ActiveTextureSlot(SurfaceTextureSlot);
            Rlgl.EnableTexture(_surfaces);
            Rlgl.ActiveTextureSlot(0);
            UploadFrameUniforms(engine, _loc);
            Material? last = null;
            var lastModel = new Matrix4x4();

            for (var i = 0; i < opaque; i++) DrawObject(ref _items[_order[i]], ref last, ref lastModel);
            if (crowd)
            {
                OpenGl.Flush();
                _placing.Join();
            }
            else PlaceModels();
            if (_modelCount > 0)
            {
                DrawModels(engine);
                Rlgl.EnableShader(_shader.Id);
            }
            DrawCallsLastFrame += _modelCount;

            if (blended > 0)
            {
                Rlgl.SetBlendMode(BlendMode.Alpha);
                Rlgl.DisableDepthMask();
                for (var i = 0; i < blended; i++) DrawObject(ref _items[_order[opaque + i]], ref last, ref lastModel);
                Rlgl.EnableDepthMask();
            }
            if (flames > 0 && FlameShaderReady) DrawFlames(engine, opaque + blended, flames);
            Rlgl.DisableVertexArray();
            Rlgl.ActiveTextureSlot(CellTextureSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(SurfaceTextureSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableShader();
        }
    }

    // ---- camera --------------------------------------------------------------------------

    private void SetUpCamera(Camera camera, float aspect)
    {
        var t = camera.Transform;
        _cameraPos = t.Position;
        _cameraRight = t.Right;
        _cameraUp = t.Up;
        _cameraForward = t.Forward;
        var near = MathF.Max(0.01f, camera.Near);
        _far = MathF.Max(near + 0.1f, camera.Far);

        // View: x along the camera's right, y up, and the camera looking down -z.
        var r = _cameraRight;
        var u = _cameraUp;
        var f = _cameraForward;
        var p = _cameraPos;
        _view = new Matrix4x4(
            r.X, r.Y, r.Z, -Vector3.Dot(r, p),
            u.X, u.Y, u.Z, -Vector3.Dot(u, p),
            -f.X, -f.Y, -f.Z, Vector3.Dot(f, p),
            0, 0, 0, 1);

        var fy = 1f / MathF.Tan(Math.Clamp(camera.FieldOfView, 5f, 170f) * MathF.PI / 360f);
        _zoom = ModelMerger.ZoomOf(camera.FieldOfView);
        var far = _far;
        _projection = new Matrix4x4(
            fy / aspect, 0, 0, 0,
            0, fy, 0, 0,
            0, 0, (far + near) / (near - far), 2 * far * near / (near - far),
            0, 0, -1, 0);

        // Written as column-vector matrices (math order), so the product is projection · view.
        _viewProjection = _projection * _view;
        ExtractFrustum();
    }

    private void ExtractFrustum()
    {
        var m = _viewProjection;
        var row0 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var row1 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var row2 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var row3 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        _frustum[0] = row3 + row0;
        _frustum[1] = row3 - row0;
        _frustum[2] = row3 + row1;
        _frustum[3] = row3 - row1;
        _frustum[4] = row3 + row2;
        _frustum[5] = row3 - row2;
        for (var i = 0; i < 6; i++)
        {
            var plane = _frustum[i];
            var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
            _frustum[i] = plane / MathF.Max(length, 1e-6f);
        }
    }

    private bool InFrustum(Vector3 center, float radius)
    {
        for (var i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        }
        return true;
    }

    // ---- sky -----------------------------------------------------------------------------

    private void DrawSky(int width, int height)
    {
        // The sky darkens from the fog colour at the horizon to the sky colour overhead.
        var flat = new Vector3(_cameraForward.X, 0, _cameraForward.Z);
        if (flat.LengthSquared() < 1e-6f) flat = new Vector3(_cameraUp.X, 0, _cameraUp.Z);
        flat = Vector3.Normalize(flat);
        var horizon = ScreenY(_cameraPos + flat * 1000f, height);
        var high = ScreenY(_cameraPos + Vector3.Normalize(flat + Vector3.UnitY * 1.2f) * 1000f, height);

        // The frame was cleared to the sky's colour, which is what shows above the gradient. Below
        // the horizon the fog's colour is cleared in: a clear costs a software rasteriser far less
        // than a blended rectangle over half the screen.
        var sky = Colors.ToScreen(_settings.SkyColor);
        var fog = Colors.ToScreen(_settings.FogColor);
        if (horizon is { } hy)
        {
            var top = high ?? hy - height;
            var span = MathF.Max(1f, hy - top);
            var y0 = (int)MathF.Floor(top);
            Raylib.DrawRectangleGradientV(0, y0, width, (int)MathF.Ceiling(span), sky, fog);
            var below = Math.Max(0, (int)MathF.Floor(hy));
            if (below < height)
            {
                Raylib.BeginScissorMode(0, below, width, height - below);
                Raylib.ClearBackground(fog);
                Raylib.EndScissorMode();
            }
        }
    }

    private float? ScreenY(Vector3 world, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), Matrix4x4.Transpose(_viewProjection));
        if (clip.W <= 1e-4f) return null;
        return (1f - clip.Y / clip.W) * 0.5f * height;
    }

    // ---- lights --------------------------------------------------------------------------

    private void SelectLights(Engine engine)
    {
        _lightCount = 0;
        _moon = null;
        var lights = engine.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsActiveAndEnabled || light.CurrentIntensity <= 0) continue;
            if (light.Kind == LightKind.Directional)
            {
                if (_moon is null || light.CurrentIntensity > _moon.CurrentIntensity) _moon = light;
                continue;
            }
            if (light.Range <= 0) continue;
            var pos = light.Transform.Position;
            if (!InFrustum(pos, light.Range)) continue;

            // Lights the camera stands in come first, then the nearest spheres.
            var distance = Vector3.Distance(pos, _cameraPos);
            var key = MathF.Max(0f, distance - light.Range) + distance * 0.01f;
            Insert(light, key);
        }

        for (var i = 0; i < _lightCount; i++)
        {
            var light = _selected[i]!;
            var t = light.Transform;
            var pos = t.Position;
            _lightPosRange[i] = new Vector4(pos, light.Range);
            _lightPos[i] = new Vector4(pos, 1f / (light.Range * light.Range));
            var spot = light.Kind == LightKind.Spot;
            var cosOuter = spot ? MathF.Cos(Math.Clamp(light.SpotAngle, 1f, 179f) * MathF.PI / 360f) : PointLightCone;
            _lightSpot[i] = new Vector4(spot ? t.Forward : Vector3.UnitZ, cosOuter);
            // A spot fades in over the outer 65 % of its cone's cosines (a point light's 45 % of a
            // cone that never closes, so it never fades).
            _lightColor[i] = new Vector4(light.Color * light.CurrentIntensity, 1f / ((1f - cosOuter) * (spot ? 0.65f : 0.45f)));
        }
    }

    private void Insert(Light light, float key)
    {
        var n = _lightCount;
        if (n == _maxLights && key >= _selectedKey[n - 1]) return;
        var at = n < _maxLights ? n : n - 1;
        while (at > 0 && _selectedKey[at - 1] > key)
        {
            _selected[at] = _selected[at - 1];
            _selectedKey[at] = _selectedKey[at - 1];
            at--;
        }
        _selected[at] = light;
        _selectedKey[at] = key;
        if (n < _maxLights) _lightCount++;
    }

    private void UploadFrameUniforms(Engine engine, ShaderLocations loc)
    {
        var s = engine.RenderSettings;
        Rlgl.SetUniformMatrix(loc.ViewProj, _viewProjection);
        SetVec3(loc.CameraPos, _cameraPos);
        SetVec3(loc.Ambient, s.AmbientColor);
        SetVec3(loc.FogColor, s.FogColor);
        SetFloat(loc.FogDensity, MathF.Max(0f, s.FogDensity));
        SetFloat(loc.InvGamma, 1f / Colors.DisplayGamma);
        if (_moon is not null)
        {
            SetVec3(loc.MoonDir, Vector3.Normalize(_moon.Transform.Forward));
            SetVec3(loc.MoonColor, _moon.Color * _moon.CurrentIntensity);
        }
        else
        {
            SetVec3(loc.MoonDir, -Vector3.UnitY);
            SetVec3(loc.MoonColor, Vector3.Zero);
        }
        SetInt(loc.LightCount, _lightCount);
        SetInt(loc.Surfaces, SurfaceTextureSlot);
        if (loc.TileMetres >= 0)
            fixed (float* p = SurfaceAtlas.TileMetres) Rlgl.SetUniform(loc.TileMetres, p, (int)ShaderUniformDataType.Float, SurfaceAtlas.TileMetres.Length);
        if (_lightCount > 0)
        {
            var origin = _lightGrid.Origin;
            if (loc.GridOrigin >= 0) Rlgl.SetUniform(loc.GridOrigin, &origin, (int)ShaderUniformDataType.Vec2, 1);
            SetFloat(loc.CellSize, LightGrid.CellSize);
            SetFloat(loc.GroundHeight, _lightGrid.Ground);
            SetInt(loc.CellMasks, CellTextureSlot);
            fixed (Vector4* p = _lightPos) Rlgl.SetUniform(loc.LightPos, p, (int)ShaderUniformDataType.Vec4, _lightCount);
            fixed (Vector4* p = _lightColor) Rlgl.SetUniform(loc.LightColor, p, (int)ShaderUniformDataType.Vec4, _lightCount);
            fixed (Vector4* p = _lightSpot) Rlgl.SetUniform(loc.LightSpot, p, (int)ShaderUniformDataType.Vec4, _lightCount);
        }
    }

    // ---- objects -------------------------------------------------------------------------

    /// <summary>Fills the draw list with what the camera can see, sorted; returns the opaque, blended and flame counts.</summary>
    private (int Opaque, int Blended, int Flames) Collect(Engine engine)
    {
        ClaimModels(engine);
        var renderers = engine.Renderers;
        _batcher.BeginFrame(engine.Clock.FrameCount);
        EnsureCapacity(renderers.Count);
        var n = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Model is not null && _merger.Draws(r)) continue;
            var visible = r.Enabled && r.Mesh is not null && r.Material is not null && r.Object.ActiveInHierarchy;
            if (!visible)
            {
                _batcher.Track(r, false, Matrix4x4.Identity);
                continue;
            }
            var world = r.Transform.LocalToWorld;
            if (_batcher.Track(r, true, world)) continue;

            var gpu = Upload(r.Mesh!);
            if (gpu.ElementCount == 0) continue;
            var center = Vector3.Transform(gpu.Center, world);
            var scale = MathF.Sqrt(MathF.Max(
                new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(),
                          new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
            // A flame's own place in its noise: its renderer's place in the list, which lasts as long as the scene's renderers do.
            if (Visible(center, gpu.Radius * scale))
                _items[n++] = new DrawItem(gpu, r.Material!, Matrix4x4.Transpose(world), center, gpu.Radius * scale, i * 0.618034f % 1f);
        }
        _batcher.EndFrame();

        var batches = _batcher.Batches;
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            var parts = batch.Parts;
            for (var p = 0; p < parts.Count; p++)
            {
                var part = parts[p];
                if (!Visible(part.Center, part.Radius)) continue;
                EnsureCapacity(n + 1);
                _items[n++] = new DrawItem(part, batch.Material, Matrix4x4.Identity, part.Center, part.Radius);
            }
        }
        DrawCallsLastFrame = n;

        // Opaque first, grouped by material (every uniform change between two draws makes the
        // driver copy the uniform block, which costs more than the shading the depth test would
        // save) and nearest first within a material; then the blended ones, farthest first; then the flames.
        var opaque = 0;
        var flames = 0;
        for (var i = 0; i < n; i++)
        {
            ref var item = ref _items[i];
            var distance = Vector3.Distance(item.Center, _cameraPos);
            if (item.Flame)
            {
                _keys[i] = (3UL << 62) | Millimetres(10_000f - distance);
                flames++;
            }
            else if (item.Blended)
            {
                _keys[i] = (1UL << 63) | Millimetres(10_000f - distance);
            }
            else
            {
                var group = (ulong)(RuntimeHelpers.GetHashCode(item.Material) & 0x7FFF_FFFF);
                _keys[i] = (group << 32) | Millimetres(distance - item.Radius);
                opaque++;
            }
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, n);
        return (opaque, n - opaque - flames, flames);
    }

    /// <summary>Readies the merged models for this frame: the parts of those claimed are drawn with their model, not one by one.</summary>
    private void ClaimModels(Engine engine)
    {
        _merger.BeginFrame();
        _claimedCount = 0;
        if (!ModelShaderReady) return;
        var models = engine.MergedModels;
        for (var i = 0; i < models.Count; i++)
        {
            var model = models[i];
            if (!model.Object.ActiveInHierarchy || !_merger.Claim(model)) continue;
            if (_claimedCount == _claimed.Length) Array.Resize(ref _claimed, _claimedCount * 2);
            _claimed[_claimedCount++] = model;
        }
    }

    /// <summary>Lays out the claimed models' parts and lists those in sight, nearest first.</summary>
    private void PlaceModels()
    {
        _modelCount = 0;
        for (var i = 0; i < _claimedCount; i++)
        {
            if (_merger.Place(_claimed[i], _visible, _cameraPos, _settings.FogDensity, _zoom * DetailScale) is not { } d) continue;
            if (_modelCount == _modelDraws.Length)
            {
                Array.Resize(ref _modelDraws, _modelCount * 2);
                Array.Resize(ref _modelKeys, _modelCount * 2);
                Array.Resize(ref _modelOrder, _modelCount * 2);
            }
            _modelDraws[_modelCount] = d;
            _modelKeys[_modelCount] = Millimetres(Vector3.Distance(d.Center, _cameraPos) - d.Radius);
            _modelOrder[_modelCount] = _modelCount;
            _modelCount++;
        }
        // Clear the references, so a model destroyed since is not held until the next frame.
        Array.Clear(_claimed, 0, _claimedCount);
        Array.Sort(_modelKeys, _modelOrder, 0, _modelCount);
    }

    /// <summary>Draws the merged models with the model program, a call each, with their parts' transforms.</summary>
    private void DrawModels(Engine engine)
    {
        Rlgl.EnableShader(_modelShader.Id);
        UploadFrameUniforms(engine, _modelLoc);
        _modelIndices.Upload(_merger.FrameIndices);
        var rows = _merger.Rows;
        fixed (Vector4* first = rows)
        {
            for (var i = 0; i < _modelCount; i++)
            {
                ref readonly var d = ref _modelDraws[_modelOrder[i]];
                Rlgl.SetUniform(_modelLoc.Parts, first + d.FirstRow, (int)ShaderUniformDataType.Vec4, d.Parts * 3);
                _modelIndices.Draw(d.Mesh, d.FirstIndex, d.IndexCount);
                TrianglesLastFrame += d.IndexCount / 3;
            }
        }
    }

    /// <summary>
    /// The flames, after everything else of the world, and the halos with a program of their own:
    /// each adds its light to what is behind it, so their order does not matter; they test the depth
    /// (a wall hides a fire) but write none, and both sides show, since a sheet turns to the camera.
    /// </summary>
    private void DrawFlames(Engine engine, int first, int count)
    {
        // Before the program: a change of blend mode has raylib draw its own batch, which lets go of the program in use.
        Rlgl.SetBlendMode(BlendMode.Additive);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawSheets(engine, first, count, _flameShader, _flameLoc, Shading.Flame);
        if (HaloShaderReady) DrawSheets(engine, first, count, _haloShader, _haloLoc, Shading.Halo);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableShader(_shader.Id);
    }

    /// <summary>The flame sheets of <paramref name="shading"/> among the flames, with <paramref name="program"/>.</summary>
    private void DrawSheets(Engine engine, int first, int count, Shader program, ShaderLocations loc, Shading shading)
    {
        var started = false;
        Material? last = null;
        for (var i = 0; i < count; i++)
        {
            ref var item = ref _items[_order[first + i]];
            var material = item.Material;
            if (material.Shading != shading) continue;
            if (!started)
            {
                Rlgl.EnableShader(program.Id);
                Rlgl.SetUniformMatrix(loc.ViewProj, _viewProjection);
                SetVec3(loc.CameraPos, _cameraPos);
                SetFloat(loc.FogDensity, MathF.Max(0f, engine.RenderSettings.FogDensity));
                SetFloat(loc.InvGamma, 1f / Colors.DisplayGamma);
                // Game time, so flames stand still while the game is paused; wrapped to keep its precision.
                SetFloat(loc.Time, (float)(engine.Clock.Time % FlameTimeWrap));
                started = true;
            }
            if (!ReferenceEquals(material, last))
            {
                SetVec3(loc.Albedo, material.Color);
                SetVec3(loc.Emission, material.Emission);
                SetFloat(loc.Alpha, Math.Clamp(material.Alpha, 0f, 1f));
                last = material;
            }
            SetFloat(loc.Seed, item.Seed);
            Rlgl.SetUniformMatrix(loc.Model, item.Model);
            item.Mesh.Draw();
            TrianglesLastFrame += item.Mesh.ElementCount / 3;
        }
    }

    /// <summary>The period of the flames' clock, in seconds: long enough that its turn is seldom seen, short enough for a float's precision.</summary>
    private const double FlameTimeWrap = 3600;

    private static ulong Millimetres(float distance) => (ulong)(Math.Clamp(distance, 0f, 4_000_000f) * 1000f) & 0xFFFF_FFFF;

    /// <summary>Whether a sphere is inside the view and nearer than the fog's full cover.</summary>
    private bool Visible(Vector3 center, float radius)
    {
        var density = _settings.FogDensity;
        // Beyond this the fog leaves too little of the surface to draw (a thousandth as the game plays).
        var fogCutoff = density > 0 ? FogCutoff / density : float.MaxValue;
        if (InFrustum(center, radius) && Vector3.Distance(center, _cameraPos) - radius <= fogCutoff) return true;
        CulledLastFrame++;
        return false;
    }

    /// <summary>Draws one item, changing only the uniforms that differ from the previous draw (each change costs a copy of the uniform block).</summary>
    private void DrawObject(ref DrawItem item, ref Material? last, ref Matrix4x4 lastModel)
    {
        var material = item.Material;
        if (!ReferenceEquals(material, last))
        {
            SetVec3(_loc.Albedo, material.Color);
            SetVec3(_loc.Emission, material.Emission);
            SetFloat(_loc.Alpha, Math.Clamp(material.Alpha, 0f, 1f));
            SetFloat(_loc.Grain, SurfaceGrain ? SceneShader.SurfaceCode(material) : 0f);
            SetFloat(_loc.Glow, material.Shading == Shading.Glow ? 1f : 0f);
            last = material;
        }
        if (item.Model != lastModel)
        {
            Rlgl.SetUniformMatrix(_loc.Model, item.Model);
            lastModel = item.Model;
        }
        item.Mesh.Draw();
        TrianglesLastFrame += item.Mesh.ElementCount / 3;
    }

    private void EnsureCapacity(int count)
    {
        if (_items.Length >= count) return;
        var size = Math.Max(count, _items.Length * 2);
        Array.Resize(ref _items, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _order, size);
    }

    // ---- billboards: moon, lamp glows, particles -------------------------------------------

    private void DrawBillboards(Engine engine)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_view);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        Rlgl.SetBlendMode(BlendMode.Additive);
        DrawMoon();
        DrawLampGlows();
        DrawEmitters(engine, ParticleBlend.Additive);
        Rlgl.DrawRenderBatchActive();

        Rlgl.SetBlendMode(BlendMode.Alpha);
        DrawEmitters(engine, ParticleBlend.Alpha);
        Rlgl.DrawRenderBatchActive();

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private void DrawMoon()
    {
        if (_moon is null) return;
        var toMoon = -Vector3.Normalize(_moon.Transform.Forward);
        if (toMoon.Y <= 0.02f) return;
        var distance = _far * 0.85f;
        var center = _cameraPos + toMoon * distance;
        var tint = Vector3.Normalize(_moon.Color + new Vector3(0.6f)) ;
        Quad(_softDot.Id, center, distance * 0.11f, 0, Colors.ToScreen(tint * 0.22f, 1f));
        Quad(_disc.Id, center, distance * 0.022f, 0, Colors.ToScreen(new Vector3(0.85f, 0.88f, 0.95f), 1f));
    }

    private void DrawLampGlows()
    {
        var density = _settings.FogDensity;
        for (var i = 0; i < _lightCount; i++)
        {
            var light = _selected[i]!;
            if (light.Kind != LightKind.Point) continue;
            var pos = light.Transform.Position;
            var toCamera = _cameraPos - pos;
            var distance = toCamera.Length();
            if (distance < 0.3f) continue;
            var size = 0.25f + 0.2f * MathF.Sqrt(light.CurrentIntensity);
            var fog = MathF.Exp(-density * distance);
            var color = light.Color * (light.CurrentIntensity * 0.08f * MathF.Sqrt(fog));
            // Pull the quad towards the camera so the wall the lamp hangs on does not cut it.
            var center = pos + toCamera / distance * MathF.Min(size, distance * 0.5f);
            Quad(_softDot.Id, center, size, 0, Colors.ToScreen(color, 1f));
        }
    }

    private void DrawEmitters(Engine engine, ParticleBlend blend)
    {
        var density = _settings.FogDensity;
        var fogColor = _settings.FogColor;
        var emitters = engine.Emitters;
        for (var e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (emitter.Blend != blend || emitter.Count == 0 || !emitter.IsActiveAndEnabled) continue;
            var particles = emitter.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var life = p.Life;
                var size = emitter.SizeAt(life) * (0.8f + 0.4f * p.Seed);
                if (size <= 0) continue;
                var toCamera = p.Position - _cameraPos;
                var ahead = Vector3.Dot(toCamera, _cameraForward);
                if (ahead < -size) continue;
                var fog = MathF.Exp(-density * toCamera.Length());
                var c = emitter.ColorAt(life);
                var rgb = new Vector3(c.X, c.Y, c.Z);
                Color color;
                if (blend == ParticleBlend.Additive)
                {
                    color = Colors.ToScreen(rgb * (c.W * fog), 1f);
                }
                else
                {
                    color = Colors.ToScreen(Vector3.Lerp(fogColor, rgb, fog), c.W * MathF.Sqrt(fog));
                }
                var spin = blend == ParticleBlend.Alpha ? p.Seed * MathF.Tau + p.Age * (p.Seed - 0.5f) : p.Seed * MathF.Tau;
                Quad(_softDot.Id, p.Position, size * 0.5f, spin, color);
            }
        }
    }

    /// <summary>A camera-facing square of half-size <paramref name="half"/>, turned by <paramref name="spin"/> radians.</summary>
    private void Quad(uint texture, Vector3 center, float half, float spin, Color color)
    {
        if (color.A == 0) return;
        var (sin, cos) = MathF.SinCos(spin);
        var right = (_cameraRight * cos + _cameraUp * sin) * half;
        var up = (_cameraUp * cos - _cameraRight * sin) * half;
        var a = center - right - up;
        var b = center + right - up;
        var c = center + right + up;
        var d = center - right + up;

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Raylib_cs.Texture2D MakeRadialTexture(int size, bool hard)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x + 0.5f) / size * 2 - 1;
            var dy = (y + 0.5f) / size * 2 - 1;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            float a;
            if (hard) a = Math.Clamp((1f - r) * 12f, 0f, 1f);
            else
            {
                var t = Math.Clamp(1f - r, 0f, 1f);
                a = t * t * (3 - 2 * t);
            }
            var i = (y * size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)(a * 255);
        }
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    // ---- meshes --------------------------------------------------------------------------

    private GpuMesh Upload(PlatformMesh mesh)
    {
        if (mesh.HostHandle is GpuMesh known && ReferenceEquals(known.Owner, _owner)) return known;
        var center = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f;
        var gpu = GpuMesh.Upload(mesh.Positions, mesh.Normals, mesh.Indices, center, radius, _owner, mesh);
        _uploaded.Add(gpu);
        mesh.HostHandle = gpu;
        return gpu;
    }

    public void Dispose()
    {
        _placing.Dispose();
        _filling.Dispose();
        _batcher.Dispose();
        _merger.Dispose();
        _modelIndices.Dispose();
        foreach (var gpu in _uploaded)
        {
            gpu.Unload();
            if (gpu.Source is { } source && ReferenceEquals(source.HostHandle, gpu)) source.HostHandle = null;
        }
        _uploaded.Clear();
        _lightGrid.Dispose();
        if (_surfaces != 0) Rlgl.UnloadTexture(_surfaces);
        Raylib.UnloadTexture(_softDot);
        Raylib.UnloadTexture(_disc);
        ConstantShading = false;
        if (_floor is { } floor)
        {
            Raylib.UnloadShader(floor.Scene);
            Raylib.UnloadShader(floor.Model);
        }
        if (ShaderReady) Raylib.UnloadShader(_shader);
        if (ModelShaderReady) Raylib.UnloadShader(_modelShader);
        if (FlameShaderReady) Raylib.UnloadShader(_flameShader);
        if (HaloShaderReady) Raylib.UnloadShader(_haloShader);
        _shader = default;
        _modelShader = default;
        _flameShader = default;
        _haloShader = default;
    }

    // ---- uniforms ------------------------------------------------------------------------

    private static void SetVec3(int location, Vector3 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static void SetFloat(int location, float value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    private static void SetInt(int location, int value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
    }

    private sealed class ShaderLocations(Shader shader)
    {
        public readonly int ViewProj = Raylib.GetShaderLocation(shader, "u_viewProj");
        public readonly int Model = Raylib.GetShaderLocation(shader, "u_model");
        public readonly int CameraPos = Raylib.GetShaderLocation(shader, "u_cameraPos");
        public readonly int Albedo = Raylib.GetShaderLocation(shader, "u_albedo");
        public readonly int Emission = Raylib.GetShaderLocation(shader, "u_emission");
        public readonly int Alpha = Raylib.GetShaderLocation(shader, "u_alpha");
        public readonly int Grain = Raylib.GetShaderLocation(shader, "u_grain");
        public readonly int Ambient = Raylib.GetShaderLocation(shader, "u_ambient");
        public readonly int FogColor = Raylib.GetShaderLocation(shader, "u_fogColor");
        public readonly int FogDensity = Raylib.GetShaderLocation(shader, "u_fogDensity");
        public readonly int InvGamma = Raylib.GetShaderLocation(shader, "u_invGamma");
        public readonly int MoonDir = Raylib.GetShaderLocation(shader, "u_moonDir");
        public readonly int MoonColor = Raylib.GetShaderLocation(shader, "u_moonColor");
        public readonly int LightPos = Raylib.GetShaderLocation(shader, "u_lightPos");
        public readonly int LightColor = Raylib.GetShaderLocation(shader, "u_lightColor");
        public readonly int LightSpot = Raylib.GetShaderLocation(shader, "u_lightSpot");
        public readonly int LightCount = Raylib.GetShaderLocation(shader, "u_lightCount");
        public readonly int GridOrigin = Raylib.GetShaderLocation(shader, "u_gridOrigin");
        public readonly int CellSize = Raylib.GetShaderLocation(shader, "u_cellSize");
        public readonly int GroundHeight = Raylib.GetShaderLocation(shader, "u_groundHeight");
        public readonly int CellMasks = Raylib.GetShaderLocation(shader, "u_cellMasks");
        public readonly int Surfaces = Raylib.GetShaderLocation(shader, "u_surfaces");
        public readonly int TileMetres = Raylib.GetShaderLocation(shader, "u_tileMetres");
        public readonly int Parts = Raylib.GetShaderLocation(shader, "u_parts");
        public readonly int Glow = Raylib.GetShaderLocation(shader, "u_glow");
        public readonly int Time = Raylib.GetShaderLocation(shader, "u_time");
        public readonly int Seed = Raylib.GetShaderLocation(shader, "u_seed");
    }

    /// <summary>One draw: a mesh, its material, its model matrix (column-vector form), its bounds and, for a flame, its place in the noise.</summary>
    private readonly struct DrawItem(GpuMesh mesh, Material material, Matrix4x4 model, Vector3 center, float radius, float seed = 0)
    {
        public readonly GpuMesh Mesh = mesh;
        public readonly Material Material = material;
        public readonly Matrix4x4 Model = model;
        public readonly Vector3 Center = center;
        public readonly float Radius = radius;
        public readonly float Seed = seed;
        public readonly bool Blended = !material.IsOpaque;
        public readonly bool Flame = material.Shading is Shading.Flame or Shading.Halo;
    }
}

/// <summary>Colour conversions between the engine's linear colours and the screen's bytes.</summary>
internal static class Colors
{
    /// <summary>
    /// The display curve's gamma (output = colour^(1/gamma)): the settings' brightness, taken by the
    /// window host before each frame is drawn, so the shader, the sky and the sprites agree.
    /// </summary>
    public static float DisplayGamma { get; set; } = GameSettings.DefaultGamma;

    /// <summary>A scene colour as the scene shader shows it: the highlight roll-off, then the display curve.</summary>
    public static Color ToScreen(Vector3 linear, float alpha = 1f) => new(
        Encode(linear.X), Encode(linear.Y), Encode(linear.Z), (byte)(Math.Clamp(alpha, 0f, 1f) * 255f + 0.5f));

    private static byte Encode(float c)
    {
        c = MathF.Max(0f, c);
        if (c > 0.6f) c = 0.6f + 0.4f * (1f - MathF.Exp(-(c - 0.6f) / 0.4f));
        return (byte)(MathF.Pow(c, 1f / DisplayGamma) * 255f + 0.5f);
    }

    /// <summary>A UI colour (already on the screen's scale) as bytes.</summary>
    public static Color FromUI(Dunhold.Platform.UI.Color4 c)
    {
        var s = c.Saturated;
        return new Color((byte)(s.R * 255 + 0.5f), (byte)(s.G * 255 + 0.5f), (byte)(s.B * 255 + 0.5f), (byte)(s.A * 255 + 0.5f));
    }
}
