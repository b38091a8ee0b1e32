using Dunhold.Game.Common;
using Dunhold.Game.Promotion;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Menus;

/// <summary>
/// The game-mode screen: which creatures take part, stored the moment it is chosen; then the level
/// of the chosen view. Each visit starts from mode 1.
/// </summary>
public sealed class GameModeManager : ChoiceScreen
{
    public SceneObject? Mode1_Mark;
    public SceneObject? Mode2_Mark;
    public SceneObject? Mode3_Mark;

    public GameModeManager() : base(PrefKeys.GameMode, defaultValue: 1) { }

    protected override (SceneObject? Mark, int Value)[] Marks => [(Mode1_Mark, 1), (Mode2_Mark, 2), (Mode3_Mark, 3)];

    /// <summary>The chaser with the ally, the soldiers and their hunter.</summary>
    public void GameMode1() => Choose(1);

    /// <summary>The chaser with the ally; no soldiers, no hunter.</summary>
    public void GameMode2() => Choose(2);

    /// <summary>The soldiers and their hunter; no chaser, no ally, no carrots.</summary>
    public void GameMode3() => Choose(3);

    /// <summary>Into the level of the stored view, after an advert checkpoint; any other view loads nothing.</summary>
    public override void Next()
    {
        AdvertCheckpoint.Run(Engine);
        Click();
        if (Prefs.GetInt(PrefKeys.CameraType) == 3) StartSequence(go(SceneIndex.LevelThirdPerson));
        if (Prefs.GetInt(PrefKeys.CameraType) == 1) StartSequence(go(SceneIndex.LevelFirstPerson));
    }

    /// <summary>Back to the camera-type screen (not the main menu). No advert.</summary>
    public override void Home()
    {
        Click();
        StartSequence(go(SceneIndex.CameraType));
    }
}
