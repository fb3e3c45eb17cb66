using System.Globalization;
using System.Numerics;
using Throng.Desktop.Audio;
using Throng.Desktop.Scripts;
using Throng.Desktop.Ui;
using Throng.Desktop.Window;
using Throng.Engine.Audio;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Logging;
using Throng.Engine.Storage;

namespace Throng.Desktop.Hosting;

/// <summary>
/// Runs the game: owns the runtime, the log sinks, the save store (a runtime service) and the input,
/// and steps the simulation at a fixed 1/60 s a frame, headless as fast as it goes, in the window
/// as many frames per drawn picture as real time asks (see <see cref="FramePacer"/>).
/// </summary>
public sealed partial class GameHost : IDisposable
{
    /// <summary>The frame time of every run, headless or in the window (the name stays from when only headless runs had it).</summary>
    public const float HeadlessFrameSeconds = 1f / 60f;

    private readonly HostOptions _options;
    private readonly TextWriter _output;
    private readonly FileLogSink _fileLog;
    private readonly DataFolderLock _folderLock;
    private readonly ScriptPlayer? _script;
    private readonly IDisposable? _fallbackRoute;
    private volatile bool _stopRequested;

    /// <param name="options">The command line's options.</param>
    /// <param name="output">Standard output: the console log and script reports.</param>
    /// <param name="useColor">Show log colour tags as terminal colours.</param>
    /// <param name="script">The script to play, already read.</param>
    /// <param name="contentFolder">The content folder, or null when there is none.</param>
    public GameHost(HostOptions options, TextWriter output, bool useColor = false, InputScript? script = null, string? contentFolder = null)
    {
        _options = options;
        _output = output;
        ContentFolder = contentFolder;
        Logger = new Logger { MinimumLevel = options.LogLevel };
        Logger.AddSink(new ConsoleLogSink(output, useColor));
        // A line written on a helper thread (no runtime current there) still reaches this run's sinks.
        _fallbackRoute = options.Background ? null : Log.RouteFallbackTo(Logger);

        DataFolder = Engine.Storage.DataFolder.Resolve(options.SaveDir);
        // Before anything of the folder is read or written: a second run on the same folder leaves it all to the first.
        _folderLock = DataFolderLock.Take(DataFolder);
        string? readOnly = _folderLock.InUse ? _folderLock.Problem : null;
        _fileLog = readOnly is null ? FileLogSink.Open(DataFolder) : new FileLogSink(TextWriter.Null);
        if (readOnly is not null) Logger.Warning($"Not saving: {readOnly}; this run plays without saving and leaves the save, the settings, the log and the analytics to it");
        else if (_fileLog.Failure is { } failure) Logger.Warning($"No log file: {failure}");
        else if (_folderLock.Problem is { } noLock) Logger.Warning($"The data folder cannot be locked ({noLock}); another run of the game on it could save over this one's progress");
        _fileLog.Failed += text => Logger.Warning(text);
        Logger.AddSink(_fileLog);

        // A recording says first how it differs from this run, then plays with its seed from its save.
        if (script is not null) CompareWithRecording(script, contentFolder);
        Seed = options.Seed ?? script?.Header.Seed ?? (options.Headless ? 1 : Random.Shared.Next());
        _dataFolderReadOnly = readOnly is not null;
        if (script is not null) StartFromRecordedSave(script);
        StartRecording(contentFolder);
        Runtime = new Runtime(Seed, Logger);
        SaveStore = SaveStore.Open(DataFolder, Logger, readOnlyBecause: readOnly);
        Runtime.SetService(SaveStore);
        Settings = UserSettings.Open(DataFolder, Logger, readOnlyBecause: readOnly);
        Runtime.SetService(Settings);
        Mixer = AudioMixer.Of(Runtime);
        SaveNotice = new SaveFailureNotice(SaveStore, () => Runtime.Time.UnscaledTime);
        Input = InputState.Of(Runtime);
        if (script is not null) _script = new ScriptPlayer(script, Input, ScreenMetrics.Of(Runtime), Logger) { InWindow = !options.Headless };
    }

    public Runtime Runtime { get; }

    public Logger Logger { get; }

    public SaveStore SaveStore { get; }

    /// <summary>The player's settings (<c>settings.json</c>), a runtime service.</summary>
    public UserSettings Settings { get; }

    /// <summary>The game's sound mix, heard through the window's audio device and written by <c>--audio-out</c>.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>The banner that tells the player once that progress is not being saved (a window layer).</summary>
    public SaveFailureNotice SaveNotice { get; }

    public InputState Input { get; }

    public int Seed { get; }

    /// <summary>True for a run without a window.</summary>
    public bool Headless => _options.Headless;

    /// <summary>The folder of the save file and the log.</summary>
    public string DataFolder { get; }

    /// <summary>False when another run holds the data folder: this one writes nothing there.</summary>
    public bool WritesDataFolder => !_folderLock.InUse;

    public string? ContentFolder { get; }

