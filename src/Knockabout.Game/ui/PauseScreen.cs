using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// The pause menu over a frozen level: resume, restart the level, the settings, quit the game.
/// The <see cref="PauseController"/> opens and closes it and does what its buttons ask; restart
/// is offered only while a level is being played.
/// </summary>
public sealed class PauseScreen : PausedMenuScreen
{
    /// <summary>
    /// Draw order: above every game screen and a full-screen ad too, under the settings, so the
    /// menu shows over whatever was up when the game paused and resuming goes back to it.
    /// </summary>
    public const int SortOrder = Knockabout.Game.Ads.LocalAdSdk.OverlaySortOrder + 60;

    /// <summary>The title.</summary>
    public const string TitleText = "PAUSED";

    /// <summary>Colour of the settings button.</summary>
    public static readonly Color SettingsColor = new(0.27f, 0.53f, 0.93f);

    /// <summary>The controller the buttons report to (set by the scene builder).</summary>
    public PauseController? controller;

    /// <summary>Back to the game.</summary>
    public Button? resumeButton;

    /// <summary>The level again from its start.</summary>
    public Button? restartButton;

    /// <summary>Opens the settings over the menu.</summary>
    public Button? settingsButton;

    /// <summary>Ends the program.</summary>
    public Button? quitButton;

    private const float PanelHeight = 940f;
    private const float PanelWidth = 720f;

    private RectTransform? _panel;
    private int _layoutScreenVersion = -1;

    /// <inheritdoc />
    public override void Open()
    {
        base.Open();
        if (restartButton != null)
        {
            restartButton.Interactable = controller?.CanRestart ?? true;
        }
        Fit();
    }

    protected override void OnUpdate()
    {
        if (Opened && EngineOrNull is { } engine && engine.Screen.Version != _layoutScreenVersion)
        {
            Fit();
        }
    }

    /// <inheritdoc />
    public override void BuildLayout()
    {
        var root = SceneObject;
        BuildBackdrop(root);
        var panel = UiBuild.Rect(root, "Panel", new Vector2(0.5f), new Vector2(0f, -30f), new Vector2(PanelWidth, PanelHeight));
        _panel = panel;
        ScreenKit.Panel(panel, ScreenKit.Navy);
        var p = panel.SceneObject;

        // the ribbon sits across the panel's top edge
        var ribbon = UiBuild.Rect(p, "TitleRibbon", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(620f, 150f));
        var lip = UiBuild.Stretch(ribbon.SceneObject, "Lip");
        lip.OffsetMin = new Vector2(0f, -10f);
        lip.OffsetMax = new Vector2(0f, -10f);
        ScreenKit.Panel(lip, ScreenKit.Darker(ScreenKit.Accent, 0.7f));
        ScreenKit.Panel(UiBuild.Stretch(ribbon.SceneObject, "Face"), ScreenKit.Accent);
        ScreenKit.Label(UiBuild.Stretch(ribbon.SceneObject, "Title"), TitleText, 90f, ScreenKit.Text);

        var size = new Vector2(540f, 136f);
        var centre = new Vector2(0.5f);
        resumeButton = SettingsWidgets.PressButton(p, "ResumeButton", centre, new Vector2(0f, 230f), size, ScreenKit.Go, "RESUME", 64f);
        restartButton = SettingsWidgets.PressButton(p, "RestartButton", centre, new Vector2(0f, 65f), size, ScreenKit.Accent, "RESTART", 64f);
        settingsButton = SettingsWidgets.PressButton(p, "SettingsButton", centre, new Vector2(0f, -100f), size, SettingsColor, "SETTINGS", 64f);
        quitButton = SettingsWidgets.PressButton(p, "QuitButton", centre, new Vector2(0f, -265f), size, ScreenKit.Danger, "QUIT", 64f);
        resumeButton.OnClick.AddListener(() => controller?.Resume());
        restartButton.OnClick.AddListener(() => controller?.Restart());
        settingsButton.OnClick.AddListener(() => controller?.OpenSettings(settingsButton));
        quitButton.OnClick.AddListener(() => controller?.Quit());

        var hint = UiBuild.Rect(p, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 58f), new Vector2(640f, 56f));
        ScreenKit.Label(hint, "ESC OR START TO RESUME", 34f, new Color(1f, 1f, 1f, 0.6f));
    }

    // the panel and the ribbon over its top edge, scaled down when the window is too short for them
    private void Fit()
    {
        if (_panel == null || SceneObject.GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }
        _layoutScreenVersion = EngineOrNull?.Screen.Version ?? -1;
        var available = rt.Rect.Size - new Vector2(60f);
        var scale = MathF.Min(1f, MathF.Min(available.X / PanelWidth, available.Y / (PanelHeight + 140f)));
        _panel.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
