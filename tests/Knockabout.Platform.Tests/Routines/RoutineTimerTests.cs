/*
 * Compares RoutineTimer, which calls back after a delay, with the routines it can replace.
 * Sequence and TimerSequence run the same delays, one as an iterator and one as a timer that
 * restarts itself, and log the frame of every step so that both order and timing can be compared.
 * The other tests cover what ends a timer: its owner's StopAllRoutines, deactivation, Stop, a new
 * Start or a throwing callback. The last test restarts timers for many frames and expects no
 * allocation.
 */
using System.Collections;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Routines;

public class RoutineTimerTests
{
    private sealed class Owner : Component
    {
    }

    /// <summary>
    /// The delays add up to 1.05 s. They differ, so a step that used the wrong delay would shift
    /// the logged frames.
    /// </summary>
    private static readonly float[] Steps = [0.3f, 0.25f, 0.5f];

    private static IEnumerator Sequence(string name, List<(string, long)> log, Engine engine)
    {
        for (var i = 0; i < Steps.Length; i++)
        {
            yield return Wait.Seconds(Steps[i]);
            log.Add(($"{name}{i}", engine.Time.FrameCount));
        }
    }

    // The same sequence as a timer started again from its own callback.
    private static RoutineTimer TimerSequence(Component owner, string name, List<(string, long)> log)
    {
        var step = 0;
        // Declared before it is assigned because the callback captures it. The callback runs only
        // after a Start, when the variable is already set.
        RoutineTimer? timer = null;
        timer = new RoutineTimer(owner, () =>
        {
            log.Add(($"{name}{step}", owner.Engine.Time.FrameCount));
            // The step is raised before the next delay is picked: after t0 it is 1 and the timer
            // starts with 0.25 s. After t2 it is 3, so nothing restarts and the timer ends.
            if (++step < Steps.Length)
            {
                timer!.Start(Steps[step]);
            }
        });
        return timer;
    }

    [Fact]
    public void Timer_ResumesOnTheFramesAndInTheOrder_OfTheRoutineItStandsFor()
    {
        using var t = new TestEngine();
        var owner = t.Engine.CreateObject("o").AddComponent<Owner>();
        var log = new List<(string, long)>();
        t.Frames(1);
        // started in this order: the timer stays between the two routines at every step, as a
        // routine would, instead of going to the back when it starts again
        owner.StartRoutine(Sequence("a", log, t.Engine));
        var timer = TimerSequence(owner, "t", log);
        Assert.True(timer.Start(Steps[0]));
        owner.StartRoutine(Sequence("b", log, t.Engine));
        // Uneven frames make deadlines fall inside frames, where a timer that counted differently
        // from a routine would drift apart from it. Four frames add 0.084 s, so 200 frames give
        // 4.2 s, well past the 1.05 s needed.
        float[] frames = [0.013f, 0.021f, 0.017f, 0.033f];
        for (var i = 0; i < 200; i++)
        {
            t.Engine.Tick(frames[i % frames.Length]);
        }

        Assert.Equal(["a0", "t0", "b0", "a1", "t1", "b1", "a2", "t2", "b2"], log.Select(e => e.Item1));
        // Entries come in threes, a, t and b for one step, and all three must carry the same frame
        // number.
        for (var i = 0; i < log.Count; i += 3)
        {
            Assert.Equal(log[i].Item2, log[i + 1].Item2);
            Assert.Equal(log[i].Item2, log[i + 2].Item2);
        }
        Assert.False(timer.IsRunning);
        Assert.Equal(0, t.Engine.Routines.Count);
    }

