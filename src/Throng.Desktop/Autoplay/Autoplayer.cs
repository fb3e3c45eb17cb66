using System.Globalization;
using System.Numerics;
using Events;
using Managers.Data;
using Throng.Engine.Core;
using Throng.Engine.Input;

namespace Throng.Desktop.Autoplay;

/// <summary>
/// The player bot. Each frame, before input is read, it looks at the game and taps as a player
/// would: the start button once it has watched the level a moment, the ground along its pilot's
/// route, then next after a win or retry after a loss. It prints one line per played level and
/// stops the run once it has played the levels it was asked for.
/// </summary>
internal sealed partial class Autoplayer : IFrameSystem, IDisposable
{
    public const string StartMethod = "StartLevel";
    public const string NextMethod = "NextLevel";
    public const string RetryMethod = "RetryLevel";

    /// <summary>Tries of one level before the bot gives it up.</summary>
    public const int MaxTries = 3;

    /// <summary>How long it looks at a level before starting it (hazards show their rhythm meanwhile).</summary>
    private const double WatchSeconds = 1.0;

    /// <summary>A level still running after this long is stuck; the bot ends the try.</summary>
    private const double StuckSeconds = 120.0;

    /// <summary>Waiting this long for a screen or a level means the game is not getting anywhere.</summary>
    private const double WaitLimitSeconds = 60.0;

    private const int DecisionFrames = 6;

    private readonly Runtime _runtime;
    private readonly Subscription[] _listeners;
    private int? _levels;
    private readonly Action _stop;
    private Stage _stage = Stage.WaitStart;
    private Pilot? _pilot;
    private double _stageSince;
    private double _levelStart;
    private int _levelNumber;
    private int _try = 1;
    private Result _result;
    private bool _givingUp;
    private bool _endRequested;
    private bool _counted;
    private int _debugKeyFrame;
    private Key _debugKey = Key.None;
    private Vector2? _lastTap;
    private double _lastTapTime;
    private string _lastGoal = "";
    private int _largestCrowd;
    private int _largestEnemy;
    private readonly Clumsiness? _clumsy;
    private readonly bool _oneTry;

    /// <param name="levels">Levels to play; null for every level of the level list once.</param>
    /// <param name="clumsy">Plays as a clumsy player (late taps off the mark, no forecasts); null for the bot's own play.</param>
    /// <param name="oneTry">Stops at the first result, won or lost, instead of retrying.</param>
    public Autoplayer(Runtime runtime, int? levels, Action stop, Clumsiness? clumsy = null, bool oneTry = false)
    {
        _runtime = runtime;
        _levels = levels;
        _stop = stop;
        _clumsy = clumsy;
        _oneTry = oneTry;
        var progression = ProgressionState.Of(runtime);
        _listeners = [progression.Completed.Subscribe(Won), progression.Failed.Subscribe(Lost)];
    }

    private enum Stage { WaitStart, Watching, Playing, Ended, Done }

    private enum Result { None, Won, Lost }

    /// <summary>Levels finished (won or given up).</summary>
    public int LevelsPlayed { get; private set; }

    public int LevelsWon { get; private set; }

    public int WonFirstTry { get; private set; }

    public int LevelsGivenUp { get; private set; }

    /// <summary>True once every level asked for was played and won.</summary>
    public bool AllWon => _levels is int n && LevelsPlayed == n && LevelsWon == n;

    /// <summary>Adds the bot to <paramref name="runtime"/>, running ahead of input every frame.</summary>
    public static Autoplayer Install(Runtime runtime, int? levels, Action stop, Clumsiness? clumsy = null, bool oneTry = false)
    {
        var bot = new Autoplayer(runtime, levels, stop, clumsy, oneTry);
        runtime.AddSystem(FramePhase.SceneManagement, bot, order: 1000);
        return bot;
    }

    void IFrameSystem.Step(Runtime runtime, FramePhase phase)
    {
        double now = runtime.Time.Time;
        _clumsy?.Release(now, Tap);
        switch (_stage)
        {
            case Stage.WaitStart: WaitForStart(now); break;
            case Stage.Watching: Watch(now); break;
            case Stage.Playing: Play(now); break;
            case Stage.Ended: Leave(now); break;
        }
    }

    private void WaitForStart(double now)
    {
        if (ProgressionState.Of(_runtime).currentProgress == Progress.SceneLoaded && LevelView.Read(_runtime).Player is not null
            && ScreenTaps.Button(_runtime, StartMethod) is not null)
        {
            _pilot = new Pilot(_runtime, lookAhead: _clumsy is null);
            Enter(Stage.Watching, now);
            return;
        }
        if (now - _stageSince > WaitLimitSeconds) GiveUpRun("no level to start");
    }

