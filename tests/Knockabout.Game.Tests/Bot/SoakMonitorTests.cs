/*
 * Checks SoakMonitor, which is sampled once per level load and compares the engine's state with
 * earlier samples to find what a level leaves behind. One test samples an undisturbed game and
 * expects no failures; the other plants leftovers and a bad number and expects each to be named.
 */
using System.Numerics;
using Knockabout.Game.Bot;
using Knockabout.Game.Tests.Core;
using Knockabout.Platform.Physics;

namespace Knockabout.Game.Tests.Bot;

public class SoakMonitorTests
{
    [Fact]
    public void ALoadLikeTheFirst_HoldsEveryCheck()
    {
        using var g = new GameFixture();
        using var soak = new SoakMonitor(g.Host.Engine, warmupLoads: 1);
        soak.Sample();
        g.Host.RunFor(1f);
        soak.Sample();
        soak.Sample();

        Assert.Empty(soak.Failures);
        Assert.Equal(3, soak.Samples.Count);
        Assert.NotNull(soak.HeapBaseline);
        Assert.EndsWith("every check held", soak.Report());
    }

    [Fact]
    public void WhatALevelLeavesBehind_ANewStaticBody_AndANaN_EachFailAsAnError()
    {
        using var g = new GameFixture();
        using var soak = new SoakMonitor(g.Host.Engine, warmupLoads: 1);
        soak.Sample();
        // Counted after the first sample, so errors logged while booting or warming up stay out of
        // the sum below.
        var errors = g.Host.Engine.Log.ErrorCount;

        // a leftover object outside the level, with a collider of its own
        var stray = g.Host.Engine.CreateObject("stray");
        stray.AddComponent<BoxCollider>();
        g.Host.Step();
        soak.Sample();
        // and a number gone bad
        stray.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        soak.Sample();

        Assert.Contains(soak.Failures, f => f.Contains("objects outside the level", StringComparison.Ordinal));
        Assert.Contains(soak.Failures, f => f.Contains("physics bodies outside the level", StringComparison.Ordinal));
        Assert.Contains(soak.Failures, f => f.Contains("'stray' has a non-finite position", StringComparison.Ordinal));
        // Each failure logs exactly one engine error, and the step in between must add none of its
        // own.
        Assert.Equal(errors + soak.Failures.Count, g.Host.Engine.Log.ErrorCount);
        Assert.Contains("failed", soak.Report());
    }
}
