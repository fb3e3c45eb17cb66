/*
 * Starts the shipped game in the constructor and steps until the crowd takes taps, so each test
 * begins on the first level with the start button up. The tests then act through queued taps, or
 * raise the level's outcome directly where only the end screens matter, and read progress, crowd
 * counts and screen alpha back from the runtime. The start button has to be pressed first, since
 * ground taps move the crowd only once the level has started.
 */
using System.Numerics;
using Characters.Battle;
using Characters.Handler;
using Events;
using Throng.Engine.Core;
using Throng.Engine.Input;
using Throng.Engine.Rendering;
using Throng.Engine.Storage;
using Throng.Game.Tests.Support;
using UI;

namespace Throng.Game.Tests.Battle;

/// <summary>The first shipped level played as the program plays it: the start button, then a tap on the ground.</summary>
public sealed class ShippedLevelTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case plays its own game on its own
    /// data folder.
    /// </summary>
    public ShippedLevelTests()
    {
        StartShippedGame();
        AdvanceUntilLevelReady();
        Runtime.AdvanceFrames(10);
    }

    [Fact]
    public void Level1_TapsBeforeStart_AreCountedAndIgnored_AndTheStartTapMovesNothing()
    {
        // The player's crowd is the one with a TouchHandler; Single fails the test if there is
        // none or more than one.
        var player = Runtime.FindAll<PlayerHandler>().Single(h => h.GetComponent<TouchHandler>() is not null);
        var touch = player.GetComponent<TouchHandler>()!;
        var before = player.Positions!.Placement.Position;

        TapGround(new Vector3(0, 0, 6));
        TapGround(new Vector3(2, 0, 8));
        Assert.False(touch.GameStarted);
        // The start button sits over the ground: its tap starts the level and is no move.
        PressStart(frames: 2);

        Assert.Equal(Progress.Started, ProgressionEvents.currentProgress);
        // Two early ground taps and the start tap make 3: a tap is counted even when it moves
        // nothing.
        Assert.Equal(3, touch.TapCount);
        Assert.Equal(before, player.Positions.Placement.Position);
        TapGround(new Vector3(0, 0, 12.5f));
        // The tap travels as a screen point, so the formation centre is compared within 0.05 and
        // not exactly.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 12.5f), player.Positions.Placement.Position) < 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NextLevelOrRetry_NoFrameShowsTheEndOfTheLastLevelOverTheNewOne(bool won)
    {
        PressStart(frames: 2);
        // Raises the outcome by hand, event first and then progress, so the end screen comes up
        // without a fight being played.
        if (won) LevelEvents.OnLevelWon();
        else LevelEvents.OnLevelLose();
        ProgressionEvents.SetProgress(won ? Progress.Completed : Progress.Failed);
        Runtime.AdvanceSeconds(1f);
        var ui = UIManager.Instance!;
        var endScreen = won ? ui.levelComplete! : ui.levelFailed!;
        var popup = Runtime.FindFirst<global::UI._Temp.LevelEndPopup>()!.GetComponent<Throng.Engine.UI.AlphaGroup>()!;
        Assert.True(endScreen.GetComponent<Throng.Engine.UI.Canvas>()!.Enabled);
        Assert.Equal(1f, popup.Alpha, 3);
        // Kept for the retry case, where the new level has the same name as the old one and only a
        // different object proves the reload.
        var levelRoot = Runtime.FindObject("Level01")!;

        // The next-level and retry buttons sit where the start button does.
        PressScreenButton(frames: 0);
        int shown = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            Runtime.AdvanceFrames(1);
            // After a win any Level02 root counts as the new level; after a loss a Level01 root
            // counts only once it is no longer the old object.
            bool newLevel = Runtime.FindObject(won ? "Level02" : "Level01") is { } root && (won || root != levelRoot);
            if (!newLevel) continue;
            shown++;
            var canvas = endScreen.GetComponent<Throng.Engine.UI.Canvas>()!;
            float alpha = endScreen.GetComponent<Throng.Engine.UI.AlphaGroup>()!.Alpha;
            // An enabled canvas is allowed as long as its alpha is exactly 0, as nothing of it
            // then shows.
            Assert.True(!canvas.Enabled || alpha == 0f, $"frame {frame}: the end screen shows at alpha {alpha} over the new level");
            Assert.True(popup.Alpha == 0f, $"frame {frame}: the level-end text shows at alpha {popup.Alpha} over the new level");
        }
        // Keeps the loop from passing without checking anything: the new level must have been up
        // for at least 61 of the 120 frames.
        Assert.True(shown > 60, "the new level never came");
    }

    [Fact]
    public void Level1_TheCrowdRunsInFormation_FightsOneForOne_AndWins()
    {
        var player = Runtime.FindAll<PlayerHandler>().Single(h => h.GetComponent<TouchHandler>() is not null);
        var enemy = Runtime.FindAll<PlayerHandler>().Single(h => h != player);
        Assert.Equal((10, 6), (player.PlayerCount, enemy.PlayerCount));

        PressStart(frames: 2);
        Assert.Equal(Progress.Started, ProgressionEvents.currentProgress);

        TapGround(new Vector3(0, 0, 12.5f));
        Assert.True(Vector3.Distance(new Vector3(0, 0, 12.5f), player.Positions!.Placement.Position) < 0.05f);
        // On the way each fighter heads for its own slot around the tapped point.
        Runtime.AdvanceFrames(20);
        foreach (var c in player.Spawner!.Players)
            Assert.Equal(player.Positions.PositionAt(c.PositionIndex), c.Agent!.destination);

        var combat = player.GetComponent<Combat>()!;
        Assert.True(Runtime.AdvanceUntil(() => player.InBattle, 300));
        Assert.Equal(10, combat.CountBeforeFight);
        var counts = new List<(int, int)>();
        while (enemy.Spawner!.ActivePlayers.Any && counts.Count < 600)
        {
            Runtime.AdvanceFrames(1);
            var now = (player.Spawner.ActivePlayers.Count, enemy.Spawner.ActivePlayers.Count);
            // Adds a pair only when it differs from the last, so the list traces the losses. From
            // 10 against 6 the difference stays 4 all the way down to 4 against 0.
            if (counts.Count == 0 || counts[^1] != now) counts.Add(now);
        }
        // Every change takes as many from one side as from the other.
        Assert.All(counts, c => Assert.Equal(4, c.Item1 - c.Item2));
        Assert.Equal((4, 0), counts[^1]);

        Assert.True(Runtime.AdvanceUntil(() => ProgressionEvents.currentProgress == Progress.Completed, 120));
        // The 4 survivors gain twice the 6 they beat: 4 + 12 = 16.
        Assert.Equal(16, player.PlayerCount);
        Assert.True(UIManager.Instance!.levelComplete!.GetComponent<Throng.Engine.UI.Canvas>()!.Enabled);
        Assert.Empty(Journal.Logs("error"));
    }

    [Fact]
    public void Level1_ACrowdEmptiedOnTheVictoryScreen_LeavesTheLevelWon()
    {
        var player = Runtime.FindAll<PlayerHandler>().Single(h => h.GetComponent<TouchHandler>() is not null);
        PressStart(frames: 2);
        TapGround(new Vector3(0, 0, 12.5f));
        // The real win has to come first, so that the hits below fall on a level already
        // completed.
        AdvanceUntil(() => ProgressionEvents.currentProgress == Progress.Completed, 900, "the win");

        // A walk begun just before the win can carry the whole crowd into a hole or onto spikes.
        foreach (var fighter in player.Spawner!.ActivePlayers.ToList()) fighter.OnHit(false);
        // Leaves time for a defeat to be raised and shown, if the emptied crowd were to cause one.
        Runtime.AdvanceSeconds(1.5f);

        Assert.Equal(Progress.Completed, ProgressionEvents.currentProgress);
        var failed = UIManager.Instance!.levelFailed!;
        // The defeat screen counts as showing only when its canvas is enabled and its alpha is
        // above 0.
        Assert.False(failed.GetComponent<Throng.Engine.UI.Canvas>()!.Enabled && failed.GetComponent<Throng.Engine.UI.AlphaGroup>()!.Alpha > 0f,
            "the defeat screen shows over the victory");
        var popup = Runtime.FindFirst<global::UI._Temp.LevelEndPopup>()!;
        Assert.False(popup.defeatText!.SceneObject.ActiveSelf, "DEFEAT pops over VICTORY!");
        Assert.True(popup.victoryText!.SceneObject.ActiveSelf);
    }
}
