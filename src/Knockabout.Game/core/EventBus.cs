using Knockabout.Platform.Logging;
using Knockabout.Platform.Scene;

namespace Vortan;

/// <summary>
/// One game's event bus: every game-wide happening is announced by name, without payload;
/// listeners read what they need from the services they hold. Main thread only. <see cref="EventManager"/>
/// reaches the running game's bus.
/// </summary>
/// <remarks>
/// <para>Listeners run in the order they subscribed, synchronously, before <see cref="Raise"/>
/// returns. The same listener subscribed twice runs twice. A listener whose target is a
/// destroyed <see cref="Component"/> is skipped; level components subscribe when they are created
/// and never unsubscribe, so their entries are dropped from the list the first time a raise
/// finds them destroyed, which keeps dead levels from piling up in memory.</para>
/// <para>A raise calls the listeners subscribed when it began: each event's list is replaced, never
/// changed in place, when someone subscribes or unsubscribes, so a raise walks a stable snapshot
/// without copying it.</para>
/// <para>A listener that throws is logged and the remaining listeners still run: one broken
/// screen must not keep the rest of the game from hearing that a level was won.</para>
/// </remarks>
public sealed class EventBus
{
    private readonly Dictionary<EventName, GameEvent> eventDictionary = [];
    private readonly Log? _log;

    /// <summary>An empty bus; <paramref name="log"/> receives the errors of failing listeners whose target is not a live component.</summary>
    public EventBus(Log? log = null)
    {
        _log = log;
    }

    /// <summary>Appends <paramref name="listener"/> to the listeners of <paramref name="eventName"/> (no duplicate check), dropping the entries of destroyed components.</summary>
    public void Subscribe(EventName eventName, Action listener)
    {
        if (listener == null)
        {
            return;
        }
        if (!eventDictionary.TryGetValue(eventName, out var gameEvent))
        {
            gameEvent = new GameEvent();
            eventDictionary[eventName] = gameEvent;
        }
        // entries of destroyed components go here too: an event that is seldom raised (a weapon
        // bought) would otherwise hold every level's destroyed listeners, and their levels, for good
        var live = WithoutDestroyed(gameEvent.Listeners);
        var list = new Action[live.Length + 1];
        live.CopyTo(list, 0);
        list[^1] = listener;
        gameEvent.Listeners = list;
    }

    /// <summary>Removes every listener of <paramref name="eventName"/> with the same target and method as <paramref name="listener"/>.</summary>
    public void Unsubscribe(EventName eventName, Action listener)
    {
        if (listener == null || !eventDictionary.TryGetValue(eventName, out var gameEvent))
        {
            return;
        }
        var old = gameEvent.Listeners;
        var kept = Array.FindAll(old, l => !SameListener(l, listener));
        if (kept.Length != old.Length)
        {
            gameEvent.Listeners = kept;
        }
    }

    /// <summary>Calls the listeners of <paramref name="eventName"/> in subscription order, skipping destroyed components.</summary>
    public void Raise(EventName eventName)
    {
        if (!eventDictionary.TryGetValue(eventName, out var gameEvent))
        {
            return;
        }
        var snapshot = gameEvent.Listeners;
        var sawDestroyed = false;
        for (var i = 0; i < snapshot.Length; i++)
        {
            var listener = snapshot[i];
            if (IsDestroyed(listener))
            {
                sawDestroyed = true;
                continue;
            }
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Report(eventName, listener, e);
            }
        }
        if (sawDestroyed)
        {
            // filtered from the current list, which may have changed during the raise
            gameEvent.Listeners = WithoutDestroyed(gameEvent.Listeners);
        }
    }

    /// <summary>
    /// Drops the entries of destroyed components from every event's list. The loader calls it once
    /// the old level is gone, so a seldom-raised event does not keep that level in memory until
    /// it is next raised.
    /// </summary>
    public void DropDestroyedListeners()
    {
        foreach (var gameEvent in eventDictionary.Values)
        {
            gameEvent.Listeners = WithoutDestroyed(gameEvent.Listeners);
        }
    }

    /// <summary>Number of entries in the list of <paramref name="eventName"/> (destroyed ones not yet dropped included).</summary>
    internal int ListenerCount(EventName eventName) =>
        eventDictionary.TryGetValue(eventName, out var e) ? e.Listeners.Length : 0;

    private static bool SameListener(Action a, Action b) => ReferenceEquals(a.Target, b.Target) && a.Method == b.Method;

    private static bool IsDestroyed(Action listener) => listener.Target is Component { IsDestroyed: true };

    // the list itself when nothing in it is destroyed
    private static Action[] WithoutDestroyed(Action[] listeners) =>
        Array.Exists(listeners, IsDestroyed) ? Array.FindAll(listeners, l => !IsDestroyed(l)) : listeners;

    private void Report(EventName eventName, Action listener, Exception e)
    {
        var message = $"A listener of {eventName} ({listener.Method.DeclaringType?.Name}.{listener.Method.Name}) failed";
        var log = (listener.Target as Component)?.EngineOrNull?.Log ?? _log;
        if (log != null)
        {
            log.Error(message, e);
        }
        else
        {
            Console.Error.WriteLine($"{message}\n{e}");
        }
    }

    // One event object per name: its ordered listener list, replaced whole on every change.
    private sealed class GameEvent
    {
        public Action[] Listeners = [];
    }
}
