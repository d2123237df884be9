/*
 * Gives loading tests a real engine, real files in a temporary folder and a clock that moves only
 * when told to. The constructor makes the folders and the engine and registers the builders and
 * the recorder. A test then writes its levels and environments, calls Start to wire the services
 * and load the game scene, and moves time with Frames, RunUntil or Click. Levels, Store, Loader
 * and Curtain are null until Start has run. An environment has to be made with Environment before
 * a level that names it is built, because BuildLevel looks it up in _environments.
 */
using System.Numerics;
using System.Text.Json;
using Knockabout.Game.Core;
using Knockabout.Game.Level;
using Knockabout.Game.Persistence;
using Knockabout.Game.Shop;
using Knockabout.Platform;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Injection;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Tests.Core;

/// <summary>
/// The project-wide services wired as the container wires them, on a small content folder of its
/// own: level files "levels/&lt;id&gt;.json" ({"name": …, "customEnvironment": …}) and environment
/// files "environments/&lt;name&gt;.json", built by two plain builders. Records every Reset and
/// LevelLoaded with the game time and what the loader held at that moment.
/// </summary>
internal sealed class LoadingFixture : IDisposable
{
    /// <summary>
    /// The Guid gives each fixture a folder of its own, so tests running side by side do not see
    /// each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "knockabout-loading-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by Environment and read by BuildLevel, keyed by name; making an environment with a
    /// name already used replaces the earlier one.
    /// </summary>
    private readonly Dictionary<string, EnvironmentData> _environments = [];

    public LoadingFixture()
    {
        // The Write methods do not create folders, so both must exist before the first file is
        // written.
        Directory.CreateDirectory(Path.Combine(_root, "content", "levels"));
        Directory.CreateDirectory(Path.Combine(_root, "content", "environments"));
        Engine = new Engine(new EngineOptions
        {
            DataFolder = Path.Combine(_root, "data"),
            ContentRoot = Path.Combine(_root, "content"),
            LogToConsole = false,
            DeterministicLoading = true,
        });
        Engine.Screen.SetSize(1280, 720);
        // The start of the asset path picks the builder, and each builder turns the parsed JSON
        // into a template.
        Engine.Assets.RegisterTemplateBuilder("levels/", BuildLevel);
        Engine.Assets.RegisterTemplateBuilder("environments/", (json, _) => SceneObject.CreateTemplate(json.GetProperty("name").GetString()!));
        // Listeners run in the order they subscribed. Subscribing before Start makes the services
        // puts the recorder ahead of theirs, so it notes the loader's state before they react to
        // the event.
        EventManager.Subscribe(EventName.Reset, () => Record(EventName.Reset));
        EventManager.Subscribe(EventName.LevelLoaded, () => Record(EventName.LevelLoaded));
    }

    public Engine Engine { get; }

    public LevelManager Levels { get; private set; } = null!;

    public GameSaveManager Store { get; private set; } = null!;

    public ContentLoader Loader { get; private set; } = null!;

    public TransitionScreen Curtain { get; private set; } = null!;

    public SceneObject ContentParent => Loader.contentParent!;

    /// <summary>Every Reset and LevelLoaded: the event, the game time, the loaded level's name and whether the curtain still blocked input.</summary>
    public List<(EventName Event, double Time, string? Level, bool Blocked)> Events { get; } = [];

    /// <summary>
    /// Built anew from the log on each read, so a list kept in a variable does not show later
    /// errors.
    /// </summary>
    public List<string> Errors => Engine.Log.Recent.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    public List<string> Infos => Engine.Log.Recent.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();

    /// <summary>
    /// The names go into the JSON text as they are and so must hold no quotes or backslashes.
    /// Without a custom environment the property is left out, not written as null, because
    /// BuildLevel goes by whether it is present.
    /// </summary>
    public void WriteLevel(string id, string name, string? customEnvironment = null) =>
        File.WriteAllText(Path.Combine(_root, "content", "levels", id + ".json"),
            customEnvironment == null ? $"{{\"name\":\"{name}\"}}" : $"{{\"name\":\"{name}\",\"customEnvironment\":\"{customEnvironment}\"}}");

