using System.Text;
using Xunit.Abstractions;

namespace Dunhold.Tests.Architecture
{
    /// <summary>
    /// The namespaces of Dunhold.Game, as the compiled code uses them: the graph is printed for the
    /// reviewer, Common stays free of the game, and the only cycles are the ones listed here.
    /// </summary>
    public sealed class NamespaceGraphTests(ITestOutputHelper output)
    {
        private const string Game = "Dunhold.Game";
        private const string FixturePrefix = "Dunhold.Tests.Architecture.Fixture";

        /// <summary>
        /// The cycle being taken apart, if any, by short names, e.g. ["Creatures", "Puzzle"]. At most
        /// one: any other cycle fails, and so does this one once it is gone, so the list stays true.
        /// </summary>
        private static readonly string[][] AllowedCycles = [];

        private static readonly Lazy<NamespaceGraph> GameGraph =
            new(() => NamespaceGraph.Build(typeof(Dunhold.Game.Common.SceneIndex).Assembly, Game));

        private static readonly Lazy<NamespaceGraph> FixtureGraph =
            new(() => NamespaceGraph.Build(typeof(NamespaceGraphTests).Assembly, FixturePrefix));

        [Fact]
        public void Prints_the_graph_and_its_cycles()
        {
            var graph = GameGraph.Value;
            foreach (var line in Lines(graph)) output.WriteLine(line);
            Assert.Contains(graph.Full("Level"), graph.Namespaces);
        }

        [Fact]
        public void Common_uses_nothing_of_the_game()
        {
            var graph = GameGraph.Value;
            var common = graph.Full("Common");
            Assert.True(graph.Namespaces.Contains(common), $"{common} is gone: the check below would pass on nothing.");
            var leaks = graph.EdgesLeaving(common).Select(e => EdgeLine(graph, e.From, e.To)).ToList();
            Assert.True(leaks.Count == 0, "Common uses the rest of the game:\n" + string.Join("\n", leaks));
        }

        [Fact]
        public void Cycles_are_the_allowed_ones()
        {
            Assert.True(AllowedCycles.Length <= 1, "AllowedCycles is for the one cycle being taken apart.");
            var problems = CycleProblems(GameGraph.Value, AllowedCycles);
            Assert.True(problems is null, problems);
        }

        [Fact]
        public void Builder_finds_uses_in_method_bodies_fields_and_generic_arguments()
        {
            var graph = FixtureGraph.Value;
            Assert.Equal(["A", "B", "C", "C.Deep"], graph.Namespaces.Select(graph.Short));

            var edges = graph.Namespaces.SelectMany(from => graph.EdgesFrom(from).Select(to => $"{graph.Short(from)} -> {graph.Short(to)}"));
            // A -> B only from the lambda's body; B -> A from a field; C -> A from List<>'s argument.
            Assert.Equal(["A -> B", "B -> A", "C -> A", "C.Deep -> C"], edges);
            // The lambda's closure class counts as the type that holds the lambda.
            Assert.Equal(["Maker -> Thing"], graph.Examples(graph.Full("A"), graph.Full("B")));

            Assert.Equal([["A", "B"]], graph.Cycles().Select(c => c.Select(graph.Short)));
            // A sub-namespace's use of its parent stays inside; the use of A leaves.
            Assert.Equal([(graph.Full("C"), graph.Full("A"))], graph.EdgesLeaving(graph.Full("C")));
        }

        [Fact]
        public void Allow_list_names_new_cycles_with_their_edges_and_cycles_that_are_gone()
        {
            var graph = FixtureGraph.Value;
            Assert.Null(CycleProblems(graph, [["B", "A"]]));

            var fresh = CycleProblems(graph, []);
            Assert.NotNull(fresh);
            Assert.Contains("New namespace cycle, not in AllowedCycles: A, B", fresh);
            Assert.Contains("A -> B: Maker -> Thing", fresh);
            Assert.Contains("B -> A: Thing -> Maker", fresh);

            var changed = CycleProblems(graph, [["A", "B", "C"]]);
            Assert.NotNull(changed);
            Assert.Contains("New namespace cycle, not in AllowedCycles: A, B", changed);
            Assert.Contains("A, B, C is no longer a cycle: remove it from AllowedCycles", changed);
        }

        private static IEnumerable<string> Lines(NamespaceGraph graph)
        {
            foreach (var ns in graph.Namespaces)
            {
                var used = graph.EdgesFrom(ns).Select(graph.Short).ToList();
                yield return $"{graph.Short(ns)} -> {(used.Count == 0 ? "(none)" : string.Join(", ", used))}";
            }
            var cycles = graph.Cycles();
            if (cycles.Count == 0) yield return "No cycles.";
            foreach (var cycle in cycles) yield return "Cycle: " + string.Join(", ", cycle.Select(graph.Short));
        }

        private static string EdgeLine(NamespaceGraph graph, string from, string to) =>
            $"{graph.Short(from)} -> {graph.Short(to)}: {string.Join("; ", graph.Examples(from, to))}";

        /// <summary>
        /// Null when the graph's cycles are exactly <paramref name="allowed"/> (compared as sets of
        /// short names); otherwise each new cycle with the edges inside it, and each allowed cycle
        /// that is gone.
        /// </summary>
        private static string? CycleProblems(NamespaceGraph graph, IEnumerable<string[]> allowed)
        {
            var allowedSets = allowed.Select(a => a.ToHashSet(StringComparer.Ordinal)).ToList();
            var cycles = graph.Cycles();
            var text = new StringBuilder();
            foreach (var cycle in cycles)
            {
                var names = cycle.Select(graph.Short).ToList();
                if (allowedSets.Any(a => a.SetEquals(names))) continue;
                text.AppendLine($"New namespace cycle, not in AllowedCycles: {string.Join(", ", names)}. Cut one of its edges:");
                foreach (var from in cycle)
                    foreach (var to in graph.EdgesFrom(from).Where(cycle.Contains))
                        text.AppendLine("  " + EdgeLine(graph, from, to));
            }
            foreach (var gone in allowedSets.Where(a => !cycles.Any(c => a.SetEquals(c.Select(graph.Short)))))
                text.AppendLine($"{string.Join(", ", gone.Order(StringComparer.Ordinal))} is no longer a cycle: remove it from AllowedCycles.");
            return text.Length == 0 ? null : text.ToString();
        }
    }
}

// The fixture: A uses B only inside a lambda, B uses A through a field's type, C uses A through
// List<>'s type argument, and C.Deep uses its parent C.
namespace Dunhold.Tests.Architecture.Fixture.A
{
    public sealed class Maker
    {
        public Func<object> Make() => () => new B.Thing();
    }
}

namespace Dunhold.Tests.Architecture.Fixture.B
{
    public sealed class Thing
    {
        public A.Maker? Owner;
    }
}

namespace Dunhold.Tests.Architecture.Fixture.C
{
    public sealed class Shelf
    {
        public List<A.Maker> Makers = [];
    }
}

namespace Dunhold.Tests.Architecture.Fixture.C.Deep
{
    public sealed class Drawer
    {
        public C.Shelf? Shelf;
    }
}
