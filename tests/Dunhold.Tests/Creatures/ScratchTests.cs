using System.Numerics;
using Dunhold.Game.Creatures;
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
        var arena = new CreatureArena { ThirdPerson = true };
        var g = arena.Start(p => p.SetInt(PrefKeys.GameMode, 3));
        g.Frames(2);
        g.Component<RagdollActivator>("Player").ActivateRagdoll();
        for (var i = 0; i < 12; i++)
        {
            g.Seconds(0.25);
            var l = arena.Cop!.Ragdoll[0];
            var b = l.Part.GetComponent<Rigidbody>()!;
            output.WriteLine($"sim={g.Engine.Physics.IsSimulating} {l.Part.Transform.Position} awake={b.IsAwake} v={b.Velocity} kin={b.IsKinematic} active={l.Part.ActiveInHierarchy} bounds={l.Part.GetComponent<Collider>()!.WorldBounds}");
        }
    }
}
