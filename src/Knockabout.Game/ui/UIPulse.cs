using System.Numerics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// A gentle endless loop on an element while its object is active: the scale breathes between
/// 1 and <see cref="scaleTo"/> and the rectangle drifts by <see cref="moveBy"/> and back, both
/// there and back again every 2 × <see cref="halfPeriod"/> seconds of game time.
/// </summary>
public sealed class UIPulse : Component
{
    /// <summary>The scale at the top of each breath (1 for none).</summary>
    public float scaleTo = 1.08f;

    /// <summary>How far the element drifts from where it was laid out, in canvas units (zero for none).</summary>
    public Vector2 moveBy;

    /// <summary>Seconds of game time from rest to the far end of the loop.</summary>
    public float halfPeriod = 0.7f;

    private Vector2 _home;
    private Tween? _scale;
    private Tween? _move;

    protected override void OnCreate() => _home = GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;

    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.One;
        _scale = Transform.TweenScale(new Vector3(scaleTo, scaleTo, 1f), halfPeriod).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var rect = GetComponent<RectTransform>();
        if (rect != null && moveBy != Vector2.Zero)
        {
            rect.AnchoredPosition = _home;
            _move = rect.TweenAnchoredPosition(_home + moveBy, halfPeriod).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    protected override void OnDisable()
    {
        _scale?.Kill();
        _move?.Kill();
        Transform.LocalScale = Vector3.One;
        var rect = GetComponent<RectTransform>();
        if (rect != null)
        {
            rect.AnchoredPosition = _home;
        }
    }
}
