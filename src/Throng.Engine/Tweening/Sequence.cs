namespace Throng.Engine.Tweening;

/// <summary>
/// Tweens on one timeline: appended one after another, joined side by side, or inserted at a time.
/// The sequence has one delay, one easing curve (of the whole timeline, linear unless set) and its
/// own loops; incremental loops play as restart loops. Its tweens take their start values when the
/// timeline reaches them.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _lastStart;
    private long _appliedLoop = -1;

    private readonly record struct Entry(Tween Tween, float At);

    internal Sequence(object? target) : base(target, 0f) => Ease = Ease.Linear;

    /// <summary>The tweens of the sequence in the order they were added.</summary>
    public int Count => _entries.Count;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Adds <paramref name="tween"/> at the start of the last tween added, so the two play side by side.</summary>
    public Sequence Join(Tween tween)
    {
        float at = _lastStart;
        Place(at, tween);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="seconds"/> from the start of the timeline.</summary>
    public Sequence Insert(float seconds, Tween tween) => Place(Sanitize(seconds), tween);

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        _lastStart = Duration;
        Duration += Sanitize(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its end as it is now.</summary>
    public Sequence AppendCallback(Action callback) => Place(Duration, new CallbackTween(callback));

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="seconds"/>.</summary>
    public Sequence InsertCallback(float seconds, Action callback) => Place(Sanitize(seconds), new CallbackTween(callback));

    private Sequence Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself.");
        tween.Nest(this);
        _entries.Add(new Entry(tween, at));
        _lastStart = at;
        Duration = Math.Max(Duration, (float)(at + tween.FullDuration));
        return this;
    }

    private void CheckOpen()
    {
        if (HasStarted || !IsActive) throw new InvalidOperationException("Tweens can be added to a sequence only before it starts.");
    }

    internal override bool HasTarget(object target)
    {
        if (ReferenceEquals(Target, target)) return true;
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Tween.HasTarget(target)) return true;
        return false;
    }

    // The sequence itself has no value to lose; its tweens check their own targets.
    protected override bool IsTargetGone => false;

    protected override void Begin()
    {
        // Settings of the tweens changed after they were added still count.
        for (int i = 0; i < _entries.Count; i++)
            Duration = Math.Max(Duration, (float)(_entries[i].At + _entries[i].Tween.FullDuration));
    }

    protected override void Apply(float eased, long loop)
    {
        if (loop != _appliedLoop)
        {
            if (_appliedLoop >= 0 && LoopType != LoopType.Yoyo)
            {
                // Finish the loop that ended (its tweens complete), then start the timeline again.
                Seek(Duration);
                for (int i = 0; i < _entries.Count; i++) _entries[i].Tween.RewindInSequence();
            }
            _appliedLoop = loop;
        }
        Seek((double)eased * Duration);
    }

    private void Seek(double time)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.Tween.SeekInSequence(time - e.At);
        }
    }

    internal override void RewindInSequence()
    {
        base.RewindInSequence();
        _appliedLoop = -1;
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween.RewindInSequence();
    }

    /// <summary>A point on the timeline that calls back when it is passed going forwards.</summary>
    private sealed class CallbackTween(Action callback) : Tween(null, 0f)
    {
        protected override bool IsTargetGone => false;

        protected override void Begin() { }

        protected override void Apply(float eased, long loop)
        {
            if (eased >= 1f) callback();
        }
    }
}
