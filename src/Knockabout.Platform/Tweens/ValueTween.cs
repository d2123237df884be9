namespace Knockabout.Platform.Tweens;

/// <summary>
/// A tween from the value a getter reads when the tween starts to an end value, written through
/// a setter every update. Made by the <see cref="TweenManager"/>'s <c>To</c> overloads and the
/// transform helpers in <see cref="TransformTweens"/>.
/// </summary>
/// <typeparam name="T">The tweened value type.</typeparam>
public abstract class ValueTween<T> : Tween<ValueTween<T>> where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _endSetting;
    private T _start;
    private T _end;
    private T _change;

    private protected ValueTween(TweenManager manager, Func<T> getter, Action<T> setter, T end, float duration)
        : base(manager, duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _endSetting = end;
    }

    /// <summary>True when the end value is an offset from the start value (see <see cref="SetRelative"/>).</summary>
    public bool IsRelative { get; private set; }

    /// <summary>The value read when the tween started (default until then).</summary>
    public T StartValue => _start;

    /// <summary>The value the tween ends at: the end given at creation, or start plus that offset for a relative tween once started.</summary>
    public T EndValue => HasStarted ? _end : _endSetting;

    /// <summary>
    /// Makes the end value an offset from the start value: moved by it for positions, scales and
    /// colours, rotated by it (in the parent's frame) for rotations.
    /// </summary>
    /// <exception cref="InvalidOperationException">The tween has already started.</exception>
    public ValueTween<T> SetRelative(bool relative = true)
    {
        if (HasStarted)
        {
            throw new InvalidOperationException("SetRelative must be called before the tween starts");
        }
        IsRelative = relative;
        return this;
    }

    private protected override void Startup()
    {
        _start = _getter();
        _end = IsRelative ? Offset(_start, _endSetting, 1) : _endSetting;
        _change = Difference(_start, _end);
    }

    private protected override void RenderPosition(float position, bool done, bool silent)
    {
        var e = Progress(position, done, out var cycle);
        var value = Interpolate(_start, _end, e);
        if (LoopType == LoopType.Incremental && cycle > 0)
        {
            value = Offset(value, _change, cycle);
        }
        _setter(value);
    }

    private protected override void RenderRewind() => _setter(_start);

    /// <summary>The value at progress <paramref name="t"/> (unclamped, for overshooting eases); exactly <paramref name="a"/> at 0 and <paramref name="b"/> at 1.</summary>
    private protected abstract T Interpolate(T a, T b, float t);

    /// <summary><paramref name="value"/> moved <paramref name="times"/> times by <paramref name="change"/>.</summary>
    private protected abstract T Offset(T value, T change, int times);

    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    private protected abstract T Difference(T from, T to);
}
