using System.Collections;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Tweens;

/// <summary>Frames of 1/16 s: exact in binary, so tween clocks land on the sampled times exactly.</summary>
internal static class TweenTestKit
{
    public const float Frame = 1f / 16f;

    /// <summary>Runs frames of 1/16 s until <paramref name="seconds"/> more have passed.</summary>
    public static void Run(this TestEngine te, float seconds) => te.Frames((int)MathF.Round(seconds / Frame), Frame);
}

/// <summary>A stand-in for a UI component with an alpha (like a canvas group).</summary>
internal sealed class Fader : Component
{
    public float Alpha = 1f;
}

/// <summary>Starts a routine that waits on something and notes when it resumed.</summary>
internal sealed class Waiter : Component
{
    public long ResumedFrame = -1;

    public void WaitFor(IWaitable waitable) => StartRoutine(Body(waitable));

    private IEnumerator Body(IWaitable waitable)
    {
        yield return waitable;
        ResumedFrame = Engine.Time.FrameCount;
    }
}
