using Managers;
using Throng.Engine.Input;

namespace Throng.Desktop.Autoplay;

// After a level: counting it, next or retry, giving it up, and the end of the run.
internal sealed partial class Autoplayer
{
    private void Leave(double now)
    {
        ReleaseDebug();
        // A moment to see the result, as a player would.
        if (now - _stageSince < 0.5) return;
        bool won = _result == Result.Won;
        if (won)
        {
            // Counted once, however long the next button takes to come.
            if (!_counted)
            {
                _counted = true;
                if (_givingUp) LevelsGivenUp++;
                else
                {
                    LevelsWon++;
                    if (_try == 1) WonFirstTry++;
                }
                _levels ??= Math.Max(1, SettingsManager.LevelSettings?.Levels.Count ?? 1);
                if (++LevelsPlayed >= _levels)
                {
                    Finish();
                    return;
                }
            }
            if (ScreenTaps.Button(_runtime, NextMethod) is not { } next) { WaitOrGiveUp(now); return; }
            Tap(next);
            _try = 1;
        }
        else if (_try >= MaxTries)
        {
            // Given up: the progression debug key marks it won, so the next level can be reached.
            if (!_givingUp)
            {
                Say($"autoplay: level {_levelNumber} given up after {_try} tries");
                _givingUp = true;
                PressDebug(Key.C);
            }
            else WaitOrGiveUp(now);
            return;
        }
        else
        {
            if (ScreenTaps.Button(_runtime, RetryMethod) is not { } retry) { WaitOrGiveUp(now); return; }
            Tap(retry);
            _try++;
        }
        _givingUp = false;
        _endRequested = false;
        _counted = false;
        _result = Result.None;
        Enter(Stage.WaitStart, now);
    }

    // A one-try run counts its only result and ends.
    private void EndAfterOneTry()
    {
        LevelsPlayed = 1;
        if (_result == Result.Won)
        {
            LevelsWon = 1;
            WonFirstTry = 1;
        }
        _stage = Stage.Done;
        _stop();
    }

    private void WaitOrGiveUp(double now)
    {
        if (now - _stageSince > WaitLimitSeconds) GiveUpRun("no button to go on with");
    }

    private void Finish()
    {
        Say($"autoplay: {LevelsPlayed} levels played, {LevelsWon} won ({WonFirstTry} on the first try), {LevelsGivenUp} given up");
        _stage = Stage.Done;
        _stop();
    }

    /// <summary>
    /// A run ended from outside (the window closed, a signal) before the bot was done: the totals so
    /// far are still printed, saying so.
    /// </summary>
    public void ReportUnfinished()
    {
        if (_stage == Stage.Done) return;
        Say($"autoplay: {LevelsPlayed} levels played, {LevelsWon} won ({WonFirstTry} on the first try), {LevelsGivenUp} given up; the run was ended before the last level");
        _stage = Stage.Done;
    }

    private void GiveUpRun(string why)
    {
        _runtime.Logger.Error($"autoplay: stopped after {LevelsPlayed} levels: {why}");
        _stage = Stage.Done;
        _stop();
    }

    // The progression debug keys (left Shift with a letter), held for one frame.
    private void PressDebug(Key key)
    {
        var input = InputState.Of(_runtime);
        input.QueueKey(Key.LeftShift, down: true);
        input.QueueKey(key, down: true);
        _debugKeyFrame = (int)_runtime.Time.FrameCount;
        _debugKey = key;
    }

    private void ReleaseDebug()
    {
        if (_debugKey == Key.None || _runtime.Time.FrameCount <= _debugKeyFrame) return;
        var input = InputState.Of(_runtime);
        input.QueueKey(_debugKey, down: false);
        input.QueueKey(Key.LeftShift, down: false);
        _debugKey = Key.None;
    }
}
