using Throng.Engine.Core;
using Throng.Desktop.Window;

namespace Throng.Desktop.Hosting;

// A frame is one simulation step of 1/60 s, in the window as headless: scripts, reports, recordings,
// --frames and the log count these. A drawn frame is one picture the window shows; it shows the
// state after the last frame stepped, and follows as many frames as the real time since the last
// picture asks (none when the display is faster than 60 Hz, more when it is slower).
public sealed partial class GameHost
{
    private readonly List<string> _screenshots = new();
    /// <summary>
    /// Set when the path is queued; after the loop it shows whether the run got as far as the
    /// wanted frame.
    /// </summary>
    private bool _optionScreenshotTaken;

    /// <summary>How long the simulation steps of the last drawn frame took, in milliseconds of wall time.</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>How many simulation steps the last drawn frame took (more than one when drawing is slower than 60 Hz).</summary>
    public int LastStepCount { get; private set; }

    private void RunFrames(GameWindow? window)
    {
        var pacer = new FramePacer(HeadlessFrameSeconds);
        while (!RunEnded(window))
        {
            if (window is null)
            {
                _screenshots.Clear();
                ApplySoundSettings();
                StepFrame(null);
                if (_screenshots.Count > 0) Logger.Warning($"Screenshot {string.Join(", ", _screenshots)} skipped: a headless run has no window");
                _recorder?.Flush();
                _fileLog.Flush();
                continue;
            }

            // Input gathered since the last picture: queued, it reaches exactly the next frame stepped.
            window.FeedInput(Input, ScreenMetrics.Of(Runtime));
            // The bot plays on in the background; only a player's window pauses when it loses the focus.
            if (_options.Autoplay) Input.HasFocus = true;
            window.ApplySettings();
            ApplySoundSettings();

            pacer.Add(window.FrameTime);
            _screenshots.Clear();
            double stepMs = 0;
            int steps = 0;
            while (!RunEnded(window) && pacer.TakeFrame())
            {
                long started = System.Diagnostics.Stopwatch.GetTimestamp();
                StepFrame(window);
                stepMs += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                steps++;
                // A screenshot of a frame shows that frame: it is drawn at once, the rest follow in the next picture.
                if (_screenshots.Count > 0) break;
            }
            LastStepMilliseconds = stepMs;
            LastStepCount = steps;
            window.Draw(Runtime, Layers, _screenshots);
            _recorder?.Flush();
            _fileLog.Flush();
        }
        if (_options.ScreenshotPath is { } missed && !_optionScreenshotTaken)
            Logger.Warning($"Screenshot {missed} not taken: the run ended at frame {Runtime.Time.FrameCount}, before frame {_options.EffectiveScreenshotFrame}");
    }

    private bool RunEnded(GameWindow? window) =>
        LimitReached() || _stopRequested || (_script?.QuitRequested ?? false) || (window is not null && window.CloseRequested);

    /// <summary>One simulation frame: the script's and the recording's input, the step, then what reads the frame after it.</summary>
    private void StepFrame(GameWindow? window)
    {
        long frame = Runtime.Time.FrameCount + 1;
        _script?.BeforeFrame(frame, _screenshots);
        if (_options.ScreenshotPath is { } shot && frame == _options.EffectiveScreenshotFrame)
        {
            _screenshots.Add(shot);
            _optionScreenshotTaken = true;
        }
        _recorder?.BeforeFrame(frame, Input, ScreenMetrics.Of(Runtime));

        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Runtime.Step(HeadlessFrameSeconds);
        if (window is null)
        {
            LastStepMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            LastStepCount = 1;
        }
        FrameStepped?.Invoke();
        if (window is not null)
        {
            window.AfterFrame(Input);
            // The window's own keys (overlays) are read every frame, not only the drawn ones.
            for (int i = 0; i < Layers.Count; i++) Layers[i].AfterFrame(Runtime);
        }
        _script?.AfterFrame(frame, Report);
    }

    /// <summary>
    /// Starts below any version counted up from 0, so the first frame passes the volumes to the
    /// mixer.
    /// </summary>
    private int _soundSettingsVersion = -1;

    private void ApplySoundSettings()
    {
        if (Settings.Version == _soundSettingsVersion) return;
        _soundSettingsVersion = Settings.Version;
        Mixer.SetVolume(Engine.Audio.AudioBus.Sound, Settings.SoundVolume);
        Mixer.SetVolume(Engine.Audio.AudioBus.Music, Settings.MusicVolume);
        Mixer.Muted = Settings.Muted;
    }

    private bool LimitReached()
    {
        var time = Runtime.Time;
        if (_options.Frames is int frames && time.FrameCount >= frames) return true;
        // Game time, unscaled: a paused game still ends its run.
        if (_options.Seconds is double seconds && time.UnscaledTime >= seconds - 1e-6) return true;
        return false;
    }

    private void Report()
    {
        string json = ReportProvider?.Invoke(Runtime) ?? $"{{\"frame\": {Runtime.Time.FrameCount}}}";
        if (SaveNotice.Reason is { } reason && System.Text.Json.Nodes.JsonNode.Parse(json) is System.Text.Json.Nodes.JsonObject report)
        {
            report["saveProblem"] = reason;
            json = report.ToJsonString();
        }
        _output.WriteLine($"report: {json}");
        _output.Flush();
        _recorder?.Report(Runtime.Time.FrameCount);
    }
}
