using Dunhold.Game.Common;
using Xunit.Abstractions;
using static Dunhold.Tests.Game.Playthrough.PlaythroughScripts;

namespace Dunhold.Tests.Game.Playthrough;

/// <summary>
/// The level won with the creatures on: the scripts beside this file walk warily (around the
/// chaser and the soldiers, backing off when one comes close) and send the ally with a carrot when
/// the chaser comes; they end on the win, with the countdown stopped in time and the level never
/// started again (never caught). Game mode 2 has the chaser and the ally; game mode 1 adds the
/// soldiers. Each run is a game process of its own, so the four go side by side and beside the
/// other tests.
/// </summary>
public sealed class CreaturePlaythroughTests(ITestOutputHelper output)
{

    /// <summary>
    /// With the soldiers on, which roads they draw decides how crowded the red door and the yard
    /// behind the courtyard get, and the chaser hunting the player among them: the wary walk wins with
    /// most draws but not all (of sixteen seeds tried, thirteen in the first-person scene, twelve in
    /// the third-person one, nine in both; see the README's difficulty table), so the seed is fixed. A change to the level, to the creatures or to the walks may want another: the
    /// script command <c>trace</c> shows how a run was lost.
    /// </summary>
    private const int ModeOneSeed = 1;

    private static readonly (int Scene, string Script, int Mode, int Seed)[] Runs =
    [
        (SceneIndex.LevelThirdPerson, "scene3-hunted-playthrough.txt", 2, 1),
        (SceneIndex.LevelFirstPerson, "scene4-hunted-playthrough.txt", 2, 1),
        (SceneIndex.LevelThirdPerson, "scene3-hunted-playthrough.txt", 1, ModeOneSeed),
        (SceneIndex.LevelFirstPerson, "scene4-hunted-playthrough.txt", 1, ModeOneSeed),
    ];

    [Fact]
    public void The_level_is_won_in_modes_two_and_one_with_the_creatures_on()
    {
        using var folder = new TempFolder();
        var runs = Runs.Select((run, i) => Task.Run(() => (Run: run, Result: Play(folder, i, run)))).ToArray();
        Task.WaitAll(runs);

        var failures = new List<string>();
        foreach (var (run, result) in runs.Select(r => r.Result))
        {
            var name = $"{run.Script} in game mode {run.Mode}";
            output.WriteLine($"{name}: {result.Elapsed.TotalSeconds:0.0} s of wall time");
            if (result.ExitCode != 0) failures.Add($"{name}: {result.Errors.Trim()}");
            else if (result.Elapsed >= HuntedWallLimit) failures.Add($"{name} took {result.Elapsed}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static GameProcess.Result Play(TempFolder folder, int index, (int Scene, string Script, int Mode, int Seed) run) =>
        PlayAsProcess(folder, index, run.Scene, PathOf(run.Script), run.Mode, run.Seed);
}
