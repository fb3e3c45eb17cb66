/*
 * Takes components through creation, enabling, the first-frame step and disabling, and decides
 * which of them get per-frame, late and physics steps. Enabling a component for the first time
 * only queues it; the frame loop drains that queue before its physics and per-frame steps and then
 * registers the component in the slot lists. Flags on the component record how far it has come.
 * They are set before its own code runs, because that code can re-enter these methods by toggling,
 * adding or destroying things.
 */
namespace Throng.Engine.Core;

public sealed partial class Runtime
{
    private readonly ComponentSlots _updates;
    private readonly ComponentSlots _lates;
    private readonly ComponentSlots _physics;
    /// <summary>
    /// Enable adds to the queue while a batch is being walked; copying into a second list keeps
    /// that foreach valid.
    /// </summary>
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();

    private static readonly Action<Component> CallCreate = static c => c.OnCreate();
    private static readonly Action<Component> CallEnable = static c => c.OnEnable();
    private static readonly Action<Component> CallDisable = static c => c.OnDisable();
    private static readonly Action<Component> CallFirstFrame = static c => c.OnFirstFrame();
    private static readonly Action<Component> CallDestroy = static c => c.OnDestroy();

    /// <summary>Components taking per-frame steps now (for tools and benchmarks).</summary>
    public int UpdatingComponentCount => _updates.LiveCount;

    /// <summary>A component added to a live object: creation, then enable if the object is active.</summary>
    internal void StartComponentLife(Component c)
    {
        if (c.IsCreated) return;
        c.IsCreated = true;
        SafeStep(c, "creation step", CallCreate);
        // The creation step may have destroyed, disabled or already enabled the component, so its
        // state is read again here.
        if (!c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy && !c.IsEnabledNotified) Enable(c);
    }

    /// <summary>
    /// Brings a tree of new objects to life: walks it in hierarchy order and, for each component in
    /// order, runs its creation step and then, when its object is active and it is enabled, its enable step.
    /// </summary>
    internal void BringToLife(SceneObject root)
    {
        bool parentActive = root.Parent?.ActiveInHierarchy ?? true;
        // Flags are set for the whole tree before any creation step, so the first one already sees
        // the right active state on objects further down.
        SetHierarchyFlags(root, parentActive);
        var order = new List<SceneObject>();
        CollectPreOrder(root, order);
        foreach (var o in order)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsCreated || c.IsDestroyed) continue;
                c.IsCreated = true;
                SafeStep(c, "creation step", CallCreate);
                if (!c.IsDestroyed && c.Enabled && o.ActiveInHierarchy && !c.IsEnabledNotified) Enable(c);
            }
        }
    }

    private static void SetHierarchyFlags(SceneObject o, bool parentActive)
    {
        bool active = parentActive && o.ActiveSelf;
        o.SetActiveInHierarchy(active);
        foreach (var child in o.ChildList) SetHierarchyFlags(child, active);
    }

    private static void CollectPreOrder(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.ChildList) CollectPreOrder(child, into);
    }

    private void Enable(Component c)
    {
        // Set before the step so that a disable made inside it is not ignored by Disable, which
        // returns early when this flag is false.
        c.IsEnabledNotified = true;
        SafeStep(c, "enable step", CallEnable);
        if (!c.IsEnabledNotified || c.IsDestroyed) return; // disabled again from inside its own enable step
        if (c.HasStarted) RegisterSteps(c);
        else if (!c.StartQueued)
        {
            // Enabling, disabling and enabling again before the first frame leaves one queue
            // entry, not two.
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void Disable(Component c)
    {
        if (!c.IsEnabledNotified) return;
        c.IsEnabledNotified = false;
        // This also runs for components still waiting for their first frame, which are in no slot
        // list. Their queue entry stays and is skipped later unless they are enabled again by
        // then.
        UnregisterSteps(c);
        SafeStep(c, "disable step", CallDisable);
        c.DropSubscriptions();
    }

    private void RegisterSteps(Component c)
    {
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasUpdate) _updates.Add(c);
        if (info.HasLateUpdate) _lates.Add(c);
        if (info.HasPhysicsStep) _physics.Add(c);
    }

    private void UnregisterSteps(Component c)
    {
        _updates.Remove(c);
        _lates.Remove(c);
        _physics.Remove(c);
    }

    private void RunFirstFrameSteps()
    {
        // Components enabled by someone's first-frame step get theirs in the same frame.
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                // Cleared even when the component is skipped below, so a later enable can queue it
                // again.
                c.StartQueued = false;
                if (c.IsDestroyed || c.HasStarted || !c.IsEnabledNotified) continue;
                // Set before the step, so disabling and enabling inside it cannot queue a second
                // first-frame step.
                c.HasStarted = true;
                if (ComponentTypeInfo.Of(c.GetType()).HasFirstFrame) SafeStep(c, "first-frame step", CallFirstFrame);
                if (c.IsEnabledNotified && !c.IsDestroyed) RegisterSteps(c);
            }
        }
    }

    internal void OnComponentEnabledChanged(Component c, bool enabled)
    {
        if (enabled) { if (!c.IsEnabledNotified) Enable(c); }
        else Disable(c);
    }

    /// <summary>An object's active flag changed: enable or disable the components whose state follows.</summary>
    internal void OnActiveChanged(SceneObject o, bool nowActive)
    {
        if (!nowActive) Routines.StopAllOn(o);
        ApplyActive(o, o.Parent?.ActiveInHierarchy ?? true);
    }

    private void ApplyActive(SceneObject o, bool parentActive)
    {
        bool active = parentActive && o.ActiveSelf;
        // An unchanged flag ends the walk, as nothing below depends on anything else that changed.
        // For example, switching on an object under an inactive parent gives false again and
        // enables nothing.
        if (active == o.ActiveInHierarchy) return;
        o.SetActiveInHierarchy(active);
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsCreated || c.IsDestroyed) continue;
            // The flag is read again because an earlier component's enable step may have
            // deactivated this object; the remaining components then stay disabled.
            if (active && c.Enabled && o.ActiveInHierarchy) { if (!c.IsEnabledNotified) Enable(c); }
            else if (!active) Disable(c);
        }
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) ApplyActive(children[i], o.ActiveInHierarchy);
    }
}
