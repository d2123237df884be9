/*
 * Tests the publisher start-up behaviour: the order in which it starts the SDKs, its first-run
 * flags, its single instance, and its response to pause and resume. Most tests call Start, which
 * writes a settings file and puts local SDKs in the static Current slots, and then Behaviour,
 * which adds the component under test. That order matters, because the component does its start-up
 * work as it is added. Results are read from the local SDKs, the stored preferences and the log.
 */
using System.Globalization;
using Knockabout.Game.Ads;

namespace Knockabout.Game.Tests.Ads;

public sealed class PublisherStartupTests : IDisposable
{
    /// <summary>
    /// 32 capitals and digits, a form the attribution accepts; the malformed-key test passes
    /// "short-key" instead.
    /// </summary>
    private const string ValidKey = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// folder.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "knockabout-publisher-content-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// This and the three SDK fields are null until Start runs, so a test that reads them must call
    /// it first.
    /// </summary>
    private AdFixture? _f;
    private LocalAttributionSdk? _attribution;
    private LocalSocialSdk? _social;
    private LocalAnalyticsService? _analytics;

    /// <summary>
    /// A test that never calls Start has no engine and no content folder. The missing folder raises
    /// DirectoryNotFoundException, which is an IOException and is ignored here too.
    /// </summary>
    public void Dispose()
    {
        _f?.Dispose();
        try
        {
            Directory.Delete(_content, true);
        }
        catch (IOException)
        {
        }
    }

    // An engine whose content folder holds the given settings file (none when null), with the three SDK stand-ins.
    private AdFixture Start(string? settingsJson, Action<AdFixture>? before = null)
    {
        // Writing a file does not create its folder, so this comes first. It also makes the
        // content root, which therefore exists even when no settings are written.
        Directory.CreateDirectory(Path.Combine(_content, "vortan"));
        if (settingsJson != null)
        {
            File.WriteAllText(Path.Combine(_content, VortanSettings.ContentPath), settingsJson);
        }
        _f = new AdFixture(contentRoot: _content);
        _attribution = new LocalAttributionSdk(_f.Engine.Log);
        _social = new LocalSocialSdk(_f.Engine.Log);
        _analytics = new LocalAnalyticsService(_f.Engine);
        // These slots are static and outlive a test, so each Start replaces what an earlier one
        // left. They must be set before the behaviour is added, or it would start some other SDK.
        AttributionSdk.Current = _attribution;
        SocialSdk.Current = _social;
        AnalyticsSdk.Current = _analytics;
        // Runs when the engine exists but the behaviour does not, which is the moment to store
        // preferences that the behaviour should find.
        before?.Invoke(_f);
        return _f;
    }

    /// <summary>
    /// The $$ prefix makes double braces the placeholders, so the single braces stay plain JSON.
    /// </summary>
    private static string Settings(string push = "19:00", string key = ValidKey, string genre = "Idle") => $$"""
        { "analyticsAndroidGameKey": "game-key", "analyticsAndroidSecretKey": "secret-key", "socialAppId": "app-7",
          "pushNotificationTime": "{{push}}", "gameGenre": "{{genre}}", "attributionApiKey": "{{key}}" }
        """;

    /// <summary>
    /// Puts the component on an object without a parent, as start-up demands. Tests read its state
    /// straight after this call, with no frame in between.
    /// </summary>
    private VortanInternalBehaviour Behaviour(string name = nameof(VortanInternalBehaviour)) =>
        _f!.Engine.CreateObject(name).AddComponent<VortanInternalBehaviour>();

    [Fact]
    public void Startup_StartsAttributionAnalyticsAndSocial_InOrder_ThenSetsUpTheNotification()
    {
        var f = Start(Settings());
        var behaviour = Behaviour();

        Assert.True(behaviour.IsStarted);
        var lines = f.Infos;
        // Finds the first log line for each prefix, or -1 if there is none. Positions 0, 2, 3, 5
        // equal their sorted copy and pass; 0, 3, 2, 5 do not. The -1 check is separate because a
        // missing first line would still look sorted.
        var order = new[] { "[Attribution] Connected", "[Analytics] Initialized", "[Social] Initialized for app app-7", "[Notifications]" }
            .Select(prefix => lines.FindIndex(l => l.StartsWith(prefix, StringComparison.Ordinal))).ToList();
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.OrderBy(i => i), order);
        Assert.Equal(1, _attribution!.ConnectCount);
        Assert.True(_social!.IsInitialized);
        Assert.True(_analytics!.IsInitialized);
        Assert.Equal(AnalyticsServiceProvider.AppVersion, _analytics.BuildVersion);
        Assert.Equal(GameGenre.Idle, AnalyticsManager.GameGenre);
        // Compares a list, so the providers' order counts as well as their types.
        Assert.Equal([typeof(AttributionAnalyticsProvider), typeof(AnalyticsServiceProvider), typeof(SocialAnalyticsProvider)],
            AnalyticsManager.Providers.Select(p => p.GetType()));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The two spellings show that case does not matter in the tag.
    /// </summary>
    [Theory]
    [InlineData("skip")]
    [InlineData("SKIP")]
    public void Notification_IsSkipped_WhenItsTimeIsTheSkipTag(string push)
    {
        var f = Start(Settings(push));
        Behaviour();

        Assert.DoesNotContain(f.Infos, l => l.StartsWith("[Notifications]", StringComparison.Ordinal));
        // Only the notification is left out; the attribution still connects.
        Assert.Equal(1, _attribution!.ConnectCount);
    }

