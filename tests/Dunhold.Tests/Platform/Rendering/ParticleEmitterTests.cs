/*
 * Runs single particle emitters in an otherwise empty engine and checks how many particles live,
 * where they are and what they cost. `Fire` sets up engine, host and emitter; the host then
 * advances game time, and the tests read the emitter's count and particles. The allocation test
 * steps the emitter directly, and the colour test needs no engine.
 */
using System.Numerics;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Services;
using Xunit;

namespace Dunhold.Tests.Platform.Rendering;

/// <summary>The particle emitter's pool, its game-time life and its allocation-free steps, headless.</summary>
public sealed class ParticleEmitterTests
{
    /// <summary>
    /// Places the emitter's object at (2, 0, 3), which the burst test relies on when it measures
    /// distances. The emitter is handed back as given, so callers can configure it in the call.
    /// </summary>
    private static (Engine Engine, HeadlessHost Host, ParticleEmitter Emitter) Fire(ParticleEmitter emitter)
    {
        var engine = new Engine(new EngineServices { Preferences = new MemoryPreferences() });
        var obj = engine.Create("Fire");
        obj.Transform.Position = new Vector3(2, 0, 3);
        obj.AddComponent(emitter);
        return (engine, new HeadlessHost(engine), emitter);
    }

    [Theory]
    [InlineData(0u, false)]
    [InlineData(77u, true)]
    public void An_emitter_with_its_own_seed_leaves_the_games_random_as_it_was(uint seed, bool untouched)
    {
        // Seeded runs (the soldiers' roads and waits) draw from the engine's random; a level's fixed
        // emitters give their own seed so that dressing the level does not move those runs on.
        var (engine, host, _) = Fire(new ParticleEmitter { Seed = seed });
        host.Seconds(0.2);
        var fresh = new Engine(new EngineServices { Preferences = new MemoryPreferences() });
        // Two new engines start their random numbers alike, so the next numbers agree only if the
        // emitter has drawn none from its engine.
        Assert.Equal(untouched, fresh.Random.Next() == engine.Random.Next());
    }

    [Fact]
    public void Emits_at_its_rate_up_to_the_pool_and_particles_die_after_their_lifetime()
    {
        var (engine, host, emitter) = Fire(new ParticleEmitter { Rate = 60, Lifetime = 0.5f, LifetimeVariation = 0, MaxParticles = 20 });

        host.Seconds(0.25);
        // A quarter second at 60 a second is 15 particles; the range leaves room for how the time
        // divides into frames.
        Assert.InRange(emitter.Count, 13, 16);
        Assert.Contains(emitter, engine.Emitters);

        // The pool is full long before a lifetime has passed at this rate.
        host.Seconds(0.25);
        // Half a second would give 30 without the pool's limit of 20, which is reached after a
        // third of a second.
        Assert.Equal(20, emitter.Count);

        emitter.Emitting = false;
        // Longer than the lifetime of 0.5 with no variation, so even the particle emitted last
        // must be gone.
        host.Seconds(0.6);
        Assert.Equal(0, emitter.Count);

        // A burst works while `Emitting` is off, and asking for 50 fills the pool to 20 without
        // failing. No step follows, so the positions are still those of birth.
        emitter.Burst(50);
        Assert.Equal(20, emitter.Count);
        foreach (var p in emitter.Particles) Assert.True(Vector3.Distance(p.Position, new Vector3(2, 0, 3)) <= emitter.ShapeRadius + 1e-4f);
    }

    [Fact]
    public void Particles_stand_still_while_the_game_is_paused_and_vanish_with_their_object()
    {
        var (engine, host, emitter) = Fire(ParticleEmitter.Fire());
        host.Seconds(0.3);
        var count = emitter.Count;
        var first = emitter.Particles[0].Position;

        engine.Clock.TimeScale = 0;
        host.Seconds(1);
        Assert.Equal(count, emitter.Count);
        Assert.Equal(first, emitter.Particles[0].Position);

        engine.Clock.TimeScale = 1;
        emitter.Object.SetActive(false);
        // No frame has run since the object was switched off, so the particles must go at that
        // moment, not at the next step.
        Assert.Equal(0, emitter.Count);

        engine.Destroy(emitter.Object);
        host.Frames(1);
        Assert.DoesNotContain(emitter, engine.Emitters);
    }

    [Fact]
    public void Steady_emission_allocates_nothing()
    {
        var (_, host, emitter) = Fire(ParticleEmitter.Smoke());
        // Lets the emitter settle first, so that one-time allocations fall outside the measured
        // steps.
        host.Seconds(4);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers the current thread only, so the emitter is stepped here directly,
        // which also keeps the host's own allocations out.
        for (var i = 0; i < 120; i++) emitter.Step(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // An emitter that had stopped emitting would allocate nothing either, so living particles
        // are required.
        Assert.True(emitter.Count > 0);
    }

    [Theory]
    [InlineData(0f, 1f, 0.75f, 0.3f, 1f)]
    [InlineData(0.25f, 1f, 0.55f, 0.19f, 0.9f)]
    [InlineData(1f, 0.3f, 0.05f, 0.02f, 0f)]
    public void Colour_runs_from_start_through_mid_to_end(float life, float r, float g, float b, float a)
    {
        var emitter = new ParticleEmitter();
        // The tolerance bounds the distance over all four channels together, not each channel by
        // itself.
        Assert.Equal(new Vector4(r, g, b, a), emitter.ColorAt(life), new Vector4Comparer(0.011f));
    }

    private sealed class Vector4Comparer(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 x, Vector4 y) => Vector4.Distance(x, y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must hash alike, and a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector4 obj) => 0;
    }
}
