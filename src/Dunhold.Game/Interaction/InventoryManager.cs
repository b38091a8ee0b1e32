using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Interaction;

/// <summary>
/// The player's one-item inventory, on the level's "++Inventory Manager++" object, together
/// with the flags the rest of the level reads.
/// </summary>
public sealed partial class InventoryManager : Behaviour
{
    public const string ObjectName = "++Inventory Manager++";
}
