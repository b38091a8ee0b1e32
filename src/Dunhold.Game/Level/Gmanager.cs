using System.Collections;
using Dunhold.Game.Common;
using Dunhold.Game.Promotion;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Time;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Level;

/// <summary>
/// Runs one level run: switches on the creatures of the chosen game mode, shows the lives,
/// brings the chaser in after 30 seconds, handles the time-out once, and carries the pause
/// menu's and the game-over panels' operations.
/// </summary>
public sealed class Gmanager : Behaviour
{
    /// <summary>Seconds before the chaser steps in, and how long its announcement shows.</summary>
    public const float ChaserDelay = 30f;
    public const float ChaserAnnouncement = 4f;

    public SceneObject? PausePanel;

    /// <summary>The level's interface (the pause button, the countdown, the controls); a catch hides it.</summary>
    public SceneObject? Hud;
    public SceneObject? CameraController;
    public SceneObject? Player;
    public AudioSource? clic;
    public SceneObject? _Vorlag;
    public SceneObject? Vorlag_UI_text;
    public SceneObject? TimeGameOverPanel;

    /// <summary>The sting of the time-out.</summary>
    public AudioSource? TimeOutSound;

    public UIText? Lifes_Text;
    public Level.Timer? timer;

    /// <summary>Time-out latch: 0 until the time-out has been handled.</summary>
    public int a;

    public AudioSource? Bg_Music;
    public SceneObject? Tavri;
    public SceneObject? Quenby;
    public SceneObject? Carrot1;
    public SceneObject? Carrot2;

    /// <summary>The game is paused through <see cref="PauseGame"/>.</summary>
    public bool IsPaused => PausePanel is { ActiveSelf: true };

    protected override void Start()
    {
        RunFlags.gameover = false;

        var music = Find("Bg_Music");
        if (music is not null)
        {
            Bg_Music = music.GetComponent<AudioSource>();
            if (Bg_Music is { IsPlaying: true }) Bg_Music.Stop();
        }

        Prefs.SetInt(PrefKeys.StartedGame, 1);
        Prefs.Save();

        var mode = Prefs.GetInt(PrefKeys.GameMode);
        if (mode is 1 or 2)
        {
            Quenby?.SetActive(true);
            StartSequence(SpawnBrumble());
        }
        if (Prefs.GetInt(PrefKeys.GameMode) is 1 or 3) Tavri?.SetActive(true);
        if (Prefs.GetInt(PrefKeys.GameMode) == 3)
        {
            Carrot1?.SetActive(false);
            Carrot2?.SetActive(false);
        }

        if (!Prefs.HasKey(PrefKeys.Lifes))
        {
            Prefs.SetInt(PrefKeys.Lifes, 5);
            Prefs.Save();
        }
        if (Lifes_Text is not null) Lifes_Text.Text = "x" + Prefs.GetInt(PrefKeys.Lifes).ToString(System.Globalization.CultureInfo.InvariantCulture);

        Engine.FocusLost += OnFocusLost;
    }

    protected override void OnDestroy() => Engine.FocusLost -= OnFocusLost;

    protected override void Update()
    {
        if (timer is null || timer.timeRemaining > 0 || a != 0) return;

        TimeGameOverPanel?.SetActive(true);
        TimeOutSound?.Play();
        RunFlags.gameover = true;
        if (Player?.GetComponent<Walker>() is { } walker)
        {
            walker.movementSpeed = 0;
            walker.jumpSpeed = 0;
        }
        if (_Vorlag?.GetComponent<AudioSource>() is { } chaserVoice) chaserVoice.Enabled = false;
        AdvertCheckpoint.Run(Engine);
        a++;
    }

    /// <summary>The chaser's entrance: 30 s of game time, then the chaser and its announcement for 4 s.</summary>
    public IEnumerator SpawnBrumble()
    {
        // Both waits are made at the start, so the run's later frames allocate nothing.
        var entrance = Wait.Seconds(ChaserDelay);
        var announcement = Wait.Seconds(ChaserAnnouncement);
        yield return entrance;
        if (!RunFlags.gameover)
        {
            _Vorlag?.SetActive(true);
            Vorlag_UI_text?.SetActive(true);
        }
        yield return announcement;
        if (!RunFlags.gameover) Vorlag_UI_text?.SetActive(false);
    }

    public void PauseGame()
    {
        if (!CanPause) return;
        AdvertCheckpoint.Run(Engine);
        Pause();
    }

    /// <summary>
    /// The level can be paused while its interface shows. Once caught (or won) the interface is
    /// gone: the catch plays out to its own panels, and nothing pauses it half-way.
    /// </summary>
    public bool CanPause => Hud is not { ActiveSelf: false };

    /// <summary>The run is being played: not paused, not caught, neither timed out nor won.</summary>
    public bool InPlay => !IsPaused && CanPause && !RunFlags.gameover;

    private void Pause()
    {
        Click();
        Engine.Audio.Paused = true;
        SetCameraControl(false);
        PausePanel?.SetActive(true);
        Clock.TimeScale = 0;
    }

    public void Resume()
    {
        Engine.Audio.Paused = false;
        Click();
        SetCameraControl(true);
        Clock.TimeScale = 1;
        PausePanel?.SetActive(false);
    }

    public void MainMenu()
    {
        if (timer is not null) timer.timerIsRunning = false;
        AdvertCheckpoint.Run(Engine);
        Engine.Audio.Paused = false;
        Click();
        Clock.TimeScale = 1;
        Engine.Scenes.Load(SceneIndex.MainMenu);
    }

    /// <summary>
    /// Wipes all progress and leaves for the main menu, with no advert. A level paused behind the
    /// game-over panel is let go too, so the menu never opens frozen.
    /// </summary>
    public void GameOverMainMenu()
    {
        Prefs.Wipe();
        Click();
        Engine.Audio.Paused = false;
        Clock.TimeScale = 1;
        Engine.Scenes.Load(SceneIndex.MainMenu);
    }

    /// <summary>Click feedback: a haptic tap, then the click sound from its start.</summary>
    public void Click()
    {
        Engine.Services.Haptics.SelectionTap();
        clic?.Play();
    }

    private void SetCameraControl(bool enabled)
    {
        if (CameraController?.GetComponent<CameraRig>() is { } rig) rig.Enabled = enabled;
    }

    // A desktop window that loses focus pauses the level, as a phone does when the player leaves it;
    // switching windows is not a checkpoint, so no advert comes with it.
    private void OnFocusLost()
    {
        if (!IsPaused && CanPause && !Engine.Services.Adverts.IsShowing && a == 0) Pause();
    }
}
