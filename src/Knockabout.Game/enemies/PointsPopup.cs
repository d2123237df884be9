using System.Numerics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// The on-activation animation of the points over a dead enemy: every time its object is
/// activated the label springs up from small, rises by <see cref="rise"/> and fades out over
/// <see cref="duration"/> seconds of game time.
/// </summary>
public sealed class PointsPopup : Component
{
    /// <summary>World units the label rises.</summary>
    public float rise = 0.9f;

    /// <summary>Seconds of game time from activation to gone.</summary>
    public float duration = 1.6f;

    private WorldLabel? _label;
    private float _size;
    private float _alpha;
    private float _outlineAlpha;
    private float _time;

    protected override void OnCreate()
    {
        _label = GetComponent<WorldLabel>();
        _size = _label?.Size ?? 0f;
        _alpha = _label?.Color.A ?? 1f;
        _outlineAlpha = _label?.OutlineColor.A ?? 1f;
    }

    protected override void OnEnable()
    {
        _time = 0f;
        Apply();
    }

    protected override void OnUpdate()
    {
        _time += Engine.Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (_label == null)
        {
            return;
        }
        var t = Math.Clamp(_time / duration, 0f, 1f);
        // a quick overshoot in the first fifth, then the rise eases out while the last third fades
        var pop = t < 0.2f ? 0.35f + 0.85f * MathF.Sin(t / 0.2f * MathF.PI * 0.5f) : 1.2f - 0.2f * MathF.Min(1f, (t - 0.2f) / 0.15f);
        _label.Size = _size * pop;
        _label.Offset = new Vector3(0f, rise * (1f - (1f - t) * (1f - t)), 0f);
        var fade = t < 0.65f ? 1f : 1f - (t - 0.65f) / 0.35f;
        _label.Color = _label.Color with { A = _alpha * fade };
        _label.OutlineColor = _label.OutlineColor with { A = _outlineAlpha * fade };
    }
}
