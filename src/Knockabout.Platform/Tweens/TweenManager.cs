namespace Knockabout.Platform.Tweens;

/// <summary>Runs every tween once a frame, after routines.</summary>
public sealed class TweenManager : IEngineSystem
{
    private readonly Engine _engine;

    internal TweenManager(Engine engine)
    {
        _engine = engine;
    }

    internal Engine Engine => _engine;
}
