namespace Throng.Engine.Core;

public sealed partial class Runtime
{
    private readonly List<Scene> _loadedScenes = new();
    private Scene? _persistentScene;
    private int _nextSceneHandle = 1;

    /// <summary>The scene that new root objects go to.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Loaded scenes in load order (not counting the scene of objects that survive loads).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loadedScenes;

    /// <summary>Holds the objects that survive scene loads; made on first use.</summary>
    public Scene PersistentScene
    {
        get
        {
            if (_persistentScene is null)
            {
                _persistentScene = new Scene("KeptAcrossLoads", null, _nextSceneHandle++) { IsPersistent = true };
                _persistentScene.IsLoaded = true;
            }
            return _persistentScene;
        }
    }

    public bool HasPersistentScene => _persistentScene is not null;

    /// <summary>Makes an empty scene that is not loaded yet.</summary>
    public Scene CreateScene(string name, string? path) => new(name, path, _nextSceneHandle++);

    /// <summary>Counts the scene as loaded; the first loaded scene becomes the active one.</summary>
    public void MarkSceneLoaded(Scene scene)
    {
        if (_loadedScenes.Contains(scene)) return;
        scene.IsLoaded = true;
        _loadedScenes.Add(scene);
        if (_loadedScenes.Count == 1 || !ActiveScene.IsLoaded) ActiveScene = scene;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent) return false;
        ActiveScene = scene;
        return true;
    }

    /// <summary>
    /// Puts built (dormant) root objects into <paramref name="scene"/> and brings them to life in
    /// hierarchy order.
    /// </summary>
    public void ActivateSceneObjects(Scene scene, IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots) AdoptIntoScene(root, scene);
        foreach (var root in roots) BringToLife(root);
    }

    /// <summary>Disables and destroys the scene's objects at once and counts it as unloaded.</summary>
    public void UnloadSceneNow(Scene scene)
    {
        if (scene.IsPersistent) return;
        scene.IsLoaded = false;
        foreach (var root in scene.RootList.ToArray())
        {
            if (!root.IsDestroyed)
            {
                Routines.StopAllOn(root);
                DestroyNow(root);
            }
        }
        _loadedScenes.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
            ActiveScene = _loadedScenes.Count > 0 ? _loadedScenes[0] : EmptyScene();
    }

    private Scene EmptyScene()
    {
        var s = CreateScene("Untitled", null);
        MarkSceneLoaded(s);
        return s;
    }

    private void AdoptIntoScene(SceneObject root, Scene scene)
    {
        ObjectCloner.MakeLive(root, this);
        scene.AddRoot(root);
        root.SetSceneRecursive(scene);
    }
}
