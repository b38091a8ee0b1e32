using System.Numerics;

namespace Dunhold.Game.Compound;

/// <summary>
/// The compound's plan: the lines of its walls and the places of its openings, in scene units.
/// X runs west to east, Z south to north, Y up; floors are at Y = 0 unless stated.
/// </summary>
/// <remarks>
/// <code>
///  z 45  ══ north wall ════════════ exit gate (x -4..4) ═══════════════════════════════════
///        OUTER YARD: guard house (yellow door) │ fenced exit enclosure: key-card barrier,
///        escape post, gate fire                │ watch towers in both corners
///  z 32  ══ inner wall ═════════════════════════════════════ inner gate (x 36..44) ═══════
///        KITCHEN (x -55..-20)  │ ARMORY (orange door) │ GARAGE APPROACH │ gate yard
///  z 24                        │ x -20..-4, z 20..32  │  (open yard,    ══ tank wall ═══
///                              │                      │   x -20..22)    │ GARAGE (blue door
///  z  8  ══ lasers (x -44) ═══ │                      │                 │ on x 22), the tank
///        CELL BLOCK (x -55..-20), two storeys: cells, │                 ══════ z 6 ═════
///        stairs and the upper walkway in the NE corner│                 │ WORKSHOP
///  z-18  ══ crawl (x -46) ══ red door (x -26) ═══════ opening (x -3..3) ══ green door (x 38) ══
///        COURTYARD: start (0, -38), kennel, chaser's tunnel (SW), soldier spawns by the south wall
///  z-45  ══ south wall ═════════════════════════════════════════════════════════════════════
/// </code>
/// </remarks>
internal static class Plan
{
    public const float WallHeight = 4f;

    /// <summary>The cell block is two storeys high, so nobody jumps out of it from the walkway.</summary>
    public const float PrisonHeight = 7f;

    public const float Wall = 0.5f;
    public const float OuterWall = 1f;
    public const float DoorWidth = 2.5f;
    public const float DoorHeight = 3.4f;

    // Outer wall centre lines; the inner faces are half a unit in.
    public const float West = -55f, East = 55f, South = -45f, North = 45f;
    public const float InWest = West + OuterWall / 2, InEast = East - OuterWall / 2;
    public const float InSouth = South + OuterWall / 2, InNorth = North - OuterWall / 2;

    // Interior wall lines.
    public const float CourtyardNorth = -18f;
    public const float CellBlockEast = -20f;
    public const float CellBlockNorth = 8f;
    public const float EastBlockWest = 22f;
    public const float WorkshopNorth = 6f;
    public const float GarageNorth = 24f;
    public const float ArmorySouth = 20f;
    public const float ArmoryEast = -4f;
    public const float InnerWall = 32f;
    public const float GuardHouseSouth = 36f, GuardHouseWest = -40f, GuardHouseEast = -28f;
    public const float EnclosureSouth = 36f, EnclosureHalfWidth = 14f;

    // Openings (centres along their wall).
    public const float RedDoorX = -26f;
    public const float GreenDoorX = 38f;
    public const float BlueDoorZ = 15f;
    public const float OrangeDoorX = -12f;
    public const float YellowDoorX = -34f;
    public const float KitchenDoorX = -44f;
    public const float SpineHalfWidth = 3f;
    public const float InnerGateFrom = 36f, InnerGateTo = 44f;
    public const float TankWallFrom = 35f, TankWallTo = 45f;
    public const float ExitHalfWidth = 4f;

    // The barrier's gap in the enclosure fence and the card reader beside it.
    public const float BarrierFrom = -1.5f, BarrierTo = 1.5f, ReaderFrom = -2.4f;

    // The pipe crawl from the courtyard into the cell block.
    public const float CrawlFrom = -46.75f, CrawlTo = -45.25f;
    public const float CrawlStartZ = -24f;
    public const float CrawlCeiling = 1f;
    public const float CrawlBankFrom = -49f, CrawlBankTo = -43f, CrawlBankTop = 2.4f;

    // The stairs and the upper walkway in the cell block's north-east corner.
    public const float StairsFrom = CellBlockEast - Wall / 2 - 3f, StairsTo = CellBlockEast - Wall / 2;
    public const float StairsFootZ = -1.2f;
    public const int StairSteps = 12;
    // A tread deeper than a navigation cell (0.4), so the grid meets every step on the way up and
    // never two in one cell: its rises stay within a step, and the stairs bake as one way up.
    public const float StairRise = 0.25f, StairTread = 0.45f;
    public const float WalkwayHeight = StairSteps * StairRise;
    public const float WalkwaySouth = StairsFootZ + StairSteps * StairTread;
    public const float WalkwayWest = -34f;
    public const float FireDepth = 1.2f;

    /// <summary>Where the player starts, facing north.</summary>
    public static readonly Vector3 PlayerStart = new(0, 0, -38);

    /// <summary>The walkable area the navigation grid is baked over.</summary>
    public static readonly Vector3 BoundsMin = new(West, -1, South);
    public static readonly Vector3 BoundsMax = new(East, PrisonHeight + 1, North);
}
