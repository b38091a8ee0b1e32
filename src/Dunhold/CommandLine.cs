/*
 * Turns the argument list into an immutable set of options or one error text. Parse first walks
 * the arguments, making a changed copy of the record for each option, while its helpers report bad
 * values by throwing a FormatException that it catches. Only after the last argument does it check
 * which options go together, so their order on the command line does not matter. Usage writes its
 * limits and defaults out by hand, so a change in Parse or in a default needs the same change
 * there.
 */
using System.Globalization;
using Dunhold.Platform.Services;

namespace Dunhold;

/// <summary>The game's command-line options.</summary>
internal sealed record CommandLine
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null means that no scene was asked for, which differs from 0, the main menu.
    /// </summary>
    public int? Scene { get; init; }
    public string? Script { get; init; }
    public string? Prefs { get; init; }
    public string? Settings { get; init; }
    public string? Log { get; init; }
    public int Seed { get; init; } = 1;
    public string? ConfigServer { get; init; }
    public bool Help { get; init; }
    /// <summary>
    /// Null means no render bench; Parse refuses BenchShots and BenchPresets without it.
    /// </summary>
    public int? BenchFrames { get; init; }
    public string? BenchShots { get; init; }
    /// <summary>
    /// Kept in the order typed, duplicates included.
    /// </summary>
    public IReadOnlyList<GraphicsPreset>? BenchPresets { get; init; }
    public string? Gallery { get; init; }
    public string? AudioOut { get; init; }
    public bool Verbose { get; init; }
    public bool Version { get; init; }
    public string? WriteIcon { get; init; }
    public bool BenchEmptyWindow { get; init; }
    /// <summary>
    /// Leaves PlayedByHand true, which is why Parse refuses it beside the options that would make
    /// that false.
    /// </summary>
    public bool BenchFirstFrame { get; init; }

    /// <summary>Whether a player plays in the window: no script, no bench, no gallery drives the run.</summary>
    public bool PlayedByHand => !Headless && Script is null && BenchFrames is null && Gallery is null;

    /// <summary>The help, with the default files where <paramref name="folders"/> puts them.</summary>
    public static string Usage(GameFolders folders)
    {
        var (prefs, settings, log) = folders.Described;
        // With two dollar signs only doubled braces insert a value; the closing quotes'
        // indentation is cut from every line.
        return $$"""
        Usage: dunhold [options]

          --headless             run without a window at fixed 1/60 s frames (needs --script)
          --scene N              start in scene N (0 main menu, 1 view, 2 game mode,
                                 3 level in third person, 4 level in first person)
          --script FILE          drive the game with an automation script (docs/automation.md);
                                 in the window too the game then steps fixed 1/60 s frames,
                                 as fast as it can
          --prefs FILE           use FILE as the saved game (default {{prefs}})
          --settings FILE        use FILE as the settings (default {{settings}})
          --log FILE             write the log to FILE (default {{log}})
          --seed N               seed of the game's random numbers (default 1)
          --config-server BASE   base address of the configuration server (scheme://host[:port])
          --bench-render FRAMES  render a fixed walk through the level, then a crowd of soldiers in view,
                                 and print frame times, draw calls, triangles and allocation
          --bench-shots DIR      with --bench-render: also write the last frame of each path into DIR
                                 (level-walk.png, crowd-in-view.png, crowd-floor.png)
          --bench-preset NAME[,NAME...]
                                 with --bench-render: draw with the graphics preset NAME (low, medium,
                                 high) instead of the settings' graphics; with several, each in turn,
                                 frame by frame, each one's figures printed beside the others'
          --gallery DIR          write the level's close-ups (creatures, the catch, fires, lasers, signs,
                                 doors, the flashlight, the hoist and the crane, the win) into DIR as PNG,
                                 at 1280x720 and 1920x1080, on fixed frames; the saved game is left alone
          --audio-out FILE       also write the game's mix, as it goes to the speakers, to FILE
                                 (stereo 32-bit float WAV at 44.1 kHz); headless it follows
                                 the fixed 1/60 s frames
          --verbose              show every log line on the console, not only warnings and errors
          --write-icon FILE      draw the game's 256x256 icon into FILE as PNG (needs a display)
          --bench-first-frame    start as played by hand and quit once the first frame is shown
          --bench-empty-window   open a bare window, draw one frame and exit: the floor of the game's start
          --version              show the game's version
          --help                 show this help
        """;
    }

    /// <summary>Parses <paramref name="args"/>; a bad option gives an error text instead.</summary>
    public static (CommandLine? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLine();
        // An index loop, because Value moves i past the argument it takes.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // A following argument that starts with two dashes counts as the next option, so
            // "--script --headless" reports a missing value instead of taking "--headless" as the
            // file. A single dash passes, which lets "--seed -5" work.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{arg} needs a value");
                // For "--seed 5 --verbose" this moves i from 0 to 1, and the loop's own step then
                // reaches "--verbose" at 2.
                return args[++i];
            }
            int Number(int min, int max)
            {
                var text = Value();
                // Text that is no number, a number too large for an int and one outside the range
                // all end in the same message: "--scene 5" is told 0 to 4.
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                    throw new FormatException($"{arg} takes a whole number from {min} to {max}, not \"{text}\"");
                return n;
            }
            try
            {
                // Only the matching arm runs, so a value is taken just for options that have one.
                // When an option is repeated the last one wins. Names are case-sensitive, and
                // "--seed=7" is an unknown option.
                options = arg switch
                {
                    "--headless" => options with { Headless = true },
                    "--scene" => options with { Scene = Number(0, 4) },
                    "--script" => options with { Script = Value() },
                    "--prefs" => options with { Prefs = Value() },
                    "--settings" => options with { Settings = Value() },
                    "--log" => options with { Log = Value() },
                    "--seed" => options with { Seed = Number(int.MinValue, int.MaxValue) },
                    "--config-server" => options with { ConfigServer = CheckServer(Value()) },
                    "--bench-render" => options with { BenchFrames = Number(1, 100_000) },
                    "--bench-shots" => options with { BenchShots = Value() },
                    "--bench-preset" => options with { BenchPresets = Value().Split(',').Select(Preset).ToArray() },
                    "--gallery" => options with { Gallery = Value() },
                    "--audio-out" => options with { AudioOut = Value() },
                    "--verbose" => options with { Verbose = true },
                    "--write-icon" => options with { WriteIcon = Value() },
                    "--bench-empty-window" => options with { BenchEmptyWindow = true },
                    "--bench-first-frame" => options with { BenchFirstFrame = true },
                    "--version" => options with { Version = true },
                    "--help" or "-h" => options with { Help = true },
                    _ => throw new FormatException($"unknown option \"{arg}\""),
                };
            }
            catch (FormatException e)
            {
                // The first bad argument ends the parsing, even when --help came before it.
                return (null, e.Message);
            }
        }
        // Help lifts this check alone; the ones below still apply to a command line with --help.
        if (options.Headless && options.Script is null && !options.Help) return (null, "--headless needs --script FILE");
        // Checked here so that a mistyped path is reported before the run starts; a folder of that
        // name does not count as a file.
        if (options.Script is not null && !File.Exists(options.Script)) return (null, $"no script file \"{options.Script}\"");
        if (options.BenchShots is not null && options.BenchFrames is null) return (null, "--bench-shots goes with --bench-render FRAMES");
        if (options.BenchFirstFrame && (options.Headless || options.Script is not null || options.BenchFrames is not null || options.Gallery is not null))
            return (null, "--bench-first-frame starts the game as played by hand: not with --headless, --script, --bench-render or --gallery");
        if (options.BenchPresets is not null && options.BenchFrames is null) return (null, "--bench-preset goes with --bench-render FRAMES");
        // Headless without a script has already been refused above, so a headless run that gets
        // here has a script as well.
        if (options.Gallery is not null && (options.Headless || options.Script is not null || options.BenchFrames is not null))
            return (null, "--gallery draws in the window on its own: not with --headless, --script or --bench-render");
        // Only the folder has to exist, not the file. The full path comes first because a bare
        // "mix.wav" has no folder part; made full, it yields the current folder.
        if (options.AudioOut is { } mix && !Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(mix))))
            return (null, $"no folder for the --audio-out file \"{mix}\"");
        return (options, null);
    }

    /// <summary>
    /// Enum.TryParse also accepts numbers, so IsDefined refuses undefined values and the digit test
    /// refuses "1" even where it is defined. An empty item, as in "low,,high", fails too. Parse
    /// calls ToArray on the results so that this runs, and throws, inside its try block; a lazy
    /// Select would throw later, past the catch.
    /// </summary>
    private static GraphicsPreset Preset(string text) =>
        Enum.TryParse<GraphicsPreset>(text, ignoreCase: true, out var preset) && Enum.IsDefined(preset) && !text.Any(char.IsDigit)
            ? preset
            : throw new FormatException($"--bench-preset takes low, medium or high, not \"{text}\"");

    /// <summary>
    /// The path and query must come to just "/", which is also what an address without a path
    /// gives, so a trailing slash is accepted but a longer path or a query is not.
    /// </summary>
    private static string CheckServer(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.PathAndQuery != "/" || !string.IsNullOrEmpty(uri.UserInfo))
            throw new FormatException($"--config-server takes a base address such as https://host:port, not \"{text}\"");
        // Keeps the scheme, host and port without a trailing slash, so both spellings give the
        // same text.
        return uri.GetLeftPart(UriPartial.Authority);
    }
}
