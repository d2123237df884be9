using System.Numerics;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Animation;

/// <summary>Small clips, controllers and rigs for the animation tests.</summary>
internal static class AnimationFixtures
{
    /// <summary>A clip turning <paramref name="bone"/> about +Y from 0° to <paramref name="degrees"/> over <paramref name="length"/> seconds.</summary>
    public static AnimationClip Turn(string name, string bone, float degrees, float length = 1f, bool loop = false) =>
        new(name, length, loop,
        [
            new AnimationTrack(bone, [new RotationKey(0f, Quaternion.Identity), new RotationKey(length, MathX.Euler(0, degrees, 0))]),
        ]);

    /// <summary>A clip holding <paramref name="bone"/> at a fixed yaw.</summary>
    public static AnimationClip Hold(string name, string bone, float degrees, float length = 1f, bool loop = true) =>
        new(name, length, loop, [new AnimationTrack(bone, [new RotationKey(0f, MathX.Euler(0, degrees, 0))])]);

    /// <summary>Yaw of a transform's local rotation in degrees, in (−180, 180].</summary>
    public static float Yaw(Transform t)
    {
        var f = Vector3.Transform(Vector3.UnitZ, t.LocalRotation);
        return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
    }

    /// <summary>A live rig: "rig" with the animator, a child "Arm".</summary>
    public static (Animator animator, Transform arm) Rig(Engine engine, AnimatorController controller)
    {
        var rig = engine.CreateObject("rig");
        var arm = rig.CreateChild("Arm");
        var animator = rig.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, arm.Transform);
    }

    public static int Errors(Log log, string containing) =>
        log.Recent.Count(e => e.Level == LogLevel.Error && e.Message.Contains(containing, StringComparison.Ordinal));

    /// <summary>The repository's content folder (tests run from bin/…, so walk up to it).</summary>
    public static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "animation")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("no content/animation folder above " + AppContext.BaseDirectory);
    }
}
