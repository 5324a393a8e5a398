namespace Corvane.Runtimes.Tweening;

/// <summary>A tween of one value reached through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly TweenGetter<T> _getter;
    private readonly TweenSetter<T> _setter;
    private readonly TweenValue<T> _value;
    private readonly bool _hasFrom;
    private readonly T _from;
    private readonly T _target;

    internal Tweener(TweenGetter<T> getter, TweenSetter<T> setter, TweenValue<T> value, T target, float duration)
        : this(getter, setter, value, default!, false, target, duration)
    {
    }

    internal Tweener(TweenSetter<T> setter, TweenValue<T> value, T from, T target, float duration)
        : this(() => from, setter, value, from, true, target, duration)
    {
    }

    private Tweener(TweenGetter<T> getter, TweenSetter<T> setter, TweenValue<T> value, T from, bool hasFrom, T target, float duration)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _value = value;
        _from = from;
        _hasFrom = hasFrom;
        _target = target;
    }

    /// <summary>The value read (or given) when the tween started.</summary>
    public T StartValue { get; private set; } = default!;

    /// <summary>The value the tween ends on; with <see cref="IsRelative"/>, the start plus the target.</summary>
    public T EndValue { get; private set; } = default!;

    /// <summary>Whether the target is an offset added to the start value; set before the tween starts.</summary>
    public bool IsRelative { get; set; }

    private protected override void Begin()
    {
        StartValue = _hasFrom ? _from : _getter();
        EndValue = IsRelative ? _value.Add(StartValue, _target) : _target;
    }

    private protected override void Apply(float travelled) => _setter(_value.Interpolate(StartValue, EndValue, travelled));
}
