using Dunhold.Platform.Input;
using Dunhold.Platform.Services;

namespace Dunhold.Game.Controls;

/// <summary>The keys and pad buttons the settings bind to the game's actions, read the same way wherever the game needs one.</summary>
public static class KeyBindings
{
    /// <summary>
    /// The key bound to <paramref name="action"/>: the settings' key, or the default one when the
    /// settings name no key the game knows.
    /// </summary>
    public static Key Of(GameSettings settings, GameAction action)
    {
        if (settings.Keys.TryGetValue(GameActions.Name(action), out var name) && InputState.ParseKey(name) is var key && key != Key.None) return key;
        return GameActions.DefaultKey(action);
    }

    /// <summary>
    /// The pad button bound to <paramref name="action"/>: the settings' button, or the default one when the
    /// settings name no button. Only for the actions a pad button presses.
    /// </summary>
    public static PadButton PadButtonOf(GameSettings settings, GameAction action)
    {
        var fallback = GameActions.DefaultPadButton(action)
            ?? throw new ArgumentException($"no pad button presses {action}", nameof(action));
        return settings.PadButtons.TryGetValue(GameActions.Name(action), out var name) && InputState.ParsePadButton(name) is { } button ? button : fallback;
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
