/*
 * Checks how each kind of enemy attacks: when it strikes, how far it reaches, what it costs the
 * player, and whether bullets and bombs return to their pool. The fight tests use Face to pin both
 * hips at a chosen distance, so that walking and ragdoll motion don't change the reach, then step
 * the game frame by frame and watch the player's health. The projectile tests switch the enemy's
 * controller off and launch through Fire or Drop instead. The throwing formula is also tested
 * alone, without a game. Expected values mostly come from the controller's stats or the attack
 * classes' constants, so tuning those seldom breaks a test.
 */
using System.Numerics;
using Knockabout.Game.Enemies;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;

namespace Knockabout.Game.Tests.Enemies;

public sealed class EnemyAttackTests
{
    /// <summary>
    /// Length of one simulated step in seconds. It turns cooldowns into frame counts, so it has to
    /// match the step the host takes.
    /// </summary>
    private const float Frame = 1f / 60f;

    // Both hips pinned on the first stage, 4 m ahead of its centre; the player's hip `offset` from the enemy's.
    private static (Enemy Enemy, EnemyController Controller) Face(FightFixture f, EnemyType type, Vector3 offset)
    {
        var at = f.Stage.Transform.Position + new Vector3(0f, 0f, 4f);
        var enemy = f.Spawn(type, at);
        f.G.Host.Step();
        // The hip is pinned 0.95 m above the spawn point. The offset is measured from hip to hip,
        // so an offset without height is purely a horizontal distance.
        var hip = at + new Vector3(0f, 0.95f, 0f);
        FightFixture.Pin(enemy.EnemyFacade!.HipBody!, hip);
        f.PinPlayer(hip + offset);
        return (enemy, enemy.EnemyFacade.Controller!);
    }

    // Steps `frames` frames and returns the frames (counted from 1) on which the player lost health.
    private static List<int> HitFrames(FightFixture f, int frames, Action<int>? before = null)
    {
        var hits = new List<int>();
        for (var i = 1; i <= frames; i++)
        {
            // Runs before the step, so on frame i the callback sees the state that frame i - 1
            // left behind.
            before?.Invoke(i);
            // Health is compared across exactly one step, so two hits within the same frame would
            // be listed once.
            var health = f.Health.currentHealth;
            f.G.Host.Step();
            if (f.Health.currentHealth < health)
            {
                hits.Add(i);
            }
        }
        return hits;
    }

    [Fact]
    public void Red_HitsOnceEveryCooldownWithinReach_AndStepsOutOfReachStartTheCountOver()
    {
        using var f = new FightFixture();
        // At 60 % of its reach the enemy can strike without moving. The reach is read from the
        // stats file because the enemy and its controller don't exist until Face has spawned them.
        var (enemy, c) = Face(f, EnemyType.Red, new Vector3(c0(EnemyType.Red) * 0.6f, 0f, 0f));
        // The red enemy's 1.2 s make 72 frames. The window below is then 2 * 72 + 10 = 154 frames,
        // which holds the hits due near 72 and 144 but not the one near 216.
        var cooldown = (int)MathF.Round(c.AttackCooldown / Frame);
        var start = f.Health.currentHealth;

        var hits = HitFrames(f, 2 * cooldown + 10);
        Assert.Equal(2, hits.Count);
        Assert.InRange(hits[0], cooldown - 1, cooldown + 1);
        Assert.InRange(hits[1] - hits[0], cooldown - 1, cooldown + 1);
        Assert.Equal(start - 2 * c.Damage, f.Health.currentHealth);

        // out of reach just before a hit was due, then back: a whole cooldown again
        var hip = enemy.EnemyFacade!.HipBody!.Position;
        // The first window ended about 10 frames after the second hit. Another 72 - 20 = 52 frames
        // bring the count to about 62 of 72, so a hit is only some 10 frames away when the player
        // leaves.
        HitFrames(f, cooldown - 20);
        f.PinPlayer(hip + new Vector3(c.AttackDistance + 1f, 0f, 0f));
        Assert.Empty(HitFrames(f, 30));
        f.PinPlayer(hip + new Vector3(c.AttackDistance * 0.6f, 0f, 0f));
        // Had the count merely paused, the hit would come after about 10 frames. Near frame 72 it
        // proves that the count began again from zero.
        var again = HitFrames(f, cooldown + 5);
        Assert.Single(again);
        Assert.InRange(again[0], cooldown - 1, cooldown + 1);
        Assert.Contains(enemy.EnemyFacade.AnimController!.CurrentState, new[] { EnemyAnimController.FIGHT_1, EnemyAnimController.FIGHT_2 });
    }

