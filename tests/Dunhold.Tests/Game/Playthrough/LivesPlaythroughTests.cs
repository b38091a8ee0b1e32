using System.Globalization;
using System.Text;
using Dunhold.Game.Common;
using Xunit.Abstractions;
using static Dunhold.Tests.Game.Playthrough.PlaythroughScripts;

namespace Dunhold.Tests.Game.Playthrough;

/// <summary>
/// Whole games on the five lives, played by the escape bot (<c>play-on-lives</c>): the careful player
/// of the hunted playthroughs and an imperfect one, in both level scenes and both hunted modes, over a
/// few seeds none of the tuning used. Every run must end as a game ends (the win, the time-out or the
/// last life), with the lives and catches adding up, and the shares are held loosely: the careful
/// player is chased and mostly wins on its first life, the imperfect one is caught and still wins
/// on its lives in some runs. A change that only moves the random draws moves which runs are won;
/// a bot that cannot finish, a chaser that never chases or a level that cannot be won shows in all of
/// them. <c>bench/lives-seeds.sh</c> plays the same runs over many seeds.
/// </summary>
public sealed class LivesPlaythroughTests(ITestOutputHelper output)
{
    private static readonly int[] Seeds = [71, 72];

    /// <summary>The least shares of the runs of each player (over both modes and scenes).</summary>
    private static readonly (string Player, double Chased, double FirstLife, double Caught, double Won)[] Goals =
    [
        ("careful", Chased: 1 / 2d, FirstLife: 1 / 3d, Caught: 0, Won: 1 / 2d),
        ("imperfect", Chased: 1 / 2d, FirstLife: 0, Caught: 1 / 2d, Won: 1 / 4d),
    ];

    private sealed record Run(string Player, int Mode, int Scene, int Seed);

    private sealed record Outcome(string Result, int Life, int Lives, double Left, string[] Catches, bool Chased);

    [Fact]
    public void Careful_and_imperfect_players_play_whole_games_on_their_lives()
    {
        using var folder = new TempFolder();
        var runs = (from goal in Goals from mode in new[] { 1, 2 } from scene in new[] { SceneIndex.LevelThirdPerson, SceneIndex.LevelFirstPerson }
                    from seed in Seeds select new Run(goal.Player, mode, scene, seed)).ToArray();
        var outcomes = new Outcome[runs.Length];
        Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = 6 }, i => outcomes[i] = Play(folder, i, runs[i]));

        var misses = new List<string>();
        var table = new StringBuilder("player    mode scene seed outcome       life lives  left catches\n");
        for (var i = 0; i < runs.Length; i++)
        {
            var (run, o) = (runs[i], outcomes[i]);
            table.Append(CultureInfo.InvariantCulture, $"{run.Player,-9} {run.Mode,4} {run.Scene,5} {run.Seed,4} {o.Result,-13} {o.Life,4} {o.Lives,5} {o.Left,5:0} {string.Join(",", o.Catches)}{(o.Chased ? "" : " (never chased)")}\n");
            var name = $"{run.Player}, mode {run.Mode}, scene {run.Scene}, seed {run.Seed}";
            if (o.Result is not ("won" or "out-of-time" or "out-of-lives")) misses.Add($"{name}: the game did not end as a game ends: {o.Result}");
            // A catch costs a life and the level starts again: the lives left and the catches add up.
            if (o.Catches.Length != o.Life - 1 + (o.Result == "out-of-lives" ? 1 : 0)) misses.Add($"{name}: {o.Catches.Length} catches on life {o.Life} ({o.Result})");
            if (o.Result == "won" && (o.Lives != 6 - o.Life || o.Left <= 0)) misses.Add($"{name}: won on life {o.Life} with {o.Lives} lives and {o.Left:0} s left");
        }
        output.WriteLine(table.ToString());
        foreach (var (player, chased, firstLife, caught, won) in Goals)
        {
            var these = Enumerable.Range(0, runs.Length).Where(i => runs[i].Player == player).Select(i => outcomes[i]).ToArray();
            void AtLeast(string what, double share, int count)
            {
                if (count < Math.Ceiling(share * these.Length)) misses.Add($"{player}: {what} in {count} of {these.Length} runs, under {share:P0}");
            }
            AtLeast("chased", chased, these.Count(o => o.Chased));
            AtLeast("won on the first life", firstLife, these.Count(o => o.Result == "won" && o.Life == 1));
            AtLeast("caught at least once", caught, these.Count(o => o.Catches.Length > 0));
            AtLeast("won on its lives", won, these.Count(o => o.Result == "won"));
        }
        Assert.True(misses.Count == 0, string.Join("\n", misses));
    }

    private static Outcome Play(TempFolder folder, int index, Run run)
    {
        var tracePath = folder.Combine($"trace-{index}.txt");
        var outcomePath = folder.Combine($"outcome-{index}.txt");
        var scriptPath = folder.Combine($"script-{index}.txt");
        File.WriteAllText(scriptPath, $"trace \"{tracePath}\" 0.1\nplay-on-lives {run.Player} {run.Seed.ToString(CultureInfo.InvariantCulture)} \"{outcomePath}\"\n");
        var result = PlayAsProcess(folder, index, run.Scene, scriptPath, run.Mode, run.Seed);
        Assert.True(result.ExitCode == 0 && File.Exists(outcomePath), $"{run}: the bot's run failed: {result.Errors.Trim()}");
        var words = File.ReadAllText(outcomePath).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(w => w.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);
        var catches = words["catches"] == "-" ? [] : words["catches"].Split(',');
        return new Outcome(words["outcome"], int.Parse(words["life"], CultureInfo.InvariantCulture), int.Parse(words["lives"], CultureInfo.InvariantCulture),
            double.Parse(words["left"], CultureInfo.InvariantCulture), catches, HuntedTrace.Read(tracePath).Chased);
    }
}
