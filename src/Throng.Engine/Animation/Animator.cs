using Throng.Engine.Core;

namespace Throng.Engine.Animation;

/// <summary>
/// The animation controller of a model: runs the state machine of its <see cref="controller"/>,
/// driven by triggers. A trigger stays set until a transition consumes it or it is reset. The
/// animation world steps every enabled animator once per frame.
/// </summary>
public sealed partial class Animator : Component
{
    /// <summary>The controller definition; shared by every animator that uses it.</summary>
    public AnimationControllerAsset? controller;

    /// <summary>Kept for models driven by physics; this engine's clips carry no root motion.</summary>
    public bool applyRootMotion;

    /// <summary>Multiplies the speed of every state.</summary>
    public float speed = 1f;

    private ControllerGraph? _graph;
    private ControllerGraph? _madeFor;
    private AnimationControllerAsset? _boundAsset;
    private StateBehaviourRegistry _registry = StateBehaviourRegistry.EngineOnly;
    private bool[] _triggers = [];
    private StateBehaviour[][] _behaviours = [];
    private StateBehaviour[][] _updaters = [];   // per state, the behaviours with an update step of their own
    private StateBehaviour[] _stateUpdaters = []; // those of the current state, read every frame without the per-state table
    // After a transition scan that found nothing, none can pass until a trigger is set, the state
    // changes or the clip time reaches this (the nearest exit time still ahead).
    private bool _quiet;
    private float _quietUntil;
    private int _state = -1;
    private bool _entered;
    private float _time;
    private int _previousState = -1;
    private float _previousProgress;
    private float _blendDuration;
    private float _blendElapsed;
    private HashSet<int>? _reported;
    internal int WorldSlot = -1;

    // The log of the runtime the animator lives in (a template has none: the platform log then).
    private Logger LogOfRuntime => SceneObject.Runtime?.Logger ?? Log.Current;

    public AnimationControllerAsset? Controller
    {
        get => controller;
        set
        {
            controller = value;
            if (IsEnabledNotifiedForWorld) Bind();
        }
    }

