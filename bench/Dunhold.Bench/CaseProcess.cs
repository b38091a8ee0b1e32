using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dunhold.Bench;

/// <summary>Runs one bench case in a fresh process of this program and reads its measurements back.</summary>
internal static class CaseProcess
{
    /// <summary>The hidden first argument that makes this program run one case and print its measurements as JSON.</summary>
    public const string ChildFlag = "--case-child";

    private static readonly JsonSerializerOptions Json = new() { NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals };

    public static IReadOnlyList<Measurement> Run(BenchCase c)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("the bench's own executable is unknown");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(CaseProcess).Assembly.Location);
        start.ArgumentList.Add(ChildFlag);
        start.ArgumentList.Add(c.Name);
        using var child = Process.Start(start) ?? throw new InvalidOperationException($"the case {c.Name} could not be started");
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException($"the case {c.Name} exited with {child.ExitCode}");
        return JsonSerializer.Deserialize<List<Measurement>>(output, Json) ?? throw new InvalidOperationException($"the case {c.Name} printed no measurements");
    }

    public static int RunHere(BenchCase c)
    {
        Console.Out.Write(JsonSerializer.Serialize(c.Run().ToList(), Json));
        return 0;
    }
}
