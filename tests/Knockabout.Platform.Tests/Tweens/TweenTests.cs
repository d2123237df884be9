/*
 * Checks single tweens from start to end: timing, easing, delays, loops, pausing, killing,
 * restarting, and what happens when a target dies or a callback throws. A tween made with To works
 * through a getter and a setter, while the Transform helpers build theirs for one property of a
 * scene object. Nothing moves until the engine ticks, so tests create tweens, advance time with
 * Run or Frames, and then read the value and the tween's state. Run steps by 1/16 s, which lets
 * many tests land exactly on the end of a tween or one frame before it.
 */
using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;

namespace Knockabout.Platform.Tests.Tweens;

public class TweenTests
{
    [Fact]
    public void PositionTween_ReachesItsEndExactly_AndCompletesOnce()
    {
        using var te = new TestEngine();
        var t = te.Engine.CreateObject("mover").Transform;
        t.Position = new Vector3(0.1f, 0.2f, 0.3f);
        var end = new Vector3(1.7f, -3.3f, 0.9f);
        var completions = 0;
        var tween = t.TweenPosition(end, 1f).OnComplete(() => completions++);

        te.Frames(57); // 0.95 s of 1/60 s frames
        Assert.True(tween.IsActive);
        Assert.NotEqual(end, t.Position);
        Assert.Equal(0, completions);

        // 67 frames make about 1.12 s, far enough past the end that rounding in 1/60 cannot
        // matter.
        te.Frames(10);
        // The comparison is exact: the last write must give the end value itself and not a blend
        // with a rounding error.
        Assert.Equal(end, t.Position);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        // Elapsed stops at the duration, although the last frame went beyond it.
        Assert.Equal(1f, tween.Elapsed);
        Assert.Equal(0, te.Engine.Tweens.ActiveCount);

        // Further frames must not run the completion callback again.
        te.Frames(30);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Tween_UsesOutQuad_WhenNoEaseIsSet()
    {
        using var te = new TestEngine();
        float a = 0f, b = 0f;
        var plain = te.Engine.Tweens.To(() => a, v => a = v, 1f, 1f);
        te.Engine.Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);

        te.Run(0.5f);

        Assert.Equal(Ease.OutQuad, plain.Ease);
        // OutQuad at half time is 1 - 0.5² = 0.75, against 0.5 for the linear tween.
        Assert.Equal(0.75f, a, 5);
        Assert.Equal(0.5f, b, 5);
    }

