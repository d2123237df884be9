using System.Collections;
using System.Numerics;
using Knockabout.Platform.Routines;

namespace Knockabout.Game.Player;

/// <summary>
/// The run to the gold enemy after a finale: the run-up plays and the player stands before the
/// gold enemy, pinned, for the length of the run-up. Without a gold enemy it plays in place.
/// </summary>
internal sealed class GoldRunUp
{
    private const float RunUpSeconds = 3f;

    private readonly PlayerController _owner;

    public GoldRunUp(PlayerController owner) => _owner = owner;

    /// <summary>The routine of the run-up.</summary>
    public IEnumerator MoveToEnemyGold()
    {
        var anim = _owner.PlayerAnimController;
        _owner.TimelinePlayer?.SetActive(true);
        var gold = _owner.Engine.FindWithTag(PlayerController.EnemyGoldTag);
        if (gold == null)
        {
            _owner.Engine.Log.Info("PlayerController: no gold enemy in the scene; the run-up plays in place");
        }
        if (anim != null)
        {
            anim.Enabled = true;
        }
        if (_owner.HipBody is { } pinned)
        {
            PlayerBodySwitch.Pin(pinned);
        }
        if (gold != null)
        {
            var g = gold.Transform.Position;
            if (_owner.HipNode != null)
            {
                _owner.HipNode.Position = g + new Vector3(0f, 1f, 0f) - new Vector3(0f, 0f, 2f);
            }
            if (anim != null)
            {
                anim.Transform.Position = g - new Vector3(0f, 0f, 2f);
            }
        }
        yield return Wait.Seconds(RunUpSeconds);
        if (_owner.HipBody is { } hipBody)
        {
            hipBody.IsKinematic = false;
        }
    }
}
