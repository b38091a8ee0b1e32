using System.Numerics;
using Dunhold.Game.Creatures;
using Dunhold.Game.Interaction;
using Dunhold.Game.Level;
using Dunhold.Platform.Physics;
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
        var g = new GameHarness(prefs).Load(4);
        g.Engine.Destroy(g.Object(SoldiersSpawner.ObjectName));
        for (var i = 0; i < 31 * 60; i++)
        {
            g.Frames(1);
            if (InventoryManager.gameover) { output.WriteLine($"gameover at {g.Engine.Clock.Time}"); break; }
        }
        foreach (var l in g.Engine.Log.Lines) output.WriteLine(l);
        output.WriteLine($"player {g.Object("Player").Transform.Position} tavri {g.Object("Tavri").Transform.Position} vorlag {g.Object("Vorlag").Transform.Position} active {g.Object("Vorlag").ActiveSelf}");
    }
}
