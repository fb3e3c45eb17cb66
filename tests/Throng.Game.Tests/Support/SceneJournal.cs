/*
 * Subscribes on construction to the runtime's scene manager and to ProgressionEvents, and turns
 * each callback into an entry stamped with the frame count, so tests can check order and timing
 * together.
 */
using Events;
using Throng.Engine.Core;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests.Support;

/// <summary>Notes, with their frame, every scene that comes or goes and every SceneLoaded state.</summary>
internal sealed class SceneJournal
{
    private readonly Runtime _runtime;

    public SceneJournal(Runtime runtime)
    {
        _runtime = runtime;
        var scenes = SceneManager.Of(runtime);
        scenes.SceneLoaded.Subscribe((scene, _) => Note($"loaded {scene.Name}"));
        scenes.SceneUnloaded.Subscribe(scene => Note($"unloaded {scene.Name}"));
        ProgressionEvents.OnSceneLoaded += () => Note("SceneLoaded");
    }

    public List<(long Frame, string What)> Entries { get; } = new();

    /// <summary>
    /// Read lazily from the live list: a result kept across Clear shows only what came after.
    /// </summary>
    public IEnumerable<string> What => Entries.Select(e => e.What);

    public void Clear() => Entries.Clear();

    private void Note(string what) => Entries.Add((_runtime.Time.FrameCount, what));
}
