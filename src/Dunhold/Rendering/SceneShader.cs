namespace Dunhold.Rendering;

/// <summary>
/// The GLSL 330 program that lights the scene: per-pixel point and spot lights (spots soft-edged and held back on surfaces close to them; each pixel
/// looks up which of them reach it in a world grid of light masks around the camera), one
/// directional moonlight, a hemisphere ambient, each surface's tiling detail (<see cref="SurfaceAtlas"/>:
/// colour and relief, laid on in world space), a wet specular, exponential fog, a soft highlight roll-off and
/// the display curve.
/// </summary>
/// <remarks>
/// The display curve is a gamma of the settings' brightness (<c>u_invGamma</c> is its inverse),
/// 1.6 by default, gentler than sRGB's 2.2: the scenes' night colours (an ambient of 0.05, a sky
/// of 0.02) are chosen for it, and a full sRGB encode would lift those darks to a flat grey.
/// </remarks>
internal static class SceneShader
{
    /// <summary>Point and spot lights uploaded per frame.</summary>
    public const int MaxLights = 16;

    // Attribute names are the ones raylib binds to its fixed locations (0 position, 2 normal).
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;

        uniform mat4 u_viewProj;
        uniform mat4 u_model;

        out vec3 v_world;
        out vec3 v_normal;

        void main()
        {
            vec4 world = u_model * vec4(vertexPosition, 1.0);
            v_world = world.xyz;
            v_normal = transpose(inverse(mat3(u_model))) * vertexNormal;
            gl_Position = u_viewProj * world;
        }
        """;

    /// <summary>A float as a GLSL literal.</summary>
    private static string Glsl(float value) => value.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The shader's count of the light grid's inner band edges at or below <c>above</c>, as <see cref="LightGrid.LayerOf"/> counts them.</summary>
    private static string BandSteps()
    {
        var steps = new System.Text.StringBuilder();
        var edges = LightGrid.BandEdges;
        for (var b = 1; b < edges.Length - 1; b++) steps.Append($" + int(above >= {Glsl(edges[b])})");
        return steps.ToString();
    }

    /// <summary>How far the surfaces' relief bends the light: the height, in metres, of full relief.</summary>
    private const float ReliefDepth = 0.004f;

    /// <summary>
    /// The value <c>u_grain</c> carries for a material: its <see cref="Surface"/> as the whole part
    /// (the atlas's cell) and its grain, below 1, as the fraction; 0 for a surface with no detail.
    /// </summary>
    public static float SurfaceCode(Dunhold.Platform.Rendering.Material material)
    {
        var grain = Math.Clamp(material.Grain, 0f, 0.99f);
        return material.Surface == Dunhold.Platform.Rendering.Surface.Grime && grain <= 0 ? 0 : (int)material.Surface + grain;
    }

    /// <summary>The most transforms of a model drawn merged, its parts' and its skinned parts' bones together (three rows of a 3×4 transform each).</summary>
    public const int MaxModelParts = 64;

    /// <summary>
    /// The vertex stage of merged models: each vertex is moved by its part's transform (three rows
    /// of a 3×4 matrix in <c>u_parts</c>, world space), or a skinned part's by a blend of two of its
    /// bones' (the slots after the parts', named in the vertex colour), and carries its part's surface, which it hands
    /// on unchanged to the fragment stage of <see cref="ModelFragment"/>.
    /// </summary>
    public const string ModelVertex = """
        #version 330
        #define MAX_PARTS 64
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec4 vertexColor;

        uniform mat4 u_viewProj;
        uniform vec4 u_parts[3 * MAX_PARTS];

        out vec3 v_world;
        out vec3 v_normal;
        flat out vec3 u_albedo;
        flat out vec3 u_emission;
        flat out float u_alpha;
        flat out float u_grain;

