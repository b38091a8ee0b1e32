using Dunhold.Game.Common;
using Dunhold.Game.Promotion;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Menus;

/// <summary>
/// The camera-type screen: first-person or third-person view, stored the moment it is chosen.
/// Each visit starts from the first-person view.
/// </summary>
public sealed class CameraSettingsManager : ChoiceScreen
{
    public SceneObject? FP_Mark;
    public SceneObject? TP_Mark;

    public CameraSettingsManager() : base(PrefKeys.CameraType, defaultValue: 1) { }

    /// <summary>1 first person, 3 third person.</summary>
    protected override (SceneObject? Mark, int Value)[] Marks => [(FP_Mark, 1), (TP_Mark, 3)];

    public void FirstPerson() => Choose(1);

    public void ThirdPerson() => Choose(3);

    /// <summary>On to the game-mode screen, after an advert checkpoint.</summary>
    public override void Next()
    {
        AdvertCheckpoint.Run(Engine);
        Click();
        StartSequence(go(SceneIndex.GameMode));
    }

    /// <summary>Back to the main menu. No advert.</summary>
    public override void Home()
    {
        Click();
        StartSequence(go(SceneIndex.MainMenu));
    }
}
