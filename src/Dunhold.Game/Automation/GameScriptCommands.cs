using Dunhold.Platform.Hosting;

namespace Dunhold.Game.Automation;

/// <summary>The automation commands that know the game (on top of the engine's own).</summary>
public static class GameScriptCommands
{
    public static void Register(ScriptRunner runner)
    {
        WorldScriptCommands.Register(runner);
        PuzzleScriptCommands.Register(runner);
        MenuScriptCommands.Register(runner);
        CreatureScriptCommands.Register(runner);
        EscapeBot.Register(runner);
    }
}
