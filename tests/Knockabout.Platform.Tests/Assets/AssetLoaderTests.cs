/*
 * Tests the engine's asset loading: asynchronous loads of text, JSON, custom data and templates,
 * and their synchronous counterparts. An asynchronous load does its background part on a worker
 * thread, but its handle changes state and calls its Completed handlers on the main thread while a
 * frame runs, so the tests request, step frames with Frames and then inspect the handle. Most
 * tests write their files into their own ContentFolder and start a TestEngine on it. Gates and
 * sleeps control when a worker ends, which separates the end of the work from the moment it is
 * reported.
 */
using System.Collections;
using System.Text.Json;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Assets;

/// <summary>
/// Target type for the JSON loads. The files spell the property both "count" and "Count", and
/// either fills Count, so names match whatever their case.
/// </summary>
public sealed class LevelData
{
    public int Count { get; set; }

    public string? Name { get; set; }
}

/// <summary>
/// Filled by the template builder and read back from the instantiated copy, which shows that
/// component values are carried over by copying.
/// </summary>
public sealed class CrateData : Component
{
    public float size;
}

/// <summary>Waits for a load in a routine and notes when it resumed.</summary>
public sealed class LoadingScreen : Component
{
    /// <summary>
    /// Null until the routine has started, then kept so that a test can read the result after the
    /// frames have run.
    /// </summary>
    public AssetLoadHandle<string>? Handle { get; private set; }

    /// <summary>
    /// Stays −1 if the routine never gets past its yield, a value no frame count takes.
    /// </summary>
    public long ResumedFrame { get; private set; } = -1;

    public bool SawDone { get; private set; }

    public IEnumerator Load(AssetReference reference)
    {
        Handle = Engine.Assets.LoadTextAsync(reference);
        // Yielding the handle suspends the routine until the load has ended, so the two lines
        // below record the moment of resuming.
        yield return Handle;
        ResumedFrame = Engine.Time.FrameCount;
        SawDone = Handle.IsDone;
    }
}

public sealed class AssetLoaderTests
{
    private static readonly AssetReference Level = new("levels/level_001.json");

    [Fact]
    public void Load_ReportsCompletionOnTheMainThread_AfterWorkingOnAnother()
    {
        // Using variables are disposed in reverse order, so the engine goes before the content
        // folder it reads from.
        using var content = new ContentFolder().With("levels/level_001.json", "{\"count\": 3}", byteOrderMark: true);
        using var t = new TestEngine(contentRoot: content.Root);
        var mainThread = Environment.CurrentManagedThreadId;
        var workerThread = -1;
        var completedThreads = new List<int>();
        var text = t.Engine.Assets.LoadTextAsync(Level);
        // The first delegate runs on a worker. Its return value goes to the second, which runs on
        // the main thread and gives the handle's result: 12 characters are read, so the result is
        // 24.
        var custom = t.Engine.Assets.LoadAsync(Level, (path, _) =>
        {
            workerThread = Environment.CurrentManagedThreadId;
            return File.ReadAllText(path).Length;
        }, length => length * 2);
        text.Completed += _ => completedThreads.Add(Environment.CurrentManagedThreadId);
        custom.Completed += _ => completedThreads.Add(Environment.CurrentManagedThreadId);

        // Even if a worker has already finished, nothing is reported before a frame runs, so these
        // checks do not depend on timing.
        Assert.False(text.IsDone);
        Assert.Equal(LoadStatus.Running, text.Status);
        t.Frames(1);

        Assert.Equal(LoadStatus.Succeeded, text.Status);
        Assert.Equal("{\"count\": 3}", text.Result); // the byte order mark is not part of the text
        Assert.Equal(2 * File.ReadAllText(Path.Combine(content.Root, Level.Id)).Length, custom.Result);
        // Two entries mean that each handler ran once, and both on the thread that steps the
        // frames.
        Assert.Equal([mainThread, mainThread], completedThreads);
        Assert.NotEqual(mainThread, workerThread);
        // A handler added after completion runs at once.
        var late = false;
        text.Completed += _ => late = true;
        Assert.True(late);
        Assert.Equal(0, t.Engine.Assets.PendingCount);
    }

