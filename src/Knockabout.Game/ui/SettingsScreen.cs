using System.Numerics;
using Knockabout.Game.Persistence;
using Knockabout.Platform;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// The settings, opened from the main menu's gear and from the pause menu: sound, music and
/// vibration switches (the settings file), master volume and camera shake sliders, the window
/// mode, a frame-rate cap, vertical sync and pausing when the window loses the focus (the
/// desktop settings). Every control saves and applies its value the moment it changes. Two
/// panels, side by side in a wide window and stacked in a tall one, the whole scaled down when
/// even that does not fit.
/// </summary>
public sealed class SettingsScreen : PausedMenuScreen
{
    /// <summary>Draw order: above the pause menu.</summary>
    public const int SortOrder = PauseScreen.SortOrder + 10;

    /// <summary>The screen's title.</summary>
    public const string TitleText = "SETTINGS";

    /// <summary>The window modes in the order of their segments.</summary>
    public static readonly WindowMode[] WindowModes = [WindowMode.Windowed, WindowMode.Borderless, WindowMode.Fullscreen];

    private const float PanelWidth = 900f;
    private const float SoundHeight = 708f;
    private const float DisplayHeight = 708f;
    private const float TitleHeight = 130f;
    private const float BackHeight = 130f;
    private const float Gap = 30f;
    private const float Margin = 40f;

    private Selectable? _opener;
    private BaseMenuScreen? _underneath;
    private int _layoutScreenVersion = -1;
    private RectTransform? _content;
    private RectTransform? _title;
    private RectTransform? _soundPanel;
    private RectTransform? _displayPanel;
    private RectTransform? _back;
    private DesktopSettings? _desktopSettings;

    /// <summary>Sound effects on or off.</summary>
    public Button? soundToggle;

    /// <summary>Music on or off.</summary>
    public Button? musicToggle;

    /// <summary>Vibration (gamepad rumble) on or off.</summary>
    public Button? vibrationToggle;

    /// <summary>Master volume, 0–100 %.</summary>
    public Slider? volumeSlider;

    /// <summary>Camera shake strength, 0–100 %.</summary>
    public Slider? shakeSlider;

    /// <summary>Windowed, borderless, fullscreen (in <see cref="WindowModes"/> order).</summary>
    public Button[] windowModeButtons = [];

    /// <summary>The frame-rate caps, in <see cref="DesktopSettings.FrameRateCaps"/> order.</summary>
    public Button[] frameRateButtons = [];

    /// <summary>Vertical sync on or off.</summary>
    public Button? vSyncToggle;

    /// <summary>Pausing when the window loses the focus on or off.</summary>
    public Button? focusPauseToggle;

    /// <summary>Back to where the screen was opened from.</summary>
    public Button? backButton;

    private Label? _volumeValue;
    private Label? _shakeValue;

    /// <summary>True when the content is laid out as two panels side by side.</summary>
    public bool IsSideBySide { get; private set; }

    /// <summary>The scale the content is drawn at to fit the window (1 when it fits as built).</summary>
    public float FitScale => _content?.Transform.LocalScale.X ?? 1f;

    /// <summary>Injection.</summary>
    public void Construct(DesktopSettings desktopSettings) => _desktopSettings = desktopSettings;

    /// <summary>
    /// Opens the screen with every control showing its value. <paramref name="underneath"/>, when
    /// given, is closed meanwhile (the pause menu, so its buttons do not show between the panels)
    /// and opened again by <see cref="Back"/>, which also returns a keyboard player's focus to
    /// <paramref name="opener"/>.
    /// </summary>
    public void OpenFrom(Selectable? opener, BaseMenuScreen? underneath = null)
    {
        _opener = opener;
        _underneath = underneath;
        underneath?.Close();
        Open();
    }

    /// <inheritdoc />
    public override void Open()
    {
        base.Open();
        Refresh();
        Relayout();
    }

