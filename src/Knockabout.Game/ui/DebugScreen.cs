using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using Vortan;
using VortanSerialization;
using VortanUtils;

namespace Knockabout.Game.UI;

/// <summary>
/// The developer panel: a button that adds coins, and buttons for the debug keys of
/// <see cref="DebugManager"/>, in the bottom-left corner. A small "DEV" button beside it opens
/// and closes it. Nothing here works unless the debug tools are on (<see cref="DebugTools"/>).
/// </summary>
public sealed class DebugScreen : BaseMenuScreen
{
    /// <summary>Draw order of the panel and its opening button: over every screen, under the curtain.</summary>
    public const int SortOrder = 50;

    /// <summary>Caption of the add button.</summary>
    public Label? amountOfAddedCurrencyText;

    private GameSaveManager? _gameSaveManager;

    /// <summary>Coins added per press.</summary>
    public double amountOfAddedCurrency = 10000;

    /// <summary>The keyboard shortcuts the panel's other buttons call; found on creation when not set.</summary>
    public DebugManager? debugManager;

    /// <summary>The button that opens and closes the panel (scene data); absent when the debug tools are off.</summary>
    public Button? openButton;

    /// <summary>The add button (scene data).</summary>
    public Button? addCurrencyButton;

    /// <summary>Injection.</summary>
    public void Construct(GameSaveManager gameSaveManager) => _gameSaveManager = gameSaveManager;

    protected override void OnCreate()
    {
        base.OnCreate();
        debugManager ??= Engine.FindObjectOfType<DebugManager>(includeInactive: true);
    }

    /// <summary>Opens the panel with a fresh caption; does nothing while the debug tools are off.</summary>
    public override void Open()
    {
        if (!DebugTools.IsOn(Engine))
        {
            return;
        }
        base.Open();
        UpdateValues();
    }

    /// <summary>Adds <see cref="amountOfAddedCurrency"/> soft coins and tells the counters.</summary>
    public void AddCurrency()
    {
        _gameSaveManager?.AddCurrency(CurrencyType.Soft, amountOfAddedCurrency);
        UpdateValues();
        EventManager.Raise(EventName.UpdateCurrency);
    }

    private void UpdateValues()
    {
        if (amountOfAddedCurrencyText != null)
        {
            amountOfAddedCurrencyText.Text = "Add " + amountOfAddedCurrency.GetNumberWithSuffix(1, false, -1f, false, TextFormattingExtensions.RoundingType.Default);
        }
    }

