/*
 * Checks how a DiContainer finds its bound objects, passes them to Construct methods and hooks
 * into the engine's instantiation. A container is given its bindings first, and Start then locates
 * or copies the bound components and injects them, along with the objects of the scene passed as
 * injectScene. Many tests do this inside the LoadSingle callback, because OnCreate of active
 * objects made there waits until the callback returns, which lets Construct run first. Probe
 * components write both steps to a Recorder, so the tests can compare the order. Failures are
 * expected as InjectionException, with a message that names the types involved.
 */
using Knockabout.Platform.Injection;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Injection;

public sealed class DiContainerTests
{
    [Fact]
    public void Start_ConstructsEveryBindingKindBeforeAnyCreation_WhenRunInsideASceneBuilder()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var rec = new Recorder();
        var template = SceneObject.CreateTemplate("FromTemplate");
        // The field is set by hand so that the copy can log its OnCreate without relying on
        // injection; injection only supplies the recorder used by Construct.
        template.AddComponent<ProbeB>().recorder = rec;
        ProbeC? byInstance = null;

        e.Scenes.LoadSingle("Game", scene =>
        {
            e.CreateObject("InScene").AddComponent<ProbeA>().recorder = rec;
            byInstance = e.CreateObject("ByInstance").AddComponent<ProbeC>();
            byInstance.recorder = rec;
            var c = new DiContainer(e);
            c.BindInstance(rec);
            c.BindFromComponentInHierarchy<ProbeA>();
            c.BindFromNewTemplateInstance<ProbeB>(template);
            // ProbeC has two Construct methods, one inherited and one its own, so this binding
            // yields two construct steps. Its own one writes through Injected, which the base one
            // sets, so the reverse order would fail on null.
            c.BindInstance(byInstance);
            c.Start(injectScene: scene);
        });

