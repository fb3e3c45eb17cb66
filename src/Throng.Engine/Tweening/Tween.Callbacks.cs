namespace Throng.Engine.Tweening;

public abstract partial class Tween
{
    /// <summary>Runs when the tween begins, after its delay.</summary>
    internal Action? OnStartCallback;

    /// <summary>Runs on every frame in which the tween advances.</summary>
    internal Action? OnUpdateCallback;

    /// <summary>Runs after the last loop; never for an endless tween or one stopped without completing.</summary>
    internal Action? OnCompleteCallback;

    /// <summary>Runs when the tween ends for any reason: completed, stopped, or its target destroyed.</summary>
    internal Action? OnKillCallback;
}