    /// <summary>
    /// Reads the attack distance for a kind straight from the content folder beside the test
    /// binaries, so it can be used before any enemy has been spawned.
    /// </summary>
    private static float c0(EnemyType type) => EnemyTemplates.ReadStats(Path.Combine(AppContext.BaseDirectory, "content"), type).AttackDistance;

    /// <summary>
    /// The player starts within reach and is moved to the attack distance plus beyondReach during
    /// the wind-up. The blow carries half a metre past that distance, so 0 and 0.3 are hit and 1.2
    /// is not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.3f, true)] // left the reach during the wind-up, but the blow reaches half a metre further
    [InlineData(1.2f, false)]
    public void Purple_StandsWindsUpAndSlams_HurtingThePlayerStillWithinReachAndAHalf(float beyondReach, bool hurt)
    {
        using var f = new FightFixture();
        var (enemy, c) = Face(f, EnemyType.Purple, new Vector3(c0(EnemyType.Purple) * 0.6f, 0f, 0f));
        var facade = enemy.EnemyFacade!;
        var slam = enemy.SceneObject.GetComponentInChildren<AreaMeeleAttack>()!;
        var hip = facade.HipBody!.Position;
        var start = f.Health.currentHealth;

        // A single step is enough: with the player in reach the slam begins at once, not after a
        // first cooldown as the red enemy's hit does.
        f.G.Host.Step();
        Assert.True(slam.IsAttacking);
        Assert.IsType<IdleMove>(c.Movable);
        Assert.True(facade.AttackFX!.ActiveSelf, "the warning shows from the start of the wind-up");
        Assert.Equal(EnemyAnimController.BIG_ENEMY_ATTACK, facade.AnimController!.CurrentState);

        // half a second in, the player steps back; then no damage and no shake until the blow
        f.G.Host.RunFor(0.5f);
        f.PinPlayer(hip + new Vector3(c.AttackDistance + beyondReach, 0f, 0f));
        var cameras = f.G.Cameras;
        // Half a second of the wind-up has passed, so only the rest is stepped, with three frames
        // to spare for rounding. The callback stops checking for shake about two frames before the
        // blow is due, for the same reason.
        var blow = HitFrames(f, (int)((AreaMeeleAttack.WindUpSeconds - 0.5f) / Frame) + 3, i =>
        {
            if (i < (AreaMeeleAttack.WindUpSeconds - 0.5f) / Frame - 2)
            {
                Assert.Equal(0f, cameras.ShakeTimer);
            }
        });
        // The shake is expected in all three rows, whether or not the player is hurt. Only the
        // health tells a hit from a miss.
        Assert.True(cameras.ShakeTimer > 0f, "the blow shakes the camera");
        Assert.Equal(hurt ? 1 : 0, blow.Count);
        Assert.Equal(hurt ? start - c.Damage : start, f.Health.currentHealth);

        // never a second slam while one runs; after the recovery it walks on
        Assert.True(slam.IsAttacking);
        // Five metres past the reach no new slam can begin when the recovery ends, so the enemy
        // has to go back to following.
        f.PinPlayer(hip + new Vector3(c.AttackDistance + 5f, 0f, 0f));
        f.G.Host.RunFor(AreaMeeleAttack.RecoverySeconds + 0.1f);
        Assert.False(slam.IsAttacking);
        Assert.IsType<FollowMove>(c.Movable);
    }

