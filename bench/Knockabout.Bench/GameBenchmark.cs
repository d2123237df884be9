/*
 * Measures start-up, level loads, fights and the windowed game in turn, and collects the figures
 * into one Report. Run has HeaviestStage pick the stage, times a boot session, then calls Fight,
 * which plays a headless GameSession there; in full mode the same live session goes on through
 * SampleAllocations, CompareSteps and BareSteps. These share one Steering, which drives the
 * pointer and remembers whether play was left, and the two step comparisons also borrow one
 * PhysicsStepTimer's hooks and must give them back. WindowRun then plays the stage's level in
 * child processes. The boot part must stay first, as earlier game code would warm it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Knockabout.Game.Ads;
using Knockabout.Game.Level;
using Knockabout.Game.Persistence;
using Jitter2.Dynamics;

namespace Knockabout.Bench;

/// <summary>
/// The whole game under load: start-up to the main menu, the level load behind the curtain, the
/// physics step of the heaviest authored stage with the enemy multiplier on (through the game,
/// against raw Jitter2 stepping a copy of the same world), the game frame's allocations and
/// collections in a long fight, how fast headless play runs, and the window's frame time under a
/// virtual display.
/// </summary>
public sealed class GameBenchmark : IBenchmark
{
    // The remote switch that triples every stage's enemies takes the value 1 (other values leave
    // the counts single).
    private const string Multiplier = "EnemyMultiX3=1";
    /// <summary>
    /// The boot session, the first tripled fight, the single fight and the windowed game share this
    /// seed. A repeated fight adds the attempt number minus one, so the attempts run with 7, 8 and
    /// 9.
    /// </summary>
    private const int Seed = 7;
    private const float WarmupFightSeconds = 10f;
    /// <summary>
    /// Game time, not wall time: at 60 frames a second it gives the 3600 frames behind the median
    /// and the percentile, and it is the numerator of the fight's real-time factor.
    /// </summary>
    private const float FightSeconds = 60f;
    private const int RatioBlocks = 40;
    /// <summary>
    /// Both step comparisons use this block length: 40 blocks give 800 steps against the copy, 20
    /// blocks give 400 against the bare world. Short alternating blocks let a slow spell of the
    /// machine fall on both sides.
    /// </summary>
    private const int BlockSteps = 20;
    private const int BareBlocks = 20;
    private const int SettleBlocks = 15; // 300 steps: a few sweeps of the library's pair pruning
    private const float CurtainSeconds = 0.25f; // closing 0.125 s + opening 0.125 s
    private static readonly (int w, int h)[] WindowSizes = [(540, 960), (1280, 720)];
    private const float WindowSeconds = 60f;

    /// <summary>
    /// The boot session is disposed before the first fight begins, so its figures wait in locals
    /// until the report is built. A window that can't be measured still yields a row, whereas an
    /// enemy multiplier that did not take effect throws out of Fight and ends the run without a
    /// report.
    /// </summary>
    public Report Run()
    {
        var heaviest = HeaviestStage(Path.Combine(AppContext.BaseDirectory, "content", "levels"));
        Console.WriteLine($"heaviest stage: {heaviest.level} stage {heaviest.stage + 1} of {heaviest.stages}, {heaviest.enemies} enemies before the multiplier");

        // ------------------------------------------------ start-up, cold: the first thing this process does
        var startupClock = Stopwatch.StartNew();
        double startupSeconds, startupGameSeconds, firstLoad, heavyLoad, firstTemplate, heavyTemplate, warmLoad, warmTemplate;
        int made;
        using (var boot = new GameSession(Seed, [Multiplier], deterministicLoading: false))
        {
            boot.Host.Start();
            firstLoad = boot.TimeLoad(boot.MainMenuInteractive, realTime: true);
            firstTemplate = boot.LastLoadTemplateSeconds;
            startupSeconds = startupClock.Elapsed.TotalSeconds;
            startupGameSeconds = boot.Host.GameSeconds;
            Console.WriteLine($"start-up: main menu interactive after {startupSeconds:F3} s ({startupGameSeconds:F3} s of game time); first level load {firstLoad * 1000:F0} ms ({firstTemplate * 1000:F0} ms to the built template)");

            // the heaviest level, loaded behind the curtain as the window loads it
            boot.RunUntil(() => RemoteConfigs.EnemyMultiX3 == 1, 5f, "the remote configuration");
            boot.SelectLevel(heaviest.level);
            heavyLoad = boot.LoadLevel(realTime: true);
            heavyTemplate = boot.LastLoadTemplateSeconds;
            made = boot.Stages.Stages.Sum(s => s.AllEnemy.Count);
            Console.WriteLine($"level load of {heaviest.level} with {made} enemies made: {heavyLoad * 1000:F0} ms ({heavyTemplate * 1000:F0} ms to the built template, the rest creating it)");
            // the same level once more: its code has run once in this process now
            boot.RunUntil(boot.MainMenuInteractive, 5f, "the main menu after the load");
            warmLoad = boot.LoadLevel(realTime: true);
            warmTemplate = boot.LastLoadTemplateSeconds;
            Console.WriteLine($"level load of {heaviest.level} again: {warmLoad * 1000:F0} ms ({warmTemplate * 1000:F0} ms to the built template)");
        }

        // ------------------------------------------------ the fight (again if the player's run ended it early)
        FightResult? fight = null;
        // A null fight also fails the pattern, so the first pass always runs. The loop ends at the
        // first valid fight or after three, and in the latter case the last invalid result is the
        // one kept.
        for (var attempt = 1; attempt <= 3 && fight is not { Valid: true }; attempt++)
        {
            fight = Fight(heaviest, Multiplier, full: true, Seed + attempt - 1);
            if (!fight.Valid)
            {
                Console.WriteLine($"warning: attempt {attempt} left play during the fight ({fight.Note}); it is run again");
            }
        }
        // the same stage with the multiplier off, for the speed of an ordinary level's play
        var single = Fight(heaviest, "EnemyMultiX3=0", full: false, Seed);

        // ------------------------------------------------ the window under a virtual display
        var windows = new List<WindowResult>();
        foreach (var (w, h) in WindowSizes)
        {
            windows.Add(WindowRun(w, h, heaviest.level));
        }

        // May still be invalid after three attempts. If play was lost in the measured fight
        // itself, the comparison figures are NaN, and the fightValid and fightNote entries tell
        // the reader why.
        var f = fight!;
        var report = new Report($"game: {heaviest.level}, stage {heaviest.stage + 1}, enemies ×3 ({f.Ragdolls} enemy ragdolls and the player, {f.MinBodies}–{f.MaxBodies} bodies), single-threaded physics");
        report.Add("stepMs", $"physics step through the game, median ({BlockSteps * RatioBlocks} steps)", f.GameMs, "ms", "< 4 ms on one core");
        report.Add("rawStepMs", "raw Jitter2 step of a copy of the same world, median", f.RawMs, "ms", "reference, same run");
        report.Add("stepRatio", "game / raw step time", f.GameMs / f.RawMs, "", "≤ 1.3");
        report.Add("libraryStepMs", "of the game's step: the library's own step, median", f.LibraryMs, "ms", $"raw {f.RawMs:F3} ms");
        report.Add("bareStepMs", "the game's own world stepped bare (the layer's callbacks off), median", f.BareMs, "ms", $"game {f.BareGameMs:F3} ms in the same blocks");
        // Divides by way of BareGameMs, the game's steps timed between the bare blocks, and not
        // the stepMs figure: the fight has moved on since that comparison, so the two medians come
        // from different moments.
        report.Add("bareRatio", "game / bare step time, the same world", f.BareGameMs / f.BareMs, "", "the layer's own share");
        report.Add("frameMs", "whole game frame in the fight, median", f.FrameMedian, "ms", "16.7 ms at 60 fps");
        report.Add("frameMsP99", "whole game frame in the fight, 99th percentile", f.FrameP99, "ms", "16.7 ms");
        report.Add("allocBytesPerFrame", $"bytes allocated per frame ({f.Frames} frames after {WarmupFightSeconds:F0} s warm-up)", f.AllocBytesPerFrame, "B", "0");
        report.Add("gcCollections", $"garbage collections in the {FightSeconds:F0} s fight", f.Collections, "", "0");
        report.Add("realtimeFactor", "headless fight: game seconds per wall second", f.Realtime, "×", "≥ 30×");
        report.Add("realtimeFactorSingle", $"the same, enemies ×1 ({single.Ragdolls} enemy ragdolls)", single.Realtime, "×", "≥ 30×");
        report.Add("levelPlayRealtimeFactor", "headless play of the level, menu to the end of the fight, enemies ×3", f.PlayRealtime, "×", "≥ 30×");
        report.Add("levelPlayRealtimeFactorSingle", "the same, enemies ×1", single.PlayRealtime, "×", "≥ 30×");
        report.Add("startupSeconds", "start-up to the first interactive frame (main menu), cold", startupSeconds, "s", $"reference: {startupGameSeconds:F2} s of game time");
        report.Add("firstLevelLoadSeconds", "level load behind the curtain: first level, at start-up (cold)", firstLoad, "s", $"curtain {CurtainSeconds} s");
        report.Add("levelLoadSeconds", $"level load behind the curtain: {heaviest.level} with {made} enemies, its first load", heavyLoad, "s", $"curtain {CurtainSeconds} s");
        report.Add("levelLoadAgainSeconds", $"the same level loaded again", warmLoad, "s", $"curtain {CurtainSeconds} s");
        foreach (var r in windows)
        {
            var key = $"window{r.Width}x{r.Height}";
            // A null FrameMs marks a run without a usable frame time and gets a text row with the
            // note in place of a number. The step and drawing times can be missing on their own
            // and then become NaN.
            if (r.FrameMs is { } ms)
            {
                report.Add(key + "FrameMs", $"window frame at {r.Width}×{r.Height} under xvfb, mean ({r.Note})", ms, "ms", "16.7 ms");
                report.Add(key + "StepMs", $"of it: game step at {r.Width}×{r.Height}", r.StepMs ?? double.NaN, "ms", "");
                report.Add(key + "DrawMs", $"of it: drawing calls at {r.Width}×{r.Height}", r.DrawMs ?? double.NaN, "ms", "");
            }
            else
            {
                report.AddText($"window frame at {r.Width}×{r.Height} under xvfb", $"not measured ({r.Note})", "16.7 ms");
                report.AddInfo(key + "FrameMs", "not measured");
            }
        }
        report.AddInfo("firstLevelLoadTemplateSeconds", firstTemplate);
        report.AddInfo("levelLoadTemplateSeconds", heavyTemplate);
        report.AddInfo("levelLoadAgainTemplateSeconds", warmTemplate);
        report.AddInfo("date", DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        report.AddInfo("level", heaviest.level);
        report.AddInfo("stage", heaviest.stage + 1);
        report.AddInfo("enemyRagdolls", f.Ragdolls);
        report.AddInfo("bodiesMin", f.MinBodies);
        report.AddInfo("bodiesMax", f.MaxBodies);
        report.AddInfo("fightValid", f.Valid);
        report.AddInfo("fightNote", f.Note);
        report.AddInfo("cloneBodies", f.CloneSize.bodies);
        report.AddInfo("cloneShapes", f.CloneSize.shapes);
        report.AddInfo("cloneConstraints", f.CloneSize.constraints);
        report.AddInfo("contactsGame", f.Contacts.game);
        report.AddInfo("contactsRaw", f.Contacts.raw);
        report.AddInfo("potentialPairsGame", f.Pairs.game);
        report.AddInfo("potentialPairsRaw", f.Pairs.raw);
        report.AddInfo("libraryStagesGameMs", f.GameStages);
        report.AddInfo("libraryStagesRawMs", f.RawStages);
        report.AddInfo("physicsAllocatedBytesPerFrame", (double)f.PhysicsAllocated / f.Frames);
        report.AddInfo("sections", f.Sections.Select(x => new Dictionary<string, object> { ["section"] = x.name, ["msPerFrame"] = x.msPerFrame, ["bytesPerFrame"] = x.bytesPerFrame }).ToList());
        report.AddInfo("sectionsSingle", single.Sections.Select(x => new Dictionary<string, object> { ["section"] = x.name, ["msPerFrame"] = x.msPerFrame, ["bytesPerFrame"] = x.bytesPerFrame }).ToList());
        report.AddInfo("allocBytesPerFrameSingle", single.AllocBytesPerFrame);
        report.AddInfo("gcCollectionsSingle", single.Collections);
        report.AddInfo("allocationSamples", f.Samples.Select(p => $"{p.samples} × {p.type}").ToList());
        report.AddInfo("routinesStarted", f.Routines.Select(p => $"{p.count} × {p.type}").ToList());
        report.AddInfo("stateAtEnd", f.State);
        report.AddInfo("logErrorsInFight", f.LogErrors);
        return report;
    }

    /// <summary>
    /// Every fight fills the counts, frame times and sections. The step times start as NaN and the
    /// collections empty, and they are replaced only after a full, valid fight, so a figure that
    /// was not measured can't pass for a zero.
    /// </summary>
    private sealed record FightResult
    {
        public bool Valid { get; init; } = true;
        public string Note { get; init; } = "";
        public int Ragdolls { get; init; }
        public int MinBodies { get; init; }
        public int MaxBodies { get; init; }
        public int Frames { get; init; }
        public double FrameMedian { get; init; }
        public double FrameP99 { get; init; }
        public double AllocBytesPerFrame { get; init; }
        public long PhysicsAllocated { get; init; }
        public int Collections { get; init; }
        public double Realtime { get; init; }
        public double PlayRealtime { get; init; }
        public double GameMs { get; init; } = double.NaN;
        public double RawMs { get; init; } = double.NaN;
        public double LibraryMs { get; init; } = double.NaN;
        public double BareGameMs { get; init; } = double.NaN;
        public double BareMs { get; init; } = double.NaN;
        public (int bodies, int shapes, int constraints) CloneSize { get; init; }
        public (double game, double raw) Contacts { get; init; }
        public (int game, int raw) Pairs { get; init; }
        public Dictionary<string, double> GameStages { get; init; } = [];
        public Dictionary<string, double> RawStages { get; init; } = [];
        public List<(string name, double msPerFrame, double bytesPerFrame)> Sections { get; init; } = [];
        public List<(string type, int samples)> Samples { get; init; } = [];
        public List<(string type, int count)> Routines { get; init; } = [];
        public string State { get; init; } = "";
        public int LogErrors { get; init; }
    }

    // Boots the game on the fixed clock, loads the heaviest level with the given multiplier, plays
    // it to the heaviest stage and fights there; with full set, also samples the allocations and
    // compares the physics step with raw Jitter2.
    private static FightResult Fight((string level, int stage, int stages, int enemies) heaviest, string multiplier, bool full, int seed)
    {
        // Compared as whole text: the exact Multiplier switch expects three times the enemies, and
        // any other string expects the plain count. The check after the load holds the session to
        // it, so a switch that had no effect stops the run and is not reported as a tripled fight.
        var tripled = multiplier == Multiplier;
        using var session = new GameSession(seed, [multiplier], deterministicLoading: true);
        session.Host.Start();
        session.RunUntil(session.MainMenuInteractive, 10f, "the main menu");
        // the first level loads before the remote configuration arrives: wait for it, then load
        session.RunUntil(() => session.Host.RemoteConfig.IsReady, 5f, "the remote configuration");
        session.Step(); // its values are read on the frame it is ready
        session.SelectLevel(heaviest.level);
        session.LoadLevel(realTime: false);
        if (session.Stages.EnemyMultiplier != (tripled ? 3 : 1))
        {
            throw new InvalidOperationException($"the enemy multiplier is {session.Stages.EnemyMultiplier} with {multiplier}");
        }
        session.RunUntil(session.MainMenuInteractive, 5f, "the main menu after the load");

        // play to the heaviest stage
        var screen = session.Engine.Screen;
        var centre = new Vector2(screen.Width * 0.5f, screen.Height * 0.72f);
        // The radius is 16% of the screen's width, so on a screen 540 pixels wide the finger
        // circles about 86 pixels from the centre. FightScript repeats the same centre and share
        // for the windowed run, and the two should change together.
        var steer = new Steering(session, centre, 0.16f * screen.Width);
        var playClock = Stopwatch.StartNew();
        var playGameStart = session.Host.GameSeconds;
        session.MakePlayerDurable();
        session.TouchToStart(centre);
        for (var s = 0; s < heaviest.stage; s++)
        {
            session.ClearStageAndRide(steer.Frame);
        }
        // the finger lifts for the drop-in, which keeps the enemies' damage gate shut until they
        // are all down (the last ones fall 15 m) and made durable
        session.RunFramesUntil(session.AllDroppedIn, 30f, "the drop-in of the heaviest stage", steer.Idle);
        session.RunFramesFor(3f, steer.Idle);
        session.MakeEnemiesDurable();
        var ragdolls = session.EnemiesInPlay();
        Console.WriteLine($"{multiplier}: stage {session.Stages.CurrentStageIndex + 1}, {ragdolls} enemy ragdolls in play, {session.Engine.Physics.BodyCount} bodies");

        // Attached after the ride, so the earlier stages are not timed. Once Steering holds the
        // timer, each Frame call brackets its game step with it; what the warm-up leaves in it is
        // cleared before the measured fight.
        var timer = PhysicsStepTimer.Attach(session.Engine);
        steer.Timer = timer;
        session.RunFramesFor(WarmupFightSeconds, steer.Frame);
        // a clean heap, so the fight's collections are its own allocations' doing
        GC.Collect();
        // Objects with finalizers outlive the first collection until those have run, so the
        // collector is called again after the wait. Without the second pass that garbage would be
        // carried into the fight and could bring on a collection there.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Thread.Sleep(200);

        // a long fight: frame cost, allocations, collections
        var frames = (int)(FightSeconds * 60f);
        var frameMs = new double[frames];
        var minBodies = int.MaxValue;
        var maxBodies = 0;
        timer.Clear();
        timer.Recording = true;
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var fightClock = new Stopwatch();
        var sw = new Stopwatch();
        var errorsBefore = session.Engine.Log.ErrorCount;
        // Covers the calling thread alone, the one that runs the frames. It is read once the array
        // and stopwatches exist and again right after the loop, before any text is built, so
        // neither adds to the bytes per frame.
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        fightClock.Start();
        for (var i = 0; i < frames; i++)
        {
            // The frame time spans all of Steering.Frame: pointer, game step, timer brackets and
            // watch. The body count is read after the time is taken, so it weighs on the real-time
            // factor but not on the frame's median.
            sw.Restart();
            steer.Frame();
            frameMs[i] = sw.Elapsed.TotalMilliseconds;
            var bodies = session.Engine.Physics.BodyCount;
            minBodies = Math.Min(minBodies, bodies);
            maxBodies = Math.Max(maxBodies, bodies);
        }
        fightClock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        var collections = GC.CollectionCount(0) - gen0 + GC.CollectionCount(1) - gen1 + GC.CollectionCount(2) - gen2;
        timer.Recording = false;
        var realtime = FightSeconds / fightClock.Elapsed.TotalSeconds;
        var playRealtime = (session.Host.GameSeconds - playGameStart) / playClock.Elapsed.TotalSeconds;
        var aliveAfter = session.EnemiesAlive();
        // Leaving play is what spoils a fight. A runaway hip is merely noted, and its text reaches
        // the result when LeftPlay is null.
        var valid = steer.LeftPlay == null;
        Console.WriteLine($"{multiplier}: fight of {frames} frames, {allocated} B allocated ({timer.AllocatedBytes} B inside physics steps), {collections} collections, {realtime:F1}× real time, level play {playRealtime:F1}×; bodies {minBodies}–{maxBodies}; enemies alive at the end {aliveAfter} of {ragdolls}; {session.State.CurrentGameState}");
        var sections = new List<(string name, double msPerFrame, double bytesPerFrame)>();
        for (var k = 0; k < PhysicsStepTimer.SectionNames.Length; k++)
        {
            sections.Add((PhysicsStepTimer.SectionNames[k], timer.SectionMilliseconds[k] / frames, (double)timer.SectionBytes[k] / frames));
            Console.WriteLine($"  {PhysicsStepTimer.SectionNames[k],-55} {timer.SectionMilliseconds[k] / frames,8:F3} ms/frame {(double)timer.SectionBytes[k] / frames,10:F1} B/frame");
        }
        // Sorting in place loses the frame order, which nothing needs afterwards. With 3600 frames
        // the median is element 1800 and the 99th percentile element 3564, with 35 frames ranked
        // above it.
        Array.Sort(frameMs);
        var result = new FightResult
        {
            Valid = valid,
            Note = steer.LeftPlay ?? steer.Runaway ?? "",
            Ragdolls = ragdolls,
            MinBodies = minBodies,
            MaxBodies = maxBodies,
            Frames = frames,
            FrameMedian = frameMs[frames / 2],
            FrameP99 = frameMs[(int)(frames * 0.99)],
            AllocBytesPerFrame = (double)allocated / frames,
            PhysicsAllocated = timer.AllocatedBytes,
            Collections = collections,
            Realtime = realtime,
            PlayRealtime = playRealtime,
            Sections = sections,
            LogErrors = session.Engine.Log.ErrorCount - errorsBefore,
        };
        if (!full || !valid)
        {
            return result;
        }

        // These three go on playing the same session, and the later two clear the timer's totals,
        // so they must follow the reading of the measured fight. CompareSteps also has to release
        // its hooks before BareSteps installs its own.
        var (samples, routines) = SampleAllocations(steer, session.Engine);
        var compared = CompareSteps(session, timer, steer);
        var bare = BareSteps(session, timer, steer);
        Console.WriteLine($"bare library step of the game's own world: {bare.bare:F3} ms against the game's {bare.game:F3} ms in the same blocks");
        Console.WriteLine($"physics step: game {compared.game:F3} ms (library {compared.library:F3} ms), raw {compared.raw:F3} ms; copy of {compared.clone.bodies} bodies, {compared.clone.shapes} shapes, {compared.clone.constraints} constraints; contacts after a block: game {compared.contacts.game:F0}, raw {compared.contacts.raw:F0}");
        // Copies the measured result and adds the comparisons. Validity is judged again because
        // play went on meanwhile: a level lost during those blocks makes the whole result invalid,
        // and Run then tries again if attempts are left.
        return result with
        {
            Valid = steer.LeftPlay == null,
            Note = steer.LeftPlay ?? steer.Runaway ?? "",
            BareGameMs = bare.game,
            BareMs = bare.bare,
            GameMs = compared.game,
            RawMs = compared.raw,
            LibraryMs = compared.library,
            CloneSize = compared.clone,
            Contacts = compared.contacts,
            Pairs = compared.pairs,
            GameStages = compared.gameStages,
            RawStages = compared.rawStages,
            Samples = samples,
            Routines = routines,
            State = session.Describe(),
        };
    }

    // What the frames allocate, by type, when they allocate at all: a shorter second fight with the
    // runtime's allocation sampling on (kept out of the measured one).
    private static (List<(string type, int samples)> samples, List<(string type, int count)> routines) SampleAllocations(Steering steer, Knockabout.Platform.Engine engine)
    {
        // Drops the events it hears until Start is called, so what the pause, the census and the
        // filter allocate during the set-up is not counted.
        using var sampler = new AllocationSampler();
        Thread.Sleep(500);
        var census = new RoutineCensus(engine);
        var native = PhysicsStepTimer.NativeWorldOf(engine);
        // Wraps the filter already in the native world and keeps it reachable through Inner, so
        // the same object can be put back after the loop. Left in place, the counter would weigh
        // on the steps that CompareSteps times next. A filter must be installed by this point.
        var counting = new CountingFilter(native.BroadPhaseFilter!);
        native.BroadPhaseFilter = counting;
        var steps0 = engine.Physics.StepCount;
        sampler.Start();
        for (var i = 0; i < 60 * 60; i++)
        {
            steer.Frame();
            census.Look();
        }
        sampler.Stop();
        native.BroadPhaseFilter = counting.Inner;
        var (slots, entries) = native.DynamicTree.HashSetInfo;
        Console.WriteLine($"  broad-phase filter calls per step: {(double)counting.Calls / (engine.Physics.StepCount - steps0):F0}; potential pairs now {entries} in {slots} slots");
        var routines = census.Top(12).ToList();
        foreach (var (type, n) in routines)
        {
            Console.WriteLine($"  routines started in 60 s: {n,5} × {type}");
        }
        var top = sampler.Top(12).ToList();
        foreach (var (type, n) in top)
        {
            Console.WriteLine($"  allocation samples: {n,4} × {type}");
        }
        return (top, routines);
    }

    /// <summary>
    /// Counts the broad phase's questions and passes the inner filter's answer on unchanged, so the
    /// pairs, and with them the fight, stay as they would be without it. The count is a plain field
    /// without locking, which fits the single-threaded steps measured here.
    /// </summary>
    private sealed class CountingFilter(Jitter2.Collision.IBroadPhaseFilter inner) : Jitter2.Collision.IBroadPhaseFilter
    {
        public long Calls;

        public Jitter2.Collision.IBroadPhaseFilter Inner => inner;

        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB)
        {
            Calls++;
            return inner.Filter(proxyA, proxyB);
        }
    }

    // ---------------------------------------------------------------- the physics comparison

    // One copy of the game's world, stepped in lockstep with it: blocks of the game's steps (timed
    // inside the frames), each followed by the copy's replay of the same steps with what the game
    // gave its world before each (timed step by step, the giving outside the time). The first
    // blocks let the copy's contacts form and its broad phase reach its steady state of stale pairs.
    private static (double game, double raw, double library, (int bodies, int shapes, int constraints) clone, (double game, double raw) contacts, (int game, int raw) pairs,
        Dictionary<string, double> gameStages, Dictionary<string, double> rawStages) CompareSteps(GameSession session, PhysicsStepTimer timer, Steering steer)
    {
        var gameTimes = new List<double>();
        var libraryTimes = new List<double>();
        var rawTimes = new List<double>();
        var gameContacts = new List<double>();
        var rawContacts = new List<double>();
        var gamePairs = new List<double>();
        var rawPairs = new List<double>();
        long rawBytes = 0, gameBytes = 0, rawFilterCalls = 0;
        var stages = (int)Jitter2.World.Timings.Last;
        var gameStages = new double[stages];
        var rawStages = new double[stages];
        using var raw = RawWorldClone.Of(session.Engine, timer.Native);
        // Frames are run whole, and one that makes more than one physics step can carry a block
        // past 20. Four spare slots take such an overrun, and the inputs are made once and
        // overwritten in each block.
        var inputs = new RawWorldClone.StepInput[BlockSteps + 4];
        for (var i = 0; i < inputs.Length; i++)
        {
            inputs[i] = raw.NewInput();
        }
        var recorded = 0;
        var counting = false;
        // This hook fills the slot at the current index before the game's step; the after-hook
        // completes the same slot and moves the index on. Once the slots are full neither writes,
        // so the index can't run past the array.
        timer.BeforeStep = () =>
        {
            if (timer.Recording && recorded < inputs.Length)
            {
                raw.CaptureBefore(inputs[recorded]);
            }
        };
        timer.AfterStep = () =>
        {
            if (recorded < inputs.Length)
            {
                raw.CaptureAfter(inputs[recorded]);
                recorded++;
            }
            if (counting)
            {
                Accumulate(gameStages, timer.Native.DebugTimings);
            }
        };
        var sw = new Stopwatch();
        // Negative numbers are the settling blocks: −15 to −1 are played and replayed without
        // being counted, then 0 to 39 count. The copy must step in the settling blocks too, or it
        // would fall behind the game's world.
        for (var block = -SettleBlocks; block < RatioBlocks; block++)
        {
            counting = block >= 0;
            timer.Clear();
            recorded = 0;
            timer.Recording = true;
            // Waits for timed steps, not frames, since a frame need not make exactly one. The slot
            // index was reset together with the timer, so the captured inputs and the timed steps
            // start level.
            while (timer.Steps.Count < BlockSteps)
            {
                steer.Frame();
            }
            timer.Recording = false;
            if (counting)
            {
                gameTimes.AddRange(timer.Steps);
                libraryTimes.AddRange(timer.Library);
                gameBytes += timer.AllocatedBytes;
                // Contacts and pairs are sampled once a block, at its end. The copy is sampled
                // after it has replayed the block, so both numbers belong to the same point of the
                // simulation.
                gameContacts.Add(timer.Native.RawData.ActiveContacts.Length);
                gamePairs.Add(timer.Native.DynamicTree.HashSetInfo.Count);
            }
            var callsBefore = raw.FilterCalls;
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            // Replays what was captured, in order, settling block or not. Apply hands the copy
            // what the game gave its own world, the clock covers Step alone, and Repair comes
            // after the time is read but before the next step, so that a non-finite body is put
            // back before it can spread.
            for (var i = 0; i < recorded; i++)
            {
                raw.Apply(inputs[i]);
                sw.Restart();
                raw.Step();
                var ms = sw.Elapsed.TotalMilliseconds;
                raw.Repair();
                if (counting)
                {
                    rawTimes.Add(ms);
                    Accumulate(rawStages, raw.World.DebugTimings);
                }
            }
            if (counting)
            {
                rawBytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                rawFilterCalls += raw.FilterCalls - callsBefore;
                rawContacts.Add(raw.World.RawData.ActiveContacts.Length);
                rawPairs.Add(raw.World.DynamicTree.HashSetInfo.Count);
            }
        }
        // The hooks write into the raw copy, which is disposed when this method returns. Left set,
        // they would be called by the next frames that BareSteps plays.
        timer.BeforeStep = null;
        timer.AfterStep = null;
        var n = rawTimes.Count;
        var gameByStage = new Dictionary<string, double>();
        var rawByStage = new Dictionary<string, double>();
        for (var k = 0; k < stages; k++)
        {
            var name = ((Jitter2.World.Timings)k).ToString();
            // Sums become means per step, each side over its own number of timed steps. The 0.001
            // ms threshold decides only what is printed; the returned dictionaries hold each
            // stage.
            gameByStage[name] = gameStages[k] / gameTimes.Count;
            rawByStage[name] = rawStages[k] / n;
            if (gameByStage[name] >= 0.001 || rawByStage[name] >= 0.001)
            {
                Console.WriteLine($"  library stage {name,-18} game {gameByStage[name]:F3} ms  raw {rawByStage[name]:F3} ms (means)");
            }
        }
        var pairs = ((int)Median(gamePairs), (int)Median(rawPairs));
        Console.WriteLine($"  potential pairs in the broad phase after a block: game {pairs.Item1}, raw {pairs.Item2}; broad-phase filter calls per raw step {(double)rawFilterCalls / n:F0}");
        Console.WriteLine($"  bytes per physics step in the comparison: game {(double)gameBytes / gameTimes.Count:F1}, raw {(double)rawBytes / n:F1}; bodies the copy put back after a non-finite step: {raw.Repairs}");
        return (Median(gameTimes), Median(rawTimes), Median(libraryTimes), (raw.BodyCount, raw.ShapeCount, raw.ConstraintCount), (Median(gameContacts), Median(rawContacts)), pairs, gameByStage, rawByStage);
    }

    // The game's own library world stepped bare, in blocks between blocks of game frames: the
    // layer's callbacks in the library's step (the substep write-back and impulse sums, the new-
    // contact handler) taken off for the block, the last game step's force impulses applied to
    // each body, nothing else of the layer run. The same world, its pairs, contacts and memory,
    // so the difference to the game's step is the layer's work alone.
    private static (double game, double bare) BareSteps(GameSession session, PhysicsStepTimer timer, Steering steer)
    {
        const BindingFlags any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var physics = session.Engine.Physics;
        var native = timer.Native;
        var postSubStep = typeof(Jitter2.World).GetEvent("PostSubStep")!;
        // Delegates compare by target and method, so this one, built from the physics object and
        // the method's name, equals the layer's own subscription and lets RemoveEventHandler find
        // it. Renaming OnPostSubStep would break this at run time, not at compile time.
        var onPostSubStep = Delegate.CreateDelegate(postSubStep.EventHandlerType!, physics, "OnPostSubStep");
        // Reads the layer's own handler from its field, so that the same delegate can be taken off
        // each body and put back. The field is found by name: after a rename this line throws.
        var onBeginCollide = (Action<Jitter2.Dynamics.Arbiter>)typeof(Knockabout.Platform.Physics.PhysicsWorld).GetField("_onBeginCollide", any)!.GetValue(physics)!;
        var step = session.Engine.Time.PhysicsStep;
        var impulses = new List<(RigidBody body, Jitter2.LinearMath.JVector impulse)>();
        var capture = false;
        // Called before a game step, but does its work only while capture is set. Clearing first
        // keeps a single step's impulses in the list. A body without a pending force is left out;
        // for the others force times step length is the impulse, so 60 N over 1/60 s would give 1
        // N·s.
        timer.BeforeStep = () =>
        {
            if (!capture)
            {
                return;
            }
            impulses.Clear();
            foreach (var body in native.RigidBodies)
            {
                if (RawWorldClone.PendingForceOf(body) is { } force)
                {
                    impulses.Add((body, (force * step).ToJ()));
                }
            }
        };
        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        var sw = new Stopwatch();
        for (var block = -2; block < BareBlocks; block++)
        {
            timer.Clear();
            timer.Recording = true;
            while (timer.Steps.Count < BlockSteps)
            {
                // Set ahead of a frame that begins with 19 steps recorded, so the impulses come
                // from the end of the block, close to the state the bare steps carry on from.
                capture = timer.Steps.Count == BlockSteps - 1;
                steer.Frame();
            }
            timer.Recording = false;
            capture = false;
            if (block >= 0)
            {
                gameTimes.AddRange(timer.Steps);
            }
            // A fixed list, because the bodies that lose the handler here are the ones considered
            // when it is put back after the block. Taking it off a body that never had it does
            // nothing.
            var bodies = native.RigidBodies.ToList();
            postSubStep.RemoveEventHandler(native, onPostSubStep);
            foreach (var b in bodies)
            {
                b.BeginCollide -= onBeginCollide;
            }
            for (var i = 0; i < BlockSteps; i++)
            {
                // The captured impulses are given again before each of the 20 bare steps, outside
                // the timed part, so the bodies go on being driven while the layer is off. A body
                // may have been removed since the capture, hence the validity check.
                foreach (var (body, impulse) in impulses)
                {
                    if (body.IsValid)
                    {
                        body.ApplyImpulse(impulse);
                    }
                }
                sw.Restart();
                native.Step(step, false);
                if (block >= 0)
                {
                    bareTimes.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
            // Must be back before the next block's first game frame, which needs the layer's
            // substep work again.
            postSubStep.AddEventHandler(native, onPostSubStep);
            foreach (var b in bodies)
            {
                // Only bodies that are still valid and carry a Tag get the handler back, and the
                // world's NullBody is passed over. The list predates the bare steps, so validity
                // is checked anew.
                if (b.IsValid && b != native.NullBody && b.Tag != null)
                {
                    b.BeginCollide += onBeginCollide;
                }
            }
        }
        timer.BeforeStep = null;
        return (Median(gameTimes), Median(bareTimes));
    }

    /// <summary>
    /// Adds one step's timings to the running sums slot by slot and stops at the shorter of the
    /// two, so a difference in length drops the surplus and does not throw.
    /// </summary>
    private static void Accumulate(double[] into, ReadOnlySpan<double> timings)
    {
        for (var k = 0; k < into.Length && k < timings.Length; k++)
        {
            into[k] += timings[k];
        }
    }

    /// <summary>
    /// NaN values are dropped before sorting, and nothing left gives NaN. An even count takes the
    /// upper of the two middle values without averaging: 1, 2, 3, 4 gives 3.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    /// <summary>Holds the joystick down and turns it round in a circle, so the player runs and swings among the enemies.</summary>
    private sealed class Steering(GameSession session, Vector2 centre, float radius)
    {
        /// <summary>
        /// Counts the frames with the finger down across all phases of a session. Idle leaves it
        /// alone, so the circle goes on from the angle where it stopped.
        /// </summary>
        private int _frame;

        public PhysicsStepTimer? Timer { get; set; }

        public void Idle()
        {
            session.Engine.Input.SetPointer(false, centre);
            session.Step();
            Watch();
        }

        /// <summary>
        /// Keeps the first sighting of the hip above 40 m/s and is not overwritten. A kinematic hip
        /// and a zipline slide are left out, since high speed there does not point to a blow.
        /// </summary>
        public string? Runaway { get; private set; }

        private bool Sliding()
        {
            foreach (var stage in session.Stages.Stages)
            {
                if (stage.Zipline is { IsSliding: true })
                {
                    return true;
                }
            }
            return false;
        }

        // the first frame the player's hip flies off (a physics blow-up), for the report
        /// <summary>Set when the level left play (won or lost) after the first touch: what happened.</summary>
        public string? LeftPlay { get; private set; }

        /// <summary>
        /// Called after each step made here, and both findings are set once. Play must have begun
        /// with the first touch before any frame is steered, because any state other than Gameplay,
        /// a menu included, is taken as having left play.
        /// </summary>
        private void Watch()
        {
            if (LeftPlay == null && session.State.CurrentGameState is not Vortan.GameState.Gameplay)
            {
                var at = session.Player.HipNode!.Position;
                var hits = new List<Knockabout.Platform.Physics.RaycastHit>();
                // Lists what lies within 5 m below the hip at that moment, so the message helps
                // tell a fall past the stage from a loss on it. An empty list means there was
                // nothing beneath within that distance.
                session.Engine.Physics.RaycastAll(at, -Vector3.UnitY, 5f, hits);
                LeftPlay = $"{session.State.CurrentGameState} at {session.Host.GameSeconds:F2} s of game time on stage {session.Stages.CurrentStageIndex + 1}, the player's hip at {at} (stage at {session.Stages.Stages[session.Stages.CurrentStageIndex].Transform.Position}), health {session.Player.PlayerHealthController?.currentHealth}; a ray down from the hip hits: {string.Join(", ", hits.Select(h => $"{h.Collider.SceneObject.Name} at {h.Distance:F2} m"))}";
                Console.WriteLine("warning: the level left play: " + LeftPlay);
            }
            if (Runaway == null && session.Player.HipBody is { IsKinematic: false } hip && hip.Velocity.Length() > 40f
                && !Sliding())
            {
                Runaway = $"the player's hip first went over 40 m/s (a hard blow, or a blow-up) at {session.Host.GameSeconds:F2} s of game time on stage {session.Stages.CurrentStageIndex + 1} ({session.State.CurrentGameState}): {hip.Velocity.Length():F0} m/s at {hip.Position}";
                Console.WriteLine("note: " + Runaway);
            }
        }

        public void Frame()
        {
            // The counter is used before it is raised, so the first frame points right of the
            // centre, 60 frames later the finger has turned 90°, and after 240 it is back at the
            // start.
            var angle = _frame++ * (MathF.Tau / 240f); // one turn in 4 s
            session.Engine.Input.SetPointer(true, centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
            // The brackets hug the game step, so the pointer work and Watch stay out of the
            // timer's sections, although Fight's frame times include them. During the ride to the
            // stage the timer is still null and both calls are skipped.
            Timer?.FrameBegins();
            session.Step();
            Timer?.FrameEnds();
            Watch();
        }
    }

    // ---------------------------------------------------------------- the heaviest stage

    private static (string level, int stage, int stages, int enemies) HeaviestStage(string folder)
    {
        // Starting at −1 enemies lets even a stage with none become the best, so any stage found
        // gives a usable index. With no level files the result keeps an empty name and stage −1.
        var best = (level: "", stage: -1, stages: 0, enemies: -1);
        // Sorted because the directory listing promises no order. Together with the strict
        // comparison below, a tie goes to the earliest stage in ordinal file order, where level_10
        // stands before level_2.
        foreach (var file in Directory.GetFiles(folder, "level_*.json").Order(StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var stages = doc.RootElement.GetProperty("stages");
            var index = 0;
            foreach (var stage in stages.EnumerateArray())
            {
                var n = 0;
                if (stage.TryGetProperty("enemies", out var enemies))
                {
                    foreach (var kind in enemies.EnumerateObject())
                    {
                        n += kind.Value.GetInt32();
                    }
                }
                if (n > best.enemies)
                {
                    best = (Path.GetFileNameWithoutExtension(file), index, stages.GetArrayLength(), n);
                }
                index++;
            }
        }
        return best;
    }

    // ---------------------------------------------------------------- the window

    private sealed record WindowResult(int Width, int Height, double? FrameMs, double? StepMs, double? DrawMs, string Note);

    /// <summary>
    /// Plays the level in the desktop program as a child process and reads the times from the
    /// summary line it prints. A switched-off run, a missing xvfb-run and a missing summary line
    /// return null times with the reason in Note, so the rest of the report can still be written.
    /// </summary>
    private static WindowResult WindowRun(int width, int height, string level)
    {
        if (Environment.GetEnvironmentVariable("KNOCKABOUT_BENCH_WINDOW") == "0")
        {
            return new WindowResult(width, height, null, null, null, "skipped: KNOCKABOUT_BENCH_WINDOW=0");
        }
        if (!OnPath("xvfb-run"))
        {
            return new WindowResult(width, height, null, null, null, "xvfb-run is missing");
        }
        var root = RepoRoot();
        var work = Path.Combine(Path.GetTempPath(), "knockabout-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            // a data folder whose counters stand one level before the heaviest one: the script
            // skips to it (the debug key) once the remote switch has arrived, so it loads tripled
            var dataDir = Path.Combine(work, "data");
            PrepareDataFolder(dataDir, level);
            var script = Path.Combine(work, "fight.txt");
            File.WriteAllText(script, FightScript());
            var dump = Path.Combine(work, "state.json");
            // Both sides of the virtual screen are at least 1280, so 540×960 and 1280×720 each get
            // 1280×1280 and the window fits. Arguments before the lone double dash belong to
            // dotnet run, those after it to the game, which gets the same switch and seed as the
            // tripled fight.
            var args = new List<string>
            {
                "-a", "-s", $"-screen 0 {Math.Max(width, 1280)}x{Math.Max(height, 1280)}x24",
                "dotnet", "run", "-c", "Release", "--project", Path.Combine(root, "src", "Knockabout.Desktop"), "--",
                "--fps", "0", "--seconds", WindowSeconds.ToString(CultureInfo.InvariantCulture), "--width", width.ToString(CultureInfo.InvariantCulture),
                "--height", height.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir, "--input-script", script, "--remote", Multiplier,
                "--debug", "--ads", "never", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--dump-state", dump,
            };
            var (exit, output) = Run("xvfb-run", args, TimeSpan.FromMinutes(5));
            var line = output.Split('\n').LastOrDefault(l => l.StartsWith("Window run:", StringComparison.Ordinal));
            if (line == null)
            {
                // The error stream follows the standard output in this text, so the last three
                // non-blank lines tend to show why the child stopped. After a timeout the text is
                // just that message.
                var tail = string.Join(" | ", output.Split('\n').Where(l => l.Trim().Length > 0).TakeLast(3));
                return new WindowResult(width, height, null, null, null, $"no summary line (exit {exit}): {tail}");
            }
            Console.WriteLine(line.Trim());
            var note = "whole run";
            if (File.Exists(dump))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(dump));
                var r = doc.RootElement;
                note = $"{WindowSeconds:F0} s run, {r.GetProperty("levelName")}, {r.GetProperty("enemiesAlive")} enemies alive at the end";
            }
            return new WindowResult(width, height, Number(line, "per frame ", " ms"), Number(line, "game step ", " ms"), Number(line, "drawing calls ", " ms"), note);
        }
        finally
        {
            // Files still in use must not cost a finished measurement, so an IOException from the
            // clean-up is swallowed and the folder stays behind.
            try
            {
                Directory.Delete(work, true);
            }
            catch (IOException)
            {
            }
        }
    }

    // boot (about 2 s), the level skip, the first touch, then the joystick turning round
    private static string FightScript()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine("# skip to the heaviest level once the remote switch is in, then start it and run round");
        // The key comes at 2 s and the touch at 6 s, which leaves four seconds for the skipped-to
        // level to load before the finger goes down. Positions are shares of the window, so one
        // script serves both sizes.
        w.WriteLine("2.0 key S");
        w.WriteLine("6.0 down 0.5 0.72");
        for (var t = 6.1; t < WindowSeconds; t += 0.1)
        {
            var a = (t - 6.0) * Math.Tau / 4.0;
            // One turn takes 4 s, so 7.0 s is a quarter turn and writes 0.500 and 0.810. The
            // factor 540/960 cuts the vertical share from 0.16 to 0.09, which makes a true circle
            // of about 86 pixels in a 540×960 window; at 1280×720 the path is an ellipse.
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{t:F1} move {0.5 + 0.16 * Math.Cos(a):F3} {0.72 + 0.16 * 540.0 / 960.0 * Math.Sin(a):F3}"));
        }
        return w.ToString();
    }

    private static void PrepareDataFolder(string dataDir, string level)
    {
        Directory.CreateDirectory(dataDir);
        using var host = new Knockabout.Game.GameHost(new Knockabout.Game.GameHostOptions
        {
            DataDir = dataDir,
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            LogToConsole = false,
            Ads = Knockabout.Game.Ads.AdMode.Never,
        });
        host.Start();
        host.RunUntil(() => host.Find<GameSaveManager>() != null && host.Find<Knockabout.Game.Core.LevelManager>() != null, 5f);
        var saves = host.Find<GameSaveManager>()!;
        var levels = host.Find<Knockabout.Game.Core.LevelManager>()!;
        var wanted = Knockabout.Game.Core.LevelManager.LevelReference(level);
        // one before the heaviest: the skip lands on it
        for (var i = 0; i < 200; i++)
        {
            // Raises first and compares after, so on a match one step back is the level before the
            // wanted one: if the third increase reaches it, the net change is two. The search
            // gives up after 200 increases.
            saves.IncreaseLevel();
            if (levels.GetCurrentLevel().Equals(wanted))
            {
                saves.DecreaseLevel();
                break;
            }
        }
        host.Step();
    }

    /// <summary>
    /// Reads the number between two markers, so "per frame 12.5 ms" with the markers "per frame "
    /// and " ms" gives 12.5. A missing marker, nothing between them or text that isn't a number
    /// gives null. The first occurrence of the opening marker counts.
    /// </summary>
    private static double? Number(string line, string before, string after)
    {
        var i = line.IndexOf(before, StringComparison.Ordinal);
        if (i < 0)
        {
            return null;
        }
        i += before.Length;
        var j = line.IndexOf(after, i, StringComparison.Ordinal);
        return j > i && double.TryParse(line[i..j], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    private static (int exit, string output) Run(string file, IEnumerable<string> args, TimeSpan limit)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        // Both streams are read from the start and at the same time. If one were left until the
        // child had exited, its pipe could fill up, the child would block on writing, and the wait
        // would run to its limit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // The child starts further processes, so the whole tree is killed; ending xvfb-run alone
        // could leave the game running. The caller recognises this case by the missing summary
        // line.
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, output.Result + "\n" + errors.Result);
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, name)));

    /// <summary>
    /// Climbs from the folder of the running program until one holds the solution file, so it does
    /// not depend on the working directory. Past the topmost folder Parent is null, the loop ends
    /// and the search fails with an exception.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Knockabout.sln")))
            {
                return d.FullName;
            }
        }
        throw new DirectoryNotFoundException("the repository root (Knockabout.sln) was not found above " + AppContext.BaseDirectory);
    }
}
