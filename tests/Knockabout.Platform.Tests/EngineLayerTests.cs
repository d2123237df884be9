namespace Knockabout.Platform.Tests;

public sealed class EngineLayerTests
{
    // The project references keep game types out of the engine layer, but not game namespaces:
    // a file moved down from the game compiles fine while still claiming the game's namespace.
    [Fact]
    public void EngineLayerTypes_AllLiveInTheEngineNamespace()
    {
        var types = typeof(Engine).Assembly.GetTypes()
            .Where(t => t.Namespace != null && !t.Name.StartsWith('<'))
            .ToList();
        Assert.True(types.Count > 100, $"only {types.Count} types in {typeof(Engine).Assembly.GetName().Name}");

        var stray = types.Where(t => t.Namespace != "Knockabout.Platform" && !t.Namespace!.StartsWith("Knockabout.Platform.", StringComparison.Ordinal))
            .Select(t => t.FullName)
            .ToList();

        Assert.True(stray.Count == 0, "types outside Knockabout.Platform: " + string.Join(", ", stray));
    }
}
