using System.Numerics;
using Dunhold.Game.Compound;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Tests.Game.Compound;

/// <summary>What moves in the compound by itself: the fires' flames and smoke, and the pulses along the lasers.</summary>
[Collection(GameCollection.Name)]
public sealed class LivingLevelTests
{
    private readonly GameHarness _game = new();
    private readonly CompoundRefs _refs;

    public LivingLevelTests() => _refs = Dunhold.Game.Compound.Compound.Build(_game.Engine);

    /// <summary>The poses of everything that should move: each fire's flames and each laser's pulse.</summary>
    private Matrix4x4[] Poses()
    {
        var moving = new List<Transform>();
        foreach (var fire in new[] { _refs.UpFire, _refs.GateFire })
            moving.AddRange(fire.Transform.Children.Where(c => c.Object.Name == "Flame"));
        moving.AddRange(_game.Engine.FindAnyNamed("BeamPulse").Select(o => o.Transform));
        Assert.True(moving.Count > 10, $"only {moving.Count} moving parts");
        return moving.Select(t => t.LocalToWorld).ToArray();
    }

    [Fact]
    public void Flames_smoke_and_laser_pulses_move_while_the_game_runs_allocating_nothing_and_stand_still_while_it_is_paused()
    {
        _game.Frames(2);
        var before = Poses();
        _game.Seconds(0.4);
        var after = Poses();
        for (var i = 0; i < before.Length; i++) Assert.NotEqual(before[i], after[i]);
        foreach (var fire in new[] { _refs.UpFire, _refs.GateFire })
            foreach (var emitter in fire.Transform.Children.Select(c => c.Object.GetComponent<ParticleEmitter>()).OfType<ParticleEmitter>())
                Assert.True(emitter.Count > 0, $"{fire.Name}'s {emitter.Object.Name} emits");

        // Steady, the moving dressing allocates nothing a frame.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        _game.Frames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);

        after = Poses();
        _game.Engine.Clock.TimeScale = 0;
        _game.Seconds(0.4);
        Assert.Equal(after, Poses());
    }
}
