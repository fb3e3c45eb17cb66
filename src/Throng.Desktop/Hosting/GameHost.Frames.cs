/*
 * Steps the game until a limit, a script's quit, a stop request or the window's closing ends the
 * run. Each pass of RunFrames takes input and settings, lets the script act, steps the runtime,
 * draws, and then lets the script report. The script and the --screenshot option queue their paths
 * in one shared list, which is handed to the window's Draw in the same pass.
 */
using Throng.Engine.Core;
using Throng.Desktop.Window;

namespace Throng.Desktop.Hosting;

public sealed partial class GameHost
{
    private readonly List<string> _screenshots = new();
    /// <summary>
    /// Set when the path is queued; after the loop it shows whether the run got as far as the
    /// wanted frame.
    /// </summary>
    private bool _optionScreenshotTaken;

    /// <summary>How long the last frame's simulation step took, in milliseconds of wall time.</summary>
    public double LastStepMilliseconds { get; private set; }

    private void RunFrames(GameWindow? window)
    {
        var time = Runtime.Time;
        while (!LimitReached() && !_stopRequested && !(_script?.QuitRequested ?? false))
        {
            if (window is not null && window.CloseRequested) break;
            // FrameCount still stands at the last finished frame, so the one about to run is one
            // more. Script lines and the screenshot frame are matched against this number.
            long frame = time.FrameCount + 1;

            // The window's size first: script taps are scaled to it.
            window?.FeedInput(Input, ScreenMetrics.Of(Runtime));
            // The bot plays on in the background; only a player's window pauses when it loses the focus.
            if (_options.Autoplay) Input.HasFocus = true;
            window?.ApplySettings();
            ApplySoundSettings();
            // Must come before the script adds its paths; a path left over would be saved again in
            // each later frame.
            _screenshots.Clear();
            _script?.BeforeFrame(frame, _screenshots);
            if (_options.ScreenshotPath is { } shot && frame == _options.EffectiveScreenshotFrame)
            {
                _screenshots.Add(shot);
                _optionScreenshotTaken = true;
            }

            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            // Headless steps have a constant length, so 60 frames make one second of game time
            // however fast the machine is.
            Runtime.Step(window?.FrameTime ?? HeadlessFrameSeconds);
            LastStepMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            FrameStepped?.Invoke();
            window?.AfterFrame(Input);

            if (window is not null) window.Draw(Runtime, Layers, _screenshots);
            else if (_screenshots.Count > 0) Logger.Warning($"Screenshot {string.Join(", ", _screenshots)} skipped: a headless run has no window");
            _script?.AfterFrame(frame, Report);
            _fileLog.Flush();
        }
        if (_options.ScreenshotPath is { } missed && !_optionScreenshotTaken)
            Logger.Warning($"Screenshot {missed} not taken: the run ended at frame {time.FrameCount}, before frame {_options.EffectiveScreenshotFrame}");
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
        // The report is parsed only when there is a save problem to add; JSON that is not an
        // object is printed unchanged.
        if (SaveNotice.Reason is { } reason && System.Text.Json.Nodes.JsonNode.Parse(json) is System.Text.Json.Nodes.JsonObject report)
        {
            report["saveProblem"] = reason;
            json = report.ToJsonString();
        }
        _output.WriteLine($"report: {json}");
        _output.Flush();
    }
}
