using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using static Dunhold.Game.Compound.Plan;

namespace Dunhold.Game.Compound;

/// <summary>The inner gate that the tank blasts, the exit gate, the win camera's place and the road beyond.</summary>
internal static class Gates
{
    public static void Build(Kit kit, Dressing dressing, CompoundRefs refs)
    {
        var root = kit.Group("Gates");
        BuildInnerGate(kit, root, refs);
        BuildExitGate(kit, root, refs);
        BuildRoadBeyond(kit, dressing, root);

        var win = kit.Engine.Create("WinCameraPoint", root);
        win.Transform.LocalPosition = new Vector3(0, 2.4f, 39.5f);
        win.Transform.LocalRotation = Transform.LookRotation(new Vector3(0, 1.4f, 62) - win.Transform.LocalPosition, Vector3.UnitY);
        refs.WinCameraPoint = win;
    }

    /// <summary>Two braced steel leaves, "Door1" and "Door2", and the blast that removes them (hidden).</summary>
    private static void BuildInnerGate(Kit kit, SceneObject root, CompoundRefs refs)
    {
        var mid = (InnerGateFrom + InnerGateTo) / 2;
        SceneObject Leaf(string name, float x0, float x1)
        {
            var leaf = kit.Block(root, name, new Vector3(x0, 0, InnerWall - 0.15f), new Vector3(x1, WallHeight, InnerWall + 0.15f), Materials.Steel);
            var w = x1 - x0;
            foreach (var side in new[] { -1f, 1f })
            {
                leaf.Part("Frame", new Vector3(side * (w / 2 - 0.08f), 0, -0.17f), new Vector3(0.16f, WallHeight, 0.04f), Materials.RustedMetal);
                var brace = leaf.Part("Brace", new Vector3(0, 0, -0.17f), new Vector3(0.14f, 5.6f, 0.04f), Materials.RustedMetal);
                brace.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.78f);
            }
            for (var i = 0; i < 4; i++)
                leaf.Part("Stripe", new Vector3(-w / 2 + (i + 0.5f) * w / 4, -WallHeight / 2 + 0.35f, -0.17f), new Vector3(w / 8, 0.3f, 0.04f), CompoundMaterials.HazardYellow);
            return leaf;
        }
        refs.Door1 = Leaf("Door1", InnerGateFrom, mid);
        refs.Door2 = Leaf("Door2", mid, InnerGateTo);

