using System.Collections.Concurrent;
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
/// <para><b>One game, one context.</b> An engine is one game: what the game owns is kept in
/// <see cref="Services"/> (its registry of services, by type) and disposed with the engine, never
/// in a process-wide static, so two engines in one process (two games, two tests side by side)
/// share nothing but immutable data (built meshes, synthesised sounds, content caches).</para>
/// <para><b>The one way to reach a service.</b> A component is given its services by injection
/// through its <c>Construct</c> method, from the scene's container (<see cref="Injector"/>); what the
/// container does not hold it takes from its own engine's <see cref="Services"/>. A component does
/// not search the scene for a service, nor call a static or made-on-first-use accessor for one: a
/// service it needs is a <c>Construct</c> parameter. Not services, and reached as they are: the
/// engine's own subsystems (<see cref="Physics"/>, <see cref="Audio"/>, <see cref="Ui"/>, the render
/// world), and the one object of a kind in the current level, found in the scene. Shared static
/// names (an event bus raised by name, a save store, a shared instance, an outside SDK) are for
/// code that has no component (start-up, a host, the outside-SDK hooks) and for the calls the
/// game's design names; they are thin facades over the services of <see cref="Running"/>: the engine being made, ticking,
/// creating or copying objects, or being disposed, or else the last one that did in this flow of
/// execution (an async-local value: it follows tasks the game starts, and each test's own flow).
/// Code outside a frame that works on several games switches with <see cref="MakeRunning"/>.</para>
/// <para>The source is split by behaviour: this file (construction, services, subsystems,
/// disposal), <c>Engine.Context.cs</c> (the registry and the running engine),
/// <c>Engine.Objects.cs</c> (creating and copying objects), <c>Engine.Finding.cs</c>,
/// <c>Engine.Frame.cs</c> (the frame loop), <c>Engine.Lifecycle.cs</c> (enabling and disabling
/// components) and <c>Engine.Destruction.cs</c>.</para>
/// </remarks>
public sealed partial class Engine : IDisposable
{
    private readonly List<IEngineSystem> _systems = [];
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly IDisposable? _folderLock;
    private bool _disposed;

    /// <summary>Creates an engine with an empty active scene.</summary>
    public Engine(EngineOptions? options = null)
    {
        EnterRunning();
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

    /// <summary>
    /// Destroys every scene, disposes the services and closes the log. The engine is the running
    /// one while it is disposed; afterwards the one that ran before it is again.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        var before = Running;
        EnterRunning();
        foreach (var root in Scenes.AllRoots().ToList())
        {
            DestroyImmediateInternal(root);
        }
        Prefs.Flush();
        Physics.Dispose();
        Services.Dispose();
        _disposed = true;
        Log.Dispose();
        _folderLock?.Dispose();
        s_running.Value = before is { _disposed: false } ? before : null;
    }
}