    [Fact]
    public void PercentComplete_RisesFromZeroToOne_FollowingWorkAndMinimumTime()
    {
        using var content = new ContentFolder().With("levels/level_001.json", "{}");
        using var t = new TestEngine(contentRoot: content.Root);
        using var gate = new ManualResetEventSlim();
        t.Engine.Assets.MinimumLoadSeconds = 0.25f;
        // Wait returns true when the gate is opened and false after ten seconds, so a true Result
        // at the end proves that the work ended through the gate and not by timing out.
        var h = t.Engine.Assets.LoadAsync(Level, (_, _) => gate.Wait(TimeSpan.FromSeconds(10)));

        var seen = new List<float> { h.PercentComplete };
        t.Frames(2, 1f / 16f);
        seen.Add(h.PercentComplete); // time passes but the work has not finished: no progress
        gate.Set();
        // Waits for the worker itself before stepping on, so the remaining frames measure only the
        // minimum time and the frame count below is exact.
        Assert.True(SpinWait.SpinUntil(() => h.BackgroundFinished, TimeSpan.FromSeconds(10)));
        while (!h.IsDone)
        {
            t.Frames(1, 1f / 16f);
            seen.Add(h.PercentComplete);
        }

        Assert.Equal(0f, seen[0]);
        Assert.Equal(0f, seen[1]);
        Assert.Equal(1f, seen[^1]);
        Assert.Contains(seen, p => p is > 0f and < 1f);
        // Comparing the list with its sorted self checks that progress never falls.
        Assert.Equal(seen.Order(), seen);
        Assert.True(h.Result);
        // Two frames passed with the gate closed and two more in the loop: 4 × 1/16 s = 0.25 s.
        // The time spent waiting for the work therefore counts towards the minimum.
        Assert.Equal(4, t.Engine.Time.FrameCount); // 0.25 s of 1/16 s frames
    }

    [Theory]
    [InlineData("levels/missing.json", null, new[] { "levels/missing.json: (file): not found:", "missing.json" })]
    [InlineData("levels/broken.json", "{\n  \"count\": 3,\n  \"name\": oops\n}", new[] { "levels/broken.json: ", "line 3" })]
    [InlineData("levels/wrong.json", "{\"count\": \"many\"}", new[] { "levels/wrong.json: count: " })]
    [InlineData("levels/null.json", "null", new[] { "levels/null.json: (file): ", "null" })]
    public void LoadJsonAsync_Fails_WithAMessageNamingTheFile(string id, string? text, string[] expected)
    {
        using var content = new ContentFolder();
        if (text != null)
        {
            content.With(id, text);
        }
        using var t = new TestEngine(contentRoot: content.Root);
        var reference = new AssetReference(id);
        var statuses = new List<LoadStatus>();
        var h = t.Engine.Assets.LoadJsonAsync<LevelData>(reference);
        h.Completed += x => statuses.Add(x.Status);

        t.Frames(3);

        // One entry after three frames: a failed load also calls Completed, and only once.
        Assert.Equal([LoadStatus.Failed], statuses);
        Assert.Null(h.Result);
        Assert.Equal(1f, h.PercentComplete);
        foreach (var part in expected)
        {
            Assert.Contains(part, h.Error);
        }
        Assert.Contains(t.Engine.Log.Recent, e => e.Message.Contains(h.Error!));
        // The synchronous load throws what the handle reports, so both ways must keep the same
        // wording.
        var sync = Assert.Throws<AssetLoadException>(() => t.Engine.Assets.LoadJson<LevelData>(reference));
        Assert.Equal(h.Error, sync.Message);
    }

    [Fact]
    public void Load_Fails_WhenEitherPartThrowsOrTheLoadIsCancelled()
    {
        using var content = new ContentFolder().With("levels/level_001.json", "{}");
        using var t = new TestEngine(contentRoot: content.Root);
        var assets = t.Engine.Assets;
        // A lambda that only throws gives the compiler no type to infer, hence the explicit int
        // here and on the second delegate below.
        var background = assets.LoadAsync<int>(Level, (_, _) => throw new InvalidOperationException("disk on fire"));
        var main = assets.LoadAsync(Level, (_, _) => 1, int (_) => throw new FormatException("bad stage count"));
        var cancelled = assets.LoadAsync(Level, (_, token) =>
        {
            // Cancelling wakes this wait, and the next line then throws. If the token were never
            // signalled, the wait would time out and the load would succeed, failing the test.
            token.WaitHandle.WaitOne(TimeSpan.FromSeconds(10));
            token.ThrowIfCancellationRequested();
            return 1;
        });
        cancelled.Cancel();

        t.Frames(1);

        Assert.All([background, main, cancelled], h => Assert.Equal(LoadStatus.Failed, h.Status));
        Assert.Contains("disk on fire", background.Error);
        Assert.Contains("levels/level_001.json", background.Error);
        Assert.Contains("bad stage count", main.Error);
        Assert.Contains("cancelled", cancelled.Error);
    }

