using System.Numerics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Level;

/// <summary>
/// Keeps an effect on the walkable ground right below its target: every frame it goes to the
/// target, then down onto the ground tagged "SurfaceToMove" found within 5 units under it (the
/// last such hit of the ray, which runs nearest first, wins). With no ground in reach it stays
/// at the target.
/// </summary>
public sealed class FxMover : Component
{
    /// <summary>How far below the target the ground is looked for.</summary>
    public const float RayLength = 5f;

    [TemplateField] private Transform? _target;
    private readonly List<RaycastHit> _hits = [];

    /// <summary>The node the effect stays under.</summary>
    public Transform? Target { get => _target; set => _target = value; }

    protected override void OnUpdate()
    {
        if (_target == null || _target.SceneObject.IsDestroyed)
        {
            return;
        }
        var target = _target.Position;
        Transform.Position = target;
        Engine.Physics.RaycastAll(target, -Vector3.UnitY, RayLength, _hits, ~0, includeTriggers: true);
        foreach (var hit in _hits)
        {
            if (hit.Collider != null && hit.Collider.SceneObject.Tag == LevelTemplateBuilder.SurfaceTag)
            {
                Transform.Position = new Vector3(target.X, hit.Point.Y, target.Z);
            }
        }
    }
}
