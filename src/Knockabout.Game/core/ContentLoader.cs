using Knockabout.Platform.Scene;

namespace Knockabout.Game.Core;

/// <summary>
/// The project-wide component that brings content into the game: once per run the game scene,
/// then for every level the level template chosen by <see cref="LevelManager"/> with its
/// environment, each load framed by the <see cref="TransitionScreen"/>.
/// </summary>
public sealed class ContentLoader : Component
{
    private LevelManager? _levelManager;
    private TransitionScreen? _transitionScreen;

    /// <summary>Injection.</summary>
    public void Construct(LevelManager levelManager, TransitionScreen transitionScreen)
    {
        _levelManager = levelManager;
        _transitionScreen = transitionScreen;
    }
}
