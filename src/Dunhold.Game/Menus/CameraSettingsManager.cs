using System.Collections;
using Dunhold.Game.Common;
using Dunhold.Game.Promotion;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Scenes;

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
    protected override void Start() => Store(1);

    public void Click() => MenuClick.Play(Engine, clic, clics);

    public void FirstPerson() => Choose(1);

    public void ThirdPerson() => Choose(3);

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
    public IEnumerator go(int scene) => MenuFade.ThenLoad(Engine, FadePanel, scene);

    /// <summary>Marks and stores <paramref name="cameraType"/> (1 first person, 3 third person).</summary>
    private void Choose(int cameraType)
    {
        Click();
        FP_Mark?.SetActive(cameraType == 1);
        TP_Mark?.SetActive(cameraType == 3);
        Store(cameraType);
    }

    private void Store(int cameraType)
    {
        Prefs.SetInt(PrefKeys.CameraType, cameraType);
        Prefs.Save();
    }
}
