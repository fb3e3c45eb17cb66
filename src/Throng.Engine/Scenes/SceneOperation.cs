namespace Throng.Engine.Scenes;

/// <summary>A scene load or unload that finishes on a later frame.</summary>
public abstract class SceneOperation
{
    private Action<SceneOperation>? _completed;

    private protected SceneOperation(string sceneName, long requestedFrame)
    {
        SceneName = sceneName;
        RequestedFrame = requestedFrame;
    }

    /// <summary>The scene name the operation was asked for.</summary>
    public string SceneName { get; }

    /// <summary>From 0 to 1; 1 once done.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the operation has finished, well or not.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when the operation finished without doing its work (a refused name, content errors).</summary>
    public bool Failed { get; private set; }

    /// <summary>Raised once when the operation is done; a listener added after that is called at once.</summary>
    public event Action<SceneOperation>? Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal long RequestedFrame { get; }

    internal void Finish(bool failed, Core.Logger logger)
    {
        if (IsDone) return;
        IsDone = true;
        Failed = failed;
        Progress = 1f;
        var listeners = _completed;
        _completed = null;
        if (listeners is null) return;
        foreach (Action<SceneOperation> listener in listeners.GetInvocationList())
        {
            try { listener(this); }
            catch (Exception ex) { logger.Error($"A listener of the {SceneName} scene operation failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }
}
