/*
 * Moves the carriable items between the level and the player's hand, keeping the carried flags,
 * the inventory display and the saved positions in step. A pick method first clears the hand
 * through DropEverything, then sets its own flag and lets Take hide the level object and show the
 * carried state. A drop method calls the matching Remove method, then PutDown creates a copy at
 * the drop point and saves its place. The Remove methods also serve alone, when a placement uses
 * an item up. The flags are static in RunFlags, so the placements read the same state that is
 * written here.
 */
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;

namespace Dunhold.Game.Puzzle;

// Picking, dropping and removing the twelve carriable items. One item is carried at a time:
// every pick first drops whatever else is carried.
public sealed partial class InventoryManager
{
    // Index of each item in DropEverything, 1 to 12.
    private static readonly (Func<bool> Carried, Action<InventoryManager> Drop)[] DropOrder =
    [
        (static () => RunFlags.has_green_key, static m => m.Greenkey_Drop()),
        (static () => RunFlags.has_red_key, static m => m.Redkey_Drop()),
        (static () => RunFlags.has_blue_key, static m => m.Bluekey_Drop()),
        (static () => RunFlags.has_orange_key, static m => m.Orangekey_Drop()),
        (static () => RunFlags.has_yellow_key, static m => m.Yellowkey_Drop()),
        (static () => RunFlags.has_wrench, static m => m.Wrench_Drop()),
        (static () => RunFlags.has_FireExtinguisher, static m => m.FireExtinguicher_Drop()),
        (static () => RunFlags.has_Gasoline, static m => m.Gasoline_Drop()),
        (static () => RunFlags.has_TankMissile, static m => m.TankMissile_Drop()),
        (static () => RunFlags.has_BlueKeyCard, static m => m.BlueKeyCard_Drop()),
        (static () => RunFlags.has_Carrot, static m => m.Carrot_Drop()),
        (static () => RunFlags.has_Carrot2, static m => m.Carrot2_Drop()),
    ];

    /// <summary>
    /// Drops every carried item except the one of index <paramref name="i"/> (1 to 12, in the
    /// order green, red, blue, orange, yellow key, wrench, extinguisher, gasoline, missile, key
    /// card, carrot, second carrot); 0 drops everything.
    /// </summary>
    public void DropEverything(int i)
    {
        // Counting from 1 leaves 0 free to match no item, so DropEverything(0) spares nothing.
        // With i = 1 and the wrench in the hand, index 6 finds its flag set and calls Wrench_Drop,
        // while index 1 is passed over.
        for (var index = 1; index <= DropOrder.Length; index++)
        {
            // The index is 1-based and the array 0-based, so the order of the rows is part of the
            // contract: moving a row means changing the number its pick method passes.
            var (carried, drop) = DropOrder[index - 1];
            // The flag is read just before the call, and the drop clears it through the Remove
            // method, so a second pass finds nothing left to drop.
            if (index != i && carried()) drop(this);
        }
    }

    // ---- pick --------------------------------------------------------------------------------

    public void Greenkey_Pick()
    {
        // The number must be the green key's own row in DropOrder, otherwise picking up a key
        // while its flag is set would drop it again.
        DropEverything(1);
        RunFlags.has_green_key = true;
        // The tag is matched by exact text and also appears in ItemPlaces, where FreeItemsFrom
        // uses it to find the item's saved position keys. Keep both spellings the same.
        GreenKey = Take(GreenKey_InventoryIcon, "greenkey", GreenKey_DropHand, PickKeys, GreenKey_Hand);
    }

    public void Redkey_Pick()
    {
        DropEverything(2);
        RunFlags.has_red_key = true;
        RedKey = Take(RedKey_InventoryIcon, "redkey", RedKey_DropHand, PickKeys, RedKey_Hand);
    }

    public void Bluekey_Pick()
    {
        DropEverything(3);
        RunFlags.has_blue_key = true;
        BlueKey = Take(BlueKey_InventoryIcon, "bluekey", BlueKey_DropHand, PickKeys, BlueKey_Hand);
    }

    public void Orangekey_Pick()
    {
        DropEverything(4);
        RunFlags.has_orange_key = true;
        OrangeKey = Take(OrangeKey_InventoryIcon, "orangekey", OrangeKey_DropHand, PickKeys, OrangeKey_Hand);
    }

    public void Yellowkey_Pick()
    {
        DropEverything(5);
        RunFlags.has_yellow_key = true;
        YellowKey = Take(YellowKey_InventoryIcon, "yellowkey", YellowKey_DropHand, PickKeys, YellowKey_Hand);
    }

