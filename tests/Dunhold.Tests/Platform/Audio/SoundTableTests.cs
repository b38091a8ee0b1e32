/*
 * Keeps a generated Markdown table of the game's sounds in step with the code, by building the
 * whole page in memory and comparing it with the one on disk. Placements loads real scenes and
 * walks their components, using reflection to find clips that scripts hold and the source each
 * script plays them on. Page then joins those placements with levels measured from the samples,
 * the hand-written descriptions in When and the captions. Because the page is built from live
 * values, a change to a clip, a source's volume or range, a caption or a constant quoted in When
 * can make the test fail until the page is written again.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Dunhold.Game.Common;
using Dunhold.Game.Compound;
using Dunhold.Game.Creatures;
using Dunhold.Game.Hud;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;

namespace Dunhold.Tests.Platform.Audio;

/// <summary>
/// docs/sound.md: every clip's length and levels, and where the game plays it, at what volume and
/// how far it carries, read from the clips and from the built scenes. The test fails when the page
/// is out of date; run it with DUNHOLD_WRITE_DOCS=1 to write the page afresh.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SoundTableTests
{
    /// <summary>When each clip is heard, in a few words; every clip needs one.</summary>
    private static readonly Dictionary<string, string> When = new()
    {
        ["Click"] = "a level button (pause, resume, menus)",
        ["MenuClickA"] = "a menu button (one of three, at random)",
        ["MenuClickB"] = "a menu button (one of three, at random)",
        ["MenuClickC"] = "a menu button (one of three, at random)",
        ["Notice"] = "a soldier sees the player come into its sight",
        ["FootstepConcrete1"] = "the player's steps (one of four)",
        ["FootstepConcrete2"] = "the player's steps (one of four)",
        ["FootstepConcrete3"] = "the player's steps (one of four)",
        ["FootstepConcrete4"] = "the player's steps (one of four)",
        ["HeavyStep1"] = "the chaser's steps (one of two)",
        ["HeavyStep2"] = "the chaser's steps (one of two)",
        ["BootStep1"] = "a soldier's steps (one of two)",
        ["BootStep2"] = "a soldier's steps (one of two)",
        ["PawStep"] = "the police dog's steps",
        ["BeastStep"] = "the hunter's steps",
        ["PickKeys"] = "a key is picked up",
        ["PickObject"] = "any other item is picked up",
        ["DoorOpen"] = "a door opens",
        ["DoorLocked"] = "a locked door is tried",
        ["LockedClick"] = "a padlock, lock, board, fire, the tank or the ally is used without the item it needs",
        ["PadlockFall"] = "a padlock is opened and falls",
        ["GateOpen"] = "the exit gate opens",
        ["FireLoop"] = "each fire burns, until it is put out",
        ["TorchLoop"] = "the chaser's torch burns",
        ["Extinguish"] = "a fire is put out",
        ["LaserHum"] = "the kitchen lasers are on",
        ["LaserOff"] = "the kitchen lasers are switched off",
        ["Repair"] = "a board is repaired with the wrench",
        ["KeyCardAccept"] = "the key card opens the barrier",
        ["EngineLoop"] = "the tank's engine, while it moves",
        ["TankMove"] = "the tank starts and turns",
        ["TankShoot"] = "the tank fires",
        ["Explosion"] = "the tank's shell blasts the inner gate",
        ["WallSlide"] = "the tank breaks through the garage wall",
        ["ChaserBreath"] = "the chaser breathes while it is about",
        ["ChaserGrowl"] = "the dog pins the chaser down",
        ["RadioStatic"] = "a soldier's radio",
        ["DogBark"] = "the dog is sent after the chaser",
        ["DogWhine"] = "the dog was sent but the chaser is out of its reach",
        ["BeastRoar"] = "the hunter kills a soldier",
        ["BeastGrowlLoop"] = "the hunter growls while it is about",
        ["SoldierDie"] = "a soldier killed by the hunter",
        ["Heartbeat"] = "the chaser hunts the player: louder (to volume "
            + $"{Number(ChaserHeartbeat.LoudestVolume)}) and faster (to {Number(ChaserHeartbeat.FastestPitch)}×) as it closes",
        ["CaughtHit"] = "a catcher strikes the caught player",
        ["Scare"] = "the chaser catches the player",
        ["SoldierScare"] = "a soldier catches the player",
        ["WinSting"] = "the player escapes",
        ["TimeOutSting"] = "the countdown runs out",
        ["MenuMusic"] = "the menus, until the level starts",
        ["WindLow"] = "the level, all along: the wind's rush, rising and falling at random",
        ["WindHigh"] = "the level, all along: the wind in the wire, louder and higher in the gusts",
        ["CompoundHum"] = "the level, all along: the compound's machines, each a little off the others' pitch",
        ["TensionDrone"] = "something hunts the player: rises while it does (the louder the closer the chaser), sinks away "
            + $"{Number(TensionLayer.Linger)} s after they get away, silent within {Number(TensionLayer.Linger + TensionLayer.FallSeconds)} s",
        ["WindGust"] = "now and then in the level: a gust sweeping past the player",
        ["FenceRattle"] = "now and then in the level, near by: a fence shivering in the wind, in runs",
        ["MetalCreak"] = "now and then in the level, near by: loose metal creaking, in runs",
        ["DistantBark"] = "now and then in the level, far off: a dog barking, in runs",
        ["DistantClang"] = "now and then in the level, far off: a steel door slamming",
        ["DistantHorn"] = "now and then in the level, far off: a train's horn",
        ["NightBird"] = "now and then in the level, far off: an owl",
    };

    private static string DocsPath => Path.Combine(GameProcess.RepositoryRoot, "docs", "sound.md");

    /// <summary>
    /// The comparison is exact, down to spaces and line ends. The header's line breaks are those of
    /// the raw string in this source file, while each table row ends in \n.
    /// </summary>
    [Fact]
    public void Docs_sound_lists_every_clip_with_its_levels_and_where_it_plays()
    {
        // Checked first because Page looks up When[name], which would throw for a clip without a
        // description. The check runs one way: an entry in When that matches no clip passes
        // unnoticed.
        Assert.Empty(Sounds.Names.Except(When.Keys));
        var page = Page(Placements());
        // Writing comes before the assertion, so a run that writes the page then reads back what
        // it has just written and passes.
        if (Environment.GetEnvironmentVariable("DUNHOLD_WRITE_DOCS") == "1") File.WriteAllText(DocsPath, page);
        // File.Exists is tested first so that a missing page fails with this message and not with
        // an exception from ReadAllText.
        Assert.True(File.Exists(DocsPath) && File.ReadAllText(DocsPath) == page,
            "docs/sound.md is out of date: run this test with DUNHOLD_WRITE_DOCS=1 to write it afresh");
    }

    private sealed record Placement(string Where, float Volume, float Blend, float Range);

    /// <summary>
    /// Every clip's audio sources in the menus and in a level of the mode with every creature, soldiers
    /// included: the sources that hold the clip, and the sources that play a clip a component holds.
    /// </summary>
    private static Dictionary<string, SortedSet<string>> Placements()
    {
        // Keyed by clip name. The sets drop duplicates, so a source found alike in several scenes,
        // or many objects with the same name, volume and range, give one entry. Their ordinal
        // order keeps the page independent of the order in which objects are visited.
        var found = new Dictionary<string, SortedSet<string>>();
        void Add(AudioClip clip, SceneObject owner, AudioSource source)
        {
            // Only the direct parent is named, so sources at different depths can share a label.
            var where = source.Object.Transform.Parent is { } parent ? $"{parent.Object.Name}/{source.Object.Name}" : source.Object.Name;
            // A blend of 0 gives "2D", a blend of 1 with a distance of 25 gives "3D to 25", and a
            // blend of 0.8 gives "3D to 25 (blend 0.8)".
            var range = source.SpatialBlend <= 0 ? "2D"
                : $"3D to {Number(source.MaxDistance)}" + (source.SpatialBlend < 1 ? $" (blend {Number(source.SpatialBlend)})" : "");
            if (!found.TryGetValue(clip.Name, out var set)) found[clip.Name] = set = new SortedSet<string>(StringComparer.Ordinal);
            set.Add($"`{where}` {Number(source.Volume)}, {range}");
            _ = owner;
        }

        // The level runs for ten seconds before it is read. Volumes are taken as they stand at
        // that moment, so changing the time can change the page.
        foreach (var (scene, seconds) in new[] { (SceneIndex.MainMenu, 0.0), (SceneIndex.GameMode, 0.0), (SceneIndex.LevelFirstPerson, 10.0) })
        {
            // A new harness for each scene keeps one scene's state out of the next, and the mode
            // is set before the load so that the scene is built with it in place.
            var g = new GameHarness();
            g.Prefs.SetInt(PrefKeys.GameMode, 1);
            g.Load(scene);
            g.Seconds(seconds);
            foreach (var obj in g.Engine.Objects)
            {
                foreach (var component in obj.Components)
                {
                    // A source with a clip is recorded as its own player and skipped below, where
                    // its clip could be listed again under another source of the same object. A
                    // source without a clip fails this pattern and is treated like any other
                    // component.
                    if (component is AudioSource { Clip: { } own } source)
                    {
                        Add(own, obj, source);
                        continue;
                    }
                    var player = PlayerOf(component);
                    // With no source to play on there is no volume or range to report, so the
                    // component's clips are left out here. A clip placed nowhere shows as "not
                    // played".
                    if (player is null) continue;
                    foreach (var clip in ClipsHeldBy(component)) Add(clip, obj, player);
                }
            }
        }
        return found;
    }

    /// <summary>The source a component plays its clips on: one it refers to (the first of several), or its object's own.</summary>
    private static AudioSource? PlayerOf(Component component)
    {
        // The first match wins, in the order Members yields: the most derived class first, and
        // fields before properties within a class. An empty list of sources is passed over. Every
        // clip the component holds is then credited to this one source, even if it refers to
        // several.
        foreach (var value in Members(component))
        {
            if (value is AudioSource source) return source;
            if (value is IEnumerable<AudioSource> sources && sources.FirstOrDefault() is { } first) return first;
        }
        return component.Object.GetComponent<AudioSource>();
    }

    /// <summary>The clips a component holds: itself, in a list, or in a list of calls of the night.</summary>
    private static IEnumerable<AudioClip> ClipsHeldBy(Component component)
    {
        foreach (var value in Members(component))
        {
            // Strings are excluded because they are enumerable too, character by character. Lists
            // are searched one level deep, and null values match neither branch.
            if (value is AudioClip clip) yield return clip;
            else if (value is IEnumerable many and not string)
                foreach (var item in many)
                    if (item is AudioClip listed) yield return listed;
                    else if (item is NightCall call) yield return call.Clip;
        }
    }

    /// <summary>
    /// Yields the values, nulls included, of a component's public instance fields and of its
    /// sound-typed properties. Clips or sources kept in private fields are not found this way.
    /// </summary>
    private static IEnumerable<object?> Members(Component component)
    {
        var type = component.GetType();
        // Types outside the game's own namespaces yield nothing; a null namespace also compares as
        // not true and ends here.
        if (type.Namespace?.StartsWith("Dunhold", StringComparison.Ordinal) != true) yield break;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        // DeclaredOnly makes each step return just the members that class declares, so climbing
        // the base types visits inherited ones without repeating them. The climb stops before the
        // engine's base classes.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var field in t.GetFields(flags)) yield return field.GetValue(component);
            // Reading a property runs its getter, so properties are filtered by type first, while
            // fields of any type are simply read. Indexers and write-only properties are skipped
            // because GetValue would throw on them.
            foreach (var property in t.GetProperties(flags))
                if (property.GetIndexParameters().Length == 0 && property.CanRead && IsSoundType(property.PropertyType))
                    yield return property.GetValue(component);
        }
    }

    /// <summary>
    /// Lists of clips qualify, arrays included, but lists of AudioSource or NightCall do not: those
    /// are found only when held in a public field.
    /// </summary>
    private static bool IsSoundType(Type type) =>
        type == typeof(AudioSource) || type == typeof(AudioClip) || typeof(IEnumerable<AudioClip>).IsAssignableFrom(type);

    private static string Page(Dictionary<string, SortedSet<string>> placements)
    {
        var page = new StringBuilder();
        // The blank line before the closing quotes matters: the last line break of a raw string is
        // dropped, so this one ends the separator row and lets the first clip's row start on its
        // own line.
        page.Append("""
            # Sound levels

            Every clip the game makes (`src/Dunhold.Platform/Audio/Sounds*.cs`), as made: its length, its peak
            and its RMS level over the whole clip in dB below full scale, and where the game plays it: the
            object of the audio source (its parent first), the source's volume (the master volume from the
            settings comes on top), and whether it is heard the same everywhere (2D) or fades out with the
            distance from the listener, reaching silence at the range given (3D; a blend under 1 keeps part
            of the sound everywhere), and the caption written for it with captions on (with its side when
            it comes from a place). Written by `SoundTableTests` from the clips and the built menus and
            level; run `DUNHOLD_WRITE_DOCS=1 dotnet test -c Release --filter SoundTableTests` after a change.

            | Clip | Kind | Length s | Peak dBFS | RMS dBFS | Heard when | Source: volume, range | Caption |
            |---|---|---:|---:|---:|---|---|---|

            """);
        foreach (var name in Sounds.Names)
        {
            var clip = Sounds.Get(name);
            var samples = clip.Samples;
            var caption = Captions.For(clip) is { } cue ? cue.Text(SoundDirection.None) : "";
            // The absolute value is taken so that a negative swing counts as much as a positive
            // one.
            var peak = samples.Max(MathF.Abs);
            var rms = Math.Sqrt(samples.Average(s => (double)s * s));
            var where = placements.TryGetValue(name, out var set) ? string.Join("; ", set) : "not played";
            // The invariant culture keeps a decimal point on every machine; a decimal comma would
            // make the page differ. A "|" in a description or caption would split its cell.
            page.Append(CultureInfo.InvariantCulture,
                $"| {name} | {(Sounds.IsLoop(name) ? "loop" : "one-shot")} | {samples.Length / (double)AudioClip.DefaultRate:F2} | {Db(peak):F1} | {Db(rms):F1} | {When[name]} | {where} | {caption} |\n");
        }
        return page.ToString();
    }

    /// <summary>
    /// Full scale, 1, gives 0 dB and 0.5 gives about -6.0. The floor of 1e-12 turns pure silence
    /// into -240 instead of minus infinity.
    /// </summary>
    private static double Db(double level) => 20 * Math.Log10(Math.Max(level, 1e-12));

    /// <summary>
    /// At most two decimals, without trailing zeros: 0.5 stays "0.5", 25 is "25" and 0.456 becomes
    /// "0.46". Changes too small to survive this rounding do not alter the page.
    /// </summary>
    private static string Number(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
