using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;

namespace Dunhold;

/// <summary>Starts the game in its window.</summary>
internal static class WindowMain
{
    public static int Run(Engine engine, GameSettings settings, CommandLine options)
    {
        Console.Error.WriteLine("dunhold: the window host is not built yet.");
        return 1;
    }
}
