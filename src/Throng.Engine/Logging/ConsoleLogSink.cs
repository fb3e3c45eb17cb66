using Throng.Engine.Core;

namespace Throng.Engine.Logging;

/// <summary>
/// Writes log lines to the console (or any writer). On a terminal, rich-text colour tags become
/// terminal colours; elsewhere (a pipe, a file) they are stripped. Warnings and errors are marked.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _output;

    /// <param name="output">Where lines go.</param>
    /// <param name="useColor">Show tags as colours (for a terminal) instead of stripping them.</param>
    public ConsoleLogSink(TextWriter output, bool useColor)
    {
        _output = output;
        UseColor = useColor;
    }

    /// <summary>A sink on the process's standard output, in colour when that is a terminal.</summary>
    public static ConsoleLogSink ForStandardOutput() => new(Console.Out, OutputIsTerminal());

    public bool UseColor { get; }

    /// <summary>True when standard output is a terminal that takes colours (not redirected, <c>NO_COLOR</c> unset, <c>TERM</c> not "dumb").</summary>
    public static bool OutputIsTerminal() =>
        !Console.IsOutputRedirected
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"))
        && Environment.GetEnvironmentVariable("TERM") != "dumb";

    public void Write(in LogEntry entry)
    {
        string line = UseColor ? ColoredLine(entry) : PlainLine(entry);
        try
        {
            _output.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // A closed pipe must not stop the game.
        }
    }

    private static string PlainLine(in LogEntry entry) =>
        entry.Level == LogLevel.Info ? entry.PlainText : $"{LogLineFormat.Marker(entry.Level)}: {entry.PlainText}";

    private static string ColoredLine(in LogEntry entry)
    {
        string text = TerminalColors.FromRichText(entry.Text);
        return entry.Level switch
        {
            LogLevel.Warning => $"\u001b[1;33mwarning:{TerminalColors.Reset} {text}",
            LogLevel.Error => $"\u001b[1;31merror:{TerminalColors.Reset} {text}",
            _ => text,
        };
    }
}
