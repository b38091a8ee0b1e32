using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using static Dunhold.Game.Compound.Plan;

namespace Dunhold.Game.Compound;

/// <summary>
/// The coloured doors with their padlocks, and the yellow door with its lock. A door is a set of
/// box parts (each one collider and one renderer, and the leaf's seen-only panels and mark under it,
/// so switching the colliders and renderers off opens it):
/// the leaf that the probe's ray hits ("GREEN_DOOR"…), the hasp bar the padlocks hang on, and
/// the transom above the leaf. The red door has a fourth part: the bars over the pipe crawl's
/// mouth, so the crawl opens together with the cell block.
/// </summary>
internal static class Doors
{
    private const float LeafHeight = 3f;
    private const float LeafThickness = 0.12f;
    private const float LeafW = Wall / 2 - LeafThickness / 2 - 0.02f;
    private const float BarV = 1.15f, BarW = 0.35f;

    public static void Build(Kit kit, CompoundRefs refs)
    {
        var root = kit.Group("Doors");

        refs.GreenDoorParts = Coloured(kit, root, KeyColour.Green, new WallFrame(new Vector3(GreenDoorX, 0, CourtyardNorth), true, -1), 2, out var green);
        refs.GreenLocks = green;

        var red = Coloured(kit, root, KeyColour.Red, new WallFrame(new Vector3(RedDoorX, 0, CourtyardNorth), true, -1), 3, out var redLocks);
        var grate = kit.Block(root, "RedDoor4", new Vector3(CrawlFrom, 0, CrawlStartZ - 0.1f), new Vector3(CrawlTo, CrawlCeiling, CrawlStartZ),
            CompoundMaterials.Door(KeyColour.Red));
        refs.RedDoorParts = [.. red, grate];
        refs.RedLocks = redLocks;

        refs.BlueDoorParts = Coloured(kit, root, KeyColour.Blue, new WallFrame(new Vector3(EastBlockWest, 0, BlueDoorZ), false, -1), 3, out var blue);
        refs.BlueLocks = blue;

        refs.OrangeDoorParts = Coloured(kit, root, KeyColour.Orange, new WallFrame(new Vector3(OrangeDoorX, 0, ArmorySouth), true, -1), 2, out var orange);
        refs.OrangeLocks = orange;

        BuildYellow(kit, root, refs, new WallFrame(new Vector3(YellowDoorX, 0, GuardHouseSouth), true, -1));
    }

    private static IReadOnlyList<SceneObject> Coloured(Kit kit, SceneObject root, KeyColour colour, WallFrame f, int lockCount,
        out IReadOnlyList<SceneObject> locks)
    {
        var name = colour.ToString();
        var paint = CompoundMaterials.Door(colour);
        var bright = CompoundMaterials.Key(colour);

        var leaf = kit.Solid(root, name.ToUpperInvariant() + "_DOOR", f.Point(0, LeafHeight / 2, LeafW), f.Size(DoorWidth, LeafHeight, LeafThickness), paint);
        leaf.AddComponent(new AudioSource { SpatialBlend = 1 });
        var bar = kit.Solid(root, name + "Door2", f.Point(0, BarV, BarW), f.Size(DoorWidth + 0.6f, 0.1f, 0.1f), bright);
        var transom = kit.Solid(root, name + "Door3", f.Point(0, (LeafHeight + DoorHeight) / 2, LeafW),
            f.Size(DoorWidth, DoorHeight - LeafHeight, LeafThickness), Materials.CorrugatedMetal);
        Frame(kit, root, f, CompoundMaterials.Trim(colour));
        Panels(leaf, f, colour, LeafHeight);

        var list = new List<SceneObject>();
        for (var i = 0; i < lockCount; i++)
        {
            var u = lockCount == 2 ? (i == 0 ? -0.45f : 0.45f) : (i - 1) * 0.7f;
            list.Add(Padlock(kit, root, name + "_Lock", f, u, bright, KeyPalette.MarkOf(colour)));
        }
        locks = list;
        return [leaf, bar, transom];
    }

