/*
 * Checks what belongs to one engine when several exist: which engine is the running one, its
 * service registry and its default ease. Making, ticking or choosing an engine, or creating an
 * object in it, makes it the running one, and static members such as Tween.DefaultEase answer from
 * that engine. A container asks the engine's registry for what it has no binding for. The small
 * classes at the top record disposal and injection so the tests can see them.
 */
using Knockabout.Platform.Injection;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;

namespace Knockabout.Platform.Tests.Services;

public class EngineContextTests
{
    /// <summary>
    /// Writes its name to a list that outlives the engine, so a test can tell which instance was
    /// disposed after the engine is gone.
    /// </summary>
    private sealed class Counter : IDisposable
    {
        public readonly List<string> Disposed;
        public readonly string Name;

        public Counter(List<string> disposed, string name)
        {
            Disposed = disposed;
            Name = name;
        }

        public void Dispose() => Disposed.Add(Name);
    }

    private sealed class Other : IDisposable
    {
        public bool IsDisposed;

        public void Dispose() => IsDisposed = true;
    }

    /// <summary>
    /// Given stays null until a container's Inject calls Construct, so it shows which Counter the
    /// container picked.
    /// </summary>
    private sealed class Needs : Component
    {
        public Counter? Given;

        public void Construct(Counter counter) => Given = counter;
    }

    [Fact]
    public void RunningEngine_IsTheOneMadeTickedOrChosen_AndTheOneBeforeComesBackWhenItIsDisposed()
    {
        using var a = new TestEngine();
        Assert.Same(a.Engine, Engine.Running);
        var b = new TestEngine();
        Assert.Same(b.Engine, Engine.Running);
        a.Frames(1);
        Assert.Same(a.Engine, Engine.Running);
        b.Engine.CreateObject("o");
        Assert.Same(b.Engine, Engine.Running);
        a.Engine.MakeRunning();

        b.Dispose(); // runs while it is disposed, then the one before runs again
        Assert.Same(a.Engine, Engine.Running);
        Assert.Throws<ObjectDisposedException>(() => b.Engine.MakeRunning());

        // With b already disposed, no engine is left to fall back to, so Running becomes null. The
        // using disposes a once more at the end of the test, on an engine that is already
        // disposed.
        a.Engine.Dispose();
        Assert.Null(Engine.Running);
    }

    [Fact]
    public void RunningEngine_FollowsEachFlowOnItsOwn()
    {
        var seen = new Engine?[2];
        var made = new Engine?[2];
        Parallel.For(0, 2, i =>
        {
            using var t = new TestEngine(seed: i + 1);
            made[i] = t.Engine;
            for (var f = 0; f < 50; f++)
            {
                t.Frames(1);
                if (!ReferenceEquals(Engine.Running, t.Engine))
                {
                    // Leaving early keeps seen[i] null while made[i] is set, so the comparison
                    // after the loop fails for that flow.
                    return;
                }
            }
            // Read before the using disposes the engine, since disposal changes which engine is
            // running.
            seen[i] = Engine.Running;
        });
        Assert.Same(made[0], seen[0]);
        Assert.Same(made[1], seen[1]);
    }

    [Fact]
    public void Registry_MakesAServiceOnce_AndDisposesWhatItMadeNewestFirst_ButNotWhatItWasGiven()
    {
        var disposed = new List<string>();
        var given = new Other();
        // A block rather than a using declaration, so the engine is disposed before the two
        // asserts that look at the results.
        using (var t = new TestEngine())
        {
            var services = t.Engine.Services;
            var first = services.GetOrAdd(() => new Counter(disposed, "counter"));
            // The type is already registered, so the existing instance comes back and "second"
            // never reaches the disposed list.
            Assert.Same(first, services.GetOrAdd(() => new Counter(disposed, "second")));
            services.GetOrAdd(() => new List<string>());
            services.Set(given);
            Assert.Same(given, services.Get<Other>());
            Assert.Same(first, services.Find(typeof(Counter)));
            Assert.True(services.Remove<List<string>>());
            Assert.Null(services.Find<List<string>>());
            // For a type that isn't registered, Get throws where Find returns null.
            Assert.Throws<InvalidOperationException>(() => services.Get<string>());
        }
        Assert.Equal(["counter"], disposed);
        Assert.False(given.IsDisposed);
    }

    [Fact]
    public void Container_GivesAConstructParameterItHasNoBindingFor_FromTheRegistry_ButABindingWins()
    {
        using var t = new TestEngine();
        var registered = t.Engine.Services.GetOrAdd(() => new Counter([], "registered"));
        var container = new DiContainer(t.Engine);
        container.Start();
        var needs = t.Engine.CreateObject("needs").AddComponent<Needs>();
        container.Inject(needs);
        Assert.Same(registered, needs.Given);
        Assert.Same(registered, container.Resolve<Counter>());

        var bound = new Counter([], "bound");
        // A second container on the same engine: the registry still holds "registered", so getting
        // "bound" shows that the binding is looked at first.
        var own = new DiContainer(t.Engine);
        own.BindInstance(bound);
        own.Start();
        var second = t.Engine.CreateObject("second").AddComponent<Needs>();
        own.Inject(second);
        Assert.Same(bound, second.Given);
    }

    [Fact]
    public void DefaultEase_IsEachEnginesOwn()
    {
        using var a = new TestEngine();
        using var b = new TestEngine();
        b.Engine.Tweens.DefaultEase = Ease.Linear;
        // Only b's ease was changed, so with a running the static property must still give the
        // untouched OutQuad, and Linear once b runs.
        a.Engine.MakeRunning();
        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
        b.Engine.MakeRunning();
        Assert.Equal(Ease.Linear, Tween.DefaultEase);
    }
}
