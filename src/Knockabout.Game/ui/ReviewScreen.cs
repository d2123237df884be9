using System.Numerics;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using Vortan;

namespace Knockabout.Game.UI;

/// <summary>
/// Asks the player, every fifth level, to rate the game: a good mark hands over to the store's
/// in-app review, a bad one just closes. Either answer is stored, and the prompt never shows again.
/// </summary>
public sealed class ReviewScreen : BaseMenuScreen
{
    /// <summary>Key-value store key; 1 means the prompt has been answered.</summary>
    public const string IsEnableToShowKey = "_isEnableToShow";

    /// <summary>Draw order: over the menus and the coin counter, under the review toast and the curtain.</summary>
    public const int SortOrder = 40;

    private GameSaveManager? _gameSaveManager;
    private bool _isEnableToShow = true;
    private StoreReviewManager? _storeReviewManager;

    /// <summary>The good-mark button (scene data).</summary>
    public Button? goodMarkButton;

    /// <summary>The bad-mark button (scene data).</summary>
    public Button? badMarkButton;

    /// <summary>Injection.</summary>
    public void Construct(GameSaveManager gameSaveManager) => _gameSaveManager = gameSaveManager;

    protected override void OnCreate()
    {
        base.OnCreate();
        _storeReviewManager = GetComponent<StoreReviewManager>();
        EventManager.Subscribe(EventName.LevelLoaded, CheckIsEnable);
        EventManager.Subscribe(EventName.LevelLoaded, CheckShowReviewScreenCondition);
    }

    /// <summary>The answer was good: stored, the store's review asked for, the prompt closed.</summary>
    public void SetGoodMark()
    {
        _isEnableToShow = false;
        Engine.Prefs.SetInt(IsEnableToShowKey, 1);
        _storeReviewManager?.AskReview();
        Close();
    }

    /// <summary>The answer was bad: stored and the prompt closed.</summary>
    public void SetBadMark()
    {
        Engine.Prefs.SetInt(IsEnableToShowKey, 1);
        _isEnableToShow = false;
        Close();
    }

    private void CheckIsEnable()
    {
        if (Engine.Prefs.GetInt(IsEnableToShowKey) == 1)
        {
            _isEnableToShow = false;
        }
    }

    // Displayed level numbers 5, 10, 15 ... (the counter is zero-based).
    private void CheckShowReviewScreenCondition()
    {
        if (_gameSaveManager == null)
        {
            return;
        }
        if ((_gameSaveManager.GameSaveData.overallLevel + 1) % 5 == 0 && _isEnableToShow)
        {
            Open();
        }
    }

    // ---------------------------------------------------------------- layout

    private static readonly Color Dim = new(0.03f, 0.04f, 0.08f, 0.62f);
    private static readonly Color CardColor = new(0.11f, 0.13f, 0.21f);
    private static readonly Color CardShade = new(0f, 0f, 0f, 0.3f);
    private static readonly Color StripColor = new(0.17f, 0.2f, 0.31f);
    private static readonly Color TitleColor = new(0.97f, 0.97f, 1f);
    private static readonly Color SubtitleColor = new(0.72f, 0.78f, 0.92f);
    private static readonly Color StarColor = new(1f, 0.8f, 0.18f);
    private static readonly Color StarRim = new(0.86f, 0.45f, 0.06f);
    private static readonly Color GoodColor = new(0.3f, 0.78f, 0.36f);
    private static readonly Color BadColor = new(0.52f, 0.55f, 0.63f);

