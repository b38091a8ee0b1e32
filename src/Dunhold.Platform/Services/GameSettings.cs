using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Dunhold.Platform.Input;

namespace Dunhold.Platform.Services;

/// <summary>
/// The player's settings, from settings.json in the game's configuration folder (<see cref="GameFolders"/>): what the engine knows (sound,
/// view, window), and the bindings of the actions the game names (<see cref="DefineActions"/>).
/// Every value has a built-in default; values out of range are brought into it, a value that cannot be
/// read keeps its default (logged) while the rest of the file stands, a file that cannot be parsed at
/// all is kept aside and the defaults are used. The game keeps its own build values in the same file
/// (<see cref="Extra{T}"/>).
/// </summary>
/// <remarks>
/// <see cref="Save"/> writes the file atomically and durably (see <see cref="AtomicFile"/>). It
/// rewrites only the keys this class knows and keeps every other key of the file as it was read,
/// so a newer game's settings, the game's own values or a note added by hand survive a save.
/// </remarks>
public sealed class GameSettings
{
    /// <summary>The lowest and highest field of view, in degrees (vertical).</summary>
    public const float MinFieldOfView = 50f, MaxFieldOfView = 100f;

    /// <summary>The lowest and highest display gamma: a higher gamma lifts the darks.</summary>
    public const float MinGamma = 1.0f, MaxGamma = 2.6f;

    /// <summary>The display gamma the scenes' night colours are chosen for.</summary>
    public const float DefaultGamma = 1.6f;

    /// <summary>The largest file read as settings: they take a kilobyte or two, and a file costs many times its size to parse.</summary>
    internal const int MaxFileBytes = 1024 * 1024;

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume { get; set; } = 0.8f;

    /// <summary>Volume of the music under the master volume, 0 to 1.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>Volume of every other sound under the master volume, 0 to 1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Mouse-look degrees per pixel of mouse movement (the touch drag has its own rate).</summary>
    public float MouseSensitivity { get; set; } = 0.15f;

    public bool InvertY { get; set; }

    /// <summary>The first-person view's vertical field of view in degrees (the third-person camera keeps 8 fewer).</summary>
    public float FieldOfView { get; set; } = 70f;

    /// <summary>The display curve's gamma (the brightness setting).</summary>
    public float Gamma { get; set; } = DefaultGamma;

    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool Fullscreen { get; set; }

    /// <summary>Whether frames wait for the display's refresh.</summary>
    [JsonPropertyName("vsync")]
    public bool VSync { get; set; } = true;

    /// <summary>The graphics preset last chosen: its quality draws the scene (see <see cref="GraphicsQuality"/>).</summary>
    public GraphicsPreset GraphicsPreset { get; set; } = GraphicsPreset.High;

    /// <summary>The 3D frame's size in percent of the window's, <see cref="GraphicsQuality.MinRenderScale"/> to 100 (the preset's, unless changed by hand).</summary>
    public int RenderScale { get; set; } = 100;

    /// <summary>The most frames a second drawn, one of <see cref="FrameCaps"/>; 0 for no cap.</summary>
    public int FrameCap { get; set; }

    /// <summary>Shows the frame time and the frames a second in a corner.</summary>
    public bool ShowFrameTimes { get; set; }

    /// <summary>Writes the sounds that carry meaning at the bottom of the screen while they play.</summary>
    public bool Captions { get; set; }

    /// <summary>Draws the keys, padlocks and doors in the colour-blind palette (their marks show in both).</summary>
    public bool ColourBlindPalette { get; set; }

    /// <summary>Seconds after its request at which an interstitial advert has loaded.</summary>
    public float AdvertLoadSeconds { get; set; } = 1f;

    /// <summary>
    /// Key bindings: action name to key name. The engine knows no actions: these are the file's until the
    /// game names its own with <see cref="DefineActions"/>.
    /// </summary>
    public Dictionary<string, string> Keys { get; set; } = new();

    /// <summary>Pad bindings: action name to pad button name (<c>A</c>, <c>B</c>, <c>X</c>, <c>Y</c>, <c>Start</c>, <c>Up</c>, …), as <see cref="Keys"/>.</summary>
    public Dictionary<string, string> PadButtons { get; set; } = new();

    /// <summary>The file <see cref="Save"/> writes; null for settings that live in memory only.</summary>
    [JsonIgnore]
    public string? FilePath { get; private set; }

    /// <summary>Counts the changes announced with <see cref="NotifyChanged"/>, so that users of a value can pick a change up.</summary>
    [JsonIgnore]
    public int Revision { get; private set; }

    /// <summary>The file as it was read, for the keys this class does not know.</summary>
    private JsonObject _document = new();

    /// <summary>The file's values, for the game's own settings (<see cref="Extra{T}"/>); null without a file.</summary>
    private SettingsDocument? _read;

    /// <summary>The game's own settings read from the same file, by type (see <see cref="Extra{T}"/>).</summary>
    private readonly Dictionary<Type, object> _extras = new();

    /// <summary>The game's actions with their default key and pad button names, in the file's order.</summary>
    private (string Action, string Name)[] _defaultKeys = [], _defaultPadButtons = [];

