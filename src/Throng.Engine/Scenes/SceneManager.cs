using Throng.Engine.Content;
using Throng.Engine.Core;

namespace Throng.Engine.Scenes;

/// <summary>
/// Loads and unloads scenes from the content folder. Loads run in steps on later frames: the file
/// is read and checked (progress 0.9), then, once activation is allowed, the scene's objects come to
/// life, the scene counts as loaded and <see cref="SceneLoaded"/> is raised. A single-mode load
/// replaces every loaded scene except the objects that survive scene loads.
/// </summary>
public sealed class SceneManager : IFrameSystem
{
    private readonly Runtime _runtime;
    private readonly List<SceneOperation> _pending = new();
    private readonly List<SceneOperation> _batch = new();

    private SceneManager(Runtime runtime) => _runtime = runtime;

    /// <summary>The runtime's scene manager, made and hooked into its scene-management phase on first use.</summary>
    public static SceneManager Of(Runtime runtime) => runtime.GetOrAddService(static r =>
    {
        var manager = new SceneManager(r);
        r.AddSystem(FramePhase.SceneManagement, manager);
        return manager;
    });

    /// <summary>Raised for every scene that finishes loading, after its objects' creation and enable steps.</summary>
    public readonly EventChannel<Scene, LoadSceneMode> SceneLoaded = new();

    /// <summary>Raised for every scene that has been unloaded, after its objects were destroyed.</summary>
    public readonly EventChannel<Scene> SceneUnloaded = new();

    /// <summary>The scene that new root objects go to.</summary>
    public Scene ActiveScene => _runtime.ActiveScene;

    /// <summary>Loaded scenes in load order (not counting the scene of objects that survive loads).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _runtime.LoadedScenes;

    /// <summary>The number of loaded scenes.</summary>
    public int SceneCount => _runtime.LoadedScenes.Count;

    /// <summary>True while a load or unload has not finished.</summary>
    public bool IsBusy => _pending.Count > 0;

    /// <summary>Makes a loaded scene the one new root objects go to; false when it is not loaded.</summary>
    public bool SetActiveScene(Scene scene) => _runtime.SetActiveScene(scene);

    /// <summary>The first loaded scene of that name, or null.</summary>
    public Scene? GetSceneByName(string name)
    {
        var scenes = _runtime.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
            if (scenes[i].IsLoaded && scenes[i].Name == name) return scenes[i];
        return null;
    }

    /// <summary>True when a scene of that name is loaded.</summary>
    public bool IsLoaded(string name) => GetSceneByName(name) is not null;

    private long Frame => _runtime.Time.FrameCount;

    // ---- loading ----

