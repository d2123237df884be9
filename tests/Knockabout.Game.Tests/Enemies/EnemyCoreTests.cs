/*
 * Checks what lies beneath the attacks: how an enemy turns and walks, when its controller runs its
 * behaviours, and how it lands from a drop. The controller is tested by swapping in a Recorder
 * that counts calls, while the other tests let the real movement run and measure positions and
 * angles. The live tests step the host before reading a result, because the state they look at is
 * updated by frames and physics steps.
 */
using System.Numerics;
using Knockabout.Game.Enemies;
using Knockabout.Game.Player;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Tests.Enemies;

public sealed class EnemyCoreTests
{
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 1f)]
    [InlineData(0.3f, -0.5f, -1f)]
    public void FacingRotation_TurnsTheBodyTowardTheDirection_AboutTheVerticalOnly(float x, float y, float z)
    {
        // The vertical part must drop out: (0.3, −0.5, −1) should face along (0.3, 0, −1), which
        // is about (0.287, 0, −0.958) at unit length.
        var d = Vector3.Normalize(new Vector3(x, y, z));
        var target = FollowMove.FacingRotation(d);
        // the drive chases the inverse of the target, so the body's forward goes where the player is
        var forward = Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(target));
        var flat = Vector3.Normalize(new Vector3(d.X, 0f, d.Z));
        Assert.True(Vector3.Distance(flat, forward) < 1e-4f, $"faces {forward} for {flat}");
        // An up vector left unchanged means the rotation has no tilt and is a pure turn about the
        // vertical.
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitY, target).Y - 1f) < 1e-5f);
    }

    /// <summary>
    /// One object stands in for both the movement and the attack, so a single set of counters shows
    /// which calls the controller makes.
    /// </summary>
    private sealed class Recorder : IMovable, IAttack
    {
        public int Moves, Looks, Attacks;

        public void Move() => Moves++;

        public void LookAt() => Looks++;

        public void Attack() => Attacks++;

        public void Init(EnemyFacade facade, EnemyController controller)
        {
        }
    }

    [Fact]
    public void Controller_TurnsInAnyStateButWalksAndAttacksOnlyInPlay_AndADeadEnemyDoesNeither()
    {
        using var f = new FightFixture();
        var enemy = f.Spawn(EnemyType.Red, f.Stage.Transform.Position + new Vector3(0f, 0f, 6f));
        f.G.Host.Step();
        var c = enemy.EnemyFacade!.Controller!;
        var r = new Recorder();
        c.ChangeMovingBehaviors(r);
        c.ChangeAttackBehaviors(r);

        f.G.Host.RunFor(0.5f);
        // Attacks run once per frame, 60 a second, while moving and looking run once per physics
        // step, so half a second gives 30 against 25.
        Assert.Equal(30, r.Attacks);
        Assert.Equal(25, r.Moves); // the physics runs at 50 steps a second
        Assert.Equal(25, r.Looks);

        f.G.State.Reset(); // back on the menu
        r.Moves = r.Looks = r.Attacks = 0;
        f.G.Host.RunFor(0.5f);
        // Outside play only the turning goes on, at its usual rate.
        Assert.Equal((0, 25, 0), (r.Moves, r.Looks, r.Attacks));

        // Play resumes before the enemy dies, so the zeros that follow can come only from its
        // death and not from the game state.
        f.G.State.SetGameState(GameState.Gameplay);
        enemy.EnemyFacade.BodyPartController!.EnemyDead();
        r.Moves = r.Looks = r.Attacks = 0;
        f.G.Host.RunFor(0.5f);
        Assert.Equal((0, 0, 0), (r.Moves, r.Looks, r.Attacks));
    }

    [Fact]
    public void Enemy_WalksUpToThePlayer_FacingIt()
    {
        using var f = new FightFixture();
        var player = f.Player.HipNode!.Position;
        // Pinned where it already stands, so any loss of distance is the enemy's own walking.
        f.PinPlayer(player);
        var enemy = f.Spawn(EnemyType.Red, new Vector3(player.X + 6f, f.Ground, player.Z + 6f));
        var hip = enemy.EnemyFacade!.HipBody!;
        // Half a second to land and find its balance before the starting distance is taken, about
        // 8.5 m at the spawn.
        f.G.Host.RunFor(0.5f);
        var before = Vector3.Distance(hip.Position, player);
        f.G.Host.RunFor(2.5f);
        var after = Vector3.Distance(hip.Position, player);
        Assert.True(before - after > 2.5f, $"came from {before:0.0} m only to {after:0.0} m");
        var toPlayer = Vector3.Normalize(new Vector3(player.X - hip.Position.X, 0f, player.Z - hip.Position.Z));
        var forward = hip.Transform.Forward;
        Assert.True(MathX.Angle(toPlayer, Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z))) < 20f, "the enemy does not face the player");
        Assert.True(MathX.Angle(Vector3.UnitY, hip.Transform.Up) < 15f, "the enemy stumbles");
    }

    [Fact]
    public void Direction_KeepsItsVerticalPart_AndIsNoneWhereTheHipsMeet()
    {
        using var f = new FightFixture();
        var enemy = f.Spawn(EnemyType.Red, f.Stage.Transform.Position + new Vector3(0f, 0f, 6f));
        f.G.Host.Step();
        var facade = enemy.EnemyFacade!;
        var hip = facade.HipBody!.Position;
        f.PinPlayer(hip + new Vector3(0f, 3f, 4f));
        f.G.Host.Step();
        // An offset of (0, 3, 4) is 5 m long, which gives the unit direction (0, 0.6, 0.8) with
        // the height kept.
        Assert.True(Vector3.Distance(new Vector3(0f, 0.6f, 0.8f), FollowMove.DirectionToPlayer(facade)) < 0.05f);

        // the player's hip right on the enemy's: no push and no turn
        FightFixture.Pin(facade.HipBody, hip);
        f.PinPlayer(hip);
        var joint = facade.HipJoint!;
        // A 40-degree turn serves as a marker: with no direction to face, both LookAt calls must
        // leave it untouched instead of writing a broken or default rotation.
        joint.TargetRotation = MathX.Euler(0f, 40f, 0f);
        new FollowMove(facade, facade.Controller!).LookAt();
        new IdleMove(facade, facade.Controller!).LookAt();
        Assert.Equal(Vector3.Zero, FollowMove.DirectionToPlayer(facade));
        Assert.True(MathX.Angle(MathX.Euler(0f, 40f, 0f), joint.TargetRotation) < 1e-3f);
    }

    [Fact]
    public void Drop_FallsAtFullGravityWithoutSupport_AndTheSupportComesOnOverTheGround()
    {
        using var f = new FightFixture();
        var enemy = f.Spawn(EnemyType.Red, f.Stage.Transform.Position + new Vector3(4f, 15f, 6f));
        var facade = enemy.EnemyFacade!;
        var c = facade.Controller!;
        f.G.Host.RunFor(0.2f);
        Assert.False(c.IsGrounded);
        Assert.False(facade.HipForce!.Enabled);
        // 15 m at full gravity take 1.75 s; at a tenth of it they would take 5.5
        Assert.True(f.G.Host.RunUntil(() => c.IsGrounded, 2.2f), "still up");
        f.G.Host.RunFor(1.5f);
        Assert.True(facade.HipForce.Enabled);
        // Once the support is back, the hip must settle at standing height, neither slumped on the
        // ground nor pushed up off it.
        Assert.InRange(facade.HipBody!.Position.Y - f.Ground, 0.75f, 1.1f);
    }
}
