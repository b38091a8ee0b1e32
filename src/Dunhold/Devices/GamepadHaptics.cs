using Dunhold.Platform.Services;
using Raylib_cs;

namespace Dunhold.Devices;

/// <summary>
/// Haptics through the first gamepad's rumble motors. raylib's GLFW build (the desktop one)
/// has no rumble and ignores the request, so on most desktops this only counts what was
/// asked; where the platform layer drives motors, the pad buzzes.
/// </summary>
public sealed class GamepadHaptics : IHaptics
{
    public int Taps { get; private set; }
    public int Pulses { get; private set; }

    /// <summary>Whether a rumble can be sent at all: a window is open and a pad is connected.</summary>
    private static bool PadPresent => Raylib.IsWindowReady() && Raylib.IsGamepadAvailable(0);

    public void SelectionTap()
    {
        Taps++;
        if (PadPresent) Raylib.SetGamepadVibration(0, 0.15f, 0.3f, 0.05f);
    }

    public void WarningPulse()
    {
        Pulses++;
        if (PadPresent) Raylib.SetGamepadVibration(0, 0.9f, 0.9f, 0.45f);
    }
}
