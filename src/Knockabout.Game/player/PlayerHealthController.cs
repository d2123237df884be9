using Knockabout.Platform.Scene;

namespace Knockabout.Game.Player;

/// <summary>The player's health; its rules arrive with the health work.</summary>
public sealed class PlayerHealthController : Component
{
    /// <summary>Takes <paramref name="damage"/> off the player's health.</summary>
    public void ApplyDamage(int damage)
    {
    }

    /// <summary>Gives the player <paramref name="health"/> back.</summary>
    public void ApplyHealth(int health)
    {
    }

    /// <summary>Shows the health bar.</summary>
    public void ShowHealthBar()
    {
    }

    /// <summary>Hides the health bar.</summary>
    public void HideHealthBar()
    {
    }
}
