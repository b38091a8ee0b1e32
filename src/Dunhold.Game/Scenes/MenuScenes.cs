/*
 * Builds one simple menu screen, a backdrop, a title and a single button, and picks its wording
 * from the scene index. Clicking the button moves one scene on: main menu, camera choice, mode
 * choice, then a level. The screens share state only through the engine's preferences, where the
 * camera choice is kept.
 */
using System.Numerics;
using Dunhold.Game.Level;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Scenes;

/// <summary>Stand-in screens for scenes 0 to 2 that walk through to the level.</summary>
public sealed class PlaceholderMenuScene(int index) : ISceneBuilder
{
    public void Build(Engine engine)
    {
        var canvas = engine.Canvas("Canvas");
        canvas.Panel("Backdrop", Color4.FromBytes(6, 7, 10));
        var title = index switch
        {
            SceneIndex.MainMenu => "DUNHOLD",
            SceneIndex.CameraType => "Choose your view",
            _ => "Choose the night",
        };
        canvas.Text("Title", title, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(1600, 160), Theme.TitleSize, Theme.Ink);
        var next = canvas.Button(index == SceneIndex.MainMenu ? "NewGame" : "Next", index == SceneIndex.MainMenu ? "New game" : "Next",
            new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(520, 110), Theme.ButtonAccent, Theme.Ink, Theme.ButtonTextSize);
        next.OnClick(() =>
        {
            var prefs = engine.Services.Preferences;
            switch (index)
            {
                case SceneIndex.MainMenu:
                    // Wiped before the camera scene loads, so a camera choice from an earlier game
                    // does not carry over.
                    prefs.Wipe();
                    engine.Scenes.Load(SceneIndex.CameraType);
                    break;
                case SceneIndex.CameraType:
                    // Fills in 1 only when no choice is stored, so an existing 3 survives.
                    if (!prefs.HasKey(PrefKeys.CameraType)) { prefs.SetInt(PrefKeys.CameraType, 1); prefs.Save(); }
                    engine.Scenes.Load(SceneIndex.GameMode);
                    break;
                default:
                    // Just a stored 3 leads to the third-person level; 1 or another value gives
                    // first person.
                    engine.Scenes.Load(prefs.GetInt(PrefKeys.CameraType) == 3 ? SceneIndex.LevelThirdPerson : SceneIndex.LevelFirstPerson);
                    break;
            }
        });
    }
}
