namespace Knockabout.Game.Enemies;

/// <summary>Stands the enemy still while it keeps turning to face the player (the purple slam's wind-up).</summary>
public sealed class IdleMove(EnemyFacade facade, EnemyController controller) : IMovable
{
    private readonly EnemyFacade _facade = facade;

    // kept beside the facade as every movement behaviour is built with both
    private readonly EnemyController _controller = controller;

    /// <summary>The controller this behaviour was made for.</summary>
    public EnemyController Controller => _controller;

    /// <inheritdoc />
    public void Move()
    {
    }

    /// <inheritdoc />
    public void LookAt() => FollowMove.Face(_facade);
}
