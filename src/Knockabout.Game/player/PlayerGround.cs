using System.Numerics;
using Knockabout.Game.Level;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Player;

/// <summary>
/// The player's look at the ground: a ray straight down from the hip, and which of its hits are
/// walkable surfaces. Shared by the hip raise and the body switch, which measure from the same hits.
/// </summary>
internal sealed class PlayerGround
{
    private const float ProbeLength = 5f;

    private readonly PlayerController _owner;
    private readonly List<RaycastHit> _hits = [];

    public PlayerGround(PlayerController owner) => _owner = owner;

    /// <summary>Every hit below the hip within the probe's length (empty without a hip); the list is reused by the next probe.</summary>
    public List<RaycastHit> Probe()
    {
        if (_owner.HipNode == null)
        {
            _hits.Clear();
            return _hits;
        }
        _owner.Engine.Physics.RaycastAll(_owner.HipNode.Position, -Vector3.UnitY, ProbeLength, _hits);
        return _hits;
    }

    /// <summary>Whether a hit lies on a level's walkable surface.</summary>
    public static bool IsWalkable(RaycastHit hit) => hit.Collider.SceneObject.Tag == LevelTemplateBuilder.SurfaceTag;
}
