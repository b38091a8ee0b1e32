/*
 * Checks how GameFolders.For turns a system, a variable lookup and a home folder into the paths of
 * the preferences, settings and log files. The path tests pass a string of name=value pairs
 * through Environment, which makes the lookup, so the machine's real variables play no part. The
 * last test hands such folders to CommandLine.Usage and checks that the help speaks of one
 * system's variables only.
 */
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Platform.Services;

/// <summary>Where the files go by default, worked out for both systems from a made-up environment.</summary>
public sealed class GameFoldersTests
{
    private const string LinuxHome = "/home/tamsin";
    private const string WindowsHome = @"D:\Profiles\tamsin";

    /// <summary>
    /// From "A=1;B=2", asking for B gives "2", and an unlisted name gives null, as an unset
    /// variable would. Empty text lists nothing, so every lookup gives null.
    /// </summary>
    private static Func<string, string?> Environment(string pairs) => name =>
    {
        foreach (var pair in pairs.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // Cuts at the first '=', so a value may hold another, and "XDG_STATE_HOME=" gives
            // empty text, not null. An entry must have an '=': without one the index is -1 and the
            // range below throws.
            var at = pair.IndexOf('=');
            if (pair[..at] == name) return pair[(at + 1)..];
        }
        return null;
    };

    /// <summary>
    /// The third row has a relative path, a lone space and empty text: each falls back to its place
    /// under the home folder. In the second, the slash ending /srv/c/ is not doubled.
    /// </summary>
    [Theory]
    // The XDG variables, absolute ones only.
    [InlineData("", "/home/tamsin/.local/share/dunhold/prefs.json", "/home/tamsin/.config/dunhold/settings.json", "/home/tamsin/.local/state/dunhold/dunhold.log")]
    [InlineData("XDG_DATA_HOME=/srv/d;XDG_CONFIG_HOME=/srv/c/;XDG_STATE_HOME=/srv/s", "/srv/d/dunhold/prefs.json", "/srv/c/dunhold/settings.json", "/srv/s/dunhold/dunhold.log")]
    [InlineData("XDG_DATA_HOME=rel/d;XDG_CONFIG_HOME= ;XDG_STATE_HOME=", "/home/tamsin/.local/share/dunhold/prefs.json", "/home/tamsin/.config/dunhold/settings.json", "/home/tamsin/.local/state/dunhold/dunhold.log")]
    // Windows' own variables are nothing to Linux.
    [InlineData(@"APPDATA=C:\Roam;LOCALAPPDATA=C:\Loc", "/home/tamsin/.local/share/dunhold/prefs.json", "/home/tamsin/.config/dunhold/settings.json", "/home/tamsin/.local/state/dunhold/dunhold.log")]
    public void Linux_follows_the_xdg_folders(string environment, string prefs, string settings, string log)
    {
        var folders = GameFolders.For(DesktopSystem.Linux, Environment(environment), LinuxHome);
        Assert.Equal((prefs, settings, log), (folders.Prefs, folders.Settings, folders.Log));
    }

    /// <summary>
    /// Backslashes are expected even when the tests run on Linux, so joining must go by the system
    /// passed in. The folder's own slashes stay: e:/local becomes e:/local\Dunhold.
    /// </summary>
    [Theory]
    [InlineData(@"APPDATA=C:\Users\t\AppData\Roaming;LOCALAPPDATA=C:\Users\t\AppData\Local",
        @"C:\Users\t\AppData\Roaming\Dunhold\prefs.json", @"C:\Users\t\AppData\Roaming\Dunhold\settings.json", @"C:\Users\t\AppData\Local\Dunhold\dunhold.log")]
    [InlineData(@"APPDATA=\\server\profiles\t;LOCALAPPDATA=e:/local",
        @"\\server\profiles\t\Dunhold\prefs.json", @"\\server\profiles\t\Dunhold\settings.json", @"e:/local\Dunhold\dunhold.log")]
    // Unset or relative: the profile's standard places.
    [InlineData(@"APPDATA=Roaming;LOCALAPPDATA=",
        @"D:\Profiles\tamsin\AppData\Roaming\Dunhold\prefs.json", @"D:\Profiles\tamsin\AppData\Roaming\Dunhold\settings.json", @"D:\Profiles\tamsin\AppData\Local\Dunhold\dunhold.log")]
    // The XDG variables are not read on Windows, whatever sets them (an MSYS shell, a ported tool).
    [InlineData(@"XDG_DATA_HOME=C:\xdg\data;XDG_CONFIG_HOME=/c/xdg;XDG_STATE_HOME=C:\xdg\state;APPDATA=C:\R;LOCALAPPDATA=C:\L",
        @"C:\R\Dunhold\prefs.json", @"C:\R\Dunhold\settings.json", @"C:\L\Dunhold\dunhold.log")]
    public void Windows_keeps_the_game_in_appdata_and_the_log_in_localappdata(string environment, string prefs, string settings, string log)
    {
        var folders = GameFolders.For(DesktopSystem.Windows, Environment(environment), WindowsHome);
        Assert.Equal((prefs, settings, log), (folders.Prefs, folders.Settings, folders.Log));
    }

    [Fact]
    public void The_help_names_the_folders_of_the_system_it_runs_on()
    {
        // With no variable set, the help still names the variables, not the fallback paths under
        // the home folder.
        var windows = Dunhold.CommandLine.Usage(GameFolders.For(DesktopSystem.Windows, Environment(""), WindowsHome));
        var linux = Dunhold.CommandLine.Usage(GameFolders.For(DesktopSystem.Linux, Environment(""), LinuxHome));
        Assert.Contains(@"(default %APPDATA%\Dunhold\prefs.json)", windows);
        Assert.Contains(@"(default %APPDATA%\Dunhold\settings.json)", windows);
        Assert.Contains(@"(default %LOCALAPPDATA%\Dunhold\dunhold.log)", windows);
        Assert.DoesNotContain("XDG", windows);
        Assert.Contains("(default $XDG_DATA_HOME/dunhold/prefs.json)", linux);
        Assert.Contains("(default $XDG_STATE_HOME/dunhold/dunhold.log)", linux);
        Assert.DoesNotContain("APPDATA", linux);
    }
}
