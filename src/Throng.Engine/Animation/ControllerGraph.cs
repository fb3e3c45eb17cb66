/*
 * Compiles an animation controller asset into arrays in which transitions refer to states and
 * triggers by index. Build works in a fixed order: declared triggers, then states, then
 * transitions, which look up finished state indices, and last the entry state. Mistakes it finds
 * in the content become lines in Problems, and the item is skipped or given a fallback value, so
 * the caller still gets a graph. StateBehaviourRegistry caches the result and builds a new one
 * when IsCurrentFor fails or AssetVersion differs from the asset's.
 */
namespace Throng.Engine.Animation;

/// <summary>
/// A controller definition turned into indices, so that stepping thousands of animators walks arrays
/// and never looks a name up.
/// </summary>
internal sealed class ControllerGraph
{
    /// <summary>
    /// Behaviours and BehaviourUpdates are parallel arrays, as are EventTimes, EventMethods and
    /// EventLabels: one index means the same item in each, so they must be filtered and ordered
    /// together.
    /// </summary>
    internal sealed class State
    {
        public required string Name;
        public required int Hash;
        public required string Clip;
        public required float Length;
        public required float Speed;
        public required bool Loop;
        public required Type[] Behaviours;
        public required bool[] BehaviourUpdates;   // per behaviour type: it has an update step of its own
        public required float[] EventTimes;
        public required string[] EventMethods;
        public required string[] EventLabels;
        /// <summary>
        /// Stays empty until Build has read the whole transition list, then holds this state's own
        /// transitions in asset order.
        /// </summary>
        public Transition[] Transitions = [];
    }

    internal sealed class Transition
    {
        public int To;
        /// <summary>
        /// An index into TriggerNames, or -1 for a transition that depends on its exit time alone.
        /// </summary>
        public int Trigger = -1;
        public bool HasExitTime;
        /// <summary>
        /// Not limited to 0 to 1: only a non-finite value is replaced, by 1.
        /// </summary>
        public float ExitTime;
        public bool CanTransitionToSelf;
        public float Duration;
    }

    /// <summary>
    /// Maps a trigger name's hash to its index in TriggerNames.
    /// </summary>
    private readonly Dictionary<int, int> _triggerByHash = new();

    public State[] States { get; private set; } = [];

    public Transition[] AnyState { get; private set; } = [];

    public string[] TriggerNames { get; private set; } = [];

    /// <summary>
    /// Remains -1 only when the graph has no states; otherwise Build leaves a valid index into
    /// States.
    /// </summary>
    public int Entry { get; private set; } = -1;

    public List<string> Problems { get; } = new();

    /// <summary>Set once the problems were logged, so a crowd of animators reports them once.</summary>
    public bool ProblemsReported { get; set; }

    /// <summary>The trigger's index, or -1 when the controller has none of that hash.</summary>
    public int TriggerIndex(int hash) => _triggerByHash.TryGetValue(hash, out var i) ? i : -1;

    /// <summary>
    /// A linear, case-sensitive search that gives -1 for an unknown name. Build relies on it for
    /// transitions and the entry state, so States must be assigned first.
    /// </summary>
    public int StateIndex(string name)
    {
        for (int i = 0; i < States.Length; i++) if (States[i].Name == name) return i;
        return -1;
    }

    /// <summary>The behaviour registry this graph was resolved against, and its registrations then.</summary>
    public StateBehaviourRegistry Registry { get; private init; } = StateBehaviourRegistry.EngineOnly;

    /// <summary>
    /// The registry's count when this graph was built; registering another assembly moves the
    /// registry past it and makes the graph stale.
    /// </summary>
    public int Generation { get; private init; }

    /// <summary>The version of the definition this graph was built from.</summary>
    public int AssetVersion { get; private init; }

    /// <summary>
    /// Covers the behaviour types only. Edits to the asset are detected separately, by comparing
    /// AssetVersion.
    /// </summary>
    public bool IsCurrentFor(StateBehaviourRegistry registry) => ReferenceEquals(Registry, registry) && Generation == registry.Generation;

    /// <summary>
    /// Reflection returns the most derived version of the method, so its declaring type is
    /// StateBehaviour only when no class below it overrides the empty one. An override inherited
    /// from an intermediate class counts too.
    /// </summary>
    private static bool HasOwnUpdate(Type type) =>
        type.GetMethod(nameof(StateBehaviour.OnStateUpdate), [typeof(Animator), typeof(StateInfo)])?.DeclaringType != typeof(StateBehaviour);