        // Injection in binding order (base Construct before the derived one), then creation in
        // the order the objects were made: the template copy was made last, during Start.
        Assert.Equal(
        [
            "construct InScene",
            "construct FromTemplate",
            "construct ByInstance",
            "construct-derived ByInstance",
            "create InScene",
            "create ByInstance",
            "create FromTemplate",
        ], rec.Steps);
        // The derived Construct must receive the ProbeA already in the scene, not a second one.
        Assert.Same(e.FindObjectOfType<ProbeA>(), byInstance!.A);
    }

    [Fact]
    public void Instantiate_InjectsTemplateCopyBeforeCreation_OnlyWhenMarkedInjectOnCreate()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var rec = new Recorder();
        e.Scenes.LoadSingle("Game", scene =>
        {
            var c = new DiContainer(e);
            c.BindInstance(rec);
            c.Start(injectScene: scene);
        });
        // Starting with injectScene registers the container as the engine's injector, which is
        // what lets Instantiate inject copies after the load has finished.
        Assert.NotNull(e.Injector);

        var marked = SceneObject.CreateTemplate("Marked");
        marked.AddComponent<InjectOnCreate>();
        // The marker sits on the root and the probe on a child, so this also shows that injection
        // covers the marked object's whole tree.
        marked.CreateChild("Child").AddComponent<Probe>().recorder = rec;
        var plain = SceneObject.CreateTemplate("Plain");
        // The recorder field still lets the unmarked copy log its OnCreate, so a missing construct
        // step means injection was skipped, not that logging failed.
        plain.AddComponent<Probe>().recorder = rec;

        var copy = e.Instantiate(marked);
        var plainCopy = e.Instantiate(plain);

        Assert.Equal(["construct Child", "create Child", "create Plain"], rec.Steps);
        Assert.Equal(1, copy.GetComponentInChildren<Probe>()!.ConstructCount);
        Assert.Equal(0, plainCopy.GetComponent<Probe>()!.ConstructCount);
    }

    [Fact]
    public void Start_InjectsMarkedTemplatesInstantiatedInTheBuilder_WhenTheContainerWasMadeFirst()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var rec = new Recorder();
        var marked = SceneObject.CreateTemplate("Marked");
        marked.AddComponent<InjectOnCreate>();
        marked.AddComponent<Probe>().recorder = rec;
        Probe? probe = null;

        e.Scenes.LoadSingle("Game", scene =>
        {
            // Passing the scene here ties the container to it before Start. The marked copy made
            // on the next line can then be held back until the bindings are complete.
            var c = new DiContainer(e, scene: scene);
            probe = e.Instantiate(marked).GetComponent<Probe>();
            c.BindInstance(rec); // declared after the copy was made: the copy waits for Start
            c.Start(injectScene: scene);
        });

        Assert.Equal(["construct Marked", "create Marked"], rec.Steps);
        Assert.Equal(1, probe!.ConstructCount);
    }

    [Fact]
    public void Start_ResolvesACycle_WhenTwoReceiversNeedEachOther()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        CycleA? a = null;
        CycleB? b = null;
        e.Scenes.LoadSingle("Game", scene =>
        {
            // Both components exist before Start, so injection only hands out references and no
            // construction order has to be found. Whichever is injected first receives a partner
            // whose own Construct has not run yet.
            a = e.CreateObject("A").AddComponent<CycleA>();
            b = e.CreateObject("B").AddComponent<CycleB>();
            var c = new DiContainer(e);
            c.BindFromComponentInHierarchy<CycleA>();
            c.BindFromComponentInHierarchy<CycleB>();
            c.Start();
        });

        Assert.Same(b, a!.B);
        Assert.Same(a, b!.A);
    }

    [Fact]
    public void BindFromComponentInHierarchy_FindsAComponentOnAnInactiveObject_AndItIsCreatedLater()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var rec = new Recorder();
        ProbeA? hidden = null;
        e.Scenes.LoadSingle("Game", scene =>
        {
            var parent = e.CreateObject("Screens");
            // An object under an inactive parent is not created when the load ends, yet the
            // hierarchy search must still find it and inject it.
            parent.SetActive(false);
            hidden = parent.CreateChild("Hidden").AddComponent<ProbeA>();
            hidden.recorder = rec;
            var c = new DiContainer(e);
            c.BindInstance(rec);
            c.BindFromComponentInHierarchy<ProbeA>();
            c.Start();
            Assert.Same(hidden, c.Resolve<ProbeA>());
        });
        Assert.Equal(["construct Hidden"], rec.Steps);

        // Activation runs the delayed OnCreate at once, with no frame step. Construct is not
        // repeated, because it already ran during Start.
        hidden!.SceneObject.Parent!.SetActive(true);

        Assert.Equal(["construct Hidden", "create Hidden"], rec.Steps);
    }

    [Fact]
    public void BindFromComponentInHierarchy_SearchesOnlyTheContainersScene_WhenItHasOne()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var survivor = e.CreateObject("Survivor");
        survivor.AddComponent<ProbeA>();
        // This moves the probe out of the way of the load: it stays alive but belongs to the
        // persistent scene, not to 'Game'.
        e.MarkSurvivesLoads(survivor);

        InjectionException? error = null;
        e.Scenes.LoadSingle("Game", scene =>
        {
            var c = new DiContainer(e, scene: scene);
            c.BindFromComponentInHierarchy<ProbeA>();
            // The exception is caught inside the callback, so the scene load itself completes and
            // the checks after it can run.
            error = Assert.Throws<InjectionException>(() => c.Start());
        });

        Assert.Contains("ProbeA", error!.Message);
        Assert.Contains("scene 'Game'", error.Message);
        // Without a scene the container searches every loaded scene, the persistent one included.
        var project = new DiContainer(e);
        // ProbeA inherits a Construct that takes a Recorder, so Start could not inject the probe
        // it finds without this binding.
        project.BindInstance(new Recorder());
        project.BindFromComponentInHierarchy<ProbeA>();
        project.Start();
        Assert.Same(survivor.GetComponent<ProbeA>(), project.Resolve<ProbeA>());
    }

    [Fact]
    public void SceneContainer_FallsBackToItsParent_ForProjectWideServices()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var service = new Service();
        var projectRecorder = new Recorder();
        var sceneRecorder = new Recorder();
        var project = new DiContainer(e);
        project.BindInstance(service);
        project.BindInstance(projectRecorder);
        project.Start();
        Assert.Null(e.Injector); // a project container without a scene does not take the engine's injector

        NeedsService? receiver = null;
        e.Scenes.LoadSingle("Game", scene =>
        {
            receiver = e.CreateObject("Receiver").AddComponent<NeedsService>();
            // Lookup tries the container's own bindings first and then the parent's. The Service
            // therefore comes from the project, while the Recorder bound below hides the project's
            // one.
            var c = new DiContainer(e, parent: project);
            c.BindInstance(sceneRecorder); // shadows the parent's
            // The receiver is not bound anywhere; it is injected because it belongs to the scene
            // passed here.
            c.Start(injectScene: scene);
        });

        Assert.Same(service, receiver!.Service);
        Assert.Same(sceneRecorder, receiver.Recorder);
    }

    [Fact]
    public void Bind_ResolvesAnInterfaceToAConcreteBinding_DeclaredBeforeOrAfterIt()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        WantsScoreBoard? receiver = null;
        ScoreBoard? board = null;
        DiContainer? c = null;
        e.Scenes.LoadSingle("Game", scene =>
        {
            board = e.CreateObject("Board").AddComponent<ScoreBoard>();
            receiver = e.CreateObject("Receiver").AddComponent<WantsScoreBoard>();
            c = new DiContainer(e);
            // The interface is bound to a type, not to an object, so the concrete binding may
            // follow on the next line. Both must lead to the same component.
            c.Bind<IScoreBoard, ScoreBoard>();
            c.BindFromComponentInHierarchy<ScoreBoard>();
            c.Start(injectScene: scene);
        });

        Assert.Same(board, receiver!.Board);
        Assert.Same(board, c!.Resolve<IScoreBoard>());
        // The container answers for IInjector itself, although no binding here declares it.
        Assert.Same(c, c.Resolve<IInjector>());
    }

    [Fact]
    public void Start_Throws_NamingTheReceiverAndTheMissingParameterType()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        // An empty parent makes the lookup fail at both levels, which is why the message is
        // expected to mention parents.
        var project = new DiContainer(e);
        project.Start();
        InjectionException? error = null;
        NeedsService? receiver = null;
        e.Scenes.LoadSingle("Game", scene =>
        {
            receiver = e.CreateObject("Lonely").AddComponent<NeedsService>();
            var c = new DiContainer(e, parent: project);
            // With the Recorder available, Service is the one parameter left unresolved, so the
            // error has to name it.
            c.BindInstance(new Recorder());
            error = Assert.Throws<InjectionException>(() => c.Start(injectScene: scene));
        });

        Assert.Contains("NeedsService on 'Lonely'", error!.Message);
        Assert.Contains("(Service)", error.Message);
        Assert.Contains("parents", error.Message);
        // Construct takes both values in one call, so a Recorder still null shows that the call
        // was not made with partial arguments.
        Assert.Null(receiver!.Recorder); // nothing was half-injected
    }

    [Fact]
    public void Bindings_Throw_NamingTheTypeAndTemplate_WhenTheBoundComponentIsMissing()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var template = SceneObject.CreateTemplate("EmptyTemplate");

        var fromTemplate = new DiContainer(e);
        fromTemplate.BindFromNewTemplateInstance<ProbeB>(template);
        var templateError = Assert.Throws<InjectionException>(() => fromTemplate.Start());

        var fromHierarchy = new DiContainer(e);
        fromHierarchy.BindFromComponentInHierarchy<CycleA>();
        var hierarchyError = Assert.Throws<InjectionException>(() => fromHierarchy.Start());

        // Started without bindings, so the failure below is about an unbound type and not about a
        // container that has not started.
        var unbound = new DiContainer(e);
        unbound.Start();
        var resolveError = Assert.Throws<InjectionException>(() => unbound.Resolve<Service>());

        Assert.Contains("'EmptyTemplate'", templateError.Message);
        Assert.Contains("ProbeB", templateError.Message);
        // The missing component must be noticed before copying, otherwise a stray object would
        // remain in the engine after the exception.
        Assert.Equal(0, e.ObjectCount); // the template was not copied
        Assert.Contains("CycleA", hierarchyError.Message);
        Assert.Contains("Service", resolveError.Message);
        Assert.False(unbound.TryResolve<Service>(out _));
    }

    [Fact]
    public void Resolve_Throws_ForANonInstanceBindingBeforeStart()
    {
        using var t = new TestEngine();
        var c = new DiContainer(t.Engine);
        var rec = new Recorder();
        // An instance binding already holds its object and can be resolved straight away. A
        // hierarchy binding has nothing to return until Start has searched.
        c.BindInstance(rec);
        c.BindFromComponentInHierarchy<ProbeA>();

        Assert.Same(rec, c.Resolve<Recorder>());
        var error = Assert.Throws<InjectionException>(() => c.Resolve<ProbeA>());
        Assert.Contains("has not started", error.Message);
        Assert.False(c.TryResolve<ProbeA>(out _));
    }

    [Fact]
    public void Receiver_IsConstructedOnce_WhenBoundTwiceAndInjectedAgain()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        ProbeA? probe = null;
        VirtualDerived? overridden = null;
        DiContainer? c = null;
        e.Scenes.LoadSingle("Game", scene =>
        {
            var o = e.CreateObject("Both");
            probe = o.AddComponent<ProbeA>();
            // One full run gives 1 from the base plus 10 from the override, so 11. Calling the
            // base method separately as well would give 12, and a repeated injection would give
            // 22.
            overridden = o.AddComponent<VirtualDerived>();
            c = new DiContainer(e);
            c.BindInstance(new Recorder());
            c.BindFromComponentInHierarchy<ProbeA>();
            // The same object is now bound under two types, so Start meets it through two bindings
            // and again through the scene.
            c.BindInstance<Probe>(probe);
            c.Start(injectScene: scene);
        });
        // These calls, and the child container after them, offer the same receivers again. The
        // child is a separate container, so the record of who was constructed can't live in one
        // container alone.
        c!.InjectTree(probe!.SceneObject);
        c.Inject(probe);
        var other = new DiContainer(e, parent: c);
        other.Start(injectScene: e.Scenes.Active);

        Assert.Equal(1, probe.ConstructCount);
        Assert.Equal(11, overridden!.Calls); // the override once, reaching the base once through base.Construct
    }

    [Fact]
    public void Start_InstantiatesTemplateBindings_EvenWhenNothingResolvesThem()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var rec = new Recorder();
        var template = SceneObject.CreateTemplate("Hud");
        template.AddComponent<ProbeB>().recorder = rec;
        var c = new DiContainer(e);
        c.BindInstance(rec);
        c.BindFromNewTemplateInstance<ProbeB>(template);

        // Declaring the binding must not copy anything; the copy belongs to Start.
        Assert.Equal(0, e.ObjectCount);
        // No scene callback is running here, so the copy's OnCreate follows its Construct within
        // Start instead of waiting for a load to end.
        c.Start();

        var copy = e.FindObjectOfType<ProbeB>();
        Assert.NotNull(copy);
        Assert.False(copy.SceneObject.IsTemplate);
        Assert.Equal(["construct Hud", "create Hud"], rec.Steps);
    }

    [Fact]
    public void SceneContainer_StopsInjecting_OnceItsSceneIsUnloaded()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var rec = new Recorder();
        e.Scenes.LoadSingle("First", scene =>
        {
            var c = new DiContainer(e);
            c.BindInstance(rec);
            c.Start(injectScene: scene);
        });
        var marked = SceneObject.CreateTemplate("Marked");
        marked.AddComponent<InjectOnCreate>();
        marked.AddComponent<Probe>();
        Probe? copy = null;

        // The copy is made while the second scene is still being built. The first scene's
        // container must have let go of the engine by then, or the marked copy would be injected.
        e.Scenes.LoadSingle("Second", _ => copy = e.Instantiate(marked).GetComponent<Probe>());

        Assert.Equal(0, copy!.ConstructCount);
        Assert.Null(e.Injector);
    }
}
