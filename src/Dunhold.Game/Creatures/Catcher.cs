using System.Numerics;
using System.Collections;
using Dunhold.Game.Common;
using Dunhold.Game.Promotion;
using Dunhold.Game.Puzzle;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Time;

namespace Dunhold.Game.Creatures;

/// <summary>
/// A creature that can catch the player, and the caught sequence it runs when it does: the run
/// ends, the player freezes and drops what they carry, the camera shows the catch, the catcher
/// strikes, and 5.5 seconds later a life is spent (the level loads again) or, with none left, the
/// game-over panel shows and all progress is wiped.
/// </summary>
/// <remarks>
/// <para>
/// The chaser (<see cref="Brumble"/>) and every soldier (<see cref="SoldierAI"/>) carry the
/// sequence as their own members <see cref="GameOver"/>, <see cref="GoDown"/>, <see cref="Ragdoll"/>,
/// <see cref="AnimateModel"/> and <see cref="Gameover"/>; only the soldier's third-person camera
/// differs (<see cref="AimGameOverCamera"/>). The static <see cref="RunFlags.gameover"/> flag
/// makes the first catch of a run the only one that costs a life: a later catcher stops and strikes.
/// </para>
/// <para>
/// A reference the scene left empty ends the step or sequence that needs it; the rest of it does
/// not run, and nothing is reported.
/// </para>
/// </remarks>
public abstract class Catcher : Behaviour
{
    /// <summary>Seconds from the catch to the strike.</summary>
    public const float StrikeDelay = 0.5f;

    /// <summary>Seconds from the catch to the first-person view's sinking.</summary>
    public const float SinkDelay = 1f;

    /// <summary>Seconds the third-person body is hidden, and then shown before it collapses.</summary>
    public const float BodyHiddenSeconds = 0.8f;
    public const float BodyShownSeconds = 0.1f;

    /// <summary>Seconds from the catch to the lives step.</summary>
    public const float LivesDelay = 5.5f;

    /// <summary>True in the first-person level: the view backs away and sinks instead of flying off.</summary>
    public bool FirstPerson;

    /// <summary>The creature's own navigation agent.</summary>
    public NavAgent? Mob;

    /// <summary>The player (carries the walker of the movement controller and the ragdoll).</summary>
    public SceneObject? Player;

    /// <summary>The scare sound of a catch.</summary>
    public AudioSource? jumpscare;

    /// <summary>The blow heard when the catcher strikes.</summary>
    public AudioSource? StrikeSound;

    /// <summary>The in-game interface, hidden on a catch.</summary>
    public SceneObject? _Canvas;

    /// <summary>The blood overlay, shown on a catch.</summary>
    public SceneObject? _BloodCanvas;

    /// <summary>The camera rig "CameraControls", with <see cref="LookAtTarget"/> and <see cref="GameOverTransition"/>.</summary>
    public SceneObject? CameraController;

    public InventoryManager? inventory;

    /// <summary>Shown when the last life is lost.</summary>
    public SceneObject? GameOverPanel;

    /// <summary>Hidden when the last life is lost.</summary>
    public SceneObject? BlackPanel;

    /// <summary>The creature's animation controller: float "Speed", trigger "attack".</summary>
    public Animator? model;

    public Level.Timer? timer;

    /// <summary>The player's visible body in the third-person level ("cop").</summary>
    public SceneObject? PlayerModel;

    /// <summary>This creature's head: the first-person caught view turns to it, so the player sees who caught them.</summary>
    public Transform? Head;

    /// <summary>
    /// The caught sequence. The first catch of a run ends it and starts the camera, the overlay, the
    /// scare and the lives countdown; every catch stops the catcher and has it strike.
    /// </summary>
    public void GameOver()
    {
        if (!RunFlags.gameover) EndTheRun();
        if (Mob is null) return;
        Mob.isStopped = true;
        StartSequence(AnimateModel());
    }

