using Dunhold.Platform.Services;

namespace Dunhold.Game.Common;

/// <summary>The store's idioms as the game uses them.</summary>
public static class PreferencesExtensions
{
    /// <summary>A marker counts as set only when it reads exactly 1.</summary>
    public static bool IsMarked(this IPreferences prefs, string key) => prefs.GetInt(key) == 1;

    /// <summary>Writes a marker (1) and saves.</summary>
    public static void Mark(this IPreferences prefs, string key)
    {
        prefs.SetInt(key, 1);
        prefs.Save();
    }

    /// <summary>Removes every key and saves: a new game, a win, the last life lost.</summary>
    public static void Wipe(this IPreferences prefs)
    {
        prefs.DeleteAll();
        prefs.Save();
    }
}
