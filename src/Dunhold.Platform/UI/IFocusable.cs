namespace Dunhold.Platform.UI;

/// <summary>A control that the keyboard and the pad can reach through the <see cref="FocusNavigator"/>.</summary>
public interface IFocusable
{
    /// <summary>Whether the control takes input now (a greyed button does not).</summary>
    bool CanFocus { get; }

    /// <summary>Enter, Space or the pad's A on the focused control.</summary>
    void Activate();

    /// <summary>Left (-1) or right (+1) on the focused control; true when the control used it (a slider steps).</summary>
    bool Adjust(int direction);
}
