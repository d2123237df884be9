using System.Collections;
using System.Globalization;
using System.Numerics;
using Knockabout.Game.Ads;
using Knockabout.Game.Core;
using Knockabout.Game.Level;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Routines;
using Knockabout.Platform.UI;
using Vortan;
using VortanSerialization;
using VortanUtils;
using static Knockabout.Game.UI.RewardScreenArt;

namespace Knockabout.Game.UI;

/// <summary>
/// The reward screen of a won level: the level number, the coins earned on the level and the
/// enemy count, and the offers: multiply the level's coins for a rewarded video (x2, or x3 once
/// the level was continued or its continue offer declined), continue a bonus level for another
/// run for a video, decline that, or go on to the next level. The coins earned are the balance
/// now minus the balance remembered when the level started.
/// </summary>
/// <remarks>
/// Opening picks the buttons: after a bonus level that has not been continued yet the continue
/// offer with its decline, otherwise the multiply offer with the next-level button. The second
/// button of either pair appears two seconds after the first.
/// </remarks>
public sealed class LevelCompleteScreen : BaseMenuScreen
{
    private const string AdSdkName = "mopub";
    private const string PlacementX2 = "MultiplyCoinsX2";
    private const string PlacementX3 = "MultiplyCoinsX3";
    private const string PlacementContinue = "ContinueBonusLevel";
    private const float SecondButtonDelay = 2f;

    private GameSaveManager? _gameSaveManager;
    private IAnalyticsService? _analytics;
    private GameStateManager? _gameStateManager;
    private ContentLoader? _contentLoader;

    /// <summary>Number of enemies of the level; written by the stage sequencer when it sets up the stages.</summary>
    public int EnemyCount;

    private Label? _levelText;
    private Label? _coinsCollectedText;
    private Label? _killsEnemyText;
    private UIScale? _multiplyCoinsButtonReward;
    private UIScale? _continueLevelButtonReward;
    private UIScale? _nextLevelButtonBase;
    private UIScale? _rejectButton;
    private Label? _multiCoinText;
    private Label? _rewardGold;
    private bool _isContinueLevelButtonPressed;
    private bool _isLevelContinue;
    private double _currencyOnLevelStart;
    private bool _isRewardButtonPress1;
    private bool _isRewardButtonPress2;

    /// <summary>"LEVEL {0}".</summary>
    public Label? LevelText => _levelText;

    /// <summary>The coins earned on the level.</summary>
    public Label? CoinsCollectedText => _coinsCollectedText;

    /// <summary>The enemy count.</summary>
    public Label? KillsEnemyText => _killsEnemyText;

    /// <summary>"COINS x{0}" on the multiply offer.</summary>
    public Label? MultiCoinText => _multiCoinText;

    /// <summary>What the multiply offer is worth.</summary>
    public Label? RewardGold => _rewardGold;

    /// <summary>The multiply-coins button (base layout).</summary>
    public UIScale? MultiplyCoinsButton => _multiplyCoinsButtonReward;

    /// <summary>The continue-level button (bonus layout).</summary>
    public UIScale? ContinueLevelButton => _continueLevelButtonReward;

    /// <summary>The next-level button (base layout).</summary>
    public UIScale? NextLevelButton => _nextLevelButtonBase;

    /// <summary>The decline button (bonus layout).</summary>
    public UIScale? RejectButton => _rejectButton;

    /// <summary>The continue flag: the level was continued for a video or its offer declined; the multiply offer is then x3.</summary>
    public bool IsLevelContinue => _isLevelContinue;

    /// <summary>Injection.</summary>
    public void Construct(GameSaveManager gameSaveManager, ContentLoader contentLoader, GameStateManager gameStateManager, IAnalyticsService analytics)
    {
        _gameSaveManager = gameSaveManager;
        _contentLoader = contentLoader;
        _gameStateManager = gameStateManager;
        _analytics = analytics;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        EventManager.Subscribe(EventName.LevelLoaded, SetStartCurrency);
        EventManager.Subscribe(EventName.BuyNewWeapon, SetStartCurrency);
        EventManager.Subscribe(EventName.LevelStart, SetStartCurrency);
        EventManager.Subscribe(EventName.UpdateCurrency, UpdateCollectedText);
        // the x3 offer a continue or a decline earned is for that level only
        EventManager.Subscribe(EventName.LevelLoaded, ResetContinueLevelFlag);
    }

