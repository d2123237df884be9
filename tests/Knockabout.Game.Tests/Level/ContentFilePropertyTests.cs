/*
 * Feeds randomly damaged copies of content files to their loaders and checks that each load
 * succeeds or fails in the agreed way. The constructor copies the shipped content to a temporary
 * folder; Original reads the shipped text and Write changes the copy. Damaged pairs a file with a
 * mutation of its text, and a sample writes it, runs the loader or its caller, passes any
 * AssetLoadException to CheckContentError and restores the file. Samples of one test share the
 * folder, so they run on a single thread and depend on that restore.
 */
using CsCheck;
using Knockabout.Game.Ads;
using Knockabout.Game.Core;
using Knockabout.Game.Enemies;
using Knockabout.Game.Level;
using Knockabout.Game.Player;
using Knockabout.Game.Shop;
using Knockabout.Game.Core.Startup;
using Knockabout.Platform;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;
using Knockabout.Tests.Shared;

namespace Knockabout.Game.Tests.Level;

/// <summary>
/// The game's content loaders against damaged copies of the shipped files: each loader either
/// loads or fails with the one content error, <see cref="AssetLoadException"/>, in the one shape
/// "file: field: problem" (for a value of the wrong kind, the field is that very field or the list
/// or object holding it); the callers on the game's load path never let anything else out and log
/// the error.
/// </summary>
public sealed class ContentFilePropertyTests : IDisposable
{
    /// <summary>
    /// A file can be damaged only if its folder is copied here or it is copied by name in the
    /// constructor. A test for content in a new folder needs that folder added.
    /// </summary>
    private static readonly string[] Copied = ["levels", "environments", "weapons", "vortan", "characters", "pickups", "props", "animation"];

