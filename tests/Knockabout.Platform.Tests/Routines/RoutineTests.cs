/*
 * Checks how iterator routines started on a component advance as the engine is ticked by hand. The
 * static iterators are small probes that append to a list when they resume, and the tests compare
 * that list with the number of frames run. A fresh TestEngine per test keeps clocks and routines
 * apart. StartRoutine runs an iterator up to its first yield before it returns, so the expected
 * counts include one entry made before any frame.
 */
using System.Collections;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Routines;

public class RoutineTests
{
    private sealed class Owner : Component
    {
    }

    /// <summary>
    /// The mark is read from the engine clock after the wait, so it holds scaled time; the caller
    /// works out real time from the frames it ticked.
    /// </summary>
    private static IEnumerator WaitThenMark(float seconds, List<double> marks, Engine engine)
    {
        yield return Wait.Seconds(seconds);
        marks.Add(engine.Time.Time);
    }

    [Theory]
    [InlineData(1f, 1.0)]
    [InlineData(0.3f, 1.0 / 0.3)]
    public void WaitSeconds_CountsScaledTime(float timeScale, double expectedRealSeconds)
    {
        using var t = new TestEngine();
        t.Engine.Time.TimeScale = timeScale;
        var owner = t.Engine.CreateObject("o").AddComponent<Owner>();
        var marks = new List<double>();
        owner.StartRoutine(WaitThenMark(1f, marks, t.Engine));
        var frames = 0;
        // The cap of 1000 frames, 10 s at 0.01 s each, ends the loop if the wait hangs; the slower
        // case needs about 334 frames.
        while (marks.Count == 0 && frames < 1000)
        {
            t.Engine.Tick(0.01f);
            frames++;
        }
        Assert.Single(marks);
        // Real time may be off by about one frame, since a wait can end only on a tick. At scale
        // 0.3 a tick adds 0.003 s, so 1 s takes about 3.33 real seconds.
        Assert.InRange(frames * 0.01, expectedRealSeconds - 0.011, expectedRealSeconds + 0.011);
        Assert.InRange(marks[0], 1.0, 1.0 + 0.01 * timeScale + 1e-9);
    }

    private static IEnumerator Counter(List<int> log)
    {
        // With no end condition, the routine stops only from outside, so the log length shows how
        // often it was resumed.
        for (var i = 0; ; i++)
        {
            log.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void Routine_RunsFirstStepAtOnce_ThenOncePerFrame_AndEndsWithItsObject()
    {
        using var t = new TestEngine();
        var o = t.Engine.CreateObject("o");
        var owner = o.AddComponent<Owner>();
        var log = new List<int>();
        var r = owner.StartRoutine(Counter(log))!;
        Assert.Equal([0], log);
        t.Frames(3);
        Assert.Equal([0, 1, 2, 3], log);
        t.Engine.Destroy(o);
        t.Frames(3);
        // the object lives through the frame it was destroyed in
        Assert.Equal(5, log.Count);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Routine_StopsWhenObjectDeactivated_ButNotWhenComponentDisabled()
    {
        using var t = new TestEngine();
        var o = t.Engine.CreateObject("o");
        var owner = o.AddComponent<Owner>();
        var log = new List<int>();
        owner.StartRoutine(Counter(log));
        owner.Enabled = false;
        t.Frames(2);
        // One entry from the start plus one for each of two frames; disabling the component took
        // none away.
        Assert.Equal(3, log.Count);
        o.SetActive(false);
        t.Frames(2);
        Assert.Equal(3, log.Count);
        o.SetActive(true);
        Assert.NotNull(owner.StartRoutine(Counter(log)));
        // The fourth entry is the new routine's immediate first step, as no frame has run since
        // reactivation.
        Assert.Equal(4, log.Count);
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner-start");
        yield return Wait.Seconds(0.05f);
        log.Add("inner-end");
    }

    private static IEnumerator Outer(List<string> log, Routine other)
    {
        yield return Inner(log);
        log.Add("after-inner");
        yield return other;
        log.Add("after-other");
        yield return Wait.Until(() => log.Count > 100);
        log.Add("never");
    }

    [Fact]
    public void Routine_NestsIterators_AndWaitsForOtherRoutines()
    {
        using var t = new TestEngine();
        var owner = t.Engine.CreateObject("o").AddComponent<Owner>();
        var log = new List<string>();
        var marks = new List<double>();
        var other = owner.StartRoutine(WaitThenMark(0.2f, marks, t.Engine))!;
        owner.StartRoutine(Outer(log, other));
        // Frames last 1/60 s, so six make 0.1 s: enough for the inner 0.05 s wait, too short for
        // the other routine's 0.2 s.
        t.Frames(6);
        Assert.Equal(["inner-start", "inner-end", "after-inner"], log);
        t.Frames(10);
        Assert.Equal(["inner-start", "inner-end", "after-inner", "after-other"], log);
        Assert.Single(owner.OwnedRoutines!); // the outer routine still waits
        owner.StopAllRoutines();
        Assert.Empty(owner.OwnedRoutines!);
        t.Frames(2);
        Assert.Equal(0, t.Engine.Routines.Count);
    }

    private static IEnumerator Cached(WaitSeconds wait, List<int> log)
    {
        while (true)
        {
            yield return wait;
            log.Add(1);
        }
    }

    [Fact]
    public void CachedWait_CanBeYieldedRepeatedly()
    {
        using var t = new TestEngine();
        var owner = t.Engine.CreateObject("o").AddComponent<Owner>();
        var log = new List<int>();
        owner.StartRoutine(Cached(new WaitSeconds(0.1f), log));
        for (var i = 0; i < 100; i++)
        {
            t.Engine.Tick(0.01f);
        }
        // One second holds ten waits of 0.1 s. If rounding stretches a wait from 10 ticks to 11,
        // only nine fit.
        Assert.InRange(log.Count, 9, 10);
    }

    [Fact]
    public void StartRoutine_OnInactiveObject_LogsAndReturnsNull()
    {
        using var t = new TestEngine();
        var o = t.Engine.CreateObject("o");
        var owner = o.AddComponent<Owner>();
        o.SetActive(false);
        Assert.Null(owner.StartRoutine(Counter([])));
        Assert.Equal(1, t.Engine.Log.ErrorCount);
    }
}
