using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Hud;

/// <summary>
/// The plate that says what a use lacks ("Needs the red key"), with the lacking item's icon beside
/// the words, for <see cref="ShowSeconds"/> of game time (a paused level keeps it up); a new notice
/// takes the place of the one showing and starts its time again. It only speaks: the use itself
/// still does nothing.
/// </summary>
public sealed class LackingNotice : Behaviour
{
    public const float ShowSeconds = 2f;

    /// <summary>The plate's words.</summary>
    public UIText? Text;

    /// <summary>The icons the plate can show beside its words, by inventory prefix ("Carrot2" shares the carrot's).</summary>
    public IReadOnlyDictionary<string, SceneObject> Icons = new Dictionary<string, SceneObject>();

    private float _left;

    /// <summary>The words showing now, or null while the plate is down.</summary>
    public string? Showing => Object.ActiveSelf ? Text?.Text : null;

    /// <summary>Shows "Needs …" for the item of <paramref name="prefix"/>, with its icon.</summary>
    public void ShowNeeds(string prefix) => Show(ItemNames.Needs(prefix), prefix);

    /// <summary>Shows <paramref name="words"/> with the icon of the item of <paramref name="prefix"/> (none for null).</summary>
    public void Show(string words, string? prefix)
    {
        if (Text is not null) Text.Text = words;
        foreach (var icon in Icons.Values) icon.SetActive(false);
        if (prefix is not null && Icons.TryGetValue(prefix, out var shown)) shown.SetActive(true);
        _left = ShowSeconds;
        Object.SetActive(true);
    }

    protected override void Update()
    {
        if (_left <= 0) return;
        _left -= Clock.DeltaTime;
        if (_left <= 0) Object.SetActive(false);
    }
}
