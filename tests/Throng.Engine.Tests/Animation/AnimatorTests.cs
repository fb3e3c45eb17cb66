/*
 * Tests the animator's state machine by stepping a runtime by hand and reading back the state,
 * triggers, clip time and the journal that state behaviours write to. Each test gets a runtime, an
 * animator, a journal and a log from the fixture's Model, sets triggers, steps, then checks. A
 * trigger moves nothing until the next step, so the order of SetTrigger and Step calls is what
 * decides the result. Tests that need a changed controller change it before handing it to Model.
 */
using Throng.Engine.Animation;
using Throng.Engine.Core;
using static Throng.Engine.Tests.Animation.AnimatorFixture;

namespace Throng.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    [Fact]
    public void Trigger_FiresTransitionAndIsConsumed()
    {
        var (rt, a, _, _) = Model(FighterController());
        rt.Step(Frame);
        Assert.True(a.IsInState("Idle"));

        a.SetTrigger("Run");
        // Setting a trigger only marks it; the state changes, and the mark is cleared, in the step
        // that follows.
        Assert.True(a.IsTriggerSet("Run"));
        rt.Step(Frame);

        Assert.True(a.IsInState("Run"));
        Assert.Equal("Run", a.CurrentClip);
        Assert.Equal(Animator.StringToHash("Run"), a.CurrentStateHash);
        Assert.False(a.IsTriggerSet("Run"));
    }

    [Fact]
    public void Trigger_WithNoTransitionFromCurrentState_StaysSetUntilUsedOrReset()
    {
        var (rt, a, _, _) = Model(FighterController());
        rt.Step(Frame);
        a.SetTrigger("Idle"); // already idle: nothing leaves Idle on "Idle"
        rt.AdvanceFrames(30);
        Assert.True(a.IsTriggerSet("Idle"));

        a.SetTrigger("Run");
        rt.Step(Frame); // Idle -> Run consumes "Run"
        rt.Step(Frame); // the old "Idle" is still set and now takes Run -> Idle
        Assert.True(a.IsInState("Idle"));
        Assert.False(a.IsTriggerSet("Idle"));

        a.SetTrigger("Run");
        a.ResetTrigger("Run");
        rt.AdvanceFrames(5);
        Assert.True(a.IsInState("Idle"));
    }

    /// <summary>
    /// Both triggers are pending at once, and Run leaves on "Idle". If one update could chain
    /// transitions, the first step would go Idle to Run and straight back, and the check for Run
    /// would fail.
    /// </summary>
    [Fact]
    public void OneTransitionPerUpdate()
    {
        var (rt, a, _, _) = Model(FighterController());
        rt.Step(Frame);
        a.SetTrigger("Run");
        a.SetTrigger("Idle");
        rt.Step(Frame);
        Assert.True(a.IsInState("Run"));
        rt.Step(Frame);
        Assert.True(a.IsInState("Idle"));
    }

    /// <summary>
    /// GetUp is left by exit time, with no second trigger. About 0.45 s in, the clip is between
    /// 0.85 and 0.99 through, so it lasts roughly half a second and the next 0.1 s carries it past
    /// its end.
    /// </summary>
    [Fact]
    public void ExitTime_LeavesStateWhenClipEnds()
    {
        var (rt, a, _, _) = Model(FighterController());
        rt.Step(Frame);
        a.SetTrigger("GetUp");
        rt.Step(Frame);
        Assert.True(a.IsInState("GetUp"));

        rt.AdvanceSeconds(0.45f);
        Assert.True(a.IsInState("GetUp"));
        Assert.InRange(a.ClipProgress, 0.85f, 0.99f);
        rt.AdvanceSeconds(0.1f);
        Assert.True(a.IsInState("Idle"));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void AnyState_ReachesTargetFromEveryState_SelfOnlyWhenAllowed(bool canTransitionToSelf, int punchEntries)
    {
        var c = FighterController();
        c.transitions.Find(t => t.fromAnyState && t.to == "Punch")!.canTransitionToSelf = canTransitionToSelf;
        var (rt, a, journal, _) = Model(c);
        rt.Step(Frame);
        a.SetTrigger("Run");
        rt.Step(Frame);

        // The first "Punch" takes Run to Punch. With the self transition, rounds two and three
        // each restart the state, giving 3 entries. Without it they leave the state alone, giving
        // 1 entry and a trigger that stays set.
        for (int i = 0; i < 3; i++)
        {
            a.SetTrigger("Punch");
            rt.Step(Frame);
            Assert.True(a.IsInState("Punch"));
        }
        Assert.Equal(punchEntries, journal.Lines.Count(l => l == "enter Punch"));
        // Without the self transition the third "Punch" is never consumed.
        Assert.Equal(!canTransitionToSelf, a.IsTriggerSet("Punch"));
    }

    [Fact]
    public void Behaviours_EnterThenUpdateEachUpdateThenExit()
    {
        var (rt, a, journal, _) = Model(FighterController());
        rt.AdvanceFrames(2);
        a.SetTrigger("Run");
        rt.AdvanceFrames(2);
        a.SetTrigger("Idle");
        rt.Step(Frame);

        // The step that takes a transition runs exit, enter and the new state's first update in
        // that order, and the old state gets no update in it. That is why two frames after "Run"
        // give two "update Run" lines.
        Assert.Equal(
            ["enter Idle", "update Idle", "update Idle", "exit Idle", "enter Run", "update Run", "update Run", "exit Run", "enter Idle", "update Idle"],
            journal.Lines);
    }

    [Fact]
    public void Behaviour_ThatThrows_IsLoggedAndTheControllerGoesOn()
    {
        var c = FighterController();
        // The throwing behaviour goes in front of the journalling one, so "update Idle" can appear
        // only if the exception does not stop the behaviours after it.
        c.states[0].behaviours.Insert(0, nameof(ThrowingBehaviour));
        var (rt, a, journal, log) = Model(c);
        rt.AdvanceFrames(3);
        a.SetTrigger("Run");
        rt.Step(Frame);

        Assert.True(a.IsInState("Run"));
        Assert.Equal(3, rt.Logger.ErrorCount); // one per update spent in Idle
        Assert.Contains(log.Lines(), l => l.Contains("ThrowingBehaviour.OnStateUpdate") && l.Contains("'Model'") && l.Contains("boom"));
        Assert.Contains("update Idle", journal.Lines);
    }

    [Fact]
    public void DisableAndEnable_StartsOverAtEntryWithTriggersCleared()
    {
        var (rt, a, journal, _) = Model(FighterController());
        rt.Step(Frame);
        a.SetTrigger("Run");
        rt.Step(Frame);
        a.SetTrigger("Dance");
        a.SceneObject.SetActive(false);
        rt.AdvanceFrames(3);
        a.SceneObject.SetActive(true);
        // The entry state is entered by the activation itself, before any step runs. The second
        // "enter Idle" counted below comes from here.
        Assert.True(a.IsInState("Idle"));
        Assert.False(a.IsTriggerSet("Dance"));
        rt.Step(Frame);
        Assert.True(a.IsInState("Idle"));
        Assert.Equal(2, journal.Lines.Count(l => l == "enter Idle"));

        // The behaviours updated are always the current state's: none in a state without any, the
        // entry state's again after starting over from there.
        a.SetTrigger("Dance");
        rt.AdvanceFrames(3);
        Assert.True(a.IsInState("Dance"));
        Assert.DoesNotContain("update Dance", journal.Lines);
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        rt.Step(Frame);
        Assert.Equal("update Idle", journal.Lines[^1]);
    }

    /// <summary>
    /// A trigger can be set by name and read by hash, or the other way round. The eight names must
    /// also give eight different hashes, since a collision would make two names address the same
    /// trigger.
    /// </summary>
    [Fact]
    public void Hash_IsTheSameForTheSameName_AndAddressesTheSameTrigger()
    {
        Assert.Equal(Animator.StringToHash("FallHole"), Animator.StringToHash("Fall" + "Hole"));
        string[] names = ["Idle", "Run", "Punch", "Fall", "FallExplosion", "FallHole", "GetUp", "Dance"];
        Assert.Equal(names.Length, names.Select(Animator.StringToHash).Distinct().Count());

        var (rt, a, _, _) = Model(FighterController());
        a.SetTrigger(Animator.StringToHash("Run"));
        Assert.True(a.IsTriggerSet("Run"));
        a.ResetTrigger("Run");
        Assert.False(a.IsTriggerSet(Animator.StringToHash("Run")));
        a.SetTrigger(Animator.StringToHash("Run"));
        rt.Step(Frame);
        Assert.True(a.IsInState("Run"));
    }

    /// <summary>
    /// Two sets and one reset of the same unknown name share a single warning, so a call repeated
    /// every frame does not flood the log.
    /// </summary>
    [Fact]
    public void UnknownTrigger_IsWarnedOnceAndIgnored()
    {
        var (rt, a, _, log) = Model(FighterController());
        a.SetTrigger("Jump");
        a.SetTrigger("Jump");
        a.ResetTrigger("Jump");
        rt.Step(Frame);
        Assert.Single(log.Lines(), l => l.Contains("no trigger \"Jump\""));
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void Speed_ScalesClipTime()
    {
        var c = FighterController();
        c.states.Find(s => s.name == "Dance")!.speed = 2f;
        var (rt, a, _, _) = Model(c);
        a.speed = 0.5f;
        a.SetTrigger("Dance");
        // The step that enters Dance already advances its clip: 60 updates give 0.5, while 59
        // would give 0.49 and fail at two decimals.
        rt.AdvanceFrames(60);
        // 2 s clip at state speed 2 and animator speed 0.5: half the clip per second.
        Assert.Equal(0.5f, a.NormalizedTime, 2);
    }

    // An update with nothing to take must not hide a trigger set later or an exit time reached later.
    [Theory]
    [InlineData(-1, "C", 49)]   // no trigger: the untriggered exit at 0.8
    [InlineData(10, "B", 31)]   // trigger set early waits for its own exit time, 0.5
    [InlineData(40, "B", 40)]   // trigger set after 0.5 is taken in that very update
    public void TransitionScan_SeesTriggersAndExitTimesThatComeLater(int setGoAt, string expected, int atStep)
    {
        // Steps come 60 to the second and the scan sees the clip time from before its own step.
        // Step 31 is thus the first to see 30 frames, 0.5 of the 1 s clip, and step 49 the first
        // to see 48 frames, 0.8. A trigger set at step 40 finds 0.5 already passed and is taken at
        // once.
        var c = new AnimationControllerAsset { Name = "Gate" };
        c.Trigger("Go");
        c.State("A", 1f, loop: true).behaviours.Add(nameof(EnterOnlyBehaviour));
        c.State("B");
        c.State("C");
        c.Transition("A", "B", "Go", hasExitTime: true).exitTime = 0.5f;
        c.Transition("A", "C", hasExitTime: true).exitTime = 0.8f;
        var (rt, a, journal, _) = Model(c);
        int step = 0;
        // The limit of 100 steps ends the loop when no transition is ever taken, so a broken scan
        // fails the checks below instead of hanging.
        while (a.IsInState("A") && step < 100)
        {
            step++;
            if (step == setGoAt) a.SetTrigger("Go");
            rt.Step(Frame);
        }
        Assert.Equal(expected, a.CurrentStateName);
        Assert.Equal(atStep, step);
        // A single line shows that the state was entered only once while it waited.
        Assert.Equal(["enter-only A"], journal.Lines);
    }
}
