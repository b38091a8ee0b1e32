using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Dunhold.Tests.Support;

/// <summary>
/// Seeded runs of generated inputs. Case <c>n</c> of a seed is made from its own random numbers, so
/// one failing case is made again from its seed and number alone. A run is a fixed number of cases
/// (the suite's few seconds); DUNHOLD_FUZZ_SECONDS runs cases for that long instead, and
/// DUNHOLD_FUZZ_SEED picks another seed. A failure names the seed, the case and the input.
/// </summary>
internal static class Fuzz
{
    /// <summary>Inputs up to this size are printed whole in a failure; larger ones are written to a file.</summary>
    private const int PrintedBytes = 4096;

    public static int Seed { get; } =
        int.TryParse(Environment.GetEnvironmentVariable("DUNHOLD_FUZZ_SEED"), CultureInfo.InvariantCulture, out var seed) ? seed : 21;

    private static TimeSpan? Budget =>
        double.TryParse(Environment.GetEnvironmentVariable("DUNHOLD_FUZZ_SECONDS"), CultureInfo.InvariantCulture, out var seconds)
            ? TimeSpan.FromSeconds(seconds)
            : null;

    /// <summary>
    /// Makes <paramref name="cases"/> inputs (or as many as the time budget allows) with
    /// <paramref name="make"/> and hands each to <paramref name="check"/>, which throws when the input is
    /// handled wrongly; whatever it throws fails the run with the seed, the case and the input.
    /// </summary>
    public static void Run(string what, int cases, Func<Random, byte[]> make, Action<byte[]> check, ITestOutputHelper output)
    {
        var budget = Budget;
        var clock = Stopwatch.StartNew();
        int n = 0;
        for (; budget is { } b ? clock.Elapsed < b : n < cases; n++)
        {
            var input = make(new Random(unchecked(Seed * 1_000_003 + n)));
            try
            {
                check(input);
            }
            catch (Exception e)
            {
                throw new XunitException($"{what}: seed {Seed}, case {n} failed: {e}\ninput ({input.Length} bytes): {Shown(input, what, n)}");
            }
        }
        output.WriteLine($"{what}: {n} inputs of seed {Seed} in {clock.Elapsed.TotalSeconds:0.0} s");
    }

    /// <summary>The input as text (bytes outside printable ASCII as \xNN), or where it was written when long.</summary>
    private static string Shown(byte[] input, string what, int n)
    {
        if (input.Length > PrintedBytes)
        {
            var file = Path.Combine(Path.GetTempPath(), $"dunhold-fuzz-{what.Replace(' ', '-')}-{Seed}-{n}.bin");
            File.WriteAllBytes(file, input);
            return $"written to {file}";
        }
        var text = new StringBuilder(input.Length + 16);
        foreach (var b in input)
        {
            if (b is >= 0x20 and < 0x7F and not (byte)'\\') text.Append((char)b);
            else text.Append(CultureInfo.InvariantCulture, $"\\x{b:x2}");
        }
        return text.ToString();
    }
}
