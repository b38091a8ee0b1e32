using System.Reflection;

namespace Dunhold.Game.Common;

/// <summary>The game's version, as the build stamped it (the informational version of Directory.Build.props).</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
