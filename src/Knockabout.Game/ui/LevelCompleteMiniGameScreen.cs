using System.Collections;
using System.Globalization;
using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Game.Enemies;
using Knockabout.Game.Player;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;
using Knockabout.Platform.UI;
using Vortan;
using static Knockabout.Game.UI.RewardScreenArt;

namespace Knockabout.Game.UI;

/// <summary>
/// The gold enemy's three-second tapping game: every tap pushes a speedometer arrow up a scale
/// of multiplier bands, the arrow falls back on its own, and the label shows the band it is in.
/// When the time is up the band decides how many coins the gold enemy spills (5 to 50), the
/// gameplay screen comes back, the coins fly into the counter and the level is won.
/// </summary>
public sealed class LevelCompleteMiniGameScreen : BaseMenuScreen
{
    private const float BandChangeSpacing = 0.25f;
    private const float LevelCompleteFirstWait = 4f;
    private const float LevelCompleteSecondWait = 3f;

    private UIFacade? _uiFacade;
    private GameStateManager? _gameStateManager;

    private int CurrentIndex { get; set; }

    /// <summary>Fall-back speed of the arrow, in interpolation units per second.</summary>
    public float decreaseSpeed = 0.1f;

    /// <summary>Push of one tap in each band, before division by <see cref="divider"/>.</summary>
    public float[] increaseSpeedData = [7f, 6f, 5f, 4f, 3.5f, 3f];

    /// <summary>Colour of the multiplier label in each band.</summary>
    public Color[] colors =
    [
        new(0.4f, 0.85f, 0.35f),
        new(0.72f, 0.88f, 0.22f),
        new(1f, 0.84f, 0.18f),
        new(1f, 0.6f, 0.14f),
        new(0.96f, 0.32f, 0.24f),
        new(0.9f, 0.32f, 0.95f),
    ];

    /// <summary>Shows the band's label.</summary>
    public Label? multiplierText;

    /// <summary>Shows the seconds left.</summary>
    public Label? timerText;

    /// <summary>Divisor of a tap's push.</summary>
    public float divider = 100f;

    /// <summary>The arrow, turned every frame about the view axis.</summary>
    public SceneObject? speedometerArrow;

    /// <summary>Arrow position: 0 at the start of the scale, 1 at its end.</summary>
    public float interpolationValue;

    /// <summary>The push entry of the current band.</summary>
    public float currentIncreaseSpeed;

    /// <summary>Game time of the last band change.</summary>
    public float lastUpdateTime;

    /// <summary>Game time the countdown started.</summary>
    public float lastUpdateTimeForTimer;

    /// <summary>The game has not ended since the last reset.</summary>
    public bool doUpdate = true;

    /// <summary>The countdown has been started since the last reset (set when the screen opens).</summary>
    public bool firstTapDone;

    /// <summary>Arrow rotation at value 0, degrees about the view axis.</summary>
    public const float minAngle = 136f;

    /// <summary>Arrow rotation at value 1, degrees.</summary>
    public const float maxAngle = -42f;

    /// <summary>Length of the game in seconds.</summary>
    public const float timerInSeconds = 3f;

    /// <summary>Upper bounds of the bands.</summary>
    public readonly float[] xValues = [0.2f, 0.3f, 0.45f, 0.6f, 0.75f, 0.9f];

    /// <summary>The band labels.</summary>
    public readonly string[] multiplierTexts = ["x1", "x2", "x3", "x4", "x5", "x10"];

    // the pulsing "tap" prompt, restarted by each open
    private RectTransform? _tapPrompt;
    private Tween? _promptPulse;

    /// <summary>Injection.</summary>
    public void Construct(GameStateManager gameStateManager, UIFacade uiFacade)
    {
        _gameStateManager = gameStateManager;
        _uiFacade = uiFacade;
    }

    /// <summary>The arrow's rotation about the view axis for the value <paramref name="t"/>: a normalised blend of the end rotations, in degrees.</summary>
    public static float ArrowAngle(float t)
    {
        var q = ArrowRotation(t);
        return 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
    }

    protected override void OnUpdate()
    {
        if (!Opened || !doUpdate || !firstTapDone)
        {
            return;
        }
        var elapsed = Now() - lastUpdateTimeForTimer;
        timerText?.Text = string.Format(CultureInfo.InvariantCulture, "{0}", timerInSeconds - MathF.Floor(elapsed));
        if (elapsed >= timerInSeconds)
        {
            StartRoutine(LevelCompleteSeq());
            doUpdate = false;
            return;
        }
        speedometerArrow?.Transform.LocalRotation = ArrowRotation(interpolationValue);
        interpolationValue = MathF.Max(0f, interpolationValue - Engine.Time.DeltaTime * decreaseSpeed);
        CheckInterpolationIndex();
    }