    /// <summary>Closes the screen and opens what it covered; a keyboard player's focus goes back to the control that opened it.</summary>
    public void Back()
    {
        var navigation = EngineOrNull?.Ui.Navigation;
        var ring = navigation?.FocusVisible == true;
        Close();
        _underneath?.Open();
        if (ring && navigation!.IsNavigable(_opener))
        {
            navigation.Focus(_opener);
        }
        _opener = null;
        _underneath = null;
    }

    /// <summary>Shows every setting's current value on its control.</summary>
    public void Refresh()
    {
        var basic = SettingsSaveManager.SettingsSaveData;
        Set(soundToggle, basic.SoundEnabled);
        Set(musicToggle, basic.MusicEnabled);
        Set(vibrationToggle, basic.VibrationsEnabled);
        if (EngineOrNull == null || _desktopSettings is not { } desktop)
        {
            return;
        }
        ShowPercent(volumeSlider, _volumeValue, desktop.MasterVolume);
        ShowPercent(shakeSlider, _shakeValue, desktop.CameraShake);
        SettingsWidgets.SetSegments(windowModeButtons, Array.IndexOf(WindowModes, desktop.WindowMode));
        SettingsWidgets.SetSegments(frameRateButtons, IndexOfCap(desktop.FrameRateCap));
        Set(vSyncToggle, desktop.VSync);
        Set(focusPauseToggle, desktop.PauseOnFocusLoss);
    }

    protected override void OnUpdate()
    {
        if (Opened && EngineOrNull is { } engine && engine.Screen.Version != _layoutScreenVersion)
        {
            Relayout();
        }
    }

    /// <inheritdoc />
    public override void BuildLayout()
    {
        var root = SceneObject;
        BuildBackdrop(root);
        _content = UiBuild.Rect(root, "Content", new Vector2(0.5f), Vector2.Zero, new Vector2(PanelWidth, 1000f));
        var content = _content.SceneObject;
        var top = new Vector2(0.5f, 1f);

        // the title on a ribbon, so it reads over whatever screen lies under this one
        _title = UiBuild.Rect(content, "Title", top, new Vector2(0f, -TitleHeight * 0.5f), new Vector2(620f, TitleHeight));
        var lip = UiBuild.Stretch(_title.SceneObject, "Lip");
        lip.OffsetMin = new Vector2(0f, -10f);
        lip.OffsetMax = new Vector2(0f, -10f);
        ScreenKit.Panel(lip, ScreenKit.Darker(ScreenKit.Accent, 0.7f));
        ScreenKit.Panel(UiBuild.Stretch(_title.SceneObject, "Face"), ScreenKit.Accent);
        ScreenKit.Label(UiBuild.Stretch(_title.SceneObject, "Caption"), TitleText, 84f, ScreenKit.Text);

        _soundPanel = UiBuild.Rect(content, "SoundPanel", top, Vector2.Zero, new Vector2(PanelWidth, SoundHeight));
        BuildSoundPanel(_soundPanel.SceneObject);
        _displayPanel = UiBuild.Rect(content, "DisplayPanel", top, Vector2.Zero, new Vector2(PanelWidth, DisplayHeight));
        BuildDisplayPanel(_displayPanel.SceneObject);

        backButton = SettingsWidgets.PressButton(content, "BackButton", top, Vector2.Zero, new Vector2(440f, BackHeight), ScreenKit.Go, "BACK", 64f);
        _back = backButton.RectTransform;
        backButton.OnClick.AddListener(Back);
        Relayout();
    }

    /// <summary>A gear button in the bottom-right corner of <paramref name="root"/> (the main menu) that opens the settings screen.</summary>
    public static Button BuildGearButton(SceneObject root)
    {
        var button = SettingsWidgets.PressButton(root, "SettingsButton", new Vector2(1f, 0f), new Vector2(-150f, 170f), new Vector2(200f, 200f),
            SettingsWidgets.OffColor, "", 0f);
        SettingsWidgets.Gear(ScreenKit.ContentOf(button), 120f, ScreenKit.Text, SettingsWidgets.OffColor);
        button.OnClick.AddListener(() => button.GetComponentInParent<UIFacade>()?.GetComponentInChildren<SettingsScreen>(includeInactive: true)?.OpenFrom(button));
        return button;
    }

