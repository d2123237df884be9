using System.Collections;
using System.Numerics;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Core;

/// <summary>
/// The loading curtain drawn over everything while a level is swapped: two panels slide together
/// to cover the view, a progress bar follows the level's loading operation, a loading text with one
/// to three dots cycles, and every touch is blocked until the panels have slid apart again.
/// </summary>
/// <remarks>
/// When a load fails, <see cref="ShowError"/> puts a short message in place of the loading text and
/// offers a retry button, and after a failed retry a next-level button too, so a broken level file
/// never leaves the player on a closed curtain.
/// </remarks>
public sealed class TransitionScreen : Component
{
    /// <summary>Vertical position of the lower panel when closed.</summary>
    public const float LowerClosedY = 0f;

    /// <summary>Vertical position of the upper panel when closed.</summary>
    public const float UpperClosedY = 120f;

    /// <summary>Vertical position of the lower panel when open (below the view).</summary>
    public const float LowerOpenY = -1800f;

    /// <summary>Vertical position of the upper panel when open (above the view).</summary>
    public const float UpperOpenY = 1800f;

    /// <summary>Seconds each loading text stays before the next one.</summary>
    public const float TextCycleSeconds = 0.3f;

    private ContentLoader? _contentLoader;

    /// <summary>Mirrors the input blocker: true while the screen blocks touches.</summary>
    public bool transitionHidden = true;

    /// <summary>Seconds for the panels to close.</summary>
    public float showDuration = 0.125f;

    /// <summary>Delay before the panels open, and seconds for them to open.</summary>
    public float hideDuration = 0.125f;

    /// <summary>Its raycast blocking is the input blocker.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>The screen's canvas; its touch routing is switched together with the blocker.</summary>
    public Canvas? graphicRaycaster;

    /// <summary>The upper panel.</summary>
    public RectTransform? upperCurtain;

    /// <summary>The lower panel.</summary>
    public RectTransform? downCurtain;

    [TemplateField] private Label? _loadingText;
    [TemplateField] private Image? _fillImage;
    [TemplateField] private Button? _retryButton;
    [TemplateField] private Button? _nextLevelButton;

    private readonly string[] _loadingTextVariant = ["LOADING .", "LOADING ..", "LOADING ..."];

    private bool _isLevelLoading;
    private Action? _retry;
    private Action? _nextLevel;

    /// <summary>The loading operation being shown, or null before the first.</summary>
    public AssetLoadHandle? AsyncOperationHandle { get; private set; }

    /// <summary>The loading text.</summary>
    public Label? LoadingText => _loadingText;

    /// <summary>The progress bar (a horizontally filled image).</summary>
    public Image? FillImage => _fillImage;

    /// <summary>The retry button shown after a failed load.</summary>
    public Button? RetryButton => _retryButton;

    /// <summary>The button that goes on to the next level, shown after a failed retry.</summary>
    public Button? NextLevelButton => _nextLevelButton;

    /// <summary>The content loader that drives the curtain.</summary>
    public ContentLoader? ContentLoader => _contentLoader;

    /// <summary>Injection.</summary>
    public void Construct(ContentLoader contentLoader)
    {
        _contentLoader = contentLoader;
    }

    protected override void OnCreate()
    {
        // a project-wide service: it lives across the start-up scene's replacement
        Engine.MarkSurvivesLoads(SceneObject);
        if (_fillImage != null)
        {
            _fillImage.FillAmount = 0f;
        }
        SetTextVisible(false);
        _retryButton?.SceneObject.SetActive(false);
        _retryButton?.OnClick.AddListener(OnRetryClicked);
        _nextLevelButton?.SceneObject.SetActive(false);
        _nextLevelButton?.OnClick.AddListener(OnNextLevelClicked);
        SetRaycastBlocker(true);
    }

    protected override void OnUpdate()
    {
        if (_isLevelLoading && AsyncOperationHandle != null && _fillImage != null)
        {
            _fillImage.FillAmount = AsyncOperationHandle.PercentComplete;
        }
    }

    /// <summary>Shows the loading text, starts its cycle and lets the bar follow <paramref name="handle"/>.</summary>
    public void SetAsyncOperationHandle(AssetLoadHandle handle)
    {
        HideError();
        SetTextVisible(true);
        StartRoutine(TextCycle());
        AsyncOperationHandle = handle;
        _isLevelLoading = true;
    }

    /// <summary>Stops the text cycle and hides the text; the bar keeps its last fill.</summary>
    public void AsyncOperationHandleFinish()
    {
        StopAllRoutines();
        SetTextVisible(false);
        _isLevelLoading = false;
    }

    /// <summary>Blocks input and slides both panels closed over <see cref="showDuration"/>.</summary>
    public void Show()
    {
        SetRaycastBlocker(true);
        Move(downCurtain, LowerClosedY, showDuration, 0f, null);
        Move(upperCurtain, UpperClosedY, showDuration, 0f, null);
    }

