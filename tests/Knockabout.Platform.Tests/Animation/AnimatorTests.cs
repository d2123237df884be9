/*
 * Runs an Animator frame by frame in a TestEngine and checks its state, its NormalizedTime and the
 * yaw of the "Arm" bone. A typical test builds a rig with Controller(), runs one frame so that the
 * default state takes hold, calls Play and then steps further frames. A frame lasts 1/60 s, so 30
 * frames are half a second. NormalizedTime counts clip lengths: it runs past 1 in a looping state
 * and stops at 1 in one that holds its end.
 */
using Knockabout.Platform.Animation;
using Knockabout.Platform.Scene;
using static Knockabout.Platform.Tests.Animation.AnimationFixtures;

namespace Knockabout.Platform.Tests.Animation;

public class AnimatorTests
{
    // Idle: holds the arm at 10° (looping). Spin: turns it 0→90° over 1 s (looping).
    // Swing: 0→60° over 0.5 s, holds at its end. Jab: 0→30° over 0.5 s, then moves on to Idle.
    private static AnimatorController Controller() => new("test",
    [
        new AnimatorState("Idle", Hold("IdleClip", "Arm", 10f)),
        new AnimatorState("Spin", Turn("SpinClip", "Arm", 90f, 1f, loop: true)),
        new AnimatorState("Swing", Turn("SwingClip", "Arm", 60f, 0.5f)),
        new AnimatorState("Jab", Turn("JabClip", "Arm", 30f, 0.5f), next: "Idle"),
        new AnimatorState("FastSpin", Turn("SpinClip2", "Arm", 90f, 1f, loop: true), speed: 2f),
    ], "Idle");

    /// <summary>
    /// Play is not called: having a controller is enough for the first frame to enter the default
    /// state and pose the arm.
    /// </summary>
    [Fact]
    public void DefaultState_PosesBeforeTheFirstFrame()
    {
        using var t = new TestEngine();
        var (animator, arm) = Rig(t.Engine, Controller());
        t.Frames(1);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(10f, Yaw(arm), 2);
        Assert.True(animator.IsPlaying);
    }

    [Fact]
    public void Play_SwitchesAtOnce_ButDoesNotRestartTheCurrentState()
    {
        using var t = new TestEngine();
        var (animator, arm) = Rig(t.Engine, Controller());
        t.Frames(1);
        animator.Play("Spin");
        Assert.Equal("Spin", animator.CurrentState);
        // Idle held the arm at 10°, so 0° without a frame in between shows that Play itself
        // applies the pose.
        Assert.Equal(0f, Yaw(arm), 2); // posed from its start right away, no cross-fade
        t.Frames(30);
        Assert.Equal(0.5f, animator.NormalizedTime, 3);
        animator.Play("Spin");         // already playing: keeps going
        // 30 and 6 frames make 0.6 s of a 1 s clip, and 0.6 × 90° is 54°. Had the second Play
        // restarted the state, only 0.1 would show.
        t.Frames(6);
        Assert.Equal(0.6f, animator.NormalizedTime, 3);
        Assert.Equal(54f, Yaw(arm), 1);
        animator.Play("Spin", restart: true);
        // The restart also takes effect inside the call, before another frame runs.
        Assert.Equal(0f, animator.NormalizedTime);
        Assert.Equal(0f, Yaw(arm), 2);
    }

    [Fact]
    public void Play_UnknownState_LogsOnce_AndKeepsTheCurrentState()
    {
        using var t = new TestEngine();
        var (animator, _) = Rig(t.Engine, Controller());
        t.Frames(1);
        animator.Play("Spin");
        t.Frames(6);
        // About 0.1 after 6 frames. Since one more frame follows, the time must end up higher,
        // which it would not if the failed calls had reset the state.
        var before = animator.NormalizedTime;
        animator.Play("Dance");
        animator.Play("Dance");
        t.Frames(1);
        animator.Play("Dance", restart: true);
        // Three calls with the same unknown name, one of them with restart, leave a single error,
        // so a caller that repeats the mistake does not flood the log.
        Assert.Equal(1, Errors(t.Engine.Log, "'Dance'"));
        Assert.Equal("Spin", animator.CurrentState);
        Assert.True(animator.NormalizedTime > before);
    }

