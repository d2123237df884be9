using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// The base of the screens used while game time stands still (pause, settings): they fade in and
/// out on real time, where the other screens' game-time fades would freeze, and a dimmed
/// backdrop over the whole screen keeps touches from the level and the screens below. Laid out
/// with <see cref="ScreenKit.Screen{T}"/> like every screen; its game-time animation list is left
/// unused.
/// </summary>
public abstract class PausedMenuScreen : BaseMenuScreen
{
    /// <summary>Seconds of real time the fade in takes; the fade out takes 60 % of it.</summary>
    public const float FadeSeconds = 0.18f;

    /// <summary>Colour of the backdrop over the level.</summary>
    public static readonly Color BackdropColor = new(0.03f, 0.04f, 0.08f, 0.8f);

    private Tween? _fade;

    /// <summary>Shows the screen and lets it take touches, fading in on real time.</summary>
    public override void Open()
    {
        StopAllRoutines();
        if (canvas != null)
        {
            canvas.Enabled = true;
        }
        if (graphicRaycaster != null)
        {
            graphicRaycaster.Enabled = true;
        }
        Fade(1f, FadeSeconds, null);
    }

    /// <summary>Stops touches at once and fades out on real time; drawing stops when the fade ends.</summary>
    public override void Close()
    {
        if (graphicRaycaster != null)
        {
            graphicRaycaster.Enabled = false;
        }
        Fade(0f, FadeSeconds * 0.6f, () =>
        {
            if (canvas != null)
            {
                canvas.Enabled = false;
            }
        });
    }

    /// <summary>A freshly loaded or reset level never starts behind one of these screens.</summary>
    public override void Reset()
    {
        if (Opened)
        {
            Close();
        }
    }

    /// <summary>The dimmed backdrop: covers the screen and takes every touch that reaches it.</summary>
    protected static void BuildBackdrop(SceneObject root) =>
        UiBuild.Image(UiBuild.Stretch(root, "Backdrop"), BackdropColor, raycastTarget: true);

    private void Fade(float alpha, float seconds, Action? done)
    {
        _fade?.Kill();
        var group = GetComponent<CanvasGroup>();
        if (group == null)
        {
            done?.Invoke();
            return;
        }
        _fade = group.TweenAlpha(alpha, seconds).SetUnscaled().SetEase(Ease.OutQuad).OnComplete(done);
    }
}
