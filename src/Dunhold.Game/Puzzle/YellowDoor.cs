using Dunhold.Game.Common;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Puzzle;

/// <summary>
/// The guard house door with its own lock, opened directly with the yellow key. The object carries
/// the collider the probe hits, the door's look and its sound.
/// </summary>
public sealed class YellowDoor : Behaviour
{
    /// <summary>The inventory, found on "++Inventory Manager++" when the scene starts.</summary>
    public InventoryManager? IM;

    /// <summary>The yellow lock's object, hidden when the door opens.</summary>
    public SceneObject? YellowLock;

    protected override void Start() => IM = Find(InventoryManager.ObjectName)?.GetComponent<InventoryManager>();

    /// <summary>
    /// Opens the door with the yellow key. The door-opened flag is left alone: the door's collider is
    /// off, so the probe no longer meets it. Without the key the lock only clicks and the notice says so.
    /// </summary>
    public void Click_Yellow_Door()
    {
        if (!RunFlags.has_yellow_key)
        {
            IM?.Lacking("YellowKey");
            return;
        }
        YellowLock?.SetActive(false);
        Door.MakePassable(Object);
        Object.GetComponent<AudioSource>()?.Play();
        IM?.RemoveYellowKey();
        Prefs.Mark(PrefKeys.OpenedYellowDoor);
    }
}
