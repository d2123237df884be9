using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.UI;

/// <summary>
/// The stage track of the gameplay screen: one widget per stage count (entry k shows levels of
/// k + 1 stages), of which the stages controller picks one as the level starts and crosses off a
/// stage at every completion. Reset on every level load; hidden by a bonus level's countdown.
/// </summary>
/// <remarks>
/// The stages controller calls <see cref="SetActiveStageUI"/> with its number of stages before
/// its first frame and <see cref="UnlockNextStage"/> each time a stage is cleared.
/// </remarks>
public sealed class LevelProgressUI : Component
{
    [TemplateField] private LevelStageUI[] _levelStagesUI = [];
    private int _levelStagesUiID;
    private int _currentStageID;

    /// <summary>The widgets; entry k is for levels of k + 1 stages.</summary>
    public LevelStageUI[] LevelStagesUI { get => _levelStagesUI; set => _levelStagesUI = value ?? []; }

    /// <summary>Index of the widget in use (-1 after a stage count no widget shows).</summary>
    public int LevelStagesUiID => _levelStagesUiID;

    /// <summary>Stages cleared in this level.</summary>
    public int CurrentStageID => _currentStageID;

    protected override void OnCreate() => EventManager.Subscribe(EventName.LevelLoaded, ResetID);

    /// <summary>
    /// Shows the widget of <paramref name="count"/> stages and hides the others. A count above the
    /// widgets uses the widest one (its extra stages are not shown); a count below 1 shows none.
    /// </summary>
    public void SetActiveStageUI(int count)
    {
        if (count < 1 || count > _levelStagesUI.Length)
        {
            EngineOrNull?.Log.Error($"The stage track has widgets for 1 to {_levelStagesUI.Length} stages, not {count}");
        }
        _levelStagesUiID = count < 1 ? -1 : Math.Min(count, _levelStagesUI.Length) - 1;
        for (var k = 0; k < _levelStagesUI.Length; k++)
        {
            _levelStagesUI[k]?.SceneObject.SetActive(k == _levelStagesUiID);
        }
    }

    /// <summary>The next stage is cleared: its icon on the widget in use is crossed off.</summary>
    public void UnlockNextStage()
    {
        if (_levelStagesUiID >= 0 && _levelStagesUiID < _levelStagesUI.Length)
        {
            _levelStagesUI[_levelStagesUiID]?.StageComplete(_currentStageID);
        }
        _currentStageID += 1;
    }

    /// <summary>No stage cleared yet (every level load).</summary>
    public void ResetID() => _currentStageID = 0;

    /// <summary>Hides every widget (a bonus level's countdown takes the place).</summary>
    public void HideLevelProgressUI()
    {
        foreach (var widget in _levelStagesUI)
        {
            widget?.SceneObject.SetActive(false);
        }
    }
}
