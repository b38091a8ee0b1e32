/*
 * Describes the game-mode screen as a plan of three cards and a manager factory;
 * ChoiceScreenScene.Build creates the cards first, passes their marks to the factory, then binds
 * each press to the GameModeManager it returns.
 */
using System.Numerics;
using Dunhold.Game.Menus;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Scenes;

/// <summary>Scene 2, the game-mode screen: which creatures share the night with the player.</summary>
public sealed class GameModeScene : ISceneBuilder
{
    /// <summary>
    /// The card order decides which mark lands in which field: marks[0] is the full night's, which
    /// is also shown marked at the start. Positions 600 apart with cards 560 wide leave gaps of 40,
    /// so a wider card needs wider spacing. "Back" changes only the label; the button still runs
    /// the manager's Home.
    /// </summary>
    public void Build(Engine engine) => ChoiceScreenScene.Build(engine, new ChoiceScreenPlan<GameModeManager>
    {
        BackdropHeading = -10,
        BackdropPhase = 0.65f,
        Kicker = "NEW GAME  ·  2 OF 2",
        Title = "Who is out there tonight?",
        CardSize = new Vector2(560, 540),
        Cards =
        [
            new("GameMode1", "The full night",
                "The Vorlag hunts you and Quenby, the police dog, can hold him back. Soldiers patrol the yard, and Tavri hunts the soldiers.",
                new Vector2(-600, 40), "Mode1_Mark", m => m.GameMode1) { Roster = "VORLAG · QUENBY · SOLDIERS · TAVRI" },
            new("GameMode2", "The Vorlag",
                "The Vorlag hunts you and Quenby, the police dog, can hold him back. No soldiers and no Tavri.",
                new Vector2(0, 40), "Mode2_Mark", m => m.GameMode2) { Roster = "VORLAG · QUENBY" },
            new("GameMode3", "The soldiers",
                "Soldiers patrol the yard and Tavri hunts the soldiers. No Vorlag, no police dog, no carrots.",
                new Vector2(600, 40), "Mode3_Mark", m => m.GameMode3) { Roster = "SOLDIERS · TAVRI" },
        ],
        HomeLabel = "Back",
        ManagerName = "++Game Mode++",
        Manager = marks => new GameModeManager { Mode1_Mark = marks[0], Mode2_Mark = marks[1], Mode3_Mark = marks[2] },
    });
}
