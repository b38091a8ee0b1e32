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

// The placements that change the compound, and the exit. Each needs its item in the hand and
// without it changes nothing: it only says what it lacks (Lacking). Each writes its marker at once,
// so the restore can bring it back.
public sealed partial class InventoryManager
{
    /// <summary>The wrench repairs the kitchen board: the lasers go off.</summary>
    public void Place_Wrench_Kitchen()
    {
        if (!RunFlags.has_wrench)
        {
            Lacking("Wrench");
            return;
        }
        RepairBoard?.Play();
        SetScreen(Kitchen_Board_Screen, GreenScreenMat);
        Prefs.Mark(PrefKeys.KitchenScreenBoardRepaired);
        LasersOff?.Play();
        Kitchen_Lasers?.SetActive(false);
        Kitchen_Board_Bubble?.SetActive(false);
        Kitchen_Board?.SetActive(false);
        PauseAndAdvert();
    }

    /// <summary>The wrench repairs the escape board, one of the exit's three conditions.</summary>
    public void Place_Wrench_Escape()
    {
        if (!RunFlags.has_wrench)
        {
            Lacking("Wrench");
            return;
        }
        RepairBoard?.Play();
        SetScreen(Escape_Board_Screen, GreenScreenMat);
        Prefs.Mark(PrefKeys.EscapeScreenBoardRepaired);
        Escape_Board_Bubble?.SetActive(false);
        Escape_Board?.SetActive(false);
        Check_Exit_Door();
    }

    /// <summary>The extinguisher puts out the fire on the stairs.</summary>
    public void Place_FireExtinguicher_Up()
    {
        if (!RunFlags.has_FireExtinguisher)
        {
            Lacking("FireExtinguisher");
            return;
        }
        TurnOffFire?.Play();
        Fire_Up?.SetActive(false);
        Prefs.Mark(PrefKeys.TuredOffFireUp);
        PauseAndAdvert();
    }

    /// <summary>The extinguisher puts out the fire before the exit gate, one of the exit's conditions.</summary>
    public void Place_FireExtinguicher_Gate()
    {
        if (!RunFlags.has_FireExtinguisher)
        {
            Lacking("FireExtinguisher");
            return;
        }
        TurnOffFire?.Play();
        Fire_Gate?.SetActive(false);
        Prefs.Mark(PrefKeys.TuredOffFireGate);
        Check_Exit_Door();
    }

    /// <summary>Gasoline in the tank: it turns and rolls forward while the garage wall slides away.</summary>
    public void Place_Gasoline()
    {
        if (!RunFlags.has_Gasoline)
        {
            Lacking("Gasoline");
            return;
        }
        RemoveGasoline();
        Tank?.SetTrigger("kavel");
        if (Tank is not null) Tank.Object.GetComponent<AudioSource>()?.Play();
        Tank_Wall?.SetTrigger("go");
        Tank_Gasoline_Collider?.SetActive(false);
        Prefs.Mark(PrefKeys.TankDidMove);
    }

    /// <summary>The missile in the tank: it fires at the inner gate.</summary>
    public void Place_TankMissile()
    {
        if (!RunFlags.has_TankMissile)
        {
            Lacking("TankMissile");
            return;
        }
        RemoveTankMissile();
        Tank?.SetTrigger("shoot");
        Tank_Missile_Collider?.SetActive(false);
        Prefs.Mark(PrefKeys.TankShooted);
        PauseAndAdvert();
    }

    /// <summary>The key card opens the barrier before the exit post, one of the exit's conditions.</summary>
    public void Place_BlueKeyCard()
    {
        if (!RunFlags.has_BlueKeyCard)
        {
            Lacking("BlueKeyCard");
            return;
        }
        BlueBoardSound?.Play();
        SetScreen(BlueBoardScreen, BlackScreenMat);
        Prefs.Mark(PrefKeys.OpenedBlueKeyCardDoor);
        BlueBoard_Bubble?.SetActive(false);
        LiftBarrier(BlueBoard);
        RemoveBlueKeyCard();
        Check_Exit_Door();
    }

