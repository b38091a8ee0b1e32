using System.Runtime.CompilerServices;
using System.Text;

namespace Dunhold.Platform.Audio;

/// <summary>
/// Every sound of the game, made in code from fixed seeds: the same clip on every run.
/// Each property hands out its clip at once; the samples are rendered the first time they are
/// needed, or earlier by <see cref="SynthesiseInBackground"/>, which renders every clip on worker
/// threads while the game goes on (a clip needed before a worker has made it is made on demand, or
/// waited for while a worker is making it; it is never heard half-made). One-shots are trimmed and faded at their ends; loops (see <see cref="IsLoop"/>) are
/// made seamless, so their last sample runs straight on into their first. Levels are set per clip:
/// one-shots peak around 0.5 to 0.9, loops lower, since they play for long and under everything else.
/// The sound recipes live in the other parts of this class, by theme. Each renderer runs only once,
/// so those with per-sample loops ask the JIT for optimised code at once instead of waiting for tiering.
/// </summary>
public static partial class Sounds
{
    /// <summary>How a clip is made: its builder, the peak it is scaled to and whether it loops.</summary>
    private sealed record Recipe(Func<float[]> Build, float Peak, bool Loop = false);

    private static readonly Dictionary<string, Recipe> Recipes = new(StringComparer.Ordinal)
    {
        // Interface
        [nameof(Click)] = new(BuildClick, 0.45f),
        [nameof(MenuClickA)] = new(BuildMenuClickA, 0.5f),
        [nameof(MenuClickB)] = new(BuildMenuClickB, 0.5f),
        [nameof(MenuClickC)] = new(BuildMenuClickC, 0.45f),
        [nameof(Notice)] = new(BuildNotice, 0.45f),

        // Footsteps
        [nameof(FootstepConcrete1)] = new(() => BuildFootstepConcrete(1), 0.5f),
        [nameof(FootstepConcrete2)] = new(() => BuildFootstepConcrete(2), 0.47f),
        [nameof(FootstepConcrete3)] = new(() => BuildFootstepConcrete(3), 0.52f),
        [nameof(FootstepConcrete4)] = new(() => BuildFootstepConcrete(4), 0.49f),
        [nameof(HeavyStep1)] = new(() => BuildHeavyStep(1), 0.85f),
        [nameof(HeavyStep2)] = new(() => BuildHeavyStep(2), 0.8f),
        [nameof(BootStep1)] = new(() => BuildBootStep(1), 0.58f),
        [nameof(BootStep2)] = new(() => BuildBootStep(2), 0.55f),
        [nameof(PawStep)] = new(BuildPawStep, 0.45f),
        [nameof(BeastStep)] = new(BuildBeastStep, 0.9f),

        // Objects and doors
        [nameof(PickKeys)] = new(BuildPickKeys, 0.6f),
        [nameof(PickObject)] = new(BuildPickObject, 0.6f),
        [nameof(DoorOpen)] = new(BuildDoorOpen, 0.8f),
        [nameof(DoorLocked)] = new(BuildDoorLocked, 0.75f),
        [nameof(LockedClick)] = new(BuildLockedClick, 0.3f),
        [nameof(PadlockFall)] = new(BuildPadlockFall, 0.75f),
        [nameof(GateOpen)] = new(BuildGateOpen, 0.8f),

        // Fire, machines, blasts
        [nameof(FireLoop)] = new(BuildFireLoop, 0.5f, Loop: true),
        [nameof(TorchLoop)] = new(BuildTorchLoop, 0.3f, Loop: true),
        [nameof(Extinguish)] = new(BuildExtinguish, 0.55f),
        [nameof(LaserHum)] = new(BuildLaserHum, 0.35f, Loop: true),
        [nameof(LaserOff)] = new(BuildLaserOff, 0.6f),
        [nameof(Repair)] = new(BuildRepair, 0.75f),
        [nameof(KeyCardAccept)] = new(BuildKeyCardAccept, 0.45f),
        [nameof(EngineLoop)] = new(BuildEngineLoop, 0.5f, Loop: true),
        [nameof(TankMove)] = new(BuildTankMove, 0.85f),
        [nameof(TankShoot)] = new(BuildTankShoot, 0.9f),
        [nameof(Explosion)] = new(BuildExplosion, 0.9f),
        [nameof(WallSlide)] = new(BuildWallSlide, 0.75f),

        // Creatures and people
        [nameof(ChaserBreath)] = new(BuildChaserBreath, 0.5f, Loop: true),
        [nameof(ChaserGrowl)] = new(BuildChaserGrowl, 0.85f),
        [nameof(RadioStatic)] = new(BuildRadioStatic, 0.4f, Loop: true),
        [nameof(DogBark)] = new(BuildDogBark, 0.85f),
        [nameof(DogWhine)] = new(BuildDogWhine, 0.6f),
        [nameof(BeastRoar)] = new(BuildBeastRoar, 0.9f),
        [nameof(BeastGrowlLoop)] = new(BuildBeastGrowlLoop, 0.5f, Loop: true),
        [nameof(SoldierDie)] = new(BuildSoldierDie, 0.8f),
        [nameof(Heartbeat)] = new(BuildHeartbeat, 0.75f, Loop: true),
        [nameof(CaughtHit)] = new(BuildCaughtHit, 0.9f),

        // Stings
        [nameof(Scare)] = new(BuildScare, 0.9f),
        [nameof(SoldierScare)] = new(BuildSoldierScare, 0.9f),
        [nameof(WinSting)] = new(BuildWinSting, 0.7f),
        [nameof(TimeOutSting)] = new(BuildTimeOutSting, 0.85f),

        // Music
        [nameof(MenuMusic)] = new(BuildMenuMusic, 0.5f, Loop: true),

        // The level's night
        [nameof(WindLow)] = new(BuildWindLow, 0.4f, Loop: true),
        [nameof(WindHigh)] = new(BuildWindHigh, 0.35f, Loop: true),
        [nameof(CompoundHum)] = new(BuildCompoundHum, 0.3f, Loop: true),
        [nameof(TensionDrone)] = new(BuildTensionDrone, 0.45f, Loop: true),
        [nameof(WindGust)] = new(BuildWindGust, 0.5f),
        [nameof(DistantBark)] = new(BuildDistantBark, 0.6f),
        [nameof(DistantClang)] = new(BuildDistantClang, 0.7f),
        [nameof(DistantHorn)] = new(BuildDistantHorn, 0.6f),
        [nameof(FenceRattle)] = new(BuildFenceRattle, 0.55f),
        [nameof(MetalCreak)] = new(BuildMetalCreak, 0.55f),
        [nameof(NightBird)] = new(BuildNightBird, 0.5f),
    };

