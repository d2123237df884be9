using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.CameraRig;

/// <summary>
/// Shake on the <see cref="VirtualCamera"/> of its object: a smooth, wandering offset of position
/// (in the camera's own axes) and rotation. Each axis is a sum of three sine waves with phases
/// and slightly detuned frequencies drawn from the engine's seeded random source when the
/// component is created, so a seeded run shakes the same way every time. Each axis stays within
/// its amplitude times <see cref="AmplitudeGain"/>; a gain of 0 leaves the camera untouched.
/// </summary>
public sealed class CameraNoise : Component
{
    private const int Axes = 6;
    private const int Octaves = 3;
    // weights add up to 1, so no axis leaves its amplitude
    private static readonly float[] Weights = [0.55f, 0.3f, 0.15f];
    private static readonly float[] Multipliers = [1f, 2.17f, 4.63f];
    private readonly float[] _phase = new float[Axes * Octaves];
    private readonly float[] _rate = new float[Axes * Octaves];
    private double _time;

    /// <summary>Multiplies both amplitudes: 0 is still, 1 is the base shake, more is harder (tween it for hits).</summary>
    [field: TemplateField]
    public float AmplitudeGain { get; set; } = 1f;

    /// <summary>Multiplies <see cref="Frequency"/>: above 1 shakes faster.</summary>
    [field: TemplateField]
    public float FrequencyGain { get; set; } = 1f;

    /// <summary>Largest offset of the position along the camera's right, up and forward, in world units.</summary>
    [field: TemplateField]
    public Vector3 PositionAmplitude { get; set; } = new(0.08f, 0.08f, 0.04f);

    /// <summary>Largest turn in degrees about the camera's right (pitch), up (yaw) and forward (roll) axes.</summary>
    [field: TemplateField]
    public Vector3 RotationAmplitude { get; set; } = new(0.8f, 0.8f, 0.4f);

    /// <summary>Base wobbles per second of the slowest wave.</summary>
    [field: TemplateField]
    public float Frequency { get; set; } = 2f;

    /// <summary>The position offset of the last update, in the camera's own axes.</summary>
    public Vector3 PositionOffset { get; private set; }

    /// <summary>The rotation offset of the last update, applied in the camera's own axes.</summary>
    public Quaternion RotationOffset { get; private set; } = Quaternion.Identity;

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        var random = Engine.Random;
        for (var i = 0; i < _phase.Length; i++)
        {
            _phase[i] = random.Range(0f, MathF.Tau);
            _rate[i] = Multipliers[i % Octaves] * random.Range(0.85f, 1.15f);
        }
    }

    /// <summary>Moves the noise on by <paramref name="deltaSeconds"/> and works out the offsets (the virtual camera calls this once a frame).</summary>
    internal void Advance(float deltaSeconds)
    {
        _time += deltaSeconds * Frequency * FrequencyGain;
        var g = AmplitudeGain;
        if (g == 0f)
        {
            PositionOffset = Vector3.Zero;
            RotationOffset = Quaternion.Identity;
            return;
        }
        var p = PositionAmplitude * g;
        var r = RotationAmplitude * g;
        PositionOffset = new Vector3(Wave(0) * p.X, Wave(1) * p.Y, Wave(2) * p.Z);
        RotationOffset = MathX.Euler(Wave(3) * r.X, Wave(4) * r.Y, Wave(5) * r.Z);
    }

    // one axis, in [-1, 1]
    private float Wave(int axis)
    {
        var sum = 0f;
        for (var k = 0; k < Octaves; k++)
        {
            var i = axis * Octaves + k;
            // the phase wraps in double precision so a long session stays smooth
            var angle = (float)((_time * _rate[i] * Math.Tau + _phase[i]) % Math.Tau);
            sum += Weights[k] * MathF.Sin(angle);
        }
        return sum;
    }
}
