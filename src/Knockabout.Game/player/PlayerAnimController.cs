using Knockabout.Platform.Animation;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Player;

/// <summary>
/// On the root of the player's animated body: plays the named states its physical body copies
/// while fighting, and the ones shown while the animated body itself is visible (hanging on a
/// zipline, dancing after a won level); shows and hides the animated body's looks.
/// </summary>
/// <remarks>
/// A state the controller does not know is reported once by the <see cref="Animator"/> and the
/// pose stays as it was, so a missing clip never stops the game.
/// </remarks>
public sealed class PlayerAnimController : Component
{
    /// <summary>The pose held on the main menu.</summary>
    public const string IDLE = "Idle2";

    /// <summary>The neutral pose the physical body holds while fighting.</summary>
    public const string TPOSE = "TPose";

    /// <summary>First victory dance.</summary>
    public const string DANCE_1 = "Dance1";

    /// <summary>Second victory dance.</summary>
    public const string DANCE_2 = "Dance2";

    /// <summary>Third victory dance.</summary>
    public const string DANCE_3 = "Dance3";

    /// <summary>Hanging from a zipline's rope.</summary>
    public const string HANGING = "HangingIdle";

    [TemplateField] private SceneObject[] _animBodyParts = [];
    private Animator? _animator;
    private string? _currentState;

    /// <summary>The animated body's visible parts (template data).</summary>
    public SceneObject[] AnimBodyParts
    {
        get => _animBodyParts;
        internal set => _animBodyParts = value ?? [];
    }

    /// <summary>Name of the state last played, or null before the first.</summary>
    public string? CurrentState => _currentState;

    protected override void OnCreate() => _animator = GetComponent<Animator>();

    protected override void OnStart()
    {
        DisableAnimBodyParts();
        EventManager.Subscribe(EventName.LevelLoaded, StartIdleAnim);
        EventManager.Subscribe(EventName.LevelStart, DisableAnimBodyParts);
        EventManager.Subscribe(EventName.LevelStart, SetFightPose);
        EventManager.Subscribe(EventName.LevelComplete, RandomVictoryAnim);
        EventManager.Subscribe(EventName.LevelComplete, EnableAnimBodyParts);
    }

    /// <summary>Plays <paramref name="newState"/> at once, unless it is the state last played.</summary>
    public void ChangeAnimationState(string newState)
    {
        if (string.Equals(newState, _currentState, StringComparison.Ordinal))
        {
            return;
        }
        _animator?.Play(newState);
        _currentState = newState;
    }

    /// <summary>The main menu pose.</summary>
    public void StartIdleAnim() => ChangeAnimationState(IDLE);

    /// <summary>The neutral fighting pose.</summary>
    public void SetFightPose() => ChangeAnimationState(TPOSE);

    /// <summary>Hanging from a rope; the animator runs again.</summary>
    public void StartDescent()
    {
        EnableAnimator();
        ChangeAnimationState(HANGING);
    }

    /// <summary>One of the three dances, each with probability 1/3; the animator runs again.</summary>
    public void RandomVictoryAnim()
    {
        EnableAnimator();
        ChangeAnimationState(Dance(Engine.Random.Range(1, 4)));
    }

    /// <summary>Shows the animated body.</summary>
    public void EnableAnimBodyParts()
    {
        foreach (var part in _animBodyParts)
        {
            part?.SetActive(true);
        }
    }

    /// <summary>Hides the animated body.</summary>
    public void DisableAnimBodyParts()
    {
        foreach (var part in _animBodyParts)
        {
            part?.SetActive(false);
        }
    }

    /// <summary>The dance state for a draw <paramref name="k"/> of 1, 2 or 3.</summary>
    internal static string Dance(int k) => k switch
    {
        1 => DANCE_1,
        2 => DANCE_2,
        3 => DANCE_3,
        _ => throw new ArgumentOutOfRangeException(nameof(k), k, "the dances are numbered 1 to 3"),
    };

    private void EnableAnimator()
    {
        if (_animator != null)
        {
            _animator.Enabled = true;
        }
    }
}