    [Fact]
    public void Timer_StopsWithItsOwnersRoutines_AndStartsOverWhenStartedAgain()
    {
        using var t = new TestEngine();
        var o = t.Engine.CreateObject("o");
        var owner = o.AddComponent<Owner>();
        var fired = new List<double>();
        var timer = new RoutineTimer(owner, () => fired.Add(t.Engine.Time.Time));

        timer.Start(0.1f);
        Assert.True(timer.IsRunning);
        owner.StopAllRoutines();
        Assert.False(timer.IsRunning);
        t.Frames(20);
        Assert.Empty(fired);

        timer.Start(0.1f);
        // Deactivation cancels the timer for good: reactivating the object does not resume it,
        // though the 20 frames (0.33 s) far exceed its 0.1 s delay.
        o.SetActive(false);
        o.SetActive(true);
        t.Frames(20);
        Assert.Empty(fired);

        timer.Start(0.1f);
        timer.Stop();
        t.Frames(20);
        Assert.Empty(fired);

        // a disabled component's timer runs on, as its routines do; starting it again moves the deadline
        owner.Enabled = false;
        var start = t.Engine.Time.Time;
        timer.Start(0.1f);
        t.Frames(3);
        timer.Start(0.2f);
        t.Frames(30);
        var single = Assert.Single(fired);
        // Three frames pass 0.05 s before the second Start, so the deadline is 0.25 s after the
        // first. The callback may come up to one frame later. Assert.Single also shows that the
        // replaced 0.1 s deadline did not fire.
        Assert.InRange(single - start, 0.05 + 0.2, 0.05 + 0.2 + 1.0 / 60 + 1e-6);
        Assert.False(timer.IsRunning);
    }

    [Fact]
    public void Timer_OnInactiveObject_LogsAndDoesNotStart_AndAFailingCallbackEndsIt()
    {
        using var t = new TestEngine();
        var o = t.Engine.CreateObject("o");
        var owner = o.AddComponent<Owner>();
        var calls = 0;
        var failing = new RoutineTimer(owner, () =>
        {
            calls++;
            throw new InvalidOperationException("boom");
        });
        o.SetActive(false);
        // A refused start returns false and logs one error; the callback is not involved.
        Assert.False(failing.Start(0.1f));
        Assert.False(failing.IsRunning);
        Assert.Equal(1, t.Engine.Log.ErrorCount);

        o.SetActive(true);
        Assert.True(failing.Start(0.05f));
        // Ten frames are 0.17 s, enough for the 0.05 s delay to pass three times, yet the callback
        // is called once. Its exception is logged as the second error instead of leaving the tick.
        t.Frames(10);
        Assert.Equal(1, calls);
        Assert.False(failing.IsRunning);
        Assert.Equal(2, t.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Timers_StartedOverAndOver_AllocateNothing()
    {
        using var t = new TestEngine();
        var owners = new List<Owner>();
        var timers = new List<RoutineTimer>();
        var fired = 0;
        for (var i = 0; i < 8; i++)
        {
            var owner = t.Engine.CreateObject("o" + i).AddComponent<Owner>();
            owners.Add(owner);
            // Declared inside the loop, so each callback captures its own timer.
            RoutineTimer? timer = null;
            // one restarts itself, the next is started from outside after it ends
            timer = new RoutineTimer(owner, i % 2 == 0 ? () => { fired++; timer!.Start(0.05f); } : () => fired++);
            timers.Add(timer);
            timer.Start(0.01f * i);
        }
        void Run()
        {
            for (var f = 0; f < 120; f++)
            {
                t.Frames(1);
                // The odd timers do not restart themselves, so they are polled here and started
                // again once they have ended.
                for (var i = 1; i < timers.Count; i += 2)
                {
                    if (!timers[i].IsRunning)
                    {
                        timers[i].Start(0.07f);
                    }
                }
                // At frames 0, 40 and 80 the first timer is cut off and started again, which
                // brings the cancel path into the measurement.
                if (f % 40 == 0)
                {
                    owners[0].StopAllRoutines();
                    timers[0].Start(0.03f);
                }
            }
        }
        // A first run outside the measurement lets one-time work, such as JIT compilation and
        // buffer growth, happen before allocations are counted.
        Run();
        var before = fired;

        var allocated = AllocationProbe.LeastAllocated(Run);

        // Guards against a zero that comes from timers not firing. In 120 frames of 1/60 s, the
        // four self-restarting timers alone fire about 30 times each.
        Assert.True(fired > before + 100, $"{fired - before} callbacks");
        Assert.Equal(0, allocated);
    }
}