    [Fact]
    public void Pink_ShootsFromAnyDistanceOnceACooldownGiveOrTakeItsJitter_BulletsHurtThePlayerAndGoBackToThePool()
    {
        using var f = new FightFixture();
        var pools = f.UsePools(pink: 1, green: 0);
        var size = f.PoolSize(BaseRangeAttack.PoolName);
        var (enemy, c) = Face(f, EnemyType.Pink, new Vector3(0f, 0f, -12f));
        var shoot = enemy.SceneObject.GetComponentInChildren<BaseRangeAttack>()!;
        var shots = new List<double>();
        // A shot is recognised by the timer: it rises from step to step and falls back when the
        // enemy fires, so a value below the last one marks a shot.
        var last = shoot.Timer;
        var start = f.Health.currentHealth;
        for (var i = 0; i < 60 * 12; i++)
        {
            f.G.Host.Step();
            if (shoot.Timer < last)
            {
                shots.Add(f.G.Host.GameSeconds);
            }
            last = shoot.Timer;
            // The pool must keep its size on every frame, which shows that the shots make do with
            // the bullets already in it.
            Assert.Equal(size, f.PoolSize(BaseRangeAttack.PoolName));
        }
        Assert.InRange(shots.Count, 4, 6);
        for (var i = 1; i < shots.Count; i++)
        {
            // The gap may differ from the cooldown by the jitter either way. One frame is added at
            // the top because a shot can only happen on a step, and 1e-3 absorbs rounding in the
            // summed time.
            Assert.InRange(shots[i] - shots[i - 1], c.AttackCooldown - BaseRangeAttack.Jitter - 1e-3, c.AttackCooldown + BaseRangeAttack.Jitter + Frame + 1e-3);
        }
        // every bullet but one still flying hit the player
        var hits = (start - f.Health.currentHealth) / c.Damage;
        Assert.InRange(hits, shots.Count - 1, shots.Count);
        Assert.Equal(start - hits * c.Damage, f.Health.currentHealth);
        Assert.True(pools.CountActive(BaseRangeAttack.PoolName) <= 1);
        Assert.Equal(EnemyAnimController.SHOOTING, enemy.EnemyFacade!.AnimController!.CurrentState);
    }

    [Fact]
    public void Bullet_ThatHitsAnythingButThePlayerHurtsNobody_AndOneThatHitsNothingComesBackAfterItsLife()
    {
        using var f = new FightFixture();
        var pools = f.UsePools(pink: 1, green: 0);
        // the shooter only lends its hub: it does not shoot itself
        var pink = f.Spawn(EnemyType.Pink, f.Stage.Transform.Position + new Vector3(6f, 0f, 6f));
        pink.EnemyFacade!.Controller!.Enabled = false;
        f.G.Host.Step();
        var start = f.Health.currentHealth;

        // straight down into the ground
        var down = Fire(pools, pink.EnemyFacade!, f.Stage.Transform.Position + new Vector3(-5f, 2f, 5f), -Vector3.UnitY);
        Assert.True(f.G.Host.RunUntil(() => !down.SceneObject.ActiveSelf, 1f), "the bullet stayed out after striking the ground");
        // Back in the pool, the bullet lies at the origin and not where it struck.
        Assert.Equal(Vector3.Zero, down.Transform.Position);

        // straight up into the empty sky
        var up = Fire(pools, pink.EnemyFacade!, f.Stage.Transform.Position + new Vector3(-5f, 8f, 5f), Vector3.UnitY);
        // The two waits bracket the lifetime: 0.2 s before its end the bullet is still out, and
        // 0.2 s after it the bullet is gone.
        f.G.Host.RunFor(BulletController.LifeSeconds - 0.2f);
        Assert.True(up.SceneObject.ActiveSelf);
        f.G.Host.RunFor(0.4f);
        Assert.False(up.SceneObject.ActiveSelf);
        Assert.Equal(0, pools.CountActive(BaseRangeAttack.PoolName));
        Assert.Equal(start, f.Health.currentHealth);
    }

