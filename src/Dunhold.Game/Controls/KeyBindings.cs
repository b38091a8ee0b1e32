using Dunhold.Platform.Input;
using Dunhold.Platform.Services;

namespace Dunhold.Game.Controls;

/// <summary>The keys the settings bind to the game's actions, read the same way wherever the game needs one.</summary>
public static class KeyBindings
{
    public const string Interact = "Interact";
    public const string Drop = "Drop";

    /// <summary>
    /// The key bound to <paramref name="action"/>: the settings' key, or the default one when the
    /// settings name no key the game knows.
    /// </summary>
    public static Key Of(GameSettings settings, string action)
    {
        if (settings.Keys.TryGetValue(action, out var name) && InputState.ParseKey(name) is var key && key != Key.None) return key;
        return GameSettings.DefaultKeys().TryGetValue(action, out var fallback) ? InputState.ParseKey(fallback) : Key.None;
    }

    /// <summary>How a key is written on a control: short, as on the key cap.</summary>
    public static string Caption(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftShift => "Shift",
        _ => key.ToString(),
    };
}