    /// <summary>An environment whose template is "environments/&lt;name&gt;.json" (written unless told not to), with a sky of <paramref name="skyTop"/>.</summary>
    public EnvironmentData Environment(string name, Color skyTop, bool writeFile = true)
    {
        // When false, the data refers to a template whose file this call does not write, which
        // lets a test try a missing environment.
        if (writeFile)
        {
            WriteEnvironmentFile(name);
        }
        var data = new EnvironmentData
        {
            Name = name,
            environmentTemplate = EnvironmentData.ReferenceOf(name),
            SkyBox = new EnvironmentSky { SkyTop = skyTop },
        };
        _environments[name] = data;
        return data;
    }

    public void WriteEnvironmentFile(string name) =>
        File.WriteAllText(Path.Combine(_root, "content", "environments", name + ".json"), $"{{\"name\":\"{name}\"}}");

    /// <summary>Makes the services (lists of level ids, the rotation) and loads the game scene with its tagged content parent.</summary>
    public void Start(string[] tutorial, string[] starting, string[] random, params EnvironmentData[] rotation)
    {
        // The lists are filled and the container is started before the hold ends. New wiring
        // belongs inside this block too.
        using (Engine.HoldCreation())
        {
            var services = Engine.CreateObject("ProjectServices");
            // LoadGameScene below loads a scene, and the services have to outlive that.
            Engine.MarkSurvivesLoads(services);
            Levels = services.AddComponent<LevelManager>();
            Levels.tutorialLevels = tutorial.Select(LevelManager.LevelReference).ToList();
            Levels.startingLevels = starting.Select(LevelManager.LevelReference).ToList();
            Levels.randomLevels = random.Select(LevelManager.LevelReference).ToList();
            Levels.environmentDatas = [.. rotation];
            var shop = services.AddComponent<ShopService>();
            shop.Weapons = [new WeaponData { ID = 0, Key = "weapon_0", Name = "Weapon 0", Price = 0 }];
            Store = services.AddComponent<GameSaveManager>();
            Loader = Engine.CreateObject("ContentLoader").AddComponent<ContentLoader>();
            var container = new DiContainer(Engine);
            // The one LevelManager answers both to its own type and to ILevelCounts.
            container.BindInstance(Levels).Bind<ILevelCounts, LevelManager>().BindInstance(Store).BindInstance(shop).BindInstance(Loader);
            container.BindFromNewTemplateInstance<TransitionScreen>(TransitionScreen.CreateTemplate());
            container.Start();
            Curtain = container.Resolve<TransitionScreen>();
        }
        // The scene consists of a single object, whose tag marks it as the content parent. It has
        // to be set before LoadGameScene uses it.
        Loader.gameScene = new SceneReference("Game", _ => Engine.CreateObject("Content").Tag = "ContentParent");
        Loader.LoadGameScene();
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Engine.Tick(1f / 60f);
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds; false after <paramref name="seconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> done, float seconds = 3f)
    {
        // The condition is tested before each step, so one that already holds costs no frame, and
        // the default of 3 s allows at most 180.
        for (var i = 0; i < seconds * 60 && !done(); i++)
        {
            Frames(1);
        }
        // Asked once more, so a condition met on the last frame counts. It is called repeatedly
        // and should have no side effects.
        return done();
    }

    public int Count(EventName e) => Events.Count(x => x.Event == e);

    /// <summary>Presses and releases the pointer on the middle of <paramref name="target"/>.</summary>
    public void Click(Knockabout.Platform.UI.RectTransform target)
    {
        var centre = target.GetScreenRect().Center;
        Engine.Input.SetPointer(true, centre);
        // Press and release each need a frame of their own; without this one the input would only
        // ever see the released state.
        Frames(1);
        Engine.Input.SetPointer(false, centre);
        Frames(1);
    }

    /// <summary>
    /// The values are copied at the moment of the event, as the loader and the curtain move on
    /// afterwards. The level name is null when no level is loaded.
    /// </summary>
    private void Record(EventName e) => Events.Add((e, Engine.Time.Time, Loader.loadedLevel?.Name, Curtain.transitionHidden));

    private SceneObject BuildLevel(JsonElement json, AssetReference file)
    {
        var template = SceneObject.CreateTemplate(json.GetProperty("name").GetString()!);
        var facade = template.AddComponent<LevelFacade>();
        if (json.TryGetProperty("customEnvironment", out var env))
        {
            // A name that was never passed to Environment throws KeyNotFoundException here.
            facade.SetCustomEnvironment(_environments[env.GetString()!]);
        }
        return template;
    }

    public void Dispose()
    {
        // The engine goes first, since its data folder lies inside the folder deleted next.
        Engine.Dispose();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }
}
