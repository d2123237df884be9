using System.Numerics;
using Knockabout.Game.Player;
using Knockabout.Game.Tests.Shop;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.UI;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Tests.Player;

/// <summary>The weapons in the player's fists: which skins show, the try-on, the sparks and the confetti.</summary>
public class WeaponSkinTests
{
    [Theory]
    [InlineData(4, 9)]
    [InlineData(9, 0)]
    [InlineData(0, 7)]
    public void Skins_ShowOnlyTheCurrentWeapon_InBothFistsOfBothBodies_OnEachWeaponChangeAndLevelLoad(int weapon, int later)
    {
        using var f = new WeaponFixture();
        var left = f.Forearm(f.Settings.LeftHand);
        var right = f.Forearm(f.Settings.RightHand);
        var bare = f.Forearm(f.Settings.LeftHand).Mass - f.Settings.Models["bat"].Mass;
        Assert.All(f.Shown(), ids => Assert.Equal([0], ids)); // a fresh record holds weapon 0

        f.Game.Saves.UseWeapon(weapon);
        EventManager.Raise(EventName.UpdateWeapon);
        Assert.All(f.Shown(), ids => Assert.Equal([weapon], ids));
        Assert.Equal(weapon, f.Skins.ShownWeapon);
        var key = f.Game.Host.Find<Knockabout.Game.Shop.ShopService>()!.Weapons[weapon].Key;
        Assert.Equal(bare + f.Settings.Models[key].Mass, left.Mass, 4);
        Assert.Equal(left.Mass, right.Mass);
        // only the shown weapon's shapes are in the world, so hidden weapons hit nothing
        f.Game.Host.Step();
        for (var i = 0; i < f.WeaponCount; i++)
        {
            Assert.Equal(i == weapon, f.Skins.WeaponSkinsRight[i].GetComponent<CapsuleCollider>()!.IsInWorld);
        }

        // the level's own player got its weapons from the player template the same way
        var levels = f.Game.Host.Find<PlayerController>()!.GetComponent<PlayerSkinController>()!;
        Assert.Equal(weapon, levels.ShownWeapon);
        Assert.Equal(f.WeaponCount, levels.AnimatedSkinsRight.Count);

        // a level load shows what the record holds, even if nobody announced the change
        f.Game.Saves.UseWeapon(later);
        EventManager.Raise(EventName.LevelLoaded);
        Assert.All(f.Shown(), ids => Assert.Equal([later], ids));
        Assert.Equal(0, f.Engine.Log.ErrorCount);
    }

    // A save from a build with more weapons than this one: the weapon in use has no skin here.
    [Theory]
    [InlineData(10)]
    [InlineData(13)]
    public void CurrentWeaponWithoutASkin_LeavesBothHandsEmpty_IsLoggedOnce_AndKeepsTheStoredId(int broken)
    {
        using var f = new WeaponFixture();
        var left = f.Forearm(f.Settings.LeftHand);
        var bare = left.Mass - f.Settings.Models["bat"].Mass;
        var records = f.Game.Saves.GameSaveData.WeaponData;
        records.ForEach(w => w.SetState(WeaponState.Unlock));
        while (records.Count <= broken)
        {
            records.Add(new WeaponDataSave(records.Count, WeaponState.Lock));
        }
        records[broken].SetState(WeaponState.Use);
        f.Game.Saves.GameSaveData.currentWeaponID = broken;

        // a slide and a level load each ask again; the level's own player is built afresh
        EventManager.Raise(EventName.UpdateWeapon);
        EventManager.Raise(EventName.LevelLoaded);
        var loaded = false;
        EventManager.Subscribe(EventName.LevelLoaded, () => loaded = true);
        f.Game.Host.Find<Knockabout.Game.Core.ContentLoader>()!.LoadNextLevel();
        Assert.True(f.Game.Host.RunUntil(() => loaded, 10f), "the level never loaded");
        EventManager.Raise(EventName.UpdateWeapon);

        Assert.All(f.Shown(), ids => Assert.Empty(ids));
        Assert.Equal(-1, f.Skins.ShownWeapon);
        Assert.Equal(bare, left.Mass, 4);
        var levels = f.Game.Host.Find<PlayerController>()!.GetComponent<PlayerSkinController>()!;
        Assert.Equal(-1, levels.ShownWeapon);
        Assert.DoesNotContain(levels.WeaponSkinsRight, s => s.ActiveSelf);
        var errors = f.Engine.Log.Recent.Where(e => e.Level == LogLevel.Error && e.Message.StartsWith("PlayerSkinController", StringComparison.Ordinal)).Select(e => e.Message);
        Assert.Equal([$"PlayerSkinController: no skin for weapon {broken}; both hands are empty"], errors);
        Assert.Equal(broken, f.Game.Saves.GameSaveData.currentWeaponID);
    }

