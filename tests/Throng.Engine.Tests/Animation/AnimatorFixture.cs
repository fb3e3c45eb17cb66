/*
 * Builds what the animation tests run on: a fighter-like controller, a runtime that knows this
 * assembly's state behaviours, and a model object with an Animator and a Journal. The behaviours
 * below find the Journal on the animator's own object and append a line for each step, so a test
 * reads back one ordered list. The controller names behaviours by type name, so this assembly is
 * registered with the runtime's AnimationWorld before a controller is validated or run.
 */
using Throng.Engine.Animation;
using Throng.Engine.Core;
using Throng.Engine.Logging;

namespace Throng.Engine.Tests.Animation;

/// <summary>A small controller shaped like a fighter's, and a model object carrying it.</summary>
internal static class AnimatorFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Each call makes a fresh asset, so a test may spoil its copy. The order of the states matters
    /// to tests that index them: states[0] is Idle and states[1] is Run. GetUp and Dance carry no
    /// behaviour and so write nothing to the journal.
    /// </summary>
    public static AnimationControllerAsset FighterController()
    {
        var c = new AnimationControllerAsset { Name = "Animation/Fighter", entryState = "Idle" };
        c.Trigger("Idle").Trigger("Run").Trigger("Punch").Trigger("GetUp").Trigger("Dance");
        c.State("Idle", 1f, loop: true).behaviours.Add(nameof(RecordingBehaviour));
        c.State("Run", 0.5f, loop: true).behaviours.Add(nameof(RecordingBehaviour));
        c.State("Punch", 0.4f).behaviours.Add(nameof(RecordingBehaviour));
        c.State("GetUp", 0.5f);
        c.State("Dance", 2f, loop: true);
        c.Transition("Idle", "Run", "Run");
        c.Transition("Run", "Idle", "Idle");
        c.Transition("Punch", "Idle", "Idle");
        c.Transition(null, "Punch", "Punch");
        c.Transition(null, "Dance", "Dance");
        c.Transition(null, "GetUp", "GetUp");
        // The one transition without a trigger: GetUp goes back to Idle by its exit time.
        c.Transition("GetUp", "Idle", hasExitTime: true);
        return c;
    }

    /// <summary>A runtime whose content may name this assembly's state behaviours.</summary>
    public static Runtime BehavioursRuntime()
    {
        var rt = new Runtime();
        AnimationWorld.Of(rt).RegisterBehaviourAssembly(typeof(AnimatorFixture).Assembly);
        return rt;
    }

    /// <summary>
    /// Makes the runtime current as well as returning it, so a test can create further objects with
    /// the one-argument SceneObject constructor.
    /// </summary>
    public static (Runtime Runtime, Animator Animator, Journal Journal, MemoryLogSink Log) Model(AnimationControllerAsset controller)
    {
        var sink = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(sink);
        var rt = new Runtime(1, logger);
        AnimationWorld.Of(rt).RegisterBehaviourAssembly(typeof(AnimatorFixture).Assembly);
        rt.MakeCurrent(); // for the rest of the test on this thread, as a test's runtime
        var model = new SceneObject("Model", rt);
        var journal = model.AddComponent<Journal>();
        var animator = model.AddComponent<Animator>();
        // Set last, when the Journal that the behaviours write to is already on the object.
        animator.Controller = controller;
        return (rt, animator, journal, sink);
    }
}

/// <summary>Collects what behaviours and clip events did, in order.</summary>
public sealed class Journal : Component
{
    public readonly List<string> Lines = new();

    public void Footstep() => Lines.Add($"footstep@{Time.FrameCount}");

    private void Hidden() => Lines.Add("hidden");

    protected internal override void OnDisable() => Lines.Add("disabled");
}

public sealed class RecordingBehaviour : StateBehaviour
{
    public override void OnStateEnter(Animator animator, StateInfo state) => Write(animator, "enter", state);

    public override void OnStateUpdate(Animator animator, StateInfo state) => Write(animator, "update", state);

    public override void OnStateExit(Animator animator, StateInfo state) => Write(animator, "exit", state);

    /// <summary>
    /// The object must carry a Journal: without one the lookup gives null and this throws, so a
    /// test that adds a second animator adds a Journal too.
    /// </summary>
    private static void Write(Animator animator, string step, StateInfo state) =>
        animator.GetComponent<Journal>()!.Lines.Add($"{step} {state.Name}");
}

/// <summary>Has an enter step only, like most of the game's behaviours.</summary>
public sealed class EnterOnlyBehaviour : StateBehaviour
{
    public override void OnStateEnter(Animator animator, StateInfo state) =>
        animator.GetComponent<Journal>()!.Lines.Add($"enter-only {state.Name}");
}

public sealed class ThrowingBehaviour : StateBehaviour
{
    public override void OnStateUpdate(Animator animator, StateInfo state) => throw new InvalidOperationException("boom");
}
