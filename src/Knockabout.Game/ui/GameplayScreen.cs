using System.Collections;
using System.Globalization;
using System.Numerics;
using Knockabout.Game.Ads;
using Knockabout.Game.Core;
using Knockabout.Game.Enemies;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;
using Knockabout.Platform.UI;
using Vortan;

namespace Knockabout.Game.UI;

/// <summary>
/// The in-level HUD: the level number between a back and a skip button, a restart button, the
/// stage track, and the bonus level's countdown, which the bonus level runs as its own routine.
/// </summary>
public sealed class GameplayScreen : BaseMenuScreen
{
    /// <summary>Caption of the level label; {0} is the 1-based level number.</summary>
    public const string LevelCaption = "LEVEL {0}";

    /// <summary>The countdown's colour at the start of every countdown.</summary>
    public static readonly Color TimerColor = new(1f, 1f, 1f);

    /// <summary>The colour the last five numbers pop to.</summary>
    public static readonly Color TimerAlarmColor = new(1f, 0.2f, 0.2f);

    /// <summary>The colour the last five numbers settle back to.</summary>
    public static readonly Color TimerAlarmRestColor = new(1f, 0.4f, 0.39f);

    private const float TimerPopSeconds = 0.5f;
    private const float TimerPopScale = 1.2f;
    private const int TimerAlarmFrom = 5;

    private GameSaveManager? _gameSaveManager;
    private GameStateManager? _gameStateManager;
    private ContentLoader? _contentLoader;
    private Sequence? _timerPop;

    /// <summary>The stage track under the level number; the stages controller drives it.</summary>
    public LevelProgressUI? LevelProgressUI;

    /// <summary>Scene object of the bonus-level countdown; active only while a countdown runs.</summary>
    public SceneObject? Timer;

    /// <summary>The seconds left, inside <see cref="Timer"/>.</summary>
    public Label? TimerText;

    /// <summary>The current level's number (laid out by <see cref="BuildLayout"/>).</summary>
    public Label? levelText;

    /// <summary>Loads the current level again (laid out by <see cref="BuildLayout"/>).</summary>
    public Button? restartButton;

    /// <summary>Loads the previous level (laid out by <see cref="BuildLayout"/>).</summary>
    public Button? returnLevelButton;

    /// <summary>Loads the next level without completing this one (laid out by <see cref="BuildLayout"/>).</summary>
    public Button? skipLevelButton;

    /// <summary>The combo count of enemy kills (laid out by <see cref="BuildLayout"/>).</summary>
    public ComboText? comboText;

    /// <summary>The praise word of the slow-motion zoom (laid out by <see cref="BuildLayout"/>).</summary>
    public SlowMoText? slowMoText;

    /// <summary>Injection.</summary>
    public void Construct(GameSaveManager gameSaveManager, ContentLoader contentLoader, GameStateManager gameStateManager)
    {
        _gameSaveManager = gameSaveManager;
        _contentLoader = contentLoader;
        _gameStateManager = gameStateManager;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        EventManager.Subscribe(EventName.LevelLoaded, HideTimer);
        EventManager.Subscribe(EventName.LevelLoaded, ShowLevelNumber);
    }

    /// <summary>The HUD goes away until the next level starts.</summary>
    public override void Reset() => Close();

    /// <summary>Goes on to the next level without completing this one.</summary>
    public void SkipLevel()
    {
        _gameSaveManager?.IncreaseLevel();
        _contentLoader?.LoadNextLevel();
    }

    /// <summary>Goes back to the previous level (the first level stays the first).</summary>
    public void ReturnLevel()
    {
        AdManager.instance?.ShowBanner();
        _gameSaveManager?.DecreaseLevel();
        _contentLoader?.LoadNextLevel();
    }

    /// <summary>Loads the current level again.</summary>
    public void RestartButton() => _contentLoader?.LoadNextLevel();

    /// <summary>
    /// The bonus level's countdown of <paramref name="time"/> whole seconds, for the caller to run
    /// as its own routine: the stage track goes away, then one number a second, each popping to
    /// 1.2 and back, the last five in red; at zero the level is won. At zero or below the level is
    /// won at once.
    /// </summary>
    public IEnumerator SetLevelTimer(int time)
    {
        LevelProgressUI?.HideLevelProgressUI();
        if (TimerText != null)
        {
            TimerText.Color = TimerColor;
        }
        Timer?.SetActive(true);
        for (var i = time; ; i--)
        {
            if (i <= 0)
            {
                Timer?.SetActive(false);
                _gameStateManager?.SetGameState(GameState.LevelComplete);
                yield break;
            }
            if (TimerText != null)
            {
                TimerText.Text = i.ToString(CultureInfo.InvariantCulture);
                PopTimer(TimerText, i <= TimerAlarmFrom);
            }
            yield return Wait.Seconds(1f);
        }
    }

