/*
 * Names the entries of the saved game, so that the code that writes a value and the code that
 * reads it back share one string. A marker's constant is the key to pass to Mark and IsMarked in
 * PreferencesExtensions, while a drop position takes three entries, which Triple builds from one
 * prefix. The strings, not the C# names, are the contract with games already saved: renaming a
 * member is harmless, but changing its string leaves the old entry unread.
 */
namespace Dunhold.Game.Common;

/// <summary>
/// Every key of the saved game, spelled exactly as stored. Markers are ints written as 1;
/// each dropped item has a float triple whose presence is told by its <c>_x</c> key.
/// </summary>
public static class PrefKeys
{
    // Run and options.
    public const string StartedGame = "StartedGame";
    public const string CameraType = "CameraType";
    public const string GameMode = "GameMode";
    public const string Lifes = "Lifes";

    // Padlocks and doors.
    public const string OpenedGreenLock = "Opened_Green_Lock";
    public const string OpenedRedLock = "Opened_Red_Lock";
    public const string OpenedBlueLock = "Opened_Blue_Lock";
    public const string OpenedOrangeLock = "Opened_Orange_Lock";
    public const string OpenedGreenDoor = "Opened_Green_Door";
    public const string OpenedRedDoor = "Opened_Red_Door";
    public const string OpenedBlueDoor = "Opened_Blue_Door";
    public const string OpenedOrangeDoor = "Opened_Orange_Door";
    public const string OpenedYellowDoor = "Opened_Yellow_Door";

    // Placements and machines.
    public const string KitchenScreenBoardRepaired = "KitchenScreenBoardRepaired";
    public const string EscapeScreenBoardRepaired = "EscapeScreenBoardRepaired";
    /// <summary>
    /// The spelling is part of the stored key, here and in the next one: with it corrected,
    /// IsMarked would miss a 1 saved under the old key.
    /// </summary>
    public const string TuredOffFireUp = "TuredOff_Fire_Up";
    public const string TuredOffFireGate = "TuredOff_Fire_Gate";
    public const string TankDidMove = "TankDidMove";
    public const string TankShooted = "TankShooted";
    public const string OpenedBlueKeyCardDoor = "Opened_BlueKeyCard_Door";
    public const string PlacedCarrot1 = "Placed_Carrot_1";
    public const string PlacedCarrot2 = "Placed_Carrot_2";

    /// <summary>The drop position keys of one item: x, y, z.</summary>
    public readonly record struct Triple(string X, string Y, string Z)
    {
        /// <summary>
        /// Of("green_key") gives green_key_x, green_key_y and green_key_z. The prefix is joined as
        /// it stands, so it must differ for each item, or two items would share one position.
        /// </summary>
        public static Triple Of(string prefix) => new(prefix + "_x", prefix + "_y", prefix + "_z");
    }

    public static readonly Triple GreenKeyPosition = Triple.Of("green_key");
    public static readonly Triple RedKeyPosition = Triple.Of("red_key");
    public static readonly Triple BlueKeyPosition = Triple.Of("blue_key");
    public static readonly Triple OrangeKeyPosition = Triple.Of("orange_key");
    public static readonly Triple YellowKeyPosition = Triple.Of("yellow_key");
    public static readonly Triple WrenchPosition = Triple.Of("wrench_key");
    public static readonly Triple FireExtinguisherPosition = Triple.Of("FireExtinguisher");
    public static readonly Triple GasolinePosition = Triple.Of("Gasoline");
    public static readonly Triple TankMissilePosition = Triple.Of("TankMissile");
    public static readonly Triple BlueKeyCardPosition = Triple.Of("BlueKeyCard");
    public static readonly Triple CarrotPosition = Triple.Of("Carrot");
    /// <summary>
    /// The prefix does not follow the field's name: the stored entries are batteries2_x,
    /// batteries2_y and batteries2_z.
    /// </summary>
    public static readonly Triple Carrot2Position = Triple.Of("batteries2");
}
