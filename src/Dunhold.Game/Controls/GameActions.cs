using Dunhold.Platform.Input;
using Dunhold.Platform.Services;

namespace Dunhold.Game.Controls;

/// <summary>
/// The one table of the game's actions: each one's name in settings.json (the names players' files
/// already hold, so never renamed), its label on the settings screen, its default key and, for the
/// actions a pad can press, its default pad button.
/// </summary>
public static class GameActions
{
    private readonly record struct Row(GameAction Action, string Name, string Label, Key Key, PadButton? PadButton);

    // In the order of the settings screen, which is also the order the file lists the bindings in.
    private static readonly Row[] Rows =
    [
        new(GameAction.Forward, "Forward", "Walk forward", Key.W, null),
        new(GameAction.Back, "Back", "Walk back", Key.S, null),
        new(GameAction.Left, "Left", "Step left", Key.A, null),
        new(GameAction.Right, "Right", "Step right", Key.D, null),
        new(GameAction.Jump, "Jump", "Jump", Key.Space, PadButton.South),
        new(GameAction.Crouch, "Crouch", "Crouch", Key.C, PadButton.East),
        new(GameAction.Interact, "Interact", "Use", Key.E, PadButton.West),
        new(GameAction.Drop, "Drop", "Drop item", Key.G, PadButton.North),
        new(GameAction.Pause, "Pause", "Pause", Key.Escape, PadButton.Start),
        new(GameAction.LockPointer, "LockPointer", "Lock pointer", Key.Tab, null),
        new(GameAction.Fullscreen, "Fullscreen", "Fullscreen", Key.F11, null),
        new(GameAction.FrameTimes, "FrameTimes", "Frame times", Key.F3, null),
    ];

    /// <summary>Every action, in the settings screen's order.</summary>
    public static IReadOnlyList<GameAction> All { get; } = Array.ConvertAll(Rows, r => r.Action);

    /// <summary>The action's name in the settings file's <c>keys</c> and <c>padButtons</c>.</summary>
    public static string Name(GameAction action) => Of(action).Name;

    /// <summary>The action as the settings screen lists it.</summary>
    public static string Label(GameAction action) => Of(action).Label;

    public static Key DefaultKey(GameAction action) => Of(action).Key;

    /// <summary>The pad button the action starts on; null for an action no pad button presses.</summary>
    public static PadButton? DefaultPadButton(GameAction action) => Of(action).PadButton;

    /// <summary>Names the actions and their defaults to the settings, which then hold a binding for each (and no other).</summary>
    public static void Register(GameSettings settings, ILog log) => settings.DefineActions(
        Rows.Select(r => (r.Name, r.Key.ToString())),
        Rows.Where(r => r.PadButton is not null).Select(r => (r.Name, InputState.PadButtonName(r.PadButton!.Value))),
        log);

    private static Row Of(GameAction action)
    {
        foreach (var row in Rows)
            if (row.Action == action) return row;
        throw new ArgumentOutOfRangeException(nameof(action), action, "not one of the game's actions");
    }
}
