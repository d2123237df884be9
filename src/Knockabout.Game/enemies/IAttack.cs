namespace Knockabout.Game.Enemies;

/// <summary>How an enemy attacks; the enemy's controller asks every frame and the behaviour decides when to strike.</summary>
public interface IAttack
{
    /// <summary>One frame of attacking (called only while the enemy lives and the level is played).</summary>
    void Attack();

    /// <summary>Stores the enemy's hub and controller; called once before the controller's first frame.</summary>
    void Init(EnemyFacade facade, EnemyController controller);
}
