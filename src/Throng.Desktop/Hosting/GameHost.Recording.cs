using System.Globalization;
using System.Text.Json.Nodes;
using Throng.Desktop.Scripts;
using Throng.Engine.Logging;
using Throng.Engine.Storage;
using Throng.Engine.Core;

namespace Throng.Desktop.Hosting;

// Every session is recorded into the data folder (and to --record FILE), so a failure can be handed
// over as something to run; a recording played back is checked against this run first.
public sealed partial class GameHost
{
    /// <summary>The data folder's recording of this session; the one before is kept as <see cref="PreviousSessionFileName"/>.</summary>
    public const string SessionFileName = "session.txt";

    public const string PreviousSessionFileName = "session.previous.txt";

    /// <summary>Where a failed session's recording and log are kept, in the data folder.</summary>
    public const string FailuresFolderName = "failures";

    private SessionRecorder? _recorder;
    private bool _recordRefused;

    // Another run holds the data folder: nothing is written there, recordings included.
    private bool _dataFolderReadOnly;

    /// <summary>Says, before anything plays, how a recording's session differs from this run's.</summary>
    private void CompareWithRecording(InputScript script, string? contentFolder)
    {
        var header = script.Header;
        if (header.Version is { } version && version != ProductInfo.Version)
            Logger.Warning($"{script.Path}: recorded with {ProductInfo.Name} {version}, played by {ProductInfo.Version}: it may not play the same");
        if (header.Content is { } content && contentFolder is not null && !SamePath(content, contentFolder))
        {
            string files = header.ContentFiles is null ? ""
                : header.ContentFiles == ContentFingerprint.Of(contentFolder) ? " (the same files)" : " (other files: it may not play the same)";
            Logger.Warning($"{script.Path}: recorded on the content folder {content}, played on {contentFolder}{files}");
        }
        else if (header.ContentFiles is { } recorded && contentFolder is not null && recorded != ContentFingerprint.Of(contentFolder))
            Logger.Warning($"{script.Path}: recorded on other files of the content folder {contentFolder}: it may not play the same");
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    /// <summary>
    /// A recording starts from the save it was made on: a data folder without a save gets it; one
    /// with another save keeps its own (it is never overwritten), and the log says so.
    /// </summary>
    private void StartFromRecordedSave(InputScript script)
    {
        if (script.Header.Save is not { } recorded) return;
        string path = Path.Combine(DataFolder, SaveStore.FileName);
        string? own = ReadSaveText(path);
        if (recorded == "none")
        {
            if (own is not null) Logger.Warning($"{script.Path}: recorded without a save; this data folder's save is played instead (use an empty --save-dir to play it as recorded)");
            return;
        }
        if (own is null)
        {
            if (_dataFolderReadOnly)
            {
                Logger.Warning($"{script.Path}: the save it was recorded on is not written to a data folder in use; it plays from a fresh save");
                return;
            }
            if (!IsJsonObject(recorded))
            {
                Logger.Warning($"{script.Path}: the save it names is not a JSON object; it plays from a fresh save");
                return;
            }
            try
            {
                Directory.CreateDirectory(DataFolder);
                AtomicFile.Write(LocalFileSystem.Instance, path, System.Text.Encoding.UTF8.GetBytes(recorded));
                Logger.Info($"{script.Path}: playing from the save it was recorded on");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Logger.Warning($"{script.Path}: the save it was recorded on could not be written to {path}: {ex.Message}");
            }
        }
        else if (own != recorded)
            Logger.Warning($"{script.Path}: recorded on another save; this data folder's save is played instead (use an empty --save-dir to play it as recorded)");
    }

    private static bool IsJsonObject(string text)
    {
        try { return JsonNode.Parse(text) is JsonObject; }
        catch (System.Text.Json.JsonException) { return false; }
    }

    // The save file as one line of JSON, or null when there is none or it cannot be read.
    private static string? ReadSaveText(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = SafeFile.ReadBounded(path, AtomicFile.MaxFileBytes);
            return JsonNode.Parse(bytes)?.ToJsonString();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private void StartRecording(string? contentFolder)
    {
        string? fingerprint = contentFolder is null ? null : ContentFingerprint.Of(contentFolder);
        string header = SessionRecorder.Header(Seed, contentFolder, fingerprint, ReadSaveText(Path.Combine(DataFolder, SaveStore.FileName)));
        _recorder = new SessionRecorder(Logger);
        if (_options.RecordPath is { } record && !_recorder.AddFile(record, header)) _recordRefused = true;
        if (_dataFolderReadOnly) return;
        string session = Path.Combine(DataFolder, SessionFileName);
        try
        {
            // Kept like the log: the last session is moved aside, the new file made afresh.
            if (FileKinds.Exists(session)) File.Move(session, Path.Combine(DataFolder, PreviousSessionFileName), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Logger.Warning($"Recording: cannot move {session} aside: {ex.Message}");
        }
        _recorder.AddFile(session, header, FileMode.CreateNew);
    }

    private void EndRecording()
    {
        if (_recorder is null) return;
        long frame = Runtime.Time.FrameCount;
        // A --record run ends on a report (unless its script's last step was one), which the recording's last step prints again.
        if (_options.RecordPath is not null && frame >= 1 && !_recorder.ReportedAt(frame)) Report();
        _recorder.End(frame);
        if (_options.RecordPath is { } path && frame >= 1) Logger.Info($"Recording written: {Path.GetFullPath(path)} ({frame.ToString(CultureInfo.InvariantCulture)} frames)");
        _recorder.Dispose();
        _recorder = null;
    }

    /// <summary>
    /// After a failure: the session's recording and log are copied to their own folder under the
    /// data folder, which the next run leaves alone, and the message says where.
    /// </summary>
    private void KeepFailedSession()
    {
        _recorder?.End(Runtime.Time.FrameCount);
        _recorder?.Dispose();
        _recorder = null;
        if (_dataFolderReadOnly)
        {
            if (_options.RecordPath is { } record) Logger.Error($"The session's input is in {Path.GetFullPath(record)}; --script {record} --headless plays it again up to the failure");
            return;
        }
        string folder = Path.Combine(DataFolder, FailuresFolderName, DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        for (int n = 2; Directory.Exists(folder); n++) folder = Path.Combine(DataFolder, FailuresFolderName, $"{DateTime.Now:yyyyMMdd-HHmmss}-{n}");
        try
        {
            Directory.CreateDirectory(folder);
            string session = Path.Combine(DataFolder, SessionFileName);
            if (File.Exists(session)) File.Copy(session, Path.Combine(folder, SessionFileName));
            Logger.Error($"The session's input and log are kept in {folder}: hand both over; --script {Path.Combine(folder, SessionFileName)} --headless plays it again up to the failure");
            _fileLog.Flush();
            if (_fileLog.Path is { } log && File.Exists(log)) File.Copy(log, Path.Combine(folder, FileLogSink.FileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Logger.Warning($"The failed session's input and log could not be kept in {folder}: {ex.Message}; they are {Path.Combine(DataFolder, SessionFileName)} and {_fileLog.Path} until the next run");
        }
    }
}
