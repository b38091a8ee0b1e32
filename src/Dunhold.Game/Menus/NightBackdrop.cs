using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Menus;

/// <summary>
/// The menus' backdrop: the compound seen from the road outside at night — the outer wall with
/// its wire fence and lamps, the rusted gate, two watch towers, the blocks behind, a burning
/// barrel — under moonlight and fog, with a camera that drifts slowly along the road. Visual only
/// (no colliders), a few dozen boxes and a handful of lights, so it costs next to nothing.
/// </summary>
public static class NightBackdrop
{
    /// <summary>Where the camera looks: the middle of the gate.</summary>
    public static readonly Vector3 Gate = new(0, 2.2f, 0);

    /// <summary>
    /// Only the wall, its cap and its fence follow this height. The lamps, pillars, lintel and gate
    /// bars use plain numbers and must be moved by hand if it changes.
    /// </summary>
    private const float WallHeight = 5f;
    private const float WallHalfLength = 48f;
    /// <summary>
    /// Half the opening, and also the width of one gate leaf, so that two closed leaves meet at x =
    /// 0.
    /// </summary>
    private const float GateHalfWidth = 4f;

    private static readonly Material Road = new("Road", new Vector3(0.055f, 0.058f, 0.065f)) { Grain = 0.4f };
    private static readonly Material Window = new("LitWindow", new Vector3(0.3f, 0.25f, 0.15f), new Vector3(0.55f, 0.38f, 0.16f)) { Grain = 0 };
    private static readonly Material Wire = new("Wire", new Vector3(0.25f, 0.26f, 0.28f)) { Grain = 0.1f };

