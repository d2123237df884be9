using System.Numerics;
using Knockabout.Game.Level;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.UI;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.UI;

/// <summary>
/// The start screen over a freshly loaded level: the title, a hint that a touch on the play
/// field starts the level, and the way into the shop. Only the shop button takes touches, so
/// everything else lets the finger through to the joystick underneath.
/// </summary>
public sealed class MainMenuScreen : BaseMenuScreen
{
    /// <summary>Coins <see cref="AddMoney"/> gives.</summary>
    public const double AddedMoney = 10000;

    /// <summary>The game's title at the top.</summary>
    public const string TitleText = "KNOCKABOUT";

    /// <summary>The hint near the bottom.</summary>
    public const string PlayHintText = "TAP TO PLAY";

    private GameSaveManager? _gameSaveManager;

    /// <summary>The title label (laid out by <see cref="BuildLayout"/>).</summary>
    public Label? titleLabel;

    /// <summary>The pulsing play hint (laid out by <see cref="BuildLayout"/>).</summary>
    public Label? playHintLabel;

    /// <summary>Opens the shop through the screen switcher (laid out by <see cref="BuildLayout"/>).</summary>
    public Button? shopButton;

    /// <summary>Opens the settings (laid out by <see cref="BuildLayout"/>).</summary>
    public Button? settingsButton;

    /// <summary>The level track under the title (laid out by <see cref="BuildLayout"/>).</summary>
    public LevelProgressController? levelProgress;

    /// <summary>Injection.</summary>
    public void Construct(GameSaveManager gameSaveManager) => _gameSaveManager = gameSaveManager;

    /// <summary>A freshly loaded or reset level starts on the main menu.</summary>
    public override void Reset() => Open();

    /// <summary>Adds <see cref="AddedMoney"/> soft coins and tells the coin counter.</summary>
    public void AddMoney()
    {
        _gameSaveManager?.AddCurrency(CurrencyType.Soft, AddedMoney);
        EventManager.Raise(EventName.UpdateCurrency);
    }

    /// <inheritdoc />
    public override void BuildLayout()
    {
        var root = SceneObject;
        BuildTitle(root);
        BuildPlayHint(root);
        // just under the title, where it still clears the play hint in a landscape window
        var table = EngineOrNull is { } engine ? LevelTypeTable.Read(engine.Assets, engine.Log) : new LevelTypeTable([], 0);
        levelProgress = ProgressTrackArt.BuildLevelTrack(root, new Vector2(0.5f, 1f), new Vector2(0f, -484f), table);

        // a corner of its own, away from where a thumb lands to start and steer
        shopButton = ScreenKit.PressButton(root, "ShopButton", new Vector2(0f, 0f), new Vector2(150f, 170f), new Vector2(200f, 200f),
            ScreenKit.Gold, "", 0f);
        var content = ScreenKit.ContentOf(shopButton);
        BuildSwordIcon(content);
        var caption = UiBuild.Rect(content, "Label", new Vector2(0.5f, 0f), new Vector2(0f, 42f), new Vector2(200f, 60f));
        ScreenKit.Label(caption, "SHOP", 46f, ScreenKit.Text, ScreenKit.Darker(ScreenKit.GoldRim, 0.7f));
        shopButton.OnClick.AddListener(() => GetComponentInParent<UIFacade>()?.OpenShopScreen());
        settingsButton = SettingsScreen.BuildGearButton(root);
        shopButton.SceneObject.AddComponent<BannerClearance>();
        settingsButton.SceneObject.AddComponent<BannerClearance>();
    }

