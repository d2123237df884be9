using System.Collections;
using System.Globalization;
using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// The combo count on the gameplay screen: every enemy death within <see cref="DelayToReset"/>
/// seconds of the one before raises the count and shows "Combo: x" with it, popping in anew;
/// that long without a kill hides it and starts the count over.
/// </summary>
public sealed class ComboText : Component
{
    /// <summary>The text shown before the count.</summary>
    public const string Caption = "Combo: x";

    /// <summary>The combo display, shown and hidden as a whole.</summary>
    public SceneObject? combo;

    /// <summary>The label inside <see cref="combo"/>.</summary>
    public Label? comboText;

    /// <summary>Seconds of game time without a kill before the count starts over.</summary>
    public float DelayToReset = 2f;

    /// <summary>Kills in the current combo.</summary>
    public int comboCount;

    protected override void OnCreate() => combo?.SetActive(false);

    /// <summary>Counts one kill and shows the count; called at every enemy death.</summary>
    public void MakeCombo()
    {
        StopAllRoutines();
        comboCount++;
        combo?.SetActive(false);
        combo?.SetActive(true);
        if (comboText != null)
        {
            comboText.Text = Caption + comboCount.ToString(CultureInfo.InvariantCulture);
        }
        StartRoutine(ResetCombo());
    }

    private IEnumerator ResetCombo()
    {
        yield return Wait.Seconds(DelayToReset);
        comboCount = 0;
        combo?.SetActive(false);
    }

    /// <summary>
    /// Lays out the combo display under <paramref name="screen"/>: a big, bold, white count with
    /// a hot orange rim under the level number, tilted, that slams in from large and fades before it goes.
    /// </summary>
    public static ComboText Build(SceneObject screen)
    {
        var holder = UiBuild.Rect(screen, nameof(ComboText), new Vector2(0.5f, 1f), new Vector2(0f, -420f), new Vector2(700f, 150f));
        var display = UiBuild.Stretch(holder.SceneObject, "Combo");
        display.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 4f * MathF.PI / 180f);
        var label = ScreenKit.Label(display, Caption + "1", 100f, new Color(1f, 1f, 1f), new Color(0.91f, 0.26f, 0.1f));
        label.OutlineWidth = 9f;
        label.WrapMode = TextWrapMode.NoWrap;
        var group = display.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var fade = display.SceneObject.AddComponent<UIFade>();
        fade.ease = Ease.OutQuad;
        fade.duration = 0.4f;
        var scale = display.SceneObject.AddComponent<UIScale>();
        scale.useThisNode = true;
        scale.scaleFrom = new Vector3(1.9f, 1.9f, 1f);
        scale.scaleTo = Vector3.One;
        scale.duration = 0.3f;
        var pop = display.SceneObject.AddComponent<FeedbackPop>();
        pop.scale = scale;
        pop.fade = fade;
        // faded out just before the count starts over
        pop.hideAfter = 1.75f;

        var text = holder.SceneObject.AddComponent<ComboText>();
        text.combo = display.SceneObject;
        text.comboText = label;
        return text;
    }
}