    [Fact]
    public void LoopingState_Wraps_AndCountsPasses()
    {
        using var t = new TestEngine();
        var (animator, arm) = Rig(t.Engine, Controller());
        t.Frames(1);
        animator.Play("Spin");
        t.Frames(75); // 1.25 s into a 1 s loop
        // The whole passes stay in NormalizedTime while the pose uses the fraction: 0.25 × 90° is
        // 22.5°.
        Assert.Equal(1.25f, animator.NormalizedTime, 3);
        Assert.Equal(22.5f, Yaw(arm), 1);
        Assert.True(animator.IsPlaying);
    }

    [Fact]
    public void NonLoopingState_HoldsItsLastKey_AndReportsItsEnd()
    {
        using var t = new TestEngine();
        var (animator, arm) = Rig(t.Engine, Controller());
        var ended = new List<string>();
        // Collects the names of ended states in order, so a missing, repeated or wrong report
        // shows up in the comparison.
        animator.StateEnded += ended.Add;
        t.Frames(1);
        animator.Play("Swing");
        // One second, twice the length of Swing. The 30 frames after the end must neither move the
        // arm nor raise StateEnded again.
        t.Frames(60);
        Assert.Equal("Swing", animator.CurrentState);
        Assert.Equal(60f, Yaw(arm), 2);
        Assert.Equal(1f, animator.NormalizedTime);
        Assert.False(animator.IsPlaying);
        Assert.Equal(["Swing"], ended);
        animator.Play("Swing"); // still the current state, even though it ended: nothing happens
        // A restart would have posed the first key, 0°, at once.
        Assert.Equal(60f, Yaw(arm), 2);
    }

    [Fact]
    public void NextState_StartsWhenTheClipEnds()
    {
        using var t = new TestEngine();
        var (animator, arm) = Rig(t.Engine, Controller());
        var ended = new List<string>();
        animator.StateEnded += ended.Add;
        t.Frames(1);
        animator.Play("Jab");
        t.Frames(29); // 0.483 s of 0.5
        Assert.Equal("Jab", animator.CurrentState);
        // 0.483 of 0.5 s puts the arm near 29°, still on Jab's own curve and far from Idle's 10°.
        Assert.True(Yaw(arm) > 27f);
        // Two frames, not one: thirty float steps of 1/60 s need not add up to exactly 0.5, and
        // the clip must surely have ended.
        t.Frames(2);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(10f, Yaw(arm), 2);
        Assert.True(animator.IsPlaying);
        // Moving on to the next state still reports the end of the one that led there; Idle loops
        // and adds nothing.
        Assert.Equal(["Jab"], ended);
    }

    [Fact]
    public void DisabledAnimator_KeepsThePose_AndItsTimeStandsStill()
    {
        using var t = new TestEngine();
        var (animator, arm) = Rig(t.Engine, Controller());
        t.Frames(1);
        animator.Play("Spin");
        t.Frames(15);
        var time = animator.NormalizedTime;
        animator.Enabled = false;
        // Spin had the arm at 22.5° by now. Identity differs from that, so a disabled animator
        // that still wrote its pose would be noticed below.
        arm.LocalRotation = System.Numerics.Quaternion.Identity; // someone else moves the bone
        t.Frames(30);
        Assert.Equal(time, animator.NormalizedTime);
        Assert.Equal(0f, Yaw(arm), 2);
        Assert.False(animator.IsPlaying);
        animator.Enabled = true;
        t.Frames(1);
        // Exactly one frame is added to the stored time: the 30 frames spent disabled are not made
        // up for.
        Assert.Equal(time + 1f / 60f, animator.NormalizedTime, 4);
    }

