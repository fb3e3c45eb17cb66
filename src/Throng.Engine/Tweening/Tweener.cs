namespace Throng.Engine.Tweening;

/// <summary>A tween of a value (float, 2D, 3D or 4D vector, colour) read and written through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T> _add;
    private T _start;
    private T _end;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, object? target)
        : base(target, duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = TweenMath<T>.Lerp ?? throw new NotSupportedException($"Tweens of {typeof(T).Name} values are not supported.");
        _add = TweenMath<T>.Add!;
        EndValue = endValue;
    }

    /// <summary>The end value as given (the offset, for a relative tween).</summary>
    public T EndValue { get; }

    /// <summary>The value found when the tween began.</summary>
    public T StartValue => _start;

    protected override void Begin()
    {
        _start = _getter();
        _end = IsRelative ? _add(_start, EndValue) : EndValue;
    }

    protected override void Apply(float eased, long loop)
    {
        float share = LoopType == LoopType.Incremental ? loop + eased : eased;
        // The ends are set exactly, so a tween finishes on its target value without rounding.
        if (share == 1f) _setter(_end);
        else if (share == 0f) _setter(_start);
        else _setter(_lerp(_start, _end, share));
    }
}
