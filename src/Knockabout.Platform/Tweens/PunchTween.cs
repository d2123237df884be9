using System.Numerics;
using Knockabout.Platform.Mathematics;

namespace Knockabout.Platform.Tweens;

/// <summary>
/// A damped oscillation: the value swings towards start + <see cref="Punch"/>, back past the
/// start, and dies down to end exactly at the start value. Made by
/// <see cref="TransformTweens.PunchPosition"/>, <see cref="TransformTweens.PunchScale"/> and
/// <see cref="TransformTweens.PunchRotation"/>.
/// </summary>
public sealed class PunchTween : Tween<PunchTween>
{
    private readonly Func<Vector3>? _getVector;
    private readonly Action<Vector3>? _setVector;
    private readonly Func<Quaternion>? _getRotation;
    private readonly Action<Quaternion>? _setRotation;
    private Vector3 _startVector;
    private Quaternion _startRotation;

    private PunchTween(TweenManager manager, Vector3 punch, float duration, int vibrato, float elasticity,
        Func<Vector3>? getVector, Action<Vector3>? setVector, Func<Quaternion>? getRotation, Action<Quaternion>? setRotation)
        : base(manager, duration)
    {
        Punch = punch;
        Vibrato = Math.Max(1, vibrato);
        Elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        _getVector = getVector;
        _setVector = setVector;
        _getRotation = getRotation;
        _setRotation = setRotation;
    }

    /// <summary>The offset of the first swing (degrees per axis for rotations).</summary>
    public Vector3 Punch { get; }

    /// <summary>How many swings the oscillation makes over its duration (at least 1).</summary>
    public int Vibrato { get; }

    /// <summary>How far the swings back past the start go, from 0 (never past it) to 1 (as far as the forward swings).</summary>
    public float Elasticity { get; }

    internal static PunchTween ForVector(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity) =>
        new(manager, punch, duration, vibrato, elasticity, getter, setter, null, null);

    internal static PunchTween ForRotation(TweenManager manager, Func<Quaternion> getter, Action<Quaternion> setter, Vector3 punchDegrees, float duration, int vibrato, float elasticity) =>
        new(manager, punchDegrees, duration, vibrato, elasticity, null, null, getter, setter);

    /// <summary>
    /// The oscillation at progress <paramref name="t"/>: a sine of <paramref name="vibrato"/>
    /// half-waves under a linear decay, its backward lobes scaled by
    /// <paramref name="elasticity"/>. Exactly 0 at and beyond both ends.
    /// </summary>
    internal static float Oscillation(float t, int vibrato, float elasticity)
    {
        if (!(t > 0f) || t >= 1f)
        {
            return 0f;
        }
        var s = MathF.Sin(t * vibrato * MathF.PI);
        if (s < 0f)
        {
            s *= elasticity;
        }
        return s * (1f - t);
    }

    private protected override void Startup()
    {
        if (_getVector != null)
        {
            _startVector = _getVector();
        }
        else
        {
            _startRotation = _getRotation!();
        }
    }

    private protected override void RenderPosition(float position, bool done, bool silent)
    {
        var f = Oscillation(Progress(position, done, out _), Vibrato, Elasticity);
        if (_setVector != null)
        {
            _setVector(f == 0f ? _startVector : _startVector + Punch * f);
        }
        else
        {
            _setRotation!(f == 0f ? _startRotation : _startRotation * MathX.Euler(Punch * f));
        }
    }

    private protected override void RenderRewind()
    {
        if (_setVector != null)
        {
            _setVector(_startVector);
        }
        else
        {
            _setRotation!(_startRotation);
        }
    }
}
