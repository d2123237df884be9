namespace Knockabout.Platform.Injection;

/// <summary>
/// Declares a group of bindings in one place (a project installer, a scene installer), so the
/// code that loads a scene only says which installers it uses.
/// </summary>
public abstract class Installer
{
    /// <summary>Declares this installer's bindings on <paramref name="container"/>, in order.</summary>
    public abstract void InstallBindings(DiContainer container);
}
