/*
 * Drives the debugger component with queued key events and checks which progression states come
 * out. The constructor subscribes to the hub's static events and appends what they raise to _set,
 * so a test can check order and repetition. Frame queues the keys first and then runs one frame,
 * in which the debugger sees them. The logging tests read Journal instead, where the order of
 * debugger and hub lines matters.
 */
using Events;
using Events.Debugger;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Game.Tests.Support;

namespace Throng.Game.Tests.Flow;

public sealed class ProgressionEventDebuggerTests : GameTest
{
    private readonly ProgressionEventDebugger _debugger;
    private readonly InputState _input;
    private readonly List<Progress> _set = new();

    public ProgressionEventDebuggerTests()
    {
        _input = InputState.Of(Runtime);
        _debugger = new SceneObject("Debug").AddComponent<ProgressionEventDebugger>();
        ProgressionEvents.OnSceneLoaded += () => _set.Add(Progress.SceneLoaded);
        ProgressionEvents.OnStarted += () => _set.Add(Progress.Started);
        ProgressionEvents.OnFailed += () => _set.Add(Progress.Failed);
        ProgressionEvents.OnCompleted += () => _set.Add(Progress.Completed);
        ProgressionEvents.OnEnded += () => _set.Add(Progress.Ended);
        Runtime.AdvanceFrames(1);
    }

    private void Frame(params (Key Key, bool Down)[] keys)
    {
        foreach (var (key, down) in keys) _input.QueueKey(key, down);
        Runtime.AdvanceFrames(1);
    }

    public static TheoryData<Key, Progress> Keys => new()
    {
        { Key.L, Progress.SceneLoaded },
        { Key.S, Progress.Started },
        { Key.F, Progress.Failed },
        { Key.C, Progress.Completed },
        { Key.E, Progress.Ended },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void ModifierAndKey_SetTheState(Key key, Progress progress)
    {
        Frame((Key.LeftShift, true));
        Frame((key, true));

        // Pressing C raises Completed and then Ended in the same frame, so _set may hold two
        // entries. The first entry is compared, and GetProgress still reads Completed afterwards.
        Assert.Equal(progress, _set[0]);
        Assert.Equal(progress, ProgressionEvents.GetProgress);
    }

    [Fact]
    public void KeyWithoutModifier_DoesNothing()
    {
        Frame((Key.S, true));
        Frame((Key.S, false), (Key.LeftShift, true));
        // RightShift and C go down together here, which shows that RightShift does not count as
        // the modifier.
        Frame((Key.LeftShift, false), (Key.RightShift, true), (Key.C, true));

        Assert.Empty(_set);
    }

    [Fact]
    public void TwoKeysInOneFrame_SetOnlyTheFirstInKeyOrder()
    {
        Frame((Key.LeftShift, true));
        // F is queued before S, yet Started wins: the debugger's own checking order decides, not
        // the order of arrival.
        Frame((Key.F, true), (Key.S, true));

        Assert.Equal([Progress.Started], _set);
    }

    [Fact]
    public void HeldKey_SetsTheStateOnce()
    {
        Frame((Key.LeftShift, true), (Key.S, true));
        // No release was queued, so both keys stay down; a single entry means the press counts,
        // not the holding.
        Runtime.AdvanceFrames(5);

        Assert.Equal([Progress.Started], _set);
    }

    [Fact]
    public void Verbose_LogsEveryStateTheHubRaises()
    {
        _debugger.verboseLogging = true;
        Frame((Key.LeftShift, true));
        Frame((Key.C, true));
        // No key is involved here, yet a Triggered line is expected: the debugger logs from the
        // hub's events, not from its key handling.
        ProgressionEvents.SetProgress(Progress.SceneLoaded);

        Assert.Equal(
            [
                "[Throng][ProgressionEventDebugger] Triggered Completed event",
                "[ProgressionEvents] <color=#00FFFF>Completed</color>",
                "[Throng][ProgressionEventDebugger] Triggered Ended event",
                "[ProgressionEvents] <color=#FF00FF>Ended</color>",
                "[Throng][ProgressionEventDebugger] Triggered SceneLoaded event",
                "[ProgressionEvents] <color=#FFFFFF>SceneLoaded</color>",
            ],
            Journal.Logs());
    }

    [Fact]
    public void Quiet_StillSetsStates_AndOnlyTheHubLogs()
    {
        Frame((Key.LeftShift, true), (Key.E, true));

        Assert.Equal([Progress.Ended], _set);
        Assert.Equal(["[ProgressionEvents] <color=#FF00FF>Ended</color>"], Journal.Logs());
    }

    [Fact]
    public void Disabled_StopsListening()
    {
        // With verbose logging off the assertion would hold even for an enabled debugger.
        _debugger.verboseLogging = true;
        _debugger.Enabled = false;
        ProgressionEvents.SetProgress(Progress.Started);

        Assert.DoesNotContain(Journal.Logs(), line => line.Contains("Triggered", StringComparison.Ordinal));
    }
}