    // A projectile starts inside an enemy's pelvis, heading for the player 4 m behind it: another
    // enemy's body stops it there (a bullet goes back to its pool unspent, a bomb goes off on the
    // spot), while the shooter's or thrower's own body lets it through.
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Projectile_StopsAtTheFirstEnemyInItsWay_ButPassesThroughItsOwnShooter(bool bomb, bool ownBody)
    {
        using var f = new FightFixture();
        var pools = f.UsePools(pink: 1, green: 1);
        var shooter = f.Spawn(bomb ? EnemyType.Green : EnemyType.Pink, f.Stage.Transform.Position + new Vector3(6f, 0f, 6f));
        // With ownBody the shooter itself is pinned around the starting point. Otherwise a red
        // enemy stands there and the shooter stays off to the side.
        var blocker = ownBody ? shooter : f.Spawn(EnemyType.Red, f.Stage.Transform.Position + new Vector3(-6f, 0f, 6f));
        shooter.EnemyFacade!.Controller!.Enabled = false;
        blocker.EnemyFacade!.Controller!.Enabled = false;
        f.G.Host.Step();
        // The player's hip is 2 m behind the stage centre and the projectile starts 4 m in front
        // of it, both 0.95 m up, so a level shot along -Z meets the player.
        var player = f.Stage.Transform.Position + new Vector3(0f, 0.95f, -2f);
        var inside = player + new Vector3(0f, 0f, 4f);
        f.PinPlayer(player);
        FightFixture.Pin(blocker.EnemyFacade.HipBody!, inside);
        f.G.Host.Step();
        var start = f.Health.currentHealth;

        if (bomb)
        {
            var b = Drop(pools, shooter.EnemyFacade, inside);
            Assert.True(f.G.Host.RunUntil(() => b.Exploded, 1f), "the bomb never went off");
            // The height of the blast tells what set the bomb off. It is let go about 0.95 m up,
            // so above 0.6 m the enemy's body stopped it, and below 0.5 m it fell through its
            // thrower to the ground.
            var height = b.Transform.Position.Y - f.Ground;
            if (ownBody)
            {
                Assert.True(height < 0.5f, $"the bomb went off {height:0.00} m up, inside its own thrower");
            }
            else
            {
                Assert.True(height > 0.6f, $"the bomb fell through the enemy to {height:0.00} m before it went off");
            }
            return;
        }
        var bullet = Fire(pools, shooter.EnemyFacade, inside, -Vector3.UnitZ);
        Assert.True(f.G.Host.RunUntil(() => !bullet.SceneObject.ActiveSelf, 1f), "the bullet stayed out");
        // 5 is the damage that Fire hands to the bullet. It is lost only when the bullet gets
        // through its own shooter and reaches the player.
        Assert.Equal(ownBody ? start - 5 : start, f.Health.currentHealth);
    }

    /// <summary>
    /// Takes a bullet from the pool, gives it its owner and a damage of 5, and then pushes it. The
    /// owner has to be set before it flies, since it decides whose body the bullet passes through.
    /// The push is an impulse, so the speed also depends on the bullet's mass. Direction is
    /// expected to have length 1.
    /// </summary>
    private static BulletController Fire(Knockabout.Platform.Pools.ObjectPoolManager pools, EnemyFacade facade, Vector3 from, Vector3 direction)
    {
        var bullet = pools.Take(BaseRangeAttack.PoolName, from, Quaternion.Identity)!.GetComponent<BulletController>()!;
        bullet.Init(facade, 5);
        bullet.Body!.AddForce(direction * 12f, ForceMode.Impulse);
        return bullet;
    }