    private void EndTheRun()
    {
        RunFlags.gameover = true;
        if (inventory is null) return;
        inventory.DropEverything(0);
        Engine.Services.Haptics.WarningPulse();

        if (Player?.GetComponent<Walker>() is not { } walker) return;
        walker.movementSpeed = 0;
        walker.jumpSpeed = 0;

        if (_Canvas is null) return;
        _Canvas.SetActive(false);

        if (CameraController is null) return;
        if (FirstPerson)
        {
            if (CameraController.GetComponent<CameraRig>() is not { } rig) return;
            rig.Enabled = false;
            if (CameraController.GetComponent<LookAtTarget>() is not { } look) return;
            if (Head is not null) look.Morvik = Head;
            look.ok = true;
            StartSequence(GoDown());
        }
        else
        {
            if (CameraController.GetComponent<GameOverTransition>() is not { } fly) return;
            AimGameOverCamera(fly);
            fly.gameover = true;
            StartSequence(Ragdoll());
        }

        if (Object.GetComponent<AudioSource>() is not { } ownSound) return;
        ownSound.Stop();
        if (_BloodCanvas is null) return;
        _BloodCanvas.SetActive(true);
        if (jumpscare is null) return;
        jumpscare.Play();
        StartSequence(Gameover());
    }

    /// <summary>Chooses the viewpoint of the third-person camera just before it starts flying; the scene's own by default.</summary>
    protected virtual void AimGameOverCamera(GameOverTransition transition)
    {
    }

    /// <summary>One second after a first-person catch, the view starts sinking.</summary>
    public IEnumerator GoDown()
    {
        yield return Wait.Seconds(SinkDelay);
        if (CameraController?.GetComponent<LookAtTarget>() is { } look) look.ok2 = true;
    }

    /// <summary>The third-person body blinks out and back, then collapses as a ragdoll with a second pulse.</summary>
    public IEnumerator Ragdoll()
    {
        if (PlayerModel is null) yield break;
        PlayerModel.SetActive(false);
        yield return Wait.Seconds(BodyHiddenSeconds);
        StandClear(PlayerModel.Transform);
        PlayerModel.SetActive(true);
        yield return Wait.Seconds(BodyShownSeconds);
        if (Player?.GetComponent<RagdollActivator>() is not { } ragdoll) yield break;
        ragdoll.ActivateRagdoll();
        Engine.Services.Haptics.WarningPulse();
    }

    /// <summary>How far (units, on the ground) the caught body stands from its catcher when it shows again: clear of the robe and the torch.</summary>
    public const float BodyClearance = 1.3f;

    /// <summary>
    /// Puts the caught body back where it shows clear of this catcher, facing it: a catch at arm's
    /// length would otherwise show the body standing inside the catcher, the torch through its chest.
    /// Only the visible body moves; the player's object stays where it was caught.
    /// </summary>
    private void StandClear(Transform body)
    {
        var from = Transform.Position;
        var away = body.Position - from;
        away.Y = 0;
        var distance = away.Length();
        if (distance >= BodyClearance) return;
        if (distance < 1e-3f)
        {
            // Right on top of it: in front of the catcher, which faces its catch.
            away = Transform.Forward;
            away.Y = 0;
            distance = away.Length();
            if (distance < 1e-3f) (away, distance) = (Vector3.UnitZ, 1);
        }
        away /= distance;
        body.Position = new Vector3(from.X, body.Position.Y, from.Z) + away * BodyClearance;
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-away.X, -away.Z));
    }

    /// <summary>Half a second after the catch, the catcher strikes.</summary>
    public IEnumerator AnimateModel()
    {
        yield return Wait.Seconds(StrikeDelay);
        model?.SetTrigger(CreatureMotion.AttackTrigger);
        StrikeSound?.Play();
    }

    /// <summary>Stops the clock; 5.5 seconds later spends a life and reloads the level, or ends the game.</summary>
    public IEnumerator Gameover()
    {
        if (timer is null) yield break;
        timer.timerIsRunning = false;
        yield return Wait.Seconds(LivesDelay);
        SpendLife();
    }

    private void SpendLife()
    {
        var prefs = Prefs;
        var left = prefs.GetInt(PrefKeys.Lifes) - 1;
        prefs.SetInt(PrefKeys.Lifes, left);
        prefs.Save();
        if (left <= 0)
        {
            // The level stays loaded behind the panel; its button leaves for the main menu.
            if (GameOverPanel is null) return;
            GameOverPanel.SetActive(true);
            if (BlackPanel is null) return;
            BlackPanel.SetActive(false);
            prefs.Wipe();
        }
        else
        {
            Engine.Scenes.Load(Engine.Scenes.ActiveIndex);
        }
        AdvertCheckpoint.Run(Engine);
    }
}
