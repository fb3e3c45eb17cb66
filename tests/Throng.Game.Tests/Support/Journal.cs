using Throng.Engine.Core;

namespace Throng.Game.Tests.Support;

/// <summary>One ordered record of log lines and listener calls, so tests can check how they interleave.</summary>
internal sealed class Journal : ILogSink
{
    private readonly List<string> _entries = new();

    public IReadOnlyList<string> Entries => _entries;

    /// <summary>Log lines come in as "log: text" (colour tags kept), with "warning: " or "error: " for those levels.</summary>
    public void Write(in LogEntry entry)
    {
        string level = entry.Level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "log" };
        _entries.Add($"{level}: {entry.Text}");
    }

    public void Note(string text) => _entries.Add(text);

    public Action Noting(string text) => () => _entries.Add(text);

    public IEnumerable<string> Logs(string level = "log") => _entries.Where(e => e.StartsWith(level + ": ", StringComparison.Ordinal)).Select(e => e[(level.Length + 2)..]);

    public void Clear() => _entries.Clear();
}
