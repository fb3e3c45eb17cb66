/*
 * Starts the shipped game from a save that already stands at the tested level, overrides the hint
 * hand's untilLevel, then presses start and reads the alpha of the hand's group: 1 means it shows,
 * 0 means it does not.
 */
using System.Numerics;
using Characters.Handler;
using Events;
using Managers.Data;
using Throng.Engine.Storage;
using Throng.Game.Tests.Support;
using UI;
using UI._Temp;

namespace Throng.Game.Tests.UI;

/// <summary>The hint hand shows on the levels up to the one its level maker chose, and on no later one.</summary>
public sealed class HintHandLevelTests : GameTest
{
    [Theory]
    [InlineData(2, 1, false)]
    [InlineData(3, 3, true)]
    [InlineData(4, 3, false)]
    public void TheHand_ShowsOnlyUpToItsLevel(int level, int untilLevel, bool shows)
    {
        var data = TempFolder();
        var store = SaveStore.Open(data, Logger);
        store.Set(DataKey.Progress, new ProgressionData(level, 0, 0, 0, 0));
        store.Save();
        Runtime.SetService(SaveStore.Open(data, Logger));
        GameStartup.Start(Runtime, FlowContent.Shipped(), data);
        AdvanceUntilLevelReady();
        Runtime.AdvanceFrames(10);
        Assert.Equal(level, DataManager.Instance!.Progress.LevelCount);
        var hand = Runtime.FindFirst<HandPointer>()!;
        // Set before the start press, since the alpha is judged after it. The limit itself still
        // counts: level 3 with limit 3 shows the hand, level 4 with limit 3 does not.
        hand.untilLevel = untilLevel;

        PressStart(frames: 30);
        Assert.Equal(Progress.Started, ProgressionEvents.currentProgress);
        Assert.Equal(shows ? 1f : 0f, hand.group!.Alpha);
    }
}
