namespace Throng.Desktop.Rendering;

/// <summary>
/// What the scene renderer drew in one frame; every draw call it makes is counted here. The times
/// are the processor's: working out the batches, and that plus sending them to the graphics card.
/// </summary>
public readonly record struct FrameStats(int DrawCalls, int Triangles, int FiguresDrawn, int FiguresTotal, double PlanMilliseconds, double SceneMilliseconds);
