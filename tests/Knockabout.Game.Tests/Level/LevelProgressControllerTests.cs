/*
 * Checks the level progress track: its caption, the state and kind of its markers, and the colour
 * of the lines between them. Track builds a controller on its own with a fixed table of level
 * kinds, and Read turns the markers into a short string that the tests compare. The last test
 * reads the main menu's real track in a running game instead, before and after a level is skipped.
 */
using Knockabout.Game.Core;
using Knockabout.Game.Level;
using Knockabout.Game.Persistence;
using Knockabout.Game.Tests.Core;
using Knockabout.Game.Tests.UI;
using Knockabout.Game.UI;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Tests.Level;

public class LevelProgressControllerTests
{
    // nine fixed levels, then a round of four random ones (from index 9) that repeats for ever
    private static readonly LevelType[] Kinds =
    [
        LevelType.BaseLevel, LevelType.BaseLevel, LevelType.BonusLevel, LevelType.BaseLevel, LevelType.PinkBoss,
        LevelType.BaseLevel, LevelType.BaseLevel, LevelType.GreenBoss, LevelType.BaseLevel,
        LevelType.BonusLevel, LevelType.BaseLevel, LevelType.PurpleBoss, LevelType.BaseLevel,
    ];

    private sealed class Track
    {
        public Track()
        {
            var saves = SceneObject.CreateTemplate("Saves").AddComponent<GameSaveManager>();
            Saves = saves;
            Controller = ProgressTrackArt.BuildLevelTrack(SceneObject.CreateTemplate("Menu"), new(0.5f, 1f), default, new LevelTypeTable(Kinds, 9));
            Controller.Construct(saves);
        }

        public GameSaveManager Saves { get; }

        public LevelProgressController Controller { get; }

        /// <summary>
        /// The level is written straight into the save data and the track redrawn by hand, so a
        /// test can jump to an index without playing up to it.
        /// </summary>
        public string ShowLevel(int level)
        {
            Saves.GameSaveData.overallLevel = level;
            Controller.UpdateLevelProgressUI();
            return Read(Controller);
        }
    }

    // One token a marker: C current, P passed, o ordinary ahead, * bonus ahead, X boss ahead;
    // then the badge: k pink, g green, u purple. Lines are checked on the way: green exactly
    // after a passed marker.
    private static string Read(LevelProgressController controller)
    {
        var tokens = new List<string>();
        foreach (var unit in controller.LevelProgressUnits)
        {
            var state = unit.LevelState!.Sprite;
            // An unknown sprite becomes "?", which no expected string contains, so the comparison
            // fails and shows which marker is wrong.
            var token = state == ProgressTrackArt.LevelCurrent ? "C"
                : state == ProgressTrackArt.LevelPassed ? "P"
                : state == ProgressTrackArt.LevelAhead ? "o"
                : state == ProgressTrackArt.LevelBonus ? "*"
                : state == ProgressTrackArt.LevelBoss ? "X" : "?";
            var badge = unit.LevelType!;
            if (badge.Color.A == 1f)
            {
                token += badge.Sprite == ProgressTrackArt.PinkBadge ? "k" : badge.Sprite == ProgressTrackArt.GreenBadge ? "g" : badge.Sprite == ProgressTrackArt.PurpleBadge ? "u" : "?";
            }
            else
            {
                // A badge is either fully opaque or fully hidden; a half-faded one fails here.
                Assert.Equal(0f, badge.Color.A);
            }
            // A marker may have no line after it, and then there is no colour to check.
            if (unit.LineToNextLevel is { } line)
            {
                var passed = token[0] == 'P';
                Assert.Equal(passed ? LevelProgressController.PassedLineColor : LevelProgressController.AheadLineColor, line.Color);
            }
            tokens.Add(token);
        }
        return string.Join(" ", tokens);
    }

    /// <summary>
    /// Markers come in pages of five, and levels past index 8 map to 9 + (level - 9) % 4. Level 12
    /// is on the page 10 to 14: 10 and 11 are passed, 11 being the purple boss, 12 is current, 13
    /// wraps to index 9 (bonus) and 14 to index 10 (ordinary). The int.MaxValue row needs
    /// arithmetic wider than int for both the caption and the markers after it, and a negative
    /// level reads as the first.
    /// </summary>
    [Theory]
    [InlineData(0, "LEVEL 1", "C o * o Xk")]
    [InlineData(4, "LEVEL 5", "P P P P Ck")]
    [InlineData(5, "LEVEL 6", "C o Xg o *")]
    [InlineData(7, "LEVEL 8", "P P Cg o *")]
    [InlineData(12, "LEVEL 13", "P Pu C * o")]
    [InlineData(119, "LEVEL 120", "Pu P P P Cu")]
    [InlineData(120, "LEVEL 121", "C * o Xu o")]
    [InlineData(1000, "LEVEL 1001", "C * o Xu o")]
    [InlineData(int.MaxValue, "LEVEL 2147483648", "P P Cu o *")]
    [InlineData(-3, "LEVEL 1", "C o * o Xk")]
    public void UpdateLevelProgressUI_ShowsTheCaption_AndEveryMarkersStateAndKind(int level, string caption, string markers)
    {
        var track = new Track();

        Assert.Equal(markers, track.ShowLevel(level));
        Assert.Equal(caption, track.Controller.LevelNumber!.Text);
    }

    /// <summary>
    /// One controller is reused, so marks left by an earlier draw would show. Going from 3 to 2
    /// must turn a passed marker back to current and a current one back to ordinary; 7 then moves
    /// to another page with another boss, and 0 returns to the first.
    /// </summary>
    [Fact]
    public void UpdateLevelProgressUI_AfterAStepBackOrAJump_LeavesNoMarksOfTheLevelBefore()
    {
        var track = new Track();
        Assert.Equal("P P P C Xk", track.ShowLevel(3));

        Assert.Equal("P P C o Xk", track.ShowLevel(2));
        Assert.Equal("P P Cg o *", track.ShowLevel(7));
        Assert.Equal("C o * o Xk", track.ShowLevel(0));
    }

    [Fact]
    public void MainMenuTrack_FollowsTheSavedLevel_OnEveryLevelLoad()
    {
        using var g = new GameFixture();
        var track = g.Facade.mainMenuScreen!.levelProgress!;
        Assert.Equal(ProgressTrackArt.LevelMarkers, track.LevelProgressUnits.Length);
        Assert.Equal("LEVEL 1", track.LevelNumber!.Text);
        Assert.Equal("C o o o o", Read(track));

        g.State.SetGameState(GameState.Gameplay);
        g.Host.RunFor(0.5f);
        // Skipping raises the saved level and loads the next one, and the track must have redrawn
        // itself by the end of that load, as nothing here asks it to.
        g.Facade.gameplayScreen!.SkipLevel();
        ScreenTaps.RunUntilLoaded(g);

        Assert.Equal("LEVEL 2", track.LevelNumber.Text);
        Assert.Equal("P C o o o", Read(track));
        Assert.True(g.Facade.mainMenuScreen.Opened);
    }
}
