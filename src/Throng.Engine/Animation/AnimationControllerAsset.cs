using Throng.Engine.Core;

namespace Throng.Engine.Animation;

/// <summary>
/// The definition of an animation controller, read from content: triggers, states with their clips,
/// behaviours and clip events, transitions and the entry state. Shared by every animator that uses it.
/// </summary>
public sealed class AnimationControllerAsset : Asset
{
    public List<AnimatorParameter> parameters = new();

    public List<AnimationStateDefinition> states = new();

    public List<AnimationTransitionDefinition> transitions = new();

    /// <summary>The state an animator starts in; the first state when empty.</summary>
    public string entryState = "";

    private ControllerGraph? _graph;

    /// <summary>Adds a trigger (for building controllers in code).</summary>
    public AnimationControllerAsset Trigger(string name)
    {
        parameters.Add(new AnimatorParameter { name = name });
        return this;
    }

    /// <summary>Adds a state (for building controllers in code).</summary>
    public AnimationStateDefinition State(string name, float length = 1f, bool loop = false, string? clip = null)
    {
        var s = new AnimationStateDefinition { name = name, clip = clip ?? name, length = length, loop = loop };
        states.Add(s);
        return s;
    }

    /// <summary>Adds a transition (for building controllers in code); <paramref name="from"/> null means any state.</summary>
    public AnimationTransitionDefinition Transition(string? from, string to, string trigger = "", bool hasExitTime = false)
    {
        var t = new AnimationTransitionDefinition { from = from ?? "", fromAnyState = from is null, to = to, trigger = trigger, hasExitTime = hasExitTime };
        transitions.Add(t);
        return t;
    }

    /// <summary>
    /// Why setting <paramref name="trigger"/> would change nothing, with the JSON path to mend, or null
    /// when some transition is taken on it into a state: no such trigger, or no transition on it.
    /// </summary>
    public (string Path, string Problem)? TriggerProblem(string trigger)
    {
        bool declared = false;
        foreach (var p in parameters) declared |= p?.name == trigger;
        if (!declared) return ("$.parameters", $"no trigger \"{trigger}\"");
        foreach (var t in transitions)
            if (t is not null && t.trigger == trigger && states.Exists(s => s is not null && s.name == t.to)) return null;
        return ("$.transitions", $"no transition on the trigger \"{trigger}\" leads to a state");
    }

    /// <summary>What is wrong with the definition, one line each; empty when it is sound. Behaviours are
    /// looked up among those <paramref name="runtime"/> knows, or the engine's own without one.</summary>
    public IReadOnlyList<string> Validate(Runtime? runtime = null) =>
        ControllerGraph.Build(this, runtime is null ? StateBehaviourRegistry.EngineOnly : AnimationWorld.Of(runtime).Behaviours).Problems;

    /// <summary>
    /// Refuses a controller that makes no sense, with the JSON path of the fault: a transition from or
    /// to a state that does not exist, an entry state that does not exist, a trigger that is not one
    /// of the parameters, a clip of no length. A clip event may call only a designer method of a
    /// component, never a lifecycle step.
    /// </summary>
    protected internal override void Check(AssetCheck check)
    {
        CheckGraph(check);
        for (int i = 0; i < states.Count; i++)
        {
            var events = states[i]?.events;
            if (events is null) continue;
            for (int e = 0; e < events.Count; e++)
            {
                string method = events[e]?.method ?? "";
                if (method.Length == 0) continue;
                string path = $"$.states[{i}].events[{e}].method";
                if (MethodCache.IsLifecycleStep(method))
                    check.Error(path, $"\"{method}\" is a lifecycle step, which only the runtime calls; a clip event names a public designer method of a component");
                else if (!check.IsDesignerMethod(method))
                    check.Error(path, $"no component type has a public designer method \"{method}\" without arguments");
            }
        }
    }

    private void CheckGraph(AssetCheck check)
    {
        var triggers = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Count; i++)
        {
            var name = parameters[i]?.name;
            if (string.IsNullOrEmpty(name)) check.Error($"$.parameters[{i}].name", "a trigger needs a name");
            else triggers.Add(name);
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < states.Count; i++)
        {
            var state = states[i];
            if (state is null || string.IsNullOrEmpty(state.name)) { check.Error($"$.states[{i}].name", "a state needs a name"); continue; }
            if (!names.Add(state.name)) check.Error($"$.states[{i}].name", $"a second state named \"{state.name}\"");
            if (!(state.length > 0f) || !float.IsFinite(state.length))
                check.Error($"$.states[{i}].length", $"expected a clip length above 0 seconds, got {state.length.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        }
        if (states.Count == 0) check.Error("$.states", "a controller needs at least one state");
        if (!string.IsNullOrEmpty(entryState) && !names.Contains(entryState))
            check.Error("$.entryState", $"no state named \"{entryState}\"");
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t is null) continue;
            if (!names.Contains(t.to ?? "")) check.Error($"$.transitions[{i}].to", $"no state named \"{t.to}\"");
            if (!t.fromAnyState && !names.Contains(t.from ?? ""))
                check.Error($"$.transitions[{i}].from", $"no state named \"{t.from}\" (set fromAnyState for a transition from any state)");
            if (!string.IsNullOrEmpty(t.trigger) && !triggers.Contains(t.trigger))
                check.Error($"$.transitions[{i}].trigger", $"no trigger named \"{t.trigger}\" among the parameters");
            if (string.IsNullOrEmpty(t.trigger) && !t.hasExitTime) check.Error($"$.transitions[{i}]", "needs a trigger or an exit time");
        }
    }

    /// <summary>Drops the prepared form after the definition was changed, so animators bound later see the change.</summary>
    public void MarkChanged()
    {
        Interlocked.Increment(ref _version);
        _graph = null;
    }

    private int _version;

    /// <summary>Counts the changes marked so far; a prepared form is good for one version.</summary>
    internal int Version => Volatile.Read(ref _version);

    /// <summary>
    /// The prepared form for a runtime's behaviours: the last one handed out when it still fits, else the
    /// registry's own, so every animator of one runtime shares one graph even when another runtime in the
    /// process uses the same definition.
    /// </summary>
    internal ControllerGraph GraphFor(StateBehaviourRegistry registry)
    {
        var g = _graph;
        if (g is not null && g.IsCurrentFor(registry) && g.AssetVersion == Version) return g;
        _graph = g = registry.GraphOf(this);
        return g;
    }
}
