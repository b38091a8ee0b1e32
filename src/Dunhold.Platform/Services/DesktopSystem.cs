namespace Dunhold.Platform.Services;

/// <summary>The desktop systems whose rules the game follows (its folders, its link opener).</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
}

/// <summary>Which <see cref="DesktopSystem"/> the game runs on.</summary>
public static class DesktopSystems
{
    public static DesktopSystem Current => OperatingSystem.IsWindows() ? DesktopSystem.Windows : DesktopSystem.Linux;
}
