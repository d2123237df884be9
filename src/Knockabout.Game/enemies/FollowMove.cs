using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;

namespace Knockabout.Game.Enemies;

/// <summary>
/// Walks the enemy toward the player: every physics step the hip is pushed toward the player's
/// hip with a force of the controller's <see cref="EnemyController.Speed"/>, and the hip joint is
/// turned to face it.
/// </summary>
public sealed class FollowMove(EnemyFacade facade, EnemyController controller) : IMovable
{
    private const float DegreesPerRadian = 57.29578f;

    // below this the two hips coincide and there is no direction to go or face
    private const float MinimumDirection = 0.1f;

    private readonly EnemyFacade _facade = facade;
    private readonly EnemyController _controller = controller;

    /// <inheritdoc />
    public void Move()
    {
        var d = DirectionToPlayer(_facade);
        if (d.Length() < MinimumDirection || _facade.HipBody is not { } body)
        {
            return;
        }
        // the vertical part stays: a player above lifts the push as well
        body.AddForce(d * _controller.Speed, ForceMode.Force);
    }

    /// <inheritdoc />
    public void LookAt() => Face(_facade);

    /// <summary>
    /// normalise(player's hip node − the enemy's hip body), with the vertical part; zero when
    /// either is missing or the two coincide.
    /// </summary>
    public static Vector3 DirectionToPlayer(EnemyFacade facade)
    {
        if (facade.HipBody is not { } body || facade.PlayerController?.HipNode is not { } target)
        {
            return Vector3.Zero;
        }
        return MathX.NormalizedOrZero(target.Position - body.Position);
    }

    /// <summary>The hip joint's target for a direction d: a turn about Y of atan2(d.x, d.z) × −57.29578 degrees.</summary>
    public static Quaternion FacingRotation(Vector3 d) => MathX.Euler(0f, MathF.Atan2(d.X, d.Z) * -DegreesPerRadian, 0f);

    /// <summary>Turns the enemy's hip joint toward the player (shared with <see cref="IdleMove"/>).</summary>
    internal static void Face(EnemyFacade facade)
    {
        var d = DirectionToPlayer(facade);
        if (d.Length() < MinimumDirection || facade.HipJoint is not { IsDestroyed: false } joint)
        {
            return;
        }
        joint.TargetRotation = FacingRotation(d);
    }
}
