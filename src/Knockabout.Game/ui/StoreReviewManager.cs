using System.Collections;
using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// The store's in-app review, played locally: <see cref="AskReview"/> logs the request, makes a
/// review client, asks it for a review flow and, when the request succeeds, launches the flow,
/// which here is a small "thanks" toast at the bottom of the window. Nothing is reported back.
/// </summary>
/// <remarks>
/// The toast has a canvas of its own nested in this object and ignores the canvas groups above
/// it, so it stays on show while the review prompt that asked for it fades away.
/// </remarks>
public sealed class StoreReviewManager : Singleton<StoreReviewManager>
{
    /// <summary>Draw order of the toast: above every screen, under the loading curtain.</summary>
    public const int ToastSortOrder = 900;

    /// <summary>Seconds of game time the store takes to answer a review-flow request.</summary>
    public float requestSeconds = 0.25f;

    /// <summary>Seconds of game time the launched flow (the toast) stays on show.</summary>
    public float confirmationSeconds = 2.5f;

    /// <summary>When true the store answers every request with an error, as it does without a connection.</summary>
    public bool requestFails;

    /// <summary>The toast's text.</summary>
    public string confirmationText = "Thanks for rating!";

    private CanvasGroup? _toast;
    private Label? _toastLabel;

    /// <summary>Review flows requested from the store so far.</summary>
    public int RequestCount { get; private set; }

    /// <summary>Review flows launched so far (each one shows the toast).</summary>
    public int LaunchCount { get; private set; }

    /// <summary>True while the toast is on show.</summary>
    public bool IsShowingConfirmation => _toast != null && _toast.SceneObject.ActiveSelf;

    protected override void OnCreate()
    {
        base.OnCreate();
        BuildToast();
    }

    /// <summary>Logs the request and starts the review flow on this component; returns at once.</summary>
    public void AskReview()
    {
        Engine.Log.Info("AskReview requested");
        StartRoutine(ReviewRoutine());
    }

    private IEnumerator ReviewRoutine()
    {
        var client = new ReviewClient(this);
        yield return Wait.Frame;
        var request = new ReviewRequest();
        yield return client.RequestReviewFlow(request);
        if (request.Error != null)
        {
            Engine.Log.Info($"Review flow request failed: {request.Error}");
            yield break;
        }
        yield return client.LaunchReviewFlow(request);
    }

    private void SetToastVisible(bool visible)
    {
        if (_toast == null)
        {
            return;
        }
        if (_toastLabel != null)
        {
            _toastLabel.Text = confirmationText;
        }
        _toast.SceneObject.SetActive(visible);
    }

    // A dark pill with the text, low in the middle of the window, hidden until a flow launches.
    private void BuildToast()
    {
        var root = UiBuild.Stretch(SceneObject, "ReviewToast").SceneObject;
        root.AddComponent<Canvas>().SortOrder = ToastSortOrder;
        _toast = root.AddComponent<CanvasGroup>();
        _toast.IgnoreParentGroups = true;
        _toast.BlocksRaycasts = false;
        var pill = UiBuild.Rect(root, "Pill", new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(640f, 120f));
        UiBuild.Image(pill, new Color(0.075f, 0.085f, 0.125f, 0.92f), Sprite.Rounded);
        UiBuild.Label(UiBuild.Rect(pill.SceneObject, "Star", new Vector2(0f, 0.5f), new Vector2(64f, 4f), new Vector2(80f, 80f)), "★", 70f, new Color(1f, 0.8f, 0.18f));
        var text = UiBuild.Rect(pill.SceneObject, "Text", Vector2.Zero, Vector2.One);
        text.OffsetMin = new Vector2(90f, 0f);
        text.OffsetMax = new Vector2(-30f, 0f);
        _toastLabel = UiBuild.Label(text, confirmationText, 46f, new Color(0.96f, 0.97f, 1f));
        root.SetActive(false);
    }

    private sealed class ReviewRequest
    {
        public string? Error;
    }

    // Stands in for the store's review client: a request answers after a short wait, and a
    // launched flow is the toast.
    private sealed class ReviewClient(StoreReviewManager owner)
    {
        public IEnumerator RequestReviewFlow(ReviewRequest request)
        {
            owner.RequestCount++;
            yield return Wait.Seconds(owner.requestSeconds);
            if (owner.requestFails)
            {
                request.Error = "the store is not reachable";
            }
        }

        public IEnumerator LaunchReviewFlow(ReviewRequest request)
        {
            owner.LaunchCount++;
            owner.SetToastVisible(true);
            yield return Wait.Seconds(owner.confirmationSeconds);
            owner.SetToastVisible(false);
        }
    }
}