    [Fact]
    public void Delay_LeavesTheValueAlone_AndTheStartIsReadWhenItEnds()
    {
        using var te = new TestEngine();
        var x = 0f;
        var writes = 0;
        var tween = te.Engine.Tweens.To(() => x, v => { x = v; writes++; }, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);

        te.Run(0.25f);
        // During the delay the setter is not called at all, not even with the start value, and
        // Elapsed does not count the wait.
        Assert.Equal(0, writes);
        Assert.Equal(0f, tween.Elapsed);
        x = 5f; // moved by someone else before the tween starts

        te.Run(0.75f); // 0.5 s into the tween
        Assert.Equal(5f, tween.StartValue);
        // One second in, the 0.5 s delay is over and half the tween is done: 5 + 0.5 × (10 - 5) =
        // 7.5.
        Assert.Equal(7.5f, x, 5);
        Assert.Equal(0.5f, tween.Elapsed, 5);

        te.Run(0.5f);
        Assert.Equal(10f, x);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void TimeScale_StretchesScaledTweens_WhileUnscaledOnesIgnoreIt()
    {
        using var te = new TestEngine();
        te.Engine.Time.TimeScale = 0.5f;
        float s = 0f, u = 0f;
        var scaled = te.Engine.Tweens.To(() => s, v => s = v, 1f, 1f).SetEase(Ease.Linear);
        var unscaled = te.Engine.Tweens.To(() => u, v => u = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();

        te.Run(1f);
        Assert.True(unscaled.IsComplete);
        // One real second at scale 0.5 is only half a second for the scaled tween, while the
        // unscaled one has finished.
        Assert.Equal(0.5f, s, 5);

        te.Run(0.9375f);
        // After 1.9375 s the scaled clock shows 0.96875, one frame short of the end.
        Assert.True(scaled.IsActive);

        te.Run(0.0625f); // 2 s of real time
        Assert.True(scaled.IsComplete);
        Assert.Equal(1f, s);
    }

    /// <summary>
    /// Each cycle takes 1 s from 0 to 1. Restart at 1.5 s is half-way through its second cycle, at
    /// 0.5. Yoyo at 1.25 s is on the way back, at 0.75, and ends at 0 after two cycles but at 1
    /// after three. Incremental adds each cycle to the last, so 2.5 s gives 2.5 and the end is 3.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 1.5f, 0.5f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 0.75f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 2.25f, 0.25f, 1f)]
    [InlineData(LoopType.Incremental, 3, 2.5f, 2.5f, 3f)]
    public void Loops_PlayEachCycle_AndEndWhereTheLoopTypeSays(LoopType type, int loops, float sampleAt, float expectedThen, float expectedEnd)
    {
        using var te = new TestEngine();
        var x = 0f;
        var completions = 0;
        var tween = te.Engine.Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);

        te.Run(sampleAt);
        Assert.Equal(expectedThen, x, 5);
        Assert.True(tween.IsActive);

        // What is left of the total is run exactly, so the tween must finish on this last frame
        // and not one later.
        te.Run(loops - sampleAt);
        Assert.Equal(expectedEnd, x);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void EndlessLoops_NeverComplete_UntilCompletedByHand()
    {
        using var te = new TestEngine();
        var x = 0f;
        var completions = 0;
        var tween = te.Engine.Tweens.To(() => x, v => x = v, 1f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);

        // Eleven full cycles have passed and the twelfth runs from 1 back to 0, which is why
        // completing by hand gives 0 and not 1.
        te.Run(11.5f);
        Assert.True(tween.IsActive);
        Assert.Equal(float.PositiveInfinity, tween.TotalDuration);

        tween.Complete(); // ends the current cycle (a backward one here)
        Assert.Equal(0f, x);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_StopsTheTween_CompletingItOnlyWhenAsked(bool complete)
    {
        using var te = new TestEngine();
        var x = 0f;
        int completions = 0, kills = 0;
        var tween = te.Engine.Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => completions++).OnKill(() => kills++);
        te.Run(0.5f);

        tween.Kill(complete);
        // The time left would finish the tween, so an unchanged value shows that the kill stopped
        // it.
        te.Run(1f);
        tween.Kill(complete); // a second kill does nothing

        Assert.Equal(complete ? 1f : 0.5f, x, 5);
        Assert.Equal(complete ? 1 : 0, completions);
        // OnKill runs once with or without completion, and the second kill does not repeat it.
        Assert.Equal(1, kills);
        Assert.True(tween.IsKilled);
        Assert.False(tween.IsActive);
        // IsDone covers both ways to end, so it holds even for a tween that was killed before
        // completing.
        Assert.True(tween.IsDone);
    }

    [Fact]
    public void KillByTarget_KillsOnlyThatTargetsTweens()
    {
        using var te = new TestEngine();
        var a = te.Engine.CreateObject("a").Transform;
        var b = te.Engine.CreateObject("b").Transform;
        // The Transform helpers set the transform as the target themselves, so Kill(a) finds these
        // tweens without a call to SetTarget.
        var toA1 = a.TweenPosition(Vector3.One, 1f);
        var toA2 = a.TweenScale(2f, 1f);
        var toB = b.TweenPosition(Vector3.One, 1f);
        te.Run(0.25f);

        Assert.True(te.Engine.Tweens.IsTweening(a));
        Assert.Equal(2, te.Engine.Tweens.Kill(a));
        // Kill returns how many tweens it stopped; those already killed no longer count, so a
        // repeat gives 0.
        Assert.Equal(0, te.Engine.Tweens.Kill(a));

        Assert.False(te.Engine.Tweens.IsTweening(a));
        Assert.True(te.Engine.Tweens.IsTweening(b));
        Assert.True(toA1.IsKilled && toA2.IsKilled);
        var scaleThen = a.LocalScale;
        te.Run(1f);
        // The scale stays part-way, since a kill by target neither completes a tween nor puts the
        // start value back.
        Assert.Equal(scaleThen, a.LocalScale);
        Assert.True(toB.IsComplete);
        Assert.Equal(Vector3.One, b.Position);
    }

    [Fact]
    public void Tween_IsKilledSilently_WhenItsObjectOrComponentIsDestroyed()
    {
        using var te = new TestEngine();
        var mover = te.Engine.CreateObject("mover");
        var fader = te.Engine.CreateObject("panel").AddComponent<Fader>();
        var moveWrites = 0;
        var completions = 0;
        var kills = 0;
        // To receives only delegates and cannot tell whose value they touch; SetTarget is what
        // ties the tween to the life of an object.
        var move = te.Engine.Tweens.To(() => mover.Transform.Position, p => { mover.Transform.Position = p; moveWrites++; }, Vector3.One, 1f)
            .SetTarget(mover.Transform).OnComplete(() => completions++).OnKill(() => kills++);
        var fade = te.Engine.Tweens.To(() => fader.Alpha, a => fader.Alpha = a, 0f, 1f)
            .SetTarget(fader).OnComplete(() => completions++).OnKill(() => kills++);
        te.Run(0.25f);

        te.Engine.Destroy(mover); // the object counts as dead at once
        te.Engine.Destroy(fader); // a removed component only at the end of the frame
        // The two samples are taken at different moments. No write may follow the destruction of
        // the object, so its count is taken at once; the component lives on until the frame ends,
        // so its alpha is read after that frame.
        var writesThen = moveWrites;
        te.Frames(1);
        var alphaThen = fader.Alpha;
        te.Run(2f);

        Assert.True(move.IsKilled);
        Assert.True(fade.IsKilled);
        Assert.Equal(writesThen, moveWrites);
        Assert.Equal(alphaThen, fader.Alpha);
        Assert.Equal(0, completions);
        // The tweens end without completing and without a logged error, but OnKill still runs for
        // both.
        Assert.Equal(2, kills);
        Assert.Equal(0, te.Engine.Log.ErrorCount);
    }

    [Fact]
    public void TweenTargets_IsDead_KnowsObjectsTransformsAndComponents()
    {
        using var te = new TestEngine();
        var o = te.Engine.CreateObject("o");
        var c = o.AddComponent<Fader>();
        Assert.False(TweenTargets.IsDead(o.Transform));
        Assert.False(TweenTargets.IsDead(c));
        // A target without a lifetime of its own, or no target, never counts as dead; otherwise
        // such tweens would be killed.
        Assert.False(TweenTargets.IsDead("not a scene thing"));
        Assert.False(TweenTargets.IsDead(null));

        te.Engine.Destroy(o); // dead at once, destruction itself waits for the end of the frame
        Assert.True(TweenTargets.IsDead(o));
        Assert.True(TweenTargets.IsDead(o.Transform));
        // The component is dead along with its object, although it was not destroyed itself.
        Assert.True(TweenTargets.IsDead(c));
    }

    [Fact]
    public void Routine_ThatYieldsATween_ResumesWhenTheTweenCompletes()
    {
        using var te = new TestEngine();
        var obj = te.Engine.CreateObject("waiter");
        var waiter = obj.AddComponent<Waiter>();
        var tween = obj.Transform.TweenPosition(Vector3.UnitX, 0.5f);
        waiter.WaitFor(tween);

        // These are seven frames of the eight that the 0.5 s tween needs, so the routine must
        // still be waiting.
        te.Run(0.4375f);
        Assert.Equal(-1, waiter.ResumedFrame);

        te.Run(0.0625f); // the tween completes in this frame's tween update, after routines ran
        var completedFrame = te.Engine.Time.FrameCount;
        Assert.True(tween.IsComplete);
        te.Frames(1);
        Assert.Equal(completedFrame + 1, waiter.ResumedFrame);
    }

    [Fact]
    public void Routine_ThatYieldsATween_AlsoResumesWhenTheTweenIsKilled()
    {
        using var te = new TestEngine();
        var obj = te.Engine.CreateObject("waiter");
        var waiter = obj.AddComponent<Waiter>();
        // At 5 s the tween cannot complete during the test, so only the kill can wake the routine.
        var tween = obj.Transform.TweenPosition(Vector3.UnitX, 5f);
        waiter.WaitFor(tween);
        te.Run(0.25f);

        tween.Kill();
        te.Frames(1);

        Assert.NotEqual(-1, waiter.ResumedFrame);
    }

    public static TheoryData<string> PunchKinds() => new() { "position", "scale", "rotation" };

    [Theory]
    [MemberData(nameof(PunchKinds))]
    public void Punch_SwingsAway_AndEndsExactlyAtTheStart(string kind)
    {
        using var te = new TestEngine();
        var t = te.Engine.CreateObject("p").Transform;
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        t.LocalScale = new Vector3(1.5f);
        t.LocalRotation = MathX.Euler(10f, 20f, 30f);
        var startPosition = t.LocalPosition;
        var startScale = t.LocalScale;
        var startRotation = t.LocalRotation;
        // Measures how far the punched property is from its start, as a distance for position and
        // scale and as an angle in degrees for rotation.
        Func<float> away = kind switch
        {
            "position" => () => Vector3.Distance(t.LocalPosition, startPosition),
            "scale" => () => Vector3.Distance(t.LocalScale, startScale),
            _ => () => MathX.Angle(t.LocalRotation, startRotation),
        };
        var tween = kind switch
        {
            "position" => t.PunchPosition(new Vector3(0f, 1f, 0f), 1f),
            "scale" => t.PunchScale(new Vector3(0.5f), 1f),
            _ => t.PunchRotation(new Vector3(0f, 0f, 40f), 1f),
        };

        var furthest = 0f;
        // 15 frames of 1/16 s cover 0.9375 s, so all samples fall inside the punch. The largest
        // has to be gathered on the way, because at the end the distance is back to 0.
        for (var i = 0; i < 15; i++)
        {
            te.Run(TweenTestKit.Frame);
            furthest = MathF.Max(furthest, away());
        }
        te.Run(2f);

        Assert.True(tween.IsComplete);
        Assert.True(furthest > (kind == "rotation" ? 10f : 0.2f), $"the punch only moved {furthest}");
        // All three properties are checked whichever one was punched, so a punch that disturbs
        // another property fails too. The comparison is exact, as small errors would add up over
        // repeated punches.
        Assert.Equal(startPosition, t.LocalPosition);
        Assert.Equal(startScale, t.LocalScale);
        Assert.Equal(startRotation, t.LocalRotation);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Punch_Elasticity_DecidesWhetherItSwingsBackPastTheStart(float elasticity)
    {
        // sampled finely: the oscillation curve itself, with the default ten swings
        var below = 0f;
        var above = 0f;
        for (var i = 0; i <= 1000; i++)
        {
            var f = PunchTween.Oscillation(i / 1000f, 10, elasticity);
            below = MathF.Min(below, f);
            above = MathF.Max(above, f);
        }
        Assert.True(above > 0.9f);
        if (elasticity == 0f)
        {
            // The minimum began at 0, so equality means that no sample went below it: without
            // elasticity the value swings only to one side.
            Assert.Equal(0f, below);
        }
        else
        {
            Assert.True(below < -0.8f);
        }
        // The curve is exactly 0 at the end, which lets a punch finish on its start value.
        Assert.Equal(0f, PunchTween.Oscillation(1f, 10, elasticity));
    }

    [Fact]
    public void Shake_MovesAround_EndsAtTheStart_AndRepeatsWithTheSameSeed()
    {
        // Plays one shake in a new engine and returns the position after each frame. A new engine
        // for each call means that the seed alone decides the random numbers, so two calls can be
        // compared.
        List<Vector3> Record(int seed)
        {
            using var te = new TestEngine(seed);
            var t = te.Engine.CreateObject("s").Transform;
            t.LocalPosition = new Vector3(4f, 5f, 6f);
            var tween = t.ShakePosition(0.5f, 1f);
            var path = new List<Vector3>();
            // The shake takes 16 frames; the 17th shows that it stays at rest afterwards.
            for (var i = 0; i < 17; i++)
            {
                te.Run(TweenTestKit.Frame);
                path.Add(t.LocalPosition);
            }
            Assert.True(tween.IsComplete);
            Assert.Equal(new Vector3(4f, 5f, 6f), t.LocalPosition);
            return path;
        }

        var first = Record(7);
        Assert.Contains(first, p => Vector3.Distance(p, new Vector3(4f, 5f, 6f)) > 0.05f);
        // The strength of 0.5 limits the length of the whole offset and not each axis by itself;
        // the extra 0.0001 is room for rounding.
        Assert.All(first, p => Assert.InRange(Vector3.Distance(p, new Vector3(4f, 5f, 6f)), 0f, 0.5001f));
        // Every position is compared exactly, so a single random draw more or less between the
        // runs would fail here.
        Assert.Equal(first, Record(7));
    }

    [Fact]
    public void TransformTweens_OnATemplate_ThrowAClearError()
    {
        using var te = new TestEngine();
        var template = SceneObject.CreateTemplate("coin");
        // The call itself throws, before any frame runs, so the error appears where the mistake
        // was made.
        var e = Assert.Throws<InvalidOperationException>(() => template.Transform.TweenPosition(Vector3.One, 1f));
        Assert.Contains("template", e.Message);
    }

    [Fact]
    public void Relative_EndsAreOffsetsFromTheStart()
    {
        using var te = new TestEngine();
        var t = te.Engine.CreateObject("r").Transform;
        t.Position = new Vector3(1f, 2f, 3f);
        var move = t.TweenPosition(new Vector3(1f, 0f, -1f), 1f).SetRelative();
        var turn = t.TweenLocalRotation(new Vector3(0f, 90f, 0f), 1f).SetRelative();
        te.Run(1f);
        Assert.Equal(new Vector3(2f, 2f, 2f), t.Position);
        // Once the tween has started, EndValue holds the absolute end, (1, 2, 3) + (1, 0, -1), and
        // not the offset that was passed in.
        Assert.Equal(new Vector3(2f, 2f, 2f), move.EndValue);
        Assert.True(MathX.Angle(MathX.Euler(0f, 90f, 0f), t.LocalRotation) < 0.01f);
        Assert.True(turn.IsRelative);

        // component-wise Euler angles: a relative 360° spin passes the far side and comes round
        var spin = t.TweenLocalEulerAngles(new Vector3(0f, 360f, 0f), 1f).SetRelative().SetEase(Ease.Linear);
        te.Run(0.5f);
        // The object already stands at 90° from the first turn, and half of the spin adds 180°.
        // Blending between two orientations could not do this, since 360° further on is the same
        // orientation and there would be nothing to turn through.
        Assert.True(MathX.Angle(MathX.Euler(0f, 270f, 0f), t.LocalRotation) < 0.01f);
        te.Run(0.5f);
        Assert.True(spin.IsComplete);
        Assert.True(MathX.Angle(MathX.Euler(0f, 90f, 0f), t.LocalRotation) < 0.01f);
    }

    [Fact]
    public void RotationAndColourTweens_BlendBetweenTheEnds()
    {
        using var te = new TestEngine();
        var t = te.Engine.CreateObject("r").Transform;
        var colour = new Color(1f, 0f, 0f, 1f);
        var target = new Color(0.2f, 0.4f, 0.6f, 0f);
        t.TweenRotation(new Vector3(0f, 90f, 0f), 1f).SetEase(Ease.Linear);
        te.Engine.Tweens.To(() => colour, c => colour = c, target, 1f).SetEase(Ease.Linear);

        te.Run(0.5f);
        // Half of a linear turn by 90° is 45°. Likewise red goes from 1 to 0.2 and stands at 0.6,
        // and alpha goes from 1 to 0 and stands at 0.5.
        Assert.Equal(45f, MathX.Angle(Quaternion.Identity, t.Rotation), 2);
        Assert.Equal(0.6f, colour.R, 5);
        Assert.Equal(0.5f, colour.A, 5);

        te.Run(0.5f);
        Assert.Equal(target, colour);
        Assert.True(MathX.Angle(MathX.Euler(0f, 90f, 0f), t.Rotation) < 0.01f);
    }

    [Fact]
    public void IncrementalRotationLoops_KeepTurningByTheSameStep()
    {
        using var te = new TestEngine();
        var t = te.Engine.CreateObject("r").Transform;
        t.TweenRotation(new Vector3(0f, 60f, 0f), 0.5f).SetLoops(3, LoopType.Incremental);
        te.Run(0.75f); // half-way through the second cycle (out-quad: 3/4 of its step)
        // The first cycle gave the full 60° and the second has added 0.75 × 60 = 45°, which makes
        // 105°.
        Assert.Equal(105f, MathX.Angle(Quaternion.Identity, t.Rotation), 1);
        te.Run(0.75f);
        // Three steps of 60° end at 180°; the angle is compared with a small tolerance because
        // rotations pick up rounding.
        Assert.True(MathX.Angle(MathX.Euler(0f, 180f, 0f), t.Rotation) < 0.01f);
    }

    [Fact]
    public void ZeroLengthTweensAndEmptySequences_FinishOnTheirFirstUpdate()
    {
        using var te = new TestEngine();
        var x = 0f;
        var log = new List<string>();
        var jump = te.Engine.Tweens.To(() => x, v => x = v, 5f, 0f).OnComplete(() => log.Add("jump"));
        var empty = te.Engine.Tweens.Sequence().AppendCallback(() => log.Add("callback")).OnComplete(() => log.Add("sequence"));
        te.Frames(1);
        Assert.Equal(5f, x);
        Assert.True(jump.IsComplete && empty.IsComplete);
        // More frames must add nothing to the log, so each callback has run just once. The order
        // in the log is the order in which the tween and the sequence were created.
        te.Frames(5);
        Assert.Equal(["jump", "callback", "sequence"], log);
    }

    [Fact]
    public void PauseAndPlay_HoldAndResumeTheTween()
    {
        using var te = new TestEngine();
        var x = 0f;
        var tween = te.Engine.Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear);
        te.Run(0.25f);

        tween.Pause();
        // The pause lasts longer than the 0.75 s still to play, so a tween that kept running would
        // be finished by now.
        te.Run(1f);
        Assert.Equal(0.25f, x, 5);
        // A paused tween still counts as active; IsPlaying is what tells the two states apart.
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);

        tween.Play();
        Assert.True(tween.IsPlaying);
        // 0.25 s before the pause and 0.75 s after it make the full second, so the paused time was
        // not counted.
        te.Run(0.75f);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Restart_AfterCompletion_PlaysAgainFromTheSameStart()
    {
        using var te = new TestEngine();
        var x = 2f;
        var completions = 0;
        var tween = te.Engine.Tweens.To(() => x, v => x = v, 4f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completions++);
        te.Run(1f);
        Assert.Equal(4f, x);

        tween.Restart();
        // Restart writes the start value at once, without waiting for a frame. It uses the 2 read
        // at the first start; reading it again would give 4 and leave nothing to animate.
        Assert.Equal(2f, x);
        Assert.True(tween.IsActive);
        te.Run(0.25f);
        // Half of the 0.5 s has passed again, so x is 2 + 0.5 × (4 - 2) = 3.
        Assert.Equal(3f, x, 5);
        te.Run(0.5f);
        Assert.Equal(4f, x);
        // The callback belongs to the tween and runs once for each time it is played to the end.
        Assert.Equal(2, completions);
    }

    [Fact]
    public void FailingCallbacksAndSetters_AreLogged_AndOtherTweensCarryOn()
    {
        using var te = new TestEngine();
        float a = 0f, b = 0f;
        var noisy = te.Engine.Tweens.To(() => a, v => a = v, 1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var broken = te.Engine.Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 0.5f);
        var fine = te.Engine.Tweens.To(() => b, v => b = v, 1f, 0.5f);

        // Neither exception may escape from the tick, or this call would fail the test before the
        // checks.
        te.Run(1f);

        Assert.True(noisy.IsComplete); // a throwing callback doesn't stop its tween
        Assert.Equal(1f, a);
        Assert.True(broken.IsKilled); // a throwing setter does
        Assert.True(fine.IsComplete);
        Assert.Equal(1f, b);
        // Each of the two faulty tweens logs at least one error. The exact number is left open, as
        // the update callback can throw on several frames.
        Assert.True(te.Engine.Log.ErrorCount >= 2);
    }

    [Fact]
    public void Settings_RejectNonsense()
    {
        using var te = new TestEngine();
        var x = 0f;
        Assert.Throws<ArgumentOutOfRangeException>(() => te.Engine.Tweens.To(() => x, v => x = v, 1f, -1f));
        // NaN is tried apart from -1 because it is not less than 0 and would pass a plain check
        // for negative numbers.
        Assert.Throws<ArgumentOutOfRangeException>(() => te.Engine.Tweens.To(() => x, v => x = v, 1f, float.NaN));
        var tween = te.Engine.Tweens.To(() => x, v => x = v, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(0));
        // -1 is the value for endless loops, so -2 is the first negative number that must be
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2));
        Assert.Throws<ArgumentNullException>(() => te.Engine.Tweens.Kill(null!));
    }

