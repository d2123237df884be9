using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace VortanUtils;

/// <summary>
/// Spins and pulses a decorative object, such as the glow behind a reward: each frame it turns
/// by <see cref="rotationSpeed"/> and moves its scale back and forth between
/// <see cref="minScale"/> and <see cref="maxScale"/>. Optionally the same pulse drives the
/// strength of a <see cref="Highlight"/> on the object.
/// </summary>
public sealed class GlowAnimator : Component
{
    /// <summary>Turn the object every frame.</summary>
    public bool rotate = true;

    /// <summary>Degrees per frame about the object's own x, y and z axes (not scaled by frame time).</summary>
    public Vector3 rotationSpeed = new(0f, 0f, 1f);

    /// <summary>Pulse the object's local scale.</summary>
    public bool scale = true;

    /// <summary>The local scale at the low end of the pulse.</summary>
    public Vector3 minScale = Vector3.One;

    /// <summary>The local scale at the high end of the pulse.</summary>
    public Vector3 maxScale = Vector3.One;

    /// <summary>How fast the pulse runs, in interpolation units per second of game time (0.1: 10 s from one end to the other).</summary>
    public float scaleSpeed = 0.1f;

    /// <summary>Where the pulse is, 0 (<see cref="minScale"/>) to 1 (<see cref="maxScale"/>); overshoots by up to one frame's step before it turns.</summary>
    public float scaleInterpolationValue;

    /// <summary>Whether the pulse is moving towards <see cref="maxScale"/>.</summary>
    public bool scaleIncreasing = true;

    /// <summary>True while the component is enabled.</summary>
    public bool active;

    /// <summary>Also drive the <see cref="Highlight.GlowStrength"/> of a highlight on this object with the pulse (off by default).</summary>
    public bool pulseHighlightGlow;

    /// <summary>The highlight's glow strength at the low end of the pulse.</summary>
    public float minGlowStrength = 0.1f;

    /// <summary>The highlight's glow strength at the high end of the pulse.</summary>
    public float maxGlowStrength = 0.5f;

    private Highlight? _highlight;

    protected override void OnEnable() => active = true;

    protected override void OnUpdate()
    {
        if (!active)
        {
            return;
        }
        if (rotate)
        {
            Transform.Rotate(rotationSpeed);
        }
        if (!scale && !pulseHighlightGlow)
        {
            return;
        }
        StepPulse(Engine.Time.DeltaTime);
        var t = MathX.Clamp01(scaleInterpolationValue);
        if (scale)
        {
            Transform.LocalScale = Vector3.Lerp(minScale, maxScale, t);
        }
        if (pulseHighlightGlow)
        {
            if (_highlight == null || _highlight.IsDestroyed)
            {
                _highlight = GetComponent<Highlight>();
            }
            if (_highlight != null)
            {
                _highlight.GlowStrength = MathX.Lerp(minGlowStrength, maxGlowStrength, t);
            }
        }
    }

    protected override void OnDisable() => active = false;

    /// <summary>Moves the pulse by one frame of <paramref name="deltaTime"/> seconds, turning at the ends.</summary>
    private void StepPulse(float deltaTime)
    {
        // the turn is decided before the step, so the value passes an end by at most one step
        if (scaleInterpolationValue > 1f)
        {
            scaleIncreasing = false;
        }
        else if (scaleInterpolationValue < 0f)
        {
            scaleIncreasing = true;
        }
        var step = deltaTime * scaleSpeed;
        scaleInterpolationValue += scaleIncreasing ? step : -step;
    }
}