        void main()
        {
            // Two transforms and the share of the second: a rigid part's vertex names its own twice,
            // a skinned one the bones it blends between, so a limb bends smoothly across its joint.
            int p = 3 * int(vertexColor.r * 255.0 + 0.5);
            int q = 3 * int(vertexColor.g * 255.0 + 0.5);
            float w = vertexColor.b;
            vec4 r0 = mix(u_parts[p], u_parts[q], w);
            vec4 r1 = mix(u_parts[p + 1], u_parts[q + 1], w);
            vec4 r2 = mix(u_parts[p + 2], u_parts[q + 2], w);
            vec4 local = vec4(vertexPosition, 1.0);
            v_world = vec3(dot(r0, local), dot(r1, local), dot(r2, local));
            // The normal matrix (the inverse transpose of the part's linear map) by its cofactors:
            // the rows' cross products, signed by the determinant; the length is normalised later.
            vec3 c0 = cross(r1.xyz, r2.xyz);
            vec3 c1 = cross(r2.xyz, r0.xyz);
            vec3 c2 = cross(r0.xyz, r1.xyz);
            v_normal = vec3(dot(c0, vertexNormal), dot(c1, vertexNormal), dot(c2, vertexNormal)) * sign(dot(r0.xyz, c0));
            u_albedo = vertexTangent.rgb;
            u_grain = vertexTangent.a;
            u_emission = vec3(vertexTexCoord, vertexTexCoord2.x);
            u_alpha = 1.0;
            gl_Position = u_viewProj * vec4(v_world, 1.0);
        }
        """;

    private const string MaterialUniforms = """
        uniform vec3 u_albedo;
        uniform vec3 u_emission;
        uniform float u_alpha;
        uniform float u_grain;
        """;

    private const string MaterialInputs = """
        flat in vec3 u_albedo;
        flat in vec3 u_emission;
        flat in float u_alpha;
        flat in float u_grain;
        """;

    /// <summary>The highlight roll-off both lit surfaces and flames go through before the display curve (<see cref="Colors.ToScreen"/> is its twin).</summary>
    private const string Rolloff = """
        vec3 rolloff(vec3 c)
        {
            // Linear below 0.6, then a smooth shoulder that never clips hard.
            vec3 over = max(c - 0.6, 0.0);
            return min(c, 0.6) + 0.4 * (1.0 - exp(-over / 0.4));
        }
        """;

    public static readonly string Fragment = $$"""
        #version 330
        #define MAX_LIGHTS 16
        #define GRID {{LightGrid.Cells}}

        in vec3 v_world;
        in vec3 v_normal;

        uniform vec3 u_cameraPos;
        uniform vec3 u_albedo;
        uniform vec3 u_emission;
        uniform float u_alpha;
        uniform float u_grain;

        // 1 for a surface that only glows (Shading.Glow): its emission, the same all over, and no light.
        uniform float u_glow;

        uniform vec3 u_ambient;
        uniform vec3 u_fogColor;
        uniform float u_fogDensity;
        uniform float u_invGamma;

        // Direction the moonlight travels, and its colour times intensity.
        uniform vec3 u_moonDir;
        uniform vec3 u_moonColor;

        // xyz position, w one over the range squared | rgb colour * intensity, w one over the width of
        // the spot's fade in cosines | xyz spot axis, w cos of the outer cone (-3 for a point light)
        uniform vec4 u_lightPos[MAX_LIGHTS];
        uniform vec4 u_lightColor[MAX_LIGHTS];
        uniform vec4 u_lightSpot[MAX_LIGHTS];
        uniform int u_lightCount;

        // Which lights reach each cell of the grid around the camera: one bit per light, in layers
        // of GRID rows, the first for the cell's whole column, then one for each band of heights
        // above the ground. The masks live in a small float texture rather than in uniforms: every
        // uniform change between draws makes the driver copy the whole uniform block again.
        uniform vec2 u_gridOrigin;
        uniform float u_cellSize;
        uniform float u_groundHeight;
        uniform sampler2D u_cellMasks;

        // The surfaces' detail (SurfaceAtlas) and each surface's tile size in metres.
        uniform sampler2D u_surfaces;
        uniform float u_tileMetres[8];

        out vec4 finalColor;

        float hash13(vec3 p)
        {
            p = fract(p * 0.1031);
            p += dot(p, p.zyx + 31.32);
            return fract((p.x + p.y) * p.z);
        }

        // Powers by multiplication and square roots: transcendental functions are slow in
        // software rasterisers.
        float pow24(float x) { float x2 = x * x; float x4 = x2 * x2; float x8 = x4 * x4; return x8 * x8 * x8; }
        float pow32(float x) { float x2 = x * x; float x4 = x2 * x2; float x8 = x4 * x4; float x16 = x8 * x8; return x16 * x16; }
        vec3 displayCurve(vec3 c) { return pow(c, vec3(u_invGamma)); }

        {{Rolloff}}

