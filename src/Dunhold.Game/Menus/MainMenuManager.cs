using System.Collections;
using Dunhold.Game.Common;
using Dunhold.Game.Promotion;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Dunhold.Platform.Time;

namespace Dunhold.Game.Menus;

/// <summary>
/// The main menu: a new game, continuing the saved one, the about and more-games panels, the
/// privacy page and the store's rating page. Leaving the menu plays the fade, then loads the next
/// scene half a second later.
/// </summary>
public sealed class MainMenuManager : Behaviour
{
    /// <summary>Seconds between the fade starting and the next scene loading.</summary>
    public const float FadeSeconds = 0.5f;

    public SceneObject? MoreGamesPanel;
    public SceneObject? AboutPanel;
    public AudioSource? clic;
    public List<AudioClip> clics = new();
    public SceneObject? _ContinueButton;
    public SceneObject? _ContinueButton_Disabled;
    public Animator? FadePanel;
    public Animator? Error;

    /// <summary>
    /// The question New game asks over a saved game before it wipes it ("Start again? Your saved
    /// progress will be lost."), built on a desktop only; without it New game goes straight through.
    /// </summary>
    public SceneObject? NewGameQuestion;

    /// <summary>
    /// Offers Continue only when a level has been entered since the store was last wiped; then the
    /// keyboard's and the pad's focus starts on it, the likely choice.
    /// </summary>
    protected override void Start()
    {
        var started = Prefs.HasKey(PrefKeys.StartedGame);
        _ContinueButton?.SetActive(started);
        _ContinueButton_Disabled?.SetActive(!started);
        if (started && _ContinueButton is not null) Engine.UI.Focus.Focus(_ContinueButton);
    }

    public void Click() => MenuClick.Play(Engine, clic, clics);

    /// <summary>
    /// Wipes the saved game and goes to the camera-type screen. No advert. Over a saved game on a
    /// desktop it asks first (<see cref="NewGameQuestion"/>), and <see cref="StartAgain"/> goes on.
    /// </summary>
    public void NewGame()
    {
        if (NewGameQuestion is not null && Prefs.HasKey(PrefKeys.StartedGame))
        {
            Click();
            NewGameQuestion.SetActive(true);
            return;
        }
        StartAgain();
    }

    /// <summary>The question's answer "Cancel": the saved game stays.</summary>
    public void CancelNewGame()
    {
        Click();
        NewGameQuestion?.SetActive(false);
    }

    /// <summary>The new game itself (the question's "Start again"): the store wiped and saved, the fade, then the camera-type screen.</summary>
    public void StartAgain()
    {
        NewGameQuestion?.SetActive(false);
        Click();
        Prefs.DeleteAll();
        Prefs.Save();
        FadePanel?.SetTrigger("go");
        StartSequence(settings());
    }

    /// <summary>Goes straight to the level of the stored camera type.</summary>
    public void Continue()
    {
        AdvertCheckpoint.Run(Engine);
        Click();
        FadePanel?.SetTrigger("go");
        Prefs.Save();
        StartSequence(go());
    }

    public void ShowMoreGamesPanel()
    {
        Click();
        MoreGamesPanel?.SetActive(true);
    }

    public void CloseMoreGamesPanel()
    {
        Click();
        MoreGamesPanel?.SetActive(false);
    }

    public void ShowAboutPanel()
    {
        Click();
        AboutPanel?.SetActive(true);
    }

    public void CloseAboutPanel()
    {
        Click();
        AboutPanel?.SetActive(false);
    }

    /// <summary>Opens the privacy page in the browser.</summary>
    public void PP()
    {
        Click();
        StartSequence(Links.Open(Engine, BuildSettings.Of(Engine.Services.Settings).PrivacyPage));
    }

    /// <summary>
    /// Opens the game's store page for the device (<see cref="StorePage.OfThisGame"/>).
    /// </summary>
    public void RateUs()
    {
        Click();
        StartSequence(Links.Open(Engine, StorePage.OfThisGame(Engine)));
    }

    /// <summary>Plays the error notice (the greyed Continue button: there is nothing to continue).</summary>
    public void ShowError() => Error?.SetTrigger("go");

    /// <summary>Half a second of fade, then the camera-type screen.</summary>
    public IEnumerator settings()
    {
        yield return Wait.Seconds(FadeSeconds);
        Engine.Scenes.Load(SceneIndex.CameraType);
    }

    /// <summary>Half a second of fade, then the level of the stored camera type; any other value loads nothing.</summary>
    public IEnumerator go()
    {
        yield return Wait.Seconds(FadeSeconds);
        if (Prefs.GetInt(PrefKeys.CameraType) == 1) Engine.Scenes.Load(SceneIndex.LevelFirstPerson);
        if (Prefs.GetInt(PrefKeys.CameraType) == 3) Engine.Scenes.Load(SceneIndex.LevelThirdPerson);
    }
}