    /// <summary>Builds the backdrop and its camera.</summary>
    /// <param name="heading">The camera's heading at the middle of its drift (degrees; 0 looks north at the gate).</param>
    /// <param name="phase">Where in its drift the camera starts, 0 to 1, so each screen opens on another view.</param>
    /// <param name="lookOffset">Moves the point looked at from the gate, to frame the gate off the middle of the screen.</param>
    public static Camera Build(Engine engine, float heading = 0f, float phase = 0f, Vector3 lookOffset = default)
    {
        // These values go on the engine's render settings, not on an object under the root, so
        // removing the backdrop would not undo them.
        var night = engine.RenderSettings;
        night.SkyColor = new Vector3(0.012f, 0.016f, 0.038f);
        night.AmbientColor = new Vector3(0.045f, 0.055f, 0.095f);
        night.FogColor = new Vector3(0.02f, 0.026f, 0.048f);
        night.FogDensity = 0.028f;

        var root = engine.Create("Backdrop");
        var moon = root.AddChild("Moonlight");
        // The direction points down and towards positive Z, from the road to the compound, so the
        // moonlight falls on the wall face that the camera sees.
        moon.Transform.Rotation = Transform.LookRotation(new Vector3(-0.3f, -0.75f, 0.6f), Vector3.UnitY);
        moon.AddComponent(new Light { Kind = LightKind.Directional, Color = new Vector3(0.42f, 0.52f, 0.85f), Intensity = 0.4f });

        Ground(engine, root);
        OuterWall(engine, root);
        GateLeaves(engine, root);
        Tower(engine, root, new Vector3(-26, 0, -1.5f));
        Tower(engine, root, new Vector3(26, 0, -1.5f));
        Blocks(engine, root);
        Roadside(engine, root);

        var cameraObject = engine.Create("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        // The far distance covers the whole ground: its furthest corners, at x = ±110 and z = 110,
        // are under 190 units from the camera with the default arguments.
        var camera = cameraObject.AddComponent(new Camera { FieldOfView = 52, Far = 260 });
        // No position is set here, because CameraDrift places the camera in its Start and again in
        // each Update. It measures from Target, so lookOffset shifts the camera along with the
        // point looked at. Height is added to the target's own: 2.2 + 2.4 puts the camera at about
        // 4.6, just under the wall's top at 5.
        cameraObject.AddComponent(new CameraDrift
        {
            Target = Gate + lookOffset,
            Radius = 34,
            Height = 2.4f,
            Heading = heading,
            Swing = 16,
            Period = 80,
            Phase = phase,
        });
        return camera;
    }

    private static void Ground(Engine engine, SceneObject root)
    {
        // The centre sits half a thickness below zero, so the top surface is at y = 0, the level
        // the rest of the scene stands on.
        engine.Box("Ground", new Vector3(0, -0.25f, 10), new Vector3(220, 0.5f, 200), Materials.WetAsphalt, root, collider: false);
        // The road lies on the ground and the marks lie on the road, each 0.02 higher, so that no
        // two top faces share a plane and flicker.
        engine.Box("Road", new Vector3(0, 0.01f, -40), new Vector3(10, 0.02f, 80), Road, root, collider: false);
        for (var i = 0; i < 8; i++)
            engine.Box("RoadMark", new Vector3(0, 0.03f, -8 - i * 9), new Vector3(0.25f, 0.02f, 3.5f), Materials.Concrete, root, collider: false);
    }

    private static void OuterWall(Engine engine, SceneObject root)
    {
        var sideLength = WallHalfLength - GateHalfWidth;
        foreach (var side in new[] { -1f, 1f })
        {
            // Each half of the wall runs from the gate's edge to the wall's end: 48 - 4 = 44 long,
            // centred at x = ±26.
            var centreX = side * (GateHalfWidth + sideLength / 2);
            engine.Box("OuterWall", new Vector3(centreX, WallHeight / 2, 0), new Vector3(sideLength, WallHeight, 1), Materials.Concrete, root, collider: false);
            engine.Box("WallCap", new Vector3(centreX, WallHeight + 0.1f, 0), new Vector3(sideLength, 0.2f, 1.3f), Materials.DarkConcrete, root, collider: false);

            // Wire fence on top: posts and three strands.
            for (var x = GateHalfWidth + 1.5f; x < WallHalfLength; x += 4f)
                engine.Box("FencePost", new Vector3(side * x, WallHeight + 1f, 0), new Vector3(0.12f, 2f, 0.12f), Materials.Steel, root, collider: false);
            for (var strand = 0; strand < 3; strand++)
                engine.Box("FenceWire", new Vector3(centreX, WallHeight + 0.6f + strand * 0.6f, 0), new Vector3(sideLength, 0.04f, 0.04f), Wire, root, collider: false);

            // Lamps on the outer face, warm and unsteady.
            for (var x = GateHalfWidth + 8f; x < WallHalfLength; x += 14f)
            {
                engine.Box("WallLampHousing", new Vector3(side * x, 3.9f, -0.7f), new Vector3(0.5f, 0.25f, 0.4f), Materials.Steel, root, collider: false);
                engine.Box("WallLampBulb", new Vector3(side * x, 3.72f, -0.75f), new Vector3(0.3f, 0.1f, 0.25f), Materials.LampGlow, root, collider: false);
            }
            // Only the two lamps nearest the gate get a real light. The loop above puts housings
            // at x = 12, 26 and 40, and these offsets of 8 and 22 repeat its start and step, so
            // change them together.
            engine.PointLight("WallLamp", new Vector3(side * (GateHalfWidth + 8f), 3.5f, -1.6f), new Vector3(1f, 0.72f, 0.42f), 2.4f, 13, flicker: 0.3f, parent: root);
            engine.PointLight("WallLamp", new Vector3(side * (GateHalfWidth + 22f), 3.5f, -1.6f), new Vector3(1f, 0.72f, 0.42f), 1.8f, 11, flicker: 0.45f, parent: root);
        }

        // Gate pillars and the lintel with its lamp.
        foreach (var side in new[] { -1f, 1f })
            engine.Box("GatePillar", new Vector3(side * (GateHalfWidth + 0.4f), 3.2f, 0), new Vector3(1.2f, 6.4f, 1.6f), Materials.DarkConcrete, root, collider: false);
        // The width reaches the pillars' outer faces at x = ±5, and the underside at 6.3 sinks
        // slightly into their tops at 6.4, which leaves no gap.
        engine.Box("GateLintel", new Vector3(0, 6.6f, 0), new Vector3(2 * GateHalfWidth + 2f, 0.6f, 1.6f), Materials.DarkConcrete, root, collider: false);
        engine.Box("GateLampBulb", new Vector3(0, 6.2f, -0.85f), new Vector3(0.6f, 0.15f, 0.3f), Materials.LampGlow, root, collider: false);
        engine.PointLight("GateLamp", new Vector3(0, 5.8f, -2f), new Vector3(1f, 0.78f, 0.5f), 3f, 16, flicker: 0.2f, parent: root);
    }

    private static void GateLeaves(Engine engine, SceneObject root)
    {
        // Two rusted leaves, one left ajar: bars and rails.
        var leafWidth = GateHalfWidth;
        foreach (var (side, yaw) in new[] { (-1f, 0f), (1f, -24f) })
        {
            var hinge = new Vector3(side * GateHalfWidth, 0, -0.1f);
            var leaf = engine.Create("GateLeaf", root);
            // The leaf's origin is its hinge, so the yaw swings it about the pillar and not about
            // its own middle.
            leaf.Transform.LocalPosition = hinge;
            leaf.Transform.LocalEulerAngles = new Vector3(0, yaw * side, 0);
            // The minus sign makes each leaf reach from its hinge towards the middle of the gate:
            // the left one, side -1, is centred at +2.
            var centre = -side * leafWidth / 2;
            leaf.Part("Rail", new Vector3(centre, 0.4f, 0), new Vector3(leafWidth, 0.18f, 0.12f), Materials.RustedMetal);
            leaf.Part("Rail", new Vector3(centre, 2.4f, 0), new Vector3(leafWidth, 0.18f, 0.12f), Materials.RustedMetal);
            leaf.Part("Rail", new Vector3(centre, 4.4f, 0), new Vector3(leafWidth, 0.18f, 0.12f), Materials.RustedMetal);
            for (var i = 0; i < 9; i++)
            {
                // Nine bars have eight gaps, hence the 8. They run from 0.2 to 3.8 along the leaf,
                // 0.45 apart, so the end bars stay inside the rails.
                var x = -side * (0.2f + i * (leafWidth - 0.4f) / 8);
                leaf.Part("Bar", new Vector3(x, 2.5f, 0), new Vector3(0.09f, 5f, 0.09f), Materials.RustedMetal);
            }
        }
    }

    /// <summary>
    /// Takes the point on the ground midway between the legs; the parts are placed relative to it.
    /// </summary>
    private static void Tower(Engine engine, SceneObject root, Vector3 foot)
    {
        var tower = engine.Create("WatchTower", root);
        tower.Transform.LocalPosition = foot;
        foreach (var (x, z) in new[] { (-1.3f, -1.3f), (1.3f, -1.3f), (-1.3f, 1.3f), (1.3f, 1.3f) })
            tower.Part("Leg", new Vector3(x, 4.5f, z), new Vector3(0.25f, 9f, 0.25f), Materials.Steel);
        tower.Part("Floor", new Vector3(0, 9.1f, 0), new Vector3(3.6f, 0.25f, 3.6f), Materials.RustedMetal);
        // The cabin fills only the rear half of the floor, leaving an open platform for the
        // railing and searchlight on the road side.
        tower.Part("Cabin", new Vector3(0, 9.9f, 0.9f), new Vector3(3.4f, 1.4f, 1.6f), Materials.DarkConcrete);
        tower.Part("Railing", new Vector3(0, 9.8f, -1.7f), new Vector3(3.6f, 0.1f, 0.1f), Materials.Steel);
        tower.Part("Roof", new Vector3(0, 11.4f, 0), new Vector3(4.2f, 0.25f, 4.2f), Materials.RustedMetal);
        tower.Part("Searchlight", new Vector3(0.9f, 10.2f, -1.5f), new Vector3(0.5f, 0.4f, 0.5f), Materials.LampGlow);
        // The light hangs from the root and not from the tower, so foot has to be added here. It
        // sits a little in front of and below the searchlight box.
        engine.PointLight("TowerLamp", foot + new Vector3(0.9f, 9.6f, -2.4f), new Vector3(0.75f, 0.85f, 1f), 2.2f, 14, flicker: 0.1f, parent: root);
    }

    private static void Blocks(Engine engine, SceneObject root)
    {
        var blocks = new (Vector3 Centre, Vector3 Size)[]
        {
            (new Vector3(-18, 5, 16), new Vector3(16, 10, 10)),
            (new Vector3(6, 7, 24), new Vector3(20, 14, 12)),
            (new Vector3(28, 4, 14), new Vector3(12, 8, 9)),
            (new Vector3(-36, 6, 28), new Vector3(14, 12, 10)),
        };
        foreach (var (centre, size) in blocks)
        {
            engine.Box("Block", centre, size, Materials.DarkConcrete, root, collider: false);
            // A few lit windows on the side facing the road.
            for (var row = 0; row < 2; row++)
            for (var col = -1; col <= 1; col += 2)
            {
                // Leaves some windows dark in a fixed pattern, the same on each build. For the
                // block at x = -18, row 1 and col -1 sum to -18, which divides by 3 and is
                // skipped, so three of its four windows are lit. Negative sums are fine, since
                // only a zero remainder matters.
                if ((row + col + (int)centre.X) % 3 == 0) continue;
                // Half the window's thickness is added in front of the block's face, so the pane
                // stands just proud of it. For the first block the rows come out at y = 2.5 and
                // about 5.8.
                var at = new Vector3(centre.X + col * size.X / 4, centre.Y - size.Y / 4 + row * size.Y / 3, centre.Z - size.Z / 2 - 0.05f);
                engine.Box("Window", at, new Vector3(1.4f, 1f, 0.1f), Window, root, collider: false);
            }
        }
        // The base at y = 13 is sunk one unit into the roof of the second block, whose top is at
        // 14; move the two together.
        engine.Box("Chimney", new Vector3(12, 17, 26), new Vector3(1.6f, 8, 1.6f), Materials.Concrete, root, collider: false);
    }

    private static void Roadside(Engine engine, SceneObject root)
    {
        // A burning barrel by the gate, the only warm light on the road.
        var barrel = engine.Create("FireBarrel", root);
        barrel.Transform.LocalPosition = new Vector3(-6.5f, 0, -5f);
        barrel.Part("Drum", new Vector3(0, 0.55f, 0), MeshBuilder.Cylinder(0.45f, 1.1f), Materials.RustedMetal);
        var light = engine.PointLight("BarrelFire", new Vector3(-6.5f, 1.8f, -5f), new Vector3(1f, 0.55f, 0.2f), 2.6f, 9, flicker: 0.3f, parent: root);
        // The level's flames, over the drum's rim, with their licks, embers and the light flaring with them.
        var flame = barrel.AddChild("Flame", new Vector3(0, 1.08f, 0));
        Flames.Sheet(flame, "FlameTongue", Vector3.Zero, 0.75f, 1.2f, Flames.Tongue);
        Flames.Sheet(flame, "FlameHeart", Vector3.Zero, 0.6f, 0.55f, Flames.Heart);
        flame.AddComponent(new FlameFlicker { Waver = 0.25f, StartPhase = 3.7f, Light = light });
        var licks = ParticleEmitter.Fire(0.5f);
        licks.StartColor = new Vector4(1f, 0.55f, 0.15f, 0.25f);
        licks.MidColor = new Vector4(1f, 0.3f, 0.05f, 0.2f);
        barrel.AddChild("Licks", new Vector3(0, 1.3f, 0)).AddComponent(licks);
        var embers = ParticleEmitter.Embers(0.6f);
        // The licks draw their seed from the game's random, as the barrel's fire always has; the embers have their own.
        embers.Seed = 0xE3BE25;
        barrel.AddChild("Embers", new Vector3(0, 1.2f, 0)).AddComponent(embers);

        // Barriers and a crate along the road.
        engine.Box("Barrier", new Vector3(7, 0.5f, -9), new Vector3(3, 1, 0.5f), Materials.Concrete, root, collider: false);
        engine.Box("Barrier", new Vector3(-8, 0.5f, -14), new Vector3(3, 1, 0.5f), Materials.Concrete, root, collider: false);
        engine.Box("Crate", new Vector3(9.5f, 0.6f, -4), new Vector3(1.2f, 1.2f, 1.2f), Materials.Wood, root, collider: false);
        for (var i = 0; i < 6; i++)
        {
            var z = -12 - i * 12f;
            engine.Box("PolePost", new Vector3(-7, 3, z), new Vector3(0.2f, 6, 0.2f), Materials.Wood, root, collider: false);
            engine.Box("PolePost", new Vector3(7, 3, z), new Vector3(0.2f, 6, 0.2f), Materials.Wood, root, collider: false);
        }
    }
}
