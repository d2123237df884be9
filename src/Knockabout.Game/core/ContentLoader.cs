using System.Collections;
using System.Globalization;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Core;

/// <summary>
/// The project-wide component that brings content into the game: once per run the game scene,
/// then for every level the level template chosen by <see cref="LevelManager"/> with its
/// environment, each load framed by the <see cref="TransitionScreen"/>. Its routines run on itself,
/// so they survive the start-up scene's replacement.
/// </summary>
public sealed class ContentLoader : Component
{
    private const string _contentParentTag = "ContentParent";

    /// <summary>The game scene (scene data).</summary>
    public SceneReference? gameScene;

    private LevelManager? _levelManager;
    private TransitionScreen? _transitionScreen;

    /// <summary>The game scene's content parent; levels and environments are created as its children.</summary>
    public SceneObject? contentParent;

    /// <summary>Injection.</summary>
    public void Construct(LevelManager levelManager, TransitionScreen transitionScreen)
    {
        _levelManager = levelManager;
        _transitionScreen = transitionScreen;
    }

    protected override void OnCreate()
    {
        // a project-wide service: it and its routines outlive the start-up scene
        Engine.MarkSurvivesLoads(SceneObject);
    }

    /// <summary>Starts the game-scene routine; the first level follows it.</summary>
    public void LoadGameScene() => StartRoutine(LoadGameSceneRoutine());

    /// <summary>The game-scene routine: loads the game scene as the only scene, finds the content parent, then starts the first level load.</summary>
    public IEnumerator LoadGameSceneRoutine()
    {
        var start = Engine.Time.Time;
        // the scene is built at a frame start, as an asynchronous load would report
        yield return null;
        var succeeded = false;
        if (gameScene == null)
        {
            Engine.Log.Error("ContentLoader has no game scene to load");
        }
        else
        {
            try
            {
                Engine.Scenes.LoadSingle(gameScene.Name, gameScene.Build);
                succeeded = true;
            }
            catch (Exception e)
            {
                Engine.Log.Error($"The game scene '{gameScene.Name}' could not be built", e);
            }
        }
        if (succeeded)
        {
            Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Game scene loaded in {0} sec.", Elapsed(start)));
        }
        contentParent = Engine.FindWithTag(_contentParentTag);
    }

    private float Elapsed(double start) => (float)(Engine.Time.Time - start);
}