    /// <summary>
    /// A dimmed backdrop that holds back every touch, and on it a centred card: the question,
    /// five gold stars that pop in one after another, a big green good-mark button and a smaller
    /// grey bad-mark one. The store-review component sits on the same object.
    /// </summary>
    public override void BuildLayout()
    {
        SceneObject.AddComponent<StoreReviewManager>();
        UiBuild.Image(UiBuild.Stretch(SceneObject, "Dim"), Dim, raycastTarget: true);

        var card = UiBuild.Rect(SceneObject, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(860f, 820f));
        var shade = UiBuild.Rect(card.SceneObject, "Shade", new Vector2(0.5f), new Vector2(0f, -16f), new Vector2(860f, 820f));
        UiBuild.Image(shade, CardShade, Sprite.Rounded);
        UiBuild.Image(UiBuild.Stretch(card.SceneObject, "Face"), CardColor, Sprite.Rounded, raycastTarget: true);
        var cardScale = card.SceneObject.AddComponent<UIScale>();
        cardScale.useThisNode = true;
        cardScale.scaleFrom = new Vector3(0.8f);

        UiBuild.Label(UiBuild.Rect(card.SceneObject, "Title", new Vector2(0.5f), new Vector2(0f, 300f), new Vector2(800f, 90f)),
            "ENJOYING THE GAME?", 64f, TitleColor);
        UiBuild.Label(UiBuild.Rect(card.SceneObject, "Subtitle", new Vector2(0.5f), new Vector2(0f, 222f), new Vector2(800f, 60f)),
            "Tell us with a quick rating!", 40f, SubtitleColor, bold: false);

        var strip = UiBuild.Rect(card.SceneObject, "Stars", new Vector2(0.5f), new Vector2(0f, 50f), new Vector2(760f, 200f));
        UiBuild.Image(strip, StripColor, Sprite.Rounded);
        var stars = new UIScale[5];
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i] = Star(strip.SceneObject, $"Star{i + 1}", new Vector2((i - 2) * 142f, 0f), 56f);
        }

        goodMarkButton = MenuButton(card.SceneObject, "GoodMarkButton", new Vector2(0f, -140f), new Vector2(620f, 130f), GoodColor, "LOVE IT!", 58f);
        goodMarkButton.OnClick.AddListener(SetGoodMark);
        badMarkButton = MenuButton(card.SceneObject, "BadMarkButton", new Vector2(0f, -290f), new Vector2(520f, 96f), BadColor, "NOT REALLY", 42f);
        badMarkButton.OnClick.AddListener(SetBadMark);

        var fade = GetComponent<UIFade>();
        var sequence = GetComponent<UIAnimationSequence>();
        if (fade == null || sequence == null)
        {
            return;
        }
        var open = new List<UIAnimationSequence.AnimationData> { new(fade.Play), new(cardScale.Play) };
        for (var i = 0; i < stars.Length; i++)
        {
            open.Add(new UIAnimationSequence.AnimationData(stars[i].Play, i == 0 ? 0.15f : 0.07f));
        }
        sequence.openSequence = [.. open];
    }

    // A five-pointed star: each point is a 36° slice of a disc whose centre is the tip, cut to
    // reach the star's centre. The five slices together cover exactly the star's shape. A larger
    // darker star behind gives it a rim.
    private static UIScale Star(SceneObject parent, string name, Vector2 position, float radius)
    {
        var star = UiBuild.Rect(parent, name, new Vector2(0.5f), position, new Vector2(radius * 2f));
        StarPoints(star.SceneObject, radius + 9f, StarRim);
        StarPoints(star.SceneObject, radius, StarColor);
        var scale = star.SceneObject.AddComponent<UIScale>();
        scale.useThisNode = true;
        scale.duration = 0.3f;
        return scale;
    }

    private static void StarPoints(SceneObject star, float radius, Color color)
    {
        for (var k = 0; k < 5; k++)
        {
            var tipDegrees = 90f + 72f * k;
            var tip = radius * new Vector2(MathF.Cos(tipDegrees * MathF.PI / 180f), MathF.Sin(tipDegrees * MathF.PI / 180f));
            var point = UiBuild.Rect(star, $"Point{k}", new Vector2(0.5f), tip, new Vector2(radius * 2f));
            // the slice starts at the rectangle's +x axis and turns 36° counter-clockwise; turning
            // the rectangle centres it on the line from the tip to the star's centre
            var toCentre = tipDegrees + 180f - 18f;
            point.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, toCentre * MathF.PI / 180f);
            var image = UiBuild.Image(point, color, Sprite.Circle);
            image.ImageType = ImageType.Filled;
            image.FillMethod = FillMethod.Radial360;
            image.FillOrigin = 1;
            image.FillClockwise = false;
            image.FillAmount = 0.1f;
        }
    }

    // A button whose touch area keeps its size while its content (shadow, face, caption) shrinks under the finger.
    private static Button MenuButton(SceneObject parent, string name, Vector2 position, Vector2 size, Color color, string caption, float fontSize)
    {
        var rt = UiBuild.Rect(parent, name, new Vector2(0.5f), position, size);
        rt.SceneObject.AddComponent<NonDrawingGraphic>();
        var content = UiBuild.Stretch(rt.SceneObject, ButtonAnimationController.contentName);
        var shadow = UiBuild.Rect(content.SceneObject, "Shadow", new Vector2(0.5f), new Vector2(0f, -10f), size);
        UiBuild.Image(shadow, new Color(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f), Sprite.Rounded);
        var face = UiBuild.Image(UiBuild.Stretch(content.SceneObject, "Face"), color, Sprite.Rounded);
        UiBuild.Label(UiBuild.Stretch(face.SceneObject, "Label"), caption, fontSize, TitleColor);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var press = rt.SceneObject.AddComponent<ButtonAnimationController>();
        press.button = button;
        press.content = content.SceneObject;
        return button;
    }
}