    /// <summary>Shows the screen with its figures and the buttons that fit the level just won.</summary>
    public override void Open()
    {
        base.Open();
        CheckMulti();
        _levelText?.Text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", (_gameSaveManager?.GameSaveData.overallLevel ?? 0) + 1);
        _coinsCollectedText?.Text = FormatCoins(GetCoinsCollectedOnLevel());
        _killsEnemyText?.Text = "x" + FormatCoins(EnemyCount);
        ChooseLayout();
    }

    /// <summary>Lets the next-level button work again and closes the screen; the other flags stay.</summary>
    public override void Reset()
    {
        _isContinueLevelButtonPressed = false;
        Close();
    }

    /// <summary>Next level: counts the level up and loads the next one, once per level.</summary>
    public void ContinueButton()
    {
        if (_isContinueLevelButtonPressed)
        {
            return;
        }
        _isContinueLevelButtonPressed = true;
        _gameSaveManager?.IncreaseLevel();
        _contentLoader?.LoadNextLevel();
    }

    /// <summary>Declines the continue offer: the multiply offer becomes x3.</summary>
    public void RejectButtonPressed()
    {
        _isLevelContinue = true;
        CheckMulti();
        CheckLevelType();
    }

    /// <summary>Multiplies the level's coins for a rewarded video: x3 after a continue or a decline, else x2.</summary>
    public void MultiplyCoinsRewardCall()
    {
        if (_isLevelContinue)
        {
            RequestMultiply(PlacementX3, MultiplyCoinsRewardComplete_X3);
        }
        else
        {
            RequestMultiply(PlacementX2, MultiplyCoinsRewardComplete_X2);
        }
    }

    /// <summary>Continues the bonus level for another run for a rewarded video.</summary>
    public void ContinueLevelRewardCall()
    {
        if (_isRewardButtonPress2 || AdManager.instance is not { IsRewardedVideoReady: true } ads)
        {
            return;
        }
        _isRewardButtonPress2 = true;
        SendAdEvent(AdAction.Show, PlacementContinue);
        ads.ShowRewarded(ContinueLevelRewardComplete, () => _isRewardButtonPress2 = false);
    }

    /// <summary>Clears the continue flag; every level load does, so the x3 offer stays with the level that earned it.</summary>
    public void ResetContinueLevelFlag()
    {
        if (_isLevelContinue)
        {
            _isLevelContinue = false;
        }
    }

    private void RequestMultiply(string placement, AdManager.RewardFunc reward)
    {
        if (_isRewardButtonPress1 || AdManager.instance is not { IsRewardedVideoReady: true } ads)
        {
            return;
        }
        _isRewardButtonPress1 = true;
        SendAdEvent(AdAction.Show, placement);
        ads.ShowRewarded(reward, () => _isRewardButtonPress1 = false);
    }

    private void MultiplyCoinsRewardComplete_X2() => GrantMultiply(PlacementX2, 1);

    private void MultiplyCoinsRewardComplete_X3() => GrantMultiply(PlacementX3, 2);

    // the earnings are read when the reward arrives, not taken from what was shown before
    private void GrantMultiply(string placement, int extraTimes)
    {
        SendAdEvent(AdAction.RewardReceived, placement);
        _gameSaveManager?.AddCurrency(CurrencyType.Soft, GetCoinsCollectedOnLevel() * extraTimes);
        EventManager.Raise(EventName.UpdateCurrency);
        _multiplyCoinsButtonReward?.Hide();
    }

    private void ContinueLevelRewardComplete()
    {
        SendAdEvent(AdAction.RewardReceived, PlacementContinue);
        _isLevelContinue = true;
        _continueLevelButtonReward?.Hide();
        _gameStateManager?.SetGameState(GameState.Gameplay);
    }

    private void SendAdEvent(AdAction action, string placement) =>
        _analytics?.AddAdEvent(action, AdType.RewardedVideo, AdSdkName, placement);

    private double GetCoinsCollectedOnLevel() => (_gameSaveManager?.GetCurrency(CurrencyType.Soft) ?? 0) - _currencyOnLevelStart;

    private void SetStartCurrency() => _currencyOnLevelStart = _gameSaveManager?.GetCurrency(CurrencyType.Soft) ?? 0;

    private void CheckMulti()
    {
        var m = _isLevelContinue ? 3 : 2;
        _multiCoinText?.Text = string.Format(CultureInfo.InvariantCulture, "COINS x{0}", m);
        _rewardGold?.Text = "+" + PlainNumber(GetCoinsCollectedOnLevel() * m);
    }

    // runs on every money change, also while closed; the doubled figure is written whatever the flag
    private void UpdateCollectedText()
    {
        var coins = GetCoinsCollectedOnLevel();
        _rewardGold?.Text = PlainNumber(coins * 2);
        _coinsCollectedText?.Text = FormatCoins(coins);
    }

