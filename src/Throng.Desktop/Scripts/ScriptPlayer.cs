using System.Numerics;
using Throng.Engine.Core;
using Throng.Engine.Input;

namespace Throng.Desktop.Scripts;

/// <summary>
/// Plays an input script into a runtime's input, frame by frame: the steps of frame N are queued
/// just before frame N is stepped, so they take effect in it; reports and quits come after it.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly InputScript _script;
    private readonly InputState _input;
    private readonly ScreenMetrics _screen;
    private readonly Logger _logger;
    private readonly List<(long Frame, Key Key)> _pendingReleases = new();
    private readonly List<int> _unused = new();
    private int _next;
    private int _afterNext;

    public ScriptPlayer(InputScript script, InputState input, ScreenMetrics screen, Logger logger)
    {
        _script = script;
        _input = input;
        _screen = screen;
        _logger = logger;
    }

    /// <summary>Turns a world point into a screen pixel, or null when it is not on the screen.</summary>
    public Func<Vector3, Vector2?>? Projection { get; set; }

    /// <summary>
    /// True in the window: its own focus and size hold, and the script's <c>focus</c> and <c>screen</c>
    /// steps (which a recording carries for headless replays) change nothing.
    /// </summary>
    public bool InWindow { get; set; }

    /// <summary>True once a <c>quit</c> step has run.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Queues the input steps of <paramref name="frame"/> and collects its screenshot paths.</summary>
    public void BeforeFrame(long frame, List<string> screenshots)
    {
        for (int i = _pendingReleases.Count - 1; i >= 0; i--)
        {
            if (_pendingReleases[i].Frame > frame) continue;
            _input.QueueKey(_pendingReleases[i].Key, down: false);
            _pendingReleases.RemoveAt(i);
        }
        var steps = _script.Steps;
        for (; _next < steps.Count && steps[_next].Frame <= frame; _next++)
        {
            var s = steps[_next];
            switch (s.Verb)
            {
                case ScriptVerb.Tap:
                    _input.QueueTap(_screen.ReferenceToPixel(s.ScreenPoint), s.Line);
                    break;
                case ScriptVerb.TapWorld:
                    TapWorld(s);
                    break;
                case ScriptVerb.Hold:
                    _input.QueueKey(s.Key, down: true, s.Line);
                    break;
                case ScriptVerb.Press:
                    _input.QueueKey(s.Key, down: true, s.Line);
                    _pendingReleases.Add((frame + 1, s.Key));
                    break;
                case ScriptVerb.Release:
                    _input.QueueKey(s.Key, down: false);
                    break;
                case ScriptVerb.Focus:
                    if (!InWindow) _input.HasFocus = s.On;
                    break;
                case ScriptVerb.Screen:
                    if (!InWindow) _screen.Size = s.ScreenPoint;
                    break;
                case ScriptVerb.Screenshot:
                    screenshots.Add(s.Path!);
                    break;
            }
        }
    }

    /// <summary>
    /// Runs the report and quit steps of <paramref name="frame"/>, which has just been stepped, after
    /// logging its taps and keys that no part of the game took.
    /// </summary>
    public void AfterFrame(long frame, Action report)
    {
        _unused.Clear();
        _input.CollectUnused(_unused);
        foreach (int line in _unused) LogUnused(line, frame);
        var steps = _script.Steps;
        for (; _afterNext < steps.Count && steps[_afterNext].Frame <= frame; _afterNext++)
        {
            var s = steps[_afterNext];
            if (s.Verb == ScriptVerb.Report) report();
            else if (s.Verb == ScriptVerb.Quit) QuitRequested = true;
        }
    }

    /// <summary>The first step that needs a projection, for refusing the script up front when there is none.</summary>
    public ScriptStep? FirstWorldTap => _script.Steps.FirstOrDefault(s => s.Verb == ScriptVerb.TapWorld);

    public string Where(ScriptStep step) => $"{_script.Path}:{step.Line}";

    private void LogUnused(int line, long frame)
    {
        var step = _script.Steps.FirstOrDefault(s => s.Line == line);
        string what = step is null ? "input" : step.Verb is ScriptVerb.Tap or ScriptVerb.TapWorld ? "tap" : $"key {step.Key}";
        _logger.Warning($"{_script.Path}:{line}: unused {what} at frame {frame}: no part of the game could take it then");
    }

    private void TapWorld(ScriptStep s)
    {
        var screen = Projection?.Invoke(s.WorldPoint);
        if (screen is Vector2 p) _input.QueueTap(p, s.Line);
        else _logger.Warning($"{Where(s)}: the world point {s.WorldPoint} is not on the screen; tap skipped");
    }
}
