using System.Collections;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Time;

namespace Knockabout.Platform.Routines;

/// <summary>
/// Steps every running routine once a frame, after the frame updates. A waiting routine costs a
/// comparison per frame and allocates nothing.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameTime _time;
    private readonly Log _log;
    private readonly List<Routine> _running = [];
    private readonly List<Routine> _added = [];
    private readonly Stack<Routine> _spareTimerEntries = new();

    internal RoutineScheduler(GameTime time, Log log)
    {
        _time = time;
        _log = log;
    }

    /// <summary>Number of routines running.</summary>
    public int Count => _running.Count + _added.Count;

    /// <summary>Starts a routine owned by <paramref name="owner"/>; runs its first step at once.</summary>
    public Routine? Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || owner.SceneObject.IsDestroying || !owner.SceneObject.ActiveInHierarchy)
        {
            _log.Error($"Routine '{body.GetType().Name}' couldn't be started because '{owner.SceneObject.Name}' is inactive or destroyed");
            return null;
        }
        var r = new Routine(owner, body);
        (owner.OwnedRoutines ??= []).Add(r);
        Advance(r);
        if (r.IsRunning)
        {
            _added.Add(r);
        }
        return r;
    }

    // Starts an entry for a timer, as Start does for a routine whose first step waits `seconds`.
    internal Routine? StartTimer(RoutineTimer timer, float seconds)
    {
        var owner = timer.Owner;
        if (owner.IsDestroyed || owner.SceneObject.IsDestroying || !owner.SceneObject.ActiveInHierarchy)
        {
            _log.Error($"Timer of {owner.GetType().Name} couldn't be started because '{owner.SceneObject.Name}' is inactive or destroyed");
            return null;
        }
        Routine r;
        if (_spareTimerEntries.Count > 0)
        {
            r = _spareTimerEntries.Pop();
            r.ReuseFor(owner, timer);
        }
        else
        {
            r = new Routine(owner, timer);
        }
        (owner.OwnedRoutines ??= []).Add(r);
        Wait(r, seconds);
        _added.Add(r);
        return r;
    }

    // The same deadline a yielded Wait.Seconds sets.
    internal void Wait(Routine r, float seconds)
    {
        r.Kind = WaitKind.Seconds;
        r.Until = _time.Time + seconds;
    }

    /// <summary>Stops every routine owned by components of <paramref name="obj"/>.</summary>
    internal void StopOwnedBy(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            c.StopAllRoutines();
        }
    }

    /// <summary>Resumes routines waiting for a physics step; called by the engine after each step.</summary>
    internal void ResumeAfterPhysicsStep()
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsRunning && r.Kind == WaitKind.PhysicsStep)
            {
                Advance(r);
            }
        }
    }

    /// <summary>Resumes the routines whose wait is over; called by the engine once a frame.</summary>
    internal void Resume()
    {
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
        var frame = _time.FrameCount;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || !Ready(r, frame))
            {
                continue;
            }
            Advance(r);
        }
        // ended routines leave the list in place order; a timer's entry is kept for the next timer
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsRunning)
            {
                _running[kept++] = r;
            }
            else if (r.Timer != null)
            {
                r.Park();
                _spareTimerEntries.Push(r);
            }
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    private bool Ready(Routine r, long frame)
    {
        switch (r.Kind)
        {
            case WaitKind.Frame:
                return frame >= r.ResumeFrame;
            case WaitKind.Seconds:
                return _time.Time >= r.Until;
            case WaitKind.RealSeconds:
                return _time.UnscaledTime >= r.Until;
            case WaitKind.Condition:
                try
                {
                    return r.Condition!();
                }
                catch (Exception e)
                {
                    _log.Error($"Routine condition of {r.Owner} failed", e);
                    r.Stop();
                    return false;
                }
            case WaitKind.Waitable:
                return r.Awaited!.IsDone;
            default:
                return false;
        }
    }

    private void Advance(Routine r)
    {
        if (r.Timer != null)
        {
            Elapse(r);
            return;
        }
        while (r.IsRunning)
        {
            bool moved;
            r.InStep = true;
            try
            {
                moved = r.Top.MoveNext();
            }
            catch (Exception e)
            {
                r.InStep = false;
                _log.Error($"Routine of {r.Owner} failed", e);
                r.Stop();
                return;
            }
            r.InStep = false;
            if (!r.IsRunning)
            {
                r.DisposeStack(); // stopped from inside its own step
                return;
            }
            if (!moved)
            {
                if (r.Depth == 1)
                {
                    r.Stop();
                    return;
                }
                r.Pop();
                continue; // the parent iterator resumes in the same frame
            }
            if (SetWait(r, r.Top.Current))
            {
                return;
            }
        }
    }

    // A timer's wait is over: its callback runs as a routine's next step would, and the timer ends
    // unless the callback started it again.
    private void Elapse(Routine r)
    {
        var timer = r.Timer!;
        r.Rearmed = false;
        r.InStep = true;
        try
        {
            timer.Elapsed();
        }
        catch (Exception e)
        {
            r.InStep = false;
            _log.Error($"Timer of {r.Owner} failed", e);
            r.Stop();
            return;
        }
        r.InStep = false;
        if (r.IsRunning && !r.Rearmed)
        {
            r.Stop();
        }
    }

    // Returns false when the yielded value is a nested iterator that must run at once.
    private bool SetWait(Routine r, object? current)
    {
        r.Condition = null;
        r.Awaited = null;
        switch (current)
        {
            case null:
                r.Kind = WaitKind.Frame;
                r.ResumeFrame = _time.FrameCount + 1;
                return true;
            case WaitSeconds s:
                r.Kind = WaitKind.Seconds;
                r.Until = _time.Time + s.Duration;
                return true;
            case WaitRealSeconds s:
                r.Kind = WaitKind.RealSeconds;
                r.Until = _time.UnscaledTime + s.Duration;
                return true;
            case WaitUntil u:
                r.Kind = WaitKind.Condition;
                r.Condition = u.Condition;
                return true;
            case WaitPhysicsStep:
                r.Kind = WaitKind.PhysicsStep;
                return true;
            case IWaitable w:
                r.Kind = WaitKind.Waitable;
                r.Awaited = w;
                return true;
            case IEnumerator nested:
                r.Push(nested);
                return false;
            default:
                // any other value waits a frame, so a stray yield never spins
                r.Kind = WaitKind.Frame;
                r.ResumeFrame = _time.FrameCount + 1;
                return true;
        }
    }
}