    /// <summary>Starts loading a scene; the file is read on a later frame. A refused or missing name is logged and the operation is done at once.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, mode, Frame);
        if (Accept(op)) _pending.Add(op);
        return op;
    }

    /// <summary>Reads the scene now and activates it at the next scene-management phase.</summary>
    public SceneLoadOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, mode, Frame);
        if (!Accept(op)) return op;
        Read(op);
        if (!op.IsDone) _pending.Add(op);
        return op;
    }

    /// <summary>
    /// Gives up a load that has not been activated yet (one held at 0.9, say): its scene is never
    /// loaded and the operation is done, failed. A load already done is left as it is.
    /// </summary>
    public void AbandonLoad(SceneLoadOperation op)
    {
        if (op.IsDone) return;
        _pending.Remove(op);
        op.Roots = [];
        op.Finish(failed: true, _runtime.Logger);
    }

    private bool Accept(SceneLoadOperation op)
    {
        var library = ContentLibrary.Find(_runtime);
        var problem = library is null ? "no content library is set on the runtime" : library.SceneProblem(op.SceneName);
        if (problem is not null)
        {
            _runtime.Logger.Error($"Cannot load the scene {Quote(op.SceneName)}: {problem}");
            op.Finish(failed: true, _runtime.Logger);
            return false;
        }
        op.Scene = _runtime.CreateScene(op.SceneName, library!.SceneDisplayPath(op.SceneName));
        return true;
    }

    private void Read(SceneLoadOperation op)
    {
        var content = ContentLibrary.Of(_runtime).ReadScene(op.SceneName);
        if (content.HasErrors)
        {
            foreach (var error in content.Errors) _runtime.Logger.Error(error.ToString());
            _runtime.Logger.Error($"The scene {Quote(op.SceneName)} was not loaded: {content.Errors.Count} content error{(content.Errors.Count == 1 ? "" : "s")}");
            op.Errors = content.Errors;
            op.Finish(failed: true, _runtime.Logger);
            return;
        }
        op.Roots = content.Roots;
        op.Stage = SceneLoadOperation.LoadStage.Read;
        op.ReadFrame = Frame;
        op.Progress = 0.9f;
    }

    private void Activate(SceneLoadOperation op)
    {
        var scene = op.Scene!;
        _runtime.MarkSceneLoaded(scene);
        if (op.Mode == LoadSceneMode.Single)
        {
            // The new scene becomes active first, so nothing made while the old ones go lands in them.
            _runtime.SetActiveScene(scene);
            foreach (var old in _runtime.LoadedScenes.ToArray())
                if (!ReferenceEquals(old, scene)) UnloadNow(old);
        }
        var roots = op.Roots;
        op.Roots = [];
        _runtime.ActivateSceneObjects(scene, roots);
        Raise(scene, op.Mode);
        op.Finish(failed: false, _runtime.Logger);
    }

    // ---- unloading ----

    /// <summary>Starts unloading the first loaded scene of that name; a name that is not loaded is a warning and the operation is done at once.</summary>
    public SceneUnloadOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        var op = new SceneUnloadOperation(name, scene, Frame);
        if (scene is null)
        {
            _runtime.Logger.Warning($"Cannot unload the scene {Quote(name)}: it is not loaded");
            op.Finish(failed: true, _runtime.Logger);
        }
        else _pending.Add(op);
        return op;
    }

    /// <summary>Starts unloading <paramref name="scene"/>.</summary>
    public SceneUnloadOperation UnloadSceneAsync(Scene scene)
    {
        var op = new SceneUnloadOperation(scene.Name, scene, Frame);
        if (!scene.IsLoaded || scene.IsPersistent)
        {
            _runtime.Logger.Warning($"Cannot unload the scene {Quote(scene.Name)}: it is not loaded");
            op.Finish(failed: true, _runtime.Logger);
        }
        else _pending.Add(op);
        return op;
    }

    private void UnloadNow(Scene scene)
    {
        _runtime.UnloadSceneNow(scene);
        var listeners = SceneUnloaded.Listeners;
        if (listeners is null) return;
        foreach (Action<Scene> listener in listeners.GetInvocationList())
        {
            try { listener(scene); }
            catch (Exception ex) { _runtime.Logger.Error($"A scene-unloaded listener failed for {Quote(scene.Name)}: {ex.GetType().Name}: {ex.Message}"); }
        }
    }

    // ---- the frame ----

    void IFrameSystem.Step(Runtime runtime, FramePhase phase)
    {
        if (_pending.Count == 0) return;
        // Work asked for during this phase (by a scene-loaded listener) waits for a later frame.
        _batch.Clear();
        _batch.AddRange(_pending);
        foreach (var op in _batch)
        {
            if (op.IsDone) continue;
            switch (op)
            {
                case SceneLoadOperation load when load.Stage == SceneLoadOperation.LoadStage.Requested:
                    if (Frame > load.RequestedFrame) Read(load);
                    break;
                case SceneLoadOperation load:
                    if (load.AllowSceneActivation && Frame > load.ReadFrame) Activate(load);
                    break;
                case SceneUnloadOperation unload:
                    if (Frame > unload.RequestedFrame)
                    {
                        if (unload.Scene is { IsLoaded: true } scene) UnloadNow(scene);
                        unload.Finish(failed: false, _runtime.Logger);
                    }
                    break;
            }
        }
        _batch.Clear();
        _pending.RemoveAll(static op => op.IsDone);
    }

    private void Raise(Scene scene, LoadSceneMode mode)
    {
        var listeners = SceneLoaded.Listeners;
        if (listeners is null) return;
        foreach (Action<Scene, LoadSceneMode> listener in listeners.GetInvocationList())
        {
            try { listener(scene, mode); }
            catch (Exception ex) { _runtime.Logger.Error($"A scene-loaded listener failed for {Quote(scene.Name)}: {ex.GetType().Name}: {ex.Message}"); }
        }
    }

    private static string Quote(string s) => $"\"{s}\"";
}
