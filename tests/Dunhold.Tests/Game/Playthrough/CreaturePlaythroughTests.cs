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
/// other tests. In every run the creatures must do their part (<see cref="HuntedTrace"/>); the wins are
/// held loosely, since the random draws decide some of them.
/// </summary>
public sealed class CreaturePlaythroughTests(ITestOutputHelper output)
{
    /// <summary>
    /// With the soldiers on, which roads they draw decides how crowded the red door and the yard
    /// behind the courtyard get, and the chaser hunting the player among them: the wary walk wins with
    /// most draws but not all (see the README's difficulty table). A change to the level, to the
    /// creatures or to the walks may change which seeds win: the script command <c>trace</c> shows how a
    /// run was lost, and <see cref="HuntedDifficultyTests"/> plays more seeds.
    /// </summary>
    private const int ModeOneSeed = 1;

    /// <summary>At most this many of the four runs may be lost.</summary>
    private const int MostLost = 2;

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
        var runs = Runs.Select((run, i) => Task.Run(() => (Run: run, Result: PlayHunted(folder, i, run.Scene, run.Script, run.Mode, run.Seed)))).ToArray();
        Task.WaitAll(runs);

        var failures = new List<string>();
        var lost = new List<string>();
        foreach (var (run, played) in runs.Select(r => r.Result))
        {
            var name = $"{run.Script} in game mode {run.Mode}";
            output.WriteLine($"{name}: {(played.Won ? "won" : "lost")} in {played.Result.Elapsed.TotalSeconds:0.0} s of wall time");
            if (!played.Won) lost.Add($"{name}: {played.Result.Errors.Trim()}");
            if (played.Result.Elapsed >= HuntedWallLimit) failures.Add($"{name} took {played.Result.Elapsed}");
            failures.AddRange(played.Faults.Select(fault => $"{name}: {fault}"));
        }
        foreach (var line in lost) output.WriteLine(line);
        if (lost.Count > MostLost) failures.AddRange(lost);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