    private readonly string _root = Path.Combine(Path.GetTempPath(), "knockabout-contentprop-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by the samples of one test, while xUnit gives each test its own instance and so its
    /// own engine.
    /// </summary>
    private readonly Engine _engine;

    public ContentFilePropertyTests()
    {
        foreach (var folder in Copied)
        {
            foreach (var file in Directory.GetFiles(Path.Combine(LevelTestContent.ContentRoot, folder), "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(_root, Path.GetRelativePath(LevelTestContent.ContentRoot, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
        File.Copy(Path.Combine(LevelTestContent.ContentRoot, Showcase.FileName), Path.Combine(_root, Showcase.FileName));
        _engine = new Engine(new EngineOptions { DataFolder = Path.Combine(_root, "data"), ContentRoot = _root, LogToConsole = false });
        // The two registrations let LoadTemplate build level and environment files, which the
        // first two tests rely on.
        LevelTemplateBuilder.Register(_engine.Assets);
        EnvironmentTemplateBuilder.Register(_engine.Assets);
    }

    public void Dispose()
    {
        // The engine goes first because its data folder lies inside the folder deleted next. An
        // IOException from the delete, such as a file still in use, is swallowed so that leftover
        // temporary files do not fail a test that passed.
        _engine.Dispose();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Reads the shipped folder, not the copy, so it returns the undamaged text even while the copy
    /// holds a mutation. That makes it usable both as the source of a mutation and for the restore.
    /// </summary>
    private string Original(string file) => File.ReadAllText(Path.Combine(LevelTestContent.ContentRoot, file));

    private void Write(string file, string text) => File.WriteAllText(Path.Combine(_root, file), text);

    // A shipped file of `folder` and a damaged copy of it.
    private Gen<(string File, JsonMutation Mutation)> Damaged(params string[] files) =>
        Gen.Int[0, files.Length - 1].SelectMany(i => JsonMutations.Of(Original(files[i])).Select(m => (files[i], m)));

    [Fact]
    public void LevelFile_Damaged_LoadsOrFailsNamingTheFileAndField()
    {
        // Damaged draws an index from 0 to the last file inclusive, then a mutation of that file's
        // shipped text. One thread is required: a parallel sample could overwrite or restore the
        // file between this sample's write and its load.
        Damaged(LevelTestContent.LevelFiles).Sample((file, m) =>
        {
            Write(file, m.Text);
            try
            {
                _engine.Assets.LoadTemplate(new AssetReference(file));
            }
            catch (AssetLoadException e)
            {
                // Only AssetLoadException is caught, so an exception of another type escapes the
                // sample and fails the property.
                CheckContentError(file, m, e);
            }
            finally
            {
                // Restoring in finally matters because the next sample may pick another file and
                // would otherwise run beside this one's damage.
                Write(file, Original(file));
            }
        }, iter: PropertyRuns.Iter(120), threads: 1);
    }

    [Fact]
    public void EnvironmentFile_Damaged_LoadsOrFailsNamingTheFileAndField_AndTheLevelListsLogIt()
    {
        Damaged(LevelTestContent.EnvironmentFiles).Sample((file, m) =>
        {
            Write(file, m.Text);
            try
            {
                var reference = new AssetReference(file);
                // Carries the data loader's message forward: null means the data loaded, and the
                // scenery load and the level lists' log are both judged against it.
                string? error = null;
                try
                {
                    EnvironmentData.Load(_engine.Assets, reference);
                }
                catch (AssetLoadException e)
                {
                    CheckContentError(file, m, e);
                    error = e.Message;
                }
                try
                {
                    _engine.Assets.LoadTemplate(reference);
                    // A failed assertion here is not an AssetLoadException, so the catch below
                    // cannot mistake it for a content error.
                    Assert.Null(error); // the data and the scenery fail together or not at all
                }
                catch (AssetLoadException e)
                {
                    CheckContentError(file, m, e);
                    Assert.NotNull(error);
                }

                // the game's path: the level lists read every environment and log the one that fails
                using var log = new Log { WriteToConsole = false };
                // Has to return without throwing whether or not the environment loaded. When it
                // did load, the log is not examined.
                LevelManager.CreateTemplate(_engine.Assets, log);
                var name = Path.GetFileNameWithoutExtension(file);
                if (error != null)
                {
                    // The whole line is compared, so the level lists must pass the loader's
                    // message on unchanged. For environments/sunset.json the name in quotes is
                    // sunset.
                    Assert.Contains(log.Recent, e => e.Message == $"{LevelManager.ListsPath}: environments: '{name}' could not be loaded: {error}");
                }
            }
            finally
            {
                Write(file, Original(file));
            }
        }, iter: PropertyRuns.Iter(120), threads: 1);
    }

    [Fact]
    public void Catalogue_Damaged_IsLoggedNamingTheFileAndField_AndLeavesAWeapon()
    {
        const string file = ShopService.CataloguePath;
        Damaged(file).Sample((__, m) =>
        {
            Write(file, m.Text);
            try
            {
                string? error = null;
                try
                {
                    ShopService.LoadCatalogue(_engine.Assets);
                }
                catch (AssetLoadException e)
                {
                    CheckContentError(file, m, e);
                    error = e.Message;
                }
                using var log = new Log { WriteToConsole = false };
                // CreateTemplate reads the same damaged catalogue as the call above, but must
                // yield a usable service in either case, even when that call threw.
                var weapons = ShopService.CreateTemplate(_engine.Assets, log).GetComponent<ShopService>()!.Weapons;
                Assert.NotEmpty(weapons);
                // IDs must equal list positions: three weapons must have the IDs 0, 1 and 2 in
                // that order. A gap, a duplicate or a changed order fails, even if the file loaded
                // without error.
                Assert.Equal(Enumerable.Range(0, weapons.Count), weapons.Select(w => w.ID));
                if (error != null)
                {
                    // Single requires the failure to be logged once with nothing beside it. After
                    // a successful load the log's content is left unchecked.
                    Assert.Equal($"The weapon catalogue could not be loaded: {error}", Assert.Single(log.Recent).Message);
                }
            }
            finally
            {
                Write(file, Original(file));
            }
        }, iter: PropertyRuns.Iter(150), threads: 1);
    }

    [Fact]
    public void PublisherSettings_Damaged_GiveSettingsOrNoneWithTheReason()
    {
        const string file = VortanSettings.ContentPath;
        Damaged(file).Sample((__, m) =>
        {
            Write(file, m.Text);
            try
            {
                // The result and the reason exclude each other: null settings come with an error
                // text, and settings come with a null error. In the null case Load is then run on
                // the same file and must throw.
                var settings = VortanSettings.TryLoad(_engine.Assets, out var error);
                if (settings == null)
                {
                    Assert.NotNull(error);
                    Assert.True(Shape.IsMatch(error!), $"{m}\nnot 'file: field: problem': {error}");
                    // the same failure, as the loader throws it
                    CheckContentError(file, m, Assert.Throws<AssetLoadException>(() => VortanSettings.Load(_engine.Assets)));
                }
                else
                {
                    // what the game does with them next must hold for whatever was read
                    Assert.Null(error);
                    // The results are discarded because only the absence of an exception counts. A
                    // missing notification time is allowed and becomes an empty string before it
                    // is lowered.
                    _ = VortanSettings.IsValidAttributionApiKey(settings.attributionApiKey);
                    _ = (settings.pushNotificationTime ?? "").ToLowerInvariant();
                }
            }
            finally
            {
                Write(file, Original(file));
            }
        }, iter: PropertyRuns.Iter(150), threads: 1);
    }

    [Fact]
    public void BodyFile_Damaged_BuildsOrFailsNamingTheFileAndField()
    {
        const string file = RagdollBodyTemplate.PlayerBodyPath;
        // Loaded once from the shipped folder, outside the samples, so the body file is the only
        // damaged input and a failure can be traced to it.
        var animations = AnimationLibrary.Load(LevelTestContent.ContentRoot);
        Damaged(file).Sample((__, m) =>
        {
            Write(file, m.Text);
            try
            {
                var template = RagdollBodyTemplate.Build(_root, file, animations);
                // what the game does next: place it and let it stand for a frame
                var body = _engine.Instantiate(template);
                // Values that pass the loader can still break the physics once the body is in the
                // world, so a frame is run with it. The body is then destroyed and another frame
                // run before the next sample puts its own body in the same engine.
                _engine.Tick(1f / 60f);
                _engine.Destroy(body);
                _engine.Tick(1f / 60f);
            }
            catch (AssetLoadException e)
            {
                CheckContentError(file, m, e);
            }
            finally
            {
                Write(file, Original(file));
            }
        }, iter: PropertyRuns.Iter(150), threads: 1);
    }

    // The rest of the content files, each with the loader the game reads it through.
    private Action LoaderOf(string file) => file switch
    {
        PlayerSettings.Path => () => PlayerSettings.Load(_engine.Assets),
        WeaponSettings.Path => () => WeaponSettings.Load(_root),
        PoleTemplate.Path => () => PoleTemplate.Load(_root),
        PlayerHealthTemplate.HealthPath => () => PlayerHealthTemplate.Build(_root, SceneObject.CreateTemplate("Player"), SceneObject.CreateTemplate("Hips")),
        PlayerHealthTemplate.MedKitPath => () => PlayerHealthTemplate.BuildMedKit(_root, SceneObject.CreateTemplate("Stage"), System.Numerics.Vector3.Zero),
        CoinTemplate.Path => () => CoinTemplate.Build(_root),
        DestructibleTemplate.Path => () => DestructibleTemplate.Build(_root, SceneObject.CreateTemplate("Stage"), "Box", 1f, true, new Material(Color.White), null, 1),
        EnemyGoldTemplate.Path => () => EnemyGoldTemplate.Build(_root, SceneObject.CreateTemplate("Stage"), CoinTemplate.Build(LevelTestContent.ContentRoot)),
        EnemyBodyTemplate.GoldPath => () => EnemyBodyTemplate.BuildGold(_root),
        _ => () =>
        {
            // Finds the enemy type whose body path is this file. Single throws if no type or more
            // than one matches, so a file that is not an enemy body needs an arm of its own above.
            // Build and ReadStats both run because each reads from the same enemy file.
            var type = Enum.GetValues<EnemyType>().Single(t => EnemyBodyTemplate.PathOf(t) == file);
            EnemyBodyTemplate.Build(_root, type);
            EnemyTemplates.ReadStats(_root, type);
        },
    };

    [Fact]
    public void EveryOtherContentFile_Damaged_LoadsOrFailsInTheOneShape()
    {
        // Each entry must have an arm in LoaderOf or be the path of an enemy type. The enemy paths
        // come from the enum, so a new enemy type joins the test without an edit here.
        string[] files =
        [
            PlayerSettings.Path, WeaponSettings.Path, PoleTemplate.Path, PlayerHealthTemplate.HealthPath, PlayerHealthTemplate.MedKitPath,
            CoinTemplate.Path, DestructibleTemplate.Path, EnemyGoldTemplate.Path, EnemyBodyTemplate.GoldPath,
            .. Enum.GetValues<EnemyType>().Select(EnemyBodyTemplate.PathOf),
        ];
        Damaged(files).Sample((file, m) =>
        {
            Write(file, m.Text);
            try
            {
                // The first call picks the loader and the second pair of brackets runs it; loading
                // happens only in that second step.
                LoaderOf(file)();
            }
            catch (AssetLoadException e)
            {
                CheckContentError(file, m, e);
            }
            finally
            {
                Write(file, Original(file));
            }
        }, iter: PropertyRuns.Iter(300), threads: 1);
    }

    [Fact]
    public void ShowcaseRagdolls_WithADamagedBodyClipControllerOrSkeleton_BuildOrLogTheFileNeverThrow()
    {
        // Clip and controller files are listed from the copied folder, then rebuilt as relative
        // paths with a forward slash. Original and Write can both resolve that form, and it is the
        // same on each platform.
        string[] files =
        [
            RagdollBodyTemplate.PlayerBodyPath, HumanoidSkeleton.ContentPath,
            .. Directory.GetFiles(Path.Combine(_root, AnimationLibrary.ClipFolder)).Select(f => $"{AnimationLibrary.ClipFolder}/{Path.GetFileName(f)}"),
            .. Directory.GetFiles(Path.Combine(_root, AnimationLibrary.ControllerFolder)).Select(f => $"{AnimationLibrary.ControllerFolder}/{Path.GetFileName(f)}"),
        ];
        Damaged(files).Sample((file, m) =>
        {
            Write(file, m.Text);
            try
            {
                // A new engine for each sample gives it a new log, so errors from an earlier
                // mutation cannot be counted against this one.
                using var engine = new Engine(new EngineOptions { DataFolder = Path.Combine(_root, "data"), ContentRoot = _root, LogToConsole = false });
                ShowcaseRagdolls.Build(engine);
                engine.Tick(1f / 60f);
                var errors = engine.Log.Recent.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
                // each is the showcase's line with a loader's error naming a file and field ("player_body.json:
                // controller: ...", which a renamed controller may cause too), or the animator's line for a
                // controller without the state the showcase plays; never a failure deeper down
                var prefix = $"The showcase's ragdolls could not be built from {Path.Combine(_root, Showcase.FileName)}: ";
                // An empty list passes, which covers mutations that do no harm. The prefix is cut
                // off before matching because Shape expects the text to begin with the file name;
                // the && keeps the slice from running on a line too short to hold the prefix.
                Assert.All(errors, e => Assert.True(
                    (e.StartsWith(prefix, StringComparison.Ordinal) && Shape.IsMatch(e[prefix.Length..]))
                    || e.Contains("has no state", StringComparison.Ordinal), $"{m}\n{e}"));
            }
            finally
            {
                Write(file, Original(file));
            }
        }, iter: PropertyRuns.Iter(60), threads: 1);
    }

    [Fact]
    public void ShowcaseRagdolls_WithAShortVector_LogTheFileNeverThrow()
    {
        // The position loses its third number through an exact text match. If the showcase file's
        // spacing or numbers change, nothing is replaced, no error is logged and the assertion
        // below fails, so the search text must be kept in step with the file.
        var text = Original(Showcase.FileName);
        Write(Showcase.FileName, text.Replace("\"position\": [-1.3, 0, -1.2]", "\"position\": [-1.3, 0]", StringComparison.Ordinal));
        try
        {
            using var engine = new Engine(new EngineOptions { DataFolder = Path.Combine(_root, "data"), ContentRoot = _root, LogToConsole = false });
            ShowcaseRagdolls.Build(engine); // read its third number past the end
            // The end of the line is compared because the showcase's own introduction comes before
            // the loader's message. The index 0 says that the shortened vector belongs to the
            // first ragdoll in the list.
            Assert.Contains(engine.Log.Recent, e => e.Message.Contains(Showcase.FileName, StringComparison.Ordinal) && e.Message.EndsWith($"{Showcase.FileName}: physics.ragdolls[0].position: must be a list of 3 numbers", StringComparison.Ordinal));
        }
        finally
        {
            Write(Showcase.FileName, text);
        }
    }

    // The one shape of a content error: "file: field: problem", the field "(file)" for the whole file.
    // A field may hold spaces: a damaged key is named as it stands ("triggerRadi s: unknown field").
    private static readonly System.Text.RegularExpressions.Regex Shape = new(@"^[^ ]+\.json: (line [0-9]+|.+?): \S", System.Text.RegularExpressions.RegexOptions.Singleline);

    // The loader's error names this file, in the one shape, and for a value of the wrong kind names
    // that field or the list or object holding it; nothing but a parse error is wrapped inside it.
    private static void CheckContentError(string file, JsonMutation m, AssetLoadException e)
    {
        // An inner JsonException is accepted because a file that cannot be parsed has one as its
        // cause. Another inner type means a loader hit an unforeseen exception and merely wrapped
        // it, which counts as a failure here.
        Assert.True(e.InnerException is null or System.Text.Json.JsonException,
            $"{m}\nan unexpected {e.InnerException?.GetType().Name} reached the loader's safety net: {e.Message}");
        Assert.Equal(file, e.File);
        // Ties the message to the exception's separate properties, so code that reads File, Field
        // or Problem sees what the text says. With an empty Field, WholeFile takes its place in
        // the message.
        Assert.Equal($"{file}: {(e.Field.Length == 0 ? AssetLoadException.WholeFile : e.Field)}: {e.Problem}", e.Message);
        // Shape needs a file name without spaces ending in .json, then a line number or field,
        // then a problem that starts with a visible character. Singleline lets the field contain a
        // line break, which a damaged key may hold.
        Assert.True(Shape.IsMatch(e.Message), $"{m}\nnot 'file: field: problem': {e.Message}");
        // The field is checked only where the mutation gives a definite answer. An empty path is
        // the root, which has no field to name, and text that fails strict parsing may be reported
        // by line number in place of a field.
        if (m.Kind is JsonMutationKind.WrongType && m.Path.Length > 0 && m.Key != "kind" && ParsesStrictly(m.Text))
        {
            // For a wrong value at limbs.Hips.mass the error may name limbs.Hips.mass, limbs.Hips
            // or limbs. Blaming the whole file is not accepted, because Ancestors stops before it
            // would return the empty path.
            Assert.True(Ancestors(m.Path).Contains(e.Field), $"{m}\nthe error names '{e.Field}', not {m.Path}: {e.Message}");
        }
    }

    // "stages[0].island.size[1]" → itself, "stages[0].island.size", "stages[0].island", "stages[0]", "stages".
    private static IEnumerable<string> Ancestors(string path)
    {
        while (path.Length > 0)
        {
            yield return path;
            // Cuts at whichever separator comes last, so an index goes before the name that holds
            // it: a.b[1] gives a.b, then a. When neither is found both searches return -1, the
            // path becomes empty and the loop ends.
            var cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
            path = cut < 0 ? "" : path[..cut];
        }
    }

    private static bool ParsesStrictly(string text)
    {
        try
        {
            // Uses the default options of JsonDocument, which reject comments and trailing commas.
            // The document itself is not used; only whether parsing throws decides the answer.
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            return true;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }
}
