/*
 * Builds the game-mode screen in code: a backdrop, a canvas with three choice cards, two
 * navigation buttons and a fade panel. The cards and buttons only report clicks; a GameModeManager
 * component handles them, using the marks, sound and panel handed to it here. Build therefore runs
 * in dependency order: controls first, then the manager that refers to them, then the click
 * handlers that refer to the manager.
 */
using System.Numerics;
using Dunhold.Game.Menus;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Scenes;

/// <summary>Scene 2, the game-mode screen: which creatures share the night with the player.</summary>
public sealed class GameModeScene : ISceneBuilder
{
    public void Build(Engine engine)
    {
        NightBackdrop.Build(engine, heading: -10, phase: 0.65f);

        var canvas = MenuKit.Canvas(engine);
        MenuKit.FullShade(canvas, 120);
        MenuKit.Heading(canvas, "NEW GAME  ·  2 OF 2", "Who is out there tonight?", MenuKit.TopCenter, new Vector2(0, 90));

        // Cards 560 wide with centres 600 apart leave gaps of 40: the first ends at -600 + 280 =
        // -320, the second starts at -280.
        var size = new Vector2(560, 540);
        var (mode1, mark1) = MenuKit.ChoiceCard(canvas, "GameMode1", "The full night",
            "The Vorlag hunts you and Quenby, the police dog, can hold him back. Soldiers patrol the yard, and Tavri hunts the soldiers.",
            MenuKit.Middle, new Vector2(-600, 40), size, "Mode1_Mark", marked: true, roster: "VORLAG · QUENBY · SOLDIERS · TAVRI");
        var (mode2, mark2) = MenuKit.ChoiceCard(canvas, "GameMode2", "The Vorlag",
            "The Vorlag hunts you and Quenby, the police dog, can hold him back. No soldiers and no Tavri.",
            MenuKit.Middle, new Vector2(0, 40), size, "Mode2_Mark", marked: false, roster: "VORLAG · QUENBY");
        var (mode3, mark3) = MenuKit.ChoiceCard(canvas, "GameMode3", "The soldiers",
            "Soldiers patrol the yard and Tavri hunts the soldiers. No Vorlag, no police dog, no carrots.",
            MenuKit.Middle, new Vector2(600, 40), size, "Mode3_Mark", marked: false, roster: "SOLDIERS · TAVRI");

        var (home, next) = MenuKit.HomeAndNext(canvas, "Back");
        var fade = MenuKit.FadePanel(engine);

        var managers = engine.Create("++Game Mode++");
        var click = managers.AddComponent(new Platform.Audio.AudioSource { Volume = 0.8f });
        // The initializer runs before AddComponent is called, so the manager already holds its
        // references when it is attached.
        var manager = managers.AddComponent(new GameModeManager
        {
            Mode1_Mark = mark1,
            Mode2_Mark = mark2,
            Mode3_Mark = mark3,
            clic = click,
            clics = MenuKit.Clicks(),
            FadePanel = fade,
        });

        // Each card must be bound to the handler matching its text, since nothing else here links
        // the two.
        mode1.OnClick(manager.GameMode1);
        mode2.OnClick(manager.GameMode2);
        mode3.OnClick(manager.GameMode3);
        next.OnClick(manager.Next);
        home.OnClick(manager.Home);
    }
}
