using System.Collections;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.UI;

/// <summary>
/// The on-activation animation of a feedback text (the combo count, a praise word): every time
/// its object is activated it pops in through its <see cref="UIScale"/> and fades in through its
/// <see cref="UIFade"/>; with <see cref="hideAfter"/> set it fades out again that many seconds
/// later and, with <see cref="deactivateWhenHidden"/>, then deactivates its object.
/// </summary>
public sealed class FeedbackPop : Component
{
    /// <summary>The pop (same object).</summary>
    public UIScale? scale;

    /// <summary>The fade (same object).</summary>
    public UIFade? fade;

    /// <summary>Seconds of game time after which the text fades out; 0 keeps it.</summary>
    public float hideAfter;

    /// <summary>Deactivate the object once the fade-out has played.</summary>
    public bool deactivateWhenHidden;

    protected override void OnEnable()
    {
        fade?.ResetToDefault();
        fade?.Play();
        scale?.Play();
        if (hideAfter > 0f)
        {
            StartRoutine(HideLater());
        }
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(hideAfter);
        fade?.Hide();
        if (!deactivateWhenHidden)
        {
            yield break;
        }
        yield return Wait.Seconds(fade == null ? 0f : fade.duration * 0.5f);
        SceneObject.SetActive(false);
    }
}
