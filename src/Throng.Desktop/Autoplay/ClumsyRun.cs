using System.Globalization;
using Throng.Desktop.Hosting;

namespace Throng.Desktop.Autoplay;

/// <summary>
/// The program's <c>--autoplay --clumsy</c>: a clumsy player plays each level a number of times, every
/// try a fresh game on that level alone with a seed of its own, and the wins are counted per level.
/// The result lines (<c>clumsy: level 3 Level03 won 18 of 20</c>) are what the difficulty table is made of.
/// </summary>
internal static class ClumsyRun
{
    public const int DefaultTries = 20;

    /// <summary>Plays the tries; 0 when every try came to a result, 1 when one did not, 3 when a game failed.</summary>
    public static int Run(HostOptions options, TextWriter output, bool useColor, string? content)
    {
        if (content is null)
        {
            output.WriteLine("clumsy: no content folder found; name one with --content DIR");
            return 3;
        }
        var list = GameSetup.LevelList(content, out var problem);
        if (list is null)
        {
            output.WriteLine($"clumsy: cannot read the level list: {problem}");
            return 3;
        }
        var levels = options.LevelName is { } only ? new[] { only } : list.Take(options.Levels ?? list.Count).ToArray();
        int tries = options.Tries ?? DefaultTries;
        int baseSeed = options.Seed ?? 1;
        string scratch = Path.Combine(Path.GetTempPath(), "throng-clumsy-" + Guid.NewGuid().ToString("N"));
        int code = 0, wonAll = 0;
        try
        {
            foreach (var level in levels)
            {
                int number = list.ToList().IndexOf(level) + 1;
                int won = 0;
                for (int t = 0; t < tries; t++)
                {
                    int? result = Try(options with { LevelName = level, SaveDir = scratch, Seed = baseSeed + t }, content, useColor, level);
                    if (result is null) code = Math.Max(code, 1);
                    else if (result == 3) return 3;
                    else if (result == 0) won++;
                }
                wonAll += won;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"clumsy: level {number} {level} won {won} of {tries}"));
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"clumsy: {levels.Length} level{(levels.Length == 1 ? "" : "s")}, {tries} tr{(tries == 1 ? "y" : "ies")} each, {wonAll} of {levels.Length * tries} won"));
            return code;
        }
        finally
        {
            try { if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    // One try: 0 won, 1 lost, 3 the game failed, null when it came to no result.
    private static int? Try(HostOptions options, string content, bool useColor, string level)
    {
        var trial = GameSetup.PrepareTrial(content, level, out var problem)
            ?? throw new CommandLineException($"--level: {problem}");
        Autoplayer? bot = null;
        int code;
        // The tries' own lines stay out of the way; warnings and errors still show.
        using (var host = new GameHost(options with { LogLevel = Throng.Engine.Core.LogLevel.Warning }, Console.Error, useColor, null, content))
        {
            Program.Wire(host);
            code = host.Run(runtime =>
            {
                // One level and out: no levels past the list are proved.
                GameSetup.Start(host, trial, proveGenerated: false);
                bot = Autoplayer.Install(runtime, 1, host.RequestStop, new Clumsiness(options.Seed ?? 1), oneTry: true);
            });
        }
        bot?.Dispose();
        if (code != 0) return 3;
        if (bot is null || bot.LevelsPlayed == 0) return null;
        return bot.LevelsWon == 1 ? 0 : 1;
    }
}
