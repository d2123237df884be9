using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Routines;

/// <summary>
/// A wait of scaled game time that ends in a callback, made once by a component and started again
/// and again without allocating: the routine of a pooled bullet's or an attack's timings, written
/// as callbacks. A started timer is one of its owner's routines: it resumes with them, after the
/// frame updates and in the order routines were started, on the frame its time is up (as
/// <c>yield return Wait.Seconds(s)</c> would), and it stops with them — on
/// <see cref="Component.StopAllRoutines"/>, or when the owner's object is deactivated or destroyed.
/// </summary>
/// <remarks>
/// Started from its own callback, the timer goes on in place, as a routine goes on after its next
/// wait: a sequence of waits is one timer whose callback starts it again for the next step.
/// </remarks>
public sealed class RoutineTimer
{
    private readonly Action _elapsed;
    private Routine? _entry;

    /// <summary>A timer of <paramref name="owner"/> that calls <paramref name="elapsed"/> when its time is up.</summary>
    public RoutineTimer(Component owner, Action elapsed)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(elapsed);
        Owner = owner;
        _elapsed = elapsed;
    }

    /// <summary>The component the timer belongs to.</summary>
    public Component Owner { get; }

    /// <summary>True from <see cref="Start"/> until the callback has run or the timer was stopped.</summary>
    public bool IsRunning => _entry is { IsRunning: true } e && e.Timer == this;

    /// <summary>
    /// Calls back after <paramref name="seconds"/> of scaled game time; a running timer starts over.
    /// Returns false (and logs an error) when the owner's object is not active, as
    /// <see cref="Component.StartRoutine"/> does.
    /// </summary>
    public bool Start(float seconds)
    {
        var scheduler = Owner.Engine.Routines;
        if (_entry is { IsRunning: true, InStep: true } current && current.Timer == this)
        {
            // from its own callback: the same place among the routines, a new deadline
            scheduler.Wait(current, seconds);
            current.Rearmed = true;
            return true;
        }
        Stop();
        _entry = scheduler.StartTimer(this, seconds);
        return _entry != null;
    }

    /// <summary>Stops the timer; its callback does not run.</summary>
    public void Stop()
    {
        if (_entry is { } e && e.Timer == this)
        {
            e.Stop();
        }
        _entry = null;
    }

    internal void Elapsed() => _elapsed();
}
