using System.Collections;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Menus;

/// <summary>
/// A setup screen that asks for one choice (<see cref="CameraSettingsManager"/>, <see cref="GameModeManager"/>):
/// a row of choices, each with its selection mark and the value it stores under the screen's
/// preference key. A choice is marked, stored and saved the moment it is tapped; each visit starts
/// by storing the default again, whatever was chosen before. Next and Home leave with the fade.
/// </summary>
public abstract class ChoiceScreen : Behaviour
{
    public AudioSource? clic;
    public List<AudioClip> clics = new();
    public Animator? FadePanel;

    private readonly string _key;
    private readonly int _default;

    /// <param name="key">The preference key the choice is stored under.</param>
    /// <param name="defaultValue">The value stored when the screen starts.</param>
    protected ChoiceScreen(string key, int defaultValue)
    {
        _key = key;
        _default = defaultValue;
    }

    /// <summary>The screen's marks, in the order they are shown and hidden, with the value each stands for.</summary>
    protected abstract (SceneObject? Mark, int Value)[] Marks { get; }

    /// <summary>Resets the choice to the default; the marks stay as the scene shows them.</summary>
    protected sealed override void Start() => Store(_default);

    public void Click() => MenuClick.Play(Engine, clic, clics);

    /// <summary>On to the next scene.</summary>
    public abstract void Next();

    /// <summary>Back to the scene before. No advert.</summary>
    public abstract void Home();

    /// <summary>The fade, half a second, then <paramref name="scene"/>.</summary>
    public IEnumerator go(int scene) => MenuFade.ThenLoad(Engine, FadePanel, scene);

    /// <summary>
    /// Clicks, shows the mark of <paramref name="value"/> and hides the others (a mark the scene left
    /// empty is passed over), then stores and saves <paramref name="value"/>.
    /// </summary>
    protected void Choose(int value)
    {
        Click();
        foreach (var (mark, markValue) in Marks) mark?.SetActive(markValue == value);
        Store(value);
    }

    private void Store(int value)
    {
        Prefs.SetInt(_key, value);
        Prefs.Save();
    }
}
