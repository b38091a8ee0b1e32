using Dunhold.Platform.Hosting;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Platform.Rendering;

/// <summary>A light's flicker phase and the engine's random numbers, headless.</summary>
public sealed class LightTests
{
    [Theory]
    [InlineData(0u, false)]
    [InlineData(0x5167u, true)]
    public void A_light_with_its_own_seed_leaves_the_games_random_as_it_was(uint seed, bool untouched)
    {
        // As with the emitters: a sign's glow added to the level must not move the seeded runs on.
        var engine = new Engine(new EngineServices { Preferences = new MemoryPreferences() });
        engine.Create("Glow").AddComponent(new Light { Seed = seed, Flicker = 0.3f });
        new HeadlessHost(engine).Seconds(0.1);
        var fresh = new Engine(new EngineServices { Preferences = new MemoryPreferences() });
        Assert.Equal(untouched, fresh.Random.Next() == engine.Random.Next());
    }
}
