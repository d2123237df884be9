using Knockabout.Game.Core;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Level;

/// <summary>
/// On a level's scenery: when the level is created, repaints its buildings with the main texture
/// and its nature pieces (islands, trees) with the nature texture of the current environment,
/// each through the renderer's own material. A texture the environment does not set leaves its
/// group as authored.
/// </summary>
/// <remarks>
/// The level manager is asked while the level is still being created, before the content loader
/// counts it as loaded, so the answer is the debug environment or the rotation's. The level
/// builder therefore puts this component only on levels without an environment of their own;
/// those get their environment's textures when they are built.
/// <para>The misspelt name is kept on purpose: it is the component's documented name.</para>
/// </remarks>
public sealed class ChangeEnivromentMat : Component
{
    private LevelManager? _levelManager;
    [TemplateField] private MeshRenderer[] _skyscrapers = [];
    [TemplateField] private MeshRenderer[] _islands = [];

    /// <summary>The buildings.</summary>
    public MeshRenderer[] Skyscrapers { get => _skyscrapers; set => _skyscrapers = value ?? []; }

    /// <summary>The nature pieces.</summary>
    public MeshRenderer[] Islands { get => _islands; set => _islands = value ?? []; }

    /// <summary>Injection.</summary>
    public void Construct(LevelManager levelManager) => _levelManager = levelManager;

    protected override void OnCreate()
    {
        // a level made outside the game scene (a tool, a test) has no level manager and keeps its look
        var environment = _levelManager?.GetEnvironmentData();
        if (environment == null)
        {
            return;
        }
        Apply(_skyscrapers, environment.MainTexture);
        Apply(_islands, environment.NatureTexture);
    }

    private static void Apply(MeshRenderer[] renderers, Texture? texture)
    {
        if (texture == null)
        {
            return;
        }
        foreach (var renderer in renderers)
        {
            if (renderer != null)
            {
                renderer.Material.MainTexture = texture;
            }
        }
    }
}
