namespace Throng.Desktop.Rendering;

/// <summary>
/// What the scene renderer drew in one frame; every draw call it makes is counted here. The times
/// are the processor's: working out the batches; all of the frame's work, posing the figures and
/// sending to the graphics card included; and of that, the time the calling thread spends on posing
/// the figures' vertices (setting it going, posing a small crowd itself, and waiting for the helpers
/// where the rest of the scene's draw calls did not hide them).
/// </summary>
public readonly record struct FrameStats(
    int DrawCalls, int Triangles, int FiguresDrawn, int FiguresTotal, double PlanMilliseconds, double SceneMilliseconds, double PoseMilliseconds = 0);