    private static readonly Dictionary<string, AudioClip> Clips = Recipes.ToDictionary(
        pair => pair.Key,
        pair => new AudioClip(pair.Key, () => Render(pair.Key)),
        StringComparer.Ordinal);

    // The order the workers take the clips in: the loops first, since they start with their
    // scene (the menu's music, the level's ambience, fires and creatures), then the rest.
    private static readonly AudioClip[] SynthesisOrder =
        [.. Recipes.Where(r => r.Value.Loop).Select(r => Clips[r.Key]), .. Recipes.Where(r => !r.Value.Loop).Select(r => Clips[r.Key])];

    private static int s_synthesisStarted;
    private static int s_nextToSynthesise;

    public static AudioClip Click => Cached();
    public static AudioClip MenuClickA => Cached();
    public static AudioClip MenuClickB => Cached();
    public static AudioClip MenuClickC => Cached();
    public static AudioClip Notice => Cached();

    public static AudioClip FootstepConcrete1 => Cached();
    public static AudioClip FootstepConcrete2 => Cached();
    public static AudioClip FootstepConcrete3 => Cached();
    public static AudioClip FootstepConcrete4 => Cached();
    public static AudioClip HeavyStep1 => Cached();
    public static AudioClip HeavyStep2 => Cached();
    public static AudioClip BootStep1 => Cached();
    public static AudioClip BootStep2 => Cached();
    public static AudioClip PawStep => Cached();
    public static AudioClip BeastStep => Cached();

    public static AudioClip PickKeys => Cached();
    public static AudioClip PickObject => Cached();
    public static AudioClip DoorOpen => Cached();
    public static AudioClip DoorLocked => Cached();

    /// <summary>A locked thing tried without its key or tool: a soft latch click, a quarter of a second.</summary>
    public static AudioClip LockedClick => Cached();
    public static AudioClip PadlockFall => Cached();
    public static AudioClip GateOpen => Cached();

    public static AudioClip FireLoop => Cached();
    public static AudioClip TorchLoop => Cached();
    public static AudioClip Extinguish => Cached();
    public static AudioClip LaserHum => Cached();
    public static AudioClip LaserOff => Cached();
    public static AudioClip Repair => Cached();
    public static AudioClip KeyCardAccept => Cached();
    public static AudioClip EngineLoop => Cached();
    public static AudioClip TankMove => Cached();
    public static AudioClip TankShoot => Cached();
    public static AudioClip Explosion => Cached();
    public static AudioClip WallSlide => Cached();

