namespace Knockabout.Platform.UI;

/// <summary>
/// A list of listeners invoked together, such as a button's click. Adding and removing copy the
/// list, so invoking allocates nothing and listeners may add or remove listeners while it runs
/// (changes apply from the next invocation).
/// </summary>
public sealed class UiEvent
{
    private Action[] _listeners = [];

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners.Length;

    /// <summary>Adds a listener (the same one twice is called twice).</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the most recently added occurrence of a listener.</summary>
    public void RemoveListener(Action listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i >= 0)
        {
            _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
        }
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls the listeners in the order they were added.</summary>
    public void Invoke()
    {
        foreach (var l in _listeners)
        {
            l();
        }
    }
}
