/*
 * Turns an AnimationControllerAsset, whose parts refer to each other by name, into the index-based
 * arrays an Animator runs on. Build makes an empty graph and runs the phases over it; they share
 * States, the trigger table and Problems. Their order matters: transitions and the entry are
 * looked up in States, so the states must be in place first, and transitions may still add
 * triggers, so TriggerNames is copied after them. Faulty content is reported as text in Problems
 * and then skipped or replaced by a default.
 */
namespace Throng.Engine.Animation;

// Building a graph from its definition, a phase at a time: triggers, states, transitions, entry.
// Each phase notes what is wrong in Problems and goes on with what it can use.
internal sealed partial class ControllerGraph
{
    /// <summary>
    /// A name's position here is its trigger index, the same number _triggerByHash holds for its
    /// hash, so the two must grow together.
    /// </summary>
    private readonly List<string> _triggerNames = new();
    private string _where = "animation controller";

    public static ControllerGraph Build(AnimationControllerAsset asset, StateBehaviourRegistry registry)
    {
        // StateBehaviourRegistry compares these three stamps with the present ones to decide
        // whether a stored graph must be built again.
        var g = new ControllerGraph { Registry = registry, Generation = registry.Generation, AssetVersion = asset.Version };
        if (!string.IsNullOrEmpty(asset.Name)) g._where = asset.Name;
        g.AddParameters(asset);
        g.States = g.BuildStates(asset, registry);
        g.AddTransitions(asset);
        // Animator sizes its trigger flags from this array, so a copy taken before AddTransitions
        // would leave triggers named only by a transition with indices past its end.
        g.TriggerNames = g._triggerNames.ToArray();
        g.ChooseEntry(asset);
        return g;
    }

    /// <summary>
    /// Reflection returns the most derived override, so the declaring type is StateBehaviour itself
    /// only when nothing overrides the empty update; Animator then leaves that behaviour out of its
    /// per-frame list.
    /// </summary>
    private static bool HasOwnUpdate(Type type) =>
        type.GetMethod(nameof(StateBehaviour.OnStateUpdate), [typeof(Animator), typeof(StateInfo)])?.DeclaringType != typeof(StateBehaviour);

    private void Problem(string what) => Problems.Add($"{_where}: {what}");

    private int AddTrigger(string name, string context)
    {
        int hash = Animator.StringToHash(name);
        if (_triggerByHash.TryGetValue(hash, out var existing))
        {
            // Naming a trigger again is normal and gives its existing index. Two different names
            // with one hash are reported and share an index, so setting either sets both.
            if (_triggerNames[existing] != name)
                Problem($"{context}: trigger \"{name}\" has the same hash as \"{_triggerNames[existing]}\"");
            return existing;
        }
        _triggerByHash[hash] = _triggerNames.Count;
        _triggerNames.Add(name);
        return _triggerNames.Count - 1;
    }

    private void AddParameters(AnimationControllerAsset asset)
    {
        for (int i = 0; i < asset.parameters.Count; i++)
        {
            var name = asset.parameters[i]?.name;
            if (string.IsNullOrEmpty(name)) { Problem($"parameters[{i}]: a trigger needs a name"); continue; }
            AddTrigger(name, $"parameters[{i}]");
        }
    }

