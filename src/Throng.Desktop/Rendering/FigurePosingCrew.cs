namespace Throng.Desktop.Rendering;

/// <summary>
/// Poses a frame's figures (<see cref="FigureVertices"/>) on several threads: the figures of all
/// the size batches are cut into equal runs, the calling thread takes the first and each helper
/// thread one more, and the call returns when all are done. The helpers wait between frames and
/// nothing is allocated per frame. A small crowd is posed on the calling thread alone.
/// </summary>
internal sealed class FigurePosingCrew : IDisposable
{
    /// <summary>Fewer figures than this are posed on the calling thread alone.</summary>
    private const int FiguresWorthSharing = 96;

    private readonly Thread[] _helpers;
    private readonly SemaphoreSlim[] _go;
    private readonly CountdownEvent _done = new(0);
    private IReadOnlyList<Batch> _batches = [];
    private FigureVertices[] _vertices = [];
    private int _total;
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

    /// <summary>A crew sized to the machine: up to three helpers, leaving cores for the rest of the game and the driver.</summary>
    public static FigurePosingCrew ForThisMachine() => new(Math.Clamp(Environment.ProcessorCount - 3, 0, 3));

    /// <summary>Resizes each batch's vertices to its figures and poses them all.</summary>
    public void Pose(IReadOnlyList<Batch> batches, FigureVertices[] vertices)
    {
        int total = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            vertices[i].Resize(batches[i].Count);
            total += batches[i].Count;
        }
        _batches = batches;
        _vertices = vertices;
        _total = total;
        if (_helpers.Length == 0 || total < FiguresWorthSharing)
        {
            PoseRun(0, 1);
            return;
        }
        _done.Reset(_helpers.Length);
        foreach (var go in _go) go.Release();
        PoseRun(0, _helpers.Length + 1);
        _done.Wait();
        if (Interlocked.Exchange(ref _failure, null) is { } failure)
            throw new InvalidOperationException("posing the figures failed", failure);
    }

    private void Help(int run)
    {
        while (true)
        {
            _go[run - 1].Wait();
            if (_stopping) return;
            try { PoseRun(run, _helpers.Length + 1); }
            catch (Exception ex) { Interlocked.CompareExchange(ref _failure, ex, null); }
            finally { _done.Signal(); }
        }
    }

    // Run number run of runs: its share of the figures counted through the batches one after another.
    private void PoseRun(int run, int runs)
    {
        int from = (int)((long)_total * run / runs), to = (int)((long)_total * (run + 1) / runs);
        int start = 0;
        for (int i = 0; i < _batches.Count && start < to; i++)
        {
            var batch = _batches[i];
            int end = start + batch.Count;
            int a = Math.Max(from, start), b = Math.Min(to, end);
            if (a < b) _vertices[i].Pose(batch.Instances.AsSpan(0, batch.Count), a - start, b - start);
            start = end;
        }
    }

    public void Dispose()
    {
        _stopping = true;
        foreach (var go in _go) go.Release();
        foreach (var t in _helpers) t.Join();
        foreach (var go in _go) go.Dispose();
        _done.Dispose();
    }
}
