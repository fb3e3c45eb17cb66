namespace Throng.Desktop.Rendering;

/// <summary>The running count of a frame's draw calls and triangles.</summary>
internal sealed class DrawStats
{
    public int DrawCalls { get; private set; }

    public long Triangles { get; private set; }

    public void Reset()
    {
        DrawCalls = 0;
        Triangles = 0;
    }

    /// <summary>One draw call of <paramref name="instances"/> copies of a mesh of <paramref name="triangles"/> triangles.</summary>
    public void Count(int triangles, int instances = 1)
    {
        DrawCalls++;
        Triangles += (long)triangles * instances;
    }

    /// <summary><paramref name="calls"/> draw calls of <paramref name="triangles"/> triangles in all.</summary>
    public void CountCalls(int calls, int triangles)
    {
        DrawCalls += calls;
        Triangles += triangles;
    }

    /// <summary>
    /// Quads sent through raylib's batch: one draw call per flush, and one more each time the
    /// batch fills up and flushes on its own.
    /// </summary>
    public void CountQuads(int quads, int quadsPerFlush)
    {
        if (quads <= 0) return;
        DrawCalls += (quads + quadsPerFlush - 1) / quadsPerFlush;
        Triangles += quads * 2L;
    }

    public FrameStats Snapshot(int figuresDrawn, int figuresTotal, double planMilliseconds, double sceneMilliseconds, double poseMilliseconds = 0) =>
        new(DrawCalls, (int)Math.Min(Triangles, int.MaxValue), figuresDrawn, figuresTotal, planMilliseconds, sceneMilliseconds, poseMilliseconds);
}
