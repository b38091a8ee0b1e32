using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;
using Names = Dunhold.Game.Puzzle.PuzzleWiring.Names;

namespace Dunhold.Game.Puzzle;

/// <summary>
/// The level objects the puzzle is wired to, found once by name (active or not), so that the
/// inventory, the padlocks and doors, the tank and the restore all hold the same objects. A name
/// the level lacks leaves its entry empty.
/// </summary>
internal sealed class PuzzleObjects
{
    public PuzzleObjects(Engine engine, IEnumerable<Template> templates)
    {
        SceneObject? One(string name) => engine.FindAnyNamed(name).FirstOrDefault();
        List<SceneObject> All(string name) => engine.FindAnyNamed(name).ToList();

        var byName = templates.GroupBy(t => t.Name).ToDictionary(g => g.Key, g => g.First());
        foreach (var (prefix, name) in Names.Items)
        {
            Items[prefix] = One(name);
            Templates[prefix] = byName.GetValueOrDefault(name);
            // The second carrot is held as the first.
            Hands[prefix] = One((prefix == "Carrot2" ? "Carrot" : prefix) + "_Hand");
        }
        foreach (var padlock in new[] { Names.GreenLock, Names.RedLock, Names.BlueLock, Names.OrangeLock })
            Padlocks[padlock] = All(padlock);
        foreach (var leaf in new[] { Names.GreenDoor, Names.RedDoor, Names.BlueDoor, Names.OrangeDoor })
            DoorParts[leaf] = PartsOf(leaf, One);

        YellowDoor = One(Names.YellowDoor);
        YellowLock = One(Names.YellowLock);
        KitchenBoard = One(Names.KitchenBoard);
        KitchenBoardScreen = One(Names.KitchenBoardScreen);
        KitchenBoardBubble = One(Names.KitchenBoardBubble);
        KitchenLasers = One(Names.KitchenLasers);
        EscapeBoard = One(Names.EscapeBoard);
        EscapeBoardScreen = One(Names.EscapeBoardScreen);
        EscapeBoardBubble = One(Names.EscapeBoardBubble);
        EscapeButton = One(Names.EscapeButton);
        BlueBoard = One(Names.BlueBoard);
        BlueBoardScreen = One(Names.BlueBoardScreen);
        BlueBoardBubble = One(Names.BlueBoardBubble);
        UpFire = One(Names.UpFire);
        GateFire = One(Names.GateFire);
        Tank = One(Names.Tank);
        TankGasolineCollider = One(Names.TankGasolineCollider);
        TankMissileCollider = One(Names.TankMissileCollider);
        TankWall = One(Names.TankWall);
        TankWallInvisible = One(Names.TankWallInvisible);
        Explosion1 = One(Names.Explosion1);
        Explosion2 = One(Names.Explosion2);
        Door1 = One(Names.Door1);
        Door2 = One(Names.Door2);
        ExitDoor = One(Names.ExitDoor);
        WinCameraPoint = One(Names.WinCameraPoint);
        WinNightLamp = One(Names.WinNightLamp);
    }

    /// <summary>The items' level objects, templates and held copies, by inventory prefix.</summary>
    public Dictionary<string, SceneObject?> Items { get; } = [];
    public Dictionary<string, Template?> Templates { get; } = [];
    public Dictionary<string, SceneObject?> Hands { get; } = [];

    /// <summary>Every padlock of a colour, by the padlocks' name ("Red_Lock").</summary>
    public Dictionary<string, List<SceneObject>> Padlocks { get; } = [];

    /// <summary>A coloured door's parts by its leaf's name: the leaf the probe meets, then "RedDoor2", "RedDoor3", ….</summary>
    public Dictionary<string, List<SceneObject>> DoorParts { get; } = [];

    public SceneObject? YellowDoor { get; }
    public SceneObject? YellowLock { get; }
    public SceneObject? KitchenBoard { get; }
    public SceneObject? KitchenBoardScreen { get; }
    public SceneObject? KitchenBoardBubble { get; }
    public SceneObject? KitchenLasers { get; }
    public SceneObject? EscapeBoard { get; }
    public SceneObject? EscapeBoardScreen { get; }
    public SceneObject? EscapeBoardBubble { get; }
    public SceneObject? EscapeButton { get; }
    public SceneObject? BlueBoard { get; }
    public SceneObject? BlueBoardScreen { get; }
    public SceneObject? BlueBoardBubble { get; }
    public SceneObject? UpFire { get; }
    public SceneObject? GateFire { get; }
    public SceneObject? Tank { get; }
    public SceneObject? TankGasolineCollider { get; }
    public SceneObject? TankMissileCollider { get; }
    public SceneObject? TankWall { get; }
    public SceneObject? TankWallInvisible { get; }
    public SceneObject? Explosion1 { get; }
    public SceneObject? Explosion2 { get; }
    public SceneObject? Door1 { get; }
    public SceneObject? Door2 { get; }
    public SceneObject? ExitDoor { get; }
    public SceneObject? WinCameraPoint { get; }

    /// <summary>The lamp across the road beyond the exit gate, lit for the win (hidden until then).</summary>
    public SceneObject? WinNightLamp { get; }

    /// <summary>The three boards' hint areas.</summary>
    public IEnumerable<SceneObject?> Bubbles => [KitchenBoardBubble, EscapeBoardBubble, BlueBoardBubble];

    private static List<SceneObject> PartsOf(string leafName, Func<string, SceneObject?> one)
    {
        var parts = new List<SceneObject>();
        if (one(leafName) is { } leaf) parts.Add(leaf);
        var colour = leafName[..leafName.IndexOf('_')];
        var prefix = char.ToUpperInvariant(colour[0]) + colour[1..].ToLowerInvariant() + "Door";
        for (var n = 2; one(prefix + n) is { } part; n++) parts.Add(part);
        return parts;
    }
}
