/*
 * Presses keys on a LevelEventDebugger and checks that V and D raise the won and lost notices only
 * while left shift is held, and that another key raises none.
 */
using Events;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Game.Tests.Support;
using UI._Temp;

namespace Throng.Game.Tests.UI;

public sealed class LevelEventDebuggerTests : GameTest
{
    [Theory]
    [InlineData(true, Key.V, "won")]
    [InlineData(true, Key.D, "lost")]
    [InlineData(false, Key.V, "")]
    [InlineData(true, Key.C, "")]
    public void KeyWithTheModifier_RaisesTheLevelNotice(bool modifier, Key key, string expected)
    {
        new SceneObject("Debug").AddComponent<LevelEventDebugger>();
        var heard = new List<string>();
        LevelEvents.OnLevelWonAction += () => heard.Add("won");
        LevelEvents.OnLevelLoseAction += () => heard.Add("lost");
        var input = InputState.Of(Runtime);

        // The modifier goes into the queue first, so it is already down when the letter arrives.
        if (modifier) input.QueueKey(Key.LeftShift, true);
        input.QueueKey(key, true);
        Runtime.AdvanceFrames(2);

        Assert.Equal(expected, string.Join(",", heard));
        // The notices are only announcements: progress stays where it was.
        Assert.Equal(Progress.SceneLoaded, ProgressionEvents.GetProgress);
    }
}
