/*
 * Runs the puzzle's script commands against a PuzzleGame and checks both outcomes: a script that
 * passes leaves Failure null, and a line that fails gives exit code 1 and a message starting with
 * its place in the script.
 */
namespace Dunhold.Tests.Game.Puzzle;

[Collection(GameCollection.Name)]
public sealed class PuzzleScriptTests
{
    [Fact]
    public void Scripts_check_the_carried_item_the_crosshair_and_the_flags()
    {
        var p = new PuzzleGame();
        var ok = p.Game.RunScript("""
            expect-carrying nothing
            expect-crosshair Point_Inactive
            expect-flag has_red_key false
            expect-flag gameover false
            """);
        Assert.Null(ok.Failure);

        p.Face("Carrot2");
        // Runs on the same game, so the carrot faced above is still in view when its hint is
        // pressed.
        ok = p.Game.RunScript("""
            expect-crosshair Point_Items
            press Carrot2_PickHand
            expect-carrying Carrot2
            expect-flag has_Carrot2 true
            """);
        Assert.Null(ok.Failure);
    }

    [Theory]
    [InlineData("expect-carrying Wrench", "script:1: carrying nothing, not Wrench")]
    [InlineData("expect-carrying Spoon", "script:1: no item \"Spoon\"")]
    [InlineData("expect-crosshair Point_Door", "script:1: the crosshair is Point_Inactive, not Point_Door")]
    [InlineData("expect-crosshair Point_Nowhere", "script:1: no crosshair \"Point_Nowhere\"")]
    [InlineData("expect-flag red_door_opened true", "script:1: red_door_opened is false, not true")]
    [InlineData("expect-flag has_spoon true", "script:1: no flag \"has_spoon\"")]
    [InlineData("expect-flag gameover maybe", "script:1: expect-flag takes true or false")]
    [InlineData("wait-icons", "script:1: this scene has no more-games panel")]
    public void Failures_say_what_was_found(string line, string failure)
    {
        // A new game carries nothing, shows Point_Inactive and has the red door closed, which the
        // expected messages report.
        var p = new PuzzleGame();
        var run = p.Game.RunScript(line);
        Assert.Equal(1, run.ExitCode);
        // Compares only the start, so the message may go on after it.
        Assert.StartsWith(failure, run.Failure);
    }
}
