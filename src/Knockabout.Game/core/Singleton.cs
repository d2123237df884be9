using Knockabout.Platform;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Core;

/// <summary>
/// A component that looks its one instance up by type: <see cref="instance"/> searches the running
/// game's loaded scenes (<see cref="Engine.Running"/>) for the first object of type
/// <typeparamref name="T"/> and caches it in that game. It never creates one.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    /// <summary>
    /// The running game's cached instance; when it is empty or destroyed, the first object of type
    /// <typeparamref name="T"/> in its loaded scenes (or empty when there is none or no game runs).
    /// </summary>
    public static T? instance
    {
        get
        {
            if (Engine.Running is not { } engine)
            {
                return null;
            }
            var cached = GameSlot<T>.Value;
            if (cached == null || cached.IsDestroyed)
            {
                cached = engine.FindObjectOfType<T>();
                GameSlot<T>.Value = cached;
            }
            return cached;
        }
    }
}
