/*
 * Checks how frame time becomes fixed physics steps: scaled, capped for long frames, and with
 * unusable time scales replaced. A counting component on a scene object records the steps the
 * engine runs inside Tick.
 */
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Time;

public class ClockTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public float LastDelta;

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            // Read inside a step, DeltaTime must be the step length and not the length of the
            // frame.
            LastDelta = Engine.Time.DeltaTime;
        }
    }

    [Theory]
    [InlineData(1f, 0.02f, 1f, 50)]
    [InlineData(0.5f, 0.02f, 1f, 25)]
    [InlineData(1f, 0.01f, 1f, 100)]
    [InlineData(0f, 0.02f, 1f, 0)]
    public void PhysicsSteps_FollowScaledTime(float timeScale, float step, float seconds, int expected)
    {
        using var t = new TestEngine();
        t.Engine.Time.TimeScale = timeScale;
        t.Engine.Time.PhysicsStep = step;
        var c = t.Engine.CreateObject("o").AddComponent<StepCounter>();
        for (var i = 0; i < (int)(seconds * 60); i++)
        {
            t.Engine.Tick(1f / 60f);
        }
        // At scale 1 and step 0.02, 60 frames of 1/60 s give 1 / 0.02 = 50 steps; rounding may
        // move the last one across a frame, hence the margin of one.
        Assert.InRange(c.Steps, expected - 1, expected + 1);
        if (expected > 0)
        {
            Assert.Equal(step, c.LastDelta);
        }
    }

    [Fact]
    public void LongFrame_IsCapped_SoPhysicsDoesNotSnowball()
    {
        using var t = new TestEngine();
        var c = t.Engine.CreateObject("o").AddComponent<StepCounter>();
        t.Engine.Tick(5f); // a five-second hitch
        Assert.InRange(c.Steps, 1, 6);
        Assert.Equal(0.1, t.Engine.Time.Time, 6);
        // Less than one step may be left over, so a hitch leaves no backlog for later frames.
        Assert.True(t.Engine.Time.PhysicsAccumulator < t.Engine.Time.PhysicsStep);
    }

    [Fact]
    public void NonFiniteTimeScale_ReadsAsOne()
    {
        using var t = new TestEngine();
        t.Engine.Time.TimeScale = float.NaN;
        Assert.Equal(1f, t.Engine.Time.TimeScale);
        t.Engine.Time.TimeScale = -3f;
        Assert.Equal(0f, t.Engine.Time.TimeScale);
    }
}