    /// <summary>The frame caps the settings screen offers, in its order: 0 is no cap.</summary>
    public static IReadOnlyList<int> FrameCaps { get; } = [30, 60, 120, 0];

    /// <summary>
    /// Names the game's actions and their default bindings, in the order the file lists them. From then on the
    /// bindings hold exactly these actions: the key the file names (under its own name: "space" reads "Space"),
    /// or the default where it names none, logged where it names something that is no key; the pad button the
    /// file names, or the default. Actions the game does not name are left out.
    /// </summary>
    public void DefineActions(IEnumerable<(string Action, string Key)> keys, IEnumerable<(string Action, string Button)> padButtons, ILog log)
    {
        _defaultKeys = keys.ToArray();
        _defaultPadButtons = padButtons.ToArray();
        Keys = BoundKeys(Keys, log);
        PadButtons = Merged(Defaults(_defaultPadButtons), PadButtons);
    }

    /// <summary>Puts every binding back to its default.</summary>
    public void ResetBindings()
    {
        Keys = Defaults(_defaultKeys);
        PadButtons = Defaults(_defaultPadButtons);
    }

    /// <summary>
    /// The game's own settings of type <typeparamref name="T"/>, read from this file's entries by their
    /// camel-case names, with the type's defaults where the file has none (<see cref="Load{T}"/> reads them
    /// with the file). They are the build's values: a save never writes them, so they stay as the file has
    /// them, and the one object handed out for the run takes an override for the run only.
    /// </summary>
    public T Extra<T>() where T : class, new()
    {
        if (!_extras.TryGetValue(typeof(T), out var extra))
            _extras[typeof(T)] = extra = ReadExtra(typeof(T));
        return (T)extra;
    }

    /// <summary>The game's settings of <paramref name="type"/> from the file, each value that cannot be read left at the type's default.</summary>
    private object ReadExtra(Type type)
    {
        var extra = Activator.CreateInstance(type)!;
        _read?.Fill(extra, JsonOptions);
        return extra;
    }

    /// <summary>Tells the users of the settings that values changed (bindings are read again, for one).</summary>
    public void NotifyChanged() => Revision++;

    /// <summary>The default settings path (<see cref="GameFolders"/>).</summary>
    public static string DefaultPath() => GameFolders.Current.Settings;

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>
    /// Reads the settings file; a missing file gives the defaults. A value that cannot be read keeps its
    /// default (logged once). A file that cannot be parsed, or is larger than <see cref="MaxFileBytes"/>, is
    /// moved aside as <c>settings.json.corrupt-yyyyMMddTHHmmssZ</c> (logged) and the defaults are used;
    /// anything but a file at the path (a folder, a named pipe, a device) gives the defaults, which are
    /// then not saved. Temporary files of a save cut short are removed, unless a running game may be
    /// writing them.
    /// </summary>
    public static GameSettings Load(string path, ILog log, TimeProvider? clock = null) => Load(path, log, clock, extra: null);

    /// <summary>
    /// <see cref="Load(string, ILog, TimeProvider?)"/>, reading the game's own <typeparamref name="T"/> from the
    /// same file at once (<see cref="Extra{T}"/>), its values that cannot be read logged with the engine's.
    /// </summary>
    public static GameSettings Load<T>(string path, ILog log, TimeProvider? clock = null) where T : class, new() =>
        Load(path, log, clock, typeof(T));

