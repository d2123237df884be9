/*
 * Checks that a sequence places tweens, gaps, callbacks and other sequences on one timeline and
 * plays them in time order, through loops, kills and lost targets. Most tests build a timeline
 * with Append, Join, Insert or Prepend, advance the engine with Run, and compare the values at
 * chosen times with ones worked out by hand. Run uses frames of 1/16 s, so many of these times and
 * values are exact and can be compared without tolerance. A sequence can only be built before it
 * first plays, so the whole timeline is set up before any frame runs.
 */
using System.Numerics;
using Knockabout.Platform.Tweens;

namespace Knockabout.Platform.Tests.Tweens;

public class SequenceTests
{
    /// <summary>
    /// It is a class so that the getter and setter lambdas of different tweens work on the same
    /// fields.
    /// </summary>
    private sealed class Values
    {
        public float X, Y, Z, W;
    }

    /// <summary>
    /// With linear ease a value is simply the share of the duration that has passed times the
    /// distance, which keeps the expected numbers easy to work out.
    /// </summary>
    private static ValueTween<float> Linear(TestEngine te, Func<float> get, Action<float> set, float end, float duration) =>
        te.Engine.Tweens.To(get, set, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void AppendJoinAndInsert_PlaceTweensOnTheTimeline()
    {
        using var te = new TestEngine();
        var v = new Values();
        var seq = te.Engine.Tweens.Sequence()
            .Append(Linear(te, () => v.X, x => v.X = x, 1f, 1f))
            .Join(Linear(te, () => v.Y, y => v.Y = y, 1f, 0.5f))
            .Append(Linear(te, () => v.X, x => v.X = x, 3f, 1f)) // reads its start (1) when it begins
            .Insert(0.5f, Linear(te, () => v.W, w => v.W = w, 1f, 1f));
        // X runs over 0 to 1, Y beside it over 0 to 0.5, the second X tween over 1 to 2 and W over
        // 0.5 to 1.5, so the last end is at 2.
        Assert.Equal(2f, seq.Duration);

        te.Run(0.25f);
        Assert.Equal((0.25f, 0.5f, 0f), (v.X, v.Y, v.W));
        te.Run(0.5f); // 0.75
        Assert.Equal((0.75f, 1f, 0.25f), (v.X, v.Y, v.W));
        te.Run(0.75f); // 1.5
        // Half of the second X tween takes X from 1 to 2. Had it read its start when it was added,
        // it would have begun at 0 and stood at 1.5.
        Assert.Equal((2f, 1f), (v.X, v.W));
        Assert.True(seq.IsActive);
        te.Run(0.5f); // 2
        Assert.Equal(3f, v.X);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Intervals_And_Prepend_ShiftTheTimeline()
    {
        using var te = new TestEngine();
        var v = new Values();
        var fired = -1f;
        var seq = te.Engine.Tweens.Sequence()
            .Append(Linear(te, () => v.X, x => v.X = x, 1f, 1f))
            .AppendInterval(0.5f)
            .AppendCallback(() => fired = (float)te.Engine.Time.Time)
            .PrependInterval(0.25f)
            .Prepend(Linear(te, () => v.Y, y => v.Y = y, 1f, 0.25f));
        // Each prepend goes in front of everything so far, so Y takes 0 to 0.25, the gap 0.25 to
        // 0.5, X 0.5 to 1.5, and the closing interval puts the callback at 2.
        Assert.Equal(2f, seq.Duration);

        te.Run(0.25f);
        Assert.Equal((0f, 1f), (v.X, v.Y));
        te.Run(0.5f); // 0.75: X started at 0.5
        Assert.Equal(0.25f, v.X, 5);
        te.Run(0.75f); // 1.5: X done, in the closing interval
        Assert.Equal(1f, v.X);
        // The callback has not run: -1 is a time the engine clock cannot give.
        Assert.Equal(-1f, fired);
        te.Run(0.5f);
        Assert.Equal(2f, fired, 5);
    }

    /// <summary>
    /// Builds one timeline whose log shows the order of events. The nested sequence sits at 0.5, so
    /// its callback at 0.2 fires at 0.7 and its tween ends at 0.5 + 0.2 + 0.4 = 1.1. The callback
    /// at 1.5 lies after every tween and so sets the total length.
    /// </summary>
    private static (Sequence seq, List<string> log) CallbackTimeline(TestEngine te)
    {
        var log = new List<string>();
        var v = new Values();
        var tweens = te.Engine.Tweens;
        var nested = tweens.Sequence()
            .AppendInterval(0.2f)
            .AppendCallback(() => log.Add("nested 0.7"))
            .Append(Linear(te, () => v.Y, y => v.Y = y, 1f, 0.4f).OnComplete(() => log.Add("nested tween 1.1")));
        var seq = tweens.Sequence()
            .Insert(0f, Linear(te, () => v.X, x => v.X = x, 1f, 1f).OnComplete(() => log.Add("tween 1.0")))
            .InsertCallback(0.5f, () => log.Add("0.5"))
            .InsertCallback(0.2f, () => log.Add("0.2")) // inserted out of order on purpose
            .Insert(0.5f, nested)
            .InsertCallback(1f, () => log.Add("1.0"))
            .InsertCallback(1.5f, () => log.Add("1.5"))
            .InsertCallback(0f, () => log.Add("0"))
            .OnComplete(() => log.Add("complete"));
        return (seq, log);
    }

    /// <summary>
    /// Two events share the time 1.0: the end of the tween comes before the callback placed there.
    /// </summary>
    private static readonly string[] ExpectedOrder =
        ["0", "0.2", "0.5", "nested 0.7", "tween 1.0", "1.0", "nested tween 1.1", "1.5", "complete"];

    [Theory]
    [InlineData("small frames")]
    [InlineData("one huge frame")]
    [InlineData("complete")]
    public void Callbacks_FireOnceInTimeOrder_HoweverTheTimelineIsCovered(string how)
    {
        using var te = new TestEngine();
        var (seq, log) = CallbackTimeline(te);
        switch (how)
        {
            case "small frames":
                // 120 frames of 1/60 s make 2 s, enough for a timeline of 1.5 s.
                te.Frames(120);
                break;
            case "one huge frame":
                te.Engine.Time.MaximumDeltaTime = 10f; // the engine caps a frame at 0.1 s unless told otherwise
                te.Frames(1, 5f);
                break;
            default:
                seq.Complete();
                break;
        }
        // Frames after the end show that no callback fires a second time.
        te.Frames(10);

        Assert.True(seq.IsComplete);
        Assert.Equal(ExpectedOrder, log);
    }

    [Fact]
    public void RestartLoops_RewindChildren_AndFireCallbacksEveryCycle()
    {
        using var te = new TestEngine();
        var v = new Values();
        var passes = 0;
        var completions = 0;
        var seq = te.Engine.Tweens.Sequence()
            .Append(Linear(te, () => v.X, x => v.X = x, 1f, 1f))
            .AppendCallback(() => passes++)
            .SetLoops(3)
            .OnComplete(() => completions++);

        te.Run(1.5f);
        // The second cycle is half done: X was rewound to 0 and has climbed to 0.5 again, while
        // the callback at the end of the first cycle has run once.
        Assert.Equal(0.5f, v.X, 5);
        Assert.Equal(1, passes);
        te.Run(1.5f);
        Assert.Equal(1f, v.X);
        // The callback sits at the very end of the cycle and must still fire in the last one,
        // whereas OnComplete runs once for all three.
        Assert.Equal(3, passes);
        Assert.Equal(1, completions);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void YoyoLoops_PlayTheTimelineBackwards_AndEndAtTheStart()
    {
        using var te = new TestEngine();
        var v = new Values();
        var log = new List<string>();
        te.Engine.Tweens.Sequence()
            .Append(Linear(te, () => v.X, x => v.X = x, 1f, 1f))
            .InsertCallback(0.5f, () => log.Add($"half {v.X}"))
            .Append(Linear(te, () => v.Y, y => v.Y = y, 2f, 1f))
            .SetLoops(2, LoopType.Yoyo);

        te.Run(1.5f);
        Assert.Equal((1f, 1f), (v.X, v.Y));
        te.Run(1f); // 0.5 s into the backward cycle: 1.5 on the timeline
        // After 2.5 s of a 2 s timeline, the backward cycle stands at 4 - 2.5 = 1.5: Y is back at
        // 1 and X has not begun to move back.
        Assert.Equal((1f, 1f), (v.X, v.Y));
        te.Run(1f); // 0.5 on the timeline
        Assert.Equal((0.5f, 0f), (v.X, v.Y));
        te.Run(0.5f);
        Assert.Equal((0f, 0f), (v.X, v.Y));
        // The callback fires once in each direction, and both times X has already been set for
        // that moment.
        Assert.Equal(["half 0.5", "half 0.5"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_KillsTheChildren_CompletingThemOnlyWhenAsked(bool complete)
    {
        using var te = new TestEngine();
        var v = new Values();
        var log = new List<string>();
        var first = Linear(te, () => v.X, x => v.X = x, 1f, 1f).OnKill(() => log.Add("first killed"));
        var second = Linear(te, () => v.Y, y => v.Y = y, 1f, 1f).OnKill(() => log.Add("second killed"));
        var seq = te.Engine.Tweens.Sequence().Append(first).AppendCallback(() => log.Add("middle")).Append(second)
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("killed"));
        te.Run(0.5f);

        seq.Kill(complete);
        // Two more seconds would finish both tweens if the kill had left anything running.
        te.Run(2f);

        Assert.True(first.IsKilled && second.IsKilled && seq.IsKilled);
        if (complete)
        {
            Assert.Equal((1f, 1f), (v.X, v.Y));
            // Completing first plays out the rest of the timeline, so the middle callback and
            // OnComplete run. The kill callbacks follow, the children's before the sequence's own.
            Assert.Equal(["middle", "complete", "first killed", "second killed", "killed"], log);
        }
        else
        {
            // Values stay where the kill found them. The second tween never began, yet it is
            // killed and reports it.
            Assert.Equal((0.5f, 0f), (v.X, v.Y));
            Assert.Equal(["first killed", "second killed", "killed"], log);
        }
    }

    [Fact]
    public void NestedTweens_RunOnlyInTheirSlot_WithTheirOwnDelayAndEase()
    {
        using var te = new TestEngine();
        var v = new Values();
        var late = te.Engine.Tweens.To(() => v.X, x => v.X = x, 1f, 1f).SetEase(Ease.InQuad).SetDelay(0.5f);
        var seq = te.Engine.Tweens.Sequence().AppendInterval(1f).Append(late);
        // A child's delay counts as part of its slot: 1 + 0.5 + 1 = 2.5.
        Assert.Equal(2.5f, seq.Duration);
        Assert.Equal(1, te.Engine.Tweens.ActiveCount); // the sequence; its child is not run on its own

        te.Run(1.25f);
        Assert.Equal(0f, v.X);
        // The child's slot began at 1, but at 1.25 it is still in its delay and has written
        // nothing.
        Assert.False(late.HasStarted);
        te.Run(0.75f); // 0.5 s into the child's cycle
        // InQuad at half its cycle gives 0.5² = 0.25.
        Assert.Equal(0.25f, v.X, 5);
        // A child is driven by its sequence alone, so calls that would control it directly throw.
        Assert.Throws<InvalidOperationException>(() => late.Pause());
        Assert.Throws<InvalidOperationException>(() => late.Complete());
        te.Run(0.5f);
        Assert.Equal(1f, v.X);
        Assert.True(late.IsComplete);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void ChildWhoseObjectIsDestroyed_IsKilled_WhileTheSequenceCarriesOn()
    {
        using var te = new TestEngine();
        var doomed = te.Engine.CreateObject("doomed").Transform;
        var v = new Values();
        var move = doomed.TweenPosition(Vector3.One, 1f);
        var seq = te.Engine.Tweens.Sequence().Append(move).Join(Linear(te, () => v.X, x => v.X = x, 1f, 1f));
        te.Run(0.25f);

        te.Engine.Destroy(doomed.SceneObject);
        te.Run(1f);

        Assert.True(move.IsKilled);
        Assert.True(seq.IsComplete);
        Assert.Equal(1f, v.X);
        // Losing a target is an ordinary end for a tween, so nothing is logged as an error.
        Assert.Equal(0, te.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Sequence_RejectsChangesAndChildrenItCannotPlay()
    {
        using var te = new TestEngine();
        var v = new Values();
        var tweens = te.Engine.Tweens;
        var seq = tweens.Sequence();
        var child = Linear(te, () => v.X, x => v.X = x, 1f, 1f);
        seq.Append(child);

        Assert.Throws<ArgumentException>(() => seq.Append(seq));
        Assert.Throws<InvalidOperationException>(() => tweens.Sequence().Append(child)); // already owned
        // An endless child has no end, so the time at which the next item should start could not
        // be worked out.
        Assert.Throws<ArgumentException>(() => seq.Append(Linear(te, () => v.Y, y => v.Y = y, 1f, 1f).SetLoops(-1)));
        // The child's slot was measured when it was added, so a later delay would no longer fit
        // the timeline.
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1f));

        var running = Linear(te, () => v.Z, z => v.Z = z, 1f, 1f);
        // This frame starts both the loose tween and the sequence, which is what makes the next
        // three calls fail.
        te.Frames(1);
        Assert.Throws<InvalidOperationException>(() => tweens.Sequence().Append(running)); // already playing
        Assert.Throws<InvalidOperationException>(() => seq.Append(Linear(te, () => v.W, w => v.W = w, 1f, 1f))); // seq started
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }

    [Fact]
    public void Sequence_WithATarget_IsKilledByTarget()
    {
        using var te = new TestEngine();
        var owner = te.Engine.CreateObject("owner").Transform;
        var v = new Values();
        var seq = te.Engine.Tweens.Sequence().Append(Linear(te, () => v.X, x => v.X = x, 1f, 1f)).SetTarget(owner);
        te.Run(0.5f);

        Assert.True(te.Engine.Tweens.IsTweening(owner));
        // Only the sequence has the target, and it counts as one; its child is stopped with it but
        // not counted.
        Assert.Equal(1, te.Engine.Tweens.Kill(owner));
        te.Run(1f);

        Assert.True(seq.IsKilled);
        Assert.Equal(0.5f, v.X, 5);
    }
}
