namespace Knockabout.Platform.CameraRig;

/// <summary>The enabled virtual cameras of one engine, kept up to date by the cameras themselves.</summary>
internal sealed class VirtualCameraRegistry : IEngineSystem
{
    private long _sequence;

    private VirtualCameraRegistry()
    {
    }

    public List<VirtualCamera> Cameras { get; } = [];

    public static VirtualCameraRegistry Of(Engine engine)
    {
        var registry = engine.GetSystem<VirtualCameraRegistry>();
        if (registry == null)
        {
            registry = new VirtualCameraRegistry();
            engine.AddSystem(registry);
        }
        return registry;
    }

    /// <summary>Adds a camera and returns its enable stamp: later enables get larger stamps, which win priority ties.</summary>
    public long Add(VirtualCamera camera)
    {
        if (!Cameras.Contains(camera))
        {
            Cameras.Add(camera);
        }
        return ++_sequence;
    }

    public void Remove(VirtualCamera camera) => Cameras.Remove(camera);
}