        SceneObject Blast(string name, Vector3 at, float radius)
        {
            var blast = kit.Engine.Create(name, root);
            blast.Transform.LocalPosition = at;
            blast.Part("Fireball", Vector3.Zero, MeshBuilder.Sphere(radius, 8, 12), CompoundMaterials.Explosion);
            blast.Part("Core", Vector3.Zero, MeshBuilder.Sphere(radius * 0.55f, 6, 10), CompoundMaterials.FlameInner);
            kit.Engine.PointLight("BlastLight", Vector3.Zero, new Vector3(1f, 0.6f, 0.2f), 6f, 16, 0.5f, blast);
            blast.SetActive(false);
            return blast;
        }
        refs.Explosion1 = Blast("Explosion1", new Vector3(mid - 1.8f, 1.6f, InnerWall - 1.2f), 1.3f);
        refs.Explosion2 = Blast("Explosion2", new Vector3(mid + 1.6f, 2.2f, InnerWall - 0.9f), 1f);
    }

    /// <summary>
    /// The exit gate in the north wall: "ExitDoor" holds two hinges at the opening's edges, each
    /// carrying its leaf, so an animation can swing them outwards.
    /// </summary>
    private static void BuildExitGate(Kit kit, SceneObject root, CompoundRefs refs)
    {
        var exit = kit.Engine.Create("ExitDoor", root);
        exit.Transform.LocalPosition = new Vector3(0, 0, North);
        SceneObject Hinge(string name, float side)
        {
            var hinge = exit.AddChild(name, new Vector3(side * ExitHalfWidth, 0, 0));
            var leaf = kit.Solid(hinge, "ExitLeaf", new Vector3(-side * ExitHalfWidth / 2, WallHeight / 2, 0), new Vector3(ExitHalfWidth, WallHeight, 0.3f), Materials.CorrugatedMetal);
            for (var i = 0; i < 5; i++)
                leaf.Part("Bar", new Vector3(0, -WallHeight / 2 + 0.4f + i * 0.8f, -0.17f), new Vector3(ExitHalfWidth - 0.1f, 0.12f, 0.04f), Materials.Steel);
            leaf.Part("Warning", new Vector3(side * 0.6f, 0.6f, -0.18f), new Vector3(1.4f, 0.7f, 0.02f), CompoundMaterials.ExtinguisherRed);
            return hinge;
        }
        refs.ExitDoorLeft = Hinge("ExitDoorLeft", -1);
        refs.ExitDoorRight = Hinge("ExitDoorRight", 1);
        refs.ExitDoor = exit;
        BuildExitSign(kit, root);
    }

    /// <summary>"EXIT" in red light on a black board with a glowing rim, above the gate, read from the yard; it casts a faint red light on the gate and the wall.</summary>
    private static void BuildExitSign(Kit kit, SceneObject root)
    {
        const float y = WallHeight + 0.6f, face = InNorth - 0.1f;
        var sign = kit.Visual(root, "ExitSign", new Vector3(0, y, InNorth - 0.05f), new Vector3(4.2f, 1f, 0.1f), CompoundMaterials.HazardBlack);
        foreach (var v in new[] { -0.46f, 0.46f })
            sign.Part("SignRim", new Vector3(0, v, -0.055f), new Vector3(4.1f, 0.05f, 0.02f), CompoundMaterials.SignRed);
        foreach (var u in new[] { -2.03f, 2.03f })
            sign.Part("SignRim", new Vector3(u, 0, -0.055f), new Vector3(0.05f, 0.97f, 0.02f), CompoundMaterials.SignRed);
        Lettering.Write(root, "EXIT", new Vector3(0, y, face - 0.03f), Vector3.UnitX, 0.6f, CompoundMaterials.SignRed);
        // A seed of its own: the sign's light leaves the game's random numbers as they ran without it.
        kit.Engine.PointLight("ExitSignGlow", new Vector3(0, y - 0.2f, face - 0.6f), CompoundMaterials.LightOf(CompoundMaterials.SignRed), 0.9f, 5f, parent: root)
            .Seed = 0x5167_0E71;
    }

    /// <summary>The road outside the exit gate, lit by two street lamps, with woods beyond.</summary>
    private static void BuildRoadBeyond(Kit kit, Dressing dressing, SceneObject root)
    {
        var road = kit.Group("RoadBeyond", root);
        const float z0 = North + OuterWall / 2, z1 = 58f;
        kit.Block(road, "Road", new Vector3(-75, -0.5f, z0), new Vector3(75, 0, z1), Materials.WetAsphalt);
        for (var x = -70f; x < 70f; x += 6)
            kit.Visual(road, "RoadMark", new Vector3(x + 1.5f, 0.006f, (z0 + z1) / 2 + 1.5f), new Vector3(3f, 0.012f, 0.2f), CompoundMaterials.RoadPaint);
        kit.Visual(road, "Kerb", new Vector3(0, 0.1f, z1 - 0.2f), new Vector3(150, 0.2f, 0.4f), Materials.Concrete);
        dressing.LampPost(road, new Vector3(-12, 0, z0 + 1.5f), Vector3.UnitZ);
        dressing.LampPost(road, new Vector3(14, 0, z0 + 1.5f), Vector3.UnitZ);
        // The lamp on the far kerb, straight out of the gate: dark through the game, lit for the win
        // (the win camera switches its light on; its flicker has a seed of its own).
        var far = new Vector3(1.5f, 0, z1 - 1.2f);
        dressing.LampPost(road, far, -Vector3.UnitZ, lit: false);
        var lamp = kit.Engine.Create("WinNightLamp", road);
        lamp.Transform.LocalPosition = far + new Vector3(0, 4.9f, -1.15f);
        lamp.AddComponent(new Light { Kind = LightKind.Point, Color = Dressing.LampColour, Intensity = 2.6f, Range = 20, Flicker = 0.2f, Seed = 0x4E16_4711 });
        lamp.SetActive(false);
        var random = new Random(7);
        for (var i = 0; i < 26; i++)
        {
            var x = -70 + i * 5.6f + (float)random.NextDouble() * 2;
            var z = z1 + 2 + (float)random.NextDouble() * 6;
            var h = 5 + (float)random.NextDouble() * 4;
            road.Part("Tree", new Vector3(x, h / 2, z), MeshBuilder.Cone(1.6f + (float)random.NextDouble(), 0.05f, h, 7), CompoundMaterials.Foliage);
        }
    }
}
