using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Rendering;

/// <summary>
/// The drawable parts of an engine's scene: every enabled mesh renderer, world label, camera,
/// sky, particle system, highlight and off-screen indicator on an active object, kept up to date by the components themselves as they are enabled and
/// disabled. A renderer reads these lists each frame instead of walking the scene graph.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<WorldLabel> _labels = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<SceneSky> _skies = [];
    private readonly List<ParticleSystem> _particleSystems = [];
    private readonly List<Highlight> _highlights = [];
    private readonly List<OffscreenIndicator> _indicators = [];

    private RenderWorld()
    {
    }

    /// <summary>Enabled mesh renderers on active objects, in the order they were enabled (roughly).</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Enabled world labels on active objects.</summary>
    public IReadOnlyList<WorldLabel> Labels => _labels;

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled skies on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<SceneSky> Skies => _skies;

    /// <summary>Enabled particle systems on active objects.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    /// <summary>Enabled highlights on active objects.</summary>
    public IReadOnlyList<Highlight> Highlights => _highlights;

    /// <summary>
    /// Whether the off-screen indicators are drawn at all (true by default); a game turns them
    /// off while its menus are up, where arrows toward the level's targets would only be noise.
    /// </summary>
    public bool IndicatorsShown { get; set; } = true;

    /// <summary>Enabled off-screen indicators on active objects while <see cref="IndicatorsShown"/>; none otherwise.</summary>
    public IReadOnlyList<OffscreenIndicator> Indicators => IndicatorsShown ? _indicators : [];

    /// <summary>The camera that draws: the enabled one with the highest <see cref="Camera.Depth"/> (the first enabled on ties), or null.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
            {
                if (best == null || c.Depth > best.Depth)
                {
                    best = c;
                }
            }
            return best;
        }
    }

    /// <summary>The sky that lights the scene: the first enabled one, or null.</summary>
    public SceneSky? ActiveSky => _skies.Count > 0 ? _skies[0] : null;

    /// <summary>The render world of an engine (made on first use).</summary>
    public static RenderWorld Of(Engine engine)
    {
        var world = engine.GetSystem<RenderWorld>();
        if (world == null)
        {
            world = new RenderWorld();
            engine.AddSystem(world);
        }
        return world;
    }

    internal static void Register(Component c)
    {
        if (c.EngineOrNull is not { } engine)
        {
            return;
        }
        var w = Of(engine);
        switch (c)
        {
            case MeshRenderer r: w._renderers.Add(r); break;
            case WorldLabel l: w._labels.Add(l); break;
            case Camera cam: w._cameras.Add(cam); break;
            case SceneSky sky: w._skies.Add(sky); break;
            case ParticleSystem p: w._particleSystems.Add(p); break;
            case Highlight h: w._highlights.Add(h); break;
            case OffscreenIndicator i: w._indicators.Add(i); break;
        }
    }

    internal static void Unregister(Component c)
    {
        if (c.EngineOrNull is not { } engine)
        {
            return;
        }
        var w = Of(engine);
        switch (c)
        {
            case MeshRenderer r: SwapRemove(w._renderers, r); break;
            case WorldLabel l: SwapRemove(w._labels, l); break;
            // cameras and skies keep their order: ties go to the first enabled
            case Camera cam: w._cameras.Remove(cam); break;
            case SceneSky sky: w._skies.Remove(sky); break;
            case ParticleSystem p: SwapRemove(w._particleSystems, p); break;
            case Highlight h: SwapRemove(w._highlights, h); break;
            case OffscreenIndicator i: SwapRemove(w._indicators, i); break;
        }
    }

    // Drawing order of meshes and labels is no promise, so removal may swap in the last entry.
    private static void SwapRemove<T>(List<T> list, T item) where T : class
    {
        var i = list.IndexOf(item);
        if (i >= 0)
        {
            list[i] = list[^1];
            list.RemoveAt(list.Count - 1);
        }
    }
}
