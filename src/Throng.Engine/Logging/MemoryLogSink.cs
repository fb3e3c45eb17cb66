/*
 * Collects entries in arrival order in a list that grows until Clear empties it; the queries scan
 * that list.
 */
using Throng.Engine.Core;

namespace Throng.Engine.Logging;

/// <summary>Keeps the lines in memory, for tests and the debug overlay.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public void Clear() => _entries.Clear();

    public bool Contains(string plainText) => _entries.Exists(e => e.PlainText.Contains(plainText, StringComparison.Ordinal));

    /// <summary>
    /// Runs lazily: each enumeration filters the list as it stands then, and null keeps every
    /// level.
    /// </summary>
    public IEnumerable<string> Lines(LogLevel? level = null) =>
        _entries.Where(e => level is null || e.Level == level).Select(e => e.PlainText);
}
