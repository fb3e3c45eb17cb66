using System.Collections;
using System.Numerics;

namespace Throng.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls its steps at fixed moments of the frame:
/// creation, enable, first-frame, per-frame, per-physics, late, disable and destruction.
/// </summary>
/// <remarks>A destroyed component compares equal to null (see <see cref="SceneObject"/>).</remarks>
public abstract partial class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;
    private Placement? _placement;
    private GameTime? _time;

    public SceneObject SceneObject => _sceneObject ?? throw NotAttached();

    // Steps read these every frame; both are fixed once the component is attached and alive.
    public Placement Placement => _placement ?? throw NotAttached();

    /// <summary>Whether the component is on an object (a template's detached copy is not).</summary>
    internal bool IsAttached => _placement is not null;

    public Runtime Runtime => _sceneObject?.Runtime ?? throw new InvalidOperationException($"{GetType().Name} on a template has no runtime.");

    public GameTime Time => _time ??= Runtime.Time;

    /// <summary>The log of this component's runtime; a component on a template writes where lines without a runtime go.</summary>
    public Logger Logger => _sceneObject?.Runtime?.Logger ?? Log.Current;

    public string Name => _sceneObject?.Name ?? "";

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>A disabled component gets no per-frame, physics or late steps.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject is { IsTemplate: false, Runtime: not null } o && IsCreated && o.ActiveInHierarchy)
                o.Runtime.OnComponentEnabledChanged(this, value);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject is { ActiveInHierarchy: true };

    public bool IsDestroyed { get; internal set; }

    public bool IsAlive => !IsDestroyed;

    // Life-cycle bookkeeping of the runtime.
    internal bool IsCreated;
    internal bool IsEnabledNotified;
    internal bool HasStarted;
    internal bool StartQueued;
    internal bool DestroyRequested;
    internal int UpdateSlot = -1;
    internal int LateSlot = -1;
    internal int PhysicsSlot = -1;

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        _placement = owner.Placement;
    }

    private InvalidOperationException NotAttached() => new($"{GetType().Name} is not attached.");

    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    // ---- steps ----

    /// <summary>Creation step: once, when the object is instantiated or the component added.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Enable step: each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>First-frame step: once, before the first per-frame step.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Per-frame step.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Late step, after animation and tweens of the frame.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>Per-physics step, at the fixed physics rate.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Disable step: when disabled, deactivated or about to be destroyed.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Destruction step, at the end of the frame the destruction was asked in.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Designer-edit step: after content has set the component's designer fields.</summary>
    protected internal virtual void OnDesignerEdit() { }

    /// <summary>
    /// Content check: after a content file has set the designer fields of the component and of its
    /// object's others, says what the component needs of them and cannot have (an error refuses the file).
    /// </summary>
    protected internal virtual void CheckContent(ComponentCheck check) { }

    /// <summary>Told when the object's layer changes, for components that keep it at hand.</summary>
    internal virtual void OnObjectLayerChanged() { }

    // ---- lookups ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public T? FindFirst<T>(bool includeInactive = false) where T : class => Runtime.FindFirst<T>(includeInactive);

    public List<T> FindAll<T>(bool includeInactive = false) where T : class => Runtime.FindAll<T>(includeInactive);

    // ---- objects ----

    public SceneObject Instantiate(SceneObject original) => Runtime.Instantiate(original);

    public SceneObject Instantiate(SceneObject original, SceneObject? parent, bool keepWorldPlacement = false) =>
        Runtime.Instantiate(original, parent, keepWorldPlacement);

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Runtime.Instantiate(original, position, rotation, parent);

    public T Instantiate<T>(T original, SceneObject? parent = null) where T : Component => Runtime.Instantiate(original, parent);

    public void Destroy(SceneObject target) => Runtime.Destroy(target);

    public void Destroy(Component target) => Runtime.Destroy(target);

    public void KeepAcrossSceneLoads(SceneObject target) => Runtime.KeepAcrossSceneLoads(target);

    // ---- routines and delayed calls ----

    /// <summary>Runs a stepped routine on this component; it stops when the object is deactivated or destroyed.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => Runtime.Routines.Stop(handle);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls this component's own method named <paramref name="methodName"/> after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void CallLater(string methodName, float delaySeconds) => Runtime.DelayedCalls.Schedule(this, methodName, delaySeconds, 0f);

    /// <summary>Calls the method after the delay, then again every <paramref name="repeatSeconds"/>.</summary>
    public void CallRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        Runtime.DelayedCalls.Schedule(this, methodName, delaySeconds, repeatSeconds);

    public bool IsCallPending(string methodName) => Runtime.DelayedCalls.IsPending(this, methodName);

    public bool IsAnyCallPending() => Runtime.DelayedCalls.IsPending(this, null);

    public void CancelCall(string methodName) => Runtime.DelayedCalls.Cancel(this, methodName);

    public void CancelAllCalls() => Runtime.DelayedCalls.Cancel(this, null);

    public override string ToString() => $"{GetType().Name}({Name})";

    public static bool operator ==(Component? a, Component? b)
    {
        bool aNone = a is null || a.IsDestroyed;
        bool bNone = b is null || b.IsDestroyed;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Component? a, Component? b) => !(a == b);

    public override bool Equals(object? obj) => obj is Component c ? this == c : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
