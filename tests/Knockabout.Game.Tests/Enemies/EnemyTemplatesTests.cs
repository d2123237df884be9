/*
 * Checks the templates that enemies and projectiles are made from, without playing a fight. The
 * first test builds each kind from the content folder and follows the references from the hub to
 * the body, the attack and the weapon. The second damages a stats file and expects a refusal that
 * names the file and the field. The third looks at the parts and layers of the bullet and the
 * bomb, then opens a level to see which layers its pools let collide.
 */
using Knockabout.Game.Enemies;
using Knockabout.Game.Tests.Level;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Rendering;

namespace Knockabout.Game.Tests.Enemies;

public sealed class EnemyTemplatesTests
{
    [Theory]
    [InlineData(EnemyType.Red, typeof(BaseMeeleAttack))]
    [InlineData(EnemyType.Purple, typeof(AreaMeeleAttack))]
    [InlineData(EnemyType.Pink, typeof(BaseRangeAttack))]
    [InlineData(EnemyType.Green, typeof(AreaRangeAttack))]
    public void EachKind_CarriesItsAttack_ItsFilesStats_AndAHubWiredIntoItsOwnBody(EnemyType type, Type attack)
    {
        var root = EnemyTemplates.Build(LevelTestContent.ContentRoot, type);
        // The stats are read a second time from the same folder and compared with the controller,
        // so retuning a file doesn't break the test. Only speed and damage have to be above zero.
        var stats = EnemyTemplates.ReadStats(LevelTestContent.ContentRoot, type);
        var enemy = root.GetComponent<Enemy>()!;
        var facade = enemy.EnemyFacade!;
        var c = facade.Controller!;
        Assert.Same(root.GetComponent<EnemyFacade>(), facade);
        Assert.Equal((type, stats.Speed, stats.Damage, stats.AttackDistance, stats.AttackCooldown), (c.Type, c.Speed, c.Damage, c.AttackDistance, c.AttackCooldown));
        Assert.True(stats.Speed > 0 && stats.Damage > 0);
        // Single fails if the behaviour object carries no attack or more than one. IsType wants
        // exactly this class, so a class derived from it would not pass.
        Assert.IsType(attack, root.Transform.Find(EnemyTemplates.BehaviorName)!.SceneObject.GetComponents<IAttack>().Single());

        // every piece the hub names lies in this body, the arrow on the hip, the animation beside the animator
        Assert.Same(root, facade.HipBody!.SceneObject.Transform.Root.SceneObject);
        // The joint, the force and the arrow have to sit on the very object that carries the hip
        // body. A reference into another copy of the body would fail here.
        Assert.Same(facade.HipBody.SceneObject, facade.HipJoint!.SceneObject);
        Assert.Same(facade.HipBody.SceneObject, facade.HipForce!.SceneObject);
        Assert.Same(facade.HipBody.SceneObject, facade.TargetArrow!.SceneObject);
        Assert.Same(facade.HipBody.Transform, facade.AnimController!.HipNode);
        Assert.NotNull(facade.AnimController.GetComponent<Animator>());
        Assert.Same(facade, facade.BodyPartController!.Facade);
        // Only the purple kind has a warning effect on the hub. The effect of a BaseMeeleAttack
        // belongs to the attack itself and is checked in the switch below.
        Assert.Equal(type == EnemyType.Purple, facade.AttackFX != null);

        switch (root.Transform.Find(EnemyTemplates.BehaviorName)!.SceneObject.GetComponent<IAttack>())
        {
            case BaseRangeAttack shoot:
                Assert.Equal(stats.ProjectileSpeed, shoot.Speed);
                // As a child of the weapon the muzzle moves with it, so shots start at the pistol
                // in any pose.
                Assert.True(shoot.BulletCreator!.IsChildOf(facade.BodyPartController.Weapon!.Transform), "the muzzle is not on the pistol");
                break;
            case AreaRangeAttack throwing:
                Assert.Same(facade.BodyPartController.Weapon, throwing.BombModel);
                Assert.NotNull(throwing.BombCreator);
                break;
            case BaseMeeleAttack hit:
                Assert.NotNull(hit.AttackFX);
                break;
        }
        // An effect that exists must start switched off. Kinds without one count as off and pass.
        Assert.False(facade.AttackFX?.ActiveSelf ?? false);
    }

