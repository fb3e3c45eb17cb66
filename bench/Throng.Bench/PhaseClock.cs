using System.Diagnostics;
using System.Text;
using Throng.Engine.Core;

namespace Throng.Bench;

/// <summary>
/// Splits a runtime's frames into parts by markers at the start and end of each frame phase: the
/// component steps between phases, and each phase's engine systems. Markers cost a few ticks each.
/// </summary>
internal sealed class PhaseClock
{
    // Parts in frame order; each marker closes the part that ran since the last one.
    private static readonly (FramePhase Phase, bool Start, string Closes)[] Marks =
    [
        (FramePhase.Input, false, "scenes+input"),
        (FramePhase.Physics, true, "first-frame+physics steps"),
        (FramePhase.Physics, false, "physics"),
        (FramePhase.Navigation, true, "updates+calls+routines"),
        (FramePhase.Navigation, false, "navigation"),
        (FramePhase.Animation, false, "animation"),
        (FramePhase.Tweens, false, "tweens"),
        (FramePhase.CameraRig, true, "late steps"),
        (FramePhase.Draw, true, "camera+destroy"),
    ];

    private readonly Dictionary<string, long> _ticks = new();
    private readonly Dictionary<string, long> _frame = new();
    private readonly List<string> _order = new();
    private long _last;

    public static PhaseClock Install(Runtime runtime)
    {
        var clock = new PhaseClock();
        foreach (var (phase, start, closes) in Marks)
        {
            if (!clock._ticks.ContainsKey(closes)) { clock._ticks[closes] = 0; clock._frame[closes] = 0; clock._order.Add(closes); }
            runtime.AddSystem(phase, new Marker(clock, closes), start ? int.MinValue : int.MaxValue);
        }
        clock._ticks["rest"] = 0;
        clock._frame["rest"] = 0;
        clock._order.Add("rest");
        return clock;
    }

    public void Reset()
    {
        foreach (var k in _order) _ticks[k] = 0;
    }

    /// <summary>What one timed frame cost: wall time, bytes allocated on this thread, gen-0 collections.</summary>
    public readonly record struct FrameCost(double Ms, long Bytes, int Collections);

    /// <summary>Steps the runtime one frame with the parts timed, and gives what the frame cost.</summary>
    public FrameCost Step(Runtime runtime, float frameTime)
    {
        int collections = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        BeginFrame();
        runtime.Step(frameTime);
        EndFrame();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return new FrameCost(ms, GC.GetAllocatedBytesForCurrentThread() - before, GC.CollectionCount(0) - collections);
    }

    public void BeginFrame()
    {
        foreach (var k in _order) _frame[k] = 0;
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>The parts of the frame just stepped, largest first.</summary>
    public string DescribeFrame()
    {
        var sb = new StringBuilder();
        foreach (var k in _order.OrderByDescending(k => _frame[k]).Take(3))
        {
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(k).Append(' ').Append((_frame[k] * 1000.0 / Stopwatch.Frequency).ToString("F1", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms");
        }
        return sb.ToString();
    }

    public void EndFrame() => Close("rest");

    private void Close(string part)
    {
        long now = Stopwatch.GetTimestamp();
        _ticks[part] += now - _last;
        _frame[part] += now - _last;
        _last = now;
    }

    public string Describe(int frames)
    {
        var sb = new StringBuilder();
        foreach (var k in _order)
        {
            double ms = _ticks[k] * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(k).Append(' ').Append(ms.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms");
        }
        return sb.ToString();
    }

    private sealed class Marker(PhaseClock clock, string closes) : IFrameSystem
    {
        public void Step(Runtime runtime, FramePhase phase) => clock.Close(closes);
    }
}
