using System.Globalization;
using System.Text;
using Dunhold.Game.Common;
using Xunit.Abstractions;
using static Dunhold.Tests.Game.Playthrough.PlaythroughScripts;

namespace Dunhold.Tests.Game.Playthrough;

/// <summary>
/// How the hunted level plays: the wary walks of both level scenes over the first seeds, in game
/// mode 2 (the chaser and the ally) and game mode 1 (the soldiers too). Every run must show the
/// creatures doing what they must, however the draws fell (<see cref="HuntedTrace"/>: the chaser
/// chasing and going for the player, the ally holding it when sent, the soldiers walking their
/// roads and going for the player in sight), and the careful player must get away in some runs of
/// each scene. The shares are loose on purpose: a change that only moves the random draws moves
/// which runs are won, while a fault in what the creatures do shows in every run it touches. The
/// table of the runs is written to the test's output; <c>bench/hunted-seeds.sh</c> plays the same runs
/// over sixteen seeds.
/// </summary>
public sealed class HuntedDifficultyTests(ITestOutputHelper output)
{
    /// <summary>The most seeds a mode plays here, from seed 1.</summary>
    private const int MostSeeds = 4;

    /// <summary>
    /// Of the runs of one scene in a mode, the share that must at least be won, over so many seeds.
    /// Without the soldiers the seed draws nothing the walk meets (all sixteen seeds play alike in mode 2), so two seeds do there.
    /// </summary>
    private static readonly (int Mode, int Seeds, double Won)[] Goals = [(2, 2, 1 / 2d), (1, MostSeeds, 1 / 4d)];

    private static readonly (int Scene, string Script)[] Scenes =
    [
        (SceneIndex.LevelThirdPerson, "scene3-hunted-playthrough.txt"),
        (SceneIndex.LevelFirstPerson, "scene4-hunted-playthrough.txt"),
    ];

    private sealed record Run(int Mode, int Scene, string Script, int Seed);

    [Fact]
    public void A_wary_player_is_hunted_by_creatures_that_do_their_part_and_gets_away_in_some_runs()
    {
        using var folder = new TempFolder();
        var runs = (from goal in Goals from scene in Scenes from seed in Enumerable.Range(1, goal.Seeds)
                    select new Run(goal.Mode, scene.Scene, scene.Script, seed)).ToArray();
        var outcomes = new HuntedRun[runs.Length];
        Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 },
            i => outcomes[i] = PlayHunted(folder, i, runs[i].Scene, runs[i].Script, runs[i].Mode, runs[i].Seed));

        var table = new StringBuilder("mode scene " + string.Concat(Enumerable.Range(1, MostSeeds).Select(s => $"{"seed " + s,-13}")) + " won chased\n");
        var misses = new List<string>();
        foreach (var (mode, seeds, wonGoal) in Goals)
            foreach (var (scene, _) in Scenes)
            {
                var these = Enumerable.Range(0, runs.Length).Where(i => runs[i].Mode == mode && runs[i].Scene == scene).ToArray();
                var won = these.Count(i => outcomes[i].Won);
                var chased = these.Count(i => outcomes[i].Trace.Chased);
                table.Append(CultureInfo.InvariantCulture, $"{mode,4} {scene,5} ");
                foreach (var i in these) table.Append(CultureInfo.InvariantCulture, $"{(outcomes[i].Won ? "won" : "lost") + (outcomes[i].Trace.Chased ? ", chased" : ""),-13}");
                table.Append(' ', 13 * (MostSeeds - seeds)).Append(CultureInfo.InvariantCulture, $" {won,3} {chased,6}\n");
                if (won < Math.Ceiling(wonGoal * these.Length)) misses.Add($"mode {mode}, scene {scene}: won {won} of {these.Length}");
            }
        output.WriteLine(table.ToString());
        for (var i = 0; i < runs.Length; i++)
        {
            var name = $"mode {runs[i].Mode}, scene {runs[i].Scene}, seed {runs[i].Seed}";
            if (!outcomes[i].Won) output.WriteLine($"{name}: {outcomes[i].Result.Errors.Trim()}");
            misses.AddRange(outcomes[i].Faults.Select(fault => $"{name}: {fault}"));
        }
        Assert.True(misses.Count == 0, string.Join("\n", misses));
    }
}
