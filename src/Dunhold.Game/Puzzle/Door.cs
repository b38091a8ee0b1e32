using Dunhold.Game.Common;
using Dunhold.Game.Level;
using Dunhold.Game.Promotion;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Puzzle;

/// <summary>
/// A coloured door held shut by its padlocks. While its padlock hangs, using it only rattles and
/// the notice names the padlocks;
/// once the padlocks have fallen it opens: its parts stay in place but can no longer be seen,
/// walked into or block the creatures. The red, blue and orange doors are advert checkpoints.
/// </summary>
public sealed class Door : Behaviour
{
    /// <summary>The rigid body of one padlock of the door's colour: locked while it is kinematic.</summary>
    public Rigidbody? Lock;

    /// <summary>The objects the door is made of.</summary>
    public List<SceneObject> doors = new();

    /// <summary>The door's own audio source, taken from its object when the scene starts.</summary>
    public AudioSource? audio;
    public AudioClip? locked_Sfx;
    public AudioClip? open_Sfx;

    /// <summary>The animation controller on the door's object or its nearest parent that has one.</summary>
    public Animator? anim;
    public Animator? anim2;
    public Animator? anim3;
    public Gmanager? _Gmanager;

    /// <summary>The plate that says what a use lacks, and what it says while the padlocks hang ("Held shut by the red padlocks").</summary>
    public Hud.LackingNotice? Notice;
    public string? lockedWords;

    /// <summary>The inventory prefix of the key whose icon shows beside <see cref="lockedWords"/>.</summary>
    public string? lockedKey;

    protected override void Start()
    {
        audio = Object.GetComponent<AudioSource>();
        anim = Object.GetComponentInParent<Animator>();
    }

    /// <summary>The green door.</summary>
    public void OpenDoor() => Open(ref RunFlags.green_door_opened, PrefKeys.OpenedGreenDoor, thirdLock: false, checkpoint: false);

    public void Open_RED_Door() => Open(ref RunFlags.red_door_opened, PrefKeys.OpenedRedDoor, thirdLock: true, checkpoint: true);

    public void Open_BLUE_Door() => Open(ref RunFlags.blue_door_opened, PrefKeys.OpenedBlueDoor, thirdLock: true, checkpoint: true);

    public void Open_ORANGE_Door() => Open(ref RunFlags.orange_door_opened, PrefKeys.OpenedOrangeDoor, thirdLock: false, checkpoint: true);

    private void Open(ref bool opened, string key, bool thirdLock, bool checkpoint)
    {
        if (Lock is null) return;
        if (Lock.IsKinematic)
        {
            if (locked_Sfx is not null) audio?.PlayOneShot(locked_Sfx);
            anim?.SetTrigger("locked");
            anim2?.SetTrigger("locked");
            if (thirdLock) anim3?.SetTrigger("locked");
            if (lockedWords is not null) Notice?.Show(lockedWords, lockedKey);
            return;
        }

        if (open_Sfx is not null) audio?.PlayOneShot(open_Sfx);
        foreach (var part in doors) MakePassable(part);
        opened = true;
        Prefs.Mark(key);
        if (checkpoint && _Gmanager is not null)
        {
            _Gmanager.PauseGame();
            AdvertCheckpoint.Run(Engine);
        }
    }

    /// <summary>
    /// Switches off a door part's colliders, mesh renderers and navigation obstacle (on the part and
    /// on the pieces it is built from), leaving the objects in the scene.
    /// </summary>
    internal static void MakePassable(SceneObject part)
    {
        foreach (var component in part.Components)
        {
            switch (component)
            {
                case Collider collider: collider.Enabled = false; break;
                case MeshRenderer renderer: renderer.Enabled = false; break;
                case NavObstacle obstacle: obstacle.Enabled = false; break;
            }
        }
        foreach (var child in part.Transform.Children) MakePassable(child.Object);
    }
}
