using Knockabout.Platform.Logging;

namespace Vortan;

/// <summary>
/// The event bus by its shared name: each call goes to the bus of the running game
/// (<see cref="Knockabout.Platform.Engine.Running"/>), an <see cref="EventBus"/> kept in its engine's services
/// and gone with it. See <see cref="EventBus"/> for the order, the snapshots and the destroyed listeners.
/// </summary>
public static class EventManager
{
    /// <summary>
    /// Makes the running game's bus if it has none yet; a second call keeps it. <paramref name="log"/>
    /// is ignored (the bus logs to its engine's log).
    /// </summary>
    public static void Init(Log? log = null) => _ = Bus;

    /// <summary>Appends <paramref name="listener"/> to the listeners of <paramref name="eventName"/> in the running game.</summary>
    /// <exception cref="InvalidOperationException">No game is running.</exception>
    public static void Subscribe(EventName eventName, Action listener) => Bus.Subscribe(eventName, listener);

    /// <summary>Removes the listener from the running game's bus (nothing when no game is running).</summary>
    public static void Unsubscribe(EventName eventName, Action listener) => BusOrNull?.Unsubscribe(eventName, listener);

    /// <summary>Calls the running game's listeners of <paramref name="eventName"/> (nobody listens when no game is running).</summary>
    public static void Raise(EventName eventName) => BusOrNull?.Raise(eventName);

    /// <summary>Drops the entries of destroyed components from every list of the running game's bus.</summary>
    public static void DropDestroyedListeners() => BusOrNull?.DropDestroyedListeners();

    /// <summary>Number of entries in the running game's list of <paramref name="eventName"/>.</summary>
    internal static int ListenerCount(EventName eventName) => BusOrNull?.ListenerCount(eventName) ?? 0;

    private static EventBus Bus => Of(GameContext.Engine);

    private static EventBus? BusOrNull => Knockabout.Platform.Engine.Running is { } engine ? Of(engine) : null;

    // looked up first: a raise must not allocate the factory's closure
    private static EventBus Of(Knockabout.Platform.Engine engine) =>
        engine.Services.Find<EventBus>() ?? engine.Services.GetOrAdd(() => new EventBus(engine.Log));
}
