using Dunhold.Game.Common;
using Dunhold.Game.Hud;
using static Dunhold.Tests.Game.Playthrough.PlaythroughScripts;

namespace Dunhold.Tests.Game.Hud;

/// <summary>
/// The pause menu shows the run's objective, and the next step of the escape once "What next?" is
/// pressed (by pointer, keys or pad): read from the saved progress and the hand, hidden again each
/// time the menu opens, and read anew from the restored progress after the level is loaded again.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class PauseGuideTests
{
    private const string ByPointer = "press PauseGame\npress WhatNext";
    private const string ByKeys = "key Escape\nkey Down\nkey Up\nexpect-focus WhatNext\nkey Enter";
    private const string ByPad = "pad Start\npad Down\npad Up\nexpect-focus WhatNext\npad A";

    /// <summary>The store's markers, what the player does first, how the step is asked for, and the step.</summary>
    public static TheoryData<string[], string, string, string> Steps() => new()
    {
        { [], "", ByPointer, "Find the green key" },
        { [], "walk-to GreenKey\nlook-at GreenKey\nkey E", ByKeys, "Unlock the green padlocks" },
        { [PrefKeys.OpenedGreenLock], "", ByPad, "Open the green door" },
        { [PrefKeys.OpenedGreenLock, PrefKeys.OpenedGreenDoor, PrefKeys.OpenedRedLock, PrefKeys.OpenedRedDoor], "", ByPointer, "Find the wrench" },
        { [PrefKeys.OpenedGreenLock, PrefKeys.OpenedGreenDoor, PrefKeys.OpenedRedLock, PrefKeys.OpenedRedDoor], "walk-to Wrench\nlook-at Wrench\nkey E", ByKeys,
            "Repair the kitchen board to switch the lasers off" },
        { GateBlasted, "", ByPad, "Find the yellow key" },
        { [.. GateBlasted, PrefKeys.OpenedYellowDoor], "", ByPointer, "Find the key card" },
        // The gate fire put out before the escape board: the board is still the step.
        { [.. GateBlasted, PrefKeys.OpenedYellowDoor, PrefKeys.OpenedBlueKeyCardDoor, PrefKeys.TuredOffFireGate], "", ByPointer, "Find the wrench" },
        { [.. GateBlasted, PrefKeys.OpenedYellowDoor, PrefKeys.OpenedBlueKeyCardDoor, PrefKeys.EscapeScreenBoardRepaired], "", ByKeys, "Find the fire extinguisher" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void What_next_tells_the_first_step_not_done(string[] markers, string first, string ask, string step)
    {
        var game = new GameHarness(Store(markers)).Load(SceneIndex.LevelFirstPerson);
        Run(game, $"""
            {first}
            {ask}
            expect-active PausePanel
            expect-text PauseObjective "{ObjectiveLine.Objective}"
            expect-shown PauseNextStep
            expect-text PauseNextStep "{step}"
            """);
    }

    [Fact]
    public void The_step_waits_to_be_asked_for_each_time_and_reads_the_restored_progress_after_a_reload()
    {
        // The run began from the menus in the third-person view, so Continue comes back to it.
        var prefs = Store();
        prefs.SetInt(PrefKeys.CameraType, SceneIndex.LevelThirdPerson);
        var game = new GameHarness(prefs).Load(SceneIndex.LevelThirdPerson);
        Run(game, """
            key Escape
            expect-text PauseObjective "Get out through the exit gate before the time runs out."
            expect-inactive PauseNextStep
            press WhatNext
            expect-text PauseNextStep "Find the green key"
            press Resume
            walk-to GreenKey
            look-at GreenKey
            key E
            walk-to Green_Lock
            look-at Green_Lock
            key E
            frames 30
            key Escape
            expect-inactive PauseNextStep
            press WhatNext
            expect-text PauseNextStep "Open the green door"
            press MainMenu
            frames 10
            expect-scene 0
            press Continue
            wait 1
            expect-scene 3
            expect-pref Opened_Green_Lock 1
            key Escape
            try close-advert
            expect-inactive PauseNextStep
            press WhatNext
            expect-text PauseNextStep "Open the green door"
            press Resume
            walk-to GREEN_DOOR
            look-at GREEN_DOOR
            key E
            key Escape
            try close-advert
            press WhatNext
            expect-text PauseNextStep "Find the red key"
            """);
    }

    private static void Run(GameHarness game, string script)
    {
        var run = game.RunScript(script);
        Assert.True(run.Failure is null, run.Failure);
    }
}