    /// <summary>
    /// Sets up endless tweens of many kinds, a nested sequence and callbacks, and then measures the
    /// memory allocated while they advance. Creating tweens and lambdas may allocate, so all of
    /// that happens before the measurement. Every tween at the top level loops for ever, so none
    /// can end and leave less work to measure.
    /// </summary>
    [Fact]
    public void AdvancingRunningTweens_AllocatesNothing()
    {
        using var te = new TestEngine();
        var tweens = te.Engine.Tweens;
        var t = te.Engine.CreateObject("busy").Transform;
        var fader = t.SceneObject.AddComponent<Fader>();
        var colour = Color.White;
        var updates = 0;
        t.TweenPosition(Vector3.One, 0.7f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => updates++);
        t.TweenRotation(new Vector3(0f, 90f, 0f), 0.9f).SetLoops(-1, LoopType.Incremental);
        t.PunchScale(new Vector3(0.3f), 0.4f).SetLoops(-1);
        t.ShakePosition(0.1f, 0.5f).SetLoops(-1);
        tweens.To(() => fader.Alpha, a => fader.Alpha = a, 0f, 0.35f).SetTarget(fader).SetLoops(-1, LoopType.Yoyo).SetUnscaled();
        tweens.To(() => colour, c => colour = c, Color.Black, 0.6f).SetLoops(-1).SetDelay(0.2f);
        var inner = tweens.Sequence()
            .Append(tweens.To(() => fader.Alpha, a => fader.Alpha = a, 0.5f, 0.1f))
            .AppendCallback(() => updates++);
        tweens.Sequence()
            .Append(t.TweenLocalPosition(Vector3.UnitY, 0.25f))
            .Join(t.TweenScale(2f, 0.1f).SetEase(Ease.OutBack))
            .InsertCallback(0.1f, () => updates++)
            .Append(inner)
            .AppendInterval(0.05f)
            .SetLoops(-1, LoopType.Yoyo);
        // Update is called directly, so the other parts of an engine frame are not run or
        // measured. The 100 calls cover about 1.67 s, longer than one cycle of any tween here.
        for (var i = 0; i < 100; i++)
        {
            tweens.Update(1f / 60f, 1f / 60f); // warm up: every path taken, everything compiled
        }

        var allocated = AllocationProbe.LeastAllocated(() =>
        {
            for (var i = 0; i < 600; i++)
            {
                tweens.Update(1f / 60f, 1f / 60f);
            }
        });

        Assert.Equal(0, allocated);
        // The seven are the six single tweens and the outer sequence; the inner sequence and the
        // other children are run by their parent and not counted.
        Assert.Equal(7, tweens.ActiveCount);
        // The position tween alone raises the counter on every update, so this shows that the
        // tweens really ran and that the zero above is not the result of idle calls.
        Assert.True(updates > 600);
    }
}