    /// <summary>Shows the game; the countdown starts here the first time after a reset.</summary>
    public override void Open()
    {
        base.Open();
        if (!firstTapDone)
        {
            firstTapDone = true;
            timerText?.SceneObject.SetActive(true);
            lastUpdateTimeForTimer = Now();
        }
        interpolationValue = 0f;
        speedometerArrow?.Transform.LocalRotation = ZRotation(minAngle);
        currentIncreaseSpeed = increaseSpeedData[0];
        if (multiplierText != null)
        {
            multiplierText.Enabled = true;
            multiplierText.SceneObject.SetActive(true);
            multiplierText.Color = colors[0];
            multiplierText.Text = multiplierTexts[0];
        }
        CurrentIndex = 0;
    }

    /// <summary>One tap: pushes the arrow by the current band's push, while the screen is open.</summary>
    public void Tap()
    {
        if (Opened)
        {
            interpolationValue = Math.Clamp(interpolationValue + currentIncreaseSpeed / divider, 0f, 1f);
        }
    }

    /// <summary>Makes the game playable again; the screen changes close it, not this.</summary>
    public override void Reset()
    {
        base.Reset();
        firstTapDone = false;
        timerText?.SceneObject.SetActive(false);
        doUpdate = true;
    }

    private float Now() => (float)Engine.Time.Time;