    private void Toggle()
    {
        if (Opened)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    // ---------------------------------------------------------------- layout

    private const float Margin = 24f, Pad = 16f, HeaderHeight = 64f, RowHeight = 84f, Gap = 10f, PanelWidth = 620f;

    private static readonly Color PanelColor = new(0.09f, 0.095f, 0.11f, 0.95f);
    private static readonly Color Hazard = new(1f, 0.84f, 0.16f);
    private static readonly Color ButtonColor = new(0.25f, 0.27f, 0.31f);
    private static readonly Color KeyCapColor = new(0.12f, 0.13f, 0.15f);
    private static readonly Color CoinColor = new(1f, 0.7f, 0.18f);
    private static readonly Color DangerColor = new(0.82f, 0.24f, 0.22f);
    private static readonly Color TextColor = new(0.95f, 0.96f, 0.98f);
    private static readonly Color DarkText = new(0.1f, 0.08f, 0.04f);

    /// <summary>
    /// The panel in the bottom-left corner, above a small "DEV" opening button that sits on a
    /// canvas of its own beside the screen (so it shows while the panel is closed). The panel
    /// appears and goes at once, without a tween, so it also works while the game is paused.
    /// </summary>
    public override void BuildLayout()
    {
        const int rows = 5;
        var height = Pad * 2f + HeaderHeight + 6f + Gap + rows * RowHeight + (rows - 1) * Gap;
        var panel = UiBuild.Rect(SceneObject, "Panel", Vector2.Zero, new Vector2(Margin + PanelWidth / 2f, 130f + height / 2f), new Vector2(PanelWidth, height));
        UiBuild.Image(panel, PanelColor, Sprite.Rounded, raycastTarget: true);
        var p = panel.SceneObject;

        var title = UiBuild.Label(Row(p, "Title", Pad, HeaderHeight, 0f, 1f), "DEV TOOLS", 38f, Hazard);
        title.Alignment = TextAlignment.Left;
        var close = DevButton(p, "CloseButton", new Vector2(PanelWidth - Pad - 40f, -Pad - HeaderHeight / 2f), new Vector2(80f, 56f), ButtonColor, "✕", null, TextColor);
        close.OnClick.AddListener(Close);
        var stripe = Row(p, "Stripe", Pad + HeaderHeight, 6f, 0f, 1f);
        UiBuild.Image(stripe, Hazard);

        var top = Pad + HeaderHeight + 6f + Gap;
        float RowTop(int row) => top + row * (RowHeight + Gap);
        addCurrencyButton = Cell(p, "AddCurrencyButton", RowTop(0), 0, 1, CoinColor, "Add", null, DarkText);
        amountOfAddedCurrencyText = addCurrencyButton.SceneObject.GetComponentInChildren<Label>();
        addCurrencyButton.OnClick.AddListener(AddCurrency);
        Cell(p, "PreviousLevelButton", RowTop(1), 0, 2, ButtonColor, "← LEVEL", "A", TextColor).OnClick.AddListener(() => debugManager?.PreviousLevel());
        Cell(p, "NextLevelButton", RowTop(1), 1, 2, ButtonColor, "LEVEL →", "S", TextColor).OnClick.AddListener(() => debugManager?.SkipLevel());
        Cell(p, "ResetLevelButton", RowTop(2), 0, 2, ButtonColor, "RESTART", "R", TextColor).OnClick.AddListener(() => debugManager?.ResetLevel());
        Cell(p, "LevelCompleteButton", RowTop(2), 1, 2, ButtonColor, "WIN", "L", TextColor).OnClick.AddListener(() => debugManager?.ShowLevelComplete());
        Cell(p, "PauseButton", RowTop(3), 0, 3, ButtonColor, "PAUSE", "1", TextColor).OnClick.AddListener(() => debugManager?.TogglePause());
        Cell(p, "Speed2Button", RowTop(3), 1, 3, ButtonColor, "x2", "2", TextColor).OnClick.AddListener(() => debugManager?.SetTimeScale(2f));
        Cell(p, "Speed3Button", RowTop(3), 2, 3, ButtonColor, "x3", "3", TextColor).OnClick.AddListener(() => debugManager?.SetTimeScale(3f));
        Cell(p, "HideInterfaceButton", RowTop(4), 0, 2, ButtonColor, "HIDE UI", "Q", TextColor).OnClick.AddListener(() => debugManager?.ToggleInterface());
        Cell(p, "ResetProgressButton", RowTop(4), 1, 2, DangerColor, "WIPE SAVE", "↑R", TextColor).OnClick.AddListener(() => debugManager?.ResetProgress());

        // instant steps: a scaled fade would freeze while the game is paused
        var group = GetComponent<CanvasGroup>();
        var sequence = GetComponent<UIAnimationSequence>();
        if (group != null && sequence != null)
        {
            sequence.openSequence = [new UIAnimationSequence.AnimationData(() => group.Alpha = 1f)];
            sequence.closeSequence = [new UIAnimationSequence.AnimationData(() => group.Alpha = 0f)];
        }

        if (DebugTools.IsOn(SceneObject.Engine) && SceneObject.Transform.Parent is { } parent)
        {
            var toggle = UiBuild.Stretch(parent.SceneObject, nameof(DebugScreen) + "Toggle").SceneObject;
            toggle.AddComponent<Canvas>().SortOrder = SortOrder;
            openButton = DevButton(toggle, "OpenButton", new Vector2(Margin + 75f, Margin + 45f), new Vector2(150f, 90f), PanelColor, "DEV", null, Hazard, Vector2.Zero);
            openButton.OnClick.AddListener(Toggle);
        }
    }

    // A full-width strip of the panel, <paramref name="fromTop"/> units below its top edge.
    private static RectTransform Row(SceneObject panel, string name, float fromTop, float height, float x, float widthShare)
    {
        var inner = PanelWidth - 2f * Pad;
        return UiBuild.Rect(panel, name, new Vector2(0f, 1f), new Vector2(Pad + x + inner * widthShare / 2f, -fromTop - height / 2f), new Vector2(inner * widthShare, height));
    }

    // Button <paramref name="column"/> of <paramref name="columns"/> equal ones in the row starting <paramref name="rowTop"/> below the panel's top.
    private static Button Cell(SceneObject panel, string name, float rowTop, int column, int columns, Color color, string caption, string? key, Color captionColor)
    {
        var inner = PanelWidth - 2f * Pad;
        var width = (inner - (columns - 1) * Gap) / columns;
        var x = Pad + column * (width + Gap) + width / 2f;
        return DevButton(panel, name, new Vector2(x, -rowTop - RowHeight / 2f), new Vector2(width, RowHeight), color, caption, key, captionColor);
    }

    // A flat rounded button anchored at the panel's top-left corner (or at <paramref name="anchor"/>),
    // its content shrinking under the finger; a key cap on its right names the shortcut.
    private static Button DevButton(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, string caption, string? key,
        Color captionColor, Vector2? anchor = null)
    {
        var rt = UiBuild.Rect(parent, name, anchor ?? new Vector2(0f, 1f), position, size);
        rt.SceneObject.AddComponent<NonDrawingGraphic>();
        var content = UiBuild.Stretch(rt.SceneObject, ButtonAnimationController.contentName);
        var face = UiBuild.Image(content, color, Sprite.Rounded);
        var captionRect = UiBuild.Stretch(content.SceneObject, "Label");
        if (key != null)
        {
            var capWidth = 26f + 20f * key.Length;
            captionRect.OffsetMax = new Vector2(-capWidth - 8f, 0f);
            var cap = UiBuild.Rect(content.SceneObject, "Key", new Vector2(1f, 0.5f), new Vector2(-capWidth / 2f - 10f, 0f), new Vector2(capWidth, 50f));
            UiBuild.Image(cap, KeyCapColor, Sprite.Rounded);
            UiBuild.Label(UiBuild.Stretch(cap.SceneObject, "Label"), key, 28f, Hazard);
        }
        UiBuild.Label(captionRect, caption, 32f, captionColor);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var press = rt.SceneObject.AddComponent<ButtonAnimationController>();
        press.button = button;
        press.content = content.SceneObject;
        return button;
    }
}
