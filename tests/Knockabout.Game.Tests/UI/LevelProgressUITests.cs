/*
 * Checks a level's stage track: which stage widget is visible, which of its icons are crossed out
 * and how the stage index moves. One test builds the track alone, while the others take it from
 * the gameplay screen of a booted game. Results are read through two helpers: one turns a widget's
 * icons into a string such as "xoo", the other lists the indices of the visible widgets.
 */
using Knockabout.Game.Tests.Core;
using Knockabout.Game.UI;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Tests.UI;

public class LevelProgressUITests
{
    // "o" a stage still to clear, "x" a cleared one (dimmed icon under a cross); anything else is a fault
    private static string Read(LevelStageUI widget)
    {
        var marks = new List<char>();
        for (var i = 0; i < widget.StageCount; i++)
        {
            var on = widget.StageIconsEnable[i].SceneObject.ActiveSelf;
            var off = widget.StageIconsDisable[i].SceneObject.ActiveSelf;
            var cross = widget.CrossIcons[i].SceneObject.ActiveSelf;
            marks.Add((on, off, cross) switch { (true, false, false) => 'o', (false, true, true) => 'x', _ => '?' });
        }
        return new string([.. marks]);
    }

    private static int[] Shown(LevelProgressUI track) =>
        [.. Enumerable.Range(0, track.LevelStagesUI.Length).Where(k => track.LevelStagesUI[k].SceneObject.ActiveSelf)];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void SetActiveStageUI_ShowsOnlyTheWidgetOfThatManyStages(int stages)
    {
        var track = ProgressTrackArt.BuildStageTrack(SceneObject.CreateTemplate("Hud"), new(0.5f, 1f), default);
        Assert.Empty(Shown(track));

        track.SetActiveStageUI(stages);

        Assert.Equal([stages - 1], Shown(track));
        // The widget for n stages sits at index n - 1, so three stages are shown by
        // LevelStagesUI[2].
        Assert.Equal(stages, track.LevelStagesUI[stages - 1].StageCount);
        Assert.Equal(new string('o', stages), Read(track.LevelStagesUI[stages - 1]));
    }

    [Fact]
    public void StageTrack_CrossesStagesFromTheLeft_AndEveryLevelLoadStartsItAfresh()
    {
        using var g = new GameFixture();
        var hud = g.Facade.gameplayScreen!;
        var track = hud.LevelProgressUI!;
        g.State.SetGameState(GameState.Gameplay);
        track.SetActiveStageUI(3);
        var three = track.LevelStagesUI[2];

        track.UnlockNextStage();
        Assert.Equal("xoo", Read(three));
        track.UnlockNextStage();
        // Gives the crosses time to reach full size before their scale is compared with 1 below.
        g.Host.RunFor(0.5f);
        Assert.Equal("xxo", Read(three));
        Assert.Equal(2, track.CurrentStageID);
        Assert.All(three.CrossIcons, c => Assert.Equal(1f, c.Transform.LocalScale.X, 3));

        hud.RestartButton();
        ScreenTaps.RunUntilLoaded(g);

        // The reload alone has to bring the index back to 0 and clear the crosses;
        // SetActiveStageUI is not called again until after these checks.
        Assert.Equal(0, track.CurrentStageID);
        Assert.Equal("ooo", Read(three));
        track.SetActiveStageUI(2);
        track.UnlockNextStage();
        Assert.Equal([1], Shown(track));
        Assert.Equal("xo", Read(track.LevelStagesUI[1]));
        Assert.Equal("ooo", Read(three));
    }

    [Fact]
    public void StageCountsWithoutAWidget_AreLogged_AndNeverCrossAnotherLevelsIcons()
    {
        using var g = new GameFixture();
        var track = g.Facade.gameplayScreen!.LevelProgressUI!;
        // Taken as a baseline, so that errors logged while the game booted do not count.
        var errors = g.Host.Engine.Log.ErrorCount;

        track.SetActiveStageUI(0);
        track.UnlockNextStage();
        Assert.Empty(Shown(track));
        Assert.All(track.LevelStagesUI, w => Assert.DoesNotContain('x', Read(w)));

        // Puts the index back to the start, so the unlock made with no widget shown cannot count
        // towards the next case.
        track.ResetID();
        track.SetActiveStageUI(6);
        for (var i = 0; i < 6; i++)
        {
            track.UnlockNextStage();
        }
        // A request for six stages falls back to the four-stage widget at index 3. Six unlocks
        // then cross its four icons, and the last two find no icon left to cross.
        Assert.Equal([3], Shown(track));
        Assert.Equal("xxxx", Read(track.LevelStagesUI[3]));
        // Two errors in all for two unsupported counts and seven unlocks, so an unlock without an
        // icon does not log one each time.
        Assert.Equal(errors + 2, g.Host.Engine.Log.ErrorCount);
        Assert.Contains(g.Host.Engine.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("not 6"));
    }
}
