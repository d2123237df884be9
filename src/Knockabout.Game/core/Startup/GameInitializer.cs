using Knockabout.Game.Core;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Core.Startup;

/// <summary>Starts the game once the start-up scene is ready: frame rate, event bus, game scene.</summary>
public sealed class GameInitializer : Component
{
    /// <summary>The frame rate the game asks for.</summary>
    public const int TargetFrameRate = 60;

    private ContentLoader? _contentLoader;

    /// <summary>Injection.</summary>
    public void Construct(ContentLoader contentLoader)
    {
        _contentLoader = contentLoader;
    }

    /// <summary>Sets 60 frames per second, creates the event bus and asks for the game scene.</summary>
    public void Init()
    {
        Engine.TargetFrameRate = TargetFrameRate;
        EventManager.Init(Engine.Log);
        if (_contentLoader == null)
        {
            Engine.Log.Error("GameInitializer has no ContentLoader; the game scene is not loaded");
            return;
        }
        _contentLoader.LoadGameScene();
    }
}