    /// <summary>
    /// The key-card barrier lets everyone through: its box collider and its navigation obstacle go
    /// off, so the creatures' ways open with the player's; the barrier itself stays in view.
    /// </summary>
    internal static void LiftBarrier(SceneObject? barrier)
    {
        if (barrier is null) return;
        if (barrier.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        if (barrier.GetComponent<NavObstacle>() is { } obstacle) obstacle.Enabled = false;
    }

    /// <summary>A carrot for the ally officer sends it after the chaser, once per carrot carried.</summary>
    public void Place_Carrots()
    {
        if (!RunFlags.has_Carrot && !RunFlags.has_Carrot2)
        {
            Lacking("Carrot");
            return;
        }
        if (RunFlags.has_Carrot)
        {
            Prefs.Mark(PrefKeys.PlacedCarrot1);
            Quenby?.Snarrow_GO();
            RemoveCarrot();
        }
        if (RunFlags.has_Carrot2)
        {
            Prefs.Mark(PrefKeys.PlacedCarrot2);
            Quenby?.Snarrow_GO();
            RemoveCarrot2();
        }
    }

    /// <summary>
    /// The win, once the gate fire is out, the key-card barrier is open and the escape board is
    /// repaired. The conditions are read from the store, so steps done in an earlier visit count.
    /// </summary>
    public void Check_Exit_Door()
    {
        var gateFireOut = Prefs.IsMarked(PrefKeys.TuredOffFireGate);
        var barrierOpen = Prefs.IsMarked(PrefKeys.OpenedBlueKeyCardDoor);
        var boardRepaired = Prefs.IsMarked(PrefKeys.EscapeScreenBoardRepaired);
        if (!(gateFireOut && barrierOpen && boardRepaired)) return;

        if (WinStats is not null) WinStats.Text = WinFigures();
        FinalGateOpen?.Play();
        ExitDoor?.GetComponent<Animator>()?.SetTrigger("go");
        _Canvas?.SetActive(false);
        WinCanvas?.SetActive(true);
        WinCamera?.SetActive(true);
        RunFlags.gameover = true;
        // The countdown stops with the win, so no time-out and no advert follow a won game.
        if (LevelManager?.timer is { } countdown) countdown.timerIsRunning = false;
        _Vorlag?.SetActive(false);
        WinMusic?.Play();
        if (EscapeButton is not null) EscapeButton.Material = GreenScreenMat;
        Player?.SetActive(false);
        Prefs.Wipe();
    }

    /// <summary>How long this run took and how many lives are left, for the win screen ("Escaped in 07:23 with 4 lives left").</summary>
    private string WinFigures()
    {
        var taken = LevelManager?.timer is { } countdown ? MathF.Max(0, Level.Timer.RunSeconds - countdown.timeRemaining) : 0f;
        var whole = (int)taken;
        var lives = Prefs.GetInt(PrefKeys.Lifes);
        var time = $"{whole / 60:00}:{whole % 60:00}";
        return lives == 1 ? $"Escaped in {time} with 1 life left" : $"Escaped in {time} with {lives} lives left";
    }

    /// <summary>
    /// The win interface's way out: back to the main menu. The store was wiped by the win, so
    /// nothing more is wiped, and no advert is shown here.
    /// </summary>
    public void WinMainMenu()
    {
        Engine.Audio.Paused = false;
        Clock.TimeScale = 1;
        LevelManager?.Click();
        Engine.Scenes.Load(SceneIndex.MainMenu);
    }

    private Gmanager? LevelManager => _Gmanager?.GetComponent<Gmanager>();

    /// <summary>The checkpoint after a milestone: the level pauses, then an advert is shown.</summary>
    private void PauseAndAdvert()
    {
        if (LevelManager is not { } manager) return;
        manager.PauseGame();
        AdvertCheckpoint.Run(Engine);
    }

    private static void SetScreen(SceneObject? screen, Material? material)
    {
        if (screen?.GetComponent<MeshRenderer>() is { } renderer) renderer.Material = material;
    }
}