    [Fact]
    public void DeterministicLoad_FinishesAtTheFrameAfterItsRequest_HoweverLongTheWorkTakes()
    {
        using var content = new ContentFolder().With("levels/level_001.json", "{\"count\": 7}");
        using var t = new TestEngine(contentRoot: content.Root, deterministicLoading: true);
        var assets = t.Engine.Assets;
        var finishedAt = new List<(string what, long frame)>();
        // The sleep lets the later request finish its work first, so completion in request order
        // cannot come about by chance.
        var slow = assets.LoadAsync(Level, (_, _) =>
        {
            Thread.Sleep(150);
            return "slow";
        });
        var fast = assets.LoadAsync(Level, (_, _) => "fast");
        slow.Completed += h =>
        {
            finishedAt.Add((h.Result!, t.Engine.Time.FrameCount));
            // asked for during a frame start: finishes at the next one
            assets.LoadJsonAsync<LevelData>(Level).Completed += l => finishedAt.Add(($"chained {l.Result!.Count}", t.Engine.Time.FrameCount));
        };
        fast.Completed += h => finishedAt.Add((h.Result!, t.Engine.Time.FrameCount));

        t.Frames(3);

        // Request order, not the order the workers ended in.
        Assert.Equal([("slow", 1L), ("fast", 1L), ("chained 7", 2L)], finishedAt);
    }

    /// <summary>
    /// Three frames make 0.1875 s, short of the 0.25 s minimum, and the fourth reaches it exactly.
    /// The small file could be read long before that, so it is game time that holds the load back.
    /// </summary>
    [Fact]
    public void DeterministicLoad_WaitsForTheMinimumGameTime_WhenOneIsSet()
    {
        using var content = new ContentFolder().With("levels/level_001.json", "{}");
        using var t = new TestEngine(contentRoot: content.Root, deterministicLoading: true);
        t.Engine.Assets.MinimumLoadSeconds = 0.25f;
        var h = t.Engine.Assets.LoadTextAsync(Level);

        t.Frames(3, 1f / 16f);
        Assert.False(h.IsDone);
        t.Frames(1, 1f / 16f);
        Assert.True(h.IsDone);
    }

    [Fact]
    public void NonDeterministicLoad_FinishesAtTheFirstFrameStartAfterTheWorkEnded()
    {
        using var content = new ContentFolder().With("levels/level_001.json", "{}");
        using var t = new TestEngine(contentRoot: content.Root, deterministicLoading: false);
        using var gate = new ManualResetEventSlim();
        var h = t.Engine.Assets.LoadAsync(Level, (_, _) => gate.Wait(TimeSpan.FromSeconds(10)));

        t.Frames(5);
        Assert.False(h.IsDone); // the engine did not wait for the worker
        gate.Set();
        // BackgroundFinished is set as soon as the work ends, without a frame, whereas IsDone
        // needs one. Waiting on it makes the next check meaningful.
        Assert.True(SpinWait.SpinUntil(() => h.BackgroundFinished, TimeSpan.FromSeconds(10)));
        Assert.False(h.IsDone); // reported at a frame start, not by the worker
        t.Frames(1);

        Assert.True(h.Succeeded);
        Assert.True(h.Result);
    }

    [Fact]
    public void Routine_ResumesAfterTheLoad_WhenItYieldsTheHandle()
    {
        using var content = new ContentFolder().With("levels/level_001.json", "{}");
        using var t = new TestEngine(contentRoot: content.Root);
        var screen = t.Engine.CreateObject("Loading").AddComponent<LoadingScreen>();
        screen.StartRoutine(screen.Load(Level));

        t.Frames(3);

        Assert.True(screen.SawDone);
        // The load finishes in frame 1 and the routine resumes within that same frame. Running
        // three frames leaves room for a late resume to show up as a higher number.
        Assert.Equal(1, screen.ResumedFrame);
        Assert.Equal("{}", screen.Handle!.Result);
    }

