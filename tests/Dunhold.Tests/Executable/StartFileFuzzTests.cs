/*
 * Feeds damaged copies of saved games and settings files to the real loaders and checks each
 * result against a second, independent reading. Each test picks an original, Mutations.Damage
 * breaks it, and CheckSavedGame or CheckSettings writes it to the temp folder, loads it, and
 * compares the outcome with what SavedValues or SettingsValues makes of the same bytes. The folder
 * and the outcome counts are shared by the inputs of one test, so each check starts by clearing
 * the folder through Fresh, and the counts are asserted after the run. A fixed clock makes the
 * name of a kept-aside file predictable.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Dunhold.Game.Common;
using Dunhold.Game.Controls;
using Dunhold.Platform.Input;
using Dunhold.Platform.Services;
using Xunit.Abstractions;

namespace Dunhold.Tests.Executable;

/// <summary>
/// The saved game and the settings as the start reads them (the store's lock, then the store; the settings
/// with the game's own values and actions), on thousands of damaged real files: bits flipped, bytes put in
/// or taken out, cut short, bytes that are no UTF-8, halves of characters, deep nesting, huge numbers,
/// values of the wrong kind, keys given twice. Nothing may escape the load; an unreadable file is kept
/// aside byte for byte; a readable one keeps every value in it that is valid.
/// </summary>
public sealed class StartFileFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// KeptName is this instant written as a UTC stamp (2026-01-02 03:04:05 gives
    /// 20260102T030405Z), so the two must be changed together or no kept-aside file will be found.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
    private const string KeptName = "corrupt-20260102T030405Z";

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the two tests share neither this
    /// folder nor the counts below.
    /// </summary>
    private readonly TempFolder _folder = new();

    /// <summary>How the inputs ended, so a run shows it tried every way: refused, kept aside, read.</summary>
    private readonly Dictionary<string, int> _outcomes = [];

    private void Ended(string outcome) => _outcomes[outcome] = _outcomes.GetValueOrDefault(outcome) + 1;

    /// <summary>
    /// Guards against a run that passes because its damage was too mild or too harsh to reach a
    /// branch of the check. An outcome that was never recorded counts as 0 and fails.
    /// </summary>
    private void AssertEveryOutcome(params string[] outcomes)
    {
        foreach (var outcome in outcomes)
            Assert.True(_outcomes.GetValueOrDefault(outcome) > 0, $"no damaged input was {outcome}");
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Damaged_saved_games_never_stop_the_start_and_lose_nothing_readable()
    {
        // The second original holds floats that plain equality or a plain JSON number would not
        // cover: two written as texts, and a negative zero, whose sign only a comparison of bits
        // can see.
        byte[][] originals = [SavedGame(), """{"format":1,"ints":{},"floats":{"a":"Infinity","b":"NaN:7FC00001","c":-0.0}}"""u8.ToArray()];
        Fuzz.Run("saved game", 3000, random => Mutations.Damage(random, originals[random.Next(originals.Length)]), CheckSavedGame, output);
        AssertEveryOutcome("kept aside", "read");
    }

    [Fact]
    public void Damaged_settings_never_stop_the_start_and_keep_every_value_they_can()
    {
        // One original is in the form the game writes, the other in forms only a person would
        // type, so the damage starts from both.
        byte[][] originals = [SettingsFile(), HandEditedSettings];
        Fuzz.Run("settings", 2000, random => Mutations.Damage(random, originals[random.Next(originals.Length)]), CheckSettings, output);
        AssertEveryOutcome("kept aside", "read");
    }

    // ---- the saved game ---------------------------------------------------------------------

    /// <summary>A saved game of a run under way, as the game writes it.</summary>
    private byte[] SavedGame()
    {
        // Written through FilePreferences itself, so the original follows the format of the real
        // writer without a copy of it here.
        var path = _folder.Combine("original.json");
        var prefs = new FilePreferences(path, new ListLog());
        foreach (var (key, value) in new[] { ("StartedGame", 1), ("CameraType", 3), ("GameMode", 1), ("Lifes", 4), ("Opened_Green_Lock", 1), ("TankDidMove", 1) })
            prefs.SetInt(key, value);
        prefs.SetFloat("green_key_x", 12.25f);
        prefs.SetFloat("green_key_y", -0.5f);
        prefs.SetFloat("green_key_z", 3.1415927f);
        // JSON has no number for infinity, so this entry brings the writer's own form for it into
        // the original.
        prefs.SetFloat("wrench_key_x", float.PositiveInfinity);
        prefs.Save();
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    private void CheckSavedGame(byte[] input)
    {
        var path = Fresh("prefs.json", input);
        var log = new ListLog();
        FilePreferences prefs;
        try
        {
            // The lock lives only as long as the try block and is released even when the
            // constructor throws. The store is opened by the path the lock gives, so the lock has
            // to come first.
            using var storeLock = StoreLock.Acquire(path);
            prefs = new FilePreferences(storeLock.StorePath, log, new FixedClock(Now));
        }
        catch (PreferencesFormatException)
        {
            // A newer game's file: refused and left as it is.
            Assert.Equal(input, File.ReadAllBytes(path));
            Ended("refused");
            return;
        }

        // For this input the name is prefs.json.corrupt-20260102T030405Z beside the store. Whether
        // that file exists is what tells "kept aside" from "read".
        var kept = path + "." + KeptName;
        if (File.Exists(kept))
        {
            // Keeping aside means three things at once: the bytes are unchanged, the store starts
            // empty, and exactly one log line names the kept file.
            Assert.Equal(input, File.ReadAllBytes(kept));
            Assert.Empty(prefs.Keys);
            Assert.Contains(kept, Assert.Single(log.Lines));
            Ended("kept aside");
            return;
        }
        Ended("read");

        Assert.Empty(log.Lines);
        Assert.Equal(input, File.ReadAllBytes(path));
        // A null here means the strict reading refused the file, so a loader that accepted it
        // without keeping it aside has failed.
        var expected = SavedValues(input) ?? throw new InvalidOperationException("a file that is no JSON was read as a saved game");
        // The expected keys include those whose value came out as null, so a key with an unusable
        // value must still be listed by the store.
        Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), prefs.Keys);
        foreach (var (key, value) in expected)
        {
            // A null value matches neither branch, so only its key is checked. Floats are compared
            // by their bits because -0.0 equals 0.0 as a number, and a lost sign would go unseen.
            if (value is int i) Assert.Equal(i, prefs.GetInt(key));
            else if (value is float f) Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(prefs.GetFloat(key)));
        }
    }

    /// <summary>
    /// What a readable saved game holds, read on its own terms: each int key's number, each float key's
    /// number (a text for a float that is no number is only there), the last one where a key comes twice.
    /// </summary>
    private static Dictionary<string, object?>? SavedValues(byte[] input)
    {
        // JsonDocument refuses a byte order mark in raw bytes, and one of the mutations puts one
        // in front, so a single leading mark is taken off before parsing.
        var bom = new byte[] { 0xEF, 0xBB, 0xBF };
        var text = input.AsSpan().StartsWith(bom) ? input[3..] : input;
        try
        {
            // The default options apply: no comments, no trailing commas, and at most 64 levels of
            // nesting. Anything beyond that ends as a JsonException and so as null.
            using var document = JsonDocument.Parse(text);
            var values = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var (section, isInt) in new[] { ("ints", true), ("floats", false) })
            {
                // A missing section is allowed and adds nothing. A root or section that is not an
                // object, or a key with half a character in it, throws InvalidOperationException
                // and makes the whole file count as unreadable.
                if (!document.RootElement.TryGetProperty(section, out var entries)) continue;
                foreach (var entry in entries.EnumerateObject())
                {
                    // An int entry such as 1.5 or 2147483648 does not fit and is stored as null,
                    // which still keeps its key. The floats come second, so a key present in both
                    // sections ends with its float.
                    values[entry.Name] = isInt ? (entry.Value.TryGetInt32(out var i) ? i : null) : (object?)FloatOf(entry.Value);
                }
            }
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Parses the raw digits directly as a float, so there is no rounding by way of a double. A
    /// number too large, such as 1e39, becomes infinity instead of throwing; the settings side
    /// filters that out with IsFinite.
    /// </summary>
    private static float? FloatOf(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number ? float.Parse(value.GetRawText(), CultureInfo.InvariantCulture) : null;

    // ---- the settings -----------------------------------------------------------------------

    /// <summary>A settings file as the settings screen writes it, every key the game knows in it.</summary>
    private byte[] SettingsFile()
    {
        var path = _folder.Combine("original.json");
        var settings = GameSettings.Load<BuildSettings>(path, new ListLog());
        GameActions.Register(settings, new ListLog());
        (settings.Volume, settings.MusicVolume, settings.FieldOfView, settings.Gamma) = (0.3f, 0.7f, 85f, 2.2f);
        (settings.WindowWidth, settings.WindowHeight, settings.InvertY, settings.Captions) = (1600, 900, true, true);
        // Set after Register, so that the saved file holds a key binding changed from the
        // registered ones.
        settings.Keys["Jump"] = "J";
        settings.Save(new ListLog());
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    /// <summary>
    /// Comments, trailing commas, a number in quotes and a member the game has no setting for.
    /// SettingsValues expects nothing for the quoted volume, the note or the pad buttons, so for
    /// those only the load and the round trip are tested.
    /// </summary>
    private static readonly byte[] HandEditedSettings = Encoding.UTF8.GetBytes("""
        {
          // turned down for the night
          "volume": "0.3", "gamma": 1.9, /* brighter */
          "windowWidth": 1920, "windowHeight": 1080, "fullscreen": false,
          "keys": { "Jump": "space", "Crouch": "LeftControl", "Dance": "Q", },
          "padButtons": { "Jump": "Y" },
          "configServer": "https://config.example", "advertLoadSeconds": 2,
          "note": ["kept", { "as": "it is" }],
        }
        """);

    private void CheckSettings(byte[] input)
    {
        var path = Fresh("settings.json", input);
        var log = new ListLog();
        // Loading and registering the actions go together, in this order, wherever settings are
        // compared, because the key bindings are part of the compared values.
        var settings = GameSettings.Load<BuildSettings>(path, log, new FixedClock(Now));
        GameActions.Register(settings, log);
        var values = Values(settings);

        var kept = path + "." + KeptName;
        // Worked out from the input alone, without the loader, so that a mistake in the loader
        // cannot hide in the expectation.
        var (parses, expected) = SettingsValues(input);
        if (File.Exists(kept))
        {
            Assert.True(parses != Parsed.Object, "a file that parses was kept aside");
            Assert.Equal(input, File.ReadAllBytes(kept));
            // Nothing of a file kept aside may leak into the settings: they must equal a set that
            // never saw a file.
            Assert.Equal(Values(Defaults()), values);
            Ended("kept aside");
        }
        else
        {
            Ended("read");
            // For NotWithoutItsWords the expected values are empty, so the loop below checks
            // nothing and only the untouched file is verified.
            Assert.True(parses is Parsed.Object or Parsed.NotWithoutItsWords, "a file that does not parse as one object was read");
            Assert.Equal(input, File.ReadAllBytes(path));
            // Checks only the values that were valid in the input. What the loader does with an
            // invalid one is left open here.
            foreach (var (key, value) in expected)
                Assert.True(values.TryGetValue(key, out var got) && got == value, $"\"{key}\" reads {got}, not {value}");
        }

        // What is saved reads back the same.
        settings.Save(log);
        // Runs after both outcomes, so defaults left by a refused file must survive saving and
        // loading as well as values that were read.
        var again = GameSettings.Load<BuildSettings>(path, new ListLog(), new FixedClock(Now));
        GameActions.Register(again, new ListLog());
        Assert.Equal(values, Values(again));
    }

    private static GameSettings Defaults()
    {
        var settings = new GameSettings();
        GameActions.Register(settings, new ListLog());
        return settings;
    }

    /// <summary>Every value of the settings the game reads, as text under the file's name for it.</summary>
    private static Dictionary<string, string> Values(GameSettings settings)
    {
        // Everything is turned into text so that one dictionary comparison covers all kinds of
        // value.
        var build = BuildSettings.Of(settings);
        var values = new Dictionary<string, string>
        {
            ["volume"] = Text(settings.Volume), ["musicVolume"] = Text(settings.MusicVolume), ["effectsVolume"] = Text(settings.EffectsVolume),
            ["mouseSensitivity"] = Text(settings.MouseSensitivity), ["fieldOfView"] = Text(settings.FieldOfView), ["gamma"] = Text(settings.Gamma),
            ["advertLoadSeconds"] = Text(settings.AdvertLoadSeconds),
            ["windowWidth"] = Text(settings.WindowWidth), ["windowHeight"] = Text(settings.WindowHeight),
            ["invertY"] = Text(settings.InvertY), ["fullscreen"] = Text(settings.Fullscreen), ["vsync"] = Text(settings.VSync), ["captions"] = Text(settings.Captions),
            ["configServer"] = build.ConfigServer, ["privacyPage"] = build.PrivacyPage,
            ["interstitialAdUnit"] = build.InterstitialAdUnit, ["adNetworkGameId"] = build.AdNetworkGameId,
        };
        // The prefixes keep an action's key and pad button apart: Jump appears as keys.Jump and as
        // padButtons.Jump.
        foreach (var (action, key) in settings.Keys) values["keys." + action] = key;
        foreach (var (action, button) in settings.PadButtons) values["padButtons." + action] = button;
        return values;
    }

    /// <summary>
    /// Decides which outcome CheckSettings accepts: Object must be read, NotAnObject and Not must
    /// be kept aside, and NotWithoutItsWords may go either way.
    /// </summary>
    private enum Parsed
    {
        Object,
        NotAnObject,
        Not,

        /// <summary>It does not parse, but it has a NaN or Infinity, which may stand bare and be read as a word.</summary>
        NotWithoutItsWords,
    }

    /// <summary>
    /// Whether a settings file parses as one JSON object, and the values it sets, read on their own terms
    /// (the last time where a key comes twice): each number, truth value, text and key name that is valid
    /// for its setting, brought into the setting's range.
    /// </summary>
    private static (Parsed, Dictionary<string, string>) SettingsValues(byte[] input)
    {
        string text;
        // Decoding replaces bytes that are no UTF-8 with U+FFFD and drops a leading byte order
        // mark, so a bad byte inside a text leaves the file parseable. SavedValues, by contrast,
        // parses the raw bytes.
        using (var reader = new StreamReader(new MemoryStream(input), Encoding.UTF8, detectEncodingFromByteOrderMarks: true))
            text = reader.ReadToEnd();
        var values = new Dictionary<string, string>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            // The words are looked for anywhere in the text, even inside quotes, so this result
            // only loosens the check and never demands that the file be read.
            var words = text.Contains("NaN", StringComparison.Ordinal) || text.Contains("Infinity", StringComparison.Ordinal);
            return (words ? Parsed.NotWithoutItsWords : Parsed.Not, values);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) return (Parsed.NotAnObject, values);
            var fractions = new Dictionary<string, (float Low, float High)>
            {
                ["volume"] = (0, 1), ["musicVolume"] = (0, 1), ["effectsVolume"] = (0, 1),
                ["fieldOfView"] = (50, 100), ["gamma"] = (1, 2.6f), ["advertLoadSeconds"] = (0.1f, 60),
            };
            var sizes = new Dictionary<string, (int Low, int High)> { ["windowWidth"] = (640, 7680), ["windowHeight"] = (360, 4320) };
            // Only the last member of each name counts: if that one is invalid, nothing is
            // expected for the name, even when an earlier one was valid.
            foreach (var (name, value) in LastOfEach(document.RootElement))
            {
                // A finite number out of range is expected at the nearest limit: -7 for
                // fieldOfView gives 50, and 3000000000 for volume gives 1. One that overflows to
                // infinity gives no expectation.
                if (fractions.TryGetValue(name, out var range) && FloatOf(value) is { } f && float.IsFinite(f))
                    values[name] = Text(Math.Clamp(f, range.Low, range.High));
                else if (name == "mouseSensitivity" && FloatOf(value) is { } s && float.IsFinite(s) && s > 0)
                    values[name] = Text(s);
                else if (sizes.TryGetValue(name, out var size) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i))
                    values[name] = Text(Math.Clamp(i, size.Low, size.High));
                else if (name is "invertY" or "fullscreen" or "vsync" or "captions" && value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    values[name] = Text(value.GetBoolean());
                else if (name is "configServer" or "privacyPage" or "interstitialAdUnit" or "adNetworkGameId" && Plain(value) is { } server)
                    values[name] = server;
                else if (name == "keys" && value.ValueKind == JsonValueKind.Object)
                    foreach (var (action, entry) in LastOfEach(value))
                        if (GameActionNames.Contains(action) && Plain(entry) is { } key && InputState.ParseKey(key) is var parsed and not Key.None)
                            values["keys." + action] = parsed.ToString();
            }
            return (Parsed.Object, values);
        }
    }

    /// <summary>An object's members by name, the last where a name comes twice, leaving out names that are no valid text.</summary>
    private static Dictionary<string, JsonElement> LastOfEach(JsonElement map)
    {
        // The elements stay bound to their JsonDocument, so the result must be used before that
        // document is disposed.
        var members = new Dictionary<string, JsonElement>();
        foreach (var member in map.EnumerateObject())
        {
            try
            {
                // Reading Name is what throws for an escaped lone surrogate, so the try stands
                // inside the loop and costs only that one member.
                members[member.Name] = member.Value;
            }
            catch (InvalidOperationException)
            {
                // Half a character in the name.
            }
        }
        return members;
    }

    private static readonly HashSet<string> GameActionNames = Defaults().Keys.Keys.ToHashSet();

    /// <summary>A text value that is valid text, or null.</summary>
    private static string? Plain(JsonElement value)
    {
        try
        {
            // GetString throws for a text with half a character in it, even though the document
            // itself parsed.
            return value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// "R" gives text that parses back to the same float, so equal texts mean equal values, and the
    /// invariant culture keeps the decimal point whatever the machine's language.
    /// </summary>
    private static string Text(float value) => value.ToString("R", CultureInfo.InvariantCulture);
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
    private static string Text(bool value) => value ? "true" : "false";

    /// <summary>An empty folder but for <paramref name="name"/> holding <paramref name="contents"/>.</summary>
    private string Fresh(string name, byte[] contents)
    {
        // The clock is fixed, so a file kept aside for one input has the same name as the next
        // one's. Left behind, it would make the next input look kept aside too.
        foreach (var entry in Directory.GetFileSystemEntries(_folder.Path)) File.Delete(entry);
        var path = _folder.Combine(name);
        File.WriteAllBytes(path, contents);
        return path;
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>The ways a JSON file is damaged: one to three of them on each input.</summary>
    private static class Mutations
    {
        private static readonly byte[] Loaded = "\"\\{}[],:\0"u8.ToArray();

        /// <summary>
        /// Put between the quotes of an existing string, so the JSON around it stays whole and the
        /// damage is in the encoding alone.
        /// </summary>
        private static readonly byte[][] NotUtf8 = [[0xFF], [0xC0, 0x80], [0xED, 0xA0, 0x80], [0x80], [0xE2, 0x82], [0xF4, 0x90, 0x80, 0x80], [0xC3]];

        /// <summary>
        /// Each entry carries its own quotes because it replaces a whole string token. The lone
        /// surrogates parse as JSON and fail only when read as text; the last two are broken
        /// escapes and fail the parse.
        /// </summary>
        private static readonly string[] HalfCharacters = ["\"\\ud800\"", "\"\\udc00\"", "\"x\\ud83d\"", "\"\\udfff\\ud800\"", "\"\\u\"", "\"\\uZZZZ\""];

        /// <summary>
        /// Some are valid JSON but overflow an int or a float, some are numbers inside a text, and
        /// some, such as 0x10 and 01, are no JSON at all.
        /// </summary>
        private static readonly string[] Numbers =
        [
            "1e999", "-1e999", "1e39", "3000000000", "-2147483649", "2147483648", "123456789012345678901234567890",
            "1e-400", "-0", "0.1e1", "1.5", "1e5", "\"1e308\"", "NaN", "Infinity", "-Infinity", "\"Infinity\"", "\"NaN:7FC00001\"", "0x10", "01",
        ];

        private static readonly string[] WrongKinds = ["null", "true", "false", "\"text\"", "\"\"", "[]", "{}", "-7", "[1,2]", "{\"a\":1}", "\"W\"", "\" 0.5 \""];

        public static byte[] Damage(Random random, byte[] original)
        {
            var document = original;
            // The upper bound is exclusive, so this gives one to three rounds. Each works on the
            // result of the last, which may already be broken or empty.
            var times = random.Next(1, 4);
            for (var i = 0; i < times; i++) document = Once(random, document);
            return document;
        }

        private static byte[] Once(Random random, byte[] document)
        {
            // The ranges are found anew for each round, since earlier damage has moved the
            // offsets.
            var values = Tokens(document);
            var strings = values.Where(t => t.Kind is JsonTokenType.String or JsonTokenType.PropertyName).ToList();
            var members = values.Where(t => t.Kind == JsonTokenType.PropertyName).ToList();
            var anyValue = values.Where(t => t.Kind != JsonTokenType.PropertyName).ToList();
            // The default branch takes 12 and also each case whose guard fails, so an empty
            // document or one without tokens is still damaged.
            switch (random.Next(13))
            {
                case 0:
                    return FlipBits(random, document);
                case 1:
                    return Insert(document, random.Next(document.Length + 1), random.Next(3) == 0 ? [(byte)random.Next(256)] : [Loaded[random.Next(Loaded.Length)]]);
                case 2 when document.Length > 0:
                    var at = random.Next(document.Length);
                    // Takes out one to eight bytes. Math.Min stops at the end: in a document of 10
                    // bytes, position 9 loses just the last one.
                    return [.. document[..at], .. document[Math.Min(document.Length, at + random.Next(1, 9))..]];
                case 3:
                    return document[..random.Next(document.Length + 1)];
                case 4 when strings.Count > 0:
                    var inside = strings[random.Next(strings.Count)];
                    // A string "ab" starting at 10 has End 14, so the place is 11 to 13: after the
                    // opening quote and no later than just before the closing one.
                    return Insert(document, random.Next(inside.Start + 1, inside.End), NotUtf8[random.Next(NotUtf8.Length)]);
                case 5 when strings.Count > 0:
                    return Replace(document, strings[random.Next(strings.Count)], HalfCharacters[random.Next(HalfCharacters.Length)]);
                case 6 when anyValue.Count > 0:
                    // The depth runs from 20 to 299, on both sides of the default limit of 64
                    // levels in System.Text.Json, so some of these inputs parse and others do not.
                    var depth = random.Next(20, 300);
                    var nested = random.Next(2) == 0
                        ? new string('[', depth) + new string(']', depth)
                        : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
                    return Replace(document, anyValue[random.Next(anyValue.Count)], nested);
                case 7 when anyValue.Count > 0:
                    return Replace(document, anyValue[random.Next(anyValue.Count)], Numbers[random.Next(Numbers.Length)]);
                case 8 when anyValue.Count > 0:
                    return Replace(document, anyValue[random.Next(anyValue.Count)], WrongKinds[random.Next(WrongKinds.Length)]);
                case 9 when members.Count > 0:
                    // A key given twice: the member again, with another value, after its own.
                    var member = members[random.Next(members.Count)];
                    // The name may be the last token read before earlier damage stopped the
                    // reader. There is then no value to insert after, and the document goes back
                    // unchanged.
                    if (values.IndexOf(member) + 1 >= values.Count) return document;
                    var value = values[values.IndexOf(member) + 1];
                    // Turns "Lifes":4 into "Lifes":4, "Lifes": null, for instance. The slice of
                    // the member includes its quotes.
                    var again = Encoding.UTF8.GetBytes(", ").Concat(document[member.Start..member.End]).Concat(": "u8.ToArray())
                        .Concat(Encoding.UTF8.GetBytes(WrongKinds[random.Next(WrongKinds.Length)])).ToArray();
                    return Insert(document, value.End, again);
                case 10:
                    return [0xEF, 0xBB, 0xBF, .. document];
                case 11 when document.Length > 1:
                    var from = random.Next(document.Length);
                    var slice = document[from..Math.Min(document.Length, from + random.Next(1, 64))];
                    return Insert(document, random.Next(document.Length + 1), slice);
                default:
                    // Text after the end of a finished document, which a JSON parser refuses.
                    // After a cut, the brace may instead close an object left open.
                    return [.. document, .. "}"u8, .. new[] { (byte)random.Next(256) }];
            }
        }

        private static byte[] FlipBits(Random random, byte[] document)
        {
            // The originals are reused for later inputs, so the bits are flipped in a copy;
            // changing the array itself would carry damage from one input to the next.
            var flipped = (byte[])document.Clone();
            if (flipped.Length == 0) return flipped;
            for (var n = random.Next(1, 5); n > 0; n--) flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
            return flipped;
        }

        private static byte[] Insert(byte[] document, int at, byte[] bytes) => [.. document[..at], .. bytes, .. document[at..]];

        private static byte[] Replace(byte[] document, Token token, string text) =>
            [.. document[..token.Start], .. Encoding.UTF8.GetBytes(text), .. document[token.End..]];

        /// <summary>
        /// Offsets are in bytes, with End just past the token, quotes and brackets included, so
        /// Start..End can be cut out or replaced as one piece.
        /// </summary>
        private readonly record struct Token(int Start, int End, JsonTokenType Kind);

        /// <summary>Each key and value of the document, in order, as far as it reads as JSON.</summary>
        private static List<Token> Tokens(byte[] document)
        {
            var tokens = new List<Token>();
            var open = new Stack<(int Start, int Index)>();
            var reader = new Utf8JsonReader(document, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            try
            {
                while (reader.Read())
                {
                    var start = (int)reader.TokenStartIndex;
                    switch (reader.TokenType)
                    {
                        case JsonTokenType.StartObject or JsonTokenType.StartArray:
                            // A container's end is not known yet, so an empty slot is reserved at
                            // its place. That keeps the list in document order, and a value
                            // directly after its name, which the doubled key in Once relies on.
                            open.Push((start, tokens.Count));
                            tokens.Add(default);
                            break;
                        case JsonTokenType.EndObject or JsonTokenType.EndArray:
                            var (begin, index) = open.Pop();
                            // BytesConsumed is now just past the closing bracket. Arrays are also
                            // marked StartObject, since callers only ask whether a token is a
                            // string or a name.
                            tokens[index] = new Token(begin, (int)reader.BytesConsumed, JsonTokenType.StartObject);
                            break;
                        case JsonTokenType.String or JsonTokenType.PropertyName:
                            // ValueSpan leaves out the quotes, hence the 2. It is the raw text
                            // with escapes unresolved, so its length matches the bytes in the
                            // document.
                            tokens.Add(new Token(start, start + reader.ValueSpan.Length + 2, reader.TokenType));
                            break;
                        default:
                            tokens.Add(new Token(start, start + reader.ValueSpan.Length, reader.TokenType));
                            break;
                    }
                }
            }
            catch (JsonException)
            {
                // Damaged already: what was read before the damage is enough to go on with.
            }
            // Drops the reserved slots of containers that were never closed; they still have Start
            // and End at 0.
            return tokens.Where(t => t.End > t.Start).ToList();
        }
    }
}
