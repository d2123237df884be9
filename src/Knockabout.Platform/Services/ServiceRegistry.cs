namespace Knockabout.Platform.Services;

/// <summary>
/// One engine's services by type: everything a running game owns (its event bus, its save files,
/// its settings, its stand-ins for the outside services) lives here and dies with its engine.
/// At most one service per type. The scene's injection container falls back on it for a
/// <c>Construct</c> parameter it has no binding for. Disposing the registry disposes the services it
/// made itself (<see cref="GetOrAdd{T}"/>) that are <see cref="IDisposable"/>, newest first, and
/// forgets them all; a service given with <see cref="Set{T}"/> belongs to whoever gave it.
/// </summary>
public sealed class ServiceRegistry : IDisposable
{
    private readonly Dictionary<Type, object> _byType = [];
    private readonly List<object> _made = [];
    private readonly Lock _lock = new();
    private bool _disposed;

    /// <summary>The service of type T, or null when there is none.</summary>
    public T? Find<T>() where T : class
    {
        lock (_lock)
        {
            return _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;
        }
    }

    /// <summary>The service registered under exactly <paramref name="type"/>, or null.</summary>
    public object? Find(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (_lock)
        {
            return _byType.GetValueOrDefault(type);
        }
    }

    /// <summary>The service of type T.</summary>
    /// <exception cref="InvalidOperationException">There is none.</exception>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} is registered with this engine");

    /// <summary>The service of type T, made by <paramref name="make"/> and kept when there is none yet.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        lock (_lock)
        {
            if (_byType.TryGetValue(typeof(T), out var s))
            {
                return (T)s;
            }
        }
        var made = make();
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_byType.TryGetValue(typeof(T), out var s))
            {
                return (T)s; // made meanwhile by the factory itself
            }
            _byType[typeof(T)] = made;
            _made.Add(made);
            return made;
        }
    }

    /// <summary>Makes <paramref name="service"/> the service of type T, replacing (not disposing) the one before; the registry never disposes it.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _byType[typeof(T)] = service;
        }
    }

    /// <summary>Forgets the service of type T (without disposing it); true when there was one.</summary>
    public bool Remove<T>() where T : class
    {
        lock (_lock)
        {
            return _byType.Remove(typeof(T));
        }
    }

    /// <summary>Disposes the disposable services, newest first, and forgets every service.</summary>
    public void Dispose()
    {
        object[] services;
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            services = [.. _made];
            _made.Clear();
            _byType.Clear();
        }
        for (var i = services.Length - 1; i >= 0; i--)
        {
            (services[i] as IDisposable)?.Dispose();
        }
    }
}
