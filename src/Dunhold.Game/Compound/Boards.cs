using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using static Dunhold.Game.Compound.Plan;

namespace Dunhold.Game.Compound;

/// <summary>
/// The screen boards and what they control: the kitchen board with the lasers across the kitchen
/// door, the escape board on the exit post, and the key-card barrier. A board is a static panel
/// housing with its screen on the front; the object the probe recognises ("Kitchen_Board",
/// "Escape_Board") is the broken front over the whole face (loose cover, wires, sparks), which the
/// repair hides, leaving the screen in view. Each has a hint bubble: an area object with a
/// trigger collider and a hidden child "Bubble", shown while the player stands in the area.
/// </summary>
internal static class Boards
{
    private static readonly Vector3 HousingSize = new(1.4f, 1.8f, 0.3f);
    private const float HousingBottom = 0.6f;

    public static void Build(Kit kit, CompoundRefs refs)
    {
        BuildKitchenBoard(kit, refs);
        BuildEscapeBoard(kit, refs);
        BuildKeyCardBarrier(kit, refs);
    }

    private static void BuildKitchenBoard(Kit kit, CompoundRefs refs)
    {
        var root = kit.Group("KitchenDoor");
        var face = CellBlockNorth - Wall / 2;
        const float x = KitchenDoorX + 3.5f;
        var (board, screen) = Panel(kit, root, "Kitchen_Board", "KitchenBoardScreen", new Vector3(x, 0, face), -1);
        refs.KitchenBoard = board;
        refs.KitchenBoardScreen = screen;
        refs.KitchenBoardBubble = Bubble(kit, root, "Kitchen_Board_Bubble",
            new Vector3(KitchenDoorX + 2, 0.1f, face - 6), new Vector3(KitchenDoorX + 6, 3, face), new Vector3(x, 3.1f, face - 0.6f), BubbleIcon.Wrench);
        refs.KitchenLasers = Lasers(kit, root);
    }

