using System.Collections.Concurrent;
using System.Numerics;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Audio;
using Knockabout.Platform.Injection;
using Knockabout.Platform.Input;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Storage;
using Knockabout.Platform.Time;
using Knockabout.Platform.Tweens;
using Knockabout.Platform.UI;

namespace Knockabout.Platform;

/// <summary>
/// The engine: the scene graph and its lifecycle, the clock, and the subsystems stepped every
/// frame. Nothing here draws; a host (the window, the headless game host, a test) feeds
/// <see cref="Input"/> and <see cref="Screen"/> and calls <see cref="Tick"/> once per frame.
/// </summary>
/// <remarks>
/// One frame, in order: the clock advances (long frames capped); posted main-thread work runs
/// (load completions, the app's pause notifications); pending first-frame steps run; zero or more
/// physics steps (each: the components' physics step, then the physics world with its contact and
/// trigger reports, then routines waiting for a step); input routing; frame updates; routines;
/// tweens; late updates; destruction of what was destroyed this frame; end-of-frame work (storage
/// flush). See <see cref="Component"/> for the order of one component's steps.
/// </remarks>
public sealed class Engine : IDisposable
{
    private readonly List<IEngineSystem> _systems = [];
    private readonly DispatchList _physicsList = new(DispatchKind.Physics);
    private readonly DispatchList _updateList = new(DispatchKind.Update);
    private readonly DispatchList _lateList = new(DispatchKind.Late);
    private readonly List<Component> _startQueue = [];
    private readonly List<SceneObject> _held = [];
    private readonly List<SceneObject> _pendingDestroy = [];
    private readonly List<Component> _pendingComponentDestroy = [];
    private readonly List<(SceneObject obj, double at)> _timedDestroy = [];
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly HashSet<string> _reportedFailures = [];
    private readonly IDisposable? _folderLock;
    private int _hold;
    private bool _disposed;

