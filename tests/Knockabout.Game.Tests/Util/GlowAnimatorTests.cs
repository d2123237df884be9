/*
 * Exercises GlowAnimator on a headless game host by ticking the engine in frames of 1/60 s. Create
 * configures the component while its object is inactive, Frames moves time on, and the tests then
 * read the transform, the interpolation value and the highlight's glow. The interpolation value
 * runs back and forth between 0 and 1 at scaleSpeed per second of game time, and both the scale
 * and the optional glow are derived from it.
 */
using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using VortanUtils;

namespace Knockabout.Game.Tests.Util;

public sealed class GlowAnimatorTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameHost _host = GameHost.CreateHeadless(showcase: true);

    public void Dispose() => _host.Dispose();

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _host.Engine.Tick(Frame);
        }
    }

    private GlowAnimator Create(Action<GlowAnimator>? setup = null)
    {
        var obj = _host.Engine.CreateObject("glow");
        // Keeps the object inactive until setup has run, so the component first becomes active
        // with the test's values already set.
        obj.SetActive(false);
        var glow = obj.AddComponent<GlowAnimator>();
        setup?.Invoke(glow);
        obj.SetActive(true);
        return glow;
    }

    [Fact]
    public void Defaults_TurnOneDegreePerFrameAboutOwnZ_AndKeepScaleOne()
    {
        var glow = Create();
        Assert.True(glow.active);
        // The quarter turn about Y sets the object's own Z apart from the world's, so a spin about
        // the wrong axis would fail the comparison.
        var start = MathX.Euler(0f, 90f, 0f);
        glow.Transform.LocalRotation = start;
        Frames(45);
        Assert.True(MathX.Angle(start * MathX.Euler(0f, 0f, 45f), glow.Transform.LocalRotation) < 0.05f);
        Assert.Equal(Vector3.One, glow.Transform.LocalScale);
        // The value advances even though the scale stays at one: 45 frames at the default speed of
        // 0.1 give 0.075.
        Assert.Equal(45 * Frame * 0.1f, glow.scaleInterpolationValue, 4);
    }

    [Fact]
    public void Pulse_FollowsGameTime_AndTurnsWithinOneStepOfEachEnd()
    {
        var glow = Create(g =>
        {
            g.rotate = false;
            g.minScale = new Vector3(1f, 2f, 1f);
            g.maxScale = new Vector3(2f, 4f, 3f);
            g.scaleSpeed = 1f;
        });
        Frames(30);
        // 30 frames are half a second, so at speed 1 the value is 0.5 and the scale is midway:
        // (1.5, 3, 2).
        Assert.Equal(0.5f, glow.scaleInterpolationValue, 4);
        Assert.True(Vector3.Distance(new Vector3(1.5f, 3f, 2f), glow.Transform.LocalScale) < 1e-4f);

        var step = Frame * glow.scaleSpeed;
        var turnsDown = 0;
        var turnsUp = 0;
        var wasIncreasing = glow.scaleIncreasing;
        for (var i = 0; i < 300; i++)
        {
            Frames(1);
            var t = glow.scaleInterpolationValue;
            // The raw value may pass an end by up to one step before it turns, while the scale
            // checked below must stay within its limits.
            Assert.InRange(t, -step - 1e-5f, 1f + step + 1e-5f);
            var s = glow.Transform.LocalScale;
            Assert.InRange(s.X, 1f, 2f);
            Assert.InRange(s.Y, 2f, 4f);
            Assert.InRange(s.Z, 1f, 3f);
            // A changed flag marks a turn; the flag's previous state tells whether it was at the
            // top or the bottom.
            if (wasIncreasing != glow.scaleIncreasing)
            {
                if (wasIncreasing) turnsDown++; else turnsUp++;
            }
            wasIncreasing = glow.scaleIncreasing;
        }
        // 0.5 s to the top, then a sweep a second: down near 1, 3 and 5 s, up near 2 and 4 s
        Assert.Equal(3, turnsDown);
        Assert.Equal(2, turnsUp);
        Assert.Equal(Vector3.Zero, MathX.ToEuler(glow.Transform.LocalRotation));

        // slow motion stretches the pulse
        var before = glow.scaleInterpolationValue;
        // After 5.5 s the value is near the middle of its range, so the next frame cannot reach an
        // end and flip the direction.
        var increasing = glow.scaleIncreasing;
        _host.Engine.Time.TimeScale = 0.3f;
        Frames(1);
        Assert.Equal(increasing, glow.scaleIncreasing);
        // At a time scale of 0.3 one frame moves the value by 0.3/60 = 0.005.
        Assert.Equal(0.3f * step, MathF.Abs(glow.scaleInterpolationValue - before), 4);
    }

    [Fact]
    public void Disabled_KeepsItsPose_AndResumesFromIt()
    {
        var glow = Create(g =>
        {
            g.maxScale = new Vector3(3f, 3f, 3f);
            g.scaleSpeed = 0.5f;
        });
        Frames(20);
        var rotation = glow.Transform.LocalRotation;
        var scale = glow.Transform.LocalScale;
        var t = glow.scaleInterpolationValue;

        // Enabled and active move together, as the checks after each switch confirm.
        glow.Enabled = false;
        Assert.False(glow.active);
        Frames(30);
        Assert.Equal(rotation, glow.Transform.LocalRotation);
        Assert.Equal(scale, glow.Transform.LocalScale);
        Assert.Equal(t, glow.scaleInterpolationValue);

        glow.Enabled = true;
        Assert.True(glow.active);
        Frames(1);
        // One frame adds 1/60 × 0.5 to the value kept from before, so the 30 disabled frames left
        // no time to catch up on.
        Assert.Equal(t + Frame * 0.5f, glow.scaleInterpolationValue, 5);
        Assert.True(MathX.Angle(rotation * MathX.Euler(0f, 0f, 1f), glow.Transform.LocalRotation) < 0.05f);
    }

    [Fact]
    public void SwitchedOffParts_LeaveTheObjectAlone()
    {
        var glow = Create(g =>
        {
            g.rotate = false;
            g.scale = false;
            g.maxScale = new Vector3(5f, 5f, 5f);
        });
        // Set after activation to a scale that neither limit would give, so any write by the
        // animator would show.
        glow.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        Frames(60);
        Assert.Equal(new Vector3(2f, 2f, 2f), glow.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, glow.Transform.LocalRotation);
        Assert.Equal(0f, glow.scaleInterpolationValue);
    }

    [Fact]
    public void HighlightGlow_PulsesWithTheScale_OnlyWhenAskedFor()
    {
        var glow = Create(g => g.scaleSpeed = 1f);
        var highlight = glow.SceneObject.AddComponent<Highlight>();
        var authored = highlight.GlowStrength;
        // The pulse has run half a second by now, yet the authored glow must stay because pulsing
        // it is off by default.
        Frames(30);
        Assert.Equal(authored, highlight.GlowStrength);

        glow.pulseHighlightGlow = true;
        glow.minGlowStrength = 0.2f;
        glow.maxGlowStrength = 0.6f;
        Frames(15);
        // 45 frames in all bring the value to about 0.75, so the glow is near 0.2 + 0.4 × 0.75 =
        // 0.5. The clamp mirrors the limits on the glow, since the raw value can pass an end.
        var t = MathX.Clamp01(glow.scaleInterpolationValue);
        Assert.Equal(0.2f + 0.4f * t, highlight.GlowStrength, 4);
        Assert.InRange(t, 0.7f, 0.8f);
    }
}