        void main()
        {
            vec3 n = normalize(v_normal);
            vec3 toCamera = u_cameraPos - v_world;
            float distance = length(toCamera);
            vec3 view = toCamera / max(distance, 1e-4);

            vec3 albedo = u_albedo;
            float wet = 0.5;
            // u_grain carries the surface (its whole part, SurfaceAtlas's cell) and the grain (its fraction).
            if (u_grain > 0.0)
            {
                float layer = floor(u_grain);
                float grain = u_grain - layer;
                // The tile laid on along the axis the surface faces most (one fetch; walls run along x or z).
                vec3 a = abs(n);
                vec2 uv = a.y >= max(a.x, a.z) ? v_world.xz : a.x >= a.z ? vec2(v_world.z, v_world.y) : v_world.xy;
                float tile = u_tileMetres[int(layer)];
                vec3 dx = dFdx(v_world);
                vec3 dy = dFdy(v_world);
                // The tile's texels the pixel spans, from the unwrapped coordinate (the wrap would
                // make them jump at the tile's edge), capped at the last level that keeps the
                // tiles apart; the driver picks one level a block of four pixels from them.
                vec2 texels = uv / tile * {{Glsl(SurfaceAtlas.Content)}};
                vec2 gx = dFdx(texels);
                vec2 gy = dFdy(texels);
                float span = max(dot(gx, gx), dot(gy, gy));
                float cap = {{Glsl((1 << (SurfaceAtlas.TileLevels - 1)) * (1 << (SurfaceAtlas.TileLevels - 1)))}};
                float shrink = span > cap ? sqrt(cap / span) : 1.0;
                vec2 atlas = vec2({{Glsl(SurfaceAtlas.Width)}}, {{Glsl(SurfaceAtlas.Height)}});
                vec2 cell = vec2(mod(layer, {{Glsl(SurfaceAtlas.Columns)}}), floor(layer / {{Glsl(SurfaceAtlas.Columns)}}));
                vec2 at = (cell * {{Glsl(SurfaceAtlas.Cell)}} + {{Glsl(SurfaceAtlas.Pad)}} + fract(uv / tile) * {{Glsl(SurfaceAtlas.Content)}}) / atlas;
                vec4 detail = textureGrad(u_surfaces, at, gx * shrink / atlas, gy * shrink / atlas);
                // A named surface shows all of its detail; plain grime as much as the grain asks.
                float amount = layer > 0.5 ? 1.0 : min(grain * 1.6, 1.0);
                albedo *= mix(vec3(1.0), detail.rgb * 2.0, amount);
                // The relief bends the normal by its slope on the screen (no tangents needed).
                float h = detail.a * amount * {{Glsl(ReliefDepth)}};
                vec3 r1 = cross(dy, n);
                vec3 r2 = cross(n, dx);
                float det = dot(dx, r1);
                vec3 slope = sign(det) * (dFdx(h) * r1 + dFdy(h) * r2);
                n = normalize(abs(det) * n - slope);
                // Grime creeping up walls from the ground.
                float wall = 1.0 - a.y;
                albedo *= 1.0 - wall * grain * 0.5 * (1.0 - smoothstep(0.0, 1.2, v_world.y));
                // Crevices hold the wet; raised faces dry.
                wet = clamp(1.2 - detail.a * 1.2, 0.1, 1.0);
            }
            albedo = max(albedo, vec3(0.0));
            float specStrength = 0.22 * wet * (1.0 - 0.5 * fract(u_grain));

            // Hemisphere ambient: a little more from above than from below.
            vec3 light = u_ambient * (0.65 + 0.35 * n.y);
            vec3 highlight = vec3(0.0);

            vec3 toMoon = -u_moonDir;
            float moonLambert = max(dot(n, toMoon), 0.0);
            light += u_moonColor * moonLambert;
            vec3 moonHalf = normalize(toMoon + view);
            highlight += u_moonColor * pow24(max(dot(n, moonHalf), 0.0)) * moonLambert;

            ivec2 cell = ivec2(floor((v_world.xz - u_gridOrigin) / u_cellSize));
            bool inGrid = cell.x >= 0 && cell.y >= 0 && cell.x < GRID && cell.y < GRID;
            float above = v_world.y - u_groundHeight;
            int layer = above < {{Glsl(LightGrid.BandEdges[0])}} || above >= {{Glsl(LightGrid.BandEdges[^1])}} ? 0 : 1{{BandSteps()}};
            float cellMask = texelFetch(u_cellMasks, clamp(cell, ivec2(0), ivec2(GRID - 1)) + ivec2(0, layer * GRID), 0).r;
            uint mask = inGrid ? uint(cellMask + 0.5) : 0u;

            // Visit only the lights of this cell. Software rasterisers run every branch for a
            // whole block of pixels, so the loop is written to end as soon as the block's masks
            // are spent, and the body has no branches of its own.
            while (mask != 0u)
            {
                uint lowest = mask & (~mask + 1u);
                mask ^= lowest;
                // The bit's index is the exponent of the power of two it makes as a float.
                int i = (floatBitsToInt(float(lowest)) >> 23) - 127;

                vec4 pr = u_lightPos[i];
                vec3 toLight = pr.xyz - v_world;
                float d2 = dot(toLight, toLight);
                float x2 = d2 * pr.w;
                float inverseDistance = inversesqrt(max(d2, 1e-8));
                vec3 l = toLight * inverseDistance;
                float lambert = max(dot(n, l), 0.0);

                // An inverse square in units of the range, windowed smoothly to zero at the range.
                float fall = max(1.0 - x2, 0.0);
                float attenuation = fall * fall / (1.0 + 12.0 * x2);

                // Spots fade over most of their cone, so the beam has a bright heart and no hard rim;
                // point lights carry a cone that never closes (w = -3, which keeps the fade below -1).
                vec4 spot = u_lightSpot[i];
                vec4 lightColor = u_lightColor[i];
                float isSpot = step(-1.5, spot.w);
                float t = clamp((dot(-l, spot.xyz) - spot.w) * lightColor.w, 0.0, 1.0);
                attenuation *= t * t * (3.0 - 2.0 * t);
                // A lamp's exposure by distance: a surface within arm's length of a spot takes less
                // of it, so a hand lamp held to a wall lights it without burning it white.
                float lightDistance = d2 * inverseDistance;
                attenuation *= mix(1.0, mix(0.3, 1.0, smoothstep(0.25, 3.0, lightDistance)), isSpot);

                vec3 radiance = lightColor.rgb * (attenuation * lambert);
                light += radiance;
                vec3 h = normalize(l + view);
                highlight += radiance * pow32(max(dot(n, h), 0.0));
            }

            vec3 color = (albedo * light + highlight * specStrength) * (1.0 - u_glow);
            float fog = exp(-u_fogDensity * distance);
            color = mix(u_fogColor, color, fog) + u_emission * sqrt(fog);
            color = rolloff(color);
            color = displayCurve(max(color, vec3(0.0)));
            // A touch of dither keeps the dark gradients of the night free of bands.
            color += (hash13(vec3(gl_FragCoord.xy, 7.0)) - 0.5) / 255.0;
            finalColor = vec4(color, u_alpha);
        }
        """;

    /// <summary>
    /// The vertex stage of flames (<c>Shading.Flame</c>): the flame sheet (x −0.5..0.5, y 0..1) is
    /// turned about its object's up axis to face the camera, as wide as the object's x scale and as
    /// tall as its up axis, and hands on where each point lies on the flame and how much fog veils it.
    /// </summary>
    public const string FlameVertex = """
        #version 330
        in vec3 vertexPosition;

