/*
 * Checks the engine's clock: routines that wait, calls made after a delay, time scaling with fixed
 * steps, and the repeatable random generator. The clock tests drive a Runtime by hand with Step,
 * AdvanceFrames or AdvanceSeconds, so results depend on the frame lengths passed in and not on
 * real time. Waiter and PhysicsCounter record what the engine does to them, and the tests compare
 * those records with hand-worked numbers.
 */
using System.Collections;
using Throng.Engine.Core;

namespace Throng.Engine.Tests.Core;

/// <summary>
/// The journal is static, and xUnit does not run tests of one collection in parallel, so tests in
/// it cannot write into each other's entries.
/// </summary>
[Collection("Journal")]
public sealed class TimingTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test here starts with an empty journal.
    /// </summary>
    public TimingTests() => StepRecorder.Journal.Clear();

    private sealed class Waiter : Component
    {
        public readonly List<long> Frames = new();

        public IEnumerator Run()
        {
            Frames.Add(Time.FrameCount);
            yield return null;
            Frames.Add(Time.FrameCount);
            yield return new WaitFrames(3);
            Frames.Add(Time.FrameCount);
            yield return new WaitSeconds(0.5f);
            Frames.Add(Time.FrameCount);
            bool flag = false;
            CallLater(nameof(Noop), 0f);
            // The condition flips the flag as it is checked: the first check gives true, a second
            // would give false. The wait therefore ends at once and the same frame number is
            // recorded twice.
            yield return new WaitUntil(() => flag = !flag);
            Frames.Add(Time.FrameCount);
        }

        public void Noop() { }
    }

    [Fact]
    public void Routine_WaitsFramesSecondsAndConditions()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var w = new SceneObject("w").AddComponent<Waiter>();
        rt.Step(0.1f); // frame 1
        w.StartRoutine(w.Run()); // between frames: first step at once
        rt.AdvanceFrames(60, 0.1f);
        // Started after frame 1; null -> frame 2; 3 frames -> 5; 0.5 s at 0.1 s/frame -> 10; condition true on its first check.
        Assert.Equal([1L, 2L, 5L, 10L, 10L], w.Frames);
    }

    [Fact]
    public void Routine_StopsWhenObjectDeactivated()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.Run());
        rt.Step(0.1f);
        w.SceneObject.SetActive(false);
        w.SceneObject.SetActive(true);
        rt.AdvanceFrames(30, 0.1f);
        // One entry comes from the start and one from the single frame; the routine is then inside
        // its three-frame wait. Deactivation ends it for good, so activating the object again does
        // not resume it.
        Assert.Equal(2, w.Frames.Count);
    }

    [Fact]
    public void DelayedCall_RunsOnDisabledComponent_CancelledByDestruction_UnknownNameLogged()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var a = new SceneObject("a").AddComponent<StepRecorder>();
        var b = new SceneObject("b").AddComponent<StepRecorder>();
        a.CallLater(nameof(StepRecorder.Ping), 0.2f);
        b.CallLater(nameof(StepRecorder.Ping), 0.2f);
        a.Enabled = false;
        rt.Destroy(b);
        a.CallLater("NoSuchMethod", 0.1f);
        rt.AdvanceSeconds(0.5f);
        // The journal also holds lifecycle steps, hence the filter. A single match means the call
        // ran once and did not repeat during the 0.5 seconds, although the component was disabled.
        Assert.Single(StepRecorder.Journal, s => s == "a:ping");
        Assert.DoesNotContain("b:ping", StepRecorder.Journal);
        Assert.Equal(1, rt.Logger.ErrorCount);
    }

    [Fact]
    public void TimeScale_ScalesDeltaButNotUnscaled_AndFixedStepsFollowScaledTime()
    {
        var rt = new Runtime();
        using var current = rt.MakeCurrent();
        var counter = new SceneObject("p").AddComponent<PhysicsCounter>();
        rt.Time.TimeScale = 0.5f;
        rt.AdvanceFrames(60, 1 / 60f);
        Assert.Equal(0.5, rt.Time.Time, 3);
        Assert.Equal(1.0, rt.Time.UnscaledTime, 3);
        // Half a second of scaled time holds 24 or 25 steps, about 0.02 s apart; steps following
        // unscaled time would number about twice that.
        Assert.InRange(counter.steps, 24, 25);
    }

    private sealed class PhysicsCounter : Component
    {
        public int steps;

        protected internal override void OnPhysicsStep() => steps++;
    }

    [Fact]
    public void Random_SameSeedSameSequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        var c = new GameRandom(7);
        // The upper bound is the largest float below 1, so a value of exactly 1 fails.
        for (int i = 0; i < 1000; i++) Assert.InRange(c.Value, 0f, 0.99999994f);
    }
}
