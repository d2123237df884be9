using System.Globalization;
using Knockabout.Game.Core;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using Vortan;

namespace Knockabout.Game.Level;

/// <summary>
/// The level track: a caption with the level number and a row of markers, one per level of the
/// current group of levels (as many levels as there are markers), each showing whether its level
/// is passed, current or ahead and what kind of level it is. It follows the saved level counter
/// and repaints on every level load.
/// </summary>
/// <remarks>
/// The kinds come from a table in play order (<see cref="LevelTypeTable"/>) that loops its random
/// part as the level selection does, so level 1000 shows the kind of the level 1000 really is.
/// A fixed folding of the level number onto a shorter table would only be right if the random
/// list were a whole fraction of the fold, which the level lists do not promise.
/// </remarks>
public sealed class LevelProgressController : Component
{
    /// <summary>The caption; {0} is the 1-based level number.</summary>
    public const string Caption = "LEVEL {0}";

    /// <summary>Colour of a line between two markers still ahead.</summary>
    public static readonly Color AheadLineColor = Color.White;

    /// <summary>Colour of a line that leads on from a passed level.</summary>
    public static readonly Color PassedLineColor = new(0f, 1f, 0f, 1f);

    private GameSaveManager? _gameSaveManager;
    [TemplateField] private Label? _levelNumber;
    [TemplateField] private Sprite? _levelNotPassed;
    [TemplateField] private Sprite? _currentLevel;
    [TemplateField] private Sprite? _dangerousLevel;
    [TemplateField] private Sprite? _bonusLevel;
    [TemplateField] private Sprite? _levelCompleted;
    [TemplateField] private Sprite? _pinkEnemy;
    [TemplateField] private Sprite? _greenEnemy;
    [TemplateField] private Sprite? _purpleEnemy;
    [TemplateField] private LevelProgressUnit[] _levelProgressUnits = [];
    [TemplateField] private LevelType[] _levelTypes = [];
    [TemplateField] private int _loopStart;

    /// <summary>The caption label.</summary>
    public Label? LevelNumber { get => _levelNumber; set => _levelNumber = value; }

    /// <summary>Icon of an ordinary level not yet passed.</summary>
    public Sprite? LevelNotPassedIcon { get => _levelNotPassed; set => _levelNotPassed = value; }

    /// <summary>Icon of the level being played.</summary>
    public Sprite? CurrentLevelIcon { get => _currentLevel; set => _currentLevel = value; }

    /// <summary>Icon of a boss level not yet passed.</summary>
    public Sprite? DangerousLevelIcon { get => _dangerousLevel; set => _dangerousLevel = value; }

    /// <summary>Icon of a bonus level not yet passed.</summary>
    public Sprite? BonusLevelIcon { get => _bonusLevel; set => _bonusLevel = value; }

    /// <summary>Icon of a passed level.</summary>
    public Sprite? LevelCompletedIcon { get => _levelCompleted; set => _levelCompleted = value; }

    /// <summary>Badge of a Pink boss level.</summary>
    public Sprite? PinkEnemyBadge { get => _pinkEnemy; set => _pinkEnemy = value; }

    /// <summary>Badge of a Green boss level.</summary>
    public Sprite? GreenEnemyBadge { get => _greenEnemy; set => _greenEnemy = value; }

    /// <summary>Badge of a Purple boss level.</summary>
    public Sprite? PurpleEnemyBadge { get => _purpleEnemy; set => _purpleEnemy = value; }

    /// <summary>The markers, left to right; their number is the size of a group of levels.</summary>
    public LevelProgressUnit[] LevelProgressUnits { get => _levelProgressUnits; set => _levelProgressUnits = value ?? []; }

    /// <summary>Sets the kinds of the levels in play order; entries from <paramref name="loopStart"/> on repeat for ever.</summary>
    public void SetLevelTypes(LevelType[] levelTypes, int loopStart)
    {
        _levelTypes = levelTypes ?? [];
        _loopStart = loopStart;
    }

    /// <summary>Injection.</summary>
    public void Construct(GameSaveManager gameSaveManager) => _gameSaveManager = gameSaveManager;

    protected override void OnCreate()
    {
        LevelSequenceCompleted();
        EventManager.Subscribe(EventName.LevelLoaded, UpdateLevelProgressUI);
    }

    /// <summary>Every level load: the caption, the kinds of the group and the progress through it.</summary>
    public void UpdateLevelProgressUI()
    {
        if (_levelNumber != null)
        {
            _levelNumber.Text = string.Format(CultureInfo.InvariantCulture, Caption, Level + 1);
        }
        // The whole group is repainted on every load, not only when a new group begins: after a
        // step back or a jump to another group the old marks would otherwise stay.
        LevelSequenceCompleted();
        LevelUnitCompleted();
    }

    /// <summary>Paints every marker of the current group with the kind of its level, all of them as still ahead.</summary>
    public void LevelSequenceCompleted()
    {
        var units = _levelProgressUnits;
        if (units.Length == 0)
        {
            return;
        }
        var first = Level - Level % units.Length;
        for (var j = 0; j < units.Length; j++)
        {
            var unit = units[j];
            if (unit == null)
            {
                continue;
            }
            switch (LevelTypeTable.TypeAt(_levelTypes, _loopStart, first + j))
            {
                case LevelType.BaseLevel:
                    unit.SetLevelUnitUI(AheadLineColor, _levelNotPassed, null);
                    break;
                case LevelType.BonusLevel:
                    unit.SetLevelUnitUI(AheadLineColor, _bonusLevel, null);
                    break;
                case LevelType.PinkBoss:
                    unit.SetLevelUnitUI(AheadLineColor, _dangerousLevel, _pinkEnemy);
                    break;
                case LevelType.GreenBoss:
                    unit.SetLevelUnitUI(AheadLineColor, _dangerousLevel, _greenEnemy);
                    break;
                case LevelType.PurpleBoss:
                    unit.SetLevelUnitUI(AheadLineColor, _dangerousLevel, _purpleEnemy);
                    break;
            }
        }
    }

    /// <summary>Marks the levels of the group before the current one as passed (a boss keeps its badge) and the current one as current.</summary>
    public void LevelUnitCompleted()
    {
        var units = _levelProgressUnits;
        if (units.Length == 0)
        {
            return;
        }
        var r = (int)(Level % units.Length);
        for (var i = 0; i < r; i++)
        {
            units[i]?.SetLevelUnitUI(PassedLineColor, _levelCompleted);
        }
        units[r]?.SetLevelUnitUI(_currentLevel);
    }

    // The saved counter, widened so the last level numbers cannot overflow; a negative counter
    // (a hand-edited save) reads as the first level.
    private long Level => Math.Max(0L, _gameSaveManager?.GameSaveData.overallLevel ?? 0);
}
