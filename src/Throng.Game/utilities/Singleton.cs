using Throng.Engine.Core;

namespace Utilities;

/// <summary>
/// Base of the game's managers: one live instance per manager type, reachable through
/// <see cref="Instance"/>, found or made on demand, kept across scene loads. A second copy brought
/// by a later scene destroys its own scene object.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? instance;
    private static bool applicationIsQuittint;

    /// <summary>The registered instance; searched for in the loaded scenes, or made, when there is none.</summary>
    public static T? Instance
    {
        get
        {
            if (applicationIsQuittint) return null;
            if (IsNone(instance))
            {
                var runtime = Runtime.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a running runtime.");
                instance = runtime.FindFirst<T>();
                if (IsNone(instance))
                {
                    // Adding the component runs its creation step, which registers it and keeps it across loads.
                    var holder = new SceneObject(typeof(T).Name);
                    instance = (T)holder.AddComponent(typeof(T));
                }
            }
            return instance;
        }
    }

    protected override void OnCreate()
    {
        if (IsNone(instance)) instance = (T)this;
        else if (!ReferenceEquals(instance, this)) StandDown();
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
    public void DisableThisSingleton() => applicationIsQuittint = true;

    /// <summary>Forgets the registered instance and the quitting flag (a fresh runtime in tests).</summary>
    internal static void ResetStatics()
    {
        instance = null;
        applicationIsQuittint = false;
    }

    private static bool IsNone(T? candidate) => candidate is null || candidate.IsDestroyed;
}
