/*
 * Checks med kits from pick-up to content loading. The pick-up tests switch to gameplay, step once
 * after placing a kit, then move the hip onto it and let frames run, so the healing comes from the
 * physics trigger and not from a direct call. The remaining tests inspect the kits in a shipped
 * level and build health and kits from JSON written to a temporary folder.
 */
using System.Numerics;
using Knockabout.Game.Level;
using Knockabout.Game.Player;
using Knockabout.Game.Tests.Level;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Vortan;

namespace Knockabout.Game.Tests.Player;

public class MedKitTests
{
    /// <summary>
    /// Both spots are ten units from where the hip waits and six from each other, so the hip
    /// touches a kit only after MoveOnto, and one at a time.
    /// </summary>
    private static readonly Vector3 KitA = HealthFixture.Away + new Vector3(0f, -1f, 10f);
    private static readonly Vector3 KitB = HealthFixture.Away + new Vector3(6f, -1f, 10f);

    [Fact]
    public void PickUp_HealsOnce_EvenWhenThePlayerWalksOverTheKitAgain()
    {
        using var f = new HealthFixture();
        f.Game.State.SetGameState(GameState.Gameplay);
        // Full health is 100, so this leaves 40, with room for the heals to count in full: 40 + 25
        // = 65.
        f.Health.ApplyDamage(60);
        var kit = f.MedKit(KitA, healthCount: 25);
        f.Game.Host.Step();

        f.MoveOnto(KitA);
        f.Game.Host.RunFor(0.1f);
        Assert.Equal(65, f.Health.currentHealth);
        Assert.True(kit.IsPickedUp);
        Assert.False(kit.Collider!.Enabled);
        Assert.True(f.Trigger.HealFX!.ParticleCount > 0, "the heal burst plays at the pick-up");

        // away and back onto the same spot: the kit is spent
        f.Hip.Position = HealthFixture.Away;
        f.Game.Host.RunFor(0.1f);
        f.MoveOnto(KitA);
        f.Game.Host.RunFor(0.1f);
        // A second heal from the same kit would show as 90.
        Assert.Equal(65, f.Health.currentHealth);
    }

    [Fact]
    public void PickUp_OfTwoKits_HealsByEach()
    {
        using var f = new HealthFixture();
        f.Game.State.SetGameState(GameState.Gameplay);
        f.Health.ApplyDamage(60);
        f.MedKit(KitA, healthCount: 10);
        f.MedKit(KitB, healthCount: 15);
        f.Game.Host.Step();
        f.MoveOnto(KitA);
        f.Game.Host.RunFor(0.1f);
        f.MoveOnto(KitB);
        f.Game.Host.RunFor(0.1f);
        // Both heals are needed for 40 + 10 + 15 = 65; a single one would give 50 or 55.
        Assert.Equal(65, f.Health.currentHealth);
    }

    [Fact]
    public void Apply_FliesTheKitTwoUnitsOverTheTrigger_AndShrinksItAway_StillSpinning()
    {
        using var f = new HealthFixture();
        f.Game.State.SetGameState(GameState.Gameplay);
        var kit = f.MedKit(KitA, healthCount: 10);
        f.Game.Host.Step();
        f.MoveOnto(KitA);
        // Long enough for the trigger to take the kit, but short of the end of its flight.
        f.Game.Host.RunFor(0.05f);
        Assert.True(kit.IsPickedUp);
        // The hip is kinematic and is not moved again, so a target read now still holds when the
        // kit arrives.
        var target = f.Trigger.Transform.Position + new Vector3(0f, 2f, 0f);
        f.Game.Host.RunFor(0.4f);
        Assert.True(Vector3.Distance(target, kit.Transform.Position) < 1e-3f, $"kit at {kit.Transform.Position}, expected {target}");
        Assert.Equal(Vector3.Zero, kit.Transform.LocalScale);
        // The kit stays active at zero scale, which lets its spin be measured after it has
        // vanished from view.
        Assert.True(kit.SceneObject.ActiveInHierarchy);
        var before = kit.Transform.Rotation;
        f.Game.Host.RunFor(0.5f);
        // Half a second at that speed is 45 degrees; the range leaves five either way for frame
        // steps.
        Assert.InRange(MathX.Angle(before, kit.Transform.Rotation), 40f, 50f); // 90 degrees a second
    }