    private static string PlainNumber(double value) => value.ToString(CultureInfo.InvariantCulture);

    private static string FormatCoins(double value) => value.GetNumberWithSuffix(1, false, -1f, false, TextFormattingExtensions.RoundingType.Default);

    private LevelType? CurrentLevelType() => Engine.FindObjectOfType<LevelFacade>()?.LevelType;

    // the decline button's check: a boss level keeps whatever is shown
    private void CheckLevelType()
    {
        switch (CurrentLevelType())
        {
            case LevelType.BonusLevel when !_isLevelContinue:
                StartRoutine(SetBonusLevelUI());
                break;
            case LevelType.BonusLevel:
            case LevelType.BaseLevel:
                StartRoutine(SetBaseLevelUI());
                break;
        }
    }

    // Opening applies the choice the other operations expect: the continue offer after a bonus
    // level not yet continued, the multiply offer with the next level for every other level.
    private void ChooseLayout()
    {
        var bonus = CurrentLevelType() == LevelType.BonusLevel && !_isLevelContinue;
        StartRoutine(bonus ? SetBonusLevelUI() : SetBaseLevelUI());
    }

    private IEnumerator SetBaseLevelUI()
    {
        SetActive(_rejectButton, false);
        SetActive(_continueLevelButtonReward, false);
        SetActive(_multiplyCoinsButtonReward, true);
        SetActive(_nextLevelButtonBase, true);
        _continueLevelButtonReward?.Hide();
        _rejectButton?.Hide();
        _multiplyCoinsButtonReward?.Play();
        // the second button waits out of sight, also when the screen opens again, so the offer is seen first
        Conceal(_nextLevelButtonBase);
        yield return Wait.Seconds(SecondButtonDelay);
        _nextLevelButtonBase?.Play();
    }

    private IEnumerator SetBonusLevelUI()
    {
        SetActive(_rejectButton, true);
        SetActive(_continueLevelButtonReward, true);
        SetActive(_multiplyCoinsButtonReward, false);
        SetActive(_nextLevelButtonBase, false);
        _multiplyCoinsButtonReward?.Hide();
        _nextLevelButtonBase?.Hide();
        _continueLevelButtonReward?.Play();
        Conceal(_rejectButton);
        yield return Wait.Seconds(SecondButtonDelay);
        _rejectButton?.Play();
    }

    private static void SetActive(UIScale? button, bool value) => button?.SceneObject.SetActive(value);

    private static void Conceal(UIScale? button)
    {
        button?.Hide();
        button?.ResetToDefault();
    }

