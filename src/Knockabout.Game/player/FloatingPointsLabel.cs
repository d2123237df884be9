using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Player;

/// <summary>
/// Plays on a <see cref="WorldLabel"/> each time its object is activated: the text pops to size,
/// rises <see cref="rise"/> metres over <see cref="seconds"/> and fades out in its last third,
/// then the object switches itself off. Game time, so slow motion slows it.
/// </summary>
public sealed class FloatingPointsLabel : Component
{
    /// <summary>Metres the label rises.</summary>
    public float rise = 1.2f;

    /// <summary>Seconds from appearing to gone.</summary>
    public float seconds = 1.2f;

    private WorldLabel? _label;
    private float _size;
    private Color _color;
    private float _age;

    /// <summary>Seconds since the label last appeared.</summary>
    public float Age => _age;

    protected override void OnCreate()
    {
        _label = GetComponent<WorldLabel>();
        _size = _label?.Size ?? 0f;
        _color = _label?.Color ?? Color.White;
    }

    protected override void OnEnable()
    {
        _age = 0f;
        Apply(0f);
    }

    protected override void OnUpdate()
    {
        _age += Engine.Time.DeltaTime;
        var t = seconds > 0f ? _age / seconds : 1f;
        if (t >= 1f)
        {
            SceneObject.SetActive(false);
            return;
        }
        Apply(t);
    }

    private void Apply(float t)
    {
        if (_label == null)
        {
            return;
        }
        // out fast, then drifting: 1 − (1 − t)²
        var eased = 1f - (1f - t) * (1f - t);
        _label.Offset = new Vector3(0f, rise * eased, 0f);
        // a pop: a little over size at a tenth of the way, settled by a fifth
        var pop = t < 0.1f ? MathX.Lerp(0.4f, 1.15f, t / 0.1f) : t < 0.2f ? MathX.Lerp(1.15f, 1f, (t - 0.1f) / 0.1f) : 1f;
        _label.Size = _size * pop;
        var alpha = t < 2f / 3f ? 1f : 1f - (t - 2f / 3f) * 3f;
        _label.Color = _color with { A = _color.A * alpha };
        _label.OutlineColor = _label.OutlineColor with { A = 0.75f * alpha };
    }
}