    /// <summary>
    /// After a delay of <see cref="hideDuration"/>, slides both panels apart over
    /// <see cref="hideDuration"/>; input is released when the upper panel arrives.
    /// </summary>
    public void Hide()
    {
        HideError();
        Move(downCurtain, LowerOpenY, hideDuration, hideDuration, null);
        Move(upperCurtain, UpperOpenY, hideDuration, hideDuration, () => SetRaycastBlocker(false));
        if (upperCurtain == null)
        {
            SetRaycastBlocker(false);
        }
    }

    /// <summary>
    /// Stops the loading display and shows <paramref name="message"/> with a retry button, and with
    /// a next-level button when <paramref name="nextLevel"/> is given; a press hides the buttons
    /// again and calls its action. The curtain stays closed.
    /// </summary>
    public void ShowError(string message, Action retry, Action? nextLevel = null)
    {
        AsyncOperationHandleFinish();
        SetRaycastBlocker(true);
        _retry = retry;
        _nextLevel = nextLevel;
        if (_loadingText != null)
        {
            _loadingText.Text = message;
        }
        SetTextVisible(true);
        _retryButton?.SceneObject.SetActive(true);
        _nextLevelButton?.SceneObject.SetActive(nextLevel != null);
    }

    /// <summary>True while a failed load's message and retry button are shown.</summary>
    public bool IsShowingError => _retry != null;

    private void SetRaycastBlocker(bool value)
    {
        transitionHidden = value;
        if (canvasGroup != null)
        {
            canvasGroup.BlocksRaycasts = value;
        }
        if (graphicRaycaster != null)
        {
            graphicRaycaster.BlocksTouches = value;
        }
    }

    private IEnumerator TextCycle()
    {
        while (true)
        {
            for (var i = 0; i < _loadingTextVariant.Length; i++)
            {
                if (_loadingText != null)
                {
                    _loadingText.Text = _loadingTextVariant[i];
                }
                yield return Wait.Seconds(TextCycleSeconds);
            }
        }
    }

    private void Move(RectTransform? panel, float y, float duration, float delay, Action? arrived)
    {
        if (panel == null)
        {
            return;
        }
        // a new movement replaces a running one, so a Show during Hide's delay keeps the curtain shut
        Engine.Tweens.Kill(panel);
        var target = new Vector2(panel.AnchoredPosition.X, y);
        var tween = Engine.Tweens.To(() => panel.AnchoredPosition, v => panel.AnchoredPosition = v, target, duration).SetTarget(panel);
        if (delay > 0f)
        {
            tween.SetDelay(delay);
        }
        if (arrived != null)
        {
            tween.OnComplete(arrived);
        }
    }

    private void SetTextVisible(bool visible)
    {
        if (_loadingText != null)
        {
            _loadingText.Enabled = visible;
        }
    }

    private void HideError()
    {
        _retry = null;
        _nextLevel = null;
        _retryButton?.SceneObject.SetActive(false);
        _nextLevelButton?.SceneObject.SetActive(false);
    }

    private void OnRetryClicked() => Run(_retry);

    private void OnNextLevelClicked() => Run(_nextLevel);

    private void Run(Action? action)
    {
        if (action == null)
        {
            return;
        }
        HideError();
        SetTextVisible(false);
        action();
    }

    // ---------------------------------------------------------------- template

    /// <summary>Sort order of the curtain's canvas: above every screen of the game.</summary>
    public const int CanvasSortOrder = 1000;

    private static readonly Color PanelColor = new(0.075f, 0.085f, 0.125f);
    private static readonly Color PanelShade = new(0.105f, 0.118f, 0.17f);
    private static readonly Color AccentColor = new(1f, 0.56f, 0.16f);
    private static readonly Color TrackColor = new(0.16f, 0.18f, 0.25f);
    private static readonly Color TextColor = new(0.93f, 0.94f, 0.97f);

