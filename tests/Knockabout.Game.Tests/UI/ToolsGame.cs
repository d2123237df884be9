using Knockabout.Game.Core;
using Knockabout.Game.Persistence;
using Knockabout.Game.Core.Startup;
using Knockabout.Game.UI;
using Knockabout.Platform.Input;
using Knockabout.Platform.UI;
using Vortan;

namespace Knockabout.Game.Tests.UI;

/// <summary>
/// The whole game booted headless on a data folder that outlives a run (so a test can restart the
/// game on it) and on a content folder whose level lists all resolve: every listed level the
/// shipped content lacks is a copy of the first level, so any level counter can be loaded.
/// </summary>
internal sealed class ToolsGame : IDisposable
{
    private readonly string _contentRoot;
    private readonly string _dataDir;

    public ToolsGame()
    {
        var id = Guid.NewGuid().ToString("N");
        _contentRoot = Path.Combine(Path.GetTempPath(), "knockabout-tools-content-" + id);
        _dataDir = Path.Combine(Path.GetTempPath(), "knockabout-tools-data-" + id);
        CopyContent(Path.Combine(AppContext.BaseDirectory, "content"), _contentRoot);
    }

    public GameHost Host { get; private set; } = null!;

    public List<string> LogLines { get; } = [];

    public GameSaveManager Saves => Host.Find<GameSaveManager>()!;

    public ReviewScreen Review => Host.Find<ReviewScreen>()!;

    public DebugScreen DebugPanel => Host.Find<DebugScreen>()!;

    public UIFacade Facade => Host.Find<UIFacade>()!;

    /// <summary>Starts a run (ending the one before) and waits until its first level is loaded and the screens have faded in.</summary>
    public ToolsGame Boot(bool debug)
    {
        Host?.Dispose();
        Host = new GameHost(new GameHostOptions
        {
            DataDir = _dataDir,
            ContentRoot = _contentRoot,
            Debug = debug,
            Seed = 1,
            LogToConsole = false,
            DeterministicLoading = true,
        });
        Host.Engine.Log.Logged += e => LogLines.Add(e.Message);
        Host.Start();
        WaitForLevel();
        return this;
    }

    /// <summary>Boots a run, moves the level counter to <paramref name="overallLevel"/> and boots again, so that level is the first one loaded.</summary>
    public ToolsGame BootAt(int overallLevel, bool debug = false)
    {
        Boot(debug);
        for (var i = 0; i < overallLevel; i++)
        {
            Saves.IncreaseLevel();
        }
        return Boot(debug);
    }

    /// <summary>Loads the level the counters select and waits for it (and the screens' fades).</summary>
    public void LoadLevel()
    {
        Host.Find<ContentLoader>()!.LoadNextLevel();
        WaitForLevel();
    }

    public void WaitForLevel()
    {
        var loaded = false;
        void OnLoaded() => loaded = true;
        EventManager.Subscribe(EventName.LevelLoaded, OnLoaded);
        Assert.True(Host.RunUntil(() => loaded, 10f), "the level never loaded");
        EventManager.Unsubscribe(EventName.LevelLoaded, OnLoaded);
        Host.RunFor(0.5f);
    }

    /// <summary>Presses and releases the keys within one frame, holding <paramref name="held"/> meanwhile.</summary>
    public void Tap(Key[] keys, params Key[] held)
    {
        foreach (var k in held)
        {
            Host.Engine.Input.SetKey(k, true);
        }
        foreach (var k in keys)
        {
            Host.Engine.Input.TapKey(k);
        }
        Host.Step();
        foreach (var k in held)
        {
            Host.Engine.Input.SetKey(k, false);
        }
        Host.Step();
    }

    public void Tap(Key key) => Tap([key]);

    /// <summary>A real tap of the pointer on the middle of the button.</summary>
    public void Click(Button button)
    {
        var at = button.RectTransform.GetScreenRect().Center;
        Host.Engine.Input.SetPointer(true, at);
        Host.Step();
        Host.Engine.Input.SetPointer(false, at);
        Host.Step();
    }

    public List<EventName> Record(params EventName[] events)
    {
        var raised = new List<EventName>();
        foreach (var e in events)
        {
            EventManager.Subscribe(e, () => raised.Add(e));
        }
        return raised;
    }

    public void Dispose()
    {
        Host?.Dispose();
        foreach (var dir in new[] { _contentRoot, _dataDir })
        {
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
                // a leftover temp folder is harmless
            }
        }
    }

    // Everything but the fonts (a headless run measures text without them), then the missing levels.
    private static void CopyContent(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to));
        }
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            if (!file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
            {
                File.Copy(file, file.Replace(from, to));
            }
        }
        var levels = Path.Combine(to, "levels");
        var first = Path.Combine(levels, "level_001.json");
        using var lists = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(levels, "lists.json")));
        foreach (var list in new[] { "tutorialLevels", "startingLevels", "randomLevels" })
        {
            foreach (var name in lists.RootElement.GetProperty(list).EnumerateArray())
            {
                var file = Path.Combine(levels, name.GetString() + ".json");
                if (!File.Exists(file))
                {
                    File.Copy(first, file);
                }
            }
        }
    }
}
