/*
 * Checks how key names from the settings file are settled: Load reads the file, DefineActions
 * brings each action with its default key, and Keys holds the outcome.
 */
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Platform.Services;

public sealed class GameSettingsTests
{
    [Fact]
    public void A_key_name_that_is_no_key_is_logged_once_and_the_default_kept()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        // Jump is misspelt and Drop is empty, while Crouch and Interact differ from real names
        // only in letter case. Dance is no action defined below, so it is left out; comparing the
        // whole log shows that this happens silently.
        File.WriteAllText(path, """
            { "keys": { "Jump": "Spcae", "Crouch": "leftcontrol", "Interact": "KP5", "Drop": "", "Dance": "Q" } }
            """);
        var log = new ListLog();

        var settings = GameSettings.Load(path, log);
        settings.DefineActions([("Jump", "Space"), ("Crouch", "C"), ("Interact", "E"), ("Drop", "G")], [], log);
        var keys = settings.Keys;

        Assert.Equal("Space", keys["Jump"]);
        Assert.Equal("LeftControl", keys["Crouch"]); // named as the game names it, for the screens that show it
        Assert.Equal("Kp5", keys["Interact"]);
        Assert.Equal("G", keys["Drop"]);
        Assert.False(keys.ContainsKey("Dance"));
        Assert.Equal(
            [
                $"Settings file {path}: \"Spcae\" is not a key name; Jump stays on Space.",
                $"Settings file {path}: \"\" is not a key name; Drop stays on G.",
            ],
            log.Lines);
    }
}
