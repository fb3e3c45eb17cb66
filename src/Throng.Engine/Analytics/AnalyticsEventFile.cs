using System.Globalization;
using System.Text;
using System.Text.Json;
using Throng.Engine.Core;
using Throng.Engine.Storage;

namespace Throng.Engine.Analytics;

/// <summary>
/// Writes an analytics client's events as JSON lines (time, session id, then the event's fields) to
/// its file in <c>analytics/</c> of the data folder, and keeps the latest of them in memory. A file
/// that cannot be written is one warning; the game goes on and the lines stay in memory.
/// </summary>
internal sealed class AnalyticsEventFile
{
    /// <summary>The folder below the data folder that holds the analytics files.</summary>
    public const string FolderName = "analytics";

    /// <summary>Lines kept in memory: the latest ones, so that a long session does not grow without end.</summary>
    public const int MemoryLines = 100;

    private readonly List<string> _lines = new();
    private readonly Func<DateTimeOffset> _clock;
    private readonly Logger? _logger;
    private bool _failed;
    private Stream? _stream;

    public AnalyticsEventFile(string? dataFolder, string fileName, string? sessionId, Func<DateTimeOffset>? clock, Logger? logger)
    {
        FilePath = dataFolder is null ? null : Path.Combine(dataFolder, FolderName, fileName);
        SessionId = sessionId ?? Guid.NewGuid().ToString("N");
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
        _logger = logger;
    }

    public string? FilePath { get; }

    public string SessionId { get; }

    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Opens the file to append to; tests stand in a full or failing device here.</summary>
    internal Func<string, Stream> OpenStream { get; set; } = SafeFile.OpenAppend;

    /// <summary>Writes one event: <paramref name="fields"/> adds its own members after the time and the session.</summary>
    public void Write(string eventKind, Action<Utf8JsonWriter> fields)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", _clock().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("session", SessionId);
            json.WriteString("event", eventKind);
            fields(json);
            json.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.ToArray());
        if (_lines.Count >= MemoryLines) _lines.RemoveAt(0);
        _lines.Add(line);
        Append(line);
    }

    private void Append(string line)
    {
        if (FilePath is null || _failed) return;
        try
        {
            if (_stream is null)
            {
                string folder = Path.GetDirectoryName(FilePath)!;
                // The folder too is taken only as the game makes it: a link there would lead the lines out of the data folder.
                var kind = FileKinds.Of(folder, followLinks: false);
                if (kind is not (FileKind.None or FileKind.Directory))
                    throw new IOException($"{folder} is {FileKinds.Describe(kind)}, not a folder; nothing is written through it");
                Directory.CreateDirectory(folder);
                // Opened once and kept: never through a link or into a pipe planted at the name.
                _stream = OpenStream(FilePath);
            }
            _stream.Write(Encoding.UTF8.GetBytes(line + "\n"));
            _stream.Flush();
        }
        catch (Exception ex) when (IsWriteFailure(ex))
        {
            // A side writer: whatever stops it is one warning, never an error in the game step that sent the event.
            _failed = true;
            Close();
            (_logger ?? Log.Current).Warning($"Analytics events are no longer written to {FilePath}: {ex.Message}");
        }
    }

    // Closing flushes the line that could not be written once more, and fails again: that failure is the same one.
    private void Close()
    {
        var stream = _stream;
        _stream = null;
        try { stream?.Dispose(); }
        catch (Exception ex) when (IsWriteFailure(ex)) { }
    }

    private static bool IsWriteFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException or ArgumentException;
}