    private static Quaternion ZRotation(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));

    // Quaternion.Lerp normalises: the blend of the rotations, not of the angles
    private static Quaternion ArrowRotation(float t) => Quaternion.Lerp(ZRotation(minAngle), ZRotation(maxAngle), t);

    private void CheckInterpolationIndex()
    {
        var i = Array.FindIndex(xValues, x => interpolationValue < x);
        if (i < 0 || i == CurrentIndex)
        {
            return;
        }
        var now = Now();
        // the label follows the arrow at most four times a second
        if (now - lastUpdateTime <= BandChangeSpacing)
        {
            return;
        }
        if (multiplierText != null)
        {
            multiplierText.Transform.PunchRotation(new Vector3(0f, 0f, 5f), 0.25f, 10, 1f);
            multiplierText.Color = colors[i];
            multiplierText.Text = multiplierTexts[i];
            multiplierText.Transform.LocalScale = Vector3.One * float.Lerp(1f, 1.25f, (float)i / xValues.Length);
        }
        currentIncreaseSpeed = increaseSpeedData[i];
        CurrentIndex = i;
        lastUpdateTime = now;
    }

    private int ReturnCoinsCount() => CurrentIndex switch
    {
        1 => 7,
        2 => 10,
        3 => 12,
        4 => 15,
        5 => 50,
        _ => 5,
    };

    // Runs on this screen, so it carries on after the screen has closed.
    private IEnumerator LevelCompleteSeq()
    {
        var gold = Engine.FindObjectOfType<IEnemyGold>();
        _uiFacade?.OpenGameplayScreen();
        if (gold != null)
        {
            StartRoutine(gold.DropCoins(ReturnCoinsCount()));
        }
        else
        {
            Engine.Log.Error("The mini-game found no gold enemy to spill its coins");
        }
        yield return Wait.Seconds(LevelCompleteFirstWait);
        if (LevelLeft(gold))
        {
            yield break;
        }
        // the gold enemy stopped the player; now it may walk into the spilled coins
        Engine.FindObjectOfType<PlayerController>()?.Enabled = true;
        yield return Wait.Seconds(LevelCompleteSecondWait);
        if (LevelLeft(gold))
        {
            yield break;
        }
        gold?.MoveCoinsInCounter();
        _gameStateManager?.SetGameState(GameState.LevelComplete);
    }

    // The sequence outlives the screen, not the level: a player who fell off while gathering the
    // coins has lost, and the restarted level must not be won by the old finale's last step.
    private bool LevelLeft(IEnemyGold? gold) =>
        _gameStateManager is { CurrentGameState: not GameState.Gameplay }
        || gold is Component { IsDestroyed: true } or Component { SceneObject.ActiveInHierarchy: false };

    private void PulsePrompt()
    {
        if (_tapPrompt == null)
        {
            return;
        }
        _promptPulse?.Kill();
        _tapPrompt.Transform.LocalScale = Vector3.One;
        _promptPulse = _tapPrompt.Transform.TweenScale(1.1f, 0.3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <inheritdoc />
    public override void BuildLayout()
    {
        var root = SceneObject;
        var centre = new Vector2(0.5f);
        var bottom = new Vector2(0.5f, 0f);

        // the whole screen takes the taps; it draws nothing
        var tapArea = UiBuild.Stretch(root, "TapArea").SceneObject;
        tapArea.AddComponent<NonDrawingGraphic>();
        tapArea.AddComponent<Button>().OnClick.AddListener(Tap);

        // the gauge sits low, so the gold enemy stays in view above it
        var gaugeRoot = UiBuild.Rect(root, "Gauge", bottom, new Vector2(0f, 440f), new Vector2(1000f, 700f)).SceneObject;
        var gauge = RaisedPanel(gaugeRoot, "Dial", new Vector2(0.5f), Vector2.Zero, new Vector2(1000f, 700f), Panel, PanelEdge, 14f).SceneObject;
        // a little smaller than built, so a landscape window keeps the middle of the view free
        gauge.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        var pivot = new Vector2(0f, -120f);
        for (var i = 0; i < xValues.Length; i++)
        {
            var from = i == 0 ? 0f : xValues[i - 1];
            var to = i == xValues.Length - 1 ? 1f : xValues[i];
            BandArc(gauge, i, pivot, from, to);
        }

        var arrow = UiBuild.Rect(gauge, "SpeedometerArrow", centre, pivot, Vector2.Zero);
        arrow.Transform.LocalRotation = ZRotation(minAngle);
        // the needle points 43 degrees off the arrow's x axis, so 136 to -42 sweeps from left to right over the top
        foreach (var (name, width, length, color) in new[] { ("NeedleEdge", 44f, 350f, new Color(0.05f, 0.06f, 0.12f)), ("Needle", 26f, 336f, Color.White) })
        {
            var needle = UiBuild.Rect(arrow.SceneObject, name, centre, Vector2.Zero, new Vector2(width, length));
            needle.Pivot = new Vector2(0.5f, 0f);
            needle.AnchoredPosition = Vector2.Zero;
            needle.Transform.LocalRotation = ZRotation(-47f);
            UiBuild.Image(needle, color, Sprite.Rounded);
        }
        speedometerArrow = arrow.SceneObject;
        var hub = UiBuild.Rect(gauge, "Hub", centre, pivot, new Vector2(120f));
        UiBuild.Image(hub, ScreenKit.Gold, Sprite.Circle);
        UiBuild.Image(UiBuild.Rect(hub.SceneObject, "Cap", centre, Vector2.Zero, new Vector2(64f)), ScreenKit.GoldRim, Sprite.Circle);

        multiplierText = Text(gauge, "MultiplierText", centre, pivot + new Vector2(0f, -160f), new Vector2(420f, 150f), multiplierTexts[0], 130f, colors[0]);
        multiplierText.OutlineColor = new Color(0.05f, 0.06f, 0.12f);
        multiplierText.OutlineWidth = 6f;

        var badge = RaisedPanel(gauge, "TimerBadge", new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(190f, 170f), ScreenKit.Accent, ScreenKit.Darker(ScreenKit.Accent, 0.72f), 12f).SceneObject;
        timerText = Text(badge, "TimerText", centre, new Vector2(0f, 4f), new Vector2(180f, 150f), "3", 104f, Color.White);
        timerText.SceneObject.SetActive(false);

        _tapPrompt = RaisedPanel(root, "TapPrompt", bottom, new Vector2(0f, 64f), new Vector2(540f, 96f), ScreenKit.Go, ScreenKit.Darker(ScreenKit.Go, 0.72f), 10f);
        Text(_tapPrompt.SceneObject, "Caption", centre, new Vector2(0f, 2f), new Vector2(520f, 90f), "TAP! TAP! TAP!", 58f, Color.White);

        var sequence = GetComponent<UIAnimationSequence>();
        var fade = GetComponent<UIFade>();
        if (sequence != null && fade != null)
        {
            var gaugePop = Pop(gaugeRoot, 0.4f);
            sequence.openSequence = [new(fade.Play), new(gaugePop.Play), new(PulsePrompt, 0.3f)];
        }
    }

    // One band of the scale: a ring wedge from the arrow's direction at `to` round to its direction at `from`.
    private void BandArc(SceneObject gauge, int band, Vector2 pivot, float from, float to)
    {
        const float needleOffset = 43f;
        const float gapDegrees = 1.2f;
        var start = ArrowAngle(to) + needleOffset;
        var end = ArrowAngle(from) + needleOffset;
        var arc = UiBuild.Rect(gauge, "Band" + band.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f), pivot, new Vector2(820f));
        arc.Transform.LocalRotation = ZRotation(start + gapDegrees * 0.5f);
        var image = UiBuild.Image(arc, colors[band], Sprite.Ring);
        image.ImageType = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 1;
        image.FillClockwise = false;
        image.FillAmount = (end - start - gapDegrees) / 360f;

        var middle = (start + end) * 0.5f * (MathF.PI / 180f);
        var at = pivot + 262f * new Vector2(MathF.Cos(middle), MathF.Sin(middle));
        Text(gauge, "BandLabel", new Vector2(0.5f), at, new Vector2(120f, 60f), multiplierTexts[band], 44f, colors[band]);
    }
}
