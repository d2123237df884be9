using Knockabout.Game.Core;
using Knockabout.Game.Player;
using Knockabout.Game.UI;
using Knockabout.Platform.Injection;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Core.Startup;

/// <summary>
/// Declares the game scene's services: the screen switcher and the camera controller found in
/// the scene (inactive objects included), and a new state machine from its template.
/// </summary>
public sealed class GameSceneInstaller : Component
{
    /// <summary>Template holding the state machine.</summary>
    public SceneObject? gameStateManager;

    /// <summary>Binds the three services in their documented order; the fight reaches the screen switcher as <see cref="IGameScreens"/>, the flow the camera controller as <see cref="IGameCamera"/>.</summary>
    /// <exception cref="InvalidOperationException">The state machine's template is missing.</exception>
    public void InstallBindings(DiContainer container)
    {
        container.BindFromComponentInHierarchy<UIFacade>();
        container.Bind<IGameScreens, UIFacade>();
        container.BindFromComponentInHierarchy<CameraController>();
        container.Bind<IGameCamera, CameraController>();
        container.BindFromNewTemplateInstance<GameStateManager>(
            gameStateManager ?? throw new InvalidOperationException($"{nameof(GameSceneInstaller)}: {nameof(gameStateManager)} is not set"),
            Transform);
    }

    /// <summary>
    /// Makes the scene's container under <paramref name="projectContainer"/>, installs the
    /// bindings and starts it, injecting every object of <paramref name="scene"/>.
    /// </summary>
    public DiContainer Install(Knockabout.Platform.Scene.Scene scene, DiContainer? projectContainer)
    {
        var container = new DiContainer(Engine, parent: projectContainer, scene: scene);
        InstallBindings(container);
        container.Start(injectScene: scene);
        return container;
    }
}