    public static AudioClip ChaserBreath => Cached();
    public static AudioClip ChaserGrowl => Cached();
    public static AudioClip RadioStatic => Cached();
    public static AudioClip DogBark => Cached();
    public static AudioClip DogWhine => Cached();
    public static AudioClip BeastRoar => Cached();
    public static AudioClip BeastGrowlLoop => Cached();
    public static AudioClip SoldierDie => Cached();
    public static AudioClip Heartbeat => Cached();
    public static AudioClip CaughtHit => Cached();

    public static AudioClip Scare => Cached();
    public static AudioClip SoldierScare => Cached();
    public static AudioClip WinSting => Cached();
    public static AudioClip TimeOutSting => Cached();

    /// <summary>The dark ambient loop of the menus, 48 seconds.</summary>
    public static AudioClip MenuMusic => Cached();

    /// <summary>The level's wind: a low rush (17 s) and air hissing and whistling through wire (23 s), looped.</summary>
    public static AudioClip WindLow => Cached();
    public static AudioClip WindHigh => Cached();

    /// <summary>The compound's electrical hum, looped, 7 seconds.</summary>
    public static AudioClip CompoundHum => Cached();

    /// <summary>The dark drone under a hunt, looped, 13 seconds.</summary>
    public static AudioClip TensionDrone => Cached();

    /// <summary>The night's one-off sounds: a gust, and from further off a dog, a door, a train's horn, a fence, loose metal, an owl.</summary>
    public static AudioClip WindGust => Cached();
    public static AudioClip DistantBark => Cached();
    public static AudioClip DistantClang => Cached();
    public static AudioClip DistantHorn => Cached();
    public static AudioClip FenceRattle => Cached();
    public static AudioClip MetalCreak => Cached();
    public static AudioClip NightBird => Cached();

    /// <summary>The names of every clip, the same as their property names.</summary>
    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    /// <summary>The clip called <paramref name="name"/>, built on first use.</summary>
    /// <exception cref="KeyNotFoundException">No clip has that name.</exception>
    public static AudioClip Get(string name) =>
        Clips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"No sound is called \"{name}\".");

    /// <summary>
    /// Starts rendering every clip on background worker threads (the first call only; later calls do
    /// nothing), so that the first use of a sound does not stall a frame. The workers end when every
    /// clip is made and never keep the process alive.
    /// </summary>
    public static void SynthesiseInBackground()
    {
        if (Interlocked.Exchange(ref s_synthesisStarted, 1) != 0) return;
        var workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        for (var i = 0; i < workers; i++)
            new Thread(SynthesiseQueued) { IsBackground = true, Name = "Sound synthesis", Priority = ThreadPriority.BelowNormal }.Start();
    }

    private static void SynthesiseQueued()
    {
        for (var i = Interlocked.Increment(ref s_nextToSynthesise) - 1; i < SynthesisOrder.Length; i = Interlocked.Increment(ref s_nextToSynthesise) - 1)
            _ = SynthesisOrder[i].Samples;
    }

    /// <summary>True for the clips made to play looped.</summary>
    public static bool IsLoop(string name) => Recipes.TryGetValue(name, out var recipe) && recipe.Loop;

    /// <summary>Builds the clip called <paramref name="name"/> afresh, bypassing the cache.</summary>
    internal static float[] Render(string name)
    {
        var recipe = Recipes[name];
        var samples = recipe.Build();
        if (!recipe.Loop)
        {
            samples = Synth.TrimEnd(samples, 1e-4f * Synth.Peak(samples));
            Synth.FadeIn(samples, 0.0005f);
            Synth.FadeOut(samples, 0.01f);
        }
        Synth.Normalize(samples, recipe.Peak);
        return samples;
    }

    /// <summary>
    /// Writes every clip as a 16-bit mono WAV file named after it into <paramref name="folder"/>
    /// (created if missing), for listening to them outside the game.
    /// </summary>
    public static void ExportWav(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var name in Names)
        {
            using var file = File.Create(Path.Combine(folder, name + ".wav"));
            WriteWav(Get(name), file);
        }
    }

    /// <summary>Writes <paramref name="clip"/> to <paramref name="stream"/> as a 16-bit PCM mono WAV.</summary>
    public static void WriteWav(AudioClip clip, Stream stream)
    {
        const short channels = 1;
        const short bitsPerSample = 16;
        const short blockAlign = channels * bitsPerSample / 8;
        var dataBytes = clip.Samples.Length * blockAlign;

        using var writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1); // PCM
        writer.Write(channels);
        writer.Write(clip.SampleRate);
        writer.Write(clip.SampleRate * blockAlign);
        writer.Write(blockAlign);
        writer.Write(bitsPerSample);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (var sample in clip.Samples)
            writer.Write((short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue));
    }

    private static AudioClip Cached([CallerMemberName] string name = "") => Clips[name];
}
