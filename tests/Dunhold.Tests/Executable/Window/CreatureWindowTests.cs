using Dunhold.Window;

namespace Dunhold.Tests.Executable.Window;

/// <summary>
/// The creatures in the window, seen as a player meets them: the ally dog at its kennel, the hunter
/// at its lair, a soldier stepping in by the south wall and the chaser coming out of its tunnel, in
/// first person; and in third person the cop's body collapsed after the chaser's catch. The game
/// runs as its own processes, each with its own window, so this runs beside the other tests.
/// </summary>
[Collection(WindowProcessCollection.Name)]
public sealed class CreatureWindowTests
{
    [SkippableFact]
    public void Each_creature_close_up_and_the_third_person_ragdoll()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");
        using var folder = new TempFolder();
        string Shot(string name) => folder.Combine(name + ".png");

        // A scripted window steps the game 1/60 s a frame, so the chaser's entrance at 30 s takes
        // what the frames cost; the waits are on the creatures' states all the same.
        // Game mode 2: the ally at its kennel, then the chaser coming out of its tunnel at 30 s.
        Play(folder, "4", 2, $"""
            teleport -36 0 -26.5
            face Quenby_AI
            screenshot "{Shot("ally")}"
            teleport -35 0 -42
            wait-creature Vorlag chasing 120
            wait 3
            face Vorlag
            screenshot "{Shot("chaser")}"
            """);
        // Game mode 3: the hunter before it starts its hunt, then the first soldier it goes for.
        Play(folder, "4", 3, $"""
            teleport 41 0 -27
            face Tavri
            screenshot "{Shot("hunter")}"
            wait-creature Tavri chasing 120
            teleport -17 0 -37
            face Soldier
            screenshot "{Shot("soldier")}"
            """);
        // Game mode 2 in third person: caught by the chaser in the open, the body lies where it fell.
        Play(folder, "3", 2, $"""
            teleport -39 0 -38
            wait-creature Vorlag caught 120
            wait 3.5
            screenshot "{Shot("ragdoll")}"
            """);

        foreach (var name in new[] { "ally", "chaser", "hunter", "soldier", "ragdoll" })
        {
            var colours = Screenshot.Load(Shot(name)).DistinctColours();
            Assert.True(colours > 300, $"{name}.png shows only {colours} colours");
        }
    }

    private static void Play(TempFolder folder, string scene, int mode, string script)
    {
        var prefs = folder.Combine($"prefs-{scene}-{mode}.json");
        var setup = folder.Combine($"setup-{mode}.txt");
        File.WriteAllText(setup, $"set-pref GameMode {mode}\nquit\n");
        var made = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--scene", "0", "--script", setup, "--prefs", prefs);
        Assert.True(made.ExitCode == 0, made.Errors);

        var path = folder.Combine($"shots-{scene}-{mode}.txt");
        File.WriteAllText(path, script);
        var result = GameProcess.Run(TimeSpan.FromSeconds(120), "--scene", scene, "--script", path, "--prefs", prefs,
            "--log", folder.Combine("log.txt"), "--seed", "3");
        Assert.True(result.ExitCode == 0, result.Failure);
    }
}
