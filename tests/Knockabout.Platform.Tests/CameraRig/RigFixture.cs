/*
 * Builds the scene pieces that camera rig tests share: a camera driven by a brain, prioritised
 * shots, and bare transforms to follow or aim at. The builders create their objects in the engine
 * of the TestEngine passed in, so nothing is shared between tests. Mover adds steady motion for
 * checks on a moving target.
 */
using System.Numerics;
using Knockabout.Platform.CameraRig;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.CameraRig;

/// <summary>Small builders for camera rig tests.</summary>
internal static class RigFixture
{
    public static CameraBrain Brain(TestEngine t, float blend = 0.5f)
    {
        var o = t.Engine.CreateObject("main camera");
        o.AddComponent<Camera>();
        var brain = o.AddComponent<CameraBrain>();
        brain.DefaultBlend = blend;
        return brain;
    }

    public static VirtualCamera Shot(TestEngine t, string name, Vector3 position, int priority, float fov = 60f, Quaternion? rotation = null)
    {
        var o = t.Engine.CreateObject(name);
        o.Transform.Position = position;
        // Identity can't be a constant default argument, so null stands for it.
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        var v = o.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = fov;
        return v;
    }

    public static Transform Target(TestEngine t, Vector3 position)
    {
        var o = t.Engine.CreateObject("target");
        o.Transform.Position = position;
        return o.Transform;
    }

    /// <summary>Moves its object at a constant velocity every frame.</summary>
    public sealed class Mover : Component
    {
        public Vector3 Velocity;

        /// <summary>
        /// Scaling by frame time keeps the speed independent of frame rate.
        /// </summary>
        protected internal override void OnUpdate() => Transform.Position += Velocity * Engine.Time.DeltaTime;
    }
}
