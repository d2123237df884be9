/*
 * Checks which animation state an enemy is in as the game moves from menu to play to a lost level,
 * and during attacks and death. The tests spawn enemies on a stage that starts outside play,
 * switch the game state or start an attack, and read the state from the controller or the
 * Animator. Where restarting matters, they compare the state's time before and after a repeated
 * call.
 */
using System.Numerics;
using Knockabout.Game.Enemies;
using Knockabout.Platform.Animation;
using Vortan;

namespace Knockabout.Game.Tests.Enemies;

public sealed class EnemyAnimTests
{
    /// <summary>
    /// Returns the controller together with the Animator on the same object, since the tests read
    /// the state from either one.
    /// </summary>
    private static (Enemy Enemy, EnemyAnimController Anim, Animator Animator) Spawn(FightFixture f, EnemyType type, Vector3 feet)
    {
        var enemy = f.Spawn(type, feet);
        var anim = enemy.EnemyFacade!.AnimController!;
        return (enemy, anim, anim.GetComponent<Animator>()!);
    }

    /// <summary>
    /// Tries three situations in order: ground below but not in play, in play above the player, and
    /// in play above the stage. Only the last may trigger the landing.
    /// </summary>
    [Fact]
    public void Falling_LandsOnlyInPlay_AndOnlyOnGroundThatIsNotThePlayersBody()
    {
        using var f = new FightFixture(play: false);
        var (enemy, anim, animator) = Spawn(f, EnemyType.Red, f.Stage.Transform.Position + new Vector3(3f, 0f, 6f));
        f.G.Host.RunFor(1f);
        Assert.Equal(EnemyAnimController.FALLING_IDLE, animator.CurrentState); // on the menu: standing, still "falling"

        // in play, held high over the player's head: the probe finds only the player's limbs
        f.G.State.SetGameState(GameState.Gameplay);
        var head = f.Player.HipNode!.Position + new Vector3(0f, 2.3f, 0f);
        // Holds the player where it stands, so that it remains under the enemy for the whole half
        // second.
        f.PinPlayer(f.Player.HipNode.Position);
        FightFixture.Pin(enemy.EnemyFacade!.HipBody!, head);
        f.G.Host.RunFor(0.5f);
        Assert.False(anim.isStartAnimRun);
        Assert.NotEqual(EnemyAnimController.LANDING, anim.CurrentState);

        // One unit above the stage and away from the player, so the ground is now the nearest
        // thing below.
        FightFixture.Pin(enemy.EnemyFacade.HipBody!, f.Stage.Transform.Position + new Vector3(3f, 1f, 6f));
        f.G.Host.Step();
        f.G.Host.Step();
        Assert.True(anim.isStartAnimRun);
        Assert.Equal(EnemyAnimController.LANDING, animator.CurrentState);
    }

    [Fact]
    public void Attacks_PlayTheirKindsStates_TheShootingWalkIsNotRestartedButEveryThrowIs()
    {
        using var f = new FightFixture(play: false);
        var (red, redAnim, _) = Spawn(f, EnemyType.Red, f.Stage.Transform.Position + new Vector3(-4f, 0f, 6f));
        var (pink, _, pinkAnimator) = Spawn(f, EnemyType.Pink, f.Stage.Transform.Position + new Vector3(0f, 0f, 6f));
        var (green, _, greenAnimator) = Spawn(f, EnemyType.Green, f.Stage.Transform.Position + new Vector3(4f, 0f, 6f));
        f.G.Host.Step();

        red.EnemyFacade!.StartAttackAnim(EnemyType.Red);
        // Red has two fight states, and either is accepted.
        Assert.Contains(redAnim.CurrentState, new[] { EnemyAnimController.FIGHT_1, EnemyAnimController.FIGHT_2 });

        pink.EnemyFacade!.StartAttackAnim(EnemyType.Pink);
        f.G.Host.RunFor(0.3f);
        // No step runs between this reading and the repeated call, so an exact match means the
        // walk went on, while a restart would have put the time back to 0.
        var shooting = pinkAnimator.StateTime;
        pink.EnemyFacade.StartAttackAnim(EnemyType.Pink);
        Assert.Equal(EnemyAnimController.SHOOTING, pinkAnimator.CurrentState);
        Assert.Equal(shooting, pinkAnimator.StateTime);

        green.EnemyFacade!.StartAttackAnim(EnemyType.Green);
        f.G.Host.RunFor(0.3f);
        // Makes sure that the throw is well under way, or the zero after the second call would
        // prove nothing.
        Assert.True(greenAnimator.StateTime > 0.2f);
        green.EnemyFacade.StartAttackAnim(EnemyType.Green);
        Assert.Equal(EnemyAnimController.THROW_BOMB, greenAnimator.CurrentState);
        Assert.Equal(0f, greenAnimator.StateTime);
    }

    [Fact]
    public void LevelEvents_WalkOnStart_DanceOnALostLevel_AndDeathHoldsTheDeadPose()
    {
        using var f = new FightFixture(play: false);
        // Six enemies in a row, 2.4 apart, from -6 to 6 across the stage, so that several of the
        // possible walks and dances are likely to be drawn.
        var enemies = Enumerable.Range(0, 6).Select(i => Spawn(f, EnemyType.Red, f.Stage.Transform.Position + new Vector3(-6f + 2.4f * i, 0f, 7f))).ToList();
        f.G.Host.Step();
        f.G.State.SetGameState(GameState.Gameplay);
        // No step has run since the state change, so the walk must start within the change itself.
        Assert.All(enemies, e => Assert.Contains(e.Anim.CurrentState, new[] { EnemyAnimController.WALKING_1, EnemyAnimController.WALKING_2 }));

        // Kills one directly, without damage. No time passes before the level is lost, so its body
        // has not been removed yet.
        enemies[0].Enemy.EnemyFacade!.BodyPartController!.EnemyDead();
        Assert.Equal(EnemyAnimController.TPOSE, enemies[0].Animator.CurrentState);

        f.G.State.SetGameState(GameState.LevelFailed);
        var dances = new[] { EnemyAnimController.DANCE_1, EnemyAnimController.DANCE_2, EnemyAnimController.DANCE_3 };
        // the dead one dances too while its body is still there
        Assert.All(enemies, e => Assert.Contains(e.Animator.CurrentState, dances));
    }
}
