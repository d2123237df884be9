/*
 * Tests an object pool that keeps inactive instances of a template under its own object and hands
 * them out on request. Setup builds a manager with one "bullet" pool, and the tests then call Take
 * and Release and compare the active and inactive counts, the identity of the objects and the log.
 * Misuse is expected to return false or null and log an error, not to throw.
 */
using System.Numerics;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Pools;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tests.Scene;

namespace Knockabout.Platform.Tests.Pools;

public class ObjectPoolTests
{
    /// <summary>
    /// The template carries a Recorder that writes to the returned list, and its copies write there
    /// too, so the list shows when the lifecycle of a pooled instance starts.
    /// </summary>
    private static (ObjectPoolManager pools, List<string> journal) Setup(TestEngine t, int preload = 3)
    {
        var journal = new List<string>();
        var bullet = SceneObject.CreateTemplate("bullet");
        bullet.AddComponent<Recorder>().Journal = new Journal { Sink = journal };
        var pools = t.Engine.CreateObject("pools").AddComponent<ObjectPoolManager>();
        Assert.True(pools.CreatePool("bullet", bullet, preload));
        return (pools, journal);
    }

    /// <summary>
    /// Counts entries by level and message fragment, so a test can require that something was
    /// logged exactly once and at the right severity.
    /// </summary>
    private static int Lines(Log log, LogLevel level, string containing) =>
        log.Recent.Count(e => e.Level == level && e.Message.Contains(containing, StringComparison.Ordinal));

    /// <summary>
    /// Two frames pass and the journal is still empty, so preloading alone must not start the
    /// instances. The first Take runs create and then enable, and moves one instance from the
    /// inactive count to the active one: 4 and 0 become 3 and 1.
    /// </summary>
    [Fact]
    public void CreatePool_PreloadsInactiveInstances_WhoseLifecycleWaitsUntilTaken()
    {
        using var t = new TestEngine();
        var (pools, journal) = Setup(t, preload: 4);
        t.Frames(2);
        Assert.Equal(4, pools.CountInactive("bullet"));
        Assert.Equal(0, pools.CountActive("bullet"));
        Assert.Equal(4, pools.Transform.ChildCount);
        Assert.All(pools.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Empty(journal);

        var b = pools.Take("bullet")!;
        Assert.True(b.ActiveInHierarchy);
        Assert.Equal([".create", ".enable"], journal);
        Assert.Equal(3, pools.CountInactive("bullet"));
        Assert.Equal(1, pools.CountActive("bullet"));
        Assert.Equal("bullet", b.GetComponent<PooledObject>()!.PoolName);
    }

    /// <summary>
    /// Takes are compared as a set because the order in which instances come back is not fixed.
    /// Both ways of releasing, through the PooledObject and through the manager, must return the
    /// object to the same pool.
    /// </summary>
    [Fact]
    public void TakeAndRelease_ReuseTheSameObjects()
    {
        using var t = new TestEngine();
        var (pools, _) = Setup(t, preload: 2);
        var first = new HashSet<SceneObject> { pools.Take("bullet")!, pools.Take("bullet")! };
        foreach (var o in first)
        {
            Assert.True(pools.Release(o));
            Assert.False(o.ActiveSelf);
        }
        for (var round = 0; round < 3; round++)
        {
            var a = pools.Take("bullet")!;
            var b = pools.Take("bullet")!;
            Assert.Subset(first, new HashSet<SceneObject> { a, b });
            a.GetComponent<PooledObject>()!.Release();
            pools.Release(b);
        }
        Assert.Equal(2, pools.CountInactive("bullet"));
        Assert.Equal(0, t.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// The pose is read straight after Take, with no frame in between. The dot product of two unit
    /// quaternions is close to 1 when they match.
    /// </summary>
    [Fact]
    public void Take_WithPose_PlacesTheInstanceBeforeItActivates()
    {
        using var t = new TestEngine();
        var (pools, _) = Setup(t, preload: 1);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var b = pools.Take("bullet", new Vector3(1, 2, 3), rotation)!;
        Assert.Equal(new Vector3(1, 2, 3), b.Transform.Position);
        Assert.True(Quaternion.Dot(rotation, b.Transform.Rotation) > 0.9999f);
    }

    /// <summary>
    /// With one preloaded instance, the second Take has to build another. That one belongs to the
    /// pool from then on, so after both releases two are inactive.
    /// </summary>
    [Fact]
    public void EmptyPool_GrowsByOne_AndLogsIt()
    {
        using var t = new TestEngine();
        var (pools, _) = Setup(t, preload: 1);
        var a = pools.Take("bullet");
        var b = pools.Take("bullet");
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.Equal(1, Lines(t.Engine.Log, LogLevel.Info, "Pool 'bullet' was empty"));
        Assert.Equal(2, pools.CountActive("bullet"));
        pools.Release(b);
        pools.Release(a);
        Assert.Equal(2, pools.CountInactive("bullet"));
    }

    [Fact]
    public void DoubleRelease_ForeignObjects_AndUnknownPools_AreLoggedAndIgnored()
    {
        using var t = new TestEngine();
        var (pools, _) = Setup(t, preload: 2);
        // A second manager with a pool of the same name shows that ownership depends on the
        // manager and not on the pool's name.
        var other = t.Engine.CreateObject("others").AddComponent<ObjectPoolManager>();
        other.CreatePool("bullet", SceneObject.CreateTemplate("bullet"), 1);
        var b = pools.Take("bullet")!;
        Assert.True(pools.Release(b));
        Assert.False(pools.Release(b));
        Assert.Equal(2, pools.CountInactive("bullet")); // not in the pool twice
        // Had the double release stored the object twice, these two calls would return the same
        // instance.
        Assert.NotSame(pools.Take("bullet"), pools.Take("bullet"));

        Assert.False(pools.Release(t.Engine.CreateObject("stranger")));
        var theirs = other.Take("bullet")!;
        Assert.False(pools.Release(theirs));
        Assert.True(theirs.ActiveSelf);
        Assert.Null(pools.Take("grenade"));
        Assert.False(pools.CreatePool("bullet", SceneObject.CreateTemplate("x"), 1));

        var log = t.Engine.Log;
        Assert.Equal(1, Lines(log, LogLevel.Error, "already back in pool 'bullet'"));
        Assert.Equal(2, Lines(log, LogLevel.Error, "does not come from one of its pools"));
        Assert.Equal(1, Lines(log, LogLevel.Error, "no pool named 'grenade'"));
        Assert.Equal(1, Lines(log, LogLevel.Error, "already exists"));
    }

    /// <summary>
    /// One instance is destroyed while in use and the other while waiting in the pool, and both
    /// must drop out of the counts after a frame. The next Take then finds the pool empty and
    /// builds a new object instead of handing out a destroyed one.
    /// </summary>
    [Fact]
    public void DestroyedInstances_LeaveThePool()
    {
        using var t = new TestEngine();
        var (pools, _) = Setup(t, preload: 2);
        var taken = pools.Take("bullet")!;
        t.Engine.Destroy(taken);
        t.Engine.Destroy(pools.Transform.Children.First(c => !c.SceneObject.ActiveSelf).SceneObject);
        t.Frames(1);
        Assert.Equal(0, pools.CountActive("bullet"));
        Assert.Equal(0, pools.CountInactive("bullet"));
        var fresh = pools.Take("bullet")!;
        Assert.False(fresh.IsDestroyed);
        Assert.Equal(1, Lines(t.Engine.Log, LogLevel.Info, "was empty"));
        Assert.False(pools.Release(taken));
    }
}
