namespace Knockabout.Platform.Routines;

/// <summary>
/// Something a routine can yield to wait on. Wait objects are descriptions: the scheduler reads
/// them when they are yielded and keeps its own deadline, so one instance may be cached and
/// yielded again and again without allocating. Yielding <c>null</c> waits one frame; yielding a
/// <see cref="Routine"/> waits for it to end; yielding an <see cref="System.Collections.IEnumerator"/>
/// runs it as a nested routine; yielding an <see cref="IWaitable"/> (a tween) waits until it is done.
/// </summary>
public abstract class Wait
{
    private protected Wait()
    {
    }

    /// <summary>Waits <paramref name="seconds"/> of scaled game time.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Waits <paramref name="seconds"/> of real (unscaled) time.</summary>
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    /// <summary>Waits until <paramref name="condition"/> is true (checked once a frame, after frame updates).</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    /// <summary>Waits while <paramref name="condition"/> is true.</summary>
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());

    /// <summary>Waits for the next physics step (resumes right after it).</summary>
    public static readonly WaitPhysicsStep PhysicsStep = new();

    /// <summary>Waits one frame (same as yielding null).</summary>
    public static readonly object? Frame = null;
}

/// <summary>Waits a span of scaled game time, so slow motion stretches it.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    /// <summary>The span in seconds.</summary>
    public float Duration { get; } = seconds;
}

/// <summary>Waits a span of real time, unaffected by the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    /// <summary>The span in seconds.</summary>
    public float Duration { get; } = seconds;
}

/// <summary>Waits until a condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    /// <summary>The condition, checked once a frame.</summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits for the next physics step.</summary>
public sealed class WaitPhysicsStep : Wait
{
}

/// <summary>Anything a routine can wait for until it is done (tweens, loads).</summary>
public interface IWaitable
{
    /// <summary>True once the awaited thing has finished or been cancelled.</summary>
    bool IsDone { get; }
}