    /// <summary>
    /// The values follow from v² = 15 * d² / (d - h), with d the horizontal distance and h the
    /// height. For (8, 0, 0) this is the root of 120, or 10.954. For (6, -1, 8), d is 10 and h is
    /// -1, giving the root of 1500 / 11, or 11.677. Straight up, d is 0 and so is the speed.
    /// </summary>
    [Theory]
    [InlineData(8f, 0f, 0f, 10.954451f)]
    [InlineData(6f, -1f, 8f, 11.677484f)]
    [InlineData(0f, 3f, 0f, 0f)]
    public void BallisticVelocity_IsTheSpeedOfA45DegreeThrowUnderGravity15(float x, float y, float z, float expected) =>
        Assert.Equal(expected, AreaRangeAttack.BallisticVelocity(new Vector3(x, y, z)), 4);

    [Theory]
    [InlineData(5f, 4.999f)] // just under the 45-degree line: the formula gives about 1,900 m/s
    [InlineData(5f, 5f)]     // on it: infinite
    [InlineData(0f, 0f)]     // at the hand: not a number
    public void Throw_AtATargetNoFortyFiveDegreeThrowReaches_IsCappedNotFlungOrBroken(float distance, float height)
    {
        var velocity = AreaRangeAttack.LaunchVelocity(new Vector3(distance, height, 0f));
        // At distance 5 and height 5 the 45-degree formula divides by zero, and at the hand it
        // becomes 0 / 0. A velocity like that would spoil the bomb's position, so each component
        // has to be finite.
        Assert.True(float.IsFinite(velocity.X) && float.IsFinite(velocity.Y) && float.IsFinite(velocity.Z), velocity.ToString());
        Assert.InRange(velocity.Length(), 0f, AreaRangeAttack.MaxLaunchSpeed * 2f);
    }

    [Theory]
    [InlineData(4f, 0f)]
    [InlineData(8f, -0.6f)]
    [InlineData(12f, -1f)]
    public void ThrownBomb_ComesDownWhereItWasAimed(float distance, float height)
    {
        // the flight under the bomb's own gravity, stepped as the physics does
        var v = AreaRangeAttack.LaunchVelocity(new Vector3(distance, height, 0f));
        var p = Vector3.Zero;
        var g = new Vector3(0f, -BombController.Gravity, 0f);
        // The first condition keeps the loop going while the bomb rises. With a target at height 0
        // the second one is false at the start, and the flight would end before its first step.
        while (v.Y > 0f || p.Y > height)
        {
            v += g * 0.001f;
            p += v * 0.001f;
        }
        // within a metre: well inside the blast's reach of the target
        Assert.InRange(p.X, distance - 1f, distance + 1f);
    }