    /// <summary>
    /// Wrench, extinguisher, gasoline, missile and carrots use the PickObject sound; the five keys
    /// and the key card use PickKeys.
    /// </summary>
    public void Wrench_Pick()
    {
        DropEverything(6);
        RunFlags.has_wrench = true;
        Wrench = Take(Wrench_InventoryIcon, "Wrench", Wrench_DropHand, PickObject, Wrench_Hand);
    }

    public void FireExtinguicher_Pick()
    {
        DropEverything(7);
        RunFlags.has_FireExtinguisher = true;
        FireExtinguisher = Take(FireExtinguisher_InventoryIcon, "FireExtinguisher", FireExtinguisher_DropHand, PickObject, FireExtinguisher_Hand);
    }

    public void Gasoline_Pick()
    {
        DropEverything(8);
        RunFlags.has_Gasoline = true;
        Gasoline = Take(Gasoline_InventoryIcon, "Gasoline", Gasoline_DropHand, PickObject, Gasoline_Hand);
    }

    public void TankMissile_Pick()
    {
        DropEverything(9);
        RunFlags.has_TankMissile = true;
        TankMissile = Take(TankMissile_InventoryIcon, "TankMissile", TankMissile_DropHand, PickObject, TankMissile_Hand);
    }

    public void BlueKeyCard_Pick()
    {
        DropEverything(10);
        RunFlags.has_BlueKeyCard = true;
        BlueKeyCard = Take(BlueKeyCard_InventoryIcon, "BlueKeyCard", BlueKeyCard_DropHand, PickKeys, BlueKeyCard_Hand);
    }

    public void Carrot_Pick()
    {
        DropEverything(11);
        RunFlags.has_Carrot = true;
        Carrot = Take(Carrot_InventoryIcon, "Carrot", Carrot_DropHand, PickObject, Carrot_Hand);
    }

    public void Carrot2_Pick()
    {
        // The drop has to come before Take here: Carrot_Drop hides the icon and held copy that
        // both carrots share, and run afterwards it would hide what this pick has just shown.
        DropEverything(12);
        RunFlags.has_Carrot2 = true;
        Carrot2 = Take(Carrot_InventoryIcon, "Carrot2", Carrot2_DropHand, PickObject, Carrot_Hand);
    }

    /// <summary>
    /// The shared steps of a pick after the flag: the icon shows, the item's object in the level
    /// (the first active one with its tag) is hidden and returned, the drop control shows, the
    /// pick sound plays and the held copy shows.
    /// </summary>
    private SceneObject? Take(SceneObject? icon, string tag, SceneObject? dropHand, AudioSource? sound, SceneObject? hand)
    {
        icon?.SetActive(true);
        // Null when no active object has the tag. The carried state is still shown, and the
        // caller's field then becomes null.
        var item = FindWithTag(tag);
        // The object is hidden, not destroyed, and a later drop makes a new copy from the template
        // instead of showing this one again. The saved position is left alone, so it still holds
        // the last place stored.
        item?.SetActive(false);
        dropHand?.SetActive(true);
        sound?.Play();
        hand?.SetActive(true);
        return item;
    }

    // ---- drop --------------------------------------------------------------------------------

    public void Greenkey_Drop()
    {
        // Removing clears the flag and hides the icon, drop control and held copy before the new
        // copy appears in the level.
        RemoveGreenKey();
        PutDown(GreenKey_Template, PrefKeys.GreenKeyPosition);
    }

    public void Redkey_Drop()
    {
        RemoveRedKey();
        PutDown(RedKey_Template, PrefKeys.RedKeyPosition);
    }

    public void Bluekey_Drop()
    {
        RemoveBlueKey();
        PutDown(BlueKey_Template, PrefKeys.BlueKeyPosition);
    }

    public void Orangekey_Drop()
    {
        RemoveOrangeKey();
        PutDown(OrangeKey_Template, PrefKeys.OrangeKeyPosition);
    }

    public void Yellowkey_Drop()
    {
        RemoveYellowKey();
        PutDown(YellowKey_Template, PrefKeys.YellowKeyPosition);
    }

    public void Wrench_Drop()
    {
        RemoveWrench();
        PutDown(Wrench_Template, PrefKeys.WrenchPosition);
    }

    public void FireExtinguicher_Drop()
    {
        RemoveFireExtinguicher();
        PutDown(FireExtinguisher_Template, PrefKeys.FireExtinguisherPosition);
    }

    public void Gasoline_Drop()
    {
        RemoveGasoline();
        PutDown(Gasoline_Template, PrefKeys.GasolinePosition);
    }

    public void TankMissile_Drop()
    {
        RemoveTankMissile();
        PutDown(TankMissile_Template, PrefKeys.TankMissilePosition);
    }

    public void BlueKeyCard_Drop()
    {
        RemoveBlueKeyCard();
        PutDown(BlueKeyCard_Template, PrefKeys.BlueKeyCardPosition);
    }

