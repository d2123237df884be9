using Gameplay.Level;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// On every collider of an enemy's ragdoll: a contact that begins with a body on one of the
/// damage layers hurts the part by the contact's impulse (a resting or leaning contact reports
/// nothing more, so it never wears a part down), and entering a kill volume kills the enemy.
/// </summary>
public sealed class RagdollCollider : Component, IContactListener, ITriggerListener
{
    /// <summary>The part this collider reports to; written by the part before its first frame.</summary>
    public BodyPart? BodyPart;

    /// <summary>The collider on the same object; taken on creation.</summary>
    public Collider? Collider;

    [TemplateField] private int _applyDamageLayers;

    /// <summary>Bit mask of the physics layers whose bodies do damage (template).</summary>
    public int ApplyDamageLayers
    {
        get => _applyDamageLayers;
        set => _applyDamageLayers = value;
    }

    protected override void OnCreate() => Collider = GetComponent<Collider>();

    /// <inheritdoc />
    public void OnContactBegin(in ContactReport contact)
    {
        if ((uint)contact.OtherLayer >= 32 || (_applyDamageLayers & (1 << contact.OtherLayer)) == 0)
        {
            return;
        }
        BodyPart?.ApplyDamage(contact.Impulse);
    }

    /// <inheritdoc />
    public void OnTriggerEnter(Collider other)
    {
        var part = BodyPart;
        if (part?.BodyPartController is not { IsAlive: true } controller || other.SceneObject.GetComponent<DeathTrigger>() == null)
        {
            return;
        }
        part.DestroyBodyPart();
        controller.EnemyDead();
    }
}