    [Fact]
    public void LoadTemplateAsync_BuildsATemplateTheEngineCanCopy_ByKindOrPathPrefix()
    {
        using var content = new ContentFolder()
            .With("props/crate.json", "{\"kind\": \"crate\", \"name\": \"Crate\", \"size\": 1.5}")
            .With("props/big_crate.json", "{\"name\": \"BigCrate\", \"size\": 3}");
        using var t = new TestEngine(contentRoot: content.Root);
        var assets = t.Engine.Assets;
        // One entry is added per build. The final check on two entries shows that each template
        // was built once, on the main thread, and that instantiating did not call a builder again.
        var builtOn = new List<int>();
        SceneObject Build(JsonElement json, AssetReference r, string tag)
        {
            builtOn.Add(Environment.CurrentManagedThreadId);
            var o = SceneObject.CreateTemplate(json.GetProperty("name").GetString()!);
            o.Tag = tag;
            o.AddComponent<CrateData>().size = json.GetProperty("size").GetSingle();
            o.CreateChild("Lid");
            return o;
        }
        assets.RegisterTemplateBuilder("crate", (json, r) => Build(json, r, "by kind"));
        // A key can be a kind or the start of a path. crate.json fits both builders and gets the
        // one for its kind; big_crate.json has no kind and falls back to the prefix.
        assets.RegisterTemplateBuilder("props/", (json, r) => Build(json, r, "by prefix"));
        var small = assets.LoadTemplateAsync(new AssetReference("props/crate.json"));
        var big = assets.LoadTemplateAsync(new AssetReference("props/big_crate.json"));

        t.Frames(1);
        var copy = t.Engine.Instantiate(small.Result!);
        var bigCopy = t.Engine.Instantiate(big.Result!);

        Assert.True(small.Result!.IsTemplate);
        Assert.Equal(("Crate", "by kind", 1.5f), (copy.Name, copy.Tag, copy.GetComponent<CrateData>()!.size));
        Assert.Equal(("BigCrate", "by prefix", 3f), (bigCopy.Name, bigCopy.Tag, bigCopy.GetComponent<CrateData>()!.size));
        Assert.Equal("Lid", copy.Transform.GetChild(0).SceneObject.Name);
        Assert.False(copy.IsTemplate);
        Assert.Equal([Environment.CurrentManagedThreadId, Environment.CurrentManagedThreadId], builtOn);
    }

    [Fact]
    public void LoadTemplateAsync_Fails_WhenNoBuilderFitsOrTheBuilderMisbehaves()
    {
        using var content = new ContentFolder()
            .With("props/barrel.json", "{\"kind\": \"barrel\"}")
            .With("props/live.json", "{\"kind\": \"live\"}")
            .With("props/throws.json", "{\"kind\": \"throws\"}");
        using var t = new TestEngine(contentRoot: content.Root);
        var assets = t.Engine.Assets;
        // Builders must return a template. This one returns an object living in the engine, which
        // the loader refuses by name.
        assets.RegisterTemplateBuilder("live", (_, _) => t.Engine.CreateObject("NotATemplate"));
        // The file has no "name", so GetProperty throws inside the builder. The loader turns that
        // into a failed handle, and the exception does not escape from the frame.
        assets.RegisterTemplateBuilder("throws", (json, _) => SceneObject.CreateTemplate(json.GetProperty("name").GetString()!));
        var unknown = assets.LoadTemplateAsync(new AssetReference("props/barrel.json"));
        var live = assets.LoadTemplateAsync(new AssetReference("props/live.json"));
        var throws = assets.LoadTemplateAsync(new AssetReference("props/throws.json"));

        t.Frames(1);

        Assert.StartsWith("props/barrel.json: kind: no template builder fits 'barrel'", unknown.Error);
        Assert.StartsWith("props/live.json: (file): ", live.Error);
        Assert.Contains("live object 'NotATemplate'", live.Error);
        Assert.StartsWith("props/throws.json: (file): building the template with builder 'throws' failed", throws.Error);
        Assert.All([unknown, live, throws], h => Assert.Equal(LoadStatus.Failed, h.Status));
    }

    [Fact]
    public void SynchronousLoads_ReadNowAndTellWhatExists()
    {
        // The trailing comma and the comment are deliberate: content files may contain both.
        using var content = new ContentFolder().With("levels/level_001.json", "{\"Count\": 2, \"name\": \"First\", /* designer note */}");
        using var t = new TestEngine(contentRoot: content.Root);
        var assets = t.Engine.Assets;

        var level = assets.LoadJson<LevelData>(Level);

        Assert.Equal((2, "First"), (level.Count, level.Name));
        Assert.True(assets.Exists(Level));
        // A folder counts as existing, not only a file.
        Assert.True(assets.Exists(new AssetReference("levels")));
        Assert.False(assets.Exists(new AssetReference("levels/level_999.json")));
        Assert.Equal(Path.Combine(content.Root, "levels", "level_001.json"), assets.PathOf(Level));
        // An empty reference is refused at the call itself, unlike a missing file, which gives a
        // handle that fails later.
        Assert.Throws<ArgumentException>(() => assets.LoadTextAsync(default));
    }
}
