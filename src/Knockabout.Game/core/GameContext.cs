using Knockabout.Platform;

namespace Vortan;

/// <summary>
/// Where the game's static names (<c>EventManager</c>, <c>SerializationManager</c>,
/// <c>AdManager.instance</c> …) keep their state: in the services of <see cref="Engine.Running"/>,
/// so each game in a process has its own and loses it with its engine.
/// </summary>
internal static class GameContext
{
    /// <summary>The running engine.</summary>
    /// <exception cref="InvalidOperationException">No game is running in this flow of execution.</exception>
    public static Engine Engine =>
        Engine.Running ?? throw new InvalidOperationException("no game is running here: start or step a game host first");

    /// <summary>The running game's T, made on first use.</summary>
    public static T Get<T>() where T : class, new() => Engine.Services.GetOrAdd(static () => new T());

    /// <summary>The running game's T, or null when no game is running or it has none.</summary>
    public static T? Find<T>() where T : class => Engine.Running?.Services.Find<T>();
}
