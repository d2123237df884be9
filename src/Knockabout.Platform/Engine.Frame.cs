/*
 * Tick drives one frame in a fixed order: clock and input, posted work, physics steps, updates,
 * routines, late updates, destruction, and the end-of-frame hooks. Systems get hooks between these
 * phases. FlushStarts runs ahead of physics and updates, so queued components are started before
 * they are stepped. Component callbacks go through Call and loose actions through Guard, which log
 * exceptions and let the frame carry on.
 */
using Knockabout.Platform.Scene;

namespace Knockabout.Platform;

// The frame loop: the clock, posted work, first-frame steps, physics steps, updates, routines and the
// guarded calls into components.
public sealed partial class Engine
{
    private readonly List<Component> _startQueue = [];
    private readonly HashSet<string> _reportedFailures = [];

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Tick(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        EnterRunning();
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();
        // Drains until empty, so work posted by a posted action runs in this frame too.
        while (_posted.TryDequeue(out var action))
        {
            Guard(action, "posted work");
        }
        foreach (var s in _systems)
        {
            s.FrameStart();
        }
        FlushStarts();
        RunPhysicsSteps();
        foreach (var s in _systems)
        {
            s.BeforeUpdate();
        }
        // Catches components queued during physics or BeforeUpdate, so their start precedes the
        // update pass.
        FlushStarts();
        _updateList.Dispatch(this);
        Routines.Resume();
        foreach (var s in _systems)
        {
            s.AfterRoutines();
        }
        _lateList.Dispatch(this);
        ProcessDestroys();
        foreach (var s in _systems)
        {
            s.FrameEnd();
        }
        FrameEnded?.Invoke();
    }

    private void RunPhysicsSteps()
    {
        var step = Time.PhysicsStep;
        // Caps the catch-up work. With a step of 0.02, a maximum delta of 0.33 and a time scale of
        // 1, 16.5 rounds up to 17, plus one gives 18 steps. Time scales below 1 count as 1.
        var maxSteps = (int)MathF.Ceiling(Time.MaximumDeltaTime * MathF.Max(1f, Time.TimeScale) / step) + 1;
        var steps = 0;
        // a hair of slack so float rounding does not skip a step at matching frame and step lengths
        while (Time.PhysicsAccumulator >= step - 1e-6 && steps < maxSteps)
        {
            Time.InPhysicsStep = true;
            FlushStarts();
            _physicsList.Dispatch(this);
            foreach (var s in _systems)
            {
                s.PhysicsStep(step);
            }
            Time.PhysicsAccumulator -= step;
            Time.PhysicsTime += step;
            Time.PhysicsStepCount++;
            Time.InPhysicsStep = false;
            Routines.ResumeAfterPhysicsStep();
            steps++;
            // Read again because a callback may have changed the step length; the cap stays as
            // computed.
            step = Time.PhysicsStep;
        }
        if (Time.PhysicsAccumulator > step)
        {
            Time.PhysicsAccumulator = step * 0.5; // drop the backlog rather than snowball
        }
        // The slack in the loop condition can leave the accumulator slightly below zero.
        if (Time.PhysicsAccumulator < 0)
        {
            Time.PhysicsAccumulator = 0;
        }
    }

    private void FlushStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            // Cleared before the checks, so a component skipped because it is disabled can be
            // queued again later.
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed || !c.EnabledCalled)
            {
                continue;
            }
            // Set before the call, so a start that throws is not tried again.
            c.Started = true;
            Call(c, LifecycleStep.Start);
        }
        _startQueue.Clear();
    }

    internal void Call(Component c, LifecycleStep step)
    {
        try
        {
            switch (step)
            {
                case LifecycleStep.Create: c.OnCreate(); break;
                case LifecycleStep.Enable: c.OnEnable(); break;
                case LifecycleStep.Start: c.OnStart(); break;
                case LifecycleStep.Physics: c.OnPhysicsStep(); break;
                case LifecycleStep.Update: c.OnUpdate(); break;
                case LifecycleStep.Late: c.OnLateUpdate(); break;
                case LifecycleStep.Disable: c.OnDisable(); break;
                case LifecycleStep.Destroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            ReportFailure(c, step.ToString(), e);
        }
    }

    private void ReportFailure(Component c, string step, Exception e)
    {
        // once per component and step, so a failing update cannot flood the log
        var key = $"{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c)}:{step}";
        // Add returns false for a key already seen, which silences repeats. The logged name comes
        // from the enum member, so a failing OnLateUpdate reads as OnLate.
        if (_reportedFailures.Add(key))
        {
            Log.Error($"{c.GetType().Name}.On{step} on '{c.SceneObject.Name}' failed", e);
        }
    }

    private void NotifyApplicationPause(bool paused)
    {
        foreach (var listener in FindObjectsOfType<IApplicationPauseListener>())
        {
            // Checked at each listener's turn, so one disabled by an earlier listener is skipped.
            if (listener is Component c && !c.IsActiveAndEnabled)
            {
                continue;
            }
            Guard(() => listener.OnApplicationPause(paused), $"{listener.GetType().Name}.OnApplicationPause");
        }
    }

    /// <summary>
    /// Unlike ReportFailure, this logs every failure, repeats included.
    /// </summary>
    private void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"{what} failed", e);
        }
    }
}
