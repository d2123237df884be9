using System.Numerics;
using Knockabout.Platform.Physics;

namespace Knockabout.Platform.Tweens;

/// <summary>
/// Tweens that move a <see cref="RigidBody"/> through <see cref="RigidBody.MovePosition"/> and
/// <see cref="RigidBody.MoveRotation"/>, so a kinematic body travels (and pushes what it meets,
/// and drags what is jointed to it) instead of jumping. Each targets the body.
/// </summary>
public static class RigidBodyTweens
{
    /// <summary>Moves the body to the world position <paramref name="end"/>.</summary>
    /// <exception cref="InvalidOperationException">The body belongs to a template.</exception>
    public static ValueTween<Vector3> TweenMovePosition(this RigidBody body, Vector3 end, float duration) =>
        ManagerOf(body).To(() => body.Position, body.MovePosition, end, duration).SetTarget(body);

    /// <summary>Turns the body to the world rotation <paramref name="end"/> along the shortest arc.</summary>
    /// <inheritdoc cref="TweenMovePosition" path="/exception" />
    public static ValueTween<Quaternion> TweenMoveRotation(this RigidBody body, Quaternion end, float duration) =>
        ManagerOf(body).To(() => body.Rotation, body.MoveRotation, end, duration).SetTarget(body);

    private static TweenManager ManagerOf(RigidBody body) =>
        body.EngineOrNull?.Tweens ?? throw new InvalidOperationException($"'{body.Name}' is a template; only live bodies can be tweened");
}
