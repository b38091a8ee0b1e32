using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;

namespace Dunhold.Game.Puzzle;

// Items the player left where a machine then moves. The tank rolls over floor the player can stand
// and drop things on; an item left there would sit inside its hull, every look at it would hit the
// tank, and the run could never be finished.
public sealed partial class InventoryManager
{
    /// <summary>The carriable items by tag, with the keys their place is saved under.</summary>
    private static readonly (string Tag, PrefKeys.Triple Place)[] ItemPlaces =
    [
        ("greenkey", PrefKeys.GreenKeyPosition), ("redkey", PrefKeys.RedKeyPosition), ("bluekey", PrefKeys.BlueKeyPosition),
        ("orangekey", PrefKeys.OrangeKeyPosition), ("yellowkey", PrefKeys.YellowKeyPosition), ("Wrench", PrefKeys.WrenchPosition),
        ("FireExtinguisher", PrefKeys.FireExtinguisherPosition), ("Gasoline", PrefKeys.GasolinePosition),
        ("TankMissile", PrefKeys.TankMissilePosition), ("BlueKeyCard", PrefKeys.BlueKeyCardPosition),
        ("Carrot", PrefKeys.CarrotPosition), ("Carrot2", PrefKeys.Carrot2Position),
    ];

    /// <summary>How far from where it lay a buried item may be moved, and the steps of the search.</summary>
    private const float FreeSearchRadius = 8f, FreeSearchStep = 0.25f;
    private const int FreeSearchDirections = 24;

    /// <summary>A free place's floor lies about as high as the item did (not up on a walkway, not down a drop).</summary>
    private const float MaxFloorDrop = 1f;

    /// <summary>What a free place must not overlap: anything solid but the player and the creatures, who move.</summary>
    private const int FreePlaceBlockers = Layers.DefaultRaycastLayers & ~(1 << GameLayers.Player) & ~(1 << GameLayers.Creature);

    private readonly List<Collider> _overlaps = [];

    /// <summary>
    /// Moves every item lying inside <paramref name="body"/> (any of its colliders) to the nearest
    /// open floor beside it, at the height it lay, and saves its new place.
    /// </summary>
    /// <returns>How many items were moved.</returns>
    public int FreeItemsFrom(SceneObject body)
    {
        var moved = 0;
        for (var i = 0; i < Engine.Objects.Count; i++)
        {
            var item = Engine.Objects[i];
            if (item.IsDestroyed || !item.ActiveInHierarchy || PlaceKeysOf(item.Tag) is not { } place) continue;
            if (item.GetComponent<Collider>() is not { Enabled: true } own || !Overlaps(own, body)) continue;
            if (!TryFindFreePlace(item, own, body, out var free))
            {
                Log.Write(LogLevel.Warning, $"No free floor found for {item.Name} beside {body.Name}");
                continue;
            }
            item.Transform.Position = free;
            Prefs.SetFloat(place.X, free.X);
            Prefs.SetFloat(place.Y, free.Y);
            Prefs.SetFloat(place.Z, free.Z);
            moved++;
        }
        if (moved > 0) Prefs.Save();
        return moved;
    }

    private static PrefKeys.Triple? PlaceKeysOf(string tag)
    {
        foreach (var (itemTag, place) in ItemPlaces)
            if (itemTag == tag) return place;
        return null;
    }

    /// <summary>True when the item's collider overlaps any enabled collider under <paramref name="body"/>.</summary>
    private bool Overlaps(Collider item, SceneObject body)
    {
        _overlaps.Clear();
        Engine.Physics.OverlapCollider(item, Layers.All, _overlaps, triggers: true);
        var found = false;
        foreach (var c in _overlaps)
            if (PhysicsWorld.IsUnder(c.Object, body)) { found = true; break; }
        _overlaps.Clear();
        return found;
    }

    /// <summary>
    /// The nearest point, ring by ring around the item, where the floor is open to walk on (the
    /// navigation grid's, so the player can get there) and the item touches nothing solid and
    /// nothing of <paramref name="body"/>. The item is left where it was.
    /// </summary>
    private bool TryFindFreePlace(SceneObject item, Collider own, SceneObject body, out Vector3 free)
    {
        var start = item.Transform.Position;
        try
        {
            for (var r = FreeSearchStep; r <= FreeSearchRadius; r += FreeSearchStep)
            {
                for (var k = 0; k < FreeSearchDirections; k++)
                {
                    var angle = k * MathF.Tau / FreeSearchDirections;
                    var candidate = start + new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * r;
                    if (!Engine.Navigation.SamplePosition(candidate, FreeSearchStep, out var floor)) continue;
                    if (MathF.Abs(floor.X - candidate.X) > FreeSearchStep || MathF.Abs(floor.Z - candidate.Z) > FreeSearchStep) continue;
                    if (MathF.Abs(floor.Y - start.Y) > MaxFloorDrop) continue;
                    item.Transform.Position = candidate;
                    if (!Clear(own, body)) continue;
                    free = candidate;
                    return true;
                }
            }
            free = start;
            return false;
        }
        finally
        {
            item.Transform.Position = start;
        }
    }

    private bool Clear(Collider item, SceneObject body)
    {
        _overlaps.Clear();
        Engine.Physics.OverlapCollider(item, FreePlaceBlockers, _overlaps, triggers: true);
        var clear = true;
        foreach (var c in _overlaps)
        {
            if (!c.IsTrigger || PhysicsWorld.IsUnder(c.Object, body)) { clear = false; break; }
        }
        _overlaps.Clear();
        return clear;
    }
}
