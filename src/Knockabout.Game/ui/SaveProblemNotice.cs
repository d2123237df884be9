using System.Collections;
using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using VortanSerialization;

namespace Knockabout.Game.UI;

/// <summary>
/// Tells the player when progress stops being kept: when a save fails (a read-only folder, a full
/// disk) a small notice says so and why, once; when a later save works again, a second notice
/// says that. The saves themselves go on trying at every change. The notice never takes a touch.
/// </summary>
/// <remarks>
/// A persistent object of its own with its own canvas, above every screen and under the loading
/// curtain, so it shows on any screen and survives the game scene's reloads.
/// </remarks>
public sealed class SaveProblemNotice : Component
{
    /// <summary>Draw order of the notice: above every screen and the review toast, under the curtain.</summary>
    public const int NoticeSortOrder = 950;

    /// <summary>Seconds the notice that progress cannot be saved stays on show.</summary>
    public float problemSeconds = 6f;

    /// <summary>Seconds the notice that progress is saved again stays on show.</summary>
    public float recoveredSeconds = 3f;

    /// <summary>The first notice's text, before the reason.</summary>
    public string problemText = "Progress cannot be saved: ";

    /// <summary>The second notice's text.</summary>
    public string recoveredText = "Progress is saved again.";

    private static readonly Color ProblemAccent = new(0.95f, 0.42f, 0.2f);
    private static readonly Color RecoveredAccent = new(0.3f, 0.8f, 0.4f);

    private CanvasGroup? _notice;
    private Label? _label;
    private Image? _accent;
    private bool _failing;
    private Routine? _hide;

    /// <summary>The text on show; null while the notice is hidden.</summary>
    public string? ShownText => _notice != null && _notice.SceneObject.ActiveSelf ? _label?.Text : null;

    protected override void OnCreate()
    {
        Engine.MarkSurvivesLoads(SceneObject);
        Build();
    }

    protected override void OnUpdate()
    {
        var problem = SerializationManager.SaveProblem ?? Engine.Prefs.WriteProblem;
        if (problem != null && !_failing)
        {
            _failing = true;
            Engine.Log.Info($"Notice: {problemText}{problem}");
            Show(problemText + problem + ".", ProblemAccent, problemSeconds);
        }
        else if (problem == null && _failing)
        {
            _failing = false;
            Engine.Log.Info($"Notice: {recoveredText}");
            Show(recoveredText, RecoveredAccent, recoveredSeconds);
        }
    }

    private void Show(string text, Color accent, float seconds)
    {
        _label!.Text = text;
        _accent!.Color = accent;
        _notice!.SceneObject.SetActive(true);
        if (_hide != null)
        {
            StopRoutine(_hide);
        }
        _hide = StartRoutine(HideAfter(seconds));
    }

    // real seconds: a notice put up under the pause menu or the slow-motion zoom still goes
    private IEnumerator HideAfter(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        _notice!.SceneObject.SetActive(false);
        _hide = null;
    }

    // A dark pill with a coloured edge in the lower middle of the window, clear of the HUD and the
    // menu buttons, hidden at first.
    private void Build()
    {
        var root = UiBuild.Stretch(SceneObject, "SaveNotice").SceneObject;
        root.AddComponent<Canvas>().SortOrder = NoticeSortOrder;
        _notice = root.AddComponent<CanvasGroup>();
        _notice.BlocksRaycasts = false;
        _notice.Interactable = false;
        var pill = UiBuild.Rect(root, "Pill", new Vector2(0.5f, 0f), new Vector2(0f, 660f), new Vector2(900f, 120f));
        UiBuild.Image(pill, new Color(0.075f, 0.085f, 0.125f, 0.92f), Sprite.Rounded);
        var edge = UiBuild.Rect(pill.SceneObject, "Edge", new Vector2(0f, 0f), new Vector2(0f, 1f));
        edge.OffsetMin = new Vector2(14f, 18f);
        edge.OffsetMax = new Vector2(26f, -18f);
        _accent = UiBuild.Image(edge, ProblemAccent, Sprite.Rounded);
        var text = UiBuild.Rect(pill.SceneObject, "Text", Vector2.Zero, Vector2.One);
        text.OffsetMin = new Vector2(50f, 8f);
        text.OffsetMax = new Vector2(-30f, -8f);
        _label = UiBuild.Label(text, "", 38f, new Color(0.96f, 0.97f, 1f));
        _label.Overflow = TextOverflow.Shrink;
        root.SetActive(false);
    }
}