    private static GameSettings Load(string path, ILog log, TimeProvider? clock, Type? extra)
    {
        var fullPath = Path.GetFullPath(path);
        clock ??= TimeProvider.System;
        AtomicFile.RemoveLeftovers(fullPath, log, ofRunningGames: false);
        RegularFile.Contents file;
        try
        {
            file = RegularFile.Read(fullPath, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Broken(fullPath, e.Message, log, clock);
        }

        if (file.Kind == FileKind.Missing) return new GameSettings { FilePath = fullPath };
        if (file.Kind != FileKind.Regular)
        {
            log.Write(LogLevel.Warning, $"Settings file {fullPath} is {RegularFile.Describe(file.Kind)}, not a file; using the defaults, which will not be saved.");
            return new GameSettings();
        }
        if (file.TooLarge(MaxFileBytes))
            return Broken(fullPath, $"it is {file.Length} bytes long, larger than the limit of {MaxFileBytes} bytes", log, clock);

        SettingsDocument read;
        try
        {
            read = SettingsDocument.Parse(file.Bytes, fullPath, log);
        }
        catch (JsonException e)
        {
            return Broken(fullPath, e.Message, log, clock);
        }

        var settings = new GameSettings { FilePath = fullPath, _read = read };
        read.Fill(settings, JsonOptions);
        settings.Normalise();
        var known = new HashSet<string>(KnownKeys);
        if (extra is not null)
        {
            settings._extras[extra] = settings.ReadExtra(extra);
            foreach (var property in extra.GetProperties()) known.Add(SettingsDocument.JsonName(property, JsonOptions));
        }
        settings._document = read.Kept(known);
        return settings;
    }

    /// <summary>The keys of this class's own values, as the file names them.</summary>
    private static readonly string[] KnownKeys = typeof(GameSettings).GetProperties()
        .Where(p => !Attribute.IsDefined(p, typeof(JsonIgnoreAttribute)))
        .Select(p => SettingsDocument.JsonName(p, JsonOptions)).ToArray();

    private static GameSettings Broken(string path, string reason, ILog log, TimeProvider clock)
    {
        try
        {
            var aside = AtomicFile.KeepAside(path, clock);
            log.Write(LogLevel.Warning, $"Settings file {path} could not be read ({AtomicFile.OneLine(reason)}); kept it as {aside} and using the defaults.");
            return new GameSettings { FilePath = path };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving would overwrite the file the player may still want: these defaults stay in memory.
            log.Write(LogLevel.Warning, $"Settings file {path} could not be read ({AtomicFile.OneLine(reason)}) nor moved aside ({AtomicFile.OneLine(e.Message)}); using the defaults, which will not be saved.");
            return new GameSettings();
        }
    }

    /// <summary>
    /// Writes the settings to <see cref="FilePath"/>, atomically, keeping the file's unknown keys.
    /// Never throws: a failed write is logged and leaves the old file whole. Does nothing without a file.
    /// </summary>
    public void Save(ILog log)
    {
        if (FilePath is null) return;
        var known = JsonSerializer.SerializeToNode(this, JsonOptions)!.AsObject();
        foreach (var (name, value) in known)
            if (!BuildKeys.Contains(name)) _document[name] = value?.DeepClone();
        var contents = Encoding.UTF8.GetBytes(_document.ToJsonString(JsonOptions) + "\n");
        try
        {
            if (AtomicFile.Write(FilePath, contents) is { } flushFailure)
                log.Write(LogLevel.Warning, $"Saved the settings to {FilePath}, but could not flush its folder to disk: {flushFailure}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Could not save the settings to {FilePath}: {AtomicFile.OneLine(e.Message)} The previous file is unchanged.");
        }
    }

    /// <summary>
    /// The build's values the engine knows (the game's are in <see cref="Extra{T}"/>): the player never
    /// changes them, so a save leaves them as the file has them.
    /// </summary>
    private static readonly HashSet<string> BuildKeys = ["advertLoadSeconds"];

    private static float Fraction(float value, float fallback) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fallback;

    private void Normalise()
    {
        Volume = Fraction(Volume, 0.8f);
        MusicVolume = Fraction(MusicVolume, 1f);
        EffectsVolume = Fraction(EffectsVolume, 1f);
        MouseSensitivity = float.IsFinite(MouseSensitivity) && MouseSensitivity > 0 ? MouseSensitivity : 0.15f;
        FieldOfView = float.IsFinite(FieldOfView) ? Math.Clamp(FieldOfView, MinFieldOfView, MaxFieldOfView) : 70f;
        Gamma = float.IsFinite(Gamma) ? Math.Clamp(Gamma, MinGamma, MaxGamma) : DefaultGamma;
        WindowWidth = Math.Clamp(WindowWidth, WindowSizes.MinWidth, 7680);
        WindowHeight = Math.Clamp(WindowHeight, WindowSizes.MinHeight, 4320);
        if (!Enum.IsDefined(GraphicsPreset)) GraphicsPreset = GraphicsPreset.High;
        RenderScale = Math.Clamp(RenderScale, GraphicsQuality.MinRenderScale, 100);
        if (!FrameCaps.Contains(FrameCap)) FrameCap = 0;
        AdvertLoadSeconds = float.IsFinite(AdvertLoadSeconds) ? Math.Clamp(AdvertLoadSeconds, SimulatedInterstitialAds.MinLoadSeconds, 60f) : 1f;
        Keys ??= new();
        PadButtons ??= new();
    }

    private static Dictionary<string, string> Defaults((string Action, string Name)[] defaults) =>
        defaults.ToDictionary(d => d.Action, d => d.Name);

    /// <summary>The defaults, with the file's bindings of known actions over them.</summary>
    private static Dictionary<string, string> Merged(Dictionary<string, string> defaults, Dictionary<string, string>? read)
    {
        foreach (var (action, name) in read ?? new())
            if (defaults.ContainsKey(action) && !string.IsNullOrWhiteSpace(name)) defaults[action] = name;
        return defaults;
    }

    /// <summary>
    /// The bindings of every action: a key the file names, under its own name ("space" reads "Space"),
    /// or the default, logged once, where the file names no key.
    /// </summary>
    private Dictionary<string, string> BoundKeys(Dictionary<string, string> read, ILog log)
    {
        var keys = Defaults(_defaultKeys);
        foreach (var (action, name) in read)
        {
            if (!keys.TryGetValue(action, out var fallback)) continue;
            var key = InputState.ParseKey(name ?? "");
            if (key != Key.None) keys[action] = key.ToString();
            else log.Write(LogLevel.Warning, $"Settings file {FilePath}: \"{name}\" is not a key name; {action} stays on {fallback}.");
        }
        return keys;
    }
}
