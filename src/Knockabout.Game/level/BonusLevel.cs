using Knockabout.Game.Core;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Level;

/// <summary>
/// On bonus-level templates: when play begins, runs the gameplay screen's countdown as a routine
/// of its own, so the level is won when the time is up, whatever the player does. The countdown
/// stops early only if this level object goes away.
/// </summary>
public sealed class BonusLevel : Component
{
    private IGameScreens? _uiFacade;
    [TemplateField] private int _durationTime = 10;
    private Routine? _countdown;

    /// <summary>Seconds of the countdown.</summary>
    public int DurationTime { get => _durationTime; set => _durationTime = value; }

    /// <summary>Injection.</summary>
    public void Construct(IGameScreens uiFacade) => _uiFacade = uiFacade;

    protected override void OnCreate() => EventManager.Subscribe(EventName.LevelStart, StartBonusLevel);

    /// <summary>Starts the countdown of <see cref="DurationTime"/> seconds; a countdown still running (a continued run) starts over.</summary>
    public void StartBonusLevel()
    {
        // an iterator: nothing runs until it is started below
        var timer = _uiFacade?.LevelTimer(_durationTime);
        if (timer == null)
        {
            EngineOrNull?.Log.Error("The bonus level has no gameplay screen to count down on");
            return;
        }
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }
        StopRoutine(_countdown);
        _countdown = StartRoutine(timer);
    }
}
