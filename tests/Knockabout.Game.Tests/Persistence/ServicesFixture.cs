/*
 * Sets up an engine over a data folder for persistence tests, with a set of progress services that
 * tests can inspect through properties. The constructor makes only the engine; Levels, Shop,
 * Store, Loader and Curtain stay null until CreateStore builds them on one object and binds them
 * in a container. After that a test moves time on with Frames and compares the save file with the
 * JSON of a record. Dispose shuts the engine down and then removes the folder if the fixture made
 * it. RaiseCounter is a separate helper that subscribes to one event and records how often it
 * fires.
 */
using Knockabout.Game.Core;
using Knockabout.Game.Persistence;
using Knockabout.Game.Shop;
using Knockabout.Platform;
using Knockabout.Platform.Injection;
using Knockabout.Platform.Logging;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Tests.Persistence;

/// <summary>
/// An engine on its own temporary data folder with a fresh event bus, and the project-wide
/// progress services made the way the container makes them: injected first, created after.
/// </summary>
internal sealed class ServicesFixture : IDisposable
{
    public static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    public ServicesFixture(string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "knockabout-game-test-" + Guid.NewGuid().ToString("N"));
        // Ownership follows the argument: a folder passed in by the caller outlives Dispose, so a
        // second fixture can be opened on the same saved data.
        OwnsDataDir = dataDir == null;
        Engine = new Engine(new EngineOptions { DataFolder = DataDir, LogToConsole = false, ContentRoot = ContentRoot });
    }

    public Engine Engine { get; }

    public string DataDir { get; }

    private bool OwnsDataDir { get; }

    public string SavePath => Path.Combine(DataDir, "SaveData.json");

    public string SettingsPath => Path.Combine(DataDir, "Settings.json");

    public LevelManager Levels { get; private set; } = null!;

    public ShopService Shop { get; private set; } = null!;

    public GameSaveManager Store { get; private set; } = null!;

    public ContentLoader Loader { get; private set; } = null!;

    public TransitionScreen Curtain { get; private set; } = null!;

    /// <summary>
    /// Filtered afresh from the engine's recent log entries on each read, so a list taken earlier
    /// does not grow with later errors.
    /// </summary>
    public List<string> Errors => Engine.Log.Recent.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    public List<string> Infos => Engine.Log.Recent.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();

    /// <summary>Level lists of the given sizes and a catalogue with the given prices; returns the store.</summary>
    public GameSaveManager CreateStore(int tutorial = 3, int starting = 5, int random = 4, params double[] prices)
    {
        // Leaving out the params argument gives an empty array, which selects three default
        // weapons; an empty catalogue therefore cannot be asked for.
        if (prices.Length == 0)
        {
            prices = [0, 100, 300];
        }
        // The lists, prices and bindings below are all set before this hold ends, so the
        // components are created with their data and dependencies in place.
        using (Engine.HoldCreation())
        {
            var services = Engine.CreateObject("ProjectServices");
            Levels = services.AddComponent<LevelManager>();
            // One counter runs through all three lists so no level repeats: with the defaults,
            // tutorial gets level_001 to 003, starting 004 to 008 and random 009 to 012.
            var n = 1;
            Levels.tutorialLevels = Ids(ref n, tutorial);
            Levels.startingLevels = Ids(ref n, starting);
            Levels.randomLevels = Ids(ref n, random);
            Shop = services.AddComponent<ShopService>();
            // ID and key both come from the price's position, so prices 0, 100, 300 give weapon_2
            // the ID 2 and the price 300.
            Shop.Weapons = prices.Select((p, i) => new WeaponData { ID = i, Key = $"weapon_{i}", Name = $"Weapon {i}", Price = p }).ToList();
            Store = services.AddComponent<GameSaveManager>();
            Loader = services.AddComponent<ContentLoader>();
            Curtain = services.AddComponent<TransitionScreen>();
            new DiContainer(Engine).BindInstance(Levels).Bind<ILevelCounts, LevelManager>().BindInstance(Shop).BindInstance(Store).BindInstance(Loader).BindInstance(Curtain).Start();
        }
        return Store;
    }

    public string ReadSave() => File.ReadAllText(SavePath);

    /// <summary>The saved record's JSON as the store would write it now.</summary>
    public static string Json(GameSaveData data) => SaveJson.Write(data);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            // Each tick advances a sixtieth of a second, so Frames(60) is about one second of
            // engine time.
            Engine.Tick(1f / 60f);
        }
    }

    private static List<Knockabout.Platform.Assets.AssetReference> Ids(ref int next, int count)
    {
        var list = new List<Knockabout.Platform.Assets.AssetReference>();
        for (var i = 0; i < count; i++)
        {
            list.Add(LevelManager.LevelReference($"level_{next++:000}"));
        }
        return list;
    }

    public void Dispose()
    {
        // The engine is shut down before its data folder is deleted from under it.
        Engine.Dispose();
        if (OwnsDataDir)
        {
            // A failed delete must not fail the test; this also covers a folder that does not
            // exist, as DirectoryNotFoundException is an IOException.
            try
            {
                Directory.Delete(DataDir, true);
            }
            catch (IOException)
            {
            }
        }
    }
}

/// <summary>Counts the raises of one event.</summary>
internal sealed class RaiseCounter
{
    private readonly Func<object?>? _probe;

    public RaiseCounter(EventName name, Func<object?>? probe = null)
    {
        _probe = probe;
        EventManager.Subscribe(name, OnRaised);
    }

    public int Count { get; private set; }

    /// <summary>What the probe read at each raise.</summary>
    public List<object?> Seen { get; } = [];

    private void OnRaised()
    {
        Count++;
        // The probe runs inside the handler, so Seen holds the state at the moment of the raise;
        // without a probe Seen stays empty while Count still grows.
        if (_probe != null)
        {
            Seen.Add(_probe());
        }
    }
}
