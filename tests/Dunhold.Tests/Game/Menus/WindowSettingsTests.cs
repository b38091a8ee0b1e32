/*
 * Changes the window mode and size from the main menu's settings screen and checks which changes
 * last. A change made in a window takes effect at once and opens a question; Keep makes it stay,
 * while Revert, cancelling, ten seconds without an answer or closing the screen bring back the
 * previous values. Tests therefore answer the question before they choose again. Results are read
 * from the button labels, the shared GameSettings object and, where a temporary folder is used,
 * the saved file.
 */
using System.Text.Json.Nodes;
using Dunhold.Game.Common;
using Dunhold.Game.Menus;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;

namespace Dunhold.Tests.Game.Menus;

/// <summary>The settings screen's window mode and size, as a player changes them: only sizes that fit the display, and a change kept only when the player says so.</summary>
[Collection(GameCollection.Name)]
public sealed class WindowSettingsTests
{
    private const string OpenSettings = """
        press Settings
        expect-active SettingsPanel
        """;

    /// <summary>
    /// The last argument lists the sizes in the order offered, split at '|'. Both width and height
    /// must fit: 1440 × 900 leaves out 1600 × 900 as too wide, and 2560 × 1080 leaves out 2560 ×
    /// 1440 as too tall. The display's own size is added at its end, once only when it is a listed
    /// size too.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "960 × 540|1280 × 720")]
    [InlineData(1440, 900, "960 × 540|1280 × 720|1366 × 768|1440 × 900")]
    [InlineData(2560, 1080, "960 × 540|1280 × 720|1366 × 768|1600 × 900|1920 × 1080|2560 × 1080")]
    [InlineData(3840, 2160, "960 × 540|1280 × 720|1366 × 768|1600 × 900|1920 × 1080|2560 × 1440|3840 × 2160")]
    public void The_window_size_goes_round_the_sizes_that_fit_the_display_and_its_own(int width, int height, string offered)
    {
        var g = new GameHarness(display: new FixedDisplay(width, height)).Load(SceneIndex.MainMenu);
        Assert.Null(g.RunScript(OpenSettings).Failure);
        var seen = new List<string>();
        // The longest list has seven sizes, so ten presses are enough for a full round, and a
        // round that never comes back ends in a failed comparison instead of an endless loop.
        for (var i = 0; i < 10 && (seen.Count == 0 || seen[^1] != "1280 × 720" || seen.Count == 1); i++)
        {
            g.Press("WindowSize");
            g.Frames(2);
            // Each new size is asked about in window mode. Keeping it lets the next press go on
            // from there.
            g.Press("KeepDisplay");
            g.Frames(2);
            seen.Add(Label(g, "WindowSize"));
            if (seen[^1] == "1280 × 720") break;
        }
        // From the default 1280 × 720 round to it again.
        var expected = offered.Split('|');
        // Turns the list to start just after 1280 × 720. For 1440 × 900 that gives 1366 × 768,
        // 1440 × 900, 960 × 540, 1280 × 720.
        var at = Array.IndexOf(expected, "1280 × 720");
        Assert.Equal(expected[(at + 1)..].Concat(expected[..(at + 1)]), seen);
    }

    [Fact]
    public void A_size_the_window_manager_gave_is_shown_and_the_next_is_the_next_larger_one_that_fits()
    {
        // This size is on no list. The next one is 1280 × 720, although it is lower than 777, so
        // height alone does not decide what is larger. Three more presses pass 1366 × 768 and 1600
        // × 900 to reach the display's own size, and one more wraps round to the smallest.
        var settings = new GameSettings { WindowWidth = 1111, WindowHeight = 777 };
        var g = new GameHarness(settings: settings, display: new FixedDisplay(1680, 1050)).Load(SceneIndex.MainMenu);
        var run = g.RunScript(OpenSettings + """

            expect-text WindowSize "1111 × 777"
            press WindowSize
            press KeepDisplay
            expect-text WindowSize "1280 × 720"
            press WindowSize
            press KeepDisplay
            press WindowSize
            press KeepDisplay
            press WindowSize
            press KeepDisplay
            expect-text WindowSize "1680 × 1050"
            press WindowSize
            press KeepDisplay
            expect-text WindowSize "960 × 540"
            """);
        Assert.Null(run.Failure);
    }

