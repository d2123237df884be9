using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// The praise word on the gameplay screen when the camera starts its slow-motion zoom on a
/// broken head: one of four words at random, popping in big in the middle of the screen; its own
/// animation fades it out again.
/// </summary>
public sealed class SlowMoText : Component
{
    /// <summary>The praise display.</summary>
    public SceneObject? SlowMotion;

    /// <summary>The label inside <see cref="SlowMotion"/>.</summary>
    public Label? SlowMotionText;

    private readonly string[] _praises = ["PERFECT", "SWEET!", "NICE!", "TASTY!"];

    /// <summary>The words, in their order.</summary>
    public IReadOnlyList<string> Praises => _praises;

    protected override void OnCreate() => SlowMotion?.SetActive(false);

    /// <summary>Shows a praise word drawn at random; the display's animation starts over.</summary>
    public void ShowPraise()
    {
        var praise = _praises[Engine.Random.Range(0, _praises.Length)];
        if (SlowMotionText != null)
        {
            SlowMotionText.Text = praise;
        }
        SlowMotion?.SetActive(false);
        SlowMotion?.SetActive(true);
    }

    /// <summary>
    /// Lays out the praise display under <paramref name="screen"/>: a huge, bold, outlined word a
    /// little above the middle that springs up from nothing, holds and fades out by itself.
    /// </summary>
    public static SlowMoText Build(SceneObject screen)
    {
        var holder = UiBuild.Rect(screen, nameof(SlowMoText), new Vector2(0.5f, 0.5f), new Vector2(0f, 230f), new Vector2(1000f, 240f));
        var display = UiBuild.Stretch(holder.SceneObject, "SlowMotion");
        display.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -4f * MathF.PI / 180f);
        var label = ScreenKit.Label(display, "PERFECT", 170f, new Color(1f, 0.97f, 0.9f), new Color(0.85f, 0.12f, 0.42f));
        label.OutlineWidth = 14f;
        label.WrapMode = TextWrapMode.NoWrap;
        label.Overflow = TextOverflow.Shrink;
        label.ShadowColor = new Color(0.25f, 0.02f, 0.12f, 0.55f);
        label.ShadowOffset = new Vector2(0f, -14f);
        var group = display.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var fade = display.SceneObject.AddComponent<UIFade>();
        fade.ease = Ease.OutQuad;
        fade.duration = 0.4f;
        var scale = display.SceneObject.AddComponent<UIScale>();
        scale.useThisNode = true;
        scale.scaleFrom = new Vector3(0.2f, 0.2f, 1f);
        scale.scaleTo = Vector3.One;
        scale.duration = 0.3f;
        var pop = display.SceneObject.AddComponent<FeedbackPop>();
        pop.scale = scale;
        pop.fade = fade;
        // game time: in the 0.3 slow motion this holds for about two and a half real seconds
        pop.hideAfter = 0.75f;
        pop.deactivateWhenHidden = true;

        var text = holder.SceneObject.AddComponent<SlowMoText>();
        text.SlowMotion = display.SceneObject;
        text.SlowMotionText = label;
        return text;
    }
}