    /// <inheritdoc />
    public override void BuildLayout()
    {
        var root = SceneObject;

        restartButton = ScreenKit.PressButton(root, "RestartButton", new Vector2(0f, 1f), new Vector2(110f, -100f), new Vector2(132f, 132f),
            ScreenKit.Accent, "", 0f);
        BuildRestartIcon(ScreenKit.ContentOf(restartButton));
        restartButton.OnClick.AddListener(RestartButton);

        // the level number sits between back and skip, a row below the coin counter
        var row = UiBuild.Rect(root, "LevelRow", new Vector2(0.5f, 1f), new Vector2(0f, -245f), new Vector2(600f, 110f));
        var pill = UiBuild.Rect(row.SceneObject, "LevelPill", new Vector2(0.5f), Vector2.Zero, new Vector2(340f, 100f));
        ScreenKit.Panel(pill, ScreenKit.NavyGlass);
        levelText = ScreenKit.Label(UiBuild.Stretch(pill.SceneObject, "LevelText"), string.Format(CultureInfo.InvariantCulture, LevelCaption, 1), 58f, ScreenKit.Text);
        levelText.Overflow = TextOverflow.Shrink;
        levelText.WrapMode = TextWrapMode.NoWrap;
        returnLevelButton = ScreenKit.PressButton(row.SceneObject, "ReturnLevelButton", new Vector2(0.5f), new Vector2(-240f, 0f), new Vector2(100f, 100f),
            ScreenKit.Grey, "\u2190", 60f);
        returnLevelButton.OnClick.AddListener(ReturnLevel);
        skipLevelButton = ScreenKit.PressButton(row.SceneObject, "SkipLevelButton", new Vector2(0.5f), new Vector2(240f, 0f), new Vector2(100f, 100f),
            ScreenKit.Grey, "\u2192", 60f);
        skipLevelButton.OnClick.AddListener(SkipLevel);

        LevelProgressUI = ProgressTrackArt.BuildStageTrack(root, new Vector2(0.5f, 1f), new Vector2(0f, -385f));

        var timer = UiBuild.Rect(root, "Timer", new Vector2(0.5f, 1f), new Vector2(0f, -440f), new Vector2(210f, 210f));
        UiBuild.Image(timer, ScreenKit.NavyGlass, Sprite.Circle);
        var ring = UiBuild.Stretch(timer.SceneObject, "Ring");
        UiBuild.Image(ring, ScreenKit.Accent, Sprite.Ring);
        TimerText = ScreenKit.Label(UiBuild.Stretch(timer.SceneObject, "TimerText"), "10", 116f, TimerColor);
        Timer = timer.SceneObject;
        Timer.SetActive(false);

        comboText = ComboText.Build(root);
        slowMoText = SlowMoText.Build(root);
    }

    private void HideTimer() => Timer?.SetActive(false);

    private void ShowLevelNumber()
    {
        if (levelText != null && _gameSaveManager != null)
        {
            levelText.Text = string.Format(CultureInfo.InvariantCulture, LevelCaption, _gameSaveManager.GameSaveData.overallLevel + 1);
        }
    }

    private void PopTimer(Label text, bool alarm)
    {
        if (_timerPop is { IsActive: true })
        {
            _timerPop.Kill();
        }
        var sequence = Engine.Tweens.Sequence();
        sequence.Append(text.Transform.TweenScale(new Vector3(TimerPopScale, TimerPopScale, TimerPopScale), TimerPopSeconds).SetEase(Ease.OutBack));
        if (alarm)
        {
            sequence.Join(text.TweenColor(TimerAlarmColor, TimerPopSeconds).SetEase(Ease.OutBack));
        }
        sequence.Append(text.Transform.TweenScale(Vector3.One, TimerPopSeconds).SetEase(Ease.OutBack));
        if (alarm)
        {
            sequence.Join(text.TweenColor(TimerAlarmRestColor, TimerPopSeconds).SetEase(Ease.OutBack));
        }
        _timerPop = sequence;
    }

    // a circular arrow: a ring open at the top right, turning clockwise into an arrowhead
    private static void BuildRestartIcon(SceneObject content)
    {
        var arc = UiBuild.Rect(content, "Arc", new Vector2(0.5f), Vector2.Zero, new Vector2(76f, 76f));
        var image = UiBuild.Image(arc, ScreenKit.Text, Sprite.Ring);
        image.ImageType = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 1;
        image.FillAmount = 0.8f;

        // the arc ends at 72 degrees (360 - 0.8 of a turn); going clockwise it heads 90 degrees further on
        const float endDegrees = 72f, radius = 31f, size = 44f;
        var end = endDegrees * MathF.PI / 180f;
        var head = UiBuild.Rect(content, "Arrowhead", new Vector2(0.5f), new Vector2(radius * MathF.Cos(end), radius * MathF.Sin(end)), new Vector2(size));
        head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (endDegrees - 180f) * MathF.PI / 180f);
        // a triangle from two eighth-turn wedges of a square: apex at the square's centre, base
        // on its bottom edge, so the base sits on the arc's end and the apex points ahead
        var wedges = UiBuild.Rect(head.SceneObject, "Wedges", new Vector2(0.5f), new Vector2(0f, size * 0.5f), new Vector2(size));
        foreach (var clockwise in new[] { true, false })
        {
            var half = UiBuild.Image(UiBuild.Stretch(wedges.SceneObject, clockwise ? "Left" : "Right"), ScreenKit.Text, Sprite.White);
            half.ImageType = ImageType.Filled;
            half.FillMethod = FillMethod.Radial360;
            half.FillOrigin = 0;
            half.FillClockwise = clockwise;
            half.FillAmount = 0.125f;
        }
    }
}
