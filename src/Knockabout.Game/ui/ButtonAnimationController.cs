using System.Numerics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// Shrinks a button's content while a finger holds it. A finger that slides off a held button
/// lets it grow back, and sliding back on shrinks it again until the finger is lifted.
/// </summary>
public sealed class ButtonAnimationController : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Conventional name of the child that carries a button's content; nothing reads it at run time.</summary>
    public const string contentName = "Content";

    /// <summary>The button of the element (kept for the scene set-up; not used at run time).</summary>
    public Button? button;

    /// <summary>The object scaled by the press; this object when left unset.</summary>
    public SceneObject? content;

    /// <summary>Seconds of game time every press or release tween takes.</summary>
    public float animationDuration = 0.15f;

    /// <summary>The content's scale while held.</summary>
    public Vector3 pressedScale = new(0.9f);

    /// <summary>The content's scale at rest.</summary>
    public Vector3 normalScale = Vector3.One;

    /// <summary>Tweens run on real time, for buttons used while game time stands still (the pause menu).</summary>
    public bool unscaledTime;

    /// <summary>True from the pointer going down on the element until it comes up.</summary>
    [NotCopied]
    public bool pressed;

    /// <summary>The current press or release tween, or null before the first.</summary>
    [NotCopied]
    public Tween? pressedAnimation;

    protected override void OnCreate()
    {
        if (content == null)
        {
            Engine.Log.Error($"ButtonAnimationController on '{Name}' has no content; it scales its own object");
            content = SceneObject;
        }
    }

    /// <summary>Shrinks the content and notes the press.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        pressed = true;
        SetPressedAnimation(true);
    }

    /// <summary>Grows the content back and ends the press.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        SetPressedAnimation(false);
    }

    /// <summary>Shrinks the content again when the finger comes back while still held.</summary>
    public void OnPointerEnter(PointerEventData eventData)
    {
        if (pressed)
        {
            SetPressedAnimation(true);
        }
    }

    /// <summary>Grows the content back; the press itself goes on.</summary>
    public void OnPointerExit(PointerEventData eventData) => SetPressedAnimation(false);

    private void SetPressedAnimation(bool value)
    {
        if (pressedAnimation is { IsActive: true })
        {
            pressedAnimation.Kill();
        }
        var target = content ?? SceneObject;
        pressedAnimation = target.Transform.TweenScale(value ? pressedScale : normalScale, animationDuration).SetUnscaled(unscaledTime);
    }
}
