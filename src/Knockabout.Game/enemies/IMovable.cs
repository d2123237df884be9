namespace Knockabout.Game.Enemies;

/// <summary>How an enemy moves: pushed along every physics step, and turned to face the player.</summary>
public interface IMovable
{
    /// <summary>One physics step of walking.</summary>
    void Move();

    /// <summary>One physics step of turning toward the player.</summary>
    void LookAt();
}
