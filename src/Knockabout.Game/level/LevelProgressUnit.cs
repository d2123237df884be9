using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Level;

/// <summary>
/// One marker of the level track: its state icon (passed, current or ahead, and the kind of an
/// unplayed level), the line that joins it to the next marker, and the boss badge.
/// </summary>
public sealed class LevelProgressUnit : Component
{
    /// <summary>The line to the next marker; null on the last marker.</summary>
    public Image? LineToNextLevel;

    /// <summary>The state icon.</summary>
    public Image? LevelState;

    /// <summary>The boss badge: the boss's enemy head, invisible on other levels.</summary>
    public Image? LevelType;

    /// <summary>
    /// Line colour := <paramref name="lineColor"/>; the state icon := <paramref name="levelState"/>
    /// when given; the badge shows <paramref name="levelType"/> in opaque white when given, and
    /// turns invisible (white, alpha 0) when not.
    /// </summary>
    public void SetLevelUnitUI(Color lineColor, Sprite? levelState, Sprite? levelType)
    {
        SetLevelUnitUI(lineColor, levelState);
        if (LevelType == null)
        {
            return;
        }
        if (levelType != null)
        {
            LevelType.Color = Color.White;
            LevelType.Sprite = levelType;
        }
        else
        {
            LevelType.Color = new Color(1f, 1f, 1f, 0f);
        }
    }

    /// <summary>Line colour := <paramref name="lineColor"/>; the state icon := <paramref name="levelState"/> when given. The badge stays.</summary>
    public void SetLevelUnitUI(Color lineColor, Sprite? levelState)
    {
        if (LineToNextLevel != null)
        {
            LineToNextLevel.Color = lineColor;
        }
        SetLevelUnitUI(levelState);
    }

    /// <summary>The state icon := <paramref name="levelState"/> when given; line and badge stay.</summary>
    public void SetLevelUnitUI(Sprite? levelState)
    {
        if (levelState != null && LevelState != null)
        {
            LevelState.Sprite = levelState;
        }
    }
}
