using Knockabout.Game.Core;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Level;

/// <summary>
/// On the root of every level template, beside its <see cref="LevelFacade"/>: the stages in play
/// order, where the player starts, the kill volume under the islands, and the two groups of
/// renderers an environment repaints (buildings and nature pieces of every stage).
/// </summary>
public sealed class LevelLayout : Component
{
    /// <summary>The stages in play order (one to four).</summary>
    public LevelStageData[] Stages = [];

    /// <summary>Where the player starts, on the first stage.</summary>
    public Transform? PlayerStart;

    /// <summary>The trigger volume under the level that kills whatever falls into it.</summary>
    public Collider? DeathZone;

    /// <summary>The buildings of all stages.</summary>
    public MeshRenderer[] Skyscrapers = [];

    /// <summary>The nature pieces of all stages (islands and trees).</summary>
    public MeshRenderer[] Islands = [];

    /// <summary>
    /// Gives every building the main texture and every nature piece the nature texture of
    /// <paramref name="environment"/>, each through the renderer's own material; a texture the
    /// environment does not set leaves its group as authored.
    /// </summary>
    public void ApplyEnvironmentTextures(EnvironmentData? environment)
    {
        if (environment == null)
        {
            return;
        }
        Apply(Skyscrapers, environment.MainTexture);
        Apply(Islands, environment.NatureTexture);
    }

    private static void Apply(MeshRenderer[] renderers, Texture? texture)
    {
        if (texture == null)
        {
            return;
        }
        foreach (var r in renderers)
        {
            if (r != null)
            {
                r.Material.MainTexture = texture;
            }
        }
    }
}
