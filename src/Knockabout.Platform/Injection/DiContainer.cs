using System.Reflection;
using System.Runtime.CompilerServices;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Injection;

/// <summary>
/// A dependency-injection container: single-instance, non-lazy bindings declared in order, and
/// method injection through <c>Construct</c>. A scene container usually has the project-wide
/// container as its <see cref="Parent"/>; what it cannot resolve it asks the parent for.
/// </summary>
/// <remarks>
/// <para>Typical use, inside a scene builder (creation is held while it runs):</para>
/// <code>
/// engine.Scenes.LoadSingle("Game", scene =>
/// {
///     BuildLevel(engine);
///     var c = new DiContainer(engine, parent: project);
///     c.BindFromComponentInHierarchy&lt;LevelManager&gt;();
///     c.BindFromNewTemplateInstance&lt;Player&gt;(playerTemplate);
///     c.Start(injectScene: scene);
/// });
/// </code>
/// <para><see cref="Start"/> first makes every bound object exist (in declaration order), then
/// injects them, so two receivers may need each other. Everything happens while creation is held,
/// so each component's <c>Construct</c> runs before its own <see cref="Component.OnCreate"/>.</para>
/// <para>A <c>Construct</c> method may have any accessibility and any number of parameters; each
/// parameter is resolved from this container, then its parent. When a type and its base type both
/// declare one, the base's runs first. A receiver's <c>Construct</c> methods run at most once,
/// whichever container injects it. <see cref="DiContainer"/> and <see cref="IInjector"/> resolve to
/// the container itself.</para>
/// <para>A container with a scene becomes the engine's <see cref="Engine.Injector"/>, so templates
/// carrying <see cref="InjectOnCreate"/> instantiated in that scene at run time are injected before
/// they are created. Once its scene has been unloaded it injects nothing and steps down.</para>
/// </remarks>
public sealed class DiContainer : IInjector
{
    // Weak keys: remembering what was injected must not keep destroyed objects alive.
    private static readonly ConditionalWeakTable<object, object> Injected = new();

    private readonly List<Binding> _bindings = [];
    private readonly Dictionary<Type, Binding> _byContract = [];
    private readonly List<SceneObject> _pendingTrees = [];
    private Phase _phase;

    /// <summary>
    /// Creates a container. With a <paramref name="scene"/> it searches that scene for
    /// hierarchy bindings and becomes the engine's injector at once; with a
    /// <paramref name="hierarchyRoot"/> hierarchy bindings search only that tree; with neither
    /// they search every loaded scene.
    /// </summary>
    public DiContainer(Engine engine, DiContainer? parent = null, Scene.Scene? scene = null, SceneObject? hierarchyRoot = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (parent != null && parent.Engine != engine)
        {
            throw new ArgumentException("the parent container belongs to another engine", nameof(parent));
        }
        Engine = engine;
        Parent = parent;
        Scene = scene;
        HierarchyRoot = hierarchyRoot;
        if (scene != null)
        {
            engine.Injector = this;
        }
    }

    /// <summary>The engine whose objects this container binds and injects.</summary>
    public Engine Engine { get; }

    /// <summary>The container asked for what this one does not bind, or null.</summary>
    public DiContainer? Parent { get; }

    /// <summary>The scene this container serves, or null for a project-wide container.</summary>
    public Scene.Scene? Scene { get; private set; }

    /// <summary>When set, hierarchy bindings search only this tree.</summary>
    public SceneObject? HierarchyRoot { get; }

    /// <summary>True once <see cref="Start"/> has run.</summary>
    public bool IsStarted => _phase == Phase.Ready;

    // ---------------------------------------------------------------- bindings

