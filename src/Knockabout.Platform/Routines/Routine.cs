using System.Collections;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Routines;

/// <summary>
/// A running timed routine: an iterator stepped by the <see cref="RoutineScheduler"/>, owned by a
/// component. Yield it from another routine to wait for its end.
/// </summary>
public sealed class Routine : IWaitable
{
    private readonly Stack<IEnumerator> _stack = new(2);

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    // An entry of a RoutineTimer: no iterator, and the scheduler keeps it for the next timer
    // once it has left the running list.
    internal Routine(Component owner, RoutineTimer timer)
    {
        Owner = owner;
        Timer = timer;
    }

    /// <summary>The component that started the routine.</summary>
    public Component Owner { get; private set; }

    /// <summary>True while the routine has not finished or been stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal RoutineTimer? Timer;

    // Set when a timer is started again from its own callback: it goes on in place.
    internal bool Rearmed;

    // Kept spare by the scheduler: it must not hold its last owner (and through it a destroyed
    // level) until the next timer takes it.
    internal void Park()
    {
        Timer = null;
        Owner = null!;
        Condition = null;
        Awaited = null;
    }

    internal void ReuseFor(Component owner, RoutineTimer timer)
    {
        Owner = owner;
        Timer = timer;
        IsRunning = true;
        Rearmed = false;
    }


    /// <inheritdoc />
    public bool IsDone => !IsRunning;

    internal WaitKind Kind;
    internal double Until;
    internal Func<bool>? Condition;
    internal IWaitable? Awaited;
    internal long ResumeFrame;

    internal IEnumerator Top => _stack.Peek();
    internal int Depth => _stack.Count;
    internal void Push(IEnumerator e) => _stack.Push(e);
    internal void Pop() => _stack.Pop();

    /// <summary>Ends the routine; it never resumes.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        Owner.OwnedRoutines?.Remove(this);
        if (!InStep)
        {
            DisposeStack();
        }
    }

    internal bool InStep;

    // Runs the finally blocks of every iterator still on the stack.
    internal void DisposeStack()
    {
        while (_stack.Count > 0)
        {
            (_stack.Pop() as IDisposable)?.Dispose();
        }
    }
}

internal enum WaitKind
{
    Frame,
    Seconds,
    RealSeconds,
    Condition,
    Waitable,
    PhysicsStep,
}