    /// <summary>The same text always gives the same number; triggers and states are addressed by it.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 code units: cheap, stable across runs and machines.
        uint h = 2166136261;
        for (int i = 0; i < name.Length; i++)
        {
            h ^= name[i];
            h *= 16777619;
        }
        return unchecked((int)h);
    }

    // ---- triggers ----

    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);

    public void SetTrigger(int hash) => SetTrigger(hash, null);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name), name);

    public void ResetTrigger(int hash) => ResetTrigger(hash, null);

    /// <summary>True while the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => IsTriggerSet(StringToHash(name));

    public bool IsTriggerSet(int hash)
    {
        int i = TriggerIndex(hash, null, warn: false);
        return i >= 0 && _triggers[i];
    }

    private void SetTrigger(int hash, string? name)
    {
        int i = TriggerIndex(hash, name, warn: true);
        if (i >= 0)
        {
            _triggers[i] = true;
            _quiet = false;
        }
    }

    private void ResetTrigger(int hash, string? name)
    {
        int i = TriggerIndex(hash, name, warn: true);
        if (i >= 0) _triggers[i] = false;
    }

    private int TriggerIndex(int hash, string? name, bool warn)
    {
        EnsureBound();
        int i = _graph?.TriggerIndex(hash) ?? -1;
        if (i < 0 && warn && _graph is not null && (_reported ??= new HashSet<int>()).Add(hash))
            LogOfRuntime.Warning($"Animator on '{Name}': the controller {_boundAsset?.Name} has no trigger {(name is null ? $"with hash {hash}" : $"\"{name}\"")}");
        return i;
    }

    // ---- the current state ----

    public string CurrentStateName => _state >= 0 ? _graph!.States[_state].Name : "";

    public int CurrentStateHash => _state >= 0 ? _graph!.States[_state].Hash : 0;

    /// <summary>Time in the current state in clip lengths; its whole part counts the loops played.</summary>
    public float NormalizedTime => _time;

    public string CurrentClip => _state >= 0 ? _graph!.States[_state].Clip : "";

    /// <summary>Where the pose is within the clip, 0 to 1: wrapped for a looping clip, held at 1 for one that has ended.</summary>
    public float ClipProgress => _state >= 0 ? Progress(_graph!.States[_state], _time) : 0f;

    public StateInfo CurrentStateInfo => _state >= 0 ? Info(_state) : default;

    public bool IsInState(string name) => _state >= 0 && _graph!.States[_state].Name == name;

    /// <summary>The clip being blended out after a transition with a duration, or empty.</summary>
    public string PreviousClip => _previousState >= 0 && BlendWeight < 1f ? _graph!.States[_previousState].Clip : "";

    /// <summary>The pose of the clip being blended out, as it was when its state was left.</summary>
    public float PreviousClipProgress => _previousProgress;

    /// <summary>Weight of the current clip's pose against the previous one: 1 when no blend is running.</summary>
    public float BlendWeight => _blendDuration <= 0f ? 1f : Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f);

    /// <summary>Goes back to the entry state, clearing every trigger; its behaviours are entered on the next update.</summary>
    public void Rebind() => Bind();

    // ---- life ----

    private bool IsEnabledNotifiedForWorld => WorldSlot >= 0;

    protected internal override void OnEnable()
    {
        Bind();
        AnimationWorld.Of(Runtime).Add(this);
    }

    protected internal override void OnDisable()
    {
        AnimationWorld.Of(Runtime).Remove(this);
    }

    private void EnsureBound()
    {
        if (!ReferenceEquals(_boundAsset, controller) || (controller is not null && !ReferenceEquals(_graph, controller.GraphFor(_registry)))) Bind();
    }

    private void Bind()
    {
        _boundAsset = controller;
        _registry = SceneObject.Runtime is { } runtime ? AnimationWorld.Of(runtime).Behaviours : StateBehaviourRegistry.EngineOnly;
        _graph = controller?.GraphFor(_registry);
        _state = -1;
        _entered = false;
        _time = 0f;
        _previousState = -1;
        _blendDuration = 0f;
        _quiet = false;
        if (_graph is null)
        {
            _madeFor = null;
            _triggers = [];
            _behaviours = [];
            _updaters = [];
            _stateUpdaters = [];
            return;
        }
        _state = _graph.Entry;
        if (ReferenceEquals(_madeFor, _graph))
        {
            // Coming back from a pool: same controller, so the behaviour instances are kept.
            Array.Clear(_triggers);
            _stateUpdaters = _updaters[_state];
            return;
        }
        _madeFor = _graph;
        if (_graph.Problems.Count > 0 && !_graph.ProblemsReported)
        {
            _graph.ProblemsReported = true;
            foreach (var p in _graph.Problems) LogOfRuntime.Error(p);
        }
        _triggers = new bool[_graph.TriggerNames.Length];
        _behaviours = new StateBehaviour[_graph.States.Length][];
        _updaters = new StateBehaviour[_graph.States.Length][];
        for (int s = 0; s < _graph.States.Length; s++)
        {
            var types = _graph.States[s].Behaviours;
            var updates = _graph.States[s].BehaviourUpdates;
            var made = new List<StateBehaviour>(types.Length);
            var updaters = new List<StateBehaviour>(types.Length);
            for (int b = 0; b < types.Length; b++)
            {
                try
                {
                    var made1 = (StateBehaviour)Activator.CreateInstance(types[b])!;
                    made.Add(made1);
                    if (updates[b]) updaters.Add(made1);
                }
                catch (Exception ex)
                {
                    var inner = ex.InnerException ?? ex;
                    LogOfRuntime.Error($"Animator on '{Name}': state behaviour {types[b].Name} could not be made: {inner.GetType().Name}: {inner.Message}");
                }
            }
            _behaviours[s] = made.ToArray();
            _updaters[s] = updaters.ToArray();
        }
        _stateUpdaters = _updaters[_state];
    }

    private StateInfo Info(int s)
    {
        var st = _graph!.States[s];
        return new StateInfo(st.Name, st.Hash, st.Clip, _time, st.Length, st.Speed, st.Loop);
    }

    private static float Progress(ControllerGraph.State st, float t)
    {
        if (t <= 0f) return 0f;
        if (!st.Loop) return MathF.Min(t, 1f);
        float f = t - MathF.Floor(t);
        return f;
    }
}
