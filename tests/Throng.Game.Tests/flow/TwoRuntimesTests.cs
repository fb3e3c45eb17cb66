/*
 * Runs two complete games side by side and shows that static access points such as
 * LevelManager.Instance and ProgressionEvents answer for whichever runtime is current. StartGame
 * boots the shipped content in a given runtime within a MakeCurrent scope. The test then acts in
 * A's scope, in B's, and last outside both, where the base class's Runtime, which is also A, is
 * current again.
 */
using System.Numerics;
using Characters.Handler;
using Events;
using Managers.Level;
using Throng.Engine.Core;
using Throng.Engine.Storage;
using Throng.Engine.UI;
using Throng.Game.Tests.Support;
using UI;

namespace Throng.Game.Tests.Flow;

/// <summary>Two games in one process (a content check beside a running game, a benchmark beside a test) keep apart.</summary>
public sealed class TwoRuntimesTests : GameTest
{
    /// <summary>
    /// Only its identity matters: the test compares projectors by reference and does not check the
    /// fixed answers.
    /// </summary>
    private sealed class FixedProjector : IScreenProjector
    {
        public Vector2 WorldToScreen(Vector3 world, Vector2 screenSize) => new(1, 2);

        public bool IsInFront(Vector3 world) => true;
    }

    private Runtime StartGame(Runtime runtime)
    {
        var data = TempFolder();
        runtime.SetService(SaveStore.Open(data, Logger));
        using (runtime.MakeCurrent())
        {
            GameStartup.Start(runtime, FlowContent.Shipped(), data);
            // The wait has to stay inside the scope, because UIManager.Instance is looked up in
            // the current runtime.
            Assert.True(runtime.AdvanceUntil(() => UIManager.Instance is not null && runtime.FindFirst<TouchHandler>() is not null, 400));
        }
        return runtime;
    }

    [Fact]
    public void EachRuntime_HasItsOwnHubsSingletonsAndProjector_AndAContentCheckTakesNothingOver()
    {
        var a = StartGame(Runtime);
        var b = StartGame(new Runtime(2, Logger));
        var heardInA = new List<Progress>();
        var projector = new FixedProjector();
        LevelManager levelManagerOfA;
        UIManager screensOfA;
        using (a.MakeCurrent())
        {
            ProgressionEvents.OnStarted += () => heardInA.Add(Progress.Started);
            LevelEvents.OnLevelWonAction += () => heardInA.Add(Progress.Completed);
            ScreenProjection.SetProjector(a, projector);
            levelManagerOfA = LevelManager.Instance!;
            screensOfA = UIManager.Instance!;
            ProgressionEvents.SetProgress(Progress.Started);
            a.AdvanceFrames(1);
        }

        using (b.MakeCurrent())
        {
            // A frame of B, and its own level started and won: A's listeners hear none of it.
            b.AdvanceFrames(1);
            // A has already gone on to Started, so finding SceneLoaded here shows that progress is
            // held per runtime.
            Assert.Equal(Progress.SceneLoaded, ProgressionEvents.GetProgress);
            ProgressionEvents.SetProgress(Progress.Started);
            LevelEvents.OnLevelWon();
            Assert.NotSame(levelManagerOfA, LevelManager.Instance);
            Assert.Same(b, LevelManager.Instance!.SceneObject.Runtime);
            Assert.NotSame(screensOfA, UIManager.Instance);
            Assert.NotSame(projector, ScreenProjection.ProjectorOf(b));
            Assert.NotNull(ScreenProjection.ProjectorOf(b));
        }
        // The one entry comes from A's own SetProgress; had B's events leaked, a second Started
        // and a Completed would follow it.
        Assert.Equal([Progress.Started], heardInA);

        // Checking the content makes a runtime of its own, which leaves the current one current.
        Assert.Same(Runtime, Runtime.Current);
        Assert.Empty(GameStartup.CheckContent(FlowContent.Shipped()));
        Assert.Same(Runtime, Runtime.Current);
        Assert.Same(levelManagerOfA, LevelManager.Instance);
        Assert.Same(screensOfA, UIManager.Instance);
        Assert.Same(projector, ScreenProjection.ProjectorOf(a));
        Assert.Equal(Progress.Started, ProgressionEvents.GetProgress);
    }
}
