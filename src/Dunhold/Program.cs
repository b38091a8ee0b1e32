using Dunhold.Platform.Services;

namespace Dunhold;

/// <summary>The game executable's entry point.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // Hidden mode for the preferences crash test: save in a loop until killed.
        if (args.Length == 2 && args[0] == "--prefs-soak-child")
        {
            return PreferencesSoakChild.Run(args[1]);
        }

        Console.Error.WriteLine("dunhold: the game host is not built yet.");
        return 1;
    }
}
