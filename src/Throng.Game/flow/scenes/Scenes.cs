using System.Collections;
using Throng.Engine.Core;
using Throng.Engine.Scenes;

namespace Utilities;

/// <summary>
/// Scene loading steps. The two routines run on a component the caller picks: routine A loads a list
/// additively, routine B unloads one list and then loads another. Loads are held at 0.9 and
/// activated together at the end, in list order. Both first wait for the covers of
/// <see cref="SceneSetProgress"/> to close, so no half set is ever seen. Used only through its static members.
/// </summary>
public class Scenes : Component
{
    private const float ReadyProgress = 0.9f;

    /// <summary>True when no loaded scene has this name.</summary>
    public static bool CanBeLoaded(string sceneName) => CanBeLoaded(Ambient(), sceneName);

    public static bool CanBeLoaded(Runtime runtime, string sceneName) => !SceneManager.Of(runtime).IsLoaded(sceneName);

    /// <summary>Starts a single-mode load (replacing every loaded scene) unless the scene is loaded.</summary>
    public static void LoadScene(string sceneName) => LoadScene(sceneName, LoadSceneMode.Single);

    public static void LoadScene(string sceneName, LoadSceneMode mode) => LoadScene(Ambient(), sceneName, mode);

    public static void LoadScene(Runtime runtime, string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (CanBeLoaded(runtime, sceneName)) SceneManager.Of(runtime).LoadSceneAsync(sceneName, mode);
    }

    /// <summary>Starts an additive load of each scene that is not loaded; nothing is awaited.</summary>
    public static void LoadScenes(List<string> scenes)
    {
        var runtime = Ambient();
        foreach (var name in scenes)
            if (CanBeLoaded(runtime, name)) SceneManager.Of(runtime).LoadSceneAsync(name, LoadSceneMode.Additive);
    }

    /// <summary>Starts unloading the scene of that name if one is loaded.</summary>
    public static void UnloadScene(string sceneName)
    {
        var manager = SceneManager.Of(Ambient());
        if (manager.IsLoaded(sceneName)) manager.UnloadSceneAsync(sceneName);
    }

    /// <summary>Routine A: loads <paramref name="scenes"/> additively, then optionally unloads the scene that was active at the start.</summary>
    public static IEnumerator LoadScenesRoutine(List<string> scenes, Action? onComplete, bool unloadOriginalScene) =>
        LoadScenesRoutine(scenes, onComplete, unloadOriginalScene, null);

    /// <summary>
    /// Routine A, told when the set cannot load: a scene of it that is missing or has content errors
    /// stops the set before any of it is activated, and <paramref name="onFailed"/> hears the names
    /// that failed instead of <paramref name="onComplete"/>.
    /// </summary>
    public static IEnumerator LoadScenesRoutine(List<string> scenes, Action? onComplete, bool unloadOriginalScene, Action<IReadOnlyList<string>>? onFailed) =>
        LoadScenesRoutine(Ambient(), scenes, onComplete, unloadOriginalScene, onFailed);

    /// <summary>Routine A on the scenes of <paramref name="runtime"/>.</summary>
    public static IEnumerator LoadScenesRoutine(Runtime runtime, List<string> scenes, Action? onComplete, bool unloadOriginalScene, Action<IReadOnlyList<string>>? onFailed)
    {
        var manager = SceneManager.Of(runtime);
        var progress = SceneSetProgress.Of(runtime);
        progress.Begin(scenes.Count);
        while (!progress.IsCovered) yield return null;
        var originalScene = manager.ActiveScene;
        var failed = new List<string>();
        yield return LoadHeldThenActivate(manager, scenes, progress, 0, failed);
        if (failed.Count > 0)
        {
            progress.End(whole: false);
            Fail(failed, onFailed, onComplete);
            yield break;
        }
        if (unloadOriginalScene)
        {
            var unload = manager.UnloadSceneAsync(originalScene);
            while (!unload.IsDone) yield return null;
        }
        progress.End(whole: true);
        onComplete?.Invoke();
    }