    private void BuildTitle(Knockabout.Platform.Scene.SceneObject root)
    {
        var title = UiBuild.Rect(root, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(1000f, 220f));
        titleLabel = ScreenKit.Label(title, TitleText, 150f, ScreenKit.Text, ScreenKit.Navy);
        titleLabel.OutlineWidth = 9f;
        // a warm, deep drop instead of the soft grey one: the title reads as one chunky block
        titleLabel.ShadowColor = ScreenKit.Darker(ScreenKit.Accent, 0.85f);
        titleLabel.ShadowOffset = new Vector2(0f, -14f);
        titleLabel.Overflow = TextOverflow.Shrink;
        titleLabel.WrapMode = TextWrapMode.NoWrap;

        var bar = UiBuild.Rect(root, "TitleBar", new Vector2(0.5f, 1f), new Vector2(0f, -405f), new Vector2(380f, 18f));
        UiBuild.Image(bar, ScreenKit.Accent, Sprite.Rounded);
    }

    private void BuildPlayHint(Knockabout.Platform.Scene.SceneObject root)
    {
        // a finger dot sliding along a short track: drag to steer
        var track = UiBuild.Rect(root, "DragTrack", new Vector2(0.5f, 0f), new Vector2(0f, 470f), new Vector2(440f, 22f));
        UiBuild.Image(track, ScreenKit.NavyGlass, Sprite.Rounded);
        var finger = UiBuild.Rect(root, "DragFinger", new Vector2(0.5f, 0f), new Vector2(-180f, 470f), new Vector2(96f, 96f));
        UiBuild.Image(finger, new Color(1f, 1f, 1f, 0.9f), Sprite.Circle);
        var ring = UiBuild.Stretch(finger.SceneObject, "Ring");
        ring.OffsetMin = new Vector2(-14f);
        ring.OffsetMax = new Vector2(14f);
        UiBuild.Image(ring, new Color(1f, 1f, 1f, 0.45f), Sprite.Ring);
        var slide = finger.SceneObject.AddComponent<UIPulse>();
        slide.scaleTo = 0.9f;
        slide.moveBy = new Vector2(360f, 0f);
        slide.halfPeriod = 0.9f;

        var hint = UiBuild.Rect(root, "PlayHint", new Vector2(0.5f, 0f), new Vector2(0f, 320f), new Vector2(900f, 130f));
        playHintLabel = ScreenKit.Label(hint, PlayHintText, 86f, ScreenKit.Text, ScreenKit.Navy);
        playHintLabel.OutlineWidth = 6f;
        hint.SceneObject.AddComponent<UIPulse>().scaleTo = 1.08f;
    }

    // a sword, for the weapons on sale: laid out upright, then the whole icon is tilted
    private static void BuildSwordIcon(Knockabout.Platform.Scene.SceneObject content)
    {
        var dark = ScreenKit.Darker(ScreenKit.GoldRim, 0.7f);
        var sword = UiBuild.Rect(content, "SwordIcon", new Vector2(0.5f), new Vector2(0f, 22f), new Vector2(40f, 130f));
        sword.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4f);
        var blade = UiBuild.Rect(sword.SceneObject, "Blade", new Vector2(0.5f), new Vector2(0f, 18f), new Vector2(26f, 96f));
        UiBuild.Image(blade, new Color(0.95f, 0.97f, 1f), Sprite.Rounded);
        var edge = UiBuild.Rect(blade.SceneObject, "Edge", new Vector2(0.5f), new Vector2(5f, 0f), new Vector2(8f, 80f));
        UiBuild.Image(edge, new Color(0.74f, 0.79f, 0.88f), Sprite.Rounded);
        var guard = UiBuild.Rect(sword.SceneObject, "Guard", new Vector2(0.5f), new Vector2(0f, -34f), new Vector2(66f, 16f));
        UiBuild.Image(guard, dark, Sprite.Rounded);
        var grip = UiBuild.Rect(sword.SceneObject, "Grip", new Vector2(0.5f), new Vector2(0f, -52f), new Vector2(16f, 30f));
        UiBuild.Image(grip, dark, Sprite.Rounded);
        var pommel = UiBuild.Rect(sword.SceneObject, "Pommel", new Vector2(0.5f), new Vector2(0f, -68f), new Vector2(24f, 24f));
        UiBuild.Image(pommel, dark, Sprite.Circle);
    }
}
