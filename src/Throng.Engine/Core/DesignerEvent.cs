namespace Throng.Engine.Core;

/// <summary>One call wired by a designer: a public method with no arguments on a component of a target object.</summary>
[DesignerRecord]
public sealed class DesignerCall
{
    public SceneObject? target;
    public string component = "";
    public string method = "";
}

/// <summary>
/// An event whose listeners are chosen in content (target object, component type, public method with
/// no arguments) plus any listeners code adds at run time. Raised with no argument.
/// </summary>
[DesignerRecord]
public sealed class DesignerEvent
{
    public List<DesignerCall> calls = new();

    [RuntimeOnly] private Action? _runtimeListeners;

    public void AddListener(Action listener) => _runtimeListeners += listener;

    public void RemoveListener(Action listener) => _runtimeListeners -= listener;

    public void RemoveAllListeners() => _runtimeListeners = null;

    public int PersistentCallCount => calls.Count;

    /// <summary>Calls every wired method, then the run-time listeners. A failing call is logged and the others still run.</summary>
    public void Invoke()
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (call.target is null || call.target.IsDestroyed) continue;
            var comp = call.target.GetComponentByTypeName(call.component);
            if (comp is null)
            {
                LogOf(call.target).Warning($"Wired call {call.component}.{call.method}: no {call.component} on '{call.target.Name}'");
                continue;
            }
            var invoker = MethodCache.GetDesignerMethod(comp.GetType(), call.method);
            if (invoker is null)
            {
                LogOf(call.target).Error($"Wired call {call.component}.{call.method}: no public designer method without arguments of that name");
                continue;
            }
            Runtime.SafeInvoke(comp, invoker, call.method);
        }
        var listeners = _runtimeListeners;
        if (listeners is null) return;
        foreach (Action listener in listeners.GetInvocationList())
        {
            try { listener(); }
            catch (Exception ex) { Log.Error($"Event listener failed: {ex}"); }
        }
    }

    // The log of the runtime the wired object lives in.
    private static Logger LogOf(SceneObject target) => target.Runtime?.Logger ?? Log.Current;
}
