/*
 * Checks how an animation controller reports faults in its definition, and that an animator still
 * runs the sound parts of a faulty one. The validation tests take the fighter controller, spoil
 * one thing in it and look for the matching problem text. The others put a controller on a model
 * through the fixture, set triggers, step the runtime and read the animator's state and the log.
 */
using Throng.Engine.Animation;
using Throng.Engine.Core;
using static Throng.Engine.Tests.Animation.AnimatorFixture;

namespace Throng.Engine.Tests.Animation;

public sealed class ControllerDefinitionTests
{
    [Fact]
    public void SoundController_HasNoProblems() => Assert.Empty(FighterController().Validate(BehavioursRuntime()));

    /// <summary>
    /// Each row holds a label that only tells the cases apart, the edit that spoils a sound
    /// controller, and a piece of the expected message. In the last row Idle is 1 second long, so
    /// an event at 2 seconds falls outside it.
    /// </summary>
    public static TheoryData<string, Action<AnimationControllerAsset>, string> Faults => new()
    {
        { "entry", c => c.entryState = "Sleep", "entryState: no state named \"Sleep\"" },
        { "to", c => c.Transition("Idle", "Fly", "Run"), ".to: no state named \"Fly\"" },
        { "from", c => c.Transition("Fly", "Idle", "Run"), ".from: no state named \"Fly\"" },
        { "never", c => c.Transition("Idle", "Run"), "needs a trigger or an exit time" },
        { "length", c => c.states[0].length = 0f, "states[0].length: expected a length above 0 seconds" },
        { "twice", c => c.State("Idle"), "a second state named \"Idle\"" },
        { "behaviour", c => c.states[0].behaviours.Add("NoSuchBehaviour"), "no state behaviour type named \"NoSuchBehaviour\"" },
        // Only state behaviours can be named, never any other type.
        { "component", c => c.states[0].behaviours.Add(nameof(Journal)), "no state behaviour type named \"Journal\"" },
        { "system", c => c.states[0].behaviours.Add("System.IO.File"), "no state behaviour type named \"System.IO.File\"" },
        { "event", c => c.states[0].events.Add(new AnimationClipEvent { time = 2f, method = "X" }), "time 2 is outside 0 to 1" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Fault_IsNamedWithTheControllerAndPlace(string _, Action<AnimationControllerAsset> spoil, string expected)
    {
        var c = FighterController();
        spoil(c);
        var problems = c.Validate(BehavioursRuntime());
        // One matching problem is enough; others beside it do not fail the test. The prefix is the
        // asset's Name, which tells a reader of the log which controller to open.
        Assert.Contains(problems, p => p.StartsWith("Animation/Fighter: ", StringComparison.Ordinal) && p.Contains(expected));
    }

    [Fact]
    public void TriggerProblem_SaysWhySettingATriggerWouldChangeNothing()
    {
        var c = FighterController();
        // Wave is now declared but no transition uses it, while Jump is not declared at all, so
        // the two give different answers.
        c.Trigger("Wave");
        Assert.Null(c.TriggerProblem("Run"));
        Assert.Equal(("$.parameters", "no trigger \"Jump\""), c.TriggerProblem("Jump"));
        Assert.Equal(("$.transitions", "no transition on the trigger \"Wave\" leads to a state"), c.TriggerProblem("Wave"));
    }

    [Fact]
    public void FaultyController_IsReportedOnceForACrowd_AndTheSoundPartsStillRun()
    {
        var c = FighterController();
        c.states[1].behaviours.Add("NoSuchBehaviour");
        // A second transition on Run, added after the sound one from Idle to Run, which must still
        // be taken.
        c.Transition("Idle", "Fly", "Run");
        var (rt, first, _, log) = Model(c);
        // Lands in the same runtime as the first model because the fixture made that runtime
        // current.
        var other = new SceneObject("Other");
        other.AddComponent<Journal>();
        var second = other.AddComponent<Animator>();
        second.Controller = c;
        first.SetTrigger("Run");
        second.SetTrigger("Run");
        rt.Step(Frame);

        // Two faults shared by two animators give two errors, not four. The log is passed as the
        // message to show what else was reported.
        Assert.True(2 == rt.Logger.ErrorCount, string.Join("\n", log.Lines()));
        Assert.True(first.IsInState("Run"));
        Assert.True(second.IsInState("Run"));
        Assert.Contains(log.Lines(), l => l.Contains("NoSuchBehaviour"));
    }

    [Fact]
    public void TransitionTrigger_NotDeclared_IsStillATrigger()
    {
        // Neither an entry state nor the trigger is set up here: the animator has to start in A,
        // and Go is known only from the transition.
        var c = new AnimationControllerAsset();
        c.State("A");
        c.State("B");
        c.Transition("A", "B", "Go");
        var (rt, a, _, _) = Model(c);
        a.SetTrigger("Go");
        rt.Step(Frame);
        Assert.True(a.IsInState("B"));
    }

    [Fact]
    public void MissingController_DoesNothing()
    {
        var (rt, a, _, _) = Model(FighterController());
        // Takes away a working controller, so the trigger and the frames after it must pass
        // without a state, a warning or an error.
        a.Controller = null;
        a.SetTrigger("Run");
        rt.AdvanceFrames(3);
        Assert.Equal("", a.CurrentStateName);
        Assert.Equal(0, rt.Logger.ErrorCount + rt.Logger.WarningCount);
    }
}
