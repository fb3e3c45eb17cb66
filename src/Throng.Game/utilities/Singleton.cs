using Throng.Engine.Core;

namespace Utilities;

/// <summary>
/// Base of the game's managers: one live instance per manager type and runtime, reachable through
/// <see cref="Of"/> (a component's own runtime) or <see cref="Instance"/>, found on demand and made
/// only when asked (<see cref="EnsureInstance(Runtime)"/>), kept across scene loads. A second copy brought
/// by a later scene destroys its own scene object.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    /// <summary>
    /// The registered instance of the runtime current on this thread, searched for in the loaded
    /// scenes when there is none. A read never makes one: where the scenes have none it gives none,
    /// and a caller that needs the manager all the same asks <see cref="EnsureInstance"/>.
    /// </summary>
    public static T? Instance => Of(AmbientRuntime());

    /// <summary>The registered instance of <paramref name="runtime"/>, or the first one its scenes hold; none otherwise.</summary>
    public static T? Of(Runtime runtime)
    {
        var slot = Slot.Of(runtime);
        if (slot.applicationIsQuittint) return null;
        if (IsNone(slot.instance)) slot.instance = runtime.FindFirst<T>();
        return IsNone(slot.instance) ? null : slot.instance;
    }

    /// <summary>
    /// As <see cref="Of"/>, and where <paramref name="runtime"/> has no instance, makes one: a new
    /// object named after the manager type, kept across scene loads. None only after
    /// <see cref="DisableThisSingleton"/>.
    /// </summary>
    public static T? EnsureInstance(Runtime runtime)
    {
        var slot = Slot.Of(runtime);
        if (slot.applicationIsQuittint) return null;
        if (Of(runtime) is { } found) return found;
        // Adding the component runs its creation step, which registers it and keeps it across loads.
        var holder = new SceneObject(typeof(T).Name, runtime);
        slot.instance = (T)holder.AddComponent(typeof(T));
        return slot.instance;
    }

    /// <summary>As <see cref="EnsureInstance(Runtime)"/>, for the runtime current on this thread.</summary>
    public static T? EnsureInstance() => EnsureInstance(AmbientRuntime());

    private static Runtime AmbientRuntime() =>
        Runtime.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a running runtime.");

    /// <summary>True for a second copy, which goes in its creation step: it does nothing of its own before then.</summary>
    protected bool IsSecondCopy => Slot.Of(Runtime).instance is { IsDestroyed: false } registered && !ReferenceEquals(registered, this);

    protected override void OnCreate()
    {
        var slot = Slot.Of(Runtime);
        if (IsNone(slot.instance)) slot.instance = (T)this;
        else if (!ReferenceEquals(slot.instance, this)) StandDown();
        KeepAcrossSceneLoads(SceneObject);
    }

    // A second copy must do nothing before it goes: its object is switched off at once, so neither
    // it nor anything beside or below it gets an enable step or a first-frame step, adds a listener
    // or raises an event (a second game manager would register the analytics back-ends again, a
    // second level manager would load a scene set again).
    private void StandDown()
    {
        SceneObject.SetActive(false);
        Destroy(SceneObject);
    }

    protected override void OnFirstFrame()
    {
    }

    /// <summary>From now on <see cref="Instance"/> gives none for this manager type.</summary>
    public void DisableThisSingleton() => Slot.Of(Runtime).applicationIsQuittint = true;

    // The registered instance and the quitting flag of one manager type, kept per runtime.
    private sealed class Slot
    {
        public T? instance;
        public bool applicationIsQuittint;

        public static Slot Of(Runtime runtime) => runtime.GetOrAddService(static _ => new Slot());
    }

    private static bool IsNone(T? candidate) => candidate is null || candidate.IsDestroyed;
}
