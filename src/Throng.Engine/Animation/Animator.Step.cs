/*
 * Drives an animator's state machine for one frame, with normalized time in _time where 1 is one
 * full clip length. Step asks PickTransition for a way out of the current state, switches state if
 * there is one, then advances _time, passes the span just covered to FireEvents and ends with the
 * behaviours' update. Behaviours and clip events run outside code in the middle of all this, so
 * StillRunning is checked after them and the rest of the step is abandoned once the animator is
 * off or its graph replaced. _quiet and _quietUntil carry over between frames so that an idle
 * state needs no transition scan.
 */
using Throng.Engine.Core;

namespace Throng.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// The member names are also pasted after "OnState" in fault reports, so they have to match the
    /// callback names.
    /// </summary>
    private enum BehaviourStep { Enter, Update, Exit }

    /// <summary>
    /// One controller update: enters the entry state the first time, takes at most one transition,
    /// advances the clip and fires its events, then runs the state's behaviours' update step.
    /// </summary>
    internal void Step(float deltaTime)
    {
        EnsureBound();
        if (_graph is null || _state < 0) return;
        bool justEntered = false;
        if (!_entered)
        {
            _entered = true;
            justEntered = true;
            RunBehaviours(_state, BehaviourStep.Enter);
            if (!StillRunning()) return;
        }

        // Chosen before the clip advances, so an exit time reached during this frame is acted on
        // in the next step.
        int next = PickTransition(out var taken);
        if (next >= 0)
        {
            // Consumed before the exit behaviours run, so a trigger that one of them sets again
            // survives for a later step.
            if (taken!.Trigger >= 0) _triggers[taken.Trigger] = false;
            int old = _state;
            RunBehaviours(old, BehaviourStep.Exit);
            if (!StillRunning()) return;
            _previousState = old;
            // Has to be read before _time is reset below, as the blend needs the point where the
            // old state was left.
            _previousProgress = Progress(_graph.States[old], _time);
            _blendDuration = taken.Duration;
            _blendElapsed = 0f;
            _state = next;
            _stateUpdaters = _updaters[next];
            _time = 0f;
            _quiet = false;
            justEntered = true;
            RunBehaviours(_state, BehaviourStep.Enter);
            if (!StillRunning()) return;
        }
        else if (_blendDuration > 0f) _blendElapsed += deltaTime;

        var st = _graph.States[_state];
        float before = _time;
        // Converts seconds to clip fractions: a 2 second clip at speed 1 gains 0.25 in a 0.5
        // second frame. A zero, negative or non-finite rate leaves the time where it is.
        float rate = st.Speed * speed / st.Length;
        if (float.IsFinite(rate) && rate > 0f) _time += deltaTime * rate;
        if (st.EventTimes.Length > 0)
        {
            FireEvents(st, before, _time, justEntered);
            if (!StillRunning()) return;
        }
        RunBehaviours(_state, BehaviourStep.Update);
    }

    /// <summary>Asks the processor for what the next step reads beyond the animator itself: the triggers and the current state's behaviours.</summary>
    internal void PrefetchStep()
    {
        MemoryHint.Prefetch(_triggers, 64);
        var updaters = _stateUpdaters;
        MemoryHint.Prefetch(updaters, 64);
        if (updaters.Length > 0) MemoryHint.Prefetch(updaters[0], 64);
    }

    // Something called from this update may have turned the animator off or swapped its controller.
    private bool StillRunning() => WorldSlot >= 0 && _graph is not null && _state >= 0 && ReferenceEquals(_graph, _boundAsset?.GraphFor(_registry));

    /// <summary>
    /// Any-state transitions are tried before the state's own, each in list order, and the first
    /// that passes wins. When none does, the scan is skipped until the earliest exit time that
    /// alone held one back, or indefinitely if there is none; code that sets a trigger must
    /// therefore clear _quiet for it to be noticed.
    /// </summary>
    private int PickTransition(out ControllerGraph.Transition? taken)
    {
        taken = null;
        if (_quiet && _time < _quietUntil) return -1;
        float until = float.PositiveInfinity;
        var any = _graph!.AnyState;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.To == _state && !t.CanTransitionToSelf) continue;
            if (Passes(t, ref until)) { taken = t; return t.To; }
        }
        var own = _graph.States[_state].Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            if (Passes(own[i], ref until)) { taken = own[i]; return own[i].To; }
        }
        _quiet = true;
        _quietUntil = until;
        return -1;
    }

    // A transition held back only by its exit time lowers 'until' to the time it would pass.
    private bool Passes(ControllerGraph.Transition t, ref float until)
    {
        if (t.Trigger >= 0 && !_triggers[t.Trigger]) return false;
        if (t.HasExitTime)
        {
            // The small tolerance lets a time that rounding left just short of the exit time still
            // pass.
            float at = t.ExitTime - 1e-5f;
            if (_time < at)
            {
                if (at < until) until = at;
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Covers the span after from up to and including to, so an event exactly on a frame boundary
    /// fires once; includeStart adds from itself, without which an event at 0 would be missed on
    /// entry.
    /// </summary>
    private void FireEvents(ControllerGraph.State st, float from, float to, bool includeStart)
    {
        var times = st.EventTimes;
        if (!st.Loop)
        {
            for (int e = 0; e < times.Length; e++)
            {
                float at = times[e];
                if ((includeStart ? at >= from : at > from) && at <= to)
                {
                    CallEvent(st, e);
                    if (!StillRunning()) return;
                }
            }
            return;
        }
        // A looping clip passes each event once per cycle; a long frame may pass several cycles.
        int firstCycle = (int)MathF.Floor(from);
        // From 0.9 to 2.1 the cycles are 0 to 2, and an event at 0.25 fires once, at 1.25. The cap
        // bounds the work of a huge step to 17 cycles; events past them are skipped.
        int lastCycle = Math.Min((int)MathF.Floor(to), firstCycle + 16);
        for (int c = firstCycle; c <= lastCycle; c++)
        {
            for (int e = 0; e < times.Length; e++)
            {
                float at = c + times[e];
                if ((includeStart ? at >= from : at > from) && at <= to)
                {
                    CallEvent(st, e);
                    if (!StillRunning()) return;
                }
            }
        }
    }

    /// <summary>
    /// Every live component with the method gets the call, even if an earlier one turns the
    /// animator off; the caller checks for that afterwards.
    /// </summary>
    private void CallEvent(ControllerGraph.State st, int e)
    {
        string method = st.EventMethods[e];
        var comps = SceneObject.Components;
        bool received = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var m = MethodCache.GetDesignerMethod(c.GetType(), method);
            if (m is null) continue;
            received = true;
            Runtime.SafeInvoke(c, m, st.EventLabels[e]);
        }
        // The set limits the error to one per method and state, rather than one each time the clip
        // passes the point.
        if (!received && (_reported ??= new HashSet<int>()).Add(StringToHash(method) ^ st.Hash))
            LogOfRuntime.Error($"Animator on '{Name}': clip event \"{method}\" of state \"{st.Name}\" has no receiver: no component of the object has a public designer method of that name without arguments");
    }

    /// <summary>
    /// A behaviour that throws is reported and the next one still runs, but one that stops the
    /// animator or swaps its controller ends the list.
    /// </summary>
    private void RunBehaviours(int state, BehaviourStep step)
    {
        // Behaviours without an update step of their own would only run the empty base one.
        var list = step != BehaviourStep.Update ? _behaviours[state] : state == _state ? _stateUpdaters : _updaters[state];
        if (list.Length == 0) return;
        var info = Info(state);
        for (int i = 0; i < list.Length; i++)
        {
            var b = list[i];
            try
            {
                switch (step)
                {
                    case BehaviourStep.Enter: b.OnStateEnter(this, info); break;
                    case BehaviourStep.Update: b.OnStateUpdate(this, info); break;
                    default: b.OnStateExit(this, info); break;
                }
            }
            catch (Exception ex)
            {
                Runtime.ReportFault(this, $"{b.GetType().Name}.OnState{step} in state \"{info.Name}\"", ex);
            }
            if (!StillRunning()) return;
        }
    }
}
