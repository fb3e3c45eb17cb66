using System.Globalization;
using System.Numerics;
using System.Text;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Logging;

namespace Throng.Desktop.Scripts;

/// <summary>
/// Writes a session's input as a script that <c>--script</c> plays back to the same end: each
/// frame's taps (in reference pixels), key changes, focus and screen size, taken from the input
/// just before the frame steps, with the session's seed, version, content and starting save in the
/// header. Lines are written as they come, so a session that fails still leaves its recording. A
/// target that cannot be written is given up with a warning; the game goes on.
/// </summary>
public sealed class SessionRecorder : IDisposable
{
    private readonly List<(string Path, TextWriter Writer)> _targets = new();
    private readonly Logger _logger;
    private readonly StringBuilder _line = new();
    private Vector2 _screen = ScreenMetrics.Reference;
    private bool _focus = true;
    private long _lastReport = -1;
    private bool _dirty;

    public SessionRecorder(Logger logger) => _logger = logger;

    /// <summary>The files being written.</summary>
    public IEnumerable<string> Paths => _targets.Select(t => t.Path);

    /// <summary>Adds a file to write to (made or emptied); false, with a warning, when it cannot be.</summary>
    public bool AddFile(string path, string header, FileMode mode = FileMode.Create)
    {
        try
        {
            string full = System.IO.Path.GetFullPath(path);
            var stream = new FileStream(full, mode, FileAccess.Write, FileShare.Read);
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n" };
            writer.Write(header);
            writer.Flush();
            _targets.Add((full, writer));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _logger.Warning($"Recording: cannot write {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>The header of a recording: how to play it, then the session's facts as <see cref="ScriptHeader"/> reads them.</summary>
    public static string Header(int seed, string? content, string? contentFiles, string? save)
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"# {ProductInfo.Name} {ProductInfo.Version} recording, made {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC\n");
        b.Append("# Play it again with --script FILE (add --headless for no window) and a fresh --save-dir.\n");
        b.Append(CultureInfo.InvariantCulture, $"# version: {ProductInfo.Version}\n");
        b.Append(CultureInfo.InvariantCulture, $"# seed: {seed}\n");
        if (content is not null) b.Append(CultureInfo.InvariantCulture, $"# content: {content}\n");
        if (contentFiles is not null) b.Append(CultureInfo.InvariantCulture, $"# content-files: {contentFiles}\n");
        b.Append(CultureInfo.InvariantCulture, $"# save: {save ?? "none"}\n");
        b.Append("# frame verb args\n");
        return b.ToString();
    }

    /// <summary>Records the input queued for <paramref name="frame"/>, which is about to step.</summary>
    public void BeforeFrame(long frame, InputState input, ScreenMetrics screen)
    {
        if (screen.Size != _screen)
        {
            _screen = screen.Size;
            Write(frame, $"screen {(int)_screen.X} {(int)_screen.Y}");
        }
        if (input.HasFocus != _focus)
        {
            _focus = input.HasFocus;
            Write(frame, _focus ? "focus on" : "focus off");
        }
        var keys = input.QueuedKeys;
        for (int i = 0; i < keys.Count; i++) Write(frame, $"{(keys[i].Down ? "hold" : "release")} {keys[i].Key}");
        var taps = input.QueuedTaps;
        for (int i = 0; i < taps.Count; i++)
        {
            var at = taps[i] * (ScreenMetrics.Reference / _screen);
            Write(frame, $"tap {Number(at.X)} {Number(at.Y)}");
        }
    }

    /// <summary>Records a report printed after <paramref name="frame"/>, so the replay prints it too.</summary>
    public void Report(long frame)
    {
        _lastReport = frame;
        Write(frame, "report");
    }

    /// <summary>True when a report of <paramref name="frame"/> is the last one recorded.</summary>
    public bool ReportedAt(long frame) => _lastReport == frame;

    /// <summary>Ends the recording at <paramref name="frame"/>, the last one stepped: its state reported, then quit.</summary>
    public void End(long frame)
    {
        if (frame >= 1)
        {
            // The last frame's report, unless the run just printed it.
            if (_lastReport != frame) Report(frame);
            Write(frame, "quit");
        }
        Flush();
    }

    /// <summary>Writes out what was recorded since the last flush (once a drawn frame, or a headless frame).</summary>
    public void Flush()
    {
        if (!_dirty) return;
        _dirty = false;
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            try { _targets[i].Writer.Flush(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { GiveUp(i, ex); }
        }
    }

    private void Write(long frame, string step)
    {
        _line.Clear();
        _line.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(step);
        string line = _line.ToString();
        _dirty = true;
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            try { _targets[i].Writer.WriteLine(line); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { GiveUp(i, ex); }
        }
    }

    private void GiveUp(int i, Exception ex)
    {
        var (path, writer) = _targets[i];
        _targets.RemoveAt(i);
        _logger.Warning($"Recording: {path} stopped being written: {ex.Message}");
        try { writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // Shortest text that reads back as the same float, so a replayed tap lands on the same pixel.
    private static string Number(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        Flush();
        foreach (var (_, writer) in _targets)
        {
            try { writer.Dispose(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        _targets.Clear();
    }
}
