using System.Globalization;
using System.Numerics;
using Knockabout.Game.Level;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// Lays out the two progress tracks: the level track (caption and a row of round markers joined by
/// lines, on a see-through pill) and the stage track (one widget per stage count, each a row of
/// stage heads that are dimmed and crossed off as the stages fall). The icons are pictures in
/// content/ui/progress.
/// </summary>
public static class ProgressTrackArt
{
    /// <summary>Markers in the level track: the size of a group of levels.</summary>
    public const int LevelMarkers = 5;

    /// <summary>Stage widgets of the stage track: levels have one to this many stages.</summary>
    public const int MaxStages = 4;

    /// <summary>Size of the level track's pill, canvas units.</summary>
    public static readonly Vector2 LevelTrackSize = new(960f, 120f);

    /// <summary>Size of the stage track, canvas units.</summary>
    public static readonly Vector2 StageTrackSize = new(600f, 116f);

    /// <summary>An ordinary level still ahead: a pale disc.</summary>
    public static readonly Sprite LevelAhead = Icon("marker_ahead", 128f);

    /// <summary>The level being played: a larger glowing orange disc with a play arrow.</summary>
    public static readonly Sprite LevelCurrent = Icon("marker_current", 128f);

    /// <summary>A boss level ahead: a red disc with a skull.</summary>
    public static readonly Sprite LevelBoss = Icon("marker_boss", 128f);

    /// <summary>A bonus level ahead: a gold disc with a star.</summary>
    public static readonly Sprite LevelBonus = Icon("marker_bonus", 128f);

    /// <summary>A passed level: a green disc with a tick.</summary>
    public static readonly Sprite LevelPassed = Icon("marker_passed", 128f);

    /// <summary>Badge of a Pink boss: an angry pink head.</summary>
    public static readonly Sprite PinkBadge = Icon("badge_pink", 96f);

    /// <summary>Badge of a Green boss.</summary>
    public static readonly Sprite GreenBadge = Icon("badge_green", 96f);

    /// <summary>Badge of a Purple boss.</summary>
    public static readonly Sprite PurpleBadge = Icon("badge_purple", 96f);

    /// <summary>A stage's icon: a white head, tinted by its image.</summary>
    public static readonly Sprite StageHead = Icon("stage", 96f);

    /// <summary>The red cross over a cleared stage.</summary>
    public static readonly Sprite StageCross = Icon("cross", 96f);

    /// <summary>
    /// The line between two markers: a light grey bar, so the pure green of a passed line reads
    /// as the same green as the tick of a passed marker and an ahead line as soft white.
    /// </summary>
    public static readonly Sprite LineSprite = new("ui/progress/line.png") { Size = new Vector2(32f, 16f), Border = new SpriteBorder(8f, 0f, 8f, 0f) };

    /// <summary>Tint of a stage still to clear.</summary>
    public static readonly Color StageOnColor = new(1f, 1f, 1f);

    /// <summary>Tint of a cleared stage under its cross.</summary>
    public static readonly Color StageOffColor = new(0.55f, 0.58f, 0.66f, 0.85f);

    private const float MarkerSize = 104f, MarkerStep = 120f, LineThickness = 14f, BadgeSize = 54f;
    private const float StageIconSize = 90f, StageSlotSize = 112f, StageStep = 136f;

