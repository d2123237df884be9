using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Pools;

/// <summary>
/// Marks an instance made by an <see cref="ObjectPoolManager"/> and records its pool. Added by
/// the manager; game code uses it to hand an object back (<see cref="Release"/>) without
/// knowing which manager made it.
/// </summary>
public sealed class PooledObject : Component
{
    /// <summary>Name of the pool the object belongs to.</summary>
    public string PoolName { get; internal set; } = "";

    /// <summary>The manager that owns the pool, or null once that manager is gone.</summary>
    public ObjectPoolManager? Manager { get; internal set; }

    /// <summary>True while the object waits in its pool (released, inactive); false while taken.</summary>
    public bool InPool { get; internal set; }

    /// <inheritdoc />
    protected internal override void OnDestroy() => Manager?.Forget(this);

    /// <summary>Returns the object to its pool (see <see cref="ObjectPoolManager.Release"/>).</summary>
    public void Release()
    {
        if (Manager != null)
        {
            Manager.Release(SceneObject);
        }
        else
        {
            EngineOrNull?.Log.Error($"'{Name}' was released to pool '{PoolName}', whose manager is gone; ignored");
        }
    }
}
