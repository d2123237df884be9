using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tweens;

/// <summary>
/// Tweens of a <see cref="Transform"/>. Each targets the transform, so
/// <c>engine.Tweens.Kill(transform)</c> stops them and destroying the object ends them. Only
/// live objects can be tweened.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    /// <exception cref="InvalidOperationException">The transform belongs to a template.</exception>
    public static ValueTween<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration) =>
        ManagerOf(transform).To(() => transform.Position, v => transform.Position = v, end, duration).SetTarget(transform);

    /// <summary>Moves the position relative to the parent to <paramref name="end"/>.</summary>
    /// <inheritdoc cref="TweenPosition" path="/exception" />
    public static ValueTween<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        ManagerOf(transform).To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration).SetTarget(transform);

    /// <summary>Turns the world rotation to <paramref name="end"/> along the shortest arc.</summary>
    /// <inheritdoc cref="TweenPosition" path="/exception" />
    public static ValueTween<Quaternion> TweenRotation(this Transform transform, Quaternion end, float duration) =>
        ManagerOf(transform).To(() => transform.Rotation, q => transform.Rotation = q, end, duration).SetTarget(transform);

    /// <summary>
    /// Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/> along the
    /// shortest arc (relative: rotates by them). For turns of 360° and more use
    /// <see cref="TweenEulerAngles"/>.
    /// </summary>
    /// <inheritdoc cref="TweenPosition" path="/exception" />
    public static ValueTween<Quaternion> TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.TweenRotation(MathX.Euler(eulerDegrees), duration);

    /// <summary>Turns the rotation relative to the parent to <paramref name="end"/> along the shortest arc.</summary>
    /// <inheritdoc cref="TweenPosition" path="/exception" />
    public static ValueTween<Quaternion> TweenLocalRotation(this Transform transform, Quaternion end, float duration) =>
        ManagerOf(transform).To(() => transform.LocalRotation, q => transform.LocalRotation = q, end, duration).SetTarget(transform);

    /// <summary>Turns the rotation relative to the parent to the Euler angles <paramref name="eulerDegrees"/> along the shortest arc.</summary>
    /// <inheritdoc cref="TweenPosition" path="/exception" />
    public static ValueTween<Quaternion> TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.TweenLocalRotation(MathX.Euler(eulerDegrees), duration);

    /// <summary>
    /// Blends the world Euler angles component by component to <paramref name="eulerDegrees"/>,
    /// so a tween can spin through 360° and more (relative: <c>(0, 360, 0)</c> is one full turn
    /// about Y). The start angles are read in [0, 360).
    /// </summary>
    /// <inheritdoc cref="TweenPosition" path="/exception" />
    public static ValueTween<Vector3> TweenEulerAngles(this Transform transform, Vector3 eulerDegrees, float duration) =>
        ManagerOf(transform).To(() => transform.EulerAngles, v => transform.EulerAngles = v, eulerDegrees, duration).SetTarget(transform);

    /// <summary>Blends the local Euler angles component by component to <paramref name="eulerDegrees"/> (see <see cref="TweenEulerAngles"/>).</summary>
    /// <inheritdoc cref="TweenPosition" path="/exception" />
    public static ValueTween<Vector3> TweenLocalEulerAngles(this Transform transform, Vector3 eulerDegrees, float duration) =>
        ManagerOf(transform).To(() => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, eulerDegrees, duration).SetTarget(transform);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    /// <inheritdoc cref="TweenPosition" path="/exception" />
    public static ValueTween<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        ManagerOf(transform).To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform);

    /// <summary>Scales the local scale to <paramref name="end"/> on every axis.</summary>
    /// <inheritdoc cref="TweenPosition" path="/exception" />
    public static ValueTween<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        transform.TweenScale(new Vector3(end), duration);

    /// <summary>
    /// Punches the local position: swings towards start + <paramref name="punch"/> and back in
    /// <paramref name="vibrato"/> dying swings, ending exactly where it started.
    /// <paramref name="elasticity"/> (0..1) is how far the swings go back past the start.
    /// </summary>
    /// <inheritdoc cref="TweenPosition" path="/exception" />
    public static PunchTween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var manager = ManagerOf(transform);
        return manager.Register(PunchTween.ForVector(manager, () => transform.LocalPosition, v => transform.LocalPosition = v, punch, duration, vibrato, elasticity)).SetTarget(transform);
    }

    /// <summary>Punches the local scale (see <see cref="PunchPosition"/>); a pop of a button is <c>PunchScale(new Vector3(0.2f), 0.3f)</c>.</summary>
    /// <inheritdoc cref="TweenPosition" path="/exception" />
    public static PunchTween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var manager = ManagerOf(transform);
        return manager.Register(PunchTween.ForVector(manager, () => transform.LocalScale, v => transform.LocalScale = v, punch, duration, vibrato, elasticity)).SetTarget(transform);
    }

    /// <summary>Punches the local rotation by up to <paramref name="punchDegrees"/> (Euler angles) and back (see <see cref="PunchPosition"/>).</summary>
    /// <inheritdoc cref="TweenPosition" path="/exception" />
    public static PunchTween PunchRotation(this Transform transform, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var manager = ManagerOf(transform);
        return manager.Register(PunchTween.ForRotation(manager, () => transform.LocalRotation, q => transform.LocalRotation = q, punchDegrees, duration, vibrato, elasticity)).SetTarget(transform);
    }

    /// <summary>
    /// Shakes the local position through <paramref name="vibrato"/> random offsets of up to
    /// <paramref name="strength"/> per axis, dying down and ending exactly where it started.
    /// The offsets come from the engine's seeded random source.
    /// </summary>
    /// <inheritdoc cref="TweenPosition" path="/exception" />
    public static ShakeTween ShakePosition(this Transform transform, Vector3 strength, float duration, int vibrato = 10)
    {
        var manager = ManagerOf(transform);
        return manager.Register(new ShakeTween(manager, () => transform.LocalPosition, v => transform.LocalPosition = v,
            strength, duration, vibrato, manager.Engine.Random)).SetTarget(transform);
    }

    /// <summary>Shakes the local position by up to <paramref name="strength"/> on every axis (see <see cref="ShakePosition(Transform, Vector3, float, int)"/>).</summary>
    /// <inheritdoc cref="TweenPosition" path="/exception" />
    public static ShakeTween ShakePosition(this Transform transform, float strength, float duration, int vibrato = 10) =>
        transform.ShakePosition(new Vector3(strength), duration, vibrato);

    private static TweenManager ManagerOf(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var engine = transform.SceneObject.Engine
            ?? throw new InvalidOperationException($"'{transform.SceneObject.Name}' is a template; only live objects can be tweened");
        return engine.Tweens;
    }
}
