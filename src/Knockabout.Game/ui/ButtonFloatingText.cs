using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// A label that floats up into view and fades out each time <see cref="Show"/> is called: it
/// waits one label height below its anchor, transparent, rises to <see cref="slideOutYPosition"/>
/// while fading in, pauses, then fades out. A <see cref="Show"/> while one is still playing is
/// ignored.
/// </summary>
public sealed class ButtonFloatingText : Component
{
    /// <summary>The label's rectangle (on this object), moved by the rise; taken on creation.</summary>
    public RectTransform? rectNode;

    /// <summary>The label (on this object), coloured by the fades; taken on creation.</summary>
    public Label? text;

    /// <summary>Anchored vertical position (canvas units, y up) the label rises to.</summary>
    public float slideOutYPosition;

    /// <summary>Seconds of game time the rise and the fade-in take.</summary>
    public float slideOutDuration = 0.25f;

    /// <summary>Seconds of game time the fade-out takes.</summary>
    public float fadeOutDuration = 0.5f;

    /// <summary>Seconds of game time the label rests at the top before fading out.</summary>
    public float fadeOutDelay = 0.25f;

    /// <summary>Height of the label's rectangle as set up; taken on creation.</summary>
    public float rectHeightOnStart;

    /// <summary>The label's colour as set up; taken on creation.</summary>
    public Color textColorOnStart;

    /// <summary>The same colour with alpha 0; taken on creation.</summary>
    public Color transparentTextColor;

    /// <summary>The running rise, later the running fade-out, or null before the first show.</summary>
    [NotCopied]
    public Tween? showAnimation;

    protected override void OnCreate()
    {
        rectNode = GetComponent<RectTransform>();
        text = GetComponent<Label>();
        if (rectNode == null || text == null)
        {
            Engine.Log.Error($"ButtonFloatingText on '{Name}' needs a label on its object; it will not show");
            return;
        }
        rectHeightOnStart = rectNode.Size.Y;
        textColorOnStart = text.Color;
        transparentTextColor = textColorOnStart with { A = 0f };
        ResetToDefault();
    }

    /// <summary>Plays the float-up once, unless the previous one is still playing.</summary>
    public void Show()
    {
        if (showAnimation is { IsActive: true } || rectNode == null || text == null)
        {
            return;
        }
        ResetToDefault();
        text.TweenColor(textColorOnStart, slideOutDuration);
        showAnimation = rectNode.TweenAnchoredPositionY(slideOutYPosition, slideOutDuration).OnComplete(FadeOut);
    }

    private void FadeOut()
    {
        if (text != null)
        {
            showAnimation = text.TweenColor(transparentTextColor, fadeOutDuration).SetDelay(fadeOutDelay);
        }
    }

    // one label height below the anchor, so the rise starts out of view
    private void ResetToDefault()
    {
        rectNode!.AnchoredPosition = rectNode.AnchoredPosition with { Y = -rectHeightOnStart };
        text!.Color = transparentTextColor;
    }
}
