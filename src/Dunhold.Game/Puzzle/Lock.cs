using Dunhold.Game.Common;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Puzzle;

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

    public void Click_Green_Lock() =>
        Unlock(RunFlags.has_green_key, "GreenKey", withSecond: false, static im => im.RemoveGreenKey(), PrefKeys.OpenedGreenLock);

    public void Click_Red_Lock() =>
        Unlock(RunFlags.has_red_key, "RedKey", withSecond: true, static im => im.RemoveRedKey(), PrefKeys.OpenedRedLock);

    public void Click_Blue_Lock() =>
        Unlock(RunFlags.has_blue_key, "BlueKey", withSecond: true, static im => im.RemoveBlueKey(), PrefKeys.OpenedBlueLock);

    public void Click_Orange_Lock() =>
        Unlock(RunFlags.has_orange_key, "OrangeKey", withSecond: false, static im => im.RemoveOrangeKey(), PrefKeys.OpenedOrangeLock);

    /// <summary>
    /// With the key of this colour carried: the padlocks fall (<paramref name="withSecond"/> the second
    /// related one too), the key is used up and <paramref name="marker"/> is written. Without it the
    /// padlock only clicks and the notice names the key (<paramref name="key"/>, its inventory prefix).
    /// </summary>
    private void Unlock(bool hasKey, string key, bool withSecond, Action<InventoryManager> useKey, string marker)
    {
        if (!hasKey)
        {
            IM?.Lacking(key);
            return;
        }
        Release(withSecond);
        if (IM is not null) useKey(IM);
        Prefs.Mark(marker);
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
