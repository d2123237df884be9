namespace Knockabout.Platform.Tweens;

/// <summary>
/// A tween whose settings return its own type, so chains keep the members of the concrete kind
/// (<c>transform.TweenPosition(p, 1f).SetEase(Ease.OutBack).SetRelative()</c>).
/// </summary>
/// <typeparam name="TSelf">The concrete tween type.</typeparam>
public abstract class Tween<TSelf> : Tween where TSelf : Tween<TSelf>
{
    private protected Tween(TweenManager manager, float duration)
        : base(manager, duration)
    {
    }

    /// <inheritdoc cref="Tween.SetEase(Tweens.Ease)" />
    public new TSelf SetEase(Ease ease)
    {
        base.SetEase(ease);
        return (TSelf)this;
    }

    /// <inheritdoc cref="Tween.SetDelay(float)" />
    public new TSelf SetDelay(float seconds)
    {
        base.SetDelay(seconds);
        return (TSelf)this;
    }

    /// <inheritdoc cref="Tween.SetLoops(int, Tweens.LoopType)" />
    public new TSelf SetLoops(int count, LoopType type = LoopType.Restart)
    {
        base.SetLoops(count, type);
        return (TSelf)this;
    }

    /// <inheritdoc cref="Tween.SetUnscaled(bool)" />
    public new TSelf SetUnscaled(bool unscaled = true)
    {
        base.SetUnscaled(unscaled);
        return (TSelf)this;
    }

    /// <inheritdoc cref="Tween.SetTarget(object)" />
    public new TSelf SetTarget(object? target)
    {
        base.SetTarget(target);
        return (TSelf)this;
    }

    /// <inheritdoc cref="Tween.OnComplete(Action)" />
    public new TSelf OnComplete(Action? action)
    {
        base.OnComplete(action);
        return (TSelf)this;
    }

    /// <inheritdoc cref="Tween.OnUpdate(Action)" />
    public new TSelf OnUpdate(Action? action)
    {
        base.OnUpdate(action);
        return (TSelf)this;
    }

    /// <inheritdoc cref="Tween.OnKill(Action)" />
    public new TSelf OnKill(Action? action)
    {
        base.OnKill(action);
        return (TSelf)this;
    }
}