    /// <summary>Creates an engine with an empty active scene.</summary>
    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = new Log { WriteToConsole = Options.LogToConsole };
        Log.SetClock(() => Time.Time);
        Random = new RandomSource(Options.Seed);
        Routines = new RoutineScheduler(Time, Log);
        Scenes = new SceneManager(this);
        DataFolder = new DataFolder(Options.DataFolder);
        // the lock before the log: a second copy must not even truncate the first one's log
        var folderLocked = false;
        if (Options.LockDataFolder)
        {
            _folderLock = DataFolder.Lock();
            folderLocked = _folderLock != null;
            if (folderLocked)
            {
                // nobody else writes here now: what a killed run left half-written can go
                SafeFile.DeleteTempFiles(DataFolder.Path);
            }
        }
        if (Options.LogFileName != null)
        {
            try
            {
                Log.OpenFile(DataFolder.PathOf(Options.LogFileName));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The log file could not be opened in {DataFolder.Path}: {e.Message}");
            }
        }
        if (Options.LockDataFolder && !folderLocked)
        {
            Log.Error($"The data folder {DataFolder.Path} cannot be locked: another copy of the game could use it at the same time");
        }
        Prefs = new KeyValueStore(DataFolder.PathOf(KeyValueStore.FileName), Log);
        Assets = new AssetLoader(this, Options.ContentRoot ?? System.IO.Path.Combine(AppContext.BaseDirectory, "content"), Options.DeterministicLoading);
        Tweens = new TweenManager(this);
        Ui = new UiSystem(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this);
        AddSystem(Assets);
        AddSystem(Physics);
        AddSystem(Ui);
        AddSystem(Tweens);
        AddSystem(Prefs);
        AddSystem(Audio);
    }

    /// <summary>The options the engine was made with.</summary>
    public EngineOptions Options { get; }

    /// <summary>The clock.</summary>
    public GameTime Time { get; } = new();

    /// <summary>Input of the current frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>Size of the drawing surface.</summary>
    public Screen Screen { get; } = new();

    /// <summary>The log.</summary>
    public Log Log { get; }

    /// <summary>The one seeded source of random draws.</summary>
    public RandomSource Random { get; }

    /// <summary>Timed routines.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Tweens.</summary>
    public TweenManager Tweens { get; }

    /// <summary>Canvases and touch routing.</summary>
    public UiSystem Ui { get; }

    /// <summary>Rigid bodies, colliders, joints, ray casts and contact reports.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Sound effects and music (silent and recording until a host installs a device backend).</summary>
    public AudioSystem Audio { get; }

    /// <summary>Asynchronous content loading.</summary>
    public AssetLoader Assets { get; }

    /// <summary>Scene loading.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The persistent data folder.</summary>
    public DataFolder DataFolder { get; }

    /// <summary>The persistent key-value store.</summary>
    public KeyValueStore Prefs { get; }

    /// <summary>The injector applied to templates marked <see cref="InjectOnCreate"/> when instantiated (the current scene's container).</summary>
    public IInjector? Injector { get; set; }

    /// <summary>The frame rate the window aims for (−1: as fast as it can).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Set to ask the host to end the program after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Number of live scene objects (templates not counted).</summary>
    public int ObjectCount { get; private set; }

    /// <summary>Whether the app is in the background, as the host last reported (see <see cref="SetApplicationPaused"/>).</summary>
    public bool IsApplicationPaused { get; private set; }

    /// <summary>Raised at the end of every frame.</summary>
    public event Action? FrameEnded;

    /// <summary>Adds a subsystem stepped every frame, after those added before it.</summary>
    public void AddSystem(IEngineSystem system)
    {
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
        }
    }

    /// <summary>The first added subsystem of type T, or null.</summary>
    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Asks the host to end the program after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame (safe from any thread).</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>
    /// The host reports whether the app is in the background (on the desktop: the window unfocused
    /// or minimised). A change reaches every <see cref="IApplicationPauseListener"/> at the start of
    /// the next frame; reporting the state it is already in does nothing. Main thread only.
    /// </summary>
    public void SetApplicationPaused(bool paused)
    {
        if (paused == IsApplicationPaused)
        {
            return;
        }
        IsApplicationPaused = paused;
        Post(() => NotifyApplicationPause(paused));
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Creates a live object under <paramref name="parent"/> (or as a root of the active scene); created at once when active.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = SceneObject.CreateLive(name, this);
        ObjectCount++;
        if (parent == null)
        {
            Scenes.Active.AddRoot(o);
        }
        else
        {
            CheckLive(parent.SceneObject);
            o.Transform.AttachTo(parent, false);
        }
        Activate(o);
        return o;
    }

    /// <summary>
    /// Copies a template (or a live object) under <paramref name="parent"/> with the template's
    /// local pose. The copy is injected first when it carries <see cref="InjectOnCreate"/>, then
    /// created, parents before children.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = CloneContext.CloneTree(template, name =>
        {
            ObjectCount++;
            return SceneObject.CreateLive(name, this);
        });
        if (parent == null)
        {
            Scenes.Active.AddRoot(copy);
        }
        else
        {
            CheckLive(parent.SceneObject);
            copy.Transform.AttachTo(parent, false);
        }
        if (Injector != null && copy.GetComponent<InjectOnCreate>() != null)
        {
            Injector.InjectTree(copy);
        }
        Activate(copy);
        return copy;
    }

    /// <summary>Copies a template and places the copy at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using (HoldCreation())
        {
            var copy = Instantiate(template, parent);
            copy.Transform.SetPositionAndRotation(position, rotation);
            return copy;
        }
    }

    /// <summary>Copies the template a component belongs to and returns the copy's matching component.</summary>
    public T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var source = templateComponent.SceneObject;
        var index = IndexOf(source.Components, templateComponent);
        var copy = Instantiate(source, parent);
        return (T)copy.Components[index];
    }

    /// <summary>Destroys an object and its subtree at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroying || obj.IsDestroyed)
        {
            return;
        }
        if (obj.Engine != this)
        {
            throw new InvalidOperationException($"'{obj.Name}' does not live in this engine");
        }
        obj.IsDestroying = true;
        _pendingDestroy.Add(obj);
    }

    /// <summary>Destroys an object after <paramref name="seconds"/> of game time.</summary>
    public void Destroy(SceneObject obj, float seconds)
    {
        if (seconds <= 0f)
        {
            Destroy(obj);
            return;
        }
        _timedDestroy.Add((obj, Time.Time + seconds));
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || _pendingComponentDestroy.Contains(component))
        {
            return;
        }
        _pendingComponentDestroy.Add(component);
    }

    /// <summary>Moves a root object (or the root of <paramref name="obj"/>) to the persistent scene, so it survives scene loads.</summary>
    public void MarkSurvivesLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        CheckLive(root);
        var scene = root.RootScene;
        if (scene == Scenes.Persistent)
        {
            return;
        }
        scene?.RemoveRoot(root);
        Scenes.Persistent.AddRoot(root);
    }

    /// <summary>
    /// Holds the creation of objects made until the returned handle is disposed; then they are
    /// created in the order they were made. Holds nest.
    /// </summary>
    public IDisposable HoldCreation()
    {
        _hold++;
        return new HoldHandle(this);
    }

    // ---------------------------------------------------------------- finding

    /// <summary>The first component of type T in the loaded scenes (persistent scene first).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Scenes.AllRoots())
        {
            if (root.IsDestroying)
            {
                continue;
            }
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Every component of type T in the loaded scenes.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Scenes.AllRoots())
        {
            if (!root.IsDestroying)
            {
                root.GetComponentsInChildren(list, includeInactive);
            }
        }
        return list;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        var all = FindAllWithTag(tag, false);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Every object with the tag, depth first.</summary>
    public List<SceneObject> FindAllWithTag(string tag, bool includeInactive = false)
    {
        var list = new List<SceneObject>();
        foreach (var root in Scenes.AllRoots())
        {
            CollectTagged(root, tag, includeInactive, list);
        }
        return list;
    }

    private static void CollectTagged(SceneObject o, string tag, bool includeInactive, List<SceneObject> list)
    {
        if (o.IsDestroying || (!includeInactive && !o.ActiveSelf))
        {
            return;
        }
        if (o.Tag == tag)
        {
            list.Add(o);
        }
        foreach (var c in o.Transform.Children)
        {
            CollectTagged(c.SceneObject, tag, includeInactive, list);
        }
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Tick(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();
        while (_posted.TryDequeue(out var action))
        {
            Guard(action, "posted work");
        }
        foreach (var s in _systems)
        {
            s.FrameStart();
        }
        FlushStarts();
        RunPhysicsSteps();
        foreach (var s in _systems)
        {
            s.BeforeUpdate();
        }
        FlushStarts();
        _updateList.Dispatch(this);
        Routines.Resume();
        foreach (var s in _systems)
        {
            s.AfterRoutines();
        }
        _lateList.Dispatch(this);
        ProcessDestroys();
        foreach (var s in _systems)
        {
            s.FrameEnd();
        }
        FrameEnded?.Invoke();
    }

    private void RunPhysicsSteps()
    {
        var step = Time.PhysicsStep;
        var maxSteps = (int)MathF.Ceiling(Time.MaximumDeltaTime * MathF.Max(1f, Time.TimeScale) / step) + 1;
        var steps = 0;
        // a hair of slack so float rounding does not skip a step at matching frame and step lengths
        while (Time.PhysicsAccumulator >= step - 1e-6 && steps < maxSteps)
        {
            Time.InPhysicsStep = true;
            FlushStarts();
            _physicsList.Dispatch(this);
            foreach (var s in _systems)
            {
                s.PhysicsStep(step);
            }
            Time.PhysicsAccumulator -= step;
            Time.PhysicsTime += step;
            Time.PhysicsStepCount++;
            Time.InPhysicsStep = false;
            Routines.ResumeAfterPhysicsStep();
            steps++;
            step = Time.PhysicsStep;
        }
        if (Time.PhysicsAccumulator > step)
        {
            Time.PhysicsAccumulator = step * 0.5; // drop the backlog rather than snowball
        }
        if (Time.PhysicsAccumulator < 0)
        {
            Time.PhysicsAccumulator = 0;
        }
    }

    private void FlushStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed || !c.EnabledCalled)
            {
                continue;
            }
            c.Started = true;
            Call(c, LifecycleStep.Start);
        }
        _startQueue.Clear();
    }

    internal void Call(Component c, LifecycleStep step)
    {
        try
        {
            switch (step)
            {
                case LifecycleStep.Create: c.OnCreate(); break;
                case LifecycleStep.Enable: c.OnEnable(); break;
                case LifecycleStep.Start: c.OnStart(); break;
                case LifecycleStep.Physics: c.OnPhysicsStep(); break;
                case LifecycleStep.Update: c.OnUpdate(); break;
                case LifecycleStep.Late: c.OnLateUpdate(); break;
                case LifecycleStep.Disable: c.OnDisable(); break;
                case LifecycleStep.Destroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            ReportFailure(c, step.ToString(), e);
        }
    }

    private void ReportFailure(Component c, string step, Exception e)
    {
        // once per component and step, so a failing update cannot flood the log
        var key = $"{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c)}:{step}";
        if (_reportedFailures.Add(key))
        {
            Log.Error($"{c.GetType().Name}.On{step} on '{c.SceneObject.Name}' failed", e);
        }
    }

    private void NotifyApplicationPause(bool paused)
    {
        foreach (var listener in FindObjectsOfType<IApplicationPauseListener>())
        {
            if (listener is Component c && !c.IsActiveAndEnabled)
            {
                continue;
            }
            Guard(() => listener.OnApplicationPause(paused), $"{listener.GetType().Name}.OnApplicationPause");
        }
    }

    private void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"{what} failed", e);
        }
    }

    // ---------------------------------------------------------------- lifecycle internals

    internal void Activate(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroying || o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return;
        }
        if (_hold > 0)
        {
            _held.Add(o);
            return;
        }
        o.Created = true;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            if (!c.Created)
            {
                c.Created = true;
                Call(c, LifecycleStep.Create);
            }
            if (!o.ActiveInHierarchy || o.IsDestroyed)
            {
                return;
            }
            if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed)
            {
                EnableComponent(c);
            }
        }
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            Activate(o.Transform.GetChild(i).SceneObject);
        }
    }

    private void Deactivate(SceneObject o)
    {
        // by index: a foreach over the read-only list boxes its enumerator (a pooled object is
        // switched off many times a minute)
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.EnabledCalled)
            {
                DisableComponent(c);
            }
            c.StopAllRoutines();
        }
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            var child = o.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf)
            {
                Deactivate(child);
            }
        }
    }

    private void EnableComponent(Component c)
    {
        c.EnabledCalled = true;
        var mask = DispatchMasks.Of(c.GetType());
        if ((mask & DispatchMasks.Physics) != 0)
        {
            _physicsList.Add(c);
        }
        if ((mask & DispatchMasks.Update) != 0)
        {
            _updateList.Add(c);
        }
        if ((mask & DispatchMasks.Late) != 0)
        {
            _lateList.Add(c);
        }
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
        Call(c, LifecycleStep.Enable);
    }

    private void DisableComponent(Component c)
    {
        c.EnabledCalled = false;
        _physicsList.Remove(c);
        _updateList.Remove(c);
        _lateList.Remove(c);
        Call(c, LifecycleStep.Disable);
    }

    internal void ActiveInHierarchyChanged(SceneObject o, bool nowActive)
    {
        if (nowActive)
        {
            Activate(o);
        }
        else
        {
            Deactivate(o);
        }
    }

    internal void ComponentEnabledChanged(Component c)
    {
        var o = c.SceneObject;
        if (!o.Created || !c.Created || c.IsDestroyed || !o.ActiveInHierarchy)
        {
            return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            EnableComponent(c);
        }
        else if (!c.Enabled && c.EnabledCalled)
        {
            DisableComponent(c);
        }
    }

    internal void ComponentAdded(Component c)
    {
        var o = c.SceneObject;
        if (!o.Created || !o.ActiveInHierarchy)
        {
            return;
        }
        if (_hold > 0)
        {
            _held.Add(o);
            return;
        }
        c.Created = true;
        Call(c, LifecycleStep.Create);
        if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed && o.ActiveInHierarchy)
        {
            EnableComponent(c);
        }
    }

    internal void Reparent(SceneObject o, Transform? parent, bool worldPositionStays)
    {
        var wasActive = o.ActiveInHierarchy;
        if (o.Parent == null)
        {
            o.RootScene?.RemoveRoot(o);
            o.Transform.AttachTo(parent, worldPositionStays);
        }
        else
        {
            var scene = o.Scene;
            o.Transform.AttachTo(parent, worldPositionStays);
            if (parent == null)
            {
                (scene ?? Scenes.Active).AddRoot(o);
            }
        }
        if (parent == null && o.RootScene == null)
        {
            Scenes.Active.AddRoot(o);
        }
        var nowActive = o.ActiveInHierarchy;
        if (wasActive != nowActive)
        {
            ActiveInHierarchyChanged(o, nowActive);
        }
        NotifyHierarchyChanged();
    }

    /// <summary>Increases whenever parents or sibling orders change (the UI re-sorts on it).</summary>
    public int HierarchyVersion { get; private set; }

    internal void NotifyHierarchyChanged() => HierarchyVersion++;

    private void ReleaseHold()
    {
        if (--_hold > 0)
        {
            return;
        }
        // Objects made while held are created now, in the order they were made. A creation step
        // that holds and releases on its own only creates what it made itself.
        while (_held.Count > 0 && _hold == 0)
        {
            var batch = _held.ToArray();
            _held.Clear();
            foreach (var o in batch)
            {
                Activate(o);
            }
        }
    }

    private void ProcessDestroys()
    {
        for (var i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            if (_timedDestroy[i].at <= Time.Time)
            {
                var o = _timedDestroy[i].obj;
                _timedDestroy.RemoveAt(i);
                Destroy(o);
            }
        }
        for (var i = 0; i < _pendingComponentDestroy.Count; i++)
        {
            DestroyComponentNow(_pendingComponentDestroy[i]);
        }
        _pendingComponentDestroy.Clear();
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            DestroyImmediateInternal(_pendingDestroy[i]);
        }
        _pendingDestroy.Clear();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c.EnabledCalled)
        {
            DisableComponent(c);
        }
        c.StopAllRoutines();
        if (c.Created)
        {
            Call(c, LifecycleStep.Destroy);
        }
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponentInternal(c);
    }

    internal void DestroyImmediateInternal(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }
        o.IsDestroying = true;
        if (o.ActiveInHierarchy && o.Created)
        {
            Deactivate(o);
        }
        DestroyTree(o);
        if (o.Parent != null)
        {
            o.Parent.Transform.RemoveChildInternal(o.Transform);
        }
        else
        {
            o.RootScene?.RemoveRoot(o);
        }
        NotifyHierarchyChanged();
    }

    private void DestroyTree(SceneObject o)
    {
        o.IsDestroying = true;
        foreach (var c in o.Components)
        {
            c.StopAllRoutines();
            if (c.EnabledCalled)
            {
                DisableComponent(c);
            }
            if (c.Created && !c.IsDestroyed)
            {
                Call(c, LifecycleStep.Destroy);
            }
            c.IsDestroyed = true;
        }
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            DestroyTree(o.Transform.GetChild(i).SceneObject);
        }
        if (!o.IsDestroyed)
        {
            o.IsDestroyed = true;
            ObjectCount--;
        }
    }

    private void CheckLive(SceneObject o)
    {
        if (o.Engine != this)
        {
            throw new InvalidOperationException($"'{o.Name}' does not live in this engine");
        }
        if (o.IsDestroyed)
        {
            throw new InvalidOperationException($"'{o.Name}' has been destroyed");
        }
    }

    private static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == c)
            {
                return i;
            }
        }
        throw new ArgumentException($"{c} is not on its object");
    }

    /// <summary>Destroys every scene and closes the log.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        foreach (var root in Scenes.AllRoots().ToList())
        {
            DestroyImmediateInternal(root);
        }
        Prefs.Flush();
        Physics.Dispose();
        _disposed = true;
        Log.Dispose();
        _folderLock?.Dispose();
    }

    private sealed class HoldHandle(Engine engine) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
            {
                return;
            }
            _done = true;
            engine.ReleaseHold();
        }
    }
}