    /// <summary>Binds <typeparamref name="T"/> to <paramref name="instance"/>, used unchanged (any class). It can be resolved at once.</summary>
    public DiContainer BindInstance<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        var b = Add(typeof(T), BindingKind.Instance, $"BindInstance<{typeof(T).Name}>", null);
        b.Instance = instance;
        b.Resolved = true;
        return this;
    }

    /// <summary>
    /// Binds <typeparamref name="T"/> to the component of that type already present in the
    /// container's scene (or <see cref="HierarchyRoot"/>, or every loaded scene), inactive objects
    /// included. Found at <see cref="Start"/>; a missing component throws there.
    /// </summary>
    public DiContainer BindFromComponentInHierarchy<T>() where T : class
    {
        Add(typeof(T), BindingKind.Hierarchy, $"BindFromComponentInHierarchy<{typeof(T).Name}>", () =>
        {
            var found = FindInHierarchy<T>();
            return found ?? throw new InjectionException(
                $"BindFromComponentInHierarchy<{typeof(T).Name}>: no {typeof(T).Name} found in {SearchedWhere()} (inactive objects included)");
        });
        return this;
    }

    /// <summary>
    /// Binds <typeparamref name="T"/> to a new copy of <paramref name="template"/>, made at
    /// <see cref="Start"/> under <paramref name="parent"/> (or as a root of the active scene). The
    /// bound instance is the copy's component of type T (on its root, else the first in its tree);
    /// the whole copy is injected.
    /// </summary>
    public DiContainer BindFromNewTemplateInstance<T>(SceneObject template, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        var b = Add(typeof(T), BindingKind.Template, $"BindFromNewTemplateInstance<{typeof(T).Name}>('{template.Name}')", null);
        b.Create = () =>
        {
            // Checked on the template first, so a bad binding leaves no stray copy behind.
            if (FindComponentIn<T>(template) == null)
            {
                throw new InjectionException($"Template '{template.Name}' has no {typeof(T).Name} component (BindFromNewTemplateInstance<{typeof(T).Name}>)");
            }
            var copy = Engine.Instantiate(template, parent);
            b.Tree = copy;
            return FindComponentIn<T>(copy)!;
        };
        return this;
    }

    /// <summary>
    /// Binds the contract <typeparamref name="TContract"/> (an interface or base type) to the
    /// instance bound as <typeparamref name="TConcrete"/> in this container or its parents.
    /// </summary>
    public DiContainer Bind<TContract, TConcrete>() where TConcrete : class, TContract where TContract : class
    {
        Add(typeof(TContract), BindingKind.Alias, $"Bind<{typeof(TContract).Name}, {typeof(TConcrete).Name}>",
            () => ResolveFor(typeof(TConcrete), $"Bind<{typeof(TContract).Name}, {typeof(TConcrete).Name}>"));
        return this;
    }

    /// <summary>Declares the bindings of <paramref name="installer"/>.</summary>
    public DiContainer Install(Installer installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        installer.InstallBindings(this);
        return this;
    }

    /// <summary>Whether this container itself (not its parent) binds <paramref name="contract"/>.</summary>
    public bool HasBinding(Type contract) => _byContract.ContainsKey(contract);

    // ---------------------------------------------------------------- start

    /// <summary>
    /// Resolves every binding in declaration order, injects every bound instance in that order,
    /// then every tree handed to <see cref="InjectTree"/> meanwhile, then (when given) every
    /// object of <paramref name="injectScene"/>; all while creation is held, so creation steps run
    /// only afterwards. <paramref name="injectScene"/> also becomes this container's
    /// <see cref="Scene"/> if it had none, making the container the engine's injector.
    /// </summary>
    /// <exception cref="InjectionException">A binding cannot be resolved or a receiver cannot be injected.</exception>
    public void Start(Scene.Scene? injectScene = null)
    {
        if (_phase != Phase.Declaring)
        {
            throw new InvalidOperationException("the container has already been started");
        }
        Scene ??= injectScene;
        var previousInjector = Engine.Injector;
        // While bindings resolve, copies of injectable templates are queued here rather than
        // injected by another container that lacks this one's bindings.
        Engine.Injector = this;
        try
        {
            using (Engine.HoldCreation())
            {
                _phase = Phase.Resolving;
                foreach (var b in _bindings)
                {
                    Materialize(b);
                }
                _phase = Phase.Ready;
                foreach (var b in _bindings)
                {
                    switch (b.Kind)
                    {
                        case BindingKind.Template:
                            InjectTreeNow(b.Tree!);
                            break;
                        case BindingKind.Alias:
                            break; // the same instance as its target
                        default:
                            Inject(b.Instance!);
                            break;
                    }
                }
                // A Construct may instantiate injectable templates too, so drain until empty.
                while (_pendingTrees.Count > 0)
                {
                    var tree = _pendingTrees[0];
                    _pendingTrees.RemoveAt(0);
                    InjectTreeNow(tree);
                }
                if (injectScene != null)
                {
                    InjectScene(injectScene);
                }
            }
        }
        finally
        {
            if (_phase != Phase.Ready)
            {
                _phase = Phase.Failed;
            }
            if (Scene == null && Engine.Injector == this)
            {
                Engine.Injector = previousInjector;
            }
        }
    }

    // ---------------------------------------------------------------- resolving

    /// <summary>The instance bound to <typeparamref name="T"/> here or in a parent.</summary>
    /// <exception cref="InjectionException">Nothing binds T, or its binding resolves only at <see cref="Start"/>.</exception>
    public T Resolve<T>() where T : class => (T)Resolve(typeof(T));

    /// <summary>The instance bound to <paramref name="contract"/> here or in a parent.</summary>
    /// <exception cref="InjectionException">Nothing binds the contract, or its binding resolves only at <see cref="Start"/>.</exception>
    public object Resolve(Type contract) => ResolveFor(contract, "Resolve");

    /// <summary>Looks <typeparamref name="T"/> up here, then in the parent; false when not bound (or not resolved yet).</summary>
    public bool TryResolve<T>(out T instance) where T : class
    {
        var ok = TryResolve(typeof(T), out var o);
        instance = ok ? (T)o! : null!;
        return ok;
    }

    /// <summary>Looks <paramref name="contract"/> up here, then in the parent; false when not bound (or not resolved yet).</summary>
    public bool TryResolve(Type contract, out object? instance)
    {
        ArgumentNullException.ThrowIfNull(contract);
        for (var c = this; c != null; c = c.Parent)
        {
            var r = c.LookUp(contract, out instance, out _);
            if (r == LookUpResult.Found)
            {
                return true;
            }
            if (r == LookUpResult.NotReady)
            {
                return false;
            }
        }
        instance = Engine.Services.Find(contract);
        return instance != null;
    }

    // ---------------------------------------------------------------- injecting

    /// <summary>
    /// Calls the <c>Construct</c> methods of <paramref name="target"/> (base type first) with
    /// parameters resolved here or in the parent. Does nothing for a receiver already injected or
    /// without <c>Construct</c>.
    /// </summary>
    /// <exception cref="InjectionException">A parameter cannot be resolved (message names receiver and parameter type), or <c>Construct</c> threw.</exception>
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var plan = InjectionPlan.Of(target.GetType());
        if (plan.IsEmpty || Injected.TryGetValue(target, out _))
        {
            return;
        }
        // Resolve every argument first, so a missing binding leaves the receiver untouched.
        var args = new object?[plan.Steps.Length][];
        for (var s = 0; s < plan.Steps.Length; s++)
        {
            var ps = plan.Steps[s].Parameters;
            var a = new object?[ps.Length];
            for (var i = 0; i < ps.Length; i++)
            {
                a[i] = ResolveParameter(target, plan.Steps[s].Method, ps[i]);
            }
            args[s] = a;
        }
        Injected.AddOrUpdate(target, this);
        for (var s = 0; s < plan.Steps.Length; s++)
        {
            var step = plan.Steps[s];
            try
            {
                step.Invoker.Invoke(target, new Span<object?>(args[s]));
            }
            catch (Exception e)
            {
                var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                throw new InjectionException($"{Describe(target)}: {step.Method.DeclaringType!.Name}.{InjectionPlan.MethodName} failed: {inner.Message}", inner);
            }
        }
    }

    /// <summary>
    /// Injects every component of <paramref name="root"/> and its descendants (inactive ones
    /// included), parents before children, components in order. Before <see cref="Start"/> has
    /// finished resolving, the tree is remembered and injected by <see cref="Start"/>.
    /// </summary>
    public void InjectTree(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (Scene is { IsUnloaded: true })
        {
            // This scene is gone; a new scene's builder must not get this scene's services.
            if (Engine.Injector == this)
            {
                Engine.Injector = null;
            }
            return;
        }
        if (_phase is Phase.Declaring or Phase.Resolving)
        {
            if (!_pendingTrees.Contains(root))
            {
                _pendingTrees.Add(root);
            }
            return;
        }
        InjectTreeNow(root);
    }

    /// <summary>Injects every object of <paramref name="scene"/> (see <see cref="InjectTree"/>).</summary>
    public void InjectScene(Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var root in scene.Roots.ToArray())
        {
            if (!root.IsDestroying)
            {
                InjectTree(root);
            }
        }
    }

    // ---------------------------------------------------------------- internals

    private void InjectTreeNow(SceneObject root)
    {
        if (root.IsDestroying)
        {
            return;
        }
        // Index loops: a Construct may add components or children, and those get injected too.
        var comps = root.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (!comps[i].IsDestroyed)
            {
                Inject(comps[i]);
            }
        }
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            InjectTreeNow(root.Transform.GetChild(i).SceneObject);
        }
    }

    private Binding Add(Type contract, BindingKind kind, string description, Func<object>? create)
    {
        if (_phase != Phase.Declaring)
        {
            throw new InvalidOperationException($"{description}: bindings must be declared before the container starts");
        }
        if (contract == typeof(DiContainer) || contract == typeof(IInjector))
        {
            throw new InjectionException($"{description}: {contract.Name} always resolves to the container itself");
        }
        if (_byContract.TryGetValue(contract, out var existing))
        {
            throw new InjectionException($"{description}: {contract.Name} is already bound in this container ({existing.Description})");
        }
        var b = new Binding(contract, kind, description) { Create = create };
        _bindings.Add(b);
        _byContract.Add(contract, b);
        return b;
    }

    private object Materialize(Binding b)
    {
        if (b.Resolved)
        {
            return b.Instance!;
        }
        if (b.Resolving)
        {
            throw new InjectionException($"{b.Description}: the binding refers back to itself");
        }
        b.Resolving = true;
        try
        {
            b.Instance = b.Create!();
            b.Resolved = true;
            return b.Instance;
        }
        finally
        {
            b.Resolving = false;
        }
    }

    private LookUpResult LookUp(Type contract, out object? instance, out string? reason)
    {
        reason = null;
        instance = null;
        if (contract == typeof(DiContainer) || contract == typeof(IInjector))
        {
            instance = this;
            return LookUpResult.Found;
        }
        if (!_byContract.TryGetValue(contract, out var b))
        {
            return LookUpResult.Missing;
        }
        if (b.Resolved)
        {
            instance = b.Instance;
            return LookUpResult.Found;
        }
        if (_phase == Phase.Resolving)
        {
            // An alias may need a binding declared after it.
            instance = Materialize(b);
            return LookUpResult.Found;
        }
        reason = _phase == Phase.Failed
            ? $"{b.Description} failed to resolve when the container started"
            : $"{b.Description} is resolved when the container starts, and it has not started yet";
        return LookUpResult.NotReady;
    }

    private object ResolveFor(Type contract, string asker)
    {
        ArgumentNullException.ThrowIfNull(contract);
        for (var c = this; c != null; c = c.Parent)
        {
            switch (c.LookUp(contract, out var instance, out var reason))
            {
                case LookUpResult.Found:
                    return instance!;
                case LookUpResult.NotReady:
                    throw new InjectionException($"{asker}: {contract.Name} cannot be resolved yet: {reason}");
            }
        }
        return Engine.Services.Find(contract)
            ?? throw new InjectionException($"{asker}: no binding for {contract.Name}{SearchedContainers()}");
    }

    private object? ResolveParameter(object target, MethodInfo method, ParameterInfo p)
    {
        for (var c = this; c != null; c = c.Parent)
        {
            switch (c.LookUp(p.ParameterType, out var instance, out var reason))
            {
                case LookUpResult.Found:
                    return instance;
                case LookUpResult.NotReady:
                    throw new InjectionException(
                        $"{Describe(target)}: parameter '{p.Name}' ({p.ParameterType.Name}) of {method.DeclaringType!.Name}.{InjectionPlan.MethodName} cannot be resolved yet: {reason}");
            }
        }
        if (Engine.Services.Find(p.ParameterType) is { } service)
        {
            return service;
        }
        if (p.HasDefaultValue)
        {
            return p.DefaultValue;
        }
        throw new InjectionException(
            $"{Describe(target)}: no binding for parameter '{p.Name}' ({p.ParameterType.Name}) of {method.DeclaringType!.Name}.{InjectionPlan.MethodName}{SearchedContainers()}");
    }

    private string SearchedContainers() => Parent == null ? "" : " in this container or its parents";

    private static string Describe(object target) => target is Component c ? c.ToString() : target.GetType().Name;

    private T? FindInHierarchy<T>() where T : class
    {
        if (HierarchyRoot != null)
        {
            return HierarchyRoot.IsDestroying ? null : HierarchyRoot.GetComponentInChildren<T>(includeInactive: true);
        }
        if (Scene != null)
        {
            foreach (var root in Scene.Roots)
            {
                var c = root.IsDestroying ? null : root.GetComponentInChildren<T>(includeInactive: true);
                if (c != null)
                {
                    return c;
                }
            }
            return null;
        }
        return Engine.FindObjectOfType<T>(includeInactive: true);
    }

    private string SearchedWhere() =>
        HierarchyRoot != null ? $"the tree of '{HierarchyRoot.Name}'"
        : Scene != null ? $"scene '{Scene.Name}'"
        : "the loaded scenes";

    private static T? FindComponentIn<T>(SceneObject o) where T : Component =>
        o.GetComponent<T>() ?? o.GetComponentInChildren<T>(includeInactive: true);

    private enum Phase
    {
        Declaring,
        Resolving,
        Ready,
        Failed,
    }

    private enum BindingKind
    {
        Instance,
        Hierarchy,
        Template,
        Alias,
    }

    private enum LookUpResult
    {
        Missing,
        Found,
        NotReady,
    }

    private sealed class Binding(Type contract, BindingKind kind, string description)
    {
        public Type Contract { get; } = contract;
        public BindingKind Kind { get; } = kind;
        public string Description { get; } = description;
        public Func<object>? Create { get; set; }
        public object? Instance { get; set; }
        public SceneObject? Tree { get; set; }
        public bool Resolved { get; set; }
        public bool Resolving { get; set; }
    }
}
