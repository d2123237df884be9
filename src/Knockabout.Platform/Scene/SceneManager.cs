namespace Knockabout.Platform.Scene;

/// <summary>
/// Loads scenes. A load is "single": every root of the active scene is destroyed at once (their
/// disable and destroy steps run), a new active scene is made and filled by the builder while
/// creation is held, then the new objects are created in order. Objects marked with
/// <see cref="Engine.MarkSurvivesLoads"/> live in the persistent scene and are untouched.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene("Persistent", true);
        Active = new Scene("Untitled", false);
    }

    /// <summary>The scene new root objects go to.</summary>
    public Scene Active { get; private set; }

    /// <summary>The scene of objects that survive loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Raised after a load, once the new scene's objects have been created.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Replaces the active scene with a new one named <paramref name="name"/>, filled by
    /// <paramref name="build"/>. Creation is held while the builder runs, so a builder may create
    /// objects, then inject them, before any of them is created.
    /// </summary>
    public Scene LoadSingle(string name, Action<Scene>? build = null)
    {
        var old = Active;
        for (var i = old.Roots.Count - 1; i >= 0; i--)
        {
            _engine.DestroyImmediateInternal(old.Roots[i]);
        }
        old.IsUnloaded = true;
        var scene = new Scene(name, false);
        Active = scene;
        using (_engine.HoldCreation())
        {
            build?.Invoke(scene);
        }
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Every root of the persistent scene, then of the active scene.</summary>
    public IEnumerable<SceneObject> AllRoots()
    {
        for (var i = 0; i < Persistent.Roots.Count; i++)
        {
            yield return Persistent.Roots[i];
        }
        for (var i = 0; i < Active.Roots.Count; i++)
        {
            yield return Active.Roots[i];
        }
    }
}
