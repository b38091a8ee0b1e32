using Dunhold.Platform.Audio;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Puzzle;

/// <summary>
/// The tank in the garage. Its two animations call these operations at their set moments: the
/// first move (after gasoline) turns it, breaks the wall and brings up the missile loader; the shot
/// (after the missile) fires and blasts the inner gate apart.
/// </summary>
public sealed class Tank : Behaviour
{
    /// <summary>The missile loader, shown once the tank has moved.</summary>
    public SceneObject? Tank_Missile_Collider;
    public SceneObject? Explosion1;
    public SceneObject? Explosion2;

    /// <summary>The two parts of the inner gate that the blast removes.</summary>
    public SceneObject? Door1;
    public SceneObject? Door2;
    public AudioSource? HitGate_Sound;
    public AudioSource? Tankturn_Sound;
    public AudioSource? TankShoot_Sound;

    /// <summary>The engine's loop, running while the tank moves.</summary>
    public AudioSource? Engine_Sound;

    /// <summary>Blocks the creatures' way at the garage wall until the tank breaks through.</summary>
    public SceneObject? InvisibleNavObstacleObject;

    /// <summary>Moves what the player left on the floor the tank now stands on.</summary>
    public InventoryManager? inventory;

    public void anim_tank_turn() => Tankturn_Sound?.Play();

    public void anim_tank_shoot() => TankShoot_Sound?.Play();

    public void anim_engine_on() => Engine_Sound?.Play();

    public void anim_engine_off() => Engine_Sound?.Stop();

    public void anim_enable_collider() => Tank_Missile_Collider?.SetActive(true);

    public void anim_explosion()
    {
        Explosion1?.SetActive(true);
        Explosion2?.SetActive(true);
        Door1?.SetActive(false);
        Door2?.SetActive(false);
    }

    /// <summary>Once the tank stands in its new place (after its move, or at once for a restored shot), nothing the player dropped stays inside it.</summary>
    public void anim_clear_floor() => inventory?.FreeItemsFrom(Object);

    public void anim_HitGate()
    {
        HitGate_Sound?.Play();
        InvisibleNavObstacleObject?.SetActive(false);
    }
}