    /// <summary>
    /// Each row swaps one piece of text in the red enemy's file. The first removes a required
    /// field, the second makes the speed negative, and the third adds a field the reader doesn't
    /// know.
    /// </summary>
    [Theory]
    [InlineData("\"damage\": 6,", "", "characters/enemy_red.json: stats.damage:")]
    [InlineData("\"speed\": 50,", "\"speed\": -5,", "characters/enemy_red.json: stats.speed:")]
    [InlineData("\"attackCooldown\": 1.2", "\"attackCooldown\": 1.2, \"range\": 3", "characters/enemy_red.json: stats.range: unknown field")]
    public void FaultyStats_AreRefused_NamingTheFileAndTheField(string from, string to, string message)
    {
        using var content = new TempContent();
        var path = Path.Combine(content.Root, "characters", "enemy_red.json");
        var text = File.ReadAllText(path);
        // Replace changes nothing when the text isn't found. If the file is reformatted or
        // retuned, this line fails first and shows that the row needs updating, not the reader.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
        var e = Assert.Throws<AssetLoadException>(() => EnemyTemplates.Build(content.Root, EnemyType.Red));
        Assert.True(e.Message.StartsWith(message, StringComparison.Ordinal), e.Message);
    }

    [Fact]
    public void TheProjectiles_AreVisibleAndFlyOnLayersThatMissTheEnemies()
    {
        var bullet = ProjectileTemplates.BuildBullet();
        var bomb = ProjectileTemplates.BuildBomb();
        Assert.Equal(ProjectileTemplates.BulletLayer, bullet.Layer);
        Assert.Equal(ProjectileTemplates.BombLayer, bomb.Layer);
        Assert.NotEmpty(bullet.GetComponentsInChildren<MeshRenderer>());
        Assert.NotNull(bullet.GetComponentInChildren<ParticleSystem>()); // the trail
        var b = bomb.GetComponent<BombController>()!;
        Assert.NotEmpty(b.Model!.GetComponentsInChildren<MeshRenderer>());
        Assert.NotNull(b.FuseFX);
        Assert.NotNull(b.ExplosionFX);
        // The mask has the player's bit alone, so a bullet may strike other layers but hurts only
        // the player.
        Assert.Equal(1 << ProjectileTemplates.PlayerLayer, bullet.GetComponent<BulletController>()!.DamagedLayers);

        // a level's pools set the layers up: projectiles pass through each other, not enemies, the player or the ground
        using var f = new FightFixture(play: false);
        var physics = f.Engine.Physics;
        foreach (var layer in new[] { ProjectileTemplates.BulletLayer, ProjectileTemplates.BombLayer })
        {
            // Contact with enemies stays on, because another enemy's body has to stop a
            // projectile. Passing through its own shooter can't be settled by layers, as both
            // enemies share one.
            Assert.True(physics.GetLayerCollision(layer, ProjectileTemplates.EnemyLayer));
            // Run for both layers, these two lines cover bullet against bullet, bullet against
            // bomb and bomb against bomb.
            Assert.False(physics.GetLayerCollision(layer, ProjectileTemplates.BulletLayer));
            Assert.False(physics.GetLayerCollision(layer, ProjectileTemplates.BombLayer));
            Assert.True(physics.GetLayerCollision(layer, ProjectileTemplates.PlayerLayer));
            Assert.True(physics.GetLayerCollision(layer, 0));
        }
        Assert.True(f.Pools.HasPool(BaseRangeAttack.PoolName) && f.Pools.HasPool(AreaRangeAttack.PoolName));
    }
}
