using Dunhold.Game.Level;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Interaction;

/// <summary>
/// A padlock on a coloured door. Used with the key of its colour it releases itself and the other
/// padlocks of that colour, which fall to the floor; the key is used up. A padlock hangs while its
/// rigid body is kinematic.
/// </summary>
public sealed class Lock : Behaviour
{
    /// <summary>The inventory, found on "++Inventory Manager++" when the scene starts.</summary>
    public InventoryManager? IM;

    /// <summary>The other padlocks of the same colour (the second one for red and blue only).</summary>
    public SceneObject? RelatedLock;
    public SceneObject? RelatedLock2;

    protected override void Start() => IM = Find(InventoryManager.ObjectName)?.GetComponent<InventoryManager>();

    public void Click_Green_Lock()
    {
        if (!InventoryManager.has_green_key) return;
        Release(withSecond: false);
        IM?.RemoveGreenKey();
        Prefs.Mark(PrefKeys.OpenedGreenLock);
    }

    public void Click_Red_Lock()
    {
        if (!InventoryManager.has_red_key) return;
        Release(withSecond: true);
        IM?.RemoveRedKey();
        Prefs.Mark(PrefKeys.OpenedRedLock);
    }

    public void Click_Blue_Lock()
    {
        if (!InventoryManager.has_blue_key) return;
        Release(withSecond: true);
        IM?.RemoveBlueKey();
        Prefs.Mark(PrefKeys.OpenedBlueLock);
    }

    public void Click_Orange_Lock()
    {
        if (!InventoryManager.has_orange_key) return;
        Release(withSecond: false);
        IM?.RemoveOrangeKey();
        Prefs.Mark(PrefKeys.OpenedOrangeLock);
    }

    /// <summary>This padlock falls with its sound, then the related ones fall with it.</summary>
    private void Release(bool withSecond)
    {
        Drop(Object.GetComponent<Rigidbody>());
        Object.GetComponent<AudioSource>()?.Play();
        Drop(RelatedLock?.GetComponent<Rigidbody>());
        if (withSecond) Drop(RelatedLock2?.GetComponent<Rigidbody>());
    }

    /// <summary>Lets a padlock's body fall: gravity on, then kinematic off.</summary>
    internal static void Drop(Rigidbody? body)
    {
        if (body is null) return;
        body.UseGravity = true;
        body.IsKinematic = false;
    }
}