    [Fact]
    public void Speed_AndTimeScale_AndUnscaledMode()
    {
        using var t = new TestEngine();
        var (animator, _) = Rig(t.Engine, Controller());
        // A second rig in the same engine, so both animators see the same frames and differ only
        // in their settings.
        var (unscaled, _) = Rig(t.Engine, Controller());
        unscaled.UpdateMode = AnimatorUpdateMode.Unscaled;
        t.Frames(1);
        animator.Play("FastSpin"); // state speed 2
        animator.Speed = 0.5f;     // times animator speed 0.5
        unscaled.Play("Spin");
        // The scale belongs to the engine's clock and applies to both rigs; only the update mode
        // exempts one of them. The speeds 2 and 0.5 cancel out, so the 0.25 below shows the time
        // scale, and a factor left out would change it.
        t.Engine.Time.TimeScale = 0.5f;
        t.Frames(30);
        Assert.Equal(0.25f, animator.NormalizedTime, 3);  // 0.5 s × 0.5 time scale × 2 × 0.5
        Assert.Equal(0.5f, unscaled.NormalizedTime, 3);   // 0.5 s regardless of the time scale
    }

    [Fact]
    public void Bones_AreFoundInPreOrder_FirstMatchWinning()
    {
        using var t = new TestEngine();
        var rig = t.Engine.CreateObject("rig");
        // Deeper than the other "Arm" but created under an earlier child, so pre-order reaches it
        // first.
        var first = rig.CreateChild("hand").CreateChild("Arm").Transform;
        var second = rig.CreateChild("Arm").Transform;
        var animator = rig.AddComponent<Animator>();
        animator.Controller = Controller();
        t.Frames(1);
        Assert.Equal(10f, Yaw(first), 2);
        // The second match keeps its initial rotation; one track drives one bone.
        Assert.Equal(0f, Yaw(second), 2);
    }

    [Fact]
    public void TemplateCopies_ShareTheController_AndAnimateTheirOwnBones()
    {
        using var t = new TestEngine();
        var controller = Controller();
        var template = SceneObject.CreateTemplate("enemy");
        template.CreateChild("Arm");
        // Set on the template before it is copied, so the copies receive the controller through
        // Instantiate.
        template.AddComponent<Animator>().Controller = controller;
        var a = t.Engine.Instantiate(template);
        var b = t.Engine.Instantiate(template);
        t.Frames(1);
        var animA = a.GetComponent<Animator>()!;
        Assert.Same(controller, animA.Controller);
        animA.Play("Swing");
        t.Frames(60);
        Assert.Equal(60f, Yaw(a.Transform.Find("Arm")!), 2);
        // Copy b stays in Idle at 10° while a plays Swing: the controller is shared, but the
        // current state and the bound bones belong to each animator.
        Assert.Equal(10f, Yaw(b.Transform.Find("Arm")!), 2);
        // The template is not part of the running scene; if it were animated, Idle would have
        // turned its arm to 10°.
        Assert.Equal(0f, Yaw(template.Transform.Find("Arm")!), 2);
    }

    /// <summary>
    /// The three cases are a default that names no state, a "next" that names no state, and two
    /// states with one name. They fail on construction, so no animator ever meets an unresolved
    /// name from its controller.
    /// </summary>
    [Fact]
    public void Controller_RejectsBadStates()
    {
        var clip = Hold("c", "Arm", 0f);
        Assert.Throws<ArgumentException>(() => new AnimatorController("x", [new AnimatorState("A", clip)], "B"));
        Assert.Throws<ArgumentException>(() => new AnimatorController("x", [new AnimatorState("A", clip, next: "B")], "A"));
        Assert.Throws<ArgumentException>(() => new AnimatorController("x", [new AnimatorState("A", clip), new AnimatorState("A", clip)], "A"));
    }
}