    private void Watch(double now)
    {
        _pilot!.Observe(now);
        if (now - _stageSince < WatchSeconds) return;
        if (ScreenTaps.Button(_runtime, StartMethod) is not { } start)
        {
            Enter(Stage.WaitStart, now);
            return;
        }
        _levelNumber = DataManager.Of(_runtime)?.Progress.LevelCount ?? LevelsPlayed + 1;
        _result = Result.None;
        _lastTap = null;
        _lastGoal = "";
        _largestCrowd = 0;
        _largestEnemy = 0;
        Tap(start);
        _levelStart = now;
        // Taken as every level starts, so a long run shows whether anything piles up.
        // A generated level says which one it is: its name carries its seed.
        if (_runtime.FindFirst<Managers.Level.LevelManager>()?.PlayedScene is { } scene && Managers.Level.LevelGenerator.TryParse(scene, out _, out _))
            Say($"autoplay: level {_levelNumber} is {scene}, generated and won by the bot before it was offered");
        Say($"autoplay: level {_levelNumber} starts with {LiveFigures.Of(_runtime)}");
        Enter(Stage.Playing, now);
    }

    private void Play(double now)
    {
        var pilot = _pilot!;
        pilot.Observe(now);
        if (_result != Result.None)
        {
            string how = _result == Result.Won ? "won" : "lost";
            Say($"autoplay: level {_levelNumber} {how} in {Seconds(now - _levelStart)} s (try {_try}), largest crowd {_largestCrowd}, largest enemy group {_largestEnemy}");
            if (_oneTry)
            {
                _clumsy?.Forget();
                EndAfterOneTry();
                return;
            }
            Enter(Stage.Ended, now);
            return;
        }
        if (now - _levelStart > StuckSeconds + WaitLimitSeconds)
        {
            GiveUpRun($"level {_levelNumber} did not end, not even by the debug key");
            return;
        }
        if (now - _levelStart > StuckSeconds && !_endRequested)
        {
            // Only the progression debug key (left Shift with F) can end a level that goes nowhere.
            _runtime.Logger.Warning($"autoplay: level {_levelNumber} still running after {StuckSeconds:0} s; ending the try");
            PressDebug(Key.F);
            _endRequested = true;
            return;
        }
        ReleaseDebug();
        if (_runtime.Time.FrameCount % DecisionFrames != 0) return;
        var view = LevelView.Read(_runtime);
        Measure(view);
        var walkTo = pilot.Decide(view, now);
        if (view.Player is null) return;
        if (pilot.Goal != _lastGoal)
        {
            _lastGoal = pilot.Goal;
            _runtime.Logger.Info($"autoplay: level {_levelNumber}: {pilot.Goal}, with {view.Player.Count}");
        }
        if (walkTo is { } point) TapGround(view, point, now);
    }

    // The sizes the level reached, for its line.
    private void Measure(LevelView view)
    {
        if (view.Player is { } player) _largestCrowd = Math.Max(_largestCrowd, player.Count);
        foreach (var e in view.Enemies) _largestEnemy = Math.Max(_largestEnemy, e.Count);
    }

    private void TapGround(LevelView view, Vector2 walkTo, double now)
    {
        var from = view.Player!.Center;
        // Far points are off the screen: tap the furthest point of the same straight walk that shows.
        Vector2? screen = null;
        Vector2 point = walkTo;
        // Shorter and shorter, so that a long walk across the view still finds a point that shows.
        for (float t = 1f; screen is null && Vector2.Distance(from, walkTo) * t > 0.4f; t *= 0.8f)
        {
            point = Vector2.Lerp(from, walkTo, t);
            screen = ScreenTaps.Ground(_runtime, new Vector3(point.X, view.GroundY, point.Y), GroundMask(view));
        }
        if (screen is not { } tap) return;
        if (_lastTap is { } last && Vector2.Distance(last, point) < 0.5f && now - _lastTapTime < 1.5 && !_pilot!.Stuck) return;
        if (Vector2.Distance(from, point) < 0.4f) return;
        _lastTap = point;
        _lastTapTime = now;
        if (_clumsy is null)
        {
            Tap(tap);
            return;
        }
        // Aimed at the point, landing up to a metre off it, a moment later; off the ground it does nothing, as a player's would.
        var miss = _clumsy.Miss(point);
        if (GameSetup.WorldToScreen(_runtime, new Vector3(miss.X, view.GroundY, miss.Y)) is { } missed) _clumsy.Queue(missed, now);
    }

    private static int GroundMask(LevelView view) =>
        view.Player?.Handler.GetComponent<Characters.Handler.TouchHandler>()?.groundLayer ?? ~0;

    private void Enter(Stage stage, double now)
    {
        _stage = stage;
        _stageSince = now;
    }

    private void Tap(Vector2 screen) => InputState.Of(_runtime).QueueTap(screen);

    private void Say(string line) => _runtime.Logger.Info(line);

    private static string Seconds(double s) => s.ToString("0.0", CultureInfo.InvariantCulture);

    // The first result of a level is its result.
    private void Won()
    {
        // A slow frame rate can end the level between two looks: the last look is taken here.
        if (_stage == Stage.Playing) Measure(LevelView.Read(_runtime));
        if (_result == Result.None || _givingUp) _result = Result.Won;
    }

    private void Lost()
    {
        if (_result == Result.None) _result = Result.Lost;
    }

    public void Dispose()
    {
        foreach (var listener in _listeners) listener.Dispose();
        _runtime.RemoveSystem(this);
    }
}