    [Fact]
    public void TryOn_PutsTheLockedWeaponInBothFists_AndLeavingTheShopPutsTheOwnedOneBack()
    {
        using var f = new WeaponFixture();
        f.Shop.SetBalance(100);
        f.Shop.OpenShop();

        f.Shop.Tap(ShopFixture.TileBody(f.Shop.Items[5]));

        Assert.All(f.Shown(), ids => Assert.Equal([5], ids));
        Assert.Equal(0, f.Game.Saves.GameSaveData.currentWeaponID); // the record was restored at once
        Assert.Equal(WeaponState.Lock, f.Shop.States[5]);

        var back = f.Shop.Screen.SceneObject.GetComponentsInChildren<Button>().Single(b => b.Name == "BackButton");
        f.Shop.Tap(back.RectTransform);

        Assert.All(f.Shown(), ids => Assert.Equal([0], ids));
    }

    [Fact]
    public void Buying_ThrowsConfettiFromTheNewWeaponInBothFists_AndAHiddenWeaponKeepsStill()
    {
        using var f = new WeaponFixture();
        f.Shop.SetBalance(5000);
        f.Shop.OpenShop();
        var bat = WeaponFixture.Fx(f.Skins.WeaponSkinsRight[0]);

        // weapon 3 has never been shown: it must already listen when the purchase is announced
        f.Shop.Tap(ShopFixture.PriceTag(f.Shop.Items[3]));

        Assert.All(f.Shown(), ids => Assert.Equal([3], ids));
        foreach (var skin in new[] { f.Skins.WeaponSkinsLeft[3], f.Skins.WeaponSkinsRight[3] })
        {
            var confetti = WeaponFixture.Fx(skin).ConfettiFX!;
            Assert.Equal(f.Settings.Confetti.Count, WeaponFixture.Particles(confetti));
        }
        Assert.False(bat.ConfettiFX!.IsAlive);

        // the bat, hidden while the purchase was made, does not throw stale confetti when shown again
        f.Game.Saves.UseWeapon(0);
        EventManager.Raise(EventName.UpdateWeapon);
        f.Game.Host.RunFor(0.2f);
        Assert.Equal(0, WeaponFixture.Particles(bat.ConfettiFX));
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(0, true)]
    [InlineData(5, false)]
    [InlineData(8, false)]
    public void Blow_SparksWhereTheWeaponStrikes_OnlyOnTheChosenLayers(int layer, bool sparks)
    {
        using var f = new WeaponFixture();
        f.Game.Host.RunFor(1f); // the arms settle into their pose
        var skin = f.Skins.WeaponSkinsRight[0];
        var fx = WeaponFixture.Fx(skin);
        var model = f.Settings.Models["bat"];
        var barrel = skin.Transform.TransformPoint(model.StrikePoint);
        f.Throw(barrel + new Vector3(0f, 0f, -0.8f), barrel, layer, speed: 6f);

        f.Game.Host.RunFor(0.3f);

        Assert.Equal(sparks, fx.CollisionFX!.ParticleCount > 0);
        if (sparks)
        {
            // at the point of contact: on the bat's surface, within its radius of the barrel's axis
            Assert.True(Vector3.Distance(fx.CollisionFX.Transform.Position, barrel) < model.ShaftRadius + 0.25f, $"sparks at {fx.CollisionFX.Transform.Position}, barrel at {barrel}");
        }
        Assert.Equal(0, WeaponFixture.Particles(WeaponFixture.Fx(f.Skins.WeaponSkinsRight[1]).CollisionFX));
    }
}
