/*
 * Each routine is a handle with a stack of enumerators and its current wait. Start runs the body
 * at once and parks the handle in _added if it reaches a wait. StepAll later moves it to _running,
 * asks IsDue and lets Advance run it to its next wait. Stopping, failing and finishing set IsDone,
 * and the sweep that ends StepAll drops such handles from _running.
 */
using System.Collections;

namespace Throng.Engine.Core;

/// <summary>
/// Steps the routines of all components once per frame, after the per-frame steps. A routine yields
/// null (next frame), <see cref="WaitFrames"/>, <see cref="WaitSeconds"/>, <see cref="WaitUntil"/>,
/// another routine to run inside it, or a <see cref="RoutineHandle"/> to wait for.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<RoutineHandle> _running = new();
    private readonly List<RoutineHandle> _added = new();

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Stopped or finished handles still count until StepAll sweeps them out.
    /// </summary>
    public int Count => _running.Count + _added.Count;

    internal RoutineHandle Start(Component owner, IEnumerator body)
    {
        var handle = new RoutineHandle(owner, body) { StartedFrame = _runtime.Time.FrameCount };
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            _runtime.Logger.Error($"Routine of {owner.GetType().Name} on '{owner.Name}' not started: the object is inactive");
            handle.IsDone = true;
            return handle;
        }
        // The first step runs at once, as far as its first wait.
        if (Advance(handle)) _added.Add(handle);
        return handle;
    }

    internal void Stop(RoutineHandle? handle)
    {
        // Only marks the handle, so a routine may stop itself or another while StepAll walks the
        // list by index.
        if (handle is not null) handle.IsDone = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var h in _running) if (ReferenceEquals(h.Owner, owner)) h.IsDone = true;
        foreach (var h in _added) if (ReferenceEquals(h.Owner, owner)) h.IsDone = true;
    }

    /// <summary>Stops every routine of components on <paramref name="obj"/> and below it.</summary>
    internal void StopAllOn(SceneObject obj)
    {
        if (Count == 0) return;
        foreach (var h in _running) if (h.Owner.SceneObject.IsChildOf(obj)) h.IsDone = true;
        foreach (var h in _added) if (h.Owner.SceneObject.IsChildOf(obj)) h.IsDone = true;
    }

    internal void StepAll()
    {
        // Routines started during this frame take their first wait from the next frame on.
        long frame = _runtime.Time.FrameCount;
        // A routine started in frame 10 stays here during that frame's pass and moves over in
        // frame 11, so a first wait of one frame ends in frame 11.
        for (int i = 0; i < _added.Count; i++)
        {
            if (_added[i].StartedFrame >= frame) continue;
            _running.Add(_added[i]);
            _added.RemoveAt(i--);
        }
        // Routines started by a step go to _added, so they don't lengthen this pass.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var h = _running[i];
            if (h.IsDone) continue;
            if (!IsDue(h)) continue;
            Advance(h);
        }
        _running.RemoveAll(static h => h.IsDone);
    }

    private bool IsDue(RoutineHandle h)
    {
        var time = _runtime.Time;
        // Asking changes the count, so ask once per frame: a wait of 3 goes 2, 1, 0 and is due on
        // the third pass.
        if (h.FramesLeft > 0) return --h.FramesLeft == 0;
        // A stopped or failed routine also releases its waiter.
        if (h.WaitingFor is not null) return h.WaitingFor.IsDone;
        if (h.Until is not null) return SafeCondition(h);
        double now = h.ResumeUnscaled ? time.UnscaledTime : time.Time;
        // The small tolerance keeps rounding in the summed time from costing an extra frame: a
        // wait until 2.0 is over at 1.9999995.
        return now >= h.ResumeAt - 1e-6;
    }

    private bool SafeCondition(RoutineHandle h)
    {
        try { return h.Until!(); }
        catch (Exception ex)
        {
            _runtime.ReportFault(h.Owner, "routine condition", ex);
            h.IsDone = true;
            return false;
        }
    }

    /// <summary>Runs the routine to its next wait; false when it has ended.</summary>
    private bool Advance(RoutineHandle h)
    {
        h.FramesLeft = 0;
        h.Until = null;
        h.WaitingFor = null;
        h.ResumeAt = double.NegativeInfinity;
        while (h.Stack.Count > 0)
        {
            // Checked before every MoveNext, since the previous one may have stopped the routine
            // or deactivated its object. This ends the routine for good; it is not paused.
            if (h.IsDone || h.Owner.IsDestroyed || !h.Owner.SceneObject.ActiveInHierarchy)
            {
                h.IsDone = true;
                return false;
            }
            var top = h.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                _runtime.ReportFault(h.Owner, "routine", ex);
                h.IsDone = true;
                return false;
            }
            // A finished inner routine hands back to the one that yielded it within the same
            // frame.
            if (!more) { h.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    h.FramesLeft = 1;
                    return true;
                case WaitFrames wf:
                    // Zero or a negative count waits one frame, as null does.
                    h.FramesLeft = Math.Max(1, wf.Frames);
                    return true;
                case WaitSeconds ws:
                    h.ResumeUnscaled = ws.Unscaled;
                    h.ResumeAt = (ws.Unscaled ? _runtime.Time.UnscaledTime : _runtime.Time.Time) + ws.Seconds;
                    return true;
                case WaitUntil wu:
                    h.Until = wu.Condition;
                    if (SafeCondition(h)) continue;
                    // False here means either not yet met, which keeps the routine waiting, or
                    // that the condition threw and SafeCondition ended it.
                    return !h.IsDone;
                case RoutineHandle other:
                    if (other.IsDone) continue;
                    h.WaitingFor = other;
                    return true;
                case IEnumerator nested:
                    h.Stack.Push(nested);
                    continue;
                default:
                    h.FramesLeft = 1;
                    return true;
            }
        }
        h.IsDone = true;
        return false;
    }
}