    public static ControllerGraph Build(AnimationControllerAsset asset, StateBehaviourRegistry registry)
    {
        var g = new ControllerGraph { Registry = registry, Generation = registry.Generation, AssetVersion = asset.Version };
        string where = string.IsNullOrEmpty(asset.Name) ? "animation controller" : asset.Name;
        var triggers = new List<string>();

        // Returns the index of a trigger, adding it if its hash is new. With "Jump" and "Run"
        // declared as 0 and 1, a transition using "Jump" gets 0 and one using an undeclared "Land"
        // adds index 2. Two names with one hash are reported and share the first one's index.
        int AddTrigger(string name, string context)
        {
            int hash = Animator.StringToHash(name);
            if (g._triggerByHash.TryGetValue(hash, out var existing))
            {
                if (triggers[existing] != name)
                    g.Problems.Add($"{where}: {context}: trigger \"{name}\" has the same hash as \"{triggers[existing]}\"");
                return existing;
            }
            g._triggerByHash[hash] = triggers.Count;
            triggers.Add(name);
            return triggers.Count - 1;
        }

        for (int i = 0; i < asset.parameters.Count; i++)
        {
            var name = asset.parameters[i]?.name;
            if (string.IsNullOrEmpty(name)) { g.Problems.Add($"{where}: parameters[{i}]: a trigger needs a name"); continue; }
            AddTrigger(name, $"parameters[{i}]");
        }

        var states = new List<State>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < asset.states.Count; i++)
        {
            var s = asset.states[i];
            if (s is null || string.IsNullOrEmpty(s.name)) { g.Problems.Add($"{where}: states[{i}]: a state needs a name"); continue; }
            // The first state of a name wins. Skipped entries shift later ones down, so an asset
            // position is not a States index; transitions therefore resolve by name.
            if (!seen.Add(s.name)) { g.Problems.Add($"{where}: states[{i}]: a second state named \"{s.name}\""); continue; }
            // The negated comparison also catches NaN. The state is kept, and gets a length of 1
            // below.
            if (!(s.length > 0) || !float.IsFinite(s.length)) g.Problems.Add($"{where}: states[{i}].length: expected a length above 0 seconds, got {s.length}");
            if (!float.IsFinite(s.speed)) g.Problems.Add($"{where}: states[{i}].speed: expected a number, got {s.speed}");
            var behaviours = new List<Type>();
            var names = s.behaviours ?? new List<string>();
            for (int b = 0; b < names.Count; b++)
            {
                var type = registry.Resolve(names[b], out var why);
                // An unresolved behaviour is left out while the state itself survives.
                if (type is null) g.Problems.Add($"{where}: states[{i}].behaviours[{b}]: {why}");
                else behaviours.Add(type);
            }
            // The sort is stable, so events at the same time keep their asset order.
            var events = (s.events ?? new List<AnimationClipEvent>()).Where(e => e is not null).OrderBy(e => e.time).ToList();
            for (int e = 0; e < events.Count; e++)
            {
                if (string.IsNullOrEmpty(events[e].method)) g.Problems.Add($"{where}: states[{i}].events: an event needs a method name");
                if (!(events[e].time >= 0f && events[e].time <= 1f)) g.Problems.Add($"{where}: states[{i}].events: time {events[e].time} is outside 0 to 1");
            }
            // Removed before the event arrays are made, so all three leave out the same entries.
            events.RemoveAll(e => string.IsNullOrEmpty(e.method));
            // Unusable numbers are replaced here: a length of -2 becomes 1, and an event time of
            // 1.5 becomes 1. A zero or negative speed is finite and passes unchanged.
            states.Add(new State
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
            });
        }
        // Must precede the transition loop, because StateIndex searches this array.
        g.States = states.ToArray();

        var perState = new List<Transition>[g.States.Length];
        for (int i = 0; i < perState.Length; i++) perState[i] = new List<Transition>();
        var any = new List<Transition>();
        for (int i = 0; i < asset.transitions.Count; i++)
        {
            var t = asset.transitions[i];
            if (t is null) continue;
            string ctx = $"transitions[{i}]";
            int to = g.StateIndex(t.to);
            if (to < 0) { g.Problems.Add($"{where}: {ctx}.to: no state named \"{t.to}\""); continue; }
            // Stays -1 for a transition from any state, which later selects the shared list
            // instead of a state's own.
            int from = -1;
            if (!t.fromAnyState)
            {
                from = g.StateIndex(t.from);
                if (from < 0) { g.Problems.Add($"{where}: {ctx}.from: no state named \"{t.from}\" (set fromAnyState for a transition from any state)"); continue; }
            }
            // With neither condition, nothing would say when the transition is due, so it is
            // dropped.
            if (string.IsNullOrEmpty(t.trigger) && !t.hasExitTime)
            {
                g.Problems.Add($"{where}: {ctx}: needs a trigger or an exit time");
                continue;
            }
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
        for (int i = 0; i < g.States.Length; i++) g.States[i].Transitions = perState[i].ToArray();
        g.AnyState = any.ToArray();
        // Copied only now, since transitions may have added triggers that the parameters did not
        // declare.
        g.TriggerNames = triggers.ToArray();

        // An empty entry name quietly means the first state; an unknown one is reported and also
        // falls back to the first.
        if (g.States.Length == 0) g.Problems.Add($"{where}: states: a controller needs at least one state");
        else if (string.IsNullOrEmpty(asset.entryState)) g.Entry = 0;
        else
        {
            g.Entry = g.StateIndex(asset.entryState);
            if (g.Entry < 0)
            {
                g.Problems.Add($"{where}: entryState: no state named \"{asset.entryState}\"");
                g.Entry = 0;
            }
        }
        return g;
    }
}
