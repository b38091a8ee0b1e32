using System.Globalization;
using System.Text;
using Dunhold.Game.Common;
using Xunit.Abstractions;
using static Dunhold.Tests.Game.Playthrough.PlaythroughScripts;

namespace Dunhold.Tests.Game.Playthrough;

/// <summary>
/// How the hunted level plays: the wary walks of both level scenes over the first seeds, in game
/// mode 2 (the chaser and the ally) and game mode 1 (the soldiers too). The chaser must come after
/// a careful player, who must still get away in most runs. A run counts as chased when its trace
/// shows the chaser chasing at least once: the player inside its chase radius, so it aims at the
/// player. The table of the runs is written to the test's output; <c>bench/hunted-seeds.sh</c>
/// plays the same runs over sixteen seeds.
/// </summary>
public sealed class HuntedDifficultyTests(ITestOutputHelper output)
{
    /// <summary>The most seeds a mode plays here, from seed 1.</summary>
    private const int MostSeeds = 4;

    /// <summary>How often a trace line is written, game seconds: a chase lasts longer.</summary>
    private const string TraceEvery = "0.1";

    /// <summary>
    /// Of the runs of one scene in a mode, the share that must be chased and the share that must be won, over so many seeds.
    /// Without the soldiers the seed draws nothing the walk meets (all sixteen seeds play alike in mode 2), so two seeds do there.
    /// </summary>
    private static readonly (int Mode, int Seeds, double Chased, double Won)[] Goals = [(2, 2, 14 / 16d, 12 / 16d), (1, MostSeeds, 0, 10 / 16d)];

    private static readonly (int Scene, string Script)[] Scenes =
    [
        (SceneIndex.LevelThirdPerson, "scene3-hunted-playthrough.txt"),
        (SceneIndex.LevelFirstPerson, "scene4-hunted-playthrough.txt"),
    ];

    private sealed record Run(int Mode, int Scene, string Script, int Seed);

    private sealed record Outcome(bool Won, bool Chased, string Failure);

    [Fact]
    public void A_wary_player_is_hunted_by_the_chaser_and_mostly_gets_away()
    {
        using var folder = new TempFolder();
        var runs = (from goal in Goals from scene in Scenes from seed in Enumerable.Range(1, goal.Seeds)
                    select new Run(goal.Mode, scene.Scene, scene.Script, seed)).ToArray();
        var outcomes = new Outcome[runs.Length];
        Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => outcomes[i] = Play(folder, i, runs[i]));

        var table = new StringBuilder("mode scene " + string.Concat(Enumerable.Range(1, MostSeeds).Select(s => $"{"seed " + s,-13}")) + " won chased\n");
        var misses = new List<string>();
        foreach (var (mode, seeds, chasedGoal, wonGoal) in Goals)
            foreach (var (scene, _) in Scenes)
            {
                var these = Enumerable.Range(0, runs.Length).Where(i => runs[i].Mode == mode && runs[i].Scene == scene).ToArray();
                var won = these.Count(i => outcomes[i].Won);
                var chased = these.Count(i => outcomes[i].Chased);
                table.Append(CultureInfo.InvariantCulture, $"{mode,4} {scene,5} ");
                foreach (var i in these) table.Append(CultureInfo.InvariantCulture, $"{(outcomes[i].Won ? "won" : "lost") + (outcomes[i].Chased ? ", chased" : ""),-13}");
                table.Append(' ', 13 * (MostSeeds - seeds)).Append(CultureInfo.InvariantCulture, $" {won,3} {chased,6}\n");
                if (won < Math.Ceiling(wonGoal * these.Length)) misses.Add($"mode {mode}, scene {scene}: won {won} of {these.Length}");
                if (chased < Math.Ceiling(chasedGoal * these.Length)) misses.Add($"mode {mode}, scene {scene}: chased in {chased} of {these.Length}");
            }
        output.WriteLine(table.ToString());
        for (var i = 0; i < runs.Length; i++)
            if (!outcomes[i].Won) output.WriteLine($"mode {runs[i].Mode}, scene {runs[i].Scene}, seed {runs[i].Seed}: {outcomes[i].Failure}");
        Assert.True(misses.Count == 0, string.Join("\n", misses));
    }

    /// <summary>Plays the run's script with a trace switched on in its first line (a comment), so the failures keep their line numbers.</summary>
    private static Outcome Play(TempFolder folder, int index, Run run)
    {
        var tracePath = folder.Combine($"trace-{index}.txt");
        var lines = File.ReadAllLines(PathOf(run.Script));
        Assert.StartsWith("#", lines[0]);
        lines[0] = $"trace \"{tracePath}\" {TraceEvery}";
        var scriptPath = folder.Combine($"script-{index}.txt");
        File.WriteAllLines(scriptPath, lines);

        var result = PlayAsProcess(folder, index, run.Scene, scriptPath, run.Mode, run.Seed);
        var chased = File.Exists(tracePath) && File.ReadLines(tracePath).Any(line => line.Contains(" Vorlag chasing ", StringComparison.Ordinal));
        return new Outcome(result.ExitCode == 0, chased, result.Errors.Trim());
    }
}