    public void Carrot_Drop()
    {
        RemoveCarrot();
        PutDown(Carrot_Template, PrefKeys.CarrotPosition);
    }

    /// <summary>
    /// The second carrot has its own template and position keys although it shares the icon and
    /// held copy, so the two carrots keep separate places.
    /// </summary>
    public void Carrot2_Drop()
    {
        RemoveCarrot2();
        PutDown(Carrot2_Template, PrefKeys.Carrot2Position);
    }

    /// <summary>
    /// Puts a fresh copy of the item at the drop point, standing in world axes, and stores the
    /// drop point under the item's three position keys (x, then y, then z), saving once.
    /// </summary>
    private void PutDown(Template? template, PrefKeys.Triple keys)
    {
        // Without a drop point or template no copy is made and the stored position stays as it
        // was.
        if (DropHandPos is null || template is null)
        {
            Log.Write(LogLevel.Warning, "Drop skipped: no drop point or no template");
            return;
        }
        Instantiate(template, DropHandPos.Position, Quaternion.Identity);
        // These are the keys FreeItemsFrom rewrites when it moves an item out of a machine's body,
        // so the stored place follows the item.
        Prefs.SetFloat(keys.X, DropHandPos.Position.X);
        Prefs.SetFloat(keys.Y, DropHandPos.Position.Y);
        Prefs.SetFloat(keys.Z, DropHandPos.Position.Z);
        Prefs.Save();
    }

    // ---- remove ------------------------------------------------------------------------------

    public void RemoveGreenKey()
    {
        RunFlags.has_green_key = false;
        HideCarried(GreenKey_InventoryIcon, GreenKey_DropHand, GreenKey_Hand);
    }

    public void RemoveRedKey()
    {
        RunFlags.has_red_key = false;
        HideCarried(RedKey_InventoryIcon, RedKey_DropHand, RedKey_Hand);
    }

    public void RemoveBlueKey()
    {
        RunFlags.has_blue_key = false;
        HideCarried(BlueKey_InventoryIcon, BlueKey_DropHand, BlueKey_Hand);
    }

    public void RemoveOrangeKey()
    {
        RunFlags.has_orange_key = false;
        HideCarried(OrangeKey_InventoryIcon, OrangeKey_DropHand, OrangeKey_Hand);
    }

    public void RemoveYellowKey()
    {
        RunFlags.has_yellow_key = false;
        HideCarried(YellowKey_InventoryIcon, YellowKey_DropHand, YellowKey_Hand);
    }

    /// <summary>
    /// The two wrench placements do not call this, so one wrench can repair both boards without
    /// being picked up again.
    /// </summary>
    public void RemoveWrench()
    {
        RunFlags.has_wrench = false;
        HideCarried(Wrench_InventoryIcon, Wrench_DropHand, Wrench_Hand);
    }

    public void RemoveFireExtinguicher()
    {
        RunFlags.has_FireExtinguisher = false;
        HideCarried(FireExtinguisher_InventoryIcon, FireExtinguisher_DropHand, FireExtinguisher_Hand);
    }

    /// <summary>
    /// Place_Gasoline calls this without PutDown, so the gasoline is used up: no copy returns to
    /// the level and no position is written.
    /// </summary>
    public void RemoveGasoline()
    {
        RunFlags.has_Gasoline = false;
        HideCarried(Gasoline_InventoryIcon, Gasoline_DropHand, Gasoline_Hand);
    }

    public void RemoveTankMissile()
    {
        RunFlags.has_TankMissile = false;
        HideCarried(TankMissile_InventoryIcon, TankMissile_DropHand, TankMissile_Hand);
    }

    public void RemoveBlueKeyCard()
    {
        RunFlags.has_BlueKeyCard = false;
        HideCarried(BlueKeyCard_InventoryIcon, BlueKeyCard_DropHand, BlueKeyCard_Hand);
    }

    public void RemoveCarrot()
    {
        RunFlags.has_Carrot = false;
        HideCarried(Carrot_InventoryIcon, Carrot_DropHand, Carrot_Hand);
    }

    /// <summary>
    /// Hiding the shared icon and held copy is right as long as one carrot is carried at a time,
    /// which the picks ensure by dropping the other first.
    /// </summary>
    public void RemoveCarrot2()
    {
        RunFlags.has_Carrot2 = false;
        HideCarried(Carrot_InventoryIcon, Carrot2_DropHand, Carrot_Hand);
    }

    /// <summary>
    /// Undoes the display steps of Take. The level object that Take hid is not touched, and parts
    /// the scene leaves unset are skipped.
    /// </summary>
    private static void HideCarried(SceneObject? icon, SceneObject? dropHand, SceneObject? hand)
    {
        icon?.SetActive(false);
        dropHand?.SetActive(false);
        hand?.SetActive(false);
    }
}