    /// <summary>Routine B: unloads <paramref name="unloadScenes"/> one after the other, then loads <paramref name="loadScenes"/> additively.</summary>
    public static IEnumerator LoadScenesRoutine(List<string> loadScenes, List<string> unloadScenes, Action? onComplete) =>
        LoadScenesRoutine(loadScenes, unloadScenes, onComplete, null);

    /// <summary>Routine B, told when the new set cannot load (as routine A is); the old scenes are gone by then.</summary>
    public static IEnumerator LoadScenesRoutine(List<string> loadScenes, List<string> unloadScenes, Action? onComplete, Action<IReadOnlyList<string>>? onFailed) =>
        LoadScenesRoutine(Ambient(), loadScenes, unloadScenes, onComplete, onFailed);

    /// <summary>Routine B on the scenes of <paramref name="runtime"/>.</summary>
    public static IEnumerator LoadScenesRoutine(Runtime runtime, List<string> loadScenes, List<string> unloadScenes, Action? onComplete, Action<IReadOnlyList<string>>? onFailed)
    {
        var manager = SceneManager.Of(runtime);
        var progress = SceneSetProgress.Of(runtime);
        var unloads = unloadScenes.ToArray();
        progress.Begin(unloads.Length + loadScenes.Count);
        // Nothing of the old set goes while it can still be seen.
        while (!progress.IsCovered) yield return null;
        for (int i = 0; i < unloads.Length; i++)
        {
            // A name that is not loaded finishes at once with a warning from the scene manager.
            var unload = manager.UnloadSceneAsync(unloads[i]);
            while (!unload.IsDone) yield return null;
            progress.Report(i + 1);
        }
        var failed = new List<string>();
        yield return LoadHeldThenActivate(manager, loadScenes, progress, unloads.Length, failed);
        progress.End(whole: failed.Count == 0);
        if (failed.Count > 0) Fail(failed, onFailed, onComplete);
        else onComplete?.Invoke();
    }

    // Without a failure listener the caller is told as before, so a caller that only waits for the end still ends.
    private static void Fail(List<string> failed, Action<IReadOnlyList<string>>? onFailed, Action? onComplete)
    {
        if (onFailed is not null) onFailed(failed);
        else onComplete?.Invoke();
    }

    // Each load starts once the one before it is read and held; then they are activated in order,
    // each after the one before it is done, so the set comes alive together at the end. A scene that
    // cannot be read (missing, content errors) gives up the whole set: the loads held so far are
    // abandoned, so nothing of a half set comes alive, and the names that failed are handed back.
    private static IEnumerator LoadHeldThenActivate(SceneManager manager, List<string> scenes, SceneSetProgress progress, float before, List<string> failed)
    {
        var operations = new List<SceneLoadOperation>();
        int skipped = 0;
        // The set's progress: what came before, the scenes skipped, and each started load's own progress.
        void Report()
        {
            float done = before + skipped;
            foreach (var op in operations) done += op.IsDone ? 1f : op.Progress;
            progress.Report(done);
        }
        // A copy: the caller may start filling its list for the next load meanwhile.
        foreach (var name in scenes.ToArray())
        {
            if (!CanBeLoaded(name))
            {
                skipped++;
                continue;
            }
            var operation = manager.LoadSceneAsync(name, LoadSceneMode.Additive);
            operation.AllowSceneActivation = false;
            operations.Add(operation);
            for (Report(); operation.Progress < ReadyProgress && !operation.IsDone; Report()) yield return null;
            if (operation.Failed) failed.Add(name);
        }
        if (failed.Count > 0)
        {
            foreach (var operation in operations) manager.AbandonLoad(operation);
            yield break;
        }
        foreach (var operation in operations)
        {
            operation.AllowSceneActivation = true;
            for (Report(); !operation.IsDone; Report()) yield return null;
        }
    }

    // The static doors without a runtime argument load into the runtime stepping on this thread.
    private static Runtime Ambient() =>
        Runtime.Current ?? throw new InvalidOperationException("Scene loading needs a running runtime.");
}
