using System.Text;
using Throng.Engine.Storage;
using Throng.Engine.Core;

namespace Throng.Engine.Logging;

/// <summary>
/// Writes log lines, tags stripped, to <c>throng.log</c> in the data folder, one line each as
/// "[frame] severity: text". The previous run's log is kept as <c>throng.previous.log</c>. Lines are
/// flushed per line or when the host calls <see cref="Flush"/> once a frame; warnings and errors are
/// flushed at once. An I/O failure never reaches the game: it stops file logging and is reported once
/// through <see cref="Failed"/>.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "throng.log";
    public const string PreviousFileName = "throng.previous.log";

    private TextWriter? _writer;
    private readonly bool _flushEveryLine;
    private bool _pending;

    /// <summary>Writes to <paramref name="writer"/> (tests, or a stream the caller opened).</summary>
    public FileLogSink(TextWriter writer, bool flushEveryLine = false)
    {
        _writer = writer;
        _flushEveryLine = flushEveryLine;
    }

    private FileLogSink(string path, string? failure, TextWriter? writer, bool flushEveryLine)
    {
        Path = path;
        Failure = failure;
        _writer = writer;
        _flushEveryLine = flushEveryLine;
    }

    /// <summary>
    /// Opens <c>throng.log</c> in <paramref name="folder"/> (made if missing), keeping the last one as
    /// <c>throng.previous.log</c>. When that fails the sink still exists, writes nothing, and says why in <see cref="Failure"/>.
    /// </summary>
    public static FileLogSink Open(string folder, bool flushEveryLine = false)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // The rename moves a link itself, never what it points at; the new log is then made
            // exclusively, so a link planted at its name is not written through.
            if (FileKinds.Exists(path)) File.Move(path, System.IO.Path.Combine(folder, PreviousFileName), overwrite: true);
            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new FileLogSink(path, null, new StreamWriter(stream, new UTF8Encoding(false)), flushEveryLine);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new FileLogSink(path, $"{path}: {ex.Message}", null, flushEveryLine);
        }
    }

    /// <summary>The log file, when opened by <see cref="Open"/>.</summary>
    public string? Path { get; }

    /// <summary>Why the sink stopped writing, or null while it works.</summary>
    public string? Failure { get; private set; }

    public bool IsWriting => _writer is not null;

    /// <summary>Hears the failure that stopped file logging (once).</summary>
    public event Action<string>? Failed;

    public void Write(in LogEntry entry)
    {
        var w = _writer;
        if (w is null) return;
        try
        {
            w.Write('[');
            w.Write(entry.Frame);
            w.Write("] ");
            w.Write(LogLineFormat.Marker(entry.Level));
            w.Write(": ");
            w.WriteLine(entry.PlainText);
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            Stop(ex);
            return;
        }
        _pending = true;
        if (_flushEveryLine || entry.Level != LogLevel.Info) Flush();
    }

    /// <summary>Writes out buffered lines; the host calls it at the end of every frame.</summary>
    public void Flush()
    {
        var w = _writer;
        if (!_pending || w is null) return;
        _pending = false;
        try { w.Flush(); }
        catch (Exception ex) when (IsIoFailure(ex)) { Stop(ex); }
    }

    public void Dispose()
    {
        Flush();
        var w = _writer;
        _writer = null;
        try { w?.Dispose(); }
        catch (Exception ex) when (IsIoFailure(ex)) { /* the lines that could be written are written */ }
    }

    private static bool IsIoFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException;

    private void Stop(Exception ex)
    {
        var w = _writer;
        _writer = null;
        Failure = $"{Path ?? "log file"}: {ex.Message}; file logging stopped";
        try { w?.Dispose(); }
        catch (Exception e) when (IsIoFailure(e)) { /* already failing */ }
        Failed?.Invoke(Failure);
    }
}
