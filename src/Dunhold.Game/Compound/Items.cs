using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Compound;

/// <summary>
/// One carriable item: the name of its level object (and of every copy), the tag the probe and
/// the pick-up find it by, and the model. The model stands on its origin; its one collider is on
/// the root, a little larger than the model, so the probe's ray finds it easily.
/// </summary>
public sealed record ItemKind(string Name, string Tag, Action<SceneObject> Model)
{
    /// <summary>The template for dropped copies: same name, same tag, same model and collider.</summary>
    public Template ToTemplate() => new(Name, Tag, Model);

    /// <summary>Places the item's level object at <paramref name="position"/> (its resting point).</summary>
    public SceneObject Place(Engine engine, Vector3 position, SceneObject? parent = null, float yaw = 0)
    {
        var item = engine.Create(Name, parent);
        item.Tag = Tag;
        item.Transform.LocalPosition = position;
        Model(item);
        if (yaw != 0)
        {
            // Turn the model, not the root: the collider stays axis-aligned.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180);
            foreach (var child in item.Transform.Children)
            {
                child.LocalPosition = Vector3.Transform(child.LocalPosition, turn);
                child.LocalRotation = turn * child.LocalRotation;
            }
            var box = item.GetComponent<BoxCollider>()!;
            var s = box.Size;
            var c = MathF.Abs(MathF.Cos(yaw * MathF.PI / 180));
            var sn = MathF.Abs(MathF.Sin(yaw * MathF.PI / 180));
            box.Size = new Vector3(s.X * c + s.Z * sn, s.Y, s.X * sn + s.Z * c);
            box.Center = Vector3.Transform(box.Center, turn);
        }
        return item;
    }
}

/// <summary>The twelve carriable items, in the inventory's order.</summary>
public static class Items
{
    public static readonly ItemKind GreenKey = Key("GreenKey", "greenkey", KeyColour.Green);
    public static readonly ItemKind RedKey = Key("RedKey", "redkey", KeyColour.Red);
    public static readonly ItemKind BlueKey = Key("BlueKey", "bluekey", KeyColour.Blue);
    public static readonly ItemKind OrangeKey = Key("OrangeKey", "orangekey", KeyColour.Orange);
    public static readonly ItemKind YellowKey = Key("YellowKey", "yellowkey", KeyColour.Yellow);
    public static readonly ItemKind Wrench = new("Wrench", "Wrench", BuildWrench);
    public static readonly ItemKind FireExtinguisher = new("FireExtinguisher", "FireExtinguisher", BuildExtinguisher);
    public static readonly ItemKind Gasoline = new("Gasoline", "Gasoline", BuildJerryCan);
    public static readonly ItemKind TankMissile = new("TankMissile", "TankMissile", BuildMissile);
    public static readonly ItemKind BlueKeyCard = new("BlueKeyCard", "BlueKeyCard", BuildKeyCard);
    public static readonly ItemKind Carrot1 = new("Carrot1", "Carrot", BuildCarrot);
    public static readonly ItemKind Carrot2 = new("Carrot2", "Carrot2", BuildCarrot);

    public static IReadOnlyList<ItemKind> All { get; } =
        [GreenKey, RedKey, BlueKey, OrangeKey, YellowKey, Wrench, FireExtinguisher, Gasoline, TankMissile, BlueKeyCard, Carrot1, Carrot2];

    private static ItemKind Key(string name, string tag, KeyColour colour) => new(name, tag, root => BuildKey(root, colour));