    private State[] BuildStates(AnimationControllerAsset asset, StateBehaviourRegistry registry)
    {
        var states = new List<State>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < asset.states.Count; i++)
        {
            var s = asset.states[i];
            if (s is null || string.IsNullOrEmpty(s.name)) { Problem($"states[{i}]: a state needs a name"); continue; }
            if (!seen.Add(s.name)) { Problem($"states[{i}]: a second state named \"{s.name}\""); continue; }
            // Skipped entries leave no gap: if states[0] has no name, states[1] becomes index 0 in
            // States. Problem texts use the asset's index, all else the compacted one.
            states.Add(BuildState(s, i, registry));
        }
        return states.ToArray();
    }

    private State BuildState(AnimationStateDefinition s, int i, StateBehaviourRegistry registry)
    {
        // Written as a negated comparison so that NaN is reported too.
        if (!(s.length > 0) || !float.IsFinite(s.length)) Problem($"states[{i}].length: expected a length above 0 seconds, got {s.length}");
        if (!float.IsFinite(s.speed)) Problem($"states[{i}].speed: expected a number, got {s.speed}");
        var behaviours = new List<Type>();
        var names = s.behaviours ?? new List<string>();
        for (int b = 0; b < names.Count; b++)
        {
            var type = registry.Resolve(names[b], out var why);
            if (type is null) Problem($"states[{i}].behaviours[{b}]: {why}");
            else behaviours.Add(type);
        }
        var events = (s.events ?? new List<AnimationClipEvent>()).Where(e => e is not null).OrderBy(e => e.time).ToList();
        for (int e = 0; e < events.Count; e++)
        {
            if (string.IsNullOrEmpty(events[e].method)) Problem($"states[{i}].events: an event needs a method name");
            if (!(events[e].time >= 0f && events[e].time <= 1f)) Problem($"states[{i}].events: time {events[e].time} is outside 0 to 1");
        }
        // Only nameless events are dropped; one with time 1.5 is reported but kept, clamped to 1.
        // This must precede the three event arrays, which are read from the same list and so line
        // up by index.
        events.RemoveAll(e => string.IsNullOrEmpty(e.method));
        return new State
        {
            Name = s.name,
            Hash = Animator.StringToHash(s.name),
            Clip = string.IsNullOrEmpty(s.clip) ? s.name : s.clip,
            Length = s.length > 0 && float.IsFinite(s.length) ? s.length : 1f,
            Speed = float.IsFinite(s.speed) ? s.speed : 1f,
            Loop = s.loop,
            Behaviours = behaviours.ToArray(),
            BehaviourUpdates = behaviours.Select(HasOwnUpdate).ToArray(),
            EventTimes = events.Select(e => Math.Clamp(e.time, 0f, 1f)).ToArray(),
            EventMethods = events.Select(e => e.method).ToArray(),
            EventLabels = events.Select(e => $"clip event {e.method}").ToArray(),
        };
    }

    private void AddTransitions(AnimationControllerAsset asset)
    {
        var perState = new List<Transition>[States.Length];
        for (int i = 0; i < perState.Length; i++) perState[i] = new List<Transition>();
        var any = new List<Transition>();
        for (int i = 0; i < asset.transitions.Count; i++)
        {
            var t = asset.transitions[i];
            if (t is null) continue;
            string ctx = $"transitions[{i}]";
            int to = StateIndex(t.to);
            if (to < 0) { Problem($"{ctx}.to: no state named \"{t.to}\""); continue; }
            // Stays -1 for a transition from any state, whose from name is not looked at.
            int from = -1;
            if (!t.fromAnyState)
            {
                from = StateIndex(t.from);
                if (from < 0) { Problem($"{ctx}.from: no state named \"{t.from}\" (set fromAnyState for a transition from any state)"); continue; }
            }
            if (string.IsNullOrEmpty(t.trigger) && !t.hasExitTime)
            {
                Problem($"{ctx}: needs a trigger or an exit time");
                continue;
            }
            // A trigger missing from the asset's parameters is added here without a problem; -1
            // means the exit time alone decides. A negative or non-finite duration becomes 0, a
            // change without a blend.
            var compiled = new Transition
            {
                To = to,
                Trigger = string.IsNullOrEmpty(t.trigger) ? -1 : AddTrigger(t.trigger, ctx),
                HasExitTime = t.hasExitTime,
                ExitTime = float.IsFinite(t.exitTime) ? t.exitTime : 1f,
                CanTransitionToSelf = t.canTransitionToSelf,
                Duration = float.IsFinite(t.duration) && t.duration > 0 ? t.duration : 0f,
            };
            (from < 0 ? any : perState[from]).Add(compiled);
        }
        // Each array keeps the asset's order of transitions.
        for (int i = 0; i < States.Length; i++) States[i].Transitions = perState[i].ToArray();
        AnyState = any.ToArray();
    }

    private void ChooseEntry(AnimationControllerAsset asset)
    {
        if (States.Length == 0) Problem("states: a controller needs at least one state");
        else if (string.IsNullOrEmpty(asset.entryState)) Entry = 0;
        else
        {
            Entry = StateIndex(asset.entryState);
            if (Entry < 0)
            {
                // An unknown entry name falls back to the first state kept, replacing the -1 of
                // the failed lookup.
                Problem($"entryState: no state named \"{asset.entryState}\"");
                Entry = 0;
            }
        }
    }
}
