using System.Numerics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;

namespace Knockabout.Game.UI;

/// <summary>
/// Scales an element up from nothing and back: it rests at <see cref="scaleFrom"/>,
/// <see cref="Play"/> grows it from there to <see cref="scaleTo"/> and <see cref="Hide"/> shrinks
/// it to zero in half the time. Only one of its own tweens runs at a time.
/// </summary>
public class UIScale : Component, IUIAnimator
{
    /// <summary>Conventional name of the child that carries an element's content; nothing reads it at run time.</summary>
    public const string contentName = "Content";

    /// <summary>The object whose local scale is animated.</summary>
    public SceneObject? content;

    /// <summary>When true, <see cref="content"/> becomes this component's own object on creation.</summary>
    public bool useThisNode;

    /// <summary>The resting (hidden) scale, and where every <see cref="Play"/> starts.</summary>
    public Vector3 scaleFrom = Vector3.Zero;

    /// <summary>The scale reached by <see cref="Play"/>.</summary>
    public Vector3 scaleTo = Vector3.One;

    /// <summary>Easing of <see cref="Play"/> (<see cref="Hide"/> keeps the library's default).</summary>
    public Ease ease = Ease.OutBack;

    /// <summary>Seconds of game time <see cref="Play"/> takes; <see cref="Hide"/> takes half of it.</summary>
    public float duration = 0.35f;

    private Tween? _tween;

    protected override void OnCreate()
    {
        if (useThisNode)
        {
            content = SceneObject;
        }
        else if (content == null)
        {
            Engine.Log.Error($"UIScale on '{Name}' has no content; it scales its own object");
            content = SceneObject;
        }
        ResetToDefault();
    }

    /// <summary>Puts the content's scale at <see cref="scaleFrom"/> at once.</summary>
    public void ResetToDefault()
    {
        if (content != null)
        {
            content.Transform.LocalScale = scaleFrom;
        }
    }

    /// <summary>Stops its running tween where it is, jumps to <see cref="scaleFrom"/> and grows to <see cref="scaleTo"/>.</summary>
    public virtual void Play()
    {
        if (content == null)
        {
            return;
        }
        _tween?.Kill();
        content.Transform.LocalScale = scaleFrom;
        _tween = content.Transform.TweenScale(scaleTo, duration).SetEase(ease);
    }

    /// <summary>Stops its running tween where it is and shrinks to zero, whatever <see cref="scaleFrom"/> is, in half of <see cref="duration"/>.</summary>
    public virtual void Hide()
    {
        if (content == null)
        {
            return;
        }
        _tween?.Kill();
        _tween = content.Transform.TweenScale(Vector3.Zero, duration * 0.5f);
    }
}
