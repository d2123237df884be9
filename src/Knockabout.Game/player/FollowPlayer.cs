using System.Numerics;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Player;

/// <summary>
/// Keeps its scene node at the offset it had from the player's hip when the level was loaded,
/// lagging smoothly behind (per physics step). The player's animated body carries it, so the
/// body travels with the hip during a slide and stands under it when the level is won.
/// </summary>
public sealed class FollowPlayer : Component
{
    private Transform? _transform;
    private Transform? _target;
    private Vector3 _startPos;
    private Vector3 _startTargetPos;
    [TemplateField] private float _followSpeed = 20f;

    /// <summary>Interpolation rate per second toward the kept offset.</summary>
    public float FollowSpeed
    {
        get => _followSpeed;
        set => _followSpeed = value;
    }

    /// <summary>The hip being followed, once <see cref="Init"/> has found it.</summary>
    public Transform? Target => _target;

    /// <summary>The offset from the hip kept since <see cref="Init"/>.</summary>
    public Vector3 Offset => _startPos - _startTargetPos;

    protected override void OnCreate()
    {
        _transform = Transform;
        EventManager.Subscribe(EventName.LevelLoaded, Init);
    }

    protected override void OnPhysicsStep()
    {
        if (_target == null || _target.SceneObject.IsDestroyed || _transform == null)
        {
            return;
        }
        var goal = _target.Position + _startPos - _startTargetPos;
        _transform.Position = Vector3.Lerp(_transform.Position, goal, Math.Clamp(_followSpeed * Engine.Time.PhysicsStep, 0f, 1f));
    }

    /// <summary>Takes the hip of the scene's player and the present offset from it.</summary>
    public void Init()
    {
        var player = Engine.FindObjectOfType<PlayerController>();
        if (player?.HipNode == null)
        {
            return;
        }
        _target = player.HipNode;
        _startPos = Transform.Position;
        _startTargetPos = _target.Position;
    }
}
