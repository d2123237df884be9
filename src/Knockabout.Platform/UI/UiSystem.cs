namespace Knockabout.Platform.UI;

/// <summary>The canvases of the scene and the routing of the pointer to their elements.</summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly Engine _engine;

    internal UiSystem(Engine engine)
    {
        _engine = engine;
    }

    internal Engine Engine => _engine;
}
