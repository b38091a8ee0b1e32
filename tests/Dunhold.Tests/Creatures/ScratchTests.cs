/*
 * Simulates 90 seconds of the real level in mode 1 and writes the creatures' positions, the kills
 * and the log to the test output for reading. It asserts nothing, so it passes unless something
 * throws.
 */
using System.Diagnostics;
using System.Numerics;
using Dunhold.Game.Creatures;
using Dunhold.Game.Interaction;
using Dunhold.Game.Level;
using Dunhold.Platform.Navigation;
using Xunit.Abstractions;

namespace Dunhold.Tests.Creatures;

[Collection(GameCollection.Name)]
public sealed class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        var prefs = new Dunhold.Platform.Services.MemoryPreferences();
        prefs.SetInt(PrefKeys.GameMode, 1);
        var g = new GameHarness(prefs).Load(3);
        output.WriteLine($"baked {g.Engine.Navigation.IsBaked} nodes {g.Engine.Navigation.NodeCount}");
        // Started after the load, so the wall time covers only the simulated frames and the
        // reporting.
        var w = Stopwatch.StartNew();
        for (var i = 0; i < 90 * 60; i++)
        {
            g.Frames(1);
            // Reports every ten seconds of play, from the first frame on: nine reports in 5400
            // frames.
            if (i % 600 == 0)
            {
                // Leaves out destroyed objects but not inactive ones, so a soldier that was taken
                // out and kept for reuse is still counted.
                var soldiers = g.Engine.Objects.Where(o => !o.IsDestroyed).Select(o => o.GetComponent<SoldierAI>()).OfType<SoldierAI>().ToList();
                output.WriteLine($"t={g.Engine.Clock.Time:F1} go={InventoryManager.gameover} soldiers={soldiers.Count} vorlag={g.Object("Vorlag").Transform.Position} tavri={g.Object("Tavri").Transform.Position} kills={g.Component<TavriAI>("Tavri").Kills} scene={g.Engine.Scenes.LoadCount}");
                foreach (var s in soldiers) output.WriteLine($"   {s.which_road} {s.Transform.Position} next={s.NextWayPoint} v={s.Object.GetComponent<NavAgent>()!.velocity.Length():F2}");
            }
        }
        output.WriteLine($"wall {w.Elapsed.TotalSeconds:F1}s");
        foreach (var l in g.Engine.Log.Lines) output.WriteLine(l);
    }
}
