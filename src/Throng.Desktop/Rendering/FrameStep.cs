namespace Throng.Desktop.Rendering;

/// <summary>Steps of a drawn frame that <see cref="SceneRenderer.Probe"/> reports, where tests make a frame fail.</summary>
internal enum FrameStep
{
    /// <summary>The helpers have been set posing the figures.</summary>
    PosingBegun,

    /// <summary>The scene's batches are about to be drawn.</summary>
    Drawing,

    /// <summary>A run of figures is about to be posed, on the thread posing it.</summary>
    Posing,
}