    /// <summary>
    /// The level track under <paramref name="parent"/> at <paramref name="position"/> from
    /// <paramref name="anchor"/>: a pill holding the caption on the left and the markers on the
    /// right, with the kinds of <paramref name="table"/>.
    /// </summary>
    public static LevelProgressController BuildLevelTrack(SceneObject parent, Vector2 anchor, Vector2 position, LevelTypeTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var root = UiBuild.Rect(parent, nameof(LevelProgressController), anchor, position, LevelTrackSize);
        ScreenKit.Panel(root, ScreenKit.NavyGlass);

        var caption = UiBuild.Rect(root.SceneObject, "LevelNumber", new Vector2(0f, 0.5f), new Vector2(160f, 0f), new Vector2(270f, 110f));
        var label = ScreenKit.Label(caption, string.Format(CultureInfo.InvariantCulture, LevelProgressController.Caption, 1), 60f, ScreenKit.Text);
        label.Overflow = TextOverflow.Shrink;
        label.WrapMode = TextWrapMode.NoWrap;

        // the row fills the pill's right part; each line runs from its marker's centre to the next
        // one's, under both, so a marker always sits on top of the lines that meet it
        var rowWidth = (LevelMarkers - 1) * MarkerStep + MarkerSize;
        var row = UiBuild.Rect(root.SceneObject, "Markers", new Vector2(1f, 0.5f), new Vector2(-rowWidth * 0.5f - 20f, 0f), new Vector2(rowWidth, MarkerSize));
        var units = new LevelProgressUnit[LevelMarkers];
        for (var j = 0; j < LevelMarkers; j++)
        {
            var x = (j - (LevelMarkers - 1) * 0.5f) * MarkerStep;
            var rt = UiBuild.Rect(row.SceneObject, $"Level{j + 1}", new Vector2(0.5f), new Vector2(x, 0f), new Vector2(MarkerSize));
            var unit = rt.SceneObject.AddComponent<LevelProgressUnit>();
            if (j < LevelMarkers - 1)
            {
                var line = UiBuild.Rect(rt.SceneObject, "LineToNextLevel", new Vector2(0.5f), Vector2.Zero, new Vector2(MarkerStep, LineThickness));
                line.Pivot = new Vector2(0f, 0.5f);
                var image = UiBuild.Image(line, LevelProgressController.AheadLineColor, LineSprite);
                image.ImageType = ImageType.Sliced;
                unit.LineToNextLevel = image;
            }
            unit.LevelState = UiBuild.Image(UiBuild.Stretch(rt.SceneObject, "LevelState"), Color.White, LevelAhead);
            var badge = UiBuild.Rect(rt.SceneObject, "LevelType", new Vector2(0.5f), new Vector2(32f, -30f), new Vector2(BadgeSize));
            unit.LevelType = UiBuild.Image(badge, new Color(1f, 1f, 1f, 0f), PinkBadge);
            units[j] = unit;
        }

        var controller = root.SceneObject.AddComponent<LevelProgressController>();
        controller.LevelNumber = label;
        controller.LevelNotPassedIcon = LevelAhead;
        controller.CurrentLevelIcon = LevelCurrent;
        controller.DangerousLevelIcon = LevelBoss;
        controller.BonusLevelIcon = LevelBonus;
        controller.LevelCompletedIcon = LevelPassed;
        controller.PinkEnemyBadge = PinkBadge;
        controller.GreenEnemyBadge = GreenBadge;
        controller.PurpleEnemyBadge = PurpleBadge;
        controller.LevelProgressUnits = units;
        controller.SetLevelTypes(table.Types, table.LoopStart);
        return controller;
    }

    /// <summary>
    /// The stage track under <paramref name="parent"/>: one widget for each stage count from 1 to
    /// <see cref="MaxStages"/>, all hidden until the stages controller picks one.
    /// </summary>
    public static LevelProgressUI BuildStageTrack(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var root = UiBuild.Rect(parent, nameof(LevelProgressUI), anchor, position, StageTrackSize);
        var widgets = new LevelStageUI[MaxStages];
        for (var k = 0; k < MaxStages; k++)
        {
            widgets[k] = BuildStageWidget(root.SceneObject, k + 1);
        }
        var track = root.SceneObject.AddComponent<LevelProgressUI>();
        track.LevelStagesUI = widgets;
        return track;
    }

    private static LevelStageUI BuildStageWidget(SceneObject parent, int stages)
    {
        var widget = UiBuild.Stretch(parent, $"Stages{stages}").SceneObject;
        var enable = new Image[stages];
        var disable = new Image[stages];
        var cross = new Image[stages];
        // a bar behind the slots joins them into one track
        if (stages > 1)
        {
            var bar = UiBuild.Rect(widget, "Bar", new Vector2(0.5f), Vector2.Zero, new Vector2((stages - 1) * StageStep, 16f));
            UiBuild.Image(bar, ScreenKit.NavyGlass, Sprite.Rounded);
        }
        for (var i = 0; i < stages; i++)
        {
            var x = (i - (stages - 1) * 0.5f) * StageStep;
            var slot = UiBuild.Rect(widget, $"Stage{i + 1}", new Vector2(0.5f), new Vector2(x, 0f), new Vector2(StageSlotSize));
            UiBuild.Image(slot, ScreenKit.NavyGlass, Sprite.Circle);
            var ring = UiBuild.Stretch(slot.SceneObject, "Ring");
            UiBuild.Image(ring, new Color(1f, 1f, 1f, 0.55f), Sprite.Ring);
            enable[i] = Icon(slot.SceneObject, "StageIconEnable", StageHead, StageOnColor, true);
            disable[i] = Icon(slot.SceneObject, "StageIconDisable", StageHead, StageOffColor, false);
            cross[i] = Icon(slot.SceneObject, "CrossIcon", StageCross, Color.White, false);
        }
        var stageUi = widget.AddComponent<LevelStageUI>();
        stageUi.StageIconsEnable = enable;
        stageUi.StageIconsDisable = disable;
        stageUi.CrossIcons = cross;
        // shown only once the stages controller picks it
        widget.SetActive(false);
        return stageUi;
    }

    private static Image Icon(SceneObject slot, string name, Sprite sprite, Color color, bool active)
    {
        var rt = UiBuild.Rect(slot, name, new Vector2(0.5f), Vector2.Zero, new Vector2(StageIconSize));
        var image = UiBuild.Image(rt, color, sprite);
        rt.SceneObject.SetActive(active);
        return image;
    }

    private static Sprite Icon(string name, float pixels) => new($"ui/progress/{name}.png") { Size = new Vector2(pixels) };
}
