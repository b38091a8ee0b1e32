using System.Diagnostics;
using System.Globalization;
using Dunhold.Bench;

// Runs the named benchmark cases (all of them without arguments) and prints one table.
//   dotnet run -c Release --project bench/Dunhold.Bench -- [case ...]
// Add a case by writing a BenchCase and listing it in Cases below.

if (args is [ColdStartBenchmarks.ChildFlag, var mode]) return ColdStartBenchmarks.Child(mode);

BenchCase[] cases =
[
    .. WorldBenchmarks.Cases,
    .. CreatureBenchmarks.Cases,
    .. LevelBenchmarks.Cases,
    .. NavCrowdBenchmarks.Cases,
    .. ColdStartBenchmarks.Cases,
];

// Each case runs in a process of its own (this program again, in --case-child mode), so that its
// rows are the same whether it runs alone or after the others: nothing compiled, allocated or
// warmed by an earlier case carries over.
if (args is [CaseProcess.ChildFlag, var only]) return CaseProcess.RunHere(cases.Single(c => c.Name == only));

// Wins wherever it stands among the arguments, even beside an unknown name.
if (args.Any(a => a is "-h" or "--help" or "--list"))
{
    Console.WriteLine("Cases:");
    foreach (var c in cases) Console.WriteLine($"  {c.Name,-14} {c.Description}");
    return 0;
}

// One unknown name stops the program before any case runs; names are matched case-sensitively.
var unknown = args.Where(a => cases.All(c => c.Name != a)).ToArray();
if (unknown.Length > 0)
{
    Console.Error.WriteLine($"Unknown case(s): {string.Join(", ", unknown)}. Known: {string.Join(", ", cases.Select(c => c.Name))}");
    return 2;
}

var chosen = args.Length == 0 ? cases : cases.Where(c => args.Contains(c.Name)).ToArray();
var rows = new List<(BenchCase Case, Measurement Measure)>();
foreach (var c in chosen)
{
    Console.Error.WriteLine($"running {c.Name}…");
    var watch = Stopwatch.StartNew();
    foreach (var m in CaseProcess.Run(c)) rows.Add((c, m));
    Console.Error.WriteLine($"  {c.Name} took {watch.Elapsed.TotalSeconds:F1} s");
}

BenchTable.Print(rows, Console.Out);
// Only medians are judged: a median equal to its budget passes, and a row without a budget cannot
// fail.
return rows.Any(r => r.Measure.Budget is { } b && r.Measure.Median > b) ? 1 : 0;

namespace Dunhold.Bench
{
    /// <summary>A named benchmark: runs and returns its measurements.</summary>
    internal sealed record BenchCase(string Name, string Description, Func<IEnumerable<Measurement>> Run);

    /// <summary>One measured quantity: its samples, unit and, when it has one, the budget its median must meet.</summary>
    internal sealed record Measurement(string Name, string Unit, double[] Samples, double? Budget = null)
    {
        public double Median
        {
            get
            {
                if (Samples.Length == 0) return double.NaN;
                // Sorts a copy, so Samples keeps its measured order. For 4, 1, 3, 2 the middle
                // pair is 2 and 3, giving 2.5.
                var sorted = (double[])Samples.Clone();
                Array.Sort(sorted);
                var mid = sorted.Length / 2;
                return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
            }
        }

        /// <summary>
        /// The empty case is handled first because Min throws on an empty array.
        /// </summary>
        public double Min => Samples.Length == 0 ? double.NaN : Samples.Min();
        public double Max => Samples.Length == 0 ? double.NaN : Samples.Max();
    }

    internal static class BenchTable
    {
        public static void Print(List<(BenchCase Case, Measurement Measure)> rows, TextWriter output)
        {
            var c = CultureInfo.InvariantCulture;
            // Decimals shrink as values grow: 250.4 prints as 250, 12.34 as 12.3 and 0.5 as 0.500;
            // negative values fall through to three decimals.
            string Num(double v) => double.IsNaN(v) ? "-" : v >= 100 ? v.ToString("F0", c) : v >= 10 ? v.ToString("F1", c) : v.ToString("F3", c);
            var header = new[] { "case", "measure", "unit", "n", "median", "min", "max", "budget", "" };
            var table = rows.Select(r => new[]
            {
                r.Case.Name,
                r.Measure.Name,
                r.Measure.Unit,
                r.Measure.Samples.Length.ToString(c),
                Num(r.Measure.Median),
                Num(r.Measure.Min),
                Num(r.Measure.Max),
                r.Measure.Budget is { } b ? "≤ " + Num(b) : "",
                r.Measure.Budget is { } budget ? (r.Measure.Median <= budget ? "ok" : "OVER") : "",
            }).ToList();
            // Max throws on an empty sequence, so with no rows the header alone sets the widths.
            var widths = header.Select((h, i) => Math.Max(h.Length, table.Count == 0 ? 0 : table.Max(t => t[i].Length))).ToArray();
            // Columns 3 to 7, from n to budget, are right-aligned; adding or moving a column means
            // changing this range too.
            string Line(string[] cells) => string.Join("  ", cells.Select((t, i) => i is >= 3 and <= 7 ? t.PadLeft(widths[i]) : t.PadRight(widths[i]))).TrimEnd();
            output.WriteLine(Line(header));
            output.WriteLine(string.Join("  ", widths.Select(w => new string('-', w))).TrimEnd());
            foreach (var t in table) output.WriteLine(Line(t));
        }
    }

    /// <summary>Sampling helpers.</summary>
    internal static class Sample
    {
        /// <summary>Milliseconds of one call of <paramref name="action"/>, repeated <paramref name="count"/> times.</summary>
        public static double[] Milliseconds(int count, Action action)
        {
            // Allocated before the first timestamp, so it costs no sample anything; warming up is
            // left to the caller.
            var samples = new double[count];
            for (var i = 0; i < count; i++)
            {
                var start = Stopwatch.GetTimestamp();
                action();
                samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            return samples;
        }
    }
}