    /// <summary>
    /// The curtain's template: a canvas drawn over everything, two full-width panels meeting in the
    /// middle (both covering the view at start), a rounded progress bar and the loading text on the
    /// upper panel just above the seam, and the retry button on the lower one.
    /// </summary>
    public static SceneObject CreateTemplate()
    {
        var root = SceneObject.CreateTemplate(nameof(TransitionScreen));
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        var group = root.AddComponent<CanvasGroup>();

        // Both panels hang from the screen's middle line: the lower one by its top edge, the upper
        // one by its bottom edge, which sits 120 above the middle when closed; its skirt reaches
        // 180 below its edge, so the closed panels overlap by 60 and no layout shows a gap.
        var lower = Panel(root, "DownCurtain", pivotY: 1f, LowerClosedY);
        Paint(lower, PanelColor);
        var lowerBand = Band(lower, "Shade", edgeY: 1f, 260f);
        Paint(lowerBand, PanelShade);
        Paint(Band(lower, "AccentLine", edgeY: 1f, 6f), AccentColor);

        var upper = Panel(root, "UpperCurtain", pivotY: 0f, UpperClosedY);
        Paint(upper, PanelColor);
        Paint(Band(upper, "Shade", edgeY: 0f, 120f), PanelShade);
        var skirt = Band(upper, "Skirt", edgeY: 0f, 180f);
        skirt.Pivot = new Vector2(0.5f, 1f); // hangs below the edge
        Paint(skirt, PanelShade);
        var line = Band(skirt, "AccentLine", edgeY: 0f, 6f);
        Paint(line, AccentColor);

        // the screen's middle lies 120 below the upper panel's edge while it is closed
        var track = Rect(upper.SceneObject, "ProgressBar", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        track.SizeDelta = new Vector2(620f, 30f);
        track.AnchoredPosition = new Vector2(0f, -UpperClosedY);
        var trackImage = Paint(track, TrackColor);
        trackImage.Sprite = Sprite.Rounded;
        trackImage.ImageType = ImageType.Sliced;
        var fillRect = Rect(track.SceneObject, "Fill", Vector2.Zero, Vector2.One);
        fillRect.OffsetMin = new Vector2(10f, 8f);
        fillRect.OffsetMax = new Vector2(-10f, -8f);
        // a filled image stretches its sprite whole, so rounded corners would smear; the track rounds the ends
        var fill = Paint(fillRect, AccentColor);
        fill.ImageType = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var textRect = Rect(upper.SceneObject, "LoadingText", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        textRect.SizeDelta = new Vector2(900f, 70f);
        textRect.AnchoredPosition = new Vector2(0f, -UpperClosedY + 85f);
        var text = textRect.SceneObject.AddComponent<Label>();
        text.Text = "LOADING .";
        text.FontSize = 46f;
        text.Bold = true;
        text.Color = TextColor;
        text.ShadowColor = new Color(0f, 0f, 0f, 0.45f);
        text.RaycastTarget = false;

        var retry = CurtainButton(lower, "RetryButton", -190f, AccentColor, "RETRY", 44f, PanelColor);
        var next = CurtainButton(lower, "NextLevelButton", -330f, TrackColor, "NEXT LEVEL", 40f, TextColor);

        var screen = root.AddComponent<TransitionScreen>();
        screen.canvasGroup = group;
        screen.graphicRaycaster = canvas;
        screen.upperCurtain = upper;
        screen.downCurtain = lower;
        screen._loadingText = text;
        screen._fillImage = fill;
        screen._retryButton = retry;
        screen._nextLevelButton = next;
        return root;
    }

    // A rounded button hanging from the top of the lower curtain, with its caption.
    private static Button CurtainButton(RectTransform curtain, string name, float y, Color fillColor, string caption, float fontSize, Color captionColor)
    {
        var rect = Rect(curtain.SceneObject, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rect.SizeDelta = new Vector2(360f, 110f);
        rect.AnchoredPosition = new Vector2(0f, y);
        var image = Paint(rect, fillColor);
        image.Sprite = Sprite.Rounded;
        image.ImageType = ImageType.Sliced;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Rect(rect.SceneObject, "Label", Vector2.Zero, Vector2.One).SceneObject.AddComponent<Label>();
        label.Text = caption;
        label.FontSize = fontSize;
        label.Bold = true;
        label.Color = captionColor;
        label.RaycastTarget = false;
        return button;
    }

    private static RectTransform Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = parent.CreateChild(name).AddComponent<RectTransform>();
        rt.SetAnchors(anchorMin, anchorMax);
        rt.Pivot = new Vector2(0.5f);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        return rt;
    }

    // A full-width panel 1400 tall (more than any half screen) hanging from the middle line.
    private static RectTransform Panel(SceneObject root, string name, float pivotY, float y)
    {
        var rt = Rect(root, name, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        rt.Pivot = new Vector2(0.5f, pivotY);
        rt.SizeDelta = new Vector2(80f, 1400f);
        rt.AnchoredPosition = new Vector2(0f, y);
        return rt;
    }

    // A full-width strip of the given height along the parent's bottom (edgeY 0) or top (edgeY 1) edge.
    private static RectTransform Band(RectTransform parent, string name, float edgeY, float height)
    {
        var rt = Rect(parent.SceneObject, name, new Vector2(0f, edgeY), new Vector2(1f, edgeY));
        rt.Pivot = new Vector2(0.5f, edgeY);
        rt.SizeDelta = new Vector2(0f, height);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    private static Image Paint(RectTransform rt, Color color)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = Sprite.White;
        image.Color = color;
        // the panels themselves catch touches: that is what blocks the screens below
        image.RaycastTarget = true;
        return image;
    }
}
