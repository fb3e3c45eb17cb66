namespace Throng.Engine.Animation;

/// <summary>
/// A controller definition turned into indices, so that stepping thousands of animators walks arrays
/// and never looks a name up.
/// </summary>
internal sealed partial class ControllerGraph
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
}