    [Fact]
    public void Green_ThrowsBombsInCyclesThatLandOnThePlayer_AndTheBombsComeBackASecondAfterTheBlast()
    {
        using var f = new FightFixture();
        var pools = f.UsePools(pink: 0, green: 1);
        var size = f.PoolSize(AreaRangeAttack.PoolName);
        var (enemy, c) = Face(f, EnemyType.Green, new Vector3(0f, 0f, -8f));
        var throwing = enemy.SceneObject.GetComponentInChildren<AreaRangeAttack>()!;
        var handScale = throwing.BombModel!.Transform.LocalScale;
        var start = f.Health.currentHealth;
        BombController? bomb = null;
        double thrown = 0, exploded = 0, back = 0;
        // Gives up after six seconds, and stops as soon as the first bomb is back, so that the
        // health check below covers a single blast.
        for (var i = 0; i < 60 * 6 && back == 0; i++)
        {
            f.G.Host.Step();
            Assert.Equal(size, f.PoolSize(AreaRangeAttack.PoolName));
            if (bomb == null && pools.CountActive(AreaRangeAttack.PoolName) == 1)
            {
                bomb = pools.SceneObject.GetComponentsInChildren<BombController>().Single(b => b.SceneObject.ActiveSelf);
                thrown = f.G.Host.GameSeconds;
                Assert.True(throwing.isAttack);
                // The model in the hand shrinks to nothing on the frame the pooled bomb appears,
                // so that the bomb is not seen twice.
                Assert.Equal(Vector3.Zero, throwing.BombModel.Transform.LocalScale);
                Assert.Equal(EnemyAnimController.THROW_BOMB, enemy.EnemyFacade!.AnimController!.CurrentState);
            }
            if (bomb != null && exploded == 0 && bomb.Exploded)
            {
                exploded = f.G.Host.GameSeconds;
                Assert.True(Vector3.Distance(bomb.Transform.Position, f.Player.HipNode!.Position) < BombController.BlastRadius, "the bomb went off away from the player");
                Assert.False(bomb.Model!.ActiveSelf);
                Assert.True(bomb.ExplosionFX!.IsAlive);
            }
            if (exploded > 0 && back == 0 && pools.CountActive(AreaRangeAttack.PoolName) == 0)
            {
                back = f.G.Host.GameSeconds;
            }
        }
        Assert.True(thrown > 0 && exploded > thrown && back > exploded);
        // A 45-degree throw over 8 level metres under gravity 15 leaves at 10.95 m/s, 7.75 m/s of
        // it forward, and takes about 1.03 s. That lies within the upper limit.
        Assert.InRange(exploded - thrown, 0.3, 1.2);
        // The bomb stays out for one second after the blast. Both moments are only noticed on a
        // step, hence the two frames of slack.
        Assert.InRange(back - exploded, 1.0 - 1e-3, 1.0 + 2 * Frame);
        Assert.Equal(start - c.Damage, f.Health.currentHealth);
        // a new bomb grows in the hand
        Assert.Equal(handScale, throwing.BombModel.Transform.LocalScale);
    }

    [Fact]
    public void Bomb_ThatGoesOffThreeMetresOrMoreFromThePlayerHurtsNobody_AndOneThatTouchesNothingComesBackAfterFourSeconds()
    {
        using var f = new FightFixture();
        var pools = f.UsePools(pink: 0, green: 1);
        // the bomber only lends its hub: it throws nothing itself
        var green = f.Spawn(EnemyType.Green, f.Stage.Transform.Position + new Vector3(6f, 0f, 6f));
        green.EnemyFacade!.Controller!.Enabled = false;
        f.G.Host.Step();
        var start = f.Health.currentHealth;
        var hip = f.Player.HipNode!.Position;
        f.PinPlayer(hip);

        // 3.2 m sideways keeps the blast more than 3 m from the hip whatever its height, and the
        // drop from half a metre is short.
        var near = Drop(pools, green.EnemyFacade!, new Vector3(hip.X + 3.2f, f.Ground + 0.5f, hip.Z));
        Assert.True(f.G.Host.RunUntil(() => near.Exploded, 1f));
        Assert.Equal(start, f.Health.currentHealth);
        f.G.Host.RunFor(1.05f);
        Assert.False(near.SceneObject.ActiveSelf);

        // far out beside the level, where there is nothing to strike on the way down
        var lost = Drop(pools, green.EnemyFacade!, new Vector3(hip.X + 300f, f.Ground + 10f, hip.Z));
        // 3.9 s and then 0.2 s more bracket the four-second life of a bomb that touches nothing.
        f.G.Host.RunFor(3.9f);
        Assert.True(lost.SceneObject.ActiveSelf);
        Assert.False(lost.Exploded);
        f.G.Host.RunFor(0.2f);
        Assert.False(lost.SceneObject.ActiveSelf);
        Assert.Equal(start, f.Health.currentHealth);
    }

    /// <summary>
    /// Takes a bomb from the pool and gives it its thrower and a damage of 14. It gets no push, so
    /// it falls from where it was placed.
    /// </summary>
    private static BombController Drop(Knockabout.Platform.Pools.ObjectPoolManager pools, EnemyFacade facade, Vector3 at)
    {
        var bomb = pools.Take(AreaRangeAttack.PoolName, at, Quaternion.Identity)!.GetComponent<BombController>()!;
        bomb.Init(facade, 14);
        return bomb;
    }
}
