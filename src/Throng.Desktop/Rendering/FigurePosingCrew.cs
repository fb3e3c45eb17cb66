using System.Numerics;

namespace Throng.Desktop.Rendering;

/// <summary>
/// Poses a frame's figures (<see cref="FigureVertices"/>) on helper threads while the calling
/// thread goes on with other work (the rest of the scene's draw calls): the figures of all the size
/// batches are cut into equal runs, one for each helper, and <see cref="End"/> waits until all are
/// done. The tiniest figures' pictures (<see cref="FigurePictures"/>), when there are any, are shared
/// among the same runs. The helpers wait between frames and nothing is allocated per frame. A small
/// crowd, or any crowd on a machine without helpers, is posed on the calling thread alone.
/// </summary>
internal sealed class FigurePosingCrew : IDisposable
{
    /// <summary>Fewer figures than this are posed on the calling thread alone.</summary>
    private const int FiguresWorthSharing = 96;

    /// <summary>About how many pictures cost as much to write as one figure to pose.</summary>
    private const int PicturesPerFigure = 8;

    private readonly Thread[] _helpers;
    private readonly SemaphoreSlim[] _go;
    private readonly CountdownEvent _done = new(0);
    private IReadOnlyList<StreamedBatch<FigureInstance>> _batches = [];
    private FigureVertices[] _vertices = [];
    private int _total;
    private FigurePictures? _pictures;
    private StreamedBatch<FigureInstance>? _pictured;
    private Vector3 _eye;
    private Vector4[] _bounds = [];
    private bool _posing;
    private volatile bool _stopping;
    private Exception? _failure;

    /// <param name="helpers">Threads besides the caller's; none poses everything on the calling thread.</param>
    public FigurePosingCrew(int helpers)
    {
        _helpers = new Thread[Math.Max(0, helpers)];
        _go = new SemaphoreSlim[_helpers.Length];
        for (int i = 0; i < _helpers.Length; i++)
        {
            _go[i] = new SemaphoreSlim(0);
            int run = i + 1;
            _helpers[i] = new Thread(() => Help(run)) { IsBackground = true, Name = "Figure posing" };
            _helpers[i].Start();
        }
    }

    /// <summary>Called before each run of figures is posed, on the thread posing it; tests make posing fail with it.</summary>
    public Action<FrameStep>? Probe { get; set; }

    /// <summary>Whether helpers set posing by <see cref="Begin"/> have not been waited for.</summary>
    public bool Posing => _posing;

    /// <summary>A crew sized to the machine: up to three helpers, leaving cores for the rest of the game and the driver.</summary>
    public static FigurePosingCrew ForThisMachine() => new(Math.Clamp(Environment.ProcessorCount - 3, 0, 3));

    /// <summary>Resizes each batch's vertices to its figures and poses them all.</summary>
    public void Pose(IReadOnlyList<StreamedBatch<FigureInstance>> batches, FigureVertices[] vertices)
    {
        Begin(batches, vertices);
        End();
    }

    /// <summary>
    /// Resizes each batch's vertices to its figures and sets the helpers posing them, so the calling
    /// thread can do other work until <see cref="End"/>; neither the batches nor the vertices may be
    /// touched until then. Without helpers, or for a small crowd, the calling thread poses them here.
    /// </summary>
    public void Begin(IReadOnlyList<StreamedBatch<FigureInstance>> batches, FigureVertices[] vertices) => Begin(batches, vertices, null, null, default, []);

    /// <summary>
    /// <see cref="Begin(IReadOnlyList{StreamedBatch{FigureInstance}}, FigureVertices[])"/>, and the
    /// pictures of <paramref name="pictured"/> seen from <paramref name="eye"/> written into
    /// <paramref name="pictures"/> by the same runs (see <see cref="FigurePictures.Fill(ReadOnlySpan{FigureInstance}, Vector3, Vector4[])"/>).
    /// </summary>
    public void Begin(IReadOnlyList<StreamedBatch<FigureInstance>> batches, FigureVertices[] vertices,
        FigurePictures? pictures, StreamedBatch<FigureInstance>? pictured, Vector3 eye, Vector4[] bounds)
    {
        End();
        _pictures = pictures;
        _pictured = pictures is null ? null : pictured;
        _eye = eye;
        _bounds = bounds;
        _pictures?.Resize(_pictured?.Count ?? 0);
        int total = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            vertices[i].Resize(batches[i].Count);
            total += batches[i].Count;
        }
        _batches = batches;
        _vertices = vertices;
        _total = total;
        // A picture is a fraction of a posed figure's work.
        if (_helpers.Length == 0 || total + (_pictured?.Count ?? 0) / PicturesPerFigure < FiguresWorthSharing)
        {
            PoseRun(0, 1);
            return;
        }
        _done.Reset(_helpers.Length);
        _posing = true;
        foreach (var go in _go) go.Release();
    }

    /// <summary>Waits until the figures set posing by <see cref="Begin"/> are posed; at once if none are.</summary>
    public void End()
    {
        if (!_posing) return;
        _done.Wait();
        _posing = false;
        if (Interlocked.Exchange(ref _failure, null) is { } failure)
            throw new InvalidOperationException("posing the figures failed", failure);
    }

    /// <summary>
    /// Waits until no helper is posing, and never throws: for a frame that failed before its figures
    /// were waited for, which draws none of them, so a posing failure of its own is of no use.
    /// </summary>
    public void Settle()
    {
        if (!_posing) return;
        _done.Wait();
        _posing = false;
        Interlocked.Exchange(ref _failure, null);
    }

    private void Help(int run)
    {
        while (true)
        {
            _go[run - 1].Wait();
            if (_stopping) return;
            try { PoseRun(run - 1, _helpers.Length); }
            catch (Exception ex) { Interlocked.CompareExchange(ref _failure, ex, null); }
            finally { _done.Signal(); }
        }
    }

    // Run number run of runs: its share of the figures counted through the batches one after another.
    private void PoseRun(int run, int runs)
    {
        Probe?.Invoke(FrameStep.Posing);
        int from = (int)((long)_total * run / runs), to = (int)((long)_total * (run + 1) / runs);
        int start = 0;
        for (int i = 0; i < _batches.Count && start < to; i++)
        {
            var batch = _batches[i];
            int end = start + batch.Count;
            int a = Math.Max(from, start), b = Math.Min(to, end);
            if (a < b) _vertices[i].Pose(batch.Span, a - start, b - start);
            start = end;
        }
        if (_pictured is { Count: > 0 } pictured)
        {
            int n = pictured.Count;
            _pictures!.Fill(pictured.Span, (int)((long)n * run / runs), (int)((long)n * (run + 1) / runs), _eye, _bounds);
        }
    }

    public void Dispose()
    {
        if (_posing) _done.Wait();
        _stopping = true;
        foreach (var go in _go) go.Release();
        foreach (var t in _helpers) t.Join();
        foreach (var go in _go) go.Dispose();
        _done.Dispose();
    }
}
