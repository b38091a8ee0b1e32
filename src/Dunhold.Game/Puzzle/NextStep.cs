using Dunhold.Game.Common;
using Dunhold.Game.Hud;
using Dunhold.Platform.Services;

namespace Dunhold.Game.Puzzle;

/// <summary>
/// The next step of the escape the player has not done, read from the saved progress along the
/// chain of the compound (green padlocks and door, red padlocks and door, the kitchen board, the
/// fire on the stairs, the orange and blue doors, the tank, the guard house, the card reader, the
/// escape board, the gate fire). A step that needs an item reads "Find …" until that item is in
/// the hand, then says what to do with it.
/// </summary>
public static class NextStep
{
    /// <summary>One step: the marker written once it is done, the item it needs (none for a door) and what to do.</summary>
    private sealed record Step(string Done, string? Item, Func<bool> Carried, string Do);

    private static readonly Func<bool> NoItem = static () => false;

    private static readonly Step[] Chain =
    [
        new(PrefKeys.OpenedGreenLock, "GreenKey", static () => RunFlags.has_green_key, "Unlock the green padlocks"),
        new(PrefKeys.OpenedGreenDoor, null, NoItem, "Open the green door"),
        new(PrefKeys.OpenedRedLock, "RedKey", static () => RunFlags.has_red_key, "Unlock the red padlocks"),
        new(PrefKeys.OpenedRedDoor, null, NoItem, "Open the red door"),
        new(PrefKeys.KitchenScreenBoardRepaired, "Wrench", static () => RunFlags.has_wrench, "Repair the kitchen board to switch the lasers off"),
        new(PrefKeys.TuredOffFireUp, "FireExtinguisher", static () => RunFlags.has_FireExtinguisher, "Put out the fire on the stairs"),
        new(PrefKeys.OpenedOrangeLock, "OrangeKey", static () => RunFlags.has_orange_key, "Unlock the orange padlocks"),
        new(PrefKeys.OpenedOrangeDoor, null, NoItem, "Open the orange door"),
        new(PrefKeys.OpenedBlueLock, "BlueKey", static () => RunFlags.has_blue_key, "Unlock the blue padlocks"),
        new(PrefKeys.OpenedBlueDoor, null, NoItem, "Open the blue door"),
        new(PrefKeys.TankDidMove, "Gasoline", static () => RunFlags.has_Gasoline, "Pour the gasoline into the tank"),
        new(PrefKeys.TankShooted, "TankMissile", static () => RunFlags.has_TankMissile, "Load the missile into the tank"),
        new(PrefKeys.OpenedYellowDoor, "YellowKey", static () => RunFlags.has_yellow_key, "Unlock the guard house's yellow door"),
        new(PrefKeys.OpenedBlueKeyCardDoor, "BlueKeyCard", static () => RunFlags.has_BlueKeyCard, "Take the card to the reader"),
        new(PrefKeys.EscapeScreenBoardRepaired, "Wrench", static () => RunFlags.has_wrench, "Repair the escape board"),
        new(PrefKeys.TuredOffFireGate, "FireExtinguisher", static () => RunFlags.has_FireExtinguisher, "Put out the fire at the gate"),
    ];

    /// <summary>Once every step is done the gate stands open.</summary>
    public const string Last = "Go out through the exit gate";

    /// <summary>The first step of the chain not marked done in <paramref name="prefs"/>, worded for what is in the hand now.</summary>
    public static string For(IPreferences prefs)
    {
        foreach (var step in Chain)
        {
            if (prefs.IsMarked(step.Done)) continue;
            if (step.Item is null || step.Carried()) return step.Do;
            return "Find " + ItemNames.Of(step.Item);
        }
        return Last;
    }
}
