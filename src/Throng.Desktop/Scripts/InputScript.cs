using System.Globalization;
using System.Numerics;
using Throng.Engine.Input;
using Throng.Engine.Storage;

namespace Throng.Desktop.Scripts;

/// <summary>
/// A script of taps and keys: one step a line, <c>FRAME VERB ARGS</c>, <c>#</c> starts a comment.
/// Verbs: <c>tap X Y</c>, <c>tap-world X Y Z</c>, <c>hold KEY</c>, <c>press KEY</c>, <c>release KEY</c>,
/// <c>focus on|off</c>, <c>screen W H</c>, <c>screenshot PATH</c>, <c>report</c>, <c>quit</c>.
/// </summary>
public sealed class InputScript
{
    private InputScript(string path, List<ScriptStep> steps, ScriptHeader header)
    {
        Path = path;
        Steps = steps;
        Header = header;
    }

    /// <summary>A script file above this size is refused unread: a script is a few hundred lines a run.</summary>
    public const long MaxFileBytes = 1L << 20;

    /// <summary>The file, as named in error messages.</summary>
    public string Path { get; }

    /// <summary>The steps by frame, file order kept within a frame.</summary>
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>What a recording says of its session (version, seed, content, save); empty for a hand-written script.</summary>
    public ScriptHeader Header { get; }

    /// <exception cref="ScriptException">The file cannot be read, or a line is not a step.</exception>
    public static InputScript Load(string path)
    {
        string text;
        // Only a regular file of bounded size: a pipe would hang the start, /dev/zero fill the memory.
        try { text = DecodeText(SafeFile.ReadBounded(path, MaxFileBytes)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"{path}: cannot read the script: {ex.Message}");
        }
        return Parse(text, path);
    }

    private static string DecodeText(byte[] bytes)
    {
        var text = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false).GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    /// <exception cref="ScriptException">A line is not a step; the message names the file and line.</exception>
    public static InputScript Parse(string text, string path)
    {
        var steps = new List<ScriptStep>();
        var header = ScriptHeader.None;
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            // Comment lines before the first step may carry the recording's header.
            if (steps.Count == 0 && line.TrimStart().StartsWith('#')) header = header.With(line);
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            steps.Add(ParseStep(words, new Where(path, n + 1)));
        }
        // Stable: steps of one frame keep their file order.
        var ordered = steps.OrderBy(s => s.Frame).ToList();
        return new InputScript(path, ordered, header);
    }

    private readonly record struct Where(string Path, int Line)
    {
        public ScriptException Error(string what) => new($"{Path}:{Line}: {what}");
    }

    private static ScriptStep ParseStep(string[] words, Where at)
    {
        if (!long.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
            throw at.Error($"expected a frame number of 1 or more first, got '{words[0]}'");
        if (words.Length < 2) throw at.Error("expected a verb after the frame number");
        string verb = words[1].ToLowerInvariant();
        var args = words.AsSpan(2);
        var step = new ScriptStep(at.Line, frame, ScriptVerb.Quit);
        switch (verb)
        {
            case "tap":
                Arity(args, 2, "tap X Y", at);
                return step with { Verb = ScriptVerb.Tap, ScreenPoint = new Vector2(Number(args[0], at), Number(args[1], at)) };
            case "tap-world":
                Arity(args, 3, "tap-world X Y Z", at);
                return step with { Verb = ScriptVerb.TapWorld, WorldPoint = new Vector3(Number(args[0], at), Number(args[1], at), Number(args[2], at)) };
            case "hold":
            case "press":
            case "release":
                Arity(args, 1, $"{verb} KEY", at);
                var kind = verb == "hold" ? ScriptVerb.Hold : verb == "press" ? ScriptVerb.Press : ScriptVerb.Release;
                return step with { Verb = kind, Key = KeyNamed(args[0], at) };
            case "screenshot":
                if (args.Length == 0) throw at.Error("screenshot needs a PATH");
                return step with { Verb = ScriptVerb.Screenshot, Path = string.Join(' ', args.ToArray()) };
            case "focus":
                Arity(args, 1, "focus on|off", at);
                return step with { Verb = ScriptVerb.Focus, On = OnOff(args[0], at) };
            case "screen":
                Arity(args, 2, "screen WIDTH HEIGHT", at);
                return step with { Verb = ScriptVerb.Screen, ScreenPoint = new Vector2(Size(args[0], at), Size(args[1], at)) };
            case "report":
                Arity(args, 0, "report", at);
                return step with { Verb = ScriptVerb.Report };
            case "quit":
                Arity(args, 0, "quit", at);
                return step;
            default:
                throw at.Error($"unknown verb '{words[1]}' (verbs: tap, tap-world, hold, press, release, focus, screen, screenshot, report, quit)");
        }
    }

    private static void Arity(ReadOnlySpan<string> args, int count, string form, Where at)
    {
        if (args.Length != count) throw at.Error($"expected '{form}', got {args.Length} argument{(args.Length == 1 ? "" : "s")}");
    }

    private static float Number(string word, Where at) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v
            : throw at.Error($"expected a number, got '{word}'");

    private static bool OnOff(string word, Where at) => word.ToLowerInvariant() switch
    {
        "on" => true,
        "off" => false,
        _ => throw at.Error($"expected on or off, got '{word}'"),
    };

    private static float Size(string word, Where at) =>
        int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= 1 && v <= 16384
            ? v
            : throw at.Error($"expected a size in pixels from 1 to 16384, got '{word}'");

    private static readonly string[] KeyNames = Enum.GetNames<Key>().Where(n => n != nameof(Key.None)).ToArray();

    private static Key KeyNamed(string word, Where at)
    {
        // One key by its name, nothing else: enum parsing would also take numbers and "A,B"
        // (read as the flags A | B, which is C).
        foreach (var name in KeyNames)
            if (string.Equals(name, word, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<Key>(name);
        throw at.Error($"unknown key '{word}' (keys are named like A, Digit1, Space, Enter, LeftShift, F11)");
    }
}
