namespace Throng.Engine.Core;

/// <summary>The moments of a frame at which engine systems run, in frame order.</summary>
public enum FramePhase
{
    /// <summary>Before anything else: pending scene activations and unloads.</summary>
    SceneManagement = 0,

    /// <summary>Input and tap notifications.</summary>
    Input = 1,

    /// <summary>Inside each fixed step, after the components' per-physics steps: the physics world and trigger notifications.</summary>
    Physics = 2,

    /// <summary>After per-frame steps, delayed calls and routines.</summary>
    Navigation = 3,

    Animation = 4,

    Tweens = 5,

    /// <summary>After the late steps.</summary>
    CameraRig = 6,

    /// <summary>After end-of-frame destruction; the renderer reads the frame here.</summary>
    Draw = 7,
}

/// <summary>An engine module's work at one phase of every frame.</summary>
public interface IFrameSystem
{
    void Step(Runtime runtime, FramePhase phase);
}