    [Fact]
    public void FirstRun_TurnsVibrationAndSoundOn_AndStampsTheStart()
    {
        var f = Start(Settings());
        // The stamp holds whole seconds, so a start at 12:00:00.9 is stored as 12:00:00, earlier
        // than the real time. The two seconds of slack absorb that.
        var before = DateTime.Now.AddSeconds(-2);

        var behaviour = Behaviour();

        Assert.True(behaviour.IsFirstRun);
        Assert.True(behaviour.IsVibroActive && behaviour.IsSoundActive);
        // The flags must be stored as well as set in memory, since a later run decides from the
        // stored values.
        Assert.Equal(1, f.Engine.Prefs.GetInt("vibro"));
        Assert.Equal(1, f.Engine.Prefs.GetInt("sound"));
        var stamp = DateTime.ParseExact(f.Engine.Prefs.GetString("start_game_stamp"), "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        Assert.InRange(stamp, before, DateTime.Now.AddSeconds(2));
    }

    /// <summary>
    /// The value 5 shows that a flag other than 0 or 1 reads as on. It must also remain 5 in the
    /// preferences, not be rewritten as 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(5, 0, true, false)]
    public void LaterRun_ReadsTheFlags_AndWritesNothing(int vibro, int sound, bool vibroOn, bool soundOn)
    {
        var f = Start(Settings(), fx =>
        {
            fx.Engine.Prefs.SetInt("vibro", vibro);
            fx.Engine.Prefs.SetInt("sound", sound);
        });

        var behaviour = Behaviour();

        Assert.False(behaviour.IsFirstRun);
        Assert.Equal((vibroOn, soundOn), (behaviour.IsVibroActive, behaviour.IsSoundActive));
        Assert.Equal((vibro, sound), (f.Engine.Prefs.GetInt("vibro"), f.Engine.Prefs.GetInt("sound")));
        // The stamp belongs to the first run, so its absence shows that this branch was not taken.
        Assert.False(f.Engine.Prefs.HasKey("start_game_stamp"));
    }

    [Fact]
    public void OnlyOneFlagStored_CountsAsAFirstRun()
    {
        // Vibration is stored as off and sound not at all. A later run needs both keys, so this
        // counts as a first run, and the stored 0 is overwritten with 1.
        var f = Start(Settings(), fx => fx.Engine.Prefs.SetInt("vibro", 0));

        var behaviour = Behaviour();

        Assert.True(behaviour.IsFirstRun);
        Assert.Equal(1, f.Engine.Prefs.GetInt("vibro"));
        Assert.True(f.Engine.Prefs.HasKey("start_game_stamp"));
    }

    [Fact]
    public void MissingSettings_LogsTheError_AndStartsNothing()
    {
        var f = Start(null);

        var behaviour = Behaviour();

        Assert.Contains("Cannot find Vortan settings file.", f.Errors);
        Assert.False(behaviour.IsStarted);
        Assert.Equal(0, _attribution!.ConnectCount);
        // Start-up stops before the first-run step, so a later start with valid settings still
        // counts as the first.
        Assert.False(f.Engine.Prefs.HasKey("vibro"));
    }

    [Fact]
    public void NotAtTheRoot_LogsTheError_AndStartsNothing()
    {
        var f = Start(Settings());
        var parent = f.Engine.CreateObject("Parent");

        // The component sits one level below a root object, which is enough to be refused although
        // the settings are valid.
        var behaviour = parent.CreateChild("Child").AddComponent<VortanInternalBehaviour>();

        Assert.Contains(f.Errors, e => e.Contains("must be at the root level"));
        Assert.False(behaviour.IsStarted);
    }

    [Fact]
    public void SecondStartup_DestroysItself_AndTheFirstSurvivesSceneLoads()
    {
        var f = Start(Settings());
        var first = Behaviour("First");
        var second = Behaviour("Second");
        // One frame passes before the second component's destruction is checked.
        f.Frames(1);

        Assert.True(second.IsDestroyed);
        Assert.False(second.IsStarted);
        // Still one connection, so the second component gave up before it touched the SDKs.
        Assert.Equal(1, _attribution!.ConnectCount);
        // Loading a single scene clears the ordinary one, so the first component must live outside
        // it to survive.
        f.Engine.Scenes.LoadSingle("Next");
        f.Frames(1);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, VortanInternalBehaviour.Instance);
    }