        uniform mat4 u_viewProj;
        uniform mat4 u_model;
        uniform vec3 u_cameraPos;
        uniform float u_fogDensity;

        out vec2 v_flame;
        out float v_fog;

        void main()
        {
            vec3 foot = (u_model * vec4(0.0, 0.0, 0.0, 1.0)).xyz;
            vec3 up = (u_model * vec4(0.0, 1.0, 0.0, 0.0)).xyz;
            vec3 across = (u_model * vec4(1.0, 0.0, 0.0, 0.0)).xyz;
            vec3 side = cross(up, u_cameraPos - foot);
            float sideLength = length(side);
            // Seen straight along its axis the flame keeps its own breadth.
            side = sideLength > 1e-5 ? side / sideLength * length(across) : across;
            vec3 world = foot + side * vertexPosition.x + up * vertexPosition.y;
            v_flame = vec2(vertexPosition.x * 2.0, vertexPosition.y);
            v_fog = exp(-u_fogDensity * length(u_cameraPos - world));
            gl_Position = u_viewProj * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// The fragment stage of flames: a tongue of fire, round at its foot and drawn to a point, eaten
    /// into licks towards its tip by noise that rises through it; its heat runs from the material's
    /// rim colour at the soft edge to its core colour on the axis near the foot. The colour is added
    /// to what is behind (additive blending), so the flame is see-through and overlapping flames
    /// brighten where they meet.
    /// </summary>
    public static readonly string FlameFragment = $$"""
        #version 330
        in vec2 v_flame;
        in float v_fog;

        // The rim's colour, the core's colour and brightness, the flame's strength.
        uniform vec3 u_albedo;
        uniform vec3 u_emission;
        uniform float u_alpha;
        // Game time (the flame stands still while the game is paused) and this flame's own offset in it.
        uniform float u_time;
        uniform float u_seed;
        uniform float u_invGamma;

        out vec4 finalColor;

        float hash12(vec2 p)
        {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            float a = mix(hash12(i), hash12(i + vec2(1.0, 0.0)), f.x);
            float b = mix(hash12(i + vec2(0.0, 1.0)), hash12(i + vec2(1.0, 1.0)), f.x);
            return mix(a, b, f.y);
        }

        {{Rolloff}}

        void main()
        {
            float y = v_flame.y;
            float t = u_time + u_seed * 17.0;
            // Turbulence rising through the flame: two octaves of noise scrolled upwards.
            vec2 p = vec2(v_flame.x * 1.3 + u_seed * 9.0, y * 2.4 - t * 2.1);
            float n = noise(p) * 0.62 + noise(p * 2.3 + vec2(3.7, -t * 1.6)) * 0.38;
            // The tongue sways more towards its tip, where the air takes it.
            float x = v_flame.x + (n - 0.5) * 0.9 * y;
            // Round at its foot, widest a fifth of the way up, drawn to a point at the tip.
            float width = sqrt(clamp(y * 5.0, 0.0, 1.0)) * (1.0 - y) * 1.1 + 0.015;
            float r = x / width;
            float heat = (1.0 - r * r) * (1.0 - 0.45 * y);
            // The noise eats it away from above, so the tip breaks into licks and the edge never sits still.
            heat -= (1.0 - n) * smoothstep(0.1, 1.0, y) * 0.75;
            heat = clamp(heat, 0.0, 1.0);
            float glow = smoothstep(0.0, 0.65, heat) * smoothstep(0.0, 0.06, y);
            float core = smoothstep(0.4, 0.95, heat);
            vec3 color = mix(u_albedo, u_emission, core) * (glow * u_alpha * v_fog);
            color = pow(rolloff(color), vec3(u_invGamma));
            finalColor = vec4(color, 1.0);
        }
        """;

    /// <summary>
    /// The vertex stage of halos (<c>Shading.Halo</c>): the flame sheet square on to the camera about
    /// its object's origin, as wide and tall as the object's x scale, and brought half that towards
    /// the camera, so the surface it shines from does not cut its rim.
    /// </summary>
    public const string HaloVertex = """
        #version 330
        in vec3 vertexPosition;

        uniform mat4 u_viewProj;
        uniform mat4 u_model;
        uniform vec3 u_cameraPos;
        uniform float u_fogDensity;

        out vec2 v_flame;
        out float v_fog;

        void main()
        {
            vec3 middle = (u_model * vec4(0.0, 0.0, 0.0, 1.0)).xyz;
            float size = length((u_model * vec4(1.0, 0.0, 0.0, 0.0)).xyz);
            vec3 toCamera = normalize(u_cameraPos - middle);
            vec3 right = cross(vec3(0.0, 1.0, 0.0), toCamera);
            right = length(right) > 1e-4 ? normalize(right) : vec3(1.0, 0.0, 0.0);
            vec3 over = cross(toCamera, right);
            vec3 world = middle + toCamera * (0.5 * size) + (right * vertexPosition.x + over * (vertexPosition.y - 0.5)) * size;
            v_flame = vec2(vertexPosition.x * 2.0, vertexPosition.y * 2.0 - 1.0);
            v_fog = exp(-u_fogDensity * length(u_cameraPos - world));
            gl_Position = u_viewProj * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// The fragment stage of halos: the material's emission, brightest at the middle and falling
    /// away smoothly to nothing at the rim, added to what is behind.
    /// </summary>
    public static readonly string HaloFragment = $$"""
        #version 330
        in vec2 v_flame;
        in float v_fog;

        uniform vec3 u_emission;
        uniform float u_alpha;
        uniform float u_invGamma;

        out vec4 finalColor;

        {{Rolloff}}

        void main()
        {
            float r = length(v_flame);
            float shine = exp(-r * r * 5.0) * (1.0 - smoothstep(0.7, 1.0, r));
            vec3 light = u_emission * (shine * u_alpha * v_fog);
            finalColor = vec4(pow(rolloff(light), vec3(u_invGamma)), 1.0);
        }
        """;

    /// <summary>
    /// The fragment stage of merged models: the scene's own, with the surface read from the vertex
    /// stage (inputs of the same names) instead of from uniforms, so a part looks exactly as it
    /// does drawn alone.
    /// </summary>
    public static readonly string ModelFragment = Fragment.Replace(MaterialUniforms, MaterialInputs, StringComparison.Ordinal);
}
