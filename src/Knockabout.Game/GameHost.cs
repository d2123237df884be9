using Knockabout.Platform;
using Knockabout.Platform.Input;
using Knockabout.Game.Core;
using Knockabout.Game.Core.Startup;
using Vortan;

namespace Knockabout.Game;

/// <summary>
/// Starts the whole game on an engine and steps it. Tests, benchmarks, the autoplay bot and the
/// window all run the game through a host; the window only adds drawing and real input.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly string? _tempDir;
    private bool _started;
    private ContentLoader? _contentLoader;

    /// <summary>Creates the engine; call <see cref="Start"/> to open the first scene.</summary>
    public GameHost(GameHostOptions? options = null)
    {
        Options = options ?? new GameHostOptions();
        var dataDir = Options.DataDir;
        if (Options.TemporaryDataDir)
        {
            _tempDir = Path.Combine(Path.GetTempPath(), "knockabout-" + Guid.NewGuid().ToString("N"));
            dataDir = _tempDir;
        }
        Engine = new Engine(new EngineOptions
        {
            Seed = Options.Seed,
            DataFolder = dataDir,
            LockDataFolder = Options.LockDataFolder,
            ContentRoot = Options.ContentRoot,
            LogToConsole = Options.LogToConsole,
            DeterministicLoading = Options.DeterministicLoading,
        });
        Engine.Screen.SetSize(Options.ScreenWidth, Options.ScreenHeight);
        // a repeatable run needs the solver's deterministic mode too: the regular one differs from launch to launch
        Engine.Physics.Deterministic = Options.DeterministicLoading;
        RemoteConfig = new Knockabout.Game.Ads.LocalRemoteConfigService(Engine, Options.RemoteOverrides, Options.Offline);
        // the outside SDKs as the game code reaches them: this game's own, kept in its engine (running since it was made)
        Analytics = new Knockabout.Game.Ads.LocalAnalyticsService(Engine);
        Social = new Knockabout.Game.Ads.LocalSocialSdk(Engine.Log);
        Attribution = new Knockabout.Game.Ads.LocalAttributionSdk(Engine.Log);
        Knockabout.Game.Ads.AnalyticsSdk.Current = Analytics;
        Knockabout.Game.Ads.SocialSdk.Current = Social;
        Knockabout.Game.Ads.AttributionSdk.Current = Attribution;
        if (Options.InputScriptPath != null)
        {
            Script = InputScript.Load(Options.InputScriptPath);
        }
        if (Options.DeterministicLoading)
        {
            Hash = new StateHash(Engine);
        }
        if (Options.Autoplay)
        {
            Bot = new Knockabout.Game.Bot.AutoplayBot(Engine, Options.Levels);
            if (Options.Soak)
            {
                Soak = new Knockabout.Game.Bot.SoakMonitor(Engine, Options.SoakWarmupLoads);
            }
        }
    }

    /// <summary>A headless host on a temporary data folder with deterministic loads and instant ads (tests); <paramref name="showcase"/> boots the showcase scene.</summary>
    public static GameHost CreateHeadless(int seed = 1, string? contentRoot = null, bool debug = false, bool showcase = false) => new(new GameHostOptions
    {
        Showcase = showcase,
        TemporaryDataDir = true,
        Seed = seed,
        ContentRoot = contentRoot,
        Debug = debug,
        LogToConsole = false,
        DeterministicLoading = true,
        // tests cannot close an ad: shown ads close themselves and grant their rewards
        Ads = Knockabout.Game.Ads.AdMode.Instant,
    });

    /// <summary>The options the host was made with.</summary>
    public GameHostOptions Options { get; }

    /// <summary>The engine running the game.</summary>
    public Engine Engine { get; }

    /// <summary>The remote configuration of this run: the data folder's file, the overrides, offline or not.</summary>
    public Knockabout.Game.Ads.IRemoteConfigService RemoteConfig { get; }

    /// <summary>The analytics service of this run (also <see cref="Knockabout.Game.Ads.AnalyticsSdk.Current"/>).</summary>
    public Knockabout.Game.Ads.IAnalyticsService Analytics { get; }

    /// <summary>The social SDK stand-in of this run (also <see cref="Knockabout.Game.Ads.SocialSdk.Current"/>).</summary>
    public Knockabout.Game.Ads.ISocialSdk Social { get; }

    /// <summary>The attribution SDK stand-in of this run (also <see cref="Knockabout.Game.Ads.AttributionSdk.Current"/>).</summary>
    public Knockabout.Game.Ads.IAttributionSdk Attribution { get; }

    /// <summary>The input script being replayed, if any.</summary>
    public InputScript? Script { get; }

    /// <summary>The autoplay bot, when the host was made with <see cref="GameHostOptions.Autoplay"/>.</summary>
    public Knockabout.Game.Bot.AutoplayBot? Bot { get; }

    /// <summary>The run's fingerprint, when the host was made with <see cref="GameHostOptions.DeterministicLoading"/> (a run that should repeat).</summary>
    public StateHash? Hash { get; }

    /// <summary>The soak monitor, when the host was made with <see cref="GameHostOptions.Soak"/>.</summary>
    public Knockabout.Game.Bot.SoakMonitor? Soak { get; }

    /// <summary>True when an input script or the bot drives the pointer (the window then leaves the pointer alone).</summary>
    public bool ScriptOwnsPointer => Script != null || Bot != null;

    /// <summary>Why the last level load failed, or null (also null in the showcase, which loads no levels).</summary>
    public string? LoadFailure => _contentLoader?.LoadError;

    /// <summary>True when a failed level load ends the run: nobody is there to press the curtain's retry (<see cref="GameHostOptions.QuitOnLoadFailure"/>, or the bot plays).</summary>
    public bool QuitsOnLoadFailure => Options.QuitOnLoadFailure || Bot != null;

    /// <summary>Seconds of game time since start.</summary>
    public double GameSeconds => Engine.Time.Time;

    /// <summary>Opens the first scene. Called once; later calls do nothing.</summary>
    public void Start()
    {
        if (_started)
        {
            return;
        }
        _started = true;
        Engine.Log.Info($"Data folder: {Engine.DataFolder.Path}");
        Boot.Open(this);
        // the start-up scene made it; a project-wide service, it lives as long as the run
        _contentLoader = Find<ContentLoader>();
    }

    /// <summary>One frame of the fixed clock.</summary>
    public void Step() => Step(Options.FixedDeltaSeconds);

    /// <summary>One frame that took <paramref name="realDeltaSeconds"/>; due script events and the bot's finger are applied first.</summary>
    public void Step(float realDeltaSeconds)
    {
        Start();
        Script?.ApplyDue(Engine.Time.Time, Engine.Input, Engine.Screen);
        Bot?.BeforeFrame();
        Engine.Tick(realDeltaSeconds);
        Hash?.AfterFrame();
        if (QuitsOnLoadFailure && LoadFailure != null && !Engine.QuitRequested)
        {
            Engine.Log.Info("The run ends: a level did not load and nobody is there to retry");
            Engine.Quit();
        }
    }

    /// <summary>Runs fixed frames until <paramref name="seconds"/> of real (clock) time have passed.</summary>
    public void RunFor(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Options.FixedDeltaSeconds - 1e-4f);
        for (var i = 0; i < frames && !Engine.QuitRequested; i++)
        {
            Step();
        }
    }

    /// <summary>
    /// Runs fixed frames until <paramref name="condition"/> holds or <paramref name="timeoutSeconds"/>
    /// of clock time have passed; returns whether it held. The condition is checked before each frame.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        Start();
        var frames = (int)MathF.Ceiling(timeoutSeconds / Options.FixedDeltaSeconds);
        for (var i = 0; i <= frames; i++)
        {
            if (condition())
            {
                return true;
            }
            if (i == frames || Engine.QuitRequested)
            {
                break;
            }
            Step();
        }
        return false;
    }

    /// <summary>The keys every state dump carries, null while nothing in the game knows them yet.</summary>
    public static readonly string[] StateKeys = ["gameState", "overallLevel", "softCurrency", "levelName", "playerPosition", "playerHealth", "stageIndex", "enemiesAlive"];

    /// <summary>What the game's <see cref="IStateReporter"/> components report, keys in order.</summary>
    public SortedDictionary<string, object?> DumpState()
    {
        var state = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var key in StateKeys)
        {
            state[key] = null;
        }
        foreach (var reporter in Engine.FindObjectsOfType<IStateReporter>(includeInactive: true))
        {
            reporter.ReportState(state);
        }
        state["gameSeconds"] = Math.Round(GameSeconds, 3);
        if (Hash != null)
        {
            state["stateHash"] = Hash.Hex;
        }
        return state;
    }

    /// <summary>Writes <see cref="DumpState"/> as one JSON object to <paramref name="path"/> (crash-safe).</summary>
    public void WriteStateDump(string path)
    {
        var json = System.Text.Json.JsonSerializer.Serialize(DumpState(), new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
        Knockabout.Platform.Storage.SafeFile.WriteAllText(path, json);
    }

    /// <summary>The first component of type T in the loaded scenes (inactive objects included).</summary>
    public T? Find<T>() where T : class => Engine.FindObjectOfType<T>(includeInactive: true);

    /// <summary>Shuts the engine down and removes a temporary data folder.</summary>
    public void Dispose()
    {
        Soak?.Dispose();
        Engine.Dispose();
        if (_tempDir != null)
        {
            try
            {
                Directory.Delete(_tempDir, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a leftover temp folder is harmless
            }
        }
    }
}