    /// <summary>
    /// Red beams across the kitchen doorway between two emitter posts, trembling, with a pulse running
    /// along each; the root's collider fills the doorway, so it bars the way until the lasers are
    /// switched off (hidden).
    /// </summary>
    private static SceneObject Lasers(Kit kit, SceneObject root)
    {
        var lasers = kit.Engine.Create("Kitchen_Lasers", root);
        lasers.Transform.LocalPosition = new Vector3(KitchenDoorX, 0, CellBlockNorth);
        lasers.AddComponent(new BoxCollider { Center = new Vector3(0, DoorHeight / 2, 0), Size = new Vector3(DoorWidth, DoorHeight, Wall) });

        var beamMaterial = CompoundMaterials.Laser.Clone("LaserBeam");
        var pulses = new List<Transform>();
        var lengths = new List<float>();
        SceneObject Beam(Vector3 at, float length)
        {
            var beam = lasers.Part("Beam", at, new Vector3(length, 0.025f, 0.025f), beamMaterial);
            pulses.Add(beam.Part("BeamPulse", Vector3.Zero, new Vector3(0.09f, 0.04f, 0.04f), CompoundMaterials.Spark).Transform);
            lengths.Add(length);
            return beam;
        }

        var front = -Wall / 2 - 0.08f;
        foreach (var side in new[] { -1f, 1f })
        {
            var post = lasers.Part("Emitter", new Vector3(side * (DoorWidth / 2 - 0.06f), DoorHeight / 2, front), new Vector3(0.12f, DoorHeight, 0.12f), Materials.Steel);
            for (var i = 0; i < 7; i++)
                post.Part("Lens", new Vector3(-side * 0.065f, 0.35f + i * 0.4f - DoorHeight / 2, 0), new Vector3(0.01f, 0.05f, 0.05f), beamMaterial);
        }
        for (var i = 0; i < 7; i++)
            Beam(new Vector3(0, 0.35f + i * 0.4f, front), DoorWidth - 0.12f);
        foreach (var tilt in new[] { -1f, 1f })
            Beam(new Vector3(0, 1.5f, front), 3.1f).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * 0.72f);
        lasers.AddComponent(new LaserHum { Beam = beamMaterial, Pulses = pulses, Lengths = lengths });
        kit.Engine.PointLight("LaserGlow", new Vector3(0, 1.5f, front - 0.6f), new Vector3(1f, 0.1f, 0.08f), 1.2f, 6, 0.3f, lasers);
        return lasers;
    }

    private static void BuildEscapeBoard(Kit kit, CompoundRefs refs)
    {
        var root = kit.Group("ExitPost");
        const float x0 = -12.5f, x1 = -7f, z0 = 40.5f;
        kit.Block(root, "EscapePost", new Vector3(x0, 0, z0), new Vector3(x1, 3f, InNorth), CompoundMaterials.GrimyPaint);
        kit.Visual(root, "PostRoof", new Vector3((x0 + x1) / 2, 3.08f, (z0 + InNorth) / 2 - 0.3f), new Vector3(x1 - x0 + 0.6f, 0.16f, InNorth - z0 + 0.6f), Materials.RustedMetal);
        kit.Visual(root, "PostWindow", new Vector3(x0 + 1.2f, 2.1f, z0 - 0.01f), new Vector3(1.6f, 0.8f, 0.02f), CompoundMaterials.Glass);
        kit.Visual(root, "PostSign", new Vector3((x0 + x1) / 2, 2.75f, z0 - 0.02f), new Vector3(2.6f, 0.3f, 0.03f), CompoundMaterials.HazardYellow);
        Lettering.Write(root, "ESCAPE", new Vector3((x0 + x1) / 2, 2.75f, z0 - 0.045f), Vector3.UnitX, 0.18f, CompoundMaterials.HazardBlack);

        const float x = -9.75f;
        var (board, screen) = Panel(kit, root, "Escape_Board", "EscapeBoardScreen", new Vector3(x, 0, z0), -1);
        refs.EscapeBoard = board;
        refs.EscapeBoardScreen = screen;

        var button = kit.Engine.Create("EscapeButton", root);
        button.Transform.LocalPosition = new Vector3(-8f, 1.3f, z0 - 0.06f);
        button.Transform.LocalRotation = Kit.Turn(Axis.Z);
        button.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Cylinder(0.16f, 0.12f, 14), Material = CompoundMaterials.WarningLight });
        kit.Visual(root, "ButtonPlate", new Vector3(-8f, 1.3f, z0 - 0.01f), new Vector3(0.5f, 0.5f, 0.02f), CompoundMaterials.HazardYellow);
        refs.EscapeButton = button;

        refs.EscapeBoardBubble = Bubble(kit, root, "Escape_Board_Bubble",
            new Vector3(x - 3, 0.1f, EnclosureSouth + 0.6f), new Vector3(x + 3, 3, z0), new Vector3(x, 3.4f, z0 - 0.5f), BubbleIcon.Wrench);
    }

    /// <summary>
    /// The key-card barrier in the exit enclosure's fence: a gantry with a striped boom and a card
    /// reader. The root "BlueKeyCard_Board" carries the box collider that fills the gap (and the
    /// reader beside it); the card switches that collider off, and the barrier stays in view.
    /// </summary>
    private static void BuildKeyCardBarrier(Kit kit, CompoundRefs refs)
    {
        var root = kit.Group("KeyCardBarrier");
        const float z = EnclosureSouth;
        var centre = new Vector3((ReaderFrom + BarrierTo) / 2, 0, z);
        var board = kit.Engine.Create("BlueKeyCard_Board", root);
        board.Transform.LocalPosition = centre;
        board.AddComponent(new BoxCollider { Center = new Vector3(0, WallHeight / 2, 0), Size = new Vector3(BarrierTo - ReaderFrom, WallHeight, 0.3f) });

        Vector3 L(float wx, float y, float wz) => new Vector3(wx, y, wz) - centre;
        var readerX = (ReaderFrom + BarrierFrom) / 2;
        board.Part("ReaderPillar", L(readerX, 0.7f, z), new Vector3(BarrierFrom - ReaderFrom, 1.4f, 0.3f), Materials.Steel);
        board.Part("Reader", L(readerX, 1.75f, z), new Vector3(0.7f, 0.7f, 0.28f), CompoundMaterials.GrimyPaint);
        board.Part("CardSlot", L(readerX, 1.55f, z - 0.145f), new Vector3(0.3f, 0.04f, 0.01f), CompoundMaterials.HazardBlack);
        var screen = board.Part("BlueBoardScreen", L(readerX, 1.85f, z - 0.145f), new Vector3(0.45f, 0.3f, 0.01f), CompoundMaterials.ScreenBlue);
        board.Part("GantryPost", L(BarrierTo - 0.1f, WallHeight / 2, z), new Vector3(0.2f, WallHeight, 0.3f), CompoundMaterials.HazardYellow);
        board.Part("GantryBeam", L(0, WallHeight - 0.15f, z), new Vector3(BarrierTo - BarrierFrom, 0.3f, 0.3f), CompoundMaterials.HazardYellow);
        // A lit sign: the panel and its letters glow evenly, and throw a little blue light on the gantry and the ground.
        board.Part("GantrySign", L(0, WallHeight - 0.55f, z - 0.16f), new Vector3(1.6f, 0.4f, 0.02f), CompoundMaterials.SignBlue);
        Lettering.Write(board, "KEY CARD", L(0, WallHeight - 0.55f, z - 0.18f), Vector3.UnitX, 0.2f, CompoundMaterials.SignWhite);
        // A seed of its own: the sign's light leaves the game's random numbers as they ran without it.
        kit.Engine.PointLight("KeyCardSignGlow", L(0, WallHeight - 0.75f, z - 0.7f), CompoundMaterials.LightOf(CompoundMaterials.SignBlue), 0.7f, 4f, parent: board)
            .Seed = 0x5167_0B1A;

        var boom = board.AddChild("Boom", L(BarrierFrom + 0.1f, 1.05f, z - 0.25f));
        const float length = BarrierTo - BarrierFrom - 0.3f;
        for (var i = 0; i < 6; i++)
            boom.Part("Stripe", new Vector3((i + 0.5f) * length / 6, 0, 0), new Vector3(length / 6, 0.12f, 0.08f),
                i % 2 == 0 ? CompoundMaterials.ExtinguisherRed : CompoundMaterials.CardWhite);

        refs.BlueBoard = board;
        refs.BlueBoardScreen = screen;
        refs.BlueBoardBoom = boom;
        refs.BlueBoardBubble = Bubble(kit, root, "BlueBoard_Bubble",
            new Vector3(-4, 0.1f, InnerWall + 0.6f), new Vector3(3, 3, z - 0.2f), new Vector3(readerX, 3.2f, z - 0.4f), BubbleIcon.Card);
    }

    /// <summary>
    /// A wall panel on the face at <paramref name="face"/> (facing <paramref name="facing"/> along Z):
    /// the static housing, its screen showing a fault, and the broken front with its collider.
    /// </summary>
    private static (SceneObject Board, SceneObject Screen) Panel(Kit kit, SceneObject root, string boardName, string screenName, Vector3 face, float facing)
    {
        var s = HousingSize;
        var housingCentre = new Vector3(face.X, HousingBottom + s.Y / 2, face.Z + facing * s.Z / 2);
        kit.Solid(root, boardName.Replace("_", "") + "Housing", housingCentre, s, Materials.Steel);
        var front = face.Z + facing * s.Z;

        var screen = kit.Visual(root, screenName, new Vector3(face.X, HousingBottom + 1.4f, front + facing * 0.006f), new Vector3(0.8f, 0.45f, 0.01f),
            CompoundMaterials.ScreenFault);
        for (var i = 0; i < 3; i++)
            kit.Visual(root, "PanelLamp", new Vector3(face.X - 0.3f + i * 0.3f, HousingBottom + 1.0f, front + facing * 0.01f),
                new Vector3(0.08f, 0.08f, 0.02f), i == 0 ? CompoundMaterials.WarningLight : CompoundMaterials.HazardBlack);

        const float depth = 0.12f;
        var board = kit.Engine.Create(boardName, root);
        board.Transform.LocalPosition = new Vector3(face.X, HousingBottom + s.Y / 2, front + facing * depth / 2);
        board.AddComponent(new BoxCollider { Size = new Vector3(s.X, s.Y, depth) });
        var cover = board.Part("LooseCover", new Vector3(0.35f, -0.55f, facing * 0.03f), new Vector3(0.7f, 0.6f, 0.02f), Materials.RustedMetal);
        cover.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        Material[] wires = [CompoundMaterials.ExtinguisherRed, CompoundMaterials.HazardYellow, CompoundMaterials.CardBlue];
        for (var i = 0; i < 3; i++)
        {
            var wire = board.Part("Wire", new Vector3(-0.35f + i * 0.12f, -0.45f, facing * 0.02f), new Vector3(0.025f, 0.45f, 0.025f), wires[i]);
            wire.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i - 1) * 0.35f);
        }
        board.Part("Spark", new Vector3(-0.3f, -0.7f, facing * 0.03f), MeshBuilder.Sphere(0.035f, 4, 6), CompoundMaterials.Spark);
        board.Part("Spark", new Vector3(-0.15f, -0.66f, facing * 0.035f), MeshBuilder.Sphere(0.02f, 4, 6), CompoundMaterials.Spark);
        return (board, screen);
    }

    private enum BubbleIcon
    {
        Wrench,
        Card,
    }

    /// <summary>
    /// A hint bubble: the area object (trigger between two corners, on the trigger layer) and its
    /// hidden child "Bubble" at <paramref name="bubbleAt"/>: a plank sign with an icon, facing +Z.
    /// </summary>
    private static SceneObject Bubble(Kit kit, SceneObject root, string name, Vector3 min, Vector3 max, Vector3 bubbleAt, BubbleIcon icon)
    {
        var area = kit.Engine.Create(name, root);
        area.Layer = CompoundRefs.TriggerLayer;
        var centre = (min + max) / 2;
        area.Transform.LocalPosition = centre;
        area.AddComponent(new BoxCollider { Size = max - min, IsTrigger = true });

        var bubble = area.AddChild("Bubble", bubbleAt - centre);
        bubble.Part("Plank", Vector3.Zero, new Vector3(0.8f, 0.5f, 0.05f), CompoundMaterials.BubblePlank);
        bubble.Part("Pointer", new Vector3(0, -0.34f, 0), MeshBuilder.Cone(0.001f, 0.12f, 0.18f, 4), CompoundMaterials.BubblePlank);
        var m = CompoundMaterials.BubbleIcon;
        if (icon == BubbleIcon.Wrench)
        {
            var handle = bubble.Part("Icon", new Vector3(0, 0, 0.03f), new Vector3(0.42f, 0.07f, 0.01f), m);
            handle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
            bubble.Part("Icon", new Vector3(0.17f, 0.12f, 0.03f), new Vector3(0.12f, 0.12f, 0.01f), m);
            bubble.Part("Icon", new Vector3(-0.17f, -0.12f, 0.03f), new Vector3(0.1f, 0.1f, 0.01f), m);
        }
        else
        {
            bubble.Part("Icon", new Vector3(0, 0, 0.03f), new Vector3(0.4f, 0.26f, 0.01f), CompoundMaterials.CardBlue);
            bubble.Part("Icon", new Vector3(0, 0.05f, 0.036f), new Vector3(0.4f, 0.05f, 0.01f), m);
        }
        bubble.SetActive(false);
        return area;
    }
}