    private void BuildSoundPanel(SceneObject panel)
    {
        ScreenKit.Panel(panel.GetComponent<RectTransform>()!, ScreenKit.Navy);
        Header(panel, "SOUND");
        SettingsWidgets.Caption(panel, "SoundCaption", 170f, "Sound effects");
        soundToggle = SettingsWidgets.Toggle(panel, "SoundToggle", 170f);
        soundToggle.OnClick.AddListener(() => Change(SettingsSaveManager.ToggleSound));
        SettingsWidgets.Caption(panel, "MusicCaption", 282f, "Music");
        musicToggle = SettingsWidgets.Toggle(panel, "MusicToggle", 282f);
        musicToggle.OnClick.AddListener(() => Change(SettingsSaveManager.ToggleMusic));
        SettingsWidgets.Caption(panel, "VibrationCaption", 394f, "Vibration");
        vibrationToggle = SettingsWidgets.Toggle(panel, "VibrationToggle", 394f);
        vibrationToggle.OnClick.AddListener(() => Change(ToggleVibrations));
        SettingsWidgets.Caption(panel, "VolumeCaption", 506f, "Volume", 300f);
        volumeSlider = SettingsWidgets.Slider(panel, "VolumeSlider", 506f, out var volumeValue);
        _volumeValue = volumeValue;
        volumeSlider.OnValueChanged.AddListener(v => Desktop(d => d.MasterVolume = v / 100f));
        SettingsWidgets.Caption(panel, "ShakeCaption", 618f, "Camera shake", 300f);
        shakeSlider = SettingsWidgets.Slider(panel, "ShakeSlider", 618f, out var shakeValue);
        _shakeValue = shakeValue;
        shakeSlider.OnValueChanged.AddListener(v => Desktop(d => d.CameraShake = v / 100f));
    }

    private void BuildDisplayPanel(SceneObject panel)
    {
        ScreenKit.Panel(panel.GetComponent<RectTransform>()!, ScreenKit.Navy);
        Header(panel, "DISPLAY");
        SettingsWidgets.Caption(panel, "WindowCaption", 160f, "Window");
        windowModeButtons = SettingsWidgets.Segments(panel, "WindowMode", 240f, PanelWidth, ["WINDOW", "BORDERLESS", "FULLSCREEN"]);
        for (var i = 0; i < windowModeButtons.Length; i++)
        {
            var mode = WindowModes[i];
            windowModeButtons[i].OnClick.AddListener(() => Desktop(d => d.WindowMode = mode));
        }
        SettingsWidgets.Caption(panel, "FrameRateCaption", 332f, "Frame rate cap");
        var caps = DesktopSettings.FrameRateCaps;
        frameRateButtons = SettingsWidgets.Segments(panel, "FrameRate", 412f, PanelWidth, caps.Select(c => c == 0 ? "NONE" : c + " FPS").ToArray());
        for (var i = 0; i < frameRateButtons.Length; i++)
        {
            var cap = caps[i];
            frameRateButtons[i].OnClick.AddListener(() => Desktop(d => d.FrameRateCap = cap));
        }
        SettingsWidgets.Caption(panel, "VSyncCaption", 516f, "Vertical sync");
        vSyncToggle = SettingsWidgets.Toggle(panel, "VSyncToggle", 516f);
        vSyncToggle.OnClick.AddListener(() => Desktop(d => d.VSync = !d.VSync));
        SettingsWidgets.Caption(panel, "FocusPauseCaption", 620f, "Pause when unfocused");
        focusPauseToggle = SettingsWidgets.Toggle(panel, "FocusPauseToggle", 620f);
        focusPauseToggle.OnClick.AddListener(() => Desktop(d => d.PauseOnFocusLoss = !d.PauseOnFocusLoss));
    }

