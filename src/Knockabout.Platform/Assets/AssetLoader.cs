namespace Knockabout.Platform.Assets;

/// <summary>Loads content asynchronously and reports completion on the main thread.</summary>
public sealed class AssetLoader : IEngineSystem
{
    private readonly Engine _engine;

    internal AssetLoader(Engine engine, string contentRoot, bool deterministic)
    {
        _engine = engine;
        ContentRoot = contentRoot;
        Deterministic = deterministic;
    }

    /// <summary>The folder content paths are relative to.</summary>
    public string ContentRoot { get; }

    /// <summary>Whether loads finish at fixed frames.</summary>
    public bool Deterministic { get; }

    internal Engine Engine => _engine;
}
