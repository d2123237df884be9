namespace Knockabout.Game.Player;

/// <summary>The player's part of the state report: where the hip is (rounded to 2 places) and the health.</summary>
internal static class PlayerStateReport
{
    public static void Write(PlayerController player, IDictionary<string, object?> state)
    {
        if (player.HipNode != null)
        {
            var p = player.HipNode.Position;
            state["playerPosition"] = new[] { Round(p.X), Round(p.Y), Round(p.Z) };
        }
        state["playerHealth"] = player.PlayerHealthController?.currentHealth;
    }

    private static double Round(float value) => Math.Round(value, 2);
}