    /// <summary>A padlock hanging from the hasp bar: body, shackle round the bar and keyhole, ready to fall.</summary>
    private static SceneObject Padlock(Kit kit, SceneObject root, string name, WallFrame f, float u, Material material, KeyMark mark)
    {
        var origin = f.Point(u, 0.9f, BarW);
        var padlock = kit.Engine.Create(name, root);
        padlock.Transform.LocalPosition = origin;
        padlock.AddComponent(new BoxCollider { Size = f.Size(0.26f, 0.3f, 0.14f) });
        padlock.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 0.5f });
        padlock.AddComponent(new AudioSource { SpatialBlend = 1 });

        Vector3 Off(float du, float dv, float dw) => f.Point(u + du, 0.9f + dv, BarW + dw) - origin;
        padlock.Part("Body", Vector3.Zero, f.Size(0.26f, 0.3f, 0.14f), material);
        padlock.Part("Keyhole", Off(0, -0.04f, 0.075f), f.Size(0.04f, 0.08f, 0.01f), CompoundMaterials.HazardBlack);
        KeyMarks.Lay(padlock, Off(0, 0.075f, 0.07f), Facing(f), Vector3.UnitY, 0.1f, mark, CompoundMaterials.HazardBlack);
        padlock.Part("Shackle", Off(0, 0.25f, -0.08f), f.Size(0.05f, 0.22f, 0.04f), Materials.Steel);
        padlock.Part("Shackle", Off(0, 0.25f, 0.08f), f.Size(0.05f, 0.22f, 0.04f), Materials.Steel);
        padlock.Part("Shackle", Off(0, 0.36f, 0), f.Size(0.05f, 0.04f, 0.2f), Materials.Steel);
        return padlock;
    }

    /// <summary>The way out of the wall on the side the player comes from.</summary>
    private static Vector3 Facing(WallFrame f) => f.Point(0, 0, 1) - f.Point(0, 0, 0);

    private const float PanelDepth = 0.012f;

    /// <summary>
    /// The leaf's pressed panels on the side the player comes from, an upper and a lower one standing a
    /// little proud of its face in the same paint (their edges catch the light), and the colour's mark
    /// on the upper one (<see cref="LeafMark"/>).
    /// </summary>
    private static void Panels(SceneObject leaf, WallFrame f, KeyColour colour, float leafHeight)
    {
        var paint = CompoundMaterials.DoorPanel(colour);
        var (lowerFrom, lowerTo, upperFrom, upperTo) = (0.25f, 1.35f, 1.6f, leafHeight - 0.25f);
        var face = LeafW + LeafThickness / 2 + PanelDepth / 2;
        foreach (var (from, to) in new[] { (lowerFrom, lowerTo), (upperFrom, upperTo) })
            leaf.Part("DoorPanel", f.Point(0, (from + to) / 2, face) - leaf.Transform.LocalPosition, f.Size(DoorWidth - 0.32f, to - from, PanelDepth), paint);
        LeafMark(leaf, f, colour, (upperFrom + upperTo) / 2 + 0.15f);
    }

    /// <summary>The colour's mark, large and glowing as the trim does, on the leaf's upper panel at <paramref name="height"/>.</summary>
    private static void LeafMark(SceneObject leaf, WallFrame f, KeyColour colour, float height)
    {
        var face = f.Point(0, height, LeafW + LeafThickness / 2 + PanelDepth) - leaf.Transform.LocalPosition;
        KeyMarks.Lay(leaf, face, Facing(f), Vector3.UnitY, 0.42f, KeyPalette.MarkOf(colour), CompoundMaterials.Trim(colour));
    }

    /// <summary>
    /// The steel frame round a doorway on the side the player comes from (seen only), with a faint
    /// strip of the door's colour glowing along its inner edge.
    /// </summary>
    private static void Frame(Kit kit, SceneObject root, WallFrame f, Material trim)
    {
        var m = Materials.Steel;
        const float w = Wall / 2 + 0.03f;
        const float strip = 0.05f, proud = w + 0.035f;
        foreach (var side in new[] { -1f, 1f })
        {
            kit.Visual(root, "DoorFrame", f.Point(side * (DoorWidth / 2 + 0.08f), DoorHeight / 2 + 0.08f, w), f.Size(0.16f, DoorHeight + 0.16f, 0.06f), m);
            kit.Visual(root, "DoorTrim", f.Point(side * (DoorWidth / 2 + 0.03f), DoorHeight / 2, proud), f.Size(strip, DoorHeight, 0.01f), trim);
            kit.Visual(root, "HaspBracket", f.Point(side * (DoorWidth / 2 + 0.25f), BarV, (Wall / 2 + BarW) / 2 + 0.03f), f.Size(0.08f, 0.16f, BarW - Wall / 2 + 0.06f), m);
        }
        kit.Visual(root, "DoorFrame", f.Point(0, DoorHeight + 0.08f, w), f.Size(DoorWidth + 0.32f, 0.16f, 0.06f), m);
        kit.Visual(root, "DoorTrim", f.Point(0, DoorHeight + 0.03f, proud), f.Size(DoorWidth + 0.1f, strip, 0.01f), trim);
    }

    private static void BuildYellow(Kit kit, SceneObject root, CompoundRefs refs, WallFrame f)
    {
        var paint = CompoundMaterials.Door(KeyColour.Yellow);
        var leaf = kit.Solid(root, "YELLOW_DOOR", f.Point(0, DoorHeight / 2, LeafW), f.Size(DoorWidth, DoorHeight, LeafThickness), paint);
        leaf.AddComponent(new AudioSource { SpatialBlend = 1 });
        Frame(kit, root, f, CompoundMaterials.Trim(KeyColour.Yellow));
        Panels(leaf, f, KeyColour.Yellow, DoorHeight);

        // The lock sits on the leaf's face; it has no collider of its own, so the ray finds the door.
        var origin = f.Point(0.8f, 1.15f, LeafW + LeafThickness / 2 + 0.07f);
        var yellowLock = kit.Engine.Create("YellowLock", root);
        yellowLock.Transform.LocalPosition = origin;
        var bright = CompoundMaterials.Key(KeyColour.Yellow);
        yellowLock.Part("Body", Vector3.Zero, f.Size(0.3f, 0.34f, 0.14f), bright);
        yellowLock.Part("Keyhole", f.Point(0.8f, 1.11f, LeafW + LeafThickness / 2 + 0.145f) - origin, f.Size(0.05f, 0.09f, 0.01f), CompoundMaterials.HazardBlack);
        KeyMarks.Lay(yellowLock, f.Point(0.8f, 1.23f, LeafW + LeafThickness / 2 + 0.14f) - origin, Facing(f), Vector3.UnitY, 0.11f,
            KeyPalette.MarkOf(KeyColour.Yellow), CompoundMaterials.HazardBlack);
        yellowLock.Part("Handle", f.Point(0.55f, 1.15f, LeafW + LeafThickness / 2 + 0.05f) - origin, f.Size(0.3f, 0.06f, 0.1f), Materials.Steel);

        refs.YellowDoor = leaf;
        refs.YellowLock = yellowLock;
        refs.YellowDoorParts = [leaf, yellowLock];
    }
}
