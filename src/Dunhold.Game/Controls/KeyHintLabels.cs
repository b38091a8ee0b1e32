using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Controls;

/// <summary>
/// The labels of the round hint and drop controls: on a desktop the key that uses the control before
/// its verb ("E Unlock", "G Drop"), as the settings bind it now (a key rebound while the level runs
/// shows at once); on a phone the verb alone.
/// </summary>
public sealed class KeyHintLabels : Behaviour
{
    private readonly List<(UIText Label, GameAction Action, string Verb)> _labels = new();
    private readonly Dictionary<GameAction, string?> _shownFor = new();

    /// <summary>Adds a control's label: <paramref name="verb"/> after the key bound to <paramref name="action"/>.</summary>
    public void Add(UIText label, GameAction action, string verb)
    {
        _labels.Add((label, action, verb));
        _shownFor.TryAdd(action, null);
    }

    protected override void Awake() => Refresh();

    protected override void LateUpdate()
    {
        if (Engine.Services.Platform != DevicePlatform.Desktop) return;
        var keys = Engine.Services.Settings.Keys;
        foreach (var (action, shown) in _shownFor)
        {
            if (string.Equals(keys.GetValueOrDefault(GameActions.Name(action)), shown, StringComparison.Ordinal)) continue;
            Refresh();
            return;
        }
    }

    private void Refresh()
    {
        var settings = Engine.Services.Settings;
        var desktop = Engine.Services.Platform == DevicePlatform.Desktop;
        foreach (var action in _shownFor.Keys.ToList()) _shownFor[action] = settings.Keys.GetValueOrDefault(GameActions.Name(action));
        foreach (var (label, action, verb) in _labels)
            label.Text = desktop ? $"{KeyBindings.Caption(KeyBindings.Of(settings, action))} {verb}" : verb;
    }
}