    private static void Collider(SceneObject root, Vector3 size) =>
        root.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0, size.Y / 2, 0) });

    /// <summary>A key lying flat: ring bow, shank and bit, with a fob in its colour.</summary>
    private static void BuildKey(SceneObject root, KeyColour colour)
    {
        var m = CompoundMaterials.Key(colour);
        root.Part("Bow", new Vector3(-0.12f, 0.012f, 0), MeshBuilder.Cylinder(0.06f, 0.024f, 12), m);
        root.Part("Shank", new Vector3(0.04f, 0.012f, 0), new Vector3(0.22f, 0.022f, 0.035f), m);
        root.Part("Bit", new Vector3(0.12f, 0.012f, 0.035f), new Vector3(0.03f, 0.022f, 0.05f), m);
        root.Part("Bit", new Vector3(0.07f, 0.012f, 0.03f), new Vector3(0.025f, 0.022f, 0.035f), m);
        root.Part("Fob", new Vector3(-0.24f, 0.015f, 0), new Vector3(0.1f, 0.03f, 0.07f), m);
        KeyMarks.Lay(root, new Vector3(-0.24f, 0.03f, 0), Vector3.UnitY, -Vector3.UnitX, 0.055f, KeyPalette.MarkOf(colour), CompoundMaterials.HazardBlack);
        Collider(root, new Vector3(0.5f, 0.12f, 0.2f));
    }

    /// <summary>A spanner lying flat: open jaw, handle and ring end.</summary>
    private static void BuildWrench(SceneObject root)
    {
        var m = CompoundMaterials.Chrome;
        root.Part("Handle", new Vector3(0, 0.015f, 0), new Vector3(0.34f, 0.028f, 0.05f), m);
        root.Part("Jaw", new Vector3(0.2f, 0.015f, 0.045f), new Vector3(0.07f, 0.03f, 0.04f), m);
        root.Part("Jaw", new Vector3(0.2f, 0.015f, -0.045f), new Vector3(0.07f, 0.03f, 0.04f), m);
        root.Part("Ring", new Vector3(-0.19f, 0.015f, 0), MeshBuilder.Cylinder(0.05f, 0.03f, 10), m);
        root.Part("Grip", new Vector3(-0.05f, 0.017f, 0), new Vector3(0.14f, 0.034f, 0.056f), CompoundMaterials.ExtinguisherRed);
        Collider(root, new Vector3(0.56f, 0.12f, 0.2f));
    }

    /// <summary>A red extinguisher standing upright: cylinder, dome, valve, handle and hose.</summary>
    private static void BuildExtinguisher(SceneObject root)
    {
        var red = CompoundMaterials.ExtinguisherRed;
        root.Part("Cylinder", new Vector3(0, 0.25f, 0), MeshBuilder.Cylinder(0.1f, 0.5f, 12), red);
        root.Part("Dome", new Vector3(0, 0.5f, 0), MeshBuilder.Sphere(0.1f, 6, 12), red);
        root.Part("Valve", new Vector3(0, 0.62f, 0), new Vector3(0.05f, 0.08f, 0.05f), Materials.Steel);
        root.Part("Handle", new Vector3(0.05f, 0.67f, 0), new Vector3(0.14f, 0.02f, 0.04f), CompoundMaterials.HazardBlack);
        root.Part("Hose", new Vector3(-0.1f, 0.45f, 0), new Vector3(0.025f, 0.32f, 0.025f), CompoundMaterials.HazardBlack);
        root.Part("Label", new Vector3(0, 0.28f, 0.095f), new Vector3(0.1f, 0.14f, 0.02f), CompoundMaterials.Paper);
        Collider(root, new Vector3(0.3f, 0.72f, 0.3f));
    }

    /// <summary>A jerry can: body, three handles, cap and spout.</summary>
    private static void BuildJerryCan(SceneObject root)
    {
        var m = CompoundMaterials.JerryCan;
        root.Part("Body", new Vector3(0, 0.22f, 0), new Vector3(0.34f, 0.44f, 0.16f), m);
        root.Part("Rib", new Vector3(0, 0.22f, 0), new Vector3(0.3f, 0.05f, 0.17f), m);
        for (var i = -1; i <= 1; i++)
            root.Part("Handle", new Vector3(i * 0.07f, 0.48f, 0), new Vector3(0.03f, 0.06f, 0.05f), Materials.Steel);
        var spout = root.Part("Spout", new Vector3(0.14f, 0.49f, 0), MeshBuilder.Cylinder(0.025f, 0.08f, 8), CompoundMaterials.HazardYellow);
        spout.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f);
        Collider(root, new Vector3(0.42f, 0.56f, 0.24f));
    }

    /// <summary>A tank round lying along X: brass case, olive body, red-banded nose.</summary>
    private static void BuildMissile(SceneObject root)
    {
        const float r = 0.11f;
        Kit.Cylinder(root, "Case", new Vector3(-0.3f, r, 0), r, 0.36f, CompoundMaterials.HazardYellow, Axis.X);
        Kit.Cylinder(root, "Body", new Vector3(0.08f, r, 0), r, 0.4f, CompoundMaterials.MissileBody, Axis.X);
        Kit.Cylinder(root, "Band", new Vector3(0.2f, r, 0), r + 0.005f, 0.04f, CompoundMaterials.ExtinguisherRed, Axis.X);
        var nose = root.Part("Nose", new Vector3(0.4f, r, 0), MeshBuilder.Cone(r, 0.02f, 0.24f, 12), CompoundMaterials.MissileBody);
        nose.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        Collider(root, new Vector3(1.1f, 0.26f, 0.26f));
    }

    /// <summary>A blue key card lying flat, with a white stripe and a chip.</summary>
    private static void BuildKeyCard(SceneObject root)
    {
        root.Part("Card", new Vector3(0, 0.005f, 0), new Vector3(0.17f, 0.01f, 0.11f), CompoundMaterials.CardBlue);
        root.Part("Stripe", new Vector3(0, 0.011f, 0.03f), new Vector3(0.17f, 0.003f, 0.02f), CompoundMaterials.CardWhite);
        root.Part("Chip", new Vector3(-0.045f, 0.011f, -0.015f), new Vector3(0.03f, 0.003f, 0.025f), CompoundMaterials.HazardYellow);
        Collider(root, new Vector3(0.32f, 0.1f, 0.24f));
    }

    /// <summary>A carrot lying along X with its green leaves.</summary>
    private static void BuildCarrot(SceneObject root)
    {
        var body = root.Part("Root", new Vector3(0.02f, 0.05f, 0), MeshBuilder.Cone(0.05f, 0.008f, 0.28f, 10), CompoundMaterials.CarrotOrange);
        body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        for (var i = -1; i <= 1; i++)
        {
            var leaf = root.Part("Leaf", new Vector3(-0.17f, 0.06f + i * 0.01f, i * 0.02f), new Vector3(0.12f, 0.01f, 0.025f), CompoundMaterials.Leaf);
            leaf.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.4f);
        }
        Collider(root, new Vector3(0.44f, 0.14f, 0.18f));
    }
}
