namespace Knockabout.Platform.Physics;

/// <summary>
/// A component that hears when one of the colliders of its object (or of its body's colliders,
/// when it sits on the body's object) starts touching another collider. Called after the physics
/// step, once per new contact pair; a contact that stays on reports nothing more.
/// </summary>
public interface IContactListener
{
    /// <summary>A contact began; <paramref name="contact"/> describes it from this side.</summary>
    void OnContactBegin(in ContactReport contact);
}
