using Throng.Engine.Core;

namespace Throng.Engine.Tweening;

/// <summary>
/// A timed change of a value: after its delay it plays its duration once per loop, with an easing
/// curve, then completes. Every tween has a target object, by which it can be found and stopped.
/// Settings are made with the fluent methods of <see cref="TweenSettings"/> before the tween starts.
/// </summary>
public abstract partial class Tween
{
    // Times are compared with this much slack: frame times are floats summed in doubles.
    private const double Slack = 1e-6;

    private enum State { Playing, Completed, Killed }

    private State _state;
    private double _elapsed;
    private double _lastApplied = double.NaN;
    private bool _doneInPlay;

    internal TweenWorld? World;
    internal Sequence? Parent;
    internal long BornFrame = -1;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = Sanitize(duration);
    }

    /// <summary>The object the tween belongs to; stopping by target finds it through this.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; internal set; }

    /// <summary>Seconds waited once, before the first loop.</summary>
    public float Delay { get; internal set; }

    /// <summary>The easing curve; its tween world's default until one is set (see <see cref="TweenWorld.DefaultEase"/>).</summary>
    public Ease Ease { get; internal set; }

    /// <summary>Number of loops; -1 plays for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>The end value is an offset added to the value found when the tween begins.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool IsUnscaled { get; internal set; }

    public bool IsPaused { get; private set; }

    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive => _state == State.Playing && (Parent is null || Parent.IsActive);

    public bool IsComplete => _state == State.Completed;

    /// <summary>True once the delay is over and the start value has been taken.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>True inside a sequence, which plays it.</summary>
    public bool IsNested => Parent is not null;

    /// <summary>Seconds played after the delay.</summary>
    public double Elapsed => Math.Max(0, _elapsed - Delay);

    /// <summary>Seconds from the start of the delay to the end of the last loop; infinite when endless.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    /// <summary>Takes the start value (and the end value of a relative tween) when the delay is over.</summary>
    protected abstract void Begin();

    /// <summary>Sets the value for <paramref name="eased"/>, the eased share of the change within loop <paramref name="loop"/>.</summary>
    protected abstract void Apply(float eased, long loop);

    /// <summary>True when the target has been destroyed; the tween then dies quietly.</summary>
    protected virtual bool IsTargetGone => IsDestroyedTarget(Target);

    /// <summary>A scene object and its placement count as one target, so stopping either stops both's tweens.</summary>
    internal virtual bool HasTarget(object target) =>
        ReferenceEquals(Target, target)
        || Target is Placement p && ReferenceEquals(p.SceneObject, target)
        || Target is SceneObject o && ReferenceEquals(o.Placement, target);

    /// <summary>Pauses the tween where it is.</summary>
    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> no completion callback runs; with it, the
    /// tween first jumps to its end and completes (an endless tween never completes, it only stops).
    /// A tween inside a sequence stops the whole sequence.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Parent is not null) { Root.Kill(complete); return; }
        if (_state != State.Playing) return;
        if (complete && Loops >= 0)
        {
            IsPaused = false;
            _elapsed = FullDuration;
            RunAt(_elapsed - Delay, force: true);
            if (_state != State.Playing) return;
        }
        _state = State.Killed;
        Fire(OnKillCallback, "kill");
    }

    /// <summary>Jumps to the end and completes; same as <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    private Tween Root
    {
        get
        {
            Tween t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    internal void Advance(float dt)
    {
        if (_state != State.Playing || IsPaused) return;
        if (IsTargetGone) { DieQuietly(); return; }
        _elapsed += dt;
        if (_elapsed + Slack < Delay) return;
        RunAt(_elapsed - Delay, force: false);
    }

    private void RunAt(double t, bool force)
    {
        if (!force && t == _lastApplied) return;
        if (!HasStarted)
        {
            HasStarted = true;
            if (!SafeBegin()) return;
            Fire(OnStartCallback, "start");
            if (_state != State.Playing) return;
        }
        _lastApplied = t;
        bool finished = Evaluate(t, out long loop, out float position);
        if (!SafeApply(Easing.Evaluate(Ease, position), loop)) return;
        Fire(OnUpdateCallback, "update");
        if (!finished || _state != State.Playing) return;
        if (Parent is not null)
        {
            if (_doneInPlay) return;
            _doneInPlay = true;
            Fire(OnCompleteCallback, "complete");
            return;
        }
        _state = State.Completed;
        Fire(OnCompleteCallback, "complete");
        Fire(OnKillCallback, "kill");
    }

    /// <summary>Where the tween is <paramref name="t"/> seconds after its delay; true when it has finished.</summary>
    private bool Evaluate(double t, out long loop, out float position)
    {
        bool finished;
        if (Duration <= 0f)
        {
            loop = Loops < 0 ? 0 : Loops - 1;
            position = 1f;
            finished = Loops >= 0;
        }
        else if (Loops >= 0 && t >= (double)Duration * Loops - Slack)
        {
            loop = Loops - 1;
            position = 1f;
            finished = true;
        }
        else
        {
            loop = (long)Math.Floor(t / Duration);
            position = (float)Math.Clamp((t - loop * (double)Duration) / Duration, 0, 1);
            finished = false;
        }
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) position = 1f - position;
        return finished;
    }

    // ---- played by a sequence ----

    /// <summary>Puts a nested tween at <paramref name="time"/> seconds from its place in the sequence (its delay included).</summary>
    internal void SeekInSequence(double time)
    {
        if (_state != State.Playing) return;
        if (IsTargetGone) { DieQuietly(); return; }
        if (time + Slack < Delay)
        {
            // Before its place: a tween that has begun shows its start value again.
            if (!HasStarted || _lastApplied == double.NegativeInfinity) return;
            _lastApplied = double.NegativeInfinity;
            if (SafeApply(Easing.Evaluate(Ease, 0f), 0)) Fire(OnUpdateCallback, "update");
            return;
        }
        _elapsed = Math.Min(time, FullDuration);
        RunAt(_elapsed - Delay, force: false);
    }

    /// <summary>Lets a nested tween complete again in the next loop of its sequence.</summary>
    internal virtual void RewindInSequence()
    {
        _doneInPlay = false;
        _lastApplied = double.NaN;
    }

    internal void Nest(Sequence parent)
    {
        if (Parent is not null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (HasStarted || _state != State.Playing) throw new InvalidOperationException("Only a tween that has not started can go into a sequence.");
        if (Loops < 0) throw new InvalidOperationException("An endless tween cannot go into a sequence.");
        Parent = parent;
    }

    // ---- safety ----

    private void DieQuietly()
    {
        _state = State.Killed;
        Fire(OnKillCallback, "kill");
    }

    private bool SafeBegin()
    {
        try { Begin(); return true; }
        catch (Exception ex) { Fail("begin", ex); return false; }
    }

    private bool SafeApply(float eased, long loop)
    {
        try { Apply(eased, loop); return true; }
        catch (Exception ex) { Fail("setter", ex); return false; }
    }

    // A throwing setter would throw every frame: the tween is stopped after the first.
    private void Fail(string what, Exception ex)
    {
        Report($"Tween of {DescribeTarget()} stopped: its {what} failed: {ex.GetType().Name}: {ex.Message}");
        _state = State.Killed;
        Fire(OnKillCallback, "kill");
    }

    private void Fire(Action? callback, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex) { Report($"Tween {what} callback of {DescribeTarget()} failed: {ex.GetType().Name}: {ex.Message}"); }
    }

    private void Report(string text)
    {
        var logger = World?.Runtime.Logger;
        if (logger is not null) logger.Error(text);
        else Log.Error(text);
    }

    private string DescribeTarget() => Target switch
    {
        null => "no target",
        Placement p => $"'{p.SceneObject.Name}'",
        SceneObject o => $"'{o.Name}'",
        Component c => $"{c.GetType().Name} on '{c.Name}'",
        _ => Target.GetType().Name,
    };

    internal static bool IsDestroyedTarget(object? target) => target switch
    {
        Placement p => p.SceneObject.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    internal static float Sanitize(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
}
