using System.Collections;
using Dunhold.Game.Level;
using Dunhold.Game.Promotion;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Time;

namespace Dunhold.Game.Menus;

/// <summary>
/// The camera-type screen: first-person or third-person view, stored the moment it is chosen.
/// Each visit starts from the first-person view.
/// </summary>
public sealed class CameraSettingsManager : Behaviour
{
    public SceneObject? FP_Mark;
    public SceneObject? TP_Mark;
    public AudioSource? clic;
    public List<AudioClip> clics = new();
    public Animator? FadePanel;

    /// <summary>Resets the view to first person; the marks stay as the scene shows them.</summary>
    protected override void Start()
    {
        Prefs.SetInt(PrefKeys.CameraType, 1);
        Prefs.Save();
    }

    public void Click() => MenuClick.Play(Engine, clic, clics);

    public void FirstPerson()
    {
        Click();
        FP_Mark?.SetActive(true);
        TP_Mark?.SetActive(false);
        Prefs.SetInt(PrefKeys.CameraType, 1);
        Prefs.Save();
    }

    public void ThirdPerson()
    {
        Click();
        FP_Mark?.SetActive(false);
        TP_Mark?.SetActive(true);
        Prefs.SetInt(PrefKeys.CameraType, 3);
        Prefs.Save();
    }

    /// <summary>On to the game-mode screen, after an advert checkpoint.</summary>
    public void Next()
    {
        AdvertCheckpoint.Run(Engine);
        Click();
        StartSequence(go(SceneIndex.GameMode));
    }

    /// <summary>Back to the main menu. No advert.</summary>
    public void Home()
    {
        Click();
        StartSequence(go(SceneIndex.MainMenu));
    }

    /// <summary>The fade, half a second, then <paramref name="scene"/>.</summary>
    public IEnumerator go(int scene)
    {
        FadePanel?.SetTrigger("go");
        yield return Wait.Seconds(MainMenuManager.FadeSeconds);
        Engine.Scenes.Load(scene);
    }
}