    /// <inheritdoc />
    public override void BuildLayout()
    {
        var root = SceneObject;
        var centre = new Vector2(0.5f);
        UiBuild.Image(UiBuild.Stretch(root, "Backdrop"), Backdrop);

        // everything sits in one column 1040 units tall, so a landscape window's 1080 still holds it
        var column = UiBuild.Rect(root, "Column", centre, Vector2.Zero, new Vector2(1000f, 1040f)).SceneObject;
        // its bottom buttons stay above a banner, in a landscape window too
        column.AddComponent<BannerClearance>().centred = true;

        var panel = RaisedPanel(column, "Panel", centre, new Vector2(0f, 235f), new Vector2(900f, 440f), Panel, PanelEdge, 14f);
        var card = panel.SceneObject;
        _levelText = Text(card, "LevelText", centre, new Vector2(0f, 90f), new Vector2(800f, 80f), "LEVEL 1", 58f, SoftText);
        var coinsCard = RaisedPanel(card, "CoinsCard", centre, new Vector2(-205f, -80f), new Vector2(380f, 190f), Card, PanelEdge.WithAlpha(0.6f), 8f);
        Coin(coinsCard.SceneObject, centre, new Vector2(-105f, 18f), 96f);
        _coinsCollectedText = Text(coinsCard.SceneObject, "CoinsCollectedText", centre, new Vector2(90f, 18f), new Vector2(240f, 100f), "0", 72f, ScreenKit.Gold);
        _coinsCollectedText.Alignment = TextAlignment.Left;
        Text(coinsCard.SceneObject, "Caption", centre, new Vector2(0f, -62f), new Vector2(340f, 44f), "COINS", 34f, SoftText);
        var enemiesCard = RaisedPanel(card, "EnemiesCard", centre, new Vector2(205f, -80f), new Vector2(380f, 190f), Card, PanelEdge.WithAlpha(0.6f), 8f);
        EnemyIcon(enemiesCard.SceneObject, centre, new Vector2(-105f, 18f), 92f);
        _killsEnemyText = Text(enemiesCard.SceneObject, "KillsEnemyText", centre, new Vector2(90f, 18f), new Vector2(240f, 100f), "x0", 72f, ScreenKit.Text);
        _killsEnemyText.Alignment = TextAlignment.Left;
        Text(enemiesCard.SceneObject, "Caption", centre, new Vector2(0f, -62f), new Vector2(340f, 44f), "ENEMIES", 34f, SoftText);

        var ribbon = RaisedPanel(column, "Ribbon", centre, new Vector2(0f, 455f), new Vector2(800f, 150f), ScreenKit.Accent, ScreenKit.Darker(ScreenKit.Accent, 0.72f), 14f);
        Text(ribbon.SceneObject, "Title", centre, new Vector2(0f, 4f), new Vector2(760f, 130f), "LEVEL COMPLETE!", 84f, Color.White);
        foreach (var (x, y, s) in new[] { (-440f, 40f, 46f), (-470f, -40f, 26f), (440f, 40f, 46f), (470f, -40f, 26f) })
        {
            UiBuild.Image(UiBuild.Rect(ribbon.SceneObject, "Sparkle", centre, new Vector2(x, y), new Vector2(s)), ScreenKit.Gold, Sprite.Circle);
        }

        var multiply = PopButton(column, "MultiplyCoinsButton", centre, new Vector2(0f, -150f), new Vector2(700f, 210f), Purple, MultiplyCoinsRewardCall);
        VideoIcon(multiply.Content, new Vector2(0f, 0.5f), new Vector2(115f, 0f), 120f, Purple);
        _multiCoinText = Text(multiply.Content, "MultiCoinText", centre, new Vector2(80f, 42f), new Vector2(480f, 70f), "COINS x2", 56f, Color.White);
        _rewardGold = Text(multiply.Content, "RewardGold", centre, new Vector2(40f, -42f), new Vector2(240f, 80f), "+0", 68f, ScreenKit.Gold);
        _rewardGold.Alignment = TextAlignment.Right;
        Coin(multiply.Content, centre, new Vector2(212f, -42f), 70f);
        _multiplyCoinsButtonReward = multiply.Scale;

        var continueLevel = PopButton(column, "ContinueLevelButton", centre, new Vector2(0f, -150f), new Vector2(700f, 210f), Purple, ContinueLevelRewardCall);
        VideoIcon(continueLevel.Content, new Vector2(0f, 0.5f), new Vector2(115f, 0f), 120f, Purple);
        Text(continueLevel.Content, "Caption", centre, new Vector2(80f, 30f), new Vector2(480f, 90f), "CONTINUE", 62f, Color.White);
        Text(continueLevel.Content, "Hint", centre, new Vector2(80f, -50f), new Vector2(480f, 50f), "ONE MORE RUN FOR COINS", 34f, new Color(0.9f, 0.85f, 1f));
        _continueLevelButtonReward = continueLevel.Scale;

        var next = PopButton(column, "NextLevelButton", centre, new Vector2(0f, -420f), new Vector2(560f, 150f), ScreenKit.Go, ContinueButton);
        Text(next.Content, "Caption", centre, new Vector2(0f, 2f), new Vector2(520f, 120f), "NEXT LEVEL", 66f, Color.White);
        _nextLevelButtonBase = next.Scale;

        // a plain text button: the modest way out of the offer
        var reject = PopButton(column, "RejectButton", centre, new Vector2(0f, -420f), new Vector2(440f, 110f), Color.Clear, RejectButtonPressed);
        Text(reject.Content, "Caption", centre, Vector2.Zero, new Vector2(440f, 90f), "NO, THANKS", 50f, Decline);
        _rejectButton = reject.Scale;

        var sequence = GetComponent<UIAnimationSequence>();
        var fade = GetComponent<UIFade>();
        if (sequence != null && fade != null)
        {
            var ribbonPop = Pop(ribbon.SceneObject, 0.45f);
            var panelPop = Pop(panel.SceneObject);
            var coinsPop = Pop(coinsCard.SceneObject);
            var enemiesPop = Pop(enemiesCard.SceneObject);
            sequence.openSequence =
            [
                new(fade.Play),
                new(panelPop.Play, 0.05f),
                new(ribbonPop.Play, 0.1f),
                new(coinsPop.Play, 0.12f),
                new(enemiesPop.Play, 0.1f),
            ];
        }
    }
}
