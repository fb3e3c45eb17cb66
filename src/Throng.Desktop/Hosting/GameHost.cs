using System.Globalization;
using System.Numerics;
using Throng.Desktop.Scripts;
using Throng.Desktop.Ui;
using Throng.Desktop.Window;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Logging;
using Throng.Engine.Storage;

namespace Throng.Desktop.Hosting;

/// <summary>
/// Runs the game: owns the runtime, the log sinks, the save store (a runtime service) and the input,
/// and steps frames, headless with a fixed frame time or in the window at its own pace.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    /// <summary>The frame time of headless runs.</summary>
    public const float HeadlessFrameSeconds = 1f / 60f;

    private readonly HostOptions _options;
    private readonly TextWriter _output;
    private readonly FileLogSink _fileLog;
    private readonly ScriptPlayer? _script;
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

        DataFolder = Engine.Storage.DataFolder.Resolve(options.SaveDir);
        _fileLog = FileLogSink.Open(DataFolder);
        if (_fileLog.Failure is { } failure) Logger.Warning($"No log file: {failure}");
        _fileLog.Failed += text => Logger.Warning(text);
        Logger.AddSink(_fileLog);

        Seed = options.Seed ?? (options.Headless ? 1 : Random.Shared.Next());
        Runtime = new Runtime(Seed, Logger);
        SaveStore = SaveStore.Open(DataFolder, Logger);
        Runtime.SetService(SaveStore);
        SaveNotice = new SaveFailureNotice(SaveStore, () => Runtime.Time.UnscaledTime);
        Input = InputState.Of(Runtime);
        if (script is not null) _script = new ScriptPlayer(script, Input, ScreenMetrics.Of(Runtime), Logger);
    }

    public Runtime Runtime { get; }

    public Logger Logger { get; }

    public SaveStore SaveStore { get; }

    /// <summary>The banner that tells the player once that progress is not being saved (a window layer).</summary>
    public SaveFailureNotice SaveNotice { get; }

    public InputState Input { get; }

    public int Seed { get; }

    /// <summary>The folder of the save file and the log.</summary>
    public string DataFolder { get; }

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
            Logger.Error($"{_script.Where(tap)}: tap-world needs the projection of world points to the screen, which this program does not have yet");
            return 2;
        }
        if (_script is not null) _script.Projection = Projection;

        GameWindow? window = null;
        // The host's runtime is current on this thread for the whole run: start-up, frames and the save at the end.
        using var current = Runtime.MakeCurrent();
        try
        {
            Logger.Info($"{ProductInfo.Name}: seed {Seed.ToString(CultureInfo.InvariantCulture)}, data folder {DataFolder}, content {ContentFolder ?? "(none)"}{(_options.Headless ? ", headless" : "")}");
            if (!_options.Headless)
            {
                window = GameWindow.TryOpen(Logger, out var problem);
                if (window is null)
                {
                    Logger.Error($"No window: {problem}");
                    return 3;
                }
            }
            start?.Invoke(Runtime);
            RunFrames(window);
            Finish();
            return 0;
        }
        catch (Exception ex)
        {
            while (ex is TypeInitializationException or System.Reflection.TargetInvocationException && ex.InnerException is not null) ex = ex.InnerException;
            Logger.Error($"{ProductInfo.Name} stopped on an unexpected failure: {ex.GetType().Name}: {ex.Message}{TopFrame(ex)}");
            Finish();
            return 3;
        }
        finally
        {
            // Layers hold GPU resources, which must go while the window's context still exists.
            foreach (var layer in Layers) (layer as IDisposable)?.Dispose();
            window?.Dispose();
            _fileLog.Flush();
        }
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

    public void Dispose() => _fileLog.Dispose();
}
