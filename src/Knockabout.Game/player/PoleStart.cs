using Gameplay.ActiveRagdoll;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Player;

/// <summary>
/// The pole at the start of a zipline: when a limb of the player's physical body (a collider on
/// an object with a <see cref="CopyLimb"/>) enters its trigger volume, it switches its first
/// collider off and starts the slide. The zipline switches the collider on again when it shows
/// itself, so the slide starts once per showing.
/// </summary>
public sealed class PoleStart : Component, ITriggerListener
{
    private IZipline? _zipline;

    /// <summary>The zipline found among the parents (null when the pole stands alone).</summary>
    public IZipline? Zipline => _zipline;

    protected override void OnCreate() => _zipline = GetComponentInParent<IZipline>();

    /// <summary>A limb of the player starts the slide; anything else is ignored.</summary>
    public void OnTriggerEnter(Collider other)
    {
        var first = GetComponent<Collider>();
        // two limbs entering in the same step would otherwise start the slide twice
        if (other.SceneObject.GetComponent<CopyLimb>() == null || first is not { Enabled: true })
        {
            return;
        }
        first.Enabled = false;
        _zipline?.StartSliding();
    }
}