    private static void Header(SceneObject panel, string text)
    {
        var rt = UiBuild.Rect(panel, "Header", new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(PanelWidth - 96f, 80f));
        var label = ScreenKit.Label(rt, text, 52f, ScreenKit.Accent);
        label.Alignment = TextAlignment.Left;
    }

    // Two panels side by side when that shows them larger than stacked; the whole scaled to fit.
    private void Relayout()
    {
        if (_content == null || _title == null || _soundPanel == null || _displayPanel == null || _back == null)
        {
            return;
        }
        _layoutScreenVersion = EngineOrNull?.Screen.Version ?? -1;
        var available = RootSize() - new Vector2(2f * Margin);
        var stackedSize = new Vector2(PanelWidth, TitleHeight + Gap + SoundHeight + Gap + DisplayHeight + Gap + BackHeight);
        var sideSize = new Vector2(2f * PanelWidth + Gap, TitleHeight + Gap + MathF.Max(SoundHeight, DisplayHeight) + Gap + BackHeight);
        var stackedScale = Fit(available, stackedSize);
        var sideScale = Fit(available, sideSize);
        IsSideBySide = sideScale > stackedScale;
        var size = IsSideBySide ? sideSize : stackedSize;
        _content.SizeDelta = size;
        _content.Transform.LocalScale = new Vector3(IsSideBySide ? sideScale : stackedScale, IsSideBySide ? sideScale : stackedScale, 1f);
        var panelsTop = TitleHeight + Gap;
        if (IsSideBySide)
        {
            var x = (PanelWidth + Gap) * 0.5f;
            _soundPanel.AnchoredPosition = new Vector2(-x, -(panelsTop + SoundHeight * 0.5f));
            _displayPanel.AnchoredPosition = new Vector2(x, -(panelsTop + DisplayHeight * 0.5f));
        }
        else
        {
            _soundPanel.AnchoredPosition = new Vector2(0f, -(panelsTop + SoundHeight * 0.5f));
            _displayPanel.AnchoredPosition = new Vector2(0f, -(panelsTop + SoundHeight + Gap + DisplayHeight * 0.5f));
        }
        _back.AnchoredPosition = new Vector2(0f, -(size.Y - BackHeight * 0.5f));
    }

    private Vector2 RootSize()
    {
        var rt = SceneObject.GetComponent<RectTransform>();
        return EngineOrNull != null && rt != null ? rt.Rect.Size : new Vector2(1080f, 1920f);
    }

    private static float Fit(Vector2 available, Vector2 size) => MathF.Min(1f, MathF.Min(available.X / size.X, available.Y / size.Y));

    private void Change(Action change)
    {
        change();
        Refresh();
    }

    private void Desktop(Action<DesktopSettings> change)
    {
        if (EngineOrNull != null && _desktopSettings is { } desktop)
        {
            change(desktop);
            Refresh();
        }
    }

    // turning vibration on gives a short buzz, so the player feels what it does
    private void ToggleVibrations()
    {
        SettingsSaveManager.ToggleVibrations();
        if (SettingsSaveManager.SettingsSaveData.VibrationsEnabled)
        {
            EngineOrNull?.Input.Rumble(GamepadRumble.ConfirmStrength, GamepadRumble.ConfirmSeconds);
        }
    }

    private static void Set(Button? toggle, bool on)
    {
        if (toggle != null)
        {
            SettingsWidgets.SetToggle(toggle, on);
        }
    }

    private static void ShowPercent(Slider? slider, Label? label, float fraction)
    {
        var percent = MathF.Round(fraction * 100f);
        slider?.SetValueWithoutNotify(percent);
        if (label != null)
        {
            label.Text = percent.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%";
        }
    }

    private static int IndexOfCap(int cap)
    {
        var caps = DesktopSettings.FrameRateCaps;
        for (var i = 0; i < caps.Count; i++)
        {
            if (caps[i] == cap)
            {
                return i;
            }
        }
        return -1;
    }
}