    /// <summary>What the window draws each frame, in order; empty: a plain background and a frame counter.</summary>
    public List<IWindowLayer> Layers { get; } = new();

    /// <summary>Projects a world point to a screen pixel (null when it is not on the screen); scripts' <c>tap-world</c> needs it.</summary>
    public Func<Vector3, Vector2?>? Projection { get; set; }

    /// <summary>The JSON object a script's <c>report</c> prints; by default the frame.</summary>
    public Func<Runtime, string>? ReportProvider { get; set; }

    /// <summary>Hears the end of each frame's step, before it is drawn (the level watch looks at its files then).</summary>
    public event Action? FrameStepped;

    /// <summary>Ends the run after the current frame (Ctrl+C).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>
    /// Runs <paramref name="start"/> on the runtime, then steps frames until the frame or time limit,
    /// a script's <c>quit</c>, the window's closing or <see cref="RequestStop"/>. Gives the exit code:
    /// 0 for a normal end, 2 for a script the host cannot play, 3 when the host failed (logged).
    /// </summary>
    public int Run(Action<Runtime>? start)
    {
        if (_script?.FirstWorldTap is { } tap && Projection is null)
        {
            Logger.Error($"{_script.Where(tap)}: tap-world needs the projection of world points to the screen, and this run has none");
            return 2;
        }
        if (_script is not null) _script.Projection = Projection;
        // A recording asked for and impossible stops the run before it starts, as --audio-out does: the session would be lost.
        if (_recordRefused)
        {
            Logger.Error($"--record: cannot write {_options.RecordPath}");
            return 2;
        }

        GameWindow? window = null;
        AudioDevice? audio = null;
        // The host's runtime is current on this thread for the whole run: start-up, frames and the save at the end.
        using var current = Runtime.MakeCurrent();
        try
        {
            if (_options.AudioOut is { } wavPath && !OpenWav(wavPath)) return 2;
            Logger.Info($"{ProductInfo.Name}: seed {Seed.ToString(CultureInfo.InvariantCulture)}, data folder {DataFolder}, content {ContentFolder ?? "(none)"}{(_options.Headless ? ", headless" : "")}");
            if (!_options.Headless)
            {
                window = GameWindow.TryOpen(Logger, out var problem, _options.NativeMessages, _fileLog.Flush);
                if (window is null)
                {
                    Logger.Error($"No window: {problem}");
                    return 3;
                }
                window.Settings = Settings;
                window.RestorePlacement();
                audio = AudioDevice.OpenOrSayWhy(Logger);
                if (audio is not null) Mixer.AddSink(audio);
            }
            start?.Invoke(Runtime);
            RunFrames(window);
            EndRecording();
            Finish();
            return 0;
        }
        catch (Exception ex)
        {
            while (ex is TypeInitializationException or System.Reflection.TargetInvocationException && ex.InnerException is not null) ex = ex.InnerException;
            Logger.Error($"{ProductInfo.Name} stopped on an unexpected failure: {ex.GetType().Name}: {ex.Message}{TopFrame(ex)}");
            Finish();
            KeepFailedSession();
            return 3;
        }
        finally
        {
            // Layers hold GPU resources, which must go while the window's context still exists.
            foreach (var layer in Layers) (layer as IDisposable)?.Dispose();
            if (audio is not null) Mixer.RemoveSink(audio);
            audio?.Dispose();
            CloseWav();
            window?.Dispose();
            _fileLog.Flush();
        }
    }

    private WavFileSink? _wav;

    private bool OpenWav(string path)
    {
        try { _wav = new WavFileSink(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Logger.Error($"--audio-out: cannot write {path}: {ex.Message}");
            return false;
        }
        Mixer.AddSink(_wav);
        return true;
    }

    private void CloseWav()
    {
        if (_wav is null) return;
        Mixer.RemoveSink(_wav);
        try
        {
            _wav.Dispose();
            Logger.Info($"Sound mix written: {_wav.Path} ({_wav.Samples.ToString(CultureInfo.InvariantCulture)} samples, {(_wav.Samples / (double)AudioFormat.SampleRate).ToString("0.00", CultureInfo.InvariantCulture)} s)");
        }
        catch (IOException ex) { Logger.Warning($"--audio-out: {_wav.Path} could not be finished: {ex.Message}"); }
        _wav = null;
    }

    private void Finish()
    {
        if (SaveStore.HasUnsavedChanges) SaveStore.Save();
        _fileLog.Flush();
    }

    private static string TopFrame(Exception ex)
    {
        var trace = ex.StackTrace;
        if (string.IsNullOrEmpty(trace)) return "";
        int nl = trace.IndexOf('\n');
        return " |" + (nl < 0 ? trace : trace[..nl]).TrimEnd();
    }

    public void Dispose()
    {
        _recorder?.Dispose();
        _fallbackRoute?.Dispose();
        _fileLog.Dispose();
        _folderLock.Dispose();
    }
}
