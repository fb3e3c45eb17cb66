/*
 * Turns the program's argument list into one HostOptions, or stops at the first thing wrong with a
 * CommandLineException whose message names it. Parse works in two passes: a loop reads each option
 * into a local variable, with small helpers that check and convert its value, and then the
 * combinations are checked once all options are known. Options may therefore come in any order.
 * Nothing is kept between calls and no file is opened. An option that was not given mostly stays
 * null in the result, so defaults such as the data folder are not filled in here.
 */
using System.Globalization;
using Throng.Engine.Core;

namespace Throng.Desktop.Hosting;

/// <summary>Reads the program's options ("--frames 120" or "--frames=120").</summary>
public static class CommandLine
{
    /// <summary>
    /// The indentation of the closing quotes is cut from every line, so moving them shifts the
    /// whole text. Nothing ties this text to the switch in Parse: an option added, renamed or
    /// dropped there has to be changed here by hand.
    /// </summary>
    public const string Usage = """
        Usage: Throng.Desktop [options]

        With no options the game opens its window and plays from the boot scene.

          --headless             no window; fixed frame time of 1/60 s
          --frames N             stop after N frames
          --seconds S            stop after S seconds of game time
          --save-dir DIR         the data folder (save.json, throng.log); default: THRONG_DATA_DIR,
                                 else $XDG_DATA_HOME/throng or ~/.local/share/throng
          --content DIR          the content folder (default: the shipped content/)
          --seed N               the random seed (default 1 headless)
          --script FILE          replay a script of taps and keys ("FRAME VERB ARGS" lines)
          --record FILE          write the session's input as a script that --script replays
          --screenshot PATH      save a PNG of the window (needs the window)
          --at-frame N           ... at frame N (default: the last of --frames, else 1)
          --check-content        check every content file, print every error, exit 1 if any
          --autoplay             the player bot plays the levels, then the program exits
          --levels N             ... N levels
          --clumsy               ... as a clumsy player: each level on its own, a win rate per level
          --tries N              ... N tries of each level (default 20); with --level, only that level
          --log-level LEVEL      info, warning or error; debug: info and the native libraries' own messages
          --audio-out FILE.wav   write the game's sound mix, 16-bit PCM, in step with the game's time (headless too)
          --level NAME           start on that level scene, with its environment; progress is not saved
          --watch                reload the level when one of its content files changes
          --write-schema DIR     write JSON Schema files for scenes, templates and assets, then exit
          --generate N DIR       write N levels past the end of the level list, each won by the bot, into DIR
                                 (a copy of the content folder with them in it), then exit
          --version              print the name and version, then exit
          --help                 this text

        Exit codes: 0 done, 1 content errors, 2 bad options or script, 3 failure.
        """;

    /// <exception cref="CommandLineException">An unknown option, a missing or bad value, or options that do not go together.</exception>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        // Holds names without their inline values, so "--frames 10 --frames=20" counts as the same
        // option given twice.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool help = false, headless = false, check = false, autoplay = false, clumsy = false, version = false, watch = false;
        // Null means "not given", which the checks after the loop rely on to tell an absent option
        // from one with a value.
        int? frames = null, seed = null, atFrame = null, levels = null, tries = null;
        double? seconds = null;
        string? saveDir = null, content = null, script = null, screenshot = null, level = null, schemaDir = null, audioOut = null, record = null;
        int? generate = null;
        string? generateDir = null;
        var logLevel = LogLevel.Info;
        bool nativeMessages = false;

        // The index also moves inside the body: Value() and the --generate case step over the
        // arguments they consume, so each turn of the loop starts at the next option.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Refuses a single-dash argument such as "-h", a bare "--", and any value left over
            // after an option that takes none, as the 5 in "--headless 5".
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new CommandLineException($"unexpected argument '{arg}'");
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first "=" splits, so a value may hold more of them: "--save-dir=a=b" gives
            // the name "--save-dir" and the value "a=b".
            if (eq > 0) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            if (!seen.Add(name)) throw new CommandLineException($"{name} is given twice");

            // Takes the inline value if there is one, else the next argument, and then advances
            // the loop's index; call it once per option. A following argument that starts with
            // "--" is taken for the next option, not a value, so such a value must be written
            // inline. A single dash passes, which lets "--seed -5" work.
            string Value()
            {
                if (inline is not null) return inline.Length > 0 ? inline : throw new CommandLineException($"{name} needs a value");
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{name} needs a value");
                return args[++i];
            }

            // An empty inline value counts too: "--headless=" is refused just like "--headless=1".
            void NoValue()
            {
                if (inline is not null) throw new CommandLineException($"{name} takes no value");
            }

