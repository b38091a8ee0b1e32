namespace Dunhold.Game.Hud;

/// <summary>
/// What the interface calls each carriable item in its sentences ("Needs the red key", "Find the
/// wrench"), by inventory prefix. The two carrots are one item to the player.
/// </summary>
public static class ItemNames
{
    private static readonly Dictionary<string, string> Names = new(StringComparer.Ordinal)
    {
        ["GreenKey"] = "the green key",
        ["RedKey"] = "the red key",
        ["BlueKey"] = "the blue key",
        ["OrangeKey"] = "the orange key",
        ["YellowKey"] = "the yellow key",
        ["Wrench"] = "the wrench",
        ["FireExtinguisher"] = "the fire extinguisher",
        ["Gasoline"] = "the gasoline can",
        ["TankMissile"] = "the tank missile",
        ["BlueKeyCard"] = "the key card",
        ["Carrot"] = "a carrot",
        ["Carrot2"] = "a carrot",
    };

    /// <summary>The item's name in a sentence, with its article.</summary>
    /// <exception cref="KeyNotFoundException">No item has that prefix.</exception>
    public static string Of(string prefix) =>
        Names.TryGetValue(prefix, out var name) ? name : throw new KeyNotFoundException($"No item is called \"{prefix}\".");

    /// <summary>What a use without the item says: "Needs the red key".</summary>
    public static string Needs(string prefix) => "Needs " + Of(prefix);
}
