using Dunhold.Game.Common;
using Dunhold.Game.Controls;
using Dunhold.Platform.Hosting;

namespace Dunhold.Game.Scenes;

/// <summary>Registers the game's five scenes with the engine, by build index, and its actions with the settings.</summary>
public static class GameScenes
{
    public static void Register(Engine engine)
    {
        GameActions.Register(engine.Services.Settings, engine.Log);
        engine.UI.Focus.RingColor = Theme.BloodBright;
        engine.Scenes.Register(SceneIndex.MainMenu, new MainMenuScene());
        engine.Scenes.Register(SceneIndex.CameraType, new CameraTypeScene());
        engine.Scenes.Register(SceneIndex.GameMode, new GameModeScene());
        engine.Scenes.Register(SceneIndex.LevelThirdPerson, new LevelScene(thirdPerson: true));
        engine.Scenes.Register(SceneIndex.LevelFirstPerson, new LevelScene(thirdPerson: false));
    }
}
