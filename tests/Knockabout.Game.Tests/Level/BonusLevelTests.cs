/*
 * Tests the countdown that wins a bonus level by itself, and its absence from an ordinary one.
 * BonusTemplate turns the shipped first level into a bonus level by editing its JSON text, and
 * LoadBonusLevel puts a copy under the content parent of a running game. The tests then switch the
 * game state to Gameplay, which starts the countdown, move the clock and look at the LevelComplete
 * events and the HUD timer. Recording has to begin before play does, or an early win would go
 * unseen.
 */
using System.Text.Json;
using Knockabout.Game.Core;
using Knockabout.Game.Level;
using Knockabout.Game.Tests.Core;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Tests.Level;

public class BonusLevelTests
{
    /// <summary>
    /// Builds the template from level_001 with its type swapped. The extra text lands between two
    /// fields, so it must be empty or end with a comma.
    /// </summary>
    private static SceneObject BonusTemplate(GameFixture g, string extra)
    {
        var text = File.ReadAllText(Path.Combine(LevelTestContent.ContentRoot, "levels/level_001.json"))
            .Replace("\"levelType\": \"BaseLevel\",", $"\"levelType\": \"BonusLevel\", {extra}");
        // The document is disposed on return, so the builder has to take all it needs from the
        // JSON during the call.
        using var json = JsonDocument.Parse(text);
        return LevelTemplateBuilder.Build(json.RootElement, new AssetReference("levels/bonus.json"), g.Host.Engine.Assets);
    }

    // A bonus level created the way the content loader creates levels: under the content parent, injected.
    private static SceneObject LoadBonusLevel(GameFixture g, string extra = "\"bonusSeconds\": 3,")
    {
        var loader = g.Host.Find<ContentLoader>()!;
        // The level that the game loaded at its start is not removed here; the bonus level is
        // added beside it.
        var level = g.Host.Engine.Instantiate(BonusTemplate(g, extra), loader.contentParent!.Transform);
        g.Host.Step();
        return level;
    }

    [Fact]
    public void BonusLevel_WinsTheLevel_ItsSecondsAfterPlayBegins_HidingTheStageTrack_AndAgainOnAContinuedRun()
    {
        using var g = new GameFixture();
        var hud = g.Facade.gameplayScreen!;
        var level = LoadBonusLevel(g);
        Assert.Equal(3, level.GetComponent<BonusLevel>()!.DurationTime);
        // Sets up the stage track first, so that the later check sees it being hidden by the
        // countdown.
        hud.LevelProgressUI!.SetActiveStageUI(2);
        var won = g.Record(EventName.LevelComplete);

        g.State.SetGameState(GameState.Gameplay);

        Assert.True(hud.Timer!.ActiveSelf);
        Assert.Equal("3", hud.TimerText!.Text);
        Assert.All(hud.LevelProgressUI.LevelStagesUI, w => Assert.False(w.SceneObject.ActiveSelf));
        // The two runs straddle the 3 s limit: nothing at 2.9 s, won by 3.1 s.
        g.Host.RunFor(2.9f);
        Assert.Empty(won);
        Assert.Equal(GameState.Gameplay, g.State.CurrentGameState);
        g.Host.RunFor(0.2f);
        Assert.Equal([EventName.LevelComplete], won);
        Assert.False(hud.Timer.ActiveSelf);

        // the level complete screen's continue offer plays the level on: the countdown starts over
        g.Host.RunFor(1f);
        g.State.SetGameState(GameState.Gameplay);
        Assert.Equal("3", hud.TimerText.Text);
        // A countdown that went on from where it ended, or never restarted, would not give exactly
        // one more win after 3 s.
        g.Host.RunFor(3.1f);
        Assert.Equal([EventName.LevelComplete, EventName.LevelComplete], won);
    }

    [Fact]
    public void BonusLevel_ThatGoesAway_StopsItsCountdown()
    {
        using var g = new GameFixture();
        // Without a bonusSeconds field the builder falls back on its default.
        var level = LoadBonusLevel(g, "");
        Assert.Equal(LevelTemplateBuilder.DefaultBonusSeconds, level.GetComponent<BonusLevel>()!.DurationTime);
        var won = g.Record(EventName.LevelComplete);
        g.State.SetGameState(GameState.Gameplay);
        g.Host.RunFor(4f);

        g.Host.Engine.Destroy(level);
        // Play lasts 4 s before the level goes and 8 s after. A countdown that outlived its level
        // and ran out in that time would show up as a win.
        g.Host.RunFor(8f);

        Assert.Empty(won);
        Assert.Equal(GameState.Gameplay, g.State.CurrentGameState);
    }

    [Fact]
    public void OrdinaryLevel_HasNoCountdown_AndNoCountdownSeconds()
    {
        using var g = new GameFixture();
        var loaded = g.Host.Find<ContentLoader>()!.loadedLevel!;
        Assert.Null(loaded.GetComponent<BonusLevel>());
        g.State.SetGameState(GameState.Gameplay);

        g.Host.RunFor(12f);

        Assert.Equal(GameState.Gameplay, g.State.CurrentGameState);
        Assert.False(g.Facade.gameplayScreen!.Timer!.ActiveSelf);
        // Adds the seconds but keeps the type BaseLevel; the builder must refuse the pair instead
        // of ignoring the field.
        var text = File.ReadAllText(Path.Combine(LevelTestContent.ContentRoot, "levels/level_001.json")).Replace("\"levelType\": \"BaseLevel\",", "\"levelType\": \"BaseLevel\", \"bonusSeconds\": 5,");
        using var json = JsonDocument.Parse(text);
        var error = Assert.Throws<AssetLoadException>(() => LevelTemplateBuilder.Build(json.RootElement, new AssetReference("levels/x.json"), g.Host.Engine.Assets));
        Assert.Contains("bonusSeconds: only a level of type BonusLevel has a countdown", error.Message);
    }
}
