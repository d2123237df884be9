/*
 * Boots the game headless on the content folder beside the test binaries and checks what start-up
 * leaves behind: log lines, active scene, loaded level, frame rate and first save file. The two
 * boot tests start a host, subscribe to LevelLoaded and then run the host until the event has
 * fired or ten seconds have passed. They subscribe after Start but before running any frames, so
 * the level must load during those frames and not inside Start. The save test uses a ready fixture
 * and compares the whole file as text.
 */
using Knockabout.Game.Core;
using Knockabout.Game.Persistence;
using Knockabout.Game.Core.Startup;
using Knockabout.Game.Tests.Core;
using Vortan;

namespace Knockabout.Game.Tests.Core.Startup;

public class GameStartupTests
{
    [Fact]
    public void Startup_LoadsTheGameScene_ThenTheFirstLevelAndItsEnvironment_BehindTheCurtain()
    {
        using var host = GameHost.CreateHeadless(contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        host.Start();
        // Counted rather than flagged, because the wait below needs exactly one raise; two raises
        // before the condition is looked at would make it time out.
        var loaded = 0;
        EventManager.Subscribe(EventName.LevelLoaded, () => loaded++);
        var curtain = host.Find<TransitionScreen>()!;

        Assert.True(host.RunUntil(() => loaded == 1, 10f), "LevelLoaded was never raised");
        // The load times differ from run to run, so the checks match the fixed start of each
        // message and leave the seconds alone.
        var log = host.Engine.Log.Recent.Select(e => e.Message).ToList();
        Assert.Contains(log, m => m.StartsWith("Game scene loaded in ", StringComparison.Ordinal));
        Assert.Contains(log, m => m.StartsWith("Level [", StringComparison.Ordinal) && m.Contains("] loaded in "));
        Assert.Contains(log, m => m.StartsWith("Environment [meadow] loaded in ", StringComparison.Ordinal));
        Assert.Equal(GameStartup.GameSceneName, host.Engine.Scenes.Active.Name);
        Assert.NotNull(host.Find<ContentLoader>()!.loadedLevel);
        Assert.Equal(60, host.Engine.TargetFrameRate);

        // the curtain opens and lets touches through a moment after the level is in
        Assert.True(host.RunUntil(() => !curtain.transitionHidden, 1f));
        Assert.Equal(0, host.Engine.Log.ErrorCount);
        var state = host.DumpState();
        Assert.Equal(0, state["overallLevel"]);
        Assert.NotNull(state["levelName"]);
    }

    [Fact]
    public void Startup_WithAnEarlierSave_StartsAtTheLevelItNames()
    {
        using var host = GameHost.CreateHeadless(contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        // an earlier run got to the third tutorial level
        VortanSerialization.SerializationManager.Init(host.Engine.DataFolder, host.Engine.Log);
        // Saved before Start so that the boot finds it. Levels are counted from zero in the save
        // and from one in the name, so overallLevel 2 comes up as "Level 3".
        Assert.True(VortanSerialization.SerializationManager.SaveGameData(new VortanSerialization.GameSaveData { tutorialLevel = 2, overallLevel = 2 }));
        host.Start();
        var loaded = false;
        EventManager.Subscribe(EventName.LevelLoaded, () => loaded = true);

        Assert.True(host.RunUntil(() => loaded, 10f));
        Assert.Equal("Level 3", host.DumpState()["levelName"]);
        Assert.Equal(2, host.DumpState()["overallLevel"]);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }
}

public class GameFirstSaveTests
{
    [Fact]
    public void FirstCoins_WriteTheSaveFile_InItsDocumentedForm_WithOneRecordPerCatalogueWeapon()
    {
        using var g = new GameFixture();
        var path = Path.Combine(g.Host.Engine.DataFolder.Path, "SaveData.json");
        var weapons = g.Host.Find<Knockabout.Game.Shop.ShopService>()!.Weapons.Count;

        g.Saves.AddCurrency(VortanSerialization.CurrencyType.Soft, 25);

        // IDs run from 0 in order and weapon 0 alone has state 2. With two weapons this gives
        // {"SkinID":0,"WeaponState":2},{"SkinID":1,"WeaponState":0}.
        var records = string.Join(",", Enumerable.Range(0, weapons).Select(i => $"{{\"SkinID\":{i},\"WeaponState\":{(i == 0 ? 2 : 0)}}}"));
        // An exact text match, so renaming or reordering a field, adding spaces or writing 25
        // instead of 25.0 fails here.
        Assert.Equal(
            "{\"tutorialLevel\":0,\"startingLevel\":0,\"overallLevel\":0,\"currentWeaponID\":0,\"Currencies\":[{\"CurrencyType\":0,\"Amount\":25.0}],\"WeaponData\":[" + records + "]}",
            File.ReadAllText(path));
        Assert.True(weapons >= 8);
    }
}
