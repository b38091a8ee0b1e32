namespace Dunhold.Platform.Services;

/// <summary>Device haptics: a gamepad's rumble on the desktop, nothing where there is none.</summary>
public interface IHaptics
{
    /// <summary>A light tap, as when a control is pressed.</summary>
    void SelectionTap();

    /// <summary>A strong warning pulse, as when the player is caught.</summary>
    void WarningPulse();
}

/// <summary>Haptics that remember what was asked, for tests and headless runs.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public int Taps { get; private set; }
    public int Pulses { get; private set; }
    public void SelectionTap() => Taps++;
    public void WarningPulse() => Pulses++;
}
