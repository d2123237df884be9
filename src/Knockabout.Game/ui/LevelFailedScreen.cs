using System.Numerics;
using Knockabout.Game.Ads;
using Knockabout.Game.Core;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// The screen of a lost level: a panel saying so and a big restart button that loads the same
/// level again, once per reset.
/// </summary>
public sealed class LevelFailedScreen : BaseMenuScreen
{
    /// <summary>The panel's title.</summary>
    public const string TitleText = "LEVEL FAILED";

    /// <summary>The restart button's caption.</summary>
    public const string RestartText = "RESTART";

    private ContentLoader? _contentLoader;

    /// <summary>The restart button has been handled since the last reset.</summary>
    public bool restartButtonPressed;

    /// <summary>Restarts the level (laid out by <see cref="BuildLayout"/>).</summary>
    public Button? restartButton;

    /// <summary>Injection.</summary>
    public void Construct(ContentLoader contentLoader) => _contentLoader = contentLoader;

    /// <summary>
    /// Loads the failed level again after an interstitial; further presses are ignored until
    /// the reset the reload raises.
    /// </summary>
    public void RestartButton()
    {
        if (restartButtonPressed)
        {
            return;
        }
        restartButtonPressed = true;
        AdManager.instance?.ShowInterstitial();
        _contentLoader?.LoadNextLevel();
    }

    /// <summary>The restart works again; the screen closes.</summary>
    public override void Reset()
    {
        restartButtonPressed = false;
        Close();
    }

    /// <inheritdoc />
    public override void BuildLayout()
    {
        var root = SceneObject;
        // the level stays visible but dimmed, and touches stop here
        var backdrop = UiBuild.Stretch(root, "Backdrop");
        UiBuild.Image(backdrop, new Color(0.04f, 0.05f, 0.09f, 0.6f), raycastTarget: true);

        var panel = UiBuild.Rect(root, "Panel", new Vector2(0.5f), new Vector2(0f, 60f), new Vector2(860f, 640f));
        ScreenKit.Panel(panel, ScreenKit.Navy);

        var ribbon = UiBuild.Rect(panel.SceneObject, "TitleRibbon", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(780f, 170f));
        var ribbonLip = UiBuild.Stretch(ribbon.SceneObject, "Lip");
        ribbonLip.OffsetMin = new Vector2(0f, -10f);
        ribbonLip.OffsetMax = new Vector2(0f, -10f);
        ScreenKit.Panel(ribbonLip, ScreenKit.Darker(ScreenKit.Danger, 0.7f));
        ScreenKit.Panel(UiBuild.Stretch(ribbon.SceneObject, "Face"), ScreenKit.Danger);
        var title = ScreenKit.Label(UiBuild.Stretch(ribbon.SceneObject, "Title"), TitleText, 92f, ScreenKit.Text);
        title.Overflow = TextOverflow.Shrink;
        title.WrapMode = TextWrapMode.NoWrap;

        var badge = UiBuild.Rect(panel.SceneObject, "Badge", new Vector2(0.5f), new Vector2(0f, 90f), new Vector2(230f, 230f));
        UiBuild.Image(badge, ScreenKit.Darker(ScreenKit.Danger, 0.55f), Sprite.Circle);
        var badgeFace = UiBuild.Stretch(badge.SceneObject, "Face");
        badgeFace.OffsetMin = new Vector2(16f);
        badgeFace.OffsetMax = new Vector2(-16f);
        UiBuild.Image(badgeFace, ScreenKit.Danger, Sprite.Circle);
        ScreenKit.Label(UiBuild.Stretch(badgeFace.SceneObject, "Cross"), "\u2715", 130f, ScreenKit.Text);

        restartButton = ScreenKit.PressButton(panel.SceneObject, "RestartButton", new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(620f, 180f),
            ScreenKit.Go, RestartText, 84f);
        restartButton.OnClick.AddListener(RestartButton);
    }
}
