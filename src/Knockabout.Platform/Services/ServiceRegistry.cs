namespace Knockabout.Platform.Services;

/// <summary>
/// One engine's services by type: everything a running game owns (its event bus, its save files,
/// its settings, its stand-ins for the outside services) lives here and dies with its engine.
/// At most one service per type. Disposing the registry disposes the services that are
/// <see cref="IDisposable"/>, newest first, and forgets them all.
/// </summary>
public sealed class ServiceRegistry : IDisposable
{
    private readonly Dictionary<Type, object> _byType = [];
    private readonly List<object> _order = [];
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
            _order.Add(made);
            return made;
        }
    }

    /// <summary>Makes <paramref name="service"/> the service of type T, replacing (not disposing) the one before.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_byType.TryGetValue(typeof(T), out var old))
            {
                _order.Remove(old);
            }
            _byType[typeof(T)] = service;
            _order.Add(service);
        }
    }

    /// <summary>Forgets the service of type T (without disposing it); true when there was one.</summary>
    public bool Remove<T>() where T : class
    {
        lock (_lock)
        {
            if (!_byType.Remove(typeof(T), out var old))
            {
                return false;
            }
            _order.Remove(old);
            return true;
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
            services = [.. _order];
            _order.Clear();
            _byType.Clear();
        }
        for (var i = services.Length - 1; i >= 0; i--)
        {
            (services[i] as IDisposable)?.Dispose();
        }
    }
}
