using System.Numerics;

namespace Knockabout.Platform.Tweens;

/// <summary>
/// A random shake: the value jumps between <see cref="Vibrato"/> random offsets within
/// <see cref="Strength"/>, each smaller than the one before, and ends exactly at the start value.
/// The offsets are drawn from the engine's seeded random source when the shake is made, so a
/// seeded run shakes the same way every time. Made by <see cref="TransformTweens.ShakePosition(Scene.Transform, Vector3, float, int)"/>.
/// </summary>
public sealed class ShakeTween : Tween<ShakeTween>
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _points;
    private Vector3 _start;

    internal ShakeTween(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, Mathematics.RandomSource random)
        : base(manager, duration)
    {
        _getter = getter;
        _setter = setter;
        Strength = strength;
        Vibrato = Math.Max(1, vibrato);
        // points 1..n are the shake offsets; 0 and n+1 are the start, so the shake eases in and out of rest
        _points = new Vector3[Vibrato + 2];
        for (var i = 1; i <= Vibrato; i++)
        {
            var fade = 1f - (i - 1f) / Vibrato;
            _points[i] = random.InsideUnitSphere() * strength * fade;
        }
    }

    /// <summary>The largest offset per axis.</summary>
    public Vector3 Strength { get; }

    /// <summary>Number of random offsets visited.</summary>
    public int Vibrato { get; }

    private protected override void Startup() => _start = _getter();

    private protected override void RenderPosition(float position, bool done, bool silent)
    {
        var t = Progress(position, done, out _);
        if (!(t > 0f) || t >= 1f)
        {
            _setter(_start);
            return;
        }
        var x = t * (_points.Length - 1);
        var i = Math.Min((int)x, _points.Length - 2);
        _setter(_start + Vector3.Lerp(_points[i], _points[i + 1], x - i));
    }

    private protected override void RenderRewind() => _setter(_start);
}