    [Fact]
    public void Trigger_IgnoresCollidersWithoutAMedKit()
    {
        using var f = new HealthFixture();
        f.Game.State.SetGameState(GameState.Gameplay);
        f.Health.ApplyDamage(60);
        var crate = f.Engine.CreateObject("Crate");
        // A solid box and a trigger volume share the spot, 0.1 below where the hip will be, so
        // both kinds of collider meet the player's trigger.
        crate.Transform.Position = KitA + new Vector3(0f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        var volume = f.Engine.CreateObject("SomeTrigger");
        volume.Transform.Position = KitA + new Vector3(0f, 0.5f, 0f);
        var trigger = volume.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        f.Game.Host.Step();
        f.MoveOnto(KitA);
        f.Game.Host.RunFor(0.2f);
        Assert.Equal(40, f.Health.currentHealth);
        Assert.Equal(0, f.Trigger.HealFX!.ParticleCount);
    }

    [Fact]
    public void ShippedLevels_PlaceRealMedKits_WithTheHealthOfTheContentFile()
    {
        using var host = LevelTestContent.StartHost();
        var level = LevelTestContent.Instantiate(host, "levels/level_003.json");
        // OfType drops stages without a kit, so the count below is of kits and not of stages.
        var kits = level.GetComponentsInChildren<LevelStageData>(includeInactive: true).Select(s => s.MedKit).OfType<MedKit>().ToList();
        Assert.Equal(2, kits.Count);
        foreach (var kit in kits)
        {
            Assert.Equal(100, kit.HealthCount);
            Assert.Equal(90f, kit.RotateSpeed);
            Assert.True(kit.Collider is BoxCollider { IsTrigger: true, Enabled: true });
            Assert.Same(kit.SceneObject, kit.Collider!.SceneObject);
        }
    }

    [Fact]
    public void Content_SetsMaxHealthAndHealthCount_AndAMalformedFileNamesFileAndField()
    {
        // The content root is the test's own, and its subfolders are made first because writing a
        // file does not create them.
        var root = Path.Combine(Path.GetTempPath(), "knockabout-health-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "characters"));
        Directory.CreateDirectory(Path.Combine(root, "pickups"));
        try
        {
            // Only two fields are given, and Build accepts the file, so the fields left out are
            // optional.
            File.WriteAllText(Path.Combine(root, PlayerHealthTemplate.HealthPath), """{ "maxHealth": 250, "trigger": { "radius": 0.8 } }""");
            File.WriteAllText(Path.Combine(root, PlayerHealthTemplate.MedKitPath), """{ "healthCount": 35, "rotateSpeed": 45 }""");
            var player = Knockabout.Platform.Scene.SceneObject.CreateTemplate("P");
            var hip = player.CreateChild("Hips");
            var health = PlayerHealthTemplate.Build(root, player, hip);
            Assert.Equal(250, health.maxHealth);
            Assert.Equal(0.8f, hip.GetComponentInChildren<SphereCollider>()!.Radius);
            var kit = PlayerHealthTemplate.BuildMedKit(root, player, Vector3.Zero);
            Assert.Equal(35, kit.HealthCount);
            Assert.Equal(45f, kit.RotateSpeed);

            // A health count must be a whole number; 2.5 is refused and not rounded.
            File.WriteAllText(Path.Combine(root, PlayerHealthTemplate.MedKitPath), """{ "healthCount": 2.5 }""");
            var e = Assert.Throws<AssetLoadException>(() => PlayerHealthTemplate.BuildMedKit(root, player, Vector3.Zero));
            Assert.Contains("pickups/med_kit.json: healthCount", e.Message);
            // An unknown key is an error and is not skipped, and the message gives its dotted path
            // inside the file.
            File.WriteAllText(Path.Combine(root, PlayerHealthTemplate.HealthPath), """{ "healthBar": { "hieght": 2 } }""");
            e = Assert.Throws<AssetLoadException>(() => PlayerHealthTemplate.Build(root, player, hip));
            Assert.Contains("characters/player_health.json: healthBar.hieght", e.Message);
        }
        finally
        {
            // Runs even when an assertion fails, so no content folder is left behind.
            Directory.Delete(root, recursive: true);
        }
    }
}