    [Fact]
    public void A_new_window_mode_nobody_keeps_goes_back_after_ten_seconds_of_game_time_and_is_never_saved()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        var settings = GameSettings.Load(path, new ListLog());
        var g = new GameHarness(settings: settings).Load(SceneIndex.MainMenu);
        // The seconds left are rounded up: after 3.5 s, 6.5 remain and show as 7; after 9.8 s, 0.2
        // remain and show as 1. The last wait brings the total to 10.1 s, just past the limit.
        var run = g.RunScript(OpenSettings + """

            press WindowMode
            expect-text WindowMode "Fullscreen"
            expect-active KeepDisplayQuestion
            expect-text KeepDisplayQuestionTitle "Keep these settings?"
            expect-text KeepDisplayQuestionBody "The previous settings return in 10 s."
            wait 3.5
            expect-text KeepDisplayQuestionBody "The previous settings return in 7 s."
            wait 6.3
            expect-active KeepDisplayQuestion
            expect-text KeepDisplayQuestionBody "The previous settings return in 1 s."
            wait 0.3
            expect-inactive KeepDisplayQuestion
            expect-text WindowMode "Window"
            expect-active SettingsPanel
            """);
        Assert.Null(run.Failure);
        Assert.False(settings.Fullscreen);
        Assert.False(JsonNode.Parse(File.ReadAllText(path))!["fullscreen"]!.GetValue<bool>());
    }

    /// <summary>Each way of answering, after the question was opened by the pointer (its first control, Revert, has the focus unseen): the keys, the pad and the pointer; leaving the screen without an answer reverts too.</summary>
    [Theory]
    [InlineData("key Right\nkey Right\nexpect-focus KeepDisplay\nkey Enter", true)]
    [InlineData("key Enter", false)]
    [InlineData("key Escape", false)]
    [InlineData("pad Right\npad Right\nexpect-focus KeepDisplay\npad A", true)]
    [InlineData("pad B", false)]
    [InlineData("press KeepDisplay", true)]
    [InlineData("press RevertDisplay", false)]
    public void The_question_is_answered_by_keys_pad_or_pointer_and_only_a_kept_change_is_saved(string answer, bool kept)
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        var settings = GameSettings.Load(path, new ListLog());
        var g = new GameHarness(settings: settings).Load(SceneIndex.MainMenu);
        // The answer's line breaks turn into separate commands. With the focus unseen, the first
        // Right only shows it on Revert and the second moves to Keep, yet Enter alone already
        // presses Revert. The closing wait of 11 s outlasts the countdown, so a kept size must not
        // be undone by a timer still running.
        var run = g.RunScript(OpenSettings + $"""

            key Down
            press WindowSize
            expect-active KeepDisplayQuestion
            expect-text WindowSize "1366 × 768"
            {answer}
            expect-inactive KeepDisplayQuestion
            expect-active SettingsPanel
            wait 11
            """);
        Assert.Null(run.Failure);
        var size = kept ? (1366, 768) : (1280, 720);
        Assert.Equal(size, (settings.WindowWidth, settings.WindowHeight));
        var file = JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Equal(size, (file["windowWidth"]!.GetValue<int>(), file["windowHeight"]!.GetValue<int>()));
        Assert.Equal(kept ? "1366 × 768" : "1280 × 720", Label(g, "WindowSize"));
    }

    [Fact]
    public void Closing_the_screen_while_asked_reverts_and_a_size_chosen_in_full_screen_is_not_asked_about()
    {
        var settings = new GameSettings { Fullscreen = true };
        var g = new GameHarness(settings: settings).Load(SceneIndex.MainMenu);
        var run = g.RunScript(OpenSettings + """

            press WindowSize
            expect-inactive KeepDisplayQuestion
            expect-text WindowSize "1366 × 768"
            press WindowMode
            expect-active KeepDisplayQuestion
            expect-text WindowMode "Window"
            """);
        Assert.Null(run.Failure);
        // Close is called directly because Escape would only answer the question and leave the
        // screen open.
        g.Component<SettingsMenu>("SettingsCanvas").Close();
        g.Frames(2);
        // Only the change still in question is undone: fullscreen returns, but 1366 × 768 stays,
        // since it was chosen in fullscreen and took effect without a question.
        Assert.Equal((true, 1366, 768), (settings.Fullscreen, settings.WindowWidth, settings.WindowHeight));
        Assert.False(g.Object(SettingsMenu.KeepQuestionName).ActiveSelf);
    }

    /// <summary>
    /// Reads the text from the button's child named Label, so a button without one ends the test
    /// with an exception.
    /// </summary>
    private static string Label(GameHarness g, string button) =>
        g.Object(button).Transform.Find("Label")!.Object.GetComponent<UIText>()!.Text;
}