            switch (name)
            {
                case "--help": NoValue(); help = true; break;
                case "--headless": NoValue(); headless = true; break;
                case "--check-content": NoValue(); check = true; break;
                case "--autoplay": NoValue(); autoplay = true; break;
                case "--frames": frames = Count(name, Value()); break;
                case "--at-frame": atFrame = Count(name, Value()); break;
                case "--levels": levels = Count(name, Value()); break;
                case "--clumsy": NoValue(); clumsy = true; break;
                case "--tries": tries = Count(name, Value()); break;
                case "--seconds": seconds = Seconds(name, Value()); break;
                case "--seed": seed = Seed(name, Value()); break;
                case "--save-dir": saveDir = Value(); break;
                case "--content": content = Value(); break;
                case "--script": script = Value(); break;
                case "--record": record = Value(); break;
                case "--screenshot": screenshot = Value(); break;
                case "--log-level": (logLevel, nativeMessages) = Level(name, Value()); break;
                case "--audio-out": audioOut = Value(); break;
                case "--version": NoValue(); version = true; break;
                case "--level": level = Value(); break;
                case "--watch": NoValue(); watch = true; break;
                case "--write-schema": schemaDir = Value(); break;
                case "--generate":
                    // Reading the count leaves the index on N, so the folder is the argument after
                    // it. The inline form is refused even when a folder follows: "--generate=3
                    // out" fails, "--generate 3 out" works.
                    generate = Count(name, Value());
                    if (inline is not null || i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        throw new CommandLineException("--generate needs a count and a folder: --generate N DIR");
                    generateDir = args[++i];
                    break;
                default: throw new CommandLineException($"unknown option '{name}'");
            }
        }

        // These checks wait until the loop is done, because an option's partner may come after it.
        // The first one that fails is the only one reported.
        if (atFrame is not null && screenshot is null) throw new CommandLineException("--at-frame needs --screenshot");
        if (screenshot is not null && headless) throw new CommandLineException("--screenshot needs the window; it cannot be used with --headless");
        if (record is not null && script is not null && SamePath(record, script))
            throw new CommandLineException("--record: would write over the --script it plays; name another file");
        if (levels is not null && !autoplay) throw new CommandLineException("--levels needs --autoplay");
        if (watch && autoplay) throw new CommandLineException("--watch cannot be used with --autoplay");
        if (clumsy && !autoplay) throw new CommandLineException("--clumsy needs --autoplay");
        // Together with the check before it this makes a chain: --tries needs --clumsy, which in
        // turn needs --autoplay.
        if (tries is not null && !clumsy) throw new CommandLineException("--tries needs --clumsy");
        if (clumsy && (script is not null || record is not null)) throw new CommandLineException("--clumsy plays fresh games of its own; it cannot be used with --script or --record");
        if (level is not null && autoplay && !clumsy) throw new CommandLineException("--level cannot be used with --autoplay, which plays the levels from the first");

        return new HostOptions
        {
            Help = help, Headless = headless, Frames = frames, Seconds = seconds, SaveDir = saveDir,
            ContentDir = content, Seed = seed, ScriptPath = script, ScreenshotPath = screenshot,
            ScreenshotFrame = atFrame, CheckContent = check, Autoplay = autoplay, Levels = levels, Clumsy = clumsy, Tries = tries, LogLevel = logLevel,
            NativeMessages = nativeMessages,
            Version = version, LevelName = level, Watch = watch, SchemaDir = schemaDir, AudioOut = audioOut, RecordPath = record,
            Generate = generate, GenerateDir = generateDir,
        };
    }

    /// <summary>
    /// Compares full paths, so "run.txt" and "./run.txt" match when both are relative to the
    /// current folder. Case matters, and links are not followed. A path that cannot be resolved
    /// counts as different, leaving the error to whoever uses it.
    /// </summary>
    private static bool SamePath(string a, string b)
    {
        try { return string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException) { return false; }
    }

    /// <summary>
    /// Digits only: a sign, a space or a thousands separator fails, and so does a number beyond the
    /// int range. Zero parses but is refused by the lower bound.
    /// </summary>
    private static int Count(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1
            ? n
            : throw new CommandLineException($"{name}: expected a whole number of 1 or more, got '{value}'");

    /// <summary>
    /// Unlike a count, a seed may be zero or negative.
    /// </summary>
    private static int Seed(string name, string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new CommandLineException($"{name}: expected a whole number, got '{value}'");

    /// <summary>
    /// Takes "0.5" with a point whatever the system's language, but no sign and no exponent, so
    /// "1e3" fails. A run of digits too large for a double parses as infinity, which the last test
    /// refuses.
    /// </summary>
    private static double Seconds(string name, string value) =>
        double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) && s > 0 && double.IsFinite(s)
            ? s
            : throw new CommandLineException($"{name}: expected a number of seconds above 0, got '{value}'");

    /// <summary>
    /// Case does not matter. "debug" is no level of its own: it gives Info with the native messages
    /// switched on, and the other names leave them off.
    /// </summary>
    private static (LogLevel, bool NativeMessages) Level(string name, string value) => value.ToLowerInvariant() switch
    {
        "debug" => (LogLevel.Info, true),
        "info" => (LogLevel.Info, false),
        "warning" => (LogLevel.Warning, false),
        "error" => (LogLevel.Error, false),
        _ => throw new CommandLineException($"{name}: expected debug, info, warning or error, got '{value}'"),
    };
}
