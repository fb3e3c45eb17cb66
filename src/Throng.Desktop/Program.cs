using Throng.Desktop.Hosting;
using Throng.Desktop.Scripts;
using Throng.Engine.Core;
using Throng.Engine.Logging;

namespace Throng.Desktop;

/// <summary>The program: reads the command line, then checks content or runs the game in a <see cref="GameHost"/>.</summary>
public static partial class Program
{
    public static int Main(string[] args)
    {
        // First of all, so that a signal ends the run the same way at every moment of it; the rest is
        // compiled and loaded only after (a method of its own), so the signals are taken the sooner.
        using var signals = StopSignals.Listen();
        Signals = signals;
        return RunOnConsole(args, signals);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int RunOnConsole(string[] args, StopSignals signals)
    {
        // Before any line: the console to write to, its encoding, and whether it shows colours.
        bool useColor = Platform.ConsoleSetup.Prepare();
        return Run(args, Console.Out, Console.Error, useColor, signals.Attach);
    }

    /// <summary>The process's signals (Ctrl+C, SIGTERM, SIGHUP); null when the program runs inside another (tests).</summary>
    internal static StopSignals? Signals { get; private set; }

    /// <summary>Runs the program with its output on the given writers; the exit code is the result.</summary>
    /// <param name="started">Hears the host once it exists (to stop it from outside).</param>
    public static int Run(string[] args, TextWriter output, TextWriter error, bool useColor = false, Action<GameHost>? started = null)
    {
        HostOptions options;
        InputScript? script = null;
        string? content;
        Managers.Data.LevelTrial? trial = null;
        try
        {
            options = CommandLine.Parse(args);
            if (options.Help)
            {
                output.WriteLine(CommandLine.Usage);
                return 0;
            }
            if (options.Version)
            {
                output.WriteLine($"{ProductInfo.Name} {ProductInfo.Version}");
                return 0;
            }
            content = ResolveContent(options);
            if (options.ScriptPath is { } path) script = InputScript.Load(path);
            if (options.LevelName is { } level) trial = PrepareTrial(content, level);
        }
        catch (Exception ex) when (ex is CommandLineException or ScriptException)
        {
            error.WriteLine($"Throng.Desktop: {ex.Message}");
            error.WriteLine("Run Throng.Desktop --help for the options.");
            return 2;
        }

        if (options.CheckContent || options.SchemaDir is not null || options.Generate is not null) Signals?.LeaveToCommand();
        if (options.Generate is { } generate) return GenerateLevels(content, generate, options.GenerateDir!, output, error);
        if (options.CheckContent) return CheckContent(content, output, error);
        if (options.SchemaDir is { } schemaDir) return WriteSchema(content, schemaDir, output, error);
        try
        {
            if (options.Clumsy) return Autoplay.ClumsyRun.Run(options, output, useColor, content);
            if (options.Autoplay) return Autoplay.AutoplayRun.Run(options, output, useColor, script, content, started);
            using var host = new GameHost(options, output, useColor, script, content);
            Wire(host);
            if (options.Watch) WireWatch(host);
            started?.Invoke(host);
            return host.Run(_ => GameSetup.Start(host, trial));
        }
        catch (Exception ex)
        {
            // Failing before the host could log (an unusable data folder, say) is still a message, not a crash dump.
            error.WriteLine($"Throng.Desktop: stopped on an unexpected failure: {ex.GetType().Name}: {ex.Message}");
            return 3;
        }
    }

    /// <summary>
    /// Both failures are thrown as CommandLineException, so Run reports them as bad options with
    /// exit code 2.
    /// </summary>
    private static Managers.Data.LevelTrial PrepareTrial(string? content, string level)
    {
        if (content is null) throw new CommandLineException("--level: no content folder found; name one with --content DIR");
        return GameSetup.PrepareTrial(content, level, out var problem) ?? throw new CommandLineException($"--level: {problem}");
    }

    /// <summary>
    /// Null comes back only when no folder was named and no default was found. A named folder that
    /// does not exist throws, so a mistyped path never falls back silently to the shipped content.
    /// </summary>
    private static string? ResolveContent(HostOptions options)
    {
        if (options.ContentDir is null) return ContentFolder.FindDefault();
        string full = Path.GetFullPath(options.ContentDir);
        return Directory.Exists(full) ? full : throw new CommandLineException($"--content: no folder {full}");
    }

    /// <summary>
    /// Gives 2 when the folder cannot be written, since the path came from the command line.
    /// </summary>
    private static int WriteSchema(string? content, string folder, TextWriter output, TextWriter error)
    {
        try
        {
            foreach (var file in GameSetup.WriteSchema(content, folder)) output.WriteLine($"schema: wrote {file}");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"Throng.Desktop: --write-schema: cannot write to {folder}: {ex.Message}");
            return 2;
        }
    }

    /// <summary>
    /// Prints one line per error and then a summary, such as "content: 1 error" or "content: 3
    /// errors". A missing folder also gives 1, so a build step cannot mistake it for a pass.
    /// </summary>
    private static int CheckContent(string? content, TextWriter output, TextWriter error)
    {
        if (content is null)
        {
            error.WriteLine("Throng.Desktop: no content folder found; name one with --content DIR");
            return 1;
        }
        var errors = ContentErrors(content);
        foreach (var line in errors) output.WriteLine(line);
        output.WriteLine(errors.Count == 0 ? $"content: no errors in {content}" : $"content: {errors.Count} error{(errors.Count == 1 ? "" : "s")}");
        return errors.Count == 0 ? 0 : 1;
    }
}
