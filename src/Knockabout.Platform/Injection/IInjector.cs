using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Injection;

/// <summary>Injects the components of an object tree (calls their <c>Construct</c> methods).</summary>
public interface IInjector
{
    /// <summary>Injects every component of <paramref name="root"/> and its descendants, parents first.</summary>
    void InjectTree(SceneObject root);
}

/// <summary>
/// Marker on the root of a template: when the template is instantiated at run time, the engine's
/// current <see cref="Engine.Injector"/> injects the whole copy before any of it is created.
/// </summary>
public sealed class InjectOnCreate : Component
{
}
