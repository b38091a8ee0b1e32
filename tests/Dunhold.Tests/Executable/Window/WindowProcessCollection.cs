namespace Dunhold.Tests.Executable.Window;

/// <summary>
/// The tests that run the game in a window of its own process, one at a time: two game windows
/// on one display take the keyboard's focus from each other, and a script's keys then fail.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowProcessCollection
{
    public const string Name = "Window process";
}
