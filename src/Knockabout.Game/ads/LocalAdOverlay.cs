using System.Globalization;
using System.Numerics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Ads;

/// <summary>
/// One full-screen ad of the local ad SDK while it is on the screen: an interstitial, whose
/// close control appears after <see cref="closeDelaySeconds"/>, or a rewarded video, which
/// counts <see cref="videoSeconds"/> down with a progress bar and can be closed at any time but
/// is complete only once the countdown has run out. Everything counts real time, so neither
/// slow motion nor the paused game behind it changes how long an ad takes.
/// </summary>
public sealed class LocalAdOverlay : Component
{
    /// <summary>The ad's format (interstitial or rewarded video).</summary>
    public AdType adType = AdType.Interstitial;

    /// <summary>The ad unit shown.</summary>
    public string adUnitId = "";

    /// <summary>Real seconds before an interstitial's close control appears.</summary>
    public float closeDelaySeconds = 1.5f;

    /// <summary>Real seconds a rewarded video runs before its reward is earned.</summary>
    public float videoSeconds = 10f;

    /// <summary>Closes itself one frame after it appeared, complete (tests, the autoplay bot).</summary>
    public bool autoClose;

    private double _shownAt;
    private long _shownFrame;
    private bool _closed;

    /// <summary>The close control ("X").</summary>
    public Button? CloseButton { get; internal set; }

    /// <summary>The rewarded video's claim button, shown once the reward is earned.</summary>
    public Button? ClaimButton { get; internal set; }

    /// <summary>The rewarded video's countdown text.</summary>
    public Label? CountdownLabel { get; internal set; }

    /// <summary>The rewarded video's progress bar fill.</summary>
    public Image? ProgressFill { get; internal set; }

    internal Label? CloseCountdown { get; set; }
    internal Label? HintLabel { get; set; }
    internal RectTransform? Card { get; set; }
    internal RectTransform? Ball { get; set; }
    internal RectTransform? Target { get; set; }

    /// <summary>Called once when the ad closes, with whether it was complete.</summary>
    internal Action<LocalAdOverlay, bool>? Closed { get; set; }

    /// <summary>Real seconds since the ad appeared.</summary>
    public float Elapsed => EngineOrNull == null ? 0f : (float)(Engine.Time.UnscaledTime - _shownAt);

    /// <summary>Whether closing now counts as watched: always for an interstitial, after the countdown for a rewarded video.</summary>
    public bool IsComplete => adType != AdType.RewardedVideo || Elapsed >= videoSeconds;

    /// <summary>Whether the close control can be pressed now.</summary>
    public bool IsCloseAvailable => CloseButton != null && CloseButton.SceneObject.ActiveSelf;

    protected override void OnCreate()
    {
        _shownAt = Engine.Time.UnscaledTime;
        _shownFrame = Engine.Time.FrameCount;
        CloseButton?.OnClick.AddListener(() => Close());
        ClaimButton?.OnClick.AddListener(() => Close());
        ClaimButton?.SceneObject.SetActive(false);
        Refresh();
    }

    protected override void OnUpdate()
    {
        if (_closed)
        {
            return;
        }
        if (autoClose && Engine.Time.FrameCount > _shownFrame)
        {
            Finish(true);
            return;
        }
        Refresh();
    }

    /// <summary>Closes the ad as the close control does: complete when <see cref="IsComplete"/>.</summary>
    public void Close() => Finish(IsComplete);

    private void Finish(bool complete)
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        Closed?.Invoke(this, complete);
    }

    private void Refresh()
    {
        FitCard();
        var t = Elapsed;
        if (adType == AdType.RewardedVideo)
        {
            RefreshVideo(t);
            return;
        }
        var closable = t >= closeDelaySeconds;
        CloseButton?.SceneObject.SetActive(closable);
        if (CloseCountdown != null)
        {
            CloseCountdown.SceneObject.SetActive(!closable);
            CloseCountdown.Text = Math.Max(1, (int)MathF.Ceiling(closeDelaySeconds - t)).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void RefreshVideo(float t)
    {
        var done = t >= videoSeconds;
        // a rewarded video can be closed at any time, at the price of its reward
        CloseButton?.SceneObject.SetActive(true);
        if (ProgressFill != null)
        {
            ProgressFill.FillAmount = videoSeconds <= 0f ? 1f : Math.Clamp(t / videoSeconds, 0f, 1f);
        }
        if (CountdownLabel != null)
        {
            var left = Math.Max(1, (int)MathF.Ceiling(videoSeconds - t));
            CountdownLabel.Text = done ? "Reward earned!" : $"Reward in {left} s";
        }
        if (HintLabel != null && done)
        {
            HintLabel.Text = "Claim it, or close the video to collect";
        }
        ClaimButton?.SceneObject.SetActive(done);
        // the little scene of the video: a ball hopping across the island into a target that jumps when hit
        if (Ball != null)
        {
            var phase = t * 0.8f % 2f;
            var x = phase < 1f ? phase : 2f - phase;
            var hop = MathF.Abs(MathF.Sin(t * MathF.PI * 1.6f));
            Ball.AnchorMin = Ball.AnchorMax = new Vector2(0.2f + 0.42f * x, 0.335f + 0.22f * hop);
        }
        if (Target != null)
        {
            var phase = t * 0.8f % 2f;
            var knock = MathF.Max(0f, 1f - MathF.Abs(phase - 1f) * 4f);
            Target.AnchorMin = Target.AnchorMax = new Vector2(0.76f + 0.05f * knock, 0.325f + 0.12f * knock);
        }
    }

    // The card keeps its design and shrinks as a whole to fit a short (landscape) or narrow screen.
    private void FitCard()
    {
        if (Card == null)
        {
            return;
        }
        var scale = Card.Canvas?.ScaleFactor ?? 1f;
        if (scale <= 0f)
        {
            return;
        }
        var height = Engine.Screen.Height / scale;
        var width = Engine.Screen.Width / scale;
        var fit = MathF.Min(1f, MathF.Min((height - 80f) / LocalAdArt.CardHeight, (width - 40f) / LocalAdArt.CardWidth));
        fit = MathF.Max(0.3f, fit);
        if (MathF.Abs(Card.Transform.LocalScale.X - fit) > 1e-3f)
        {
            Card.Transform.LocalScale = new Vector3(fit, fit, 1f);
        }
    }
}
