using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Hud;

/// <summary>
/// The pause menu's guide: under the objective, the next step of the escape, shown only once the
/// player asks for it ("What next?") and read afresh from the saved progress at each ask. Each time
/// the menu opens the step is hidden again, so it never tells more than was asked for.
/// </summary>
/// <remarks>On the pause canvas, which stays active, so it sees the menu open.</remarks>
public sealed class PauseGuide : Behaviour
{
    /// <summary>The pause menu's panel.</summary>
    public SceneObject? Panel;

    /// <summary>The line that shows the next step once asked for.</summary>
    public UIText? Step;

    /// <summary>Words the next step from the saved progress; the puzzle sets it. Unset, the line stays empty.</summary>
    public Func<string>? NextStep;

    private bool _open;

    /// <summary>"What next?": the next step, read now, shows under the objective.</summary>
    public void Ask()
    {
        if (Step is null) return;
        Step.Text = NextStep?.Invoke() ?? "";
        Step.Object.SetActive(true);
    }

    protected override void Update()
    {
        var open = Panel is { ActiveInHierarchy: true };
        if (open && !_open) Step?.Object.SetActive(false);
        _open = open;
    }
}
