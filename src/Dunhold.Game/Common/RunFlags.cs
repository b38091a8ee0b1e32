namespace Dunhold.Game.Common;

/// <summary>
/// The eighteen flags the whole game shares, under the names the inventory gives them: what the
/// player carries, which doors are open, and whether the run has ended. They belong to the process,
/// not to a scene: loading a level does not reset them. The inventory sets and clears the carried
/// flags; who sets, clears and reads each of the others is said beside it.
/// </summary>
public static class RunFlags
{
    // What the player carries: one item at a time.
    public static bool has_green_key;
    public static bool has_red_key;
    public static bool has_blue_key;
    public static bool has_orange_key;
    public static bool has_yellow_key;
    public static bool has_wrench;
    public static bool has_FireExtinguisher;
    public static bool has_Gasoline;
    public static bool has_TankMissile;
    public static bool has_BlueKeyCard;
    public static bool has_Carrot;
    public static bool has_Carrot2;

    // Doors that have been opened.
    public static bool green_door_opened;
    public static bool red_door_opened;
    public static bool blue_door_opened;
    public static bool orange_door_opened;
    public static bool yellow_door_opened;

    /// <summary>The run has ended: timed out, caught or won.</summary>
    public static bool gameover;

    /// <summary>Puts every flag back to its value at process start (a fresh game process, in tests).</summary>
    internal static void ResetProcessFlags()
    {
        has_green_key = has_red_key = has_blue_key = has_orange_key = has_yellow_key = false;
        has_wrench = has_FireExtinguisher = has_Gasoline = has_TankMissile = has_BlueKeyCard = false;
        has_Carrot = has_Carrot2 = false;
        green_door_opened = red_door_opened = blue_door_opened = orange_door_opened = yellow_door_opened = false;
        gameover = false;
    }
}
