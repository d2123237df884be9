using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// Fades the canvas group on its object, and so every element below it: it rests at
/// <see cref="fadeFrom"/>, <see cref="Play"/> fades it to <see cref="fadeTo"/> and
/// <see cref="Hide"/> back in half the time.
/// </summary>
public sealed class UIFade : Component, IUIAnimator
{
    /// <summary>Alpha of the resting (hidden) state.</summary>
    public float fadeFrom;

    /// <summary>Alpha reached by <see cref="Play"/>.</summary>
    public float fadeTo = 1f;

    /// <summary>Easing of both fades.</summary>
    public Ease ease = Ease.OutBack;

    /// <summary>Seconds of game time <see cref="Play"/> takes; <see cref="Hide"/> takes half of it.</summary>
    public float duration = 0.35f;

    /// <summary>The group whose alpha is animated: the one on this object, taken on creation.</summary>
    public CanvasGroup? canvasGroup;

    protected override void OnCreate()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        if (canvasGroup == null)
        {
            Engine.Log.Error($"UIFade on '{Name}' has no canvas group to fade; it stays as it is");
        }
        ResetToDefault();
    }

    /// <summary>Puts the alpha at <see cref="fadeFrom"/> at once.</summary>
    public void ResetToDefault()
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = fadeFrom;
        }
    }

    /// <summary>
    /// Fades from the alpha as it is now to <see cref="fadeTo"/>. Nothing is reset or stopped
    /// first, so a second call while the first runs simply carries on from where it is.
    /// </summary>
    public void Play() => canvasGroup?.TweenAlpha(fadeTo, duration).SetEase(ease);

    /// <summary>Fades to <see cref="fadeFrom"/> in half of <see cref="duration"/>.</summary>
    public void Hide() => canvasGroup?.TweenAlpha(fadeFrom, duration * 0.5f).SetEase(ease);
}