    [Fact]
    public void ReturningFromTheBackground_ConnectsTheAttributionAgain_GoingThereDoesNot()
    {
        Start(Settings());
        var behaviour = Behaviour();

        behaviour.OnApplicationPause(true);
        Assert.Equal(1, _attribution!.ConnectCount);
        behaviour.OnApplicationPause(false);
        // Called directly, the hook does not pair resumes with pauses: one connection at start-up
        // plus two resumes makes 3. Repeats are filtered in the engine, as the next test shows.
        behaviour.OnApplicationPause(false);
        Assert.Equal(3, _attribution.ConnectCount);
    }

    [Fact]
    public void TheHostsPauseNotification_ReachesThePublisherHook_SoAReturnFromTheBackgroundConnectsAgain()
    {
        using var g = new Core.GameFixture();
        var attribution = g.Host.Attribution;
        // Start-up may already have connected, so the checks below compare with this count instead
        // of a fixed number.
        var connects = attribution.ConnectCount;
        Assert.True(connects >= 1, "the attribution never connected at start-up");

        // the window loses the focus, then is minimised too: still one trip to the background
        g.Host.Engine.SetApplicationPaused(true);
        g.Host.Step();
        g.Host.Engine.SetApplicationPaused(true);
        g.Host.Step();
        Assert.Equal(connects, attribution.ConnectCount);

        // Two pauses and two resumes count as one trip, so exactly one connection is added. Each
        // call gets its own step, so the repeat arrives in a later frame.
        g.Host.Engine.SetApplicationPaused(false);
        g.Host.Step();
        g.Host.Engine.SetApplicationPaused(false);
        g.Host.Step();
        Assert.Equal(connects + 1, attribution.ConnectCount);
        Assert.Equal(0, g.Host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void MalformedAttributionKey_IsReported_AndNotConnected()
    {
        // The settings load normally and only the key is wrong, so the error has to come from the
        // key check, which quotes the key.
        var f = Start(Settings(key: "short-key"));

        Behaviour();

        Assert.Equal(0, _attribution!.ConnectCount);
        Assert.Contains(f.Errors, e => e.StartsWith("[Attribution] The API key 'short-key'", StringComparison.Ordinal));
    }

    [Fact]
    public void AdImpressions_ReachTheAttributionOnce_AndTheAnalyticsForInterstitialsAndBanners()
    {
        var f = Start(Settings());
        var (manager, sdk) = f.CreateLocal(AdMode.Instant);
        Behaviour();
        // Both formats must be loaded before the shows below, or there would be no impressions to
        // count.
        Assert.True(f.FramesUntil(() => sdk.IsInterstitialReady("i1") && manager.IsRewardedVideoReady, 10));

        VortanInternalBehaviour.Instance!.OnApplicationPause(false); // a resume subscribes again
        manager.ShowInterstitial();
        f.Frames(2);
        manager.ShowRewarded(() => { }, () => { });
        f.Frames(2);

        // Proves that the second subscription was really tried, which gives the count below its
        // meaning.
        Assert.Contains("[Attribution] Already subscribed to the ad impressions", f.Infos);
        // One interstitial and one rewarded video make 2; a doubled subscription would make 4.
        Assert.Equal(2, _attribution!.ImpressionCount);
        Assert.Contains("\"adFormat\":\"rewarded_video\"", _attribution.LastImpressionJson);
        var shows = _analytics!.Events.Where(e => e.Category == "ad").ToList();
        // The attribution saw both ads, but the analytics holds only the interstitial; the
        // rewarded impression is not passed on to it as an ad event.
        Assert.Single(shows);
        Assert.Equal(("show", "interstitial", LocalAdSdk.NetworkName, "i1"), (shows[0].Action, shows[0].AdType, shows[0].AdSdkName, shows[0].Name));
    }
}
