namespace Dunhold.Platform.Services;

/// <summary>
/// Where the game keeps its files by default, by the rules of the system it runs on: on Linux the XDG base
/// folders (<c>$XDG_DATA_HOME/dunhold/prefs.json</c>, <c>$XDG_CONFIG_HOME/dunhold/settings.json</c>,
/// <c>$XDG_STATE_HOME/dunhold/dunhold.log</c>, each variable ignored when unset or not an absolute path, and
/// then <c>~/.local/share</c>, <c>~/.config</c>, <c>~/.local/state</c>); on Windows the saved game and the
/// settings in <c>%APPDATA%\Dunhold</c> (roaming with the player's profile) and the log in
/// <c>%LOCALAPPDATA%\Dunhold</c> (this machine's), the XDG variables not read. The system and the environment
/// are inputs, so both systems' folders can be worked out anywhere.
/// </summary>
public sealed record GameFolders(DesktopSystem System, string Prefs, string Settings, string Log)
{
    /// <summary>The folders of the system the game runs on, from its environment.</summary>
    public static GameFolders Current { get; } = For(
        DesktopSystems.Current,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The folders on <paramref name="system"/> with the environment variables <paramref name="variable"/>
    /// gives (null for unset) and the player's home folder <paramref name="home"/>.
    /// </summary>
    public static GameFolders For(DesktopSystem system, Func<string, string?> variable, string home)
    {
        if (system == DesktopSystem.Windows)
        {
            var roaming = Join(system, Absolute(system, variable("APPDATA")) ?? Join(system, home, "AppData", "Roaming"), "Dunhold");
            var local = Join(system, Absolute(system, variable("LOCALAPPDATA")) ?? Join(system, home, "AppData", "Local"), "Dunhold");
            return new GameFolders(system, Join(system, roaming, "prefs.json"), Join(system, roaming, "settings.json"),
                Join(system, local, "dunhold.log"));
        }
        string Xdg(string name, params string[] fallback) =>
            Join(system, Absolute(system, variable(name)) ?? Join(system, [home, .. fallback]), "dunhold");
        return new GameFolders(system,
            Join(system, Xdg("XDG_DATA_HOME", ".local", "share"), "prefs.json"),
            Join(system, Xdg("XDG_CONFIG_HOME", ".config"), "settings.json"),
            Join(system, Xdg("XDG_STATE_HOME", ".local", "state"), "dunhold.log"));
    }

    /// <summary>The defaults as the help shows them: with the variables they come from, as the system writes them.</summary>
    public (string Prefs, string Settings, string Log) Described => System == DesktopSystem.Windows
        ? (@"%APPDATA%\Dunhold\prefs.json", @"%APPDATA%\Dunhold\settings.json", @"%LOCALAPPDATA%\Dunhold\dunhold.log")
        : ("$XDG_DATA_HOME/dunhold/prefs.json", "$XDG_CONFIG_HOME/dunhold/settings.json", "$XDG_STATE_HOME/dunhold/dunhold.log");

    /// <summary>
    /// <paramref name="value"/> when it is an absolute path on <paramref name="system"/> (the XDG rules ignore
    /// relative ones, and a relative folder would move with the working folder), else null.
    /// </summary>
    private static string? Absolute(DesktopSystem system, string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var absolute = system == DesktopSystem.Windows
            ? value.Length >= 3 && char.IsAsciiLetter(value[0]) && value[1] == ':' && value[2] is '\\' or '/'
              || value.StartsWith(@"\\", StringComparison.Ordinal)
            : value.StartsWith('/');
        return absolute ? value : null;
    }

    /// <summary>Joins path parts with <paramref name="system"/>'s separator (not the one of the system this runs on).</summary>
    private static string Join(DesktopSystem system, params string[] parts)
    {
        var separator = system == DesktopSystem.Windows ? '\\' : '/';
        var path = parts[0];
        foreach (var part in parts.AsSpan(1))
            path = path.Length > 0 && path[^1] is '/' or '\\' ? path + part : path + separator + part;
        return path;
    }
}
