using System.Numerics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Player;

/// <summary>
/// The player's pick-up volume: a med kit whose collider enters it plays the heal burst, flies
/// to a point 2 units above this object and heals the player by its <see cref="MedKit.HealthCount"/>.
/// Everything else that enters is ignored, and a kit already picked up heals no more.
/// </summary>
public sealed class PlayerTrigger : Component, ITriggerListener
{
    private static readonly Vector3 PickUpLift = new(0f, 2f, 0f);

    [TemplateField] private PlayerHealthController? _playerHealthController;
    [TemplateField] private ParticleSystem? _healFX;

    /// <summary>The health the kits go to (template).</summary>
    public PlayerHealthController? PlayerHealthController
    {
        get => _playerHealthController;
        set => _playerHealthController = value;
    }

    /// <summary>The burst played at every pick-up (template).</summary>
    public ParticleSystem? HealFX
    {
        get => _healFX;
        set => _healFX = value;
    }

    /// <inheritdoc />
    public void OnTriggerEnter(Collider other)
    {
        // a kit may overlap several of the player's volumes in one step; it heals once
        if (!other.SceneObject.TryGetComponent<MedKit>(out var medKit) || medKit.IsPickedUp)
        {
            return;
        }
        _healFX?.Play();
        medKit.Apply(Transform.Position + PickUpLift);
        _playerHealthController?.ApplyHealth(medKit.HealthCount);
    }
}
