using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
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
    private const int Seed = 7;
    private const float WarmupFightSeconds = 10f;
    private const float FightSeconds = 60f;
    private const int RatioBlocks = 40;
    private const int BlockSteps = 20;
    private const int SettleSteps = 5;
    private const float CurtainSeconds = 0.25f; // closing 0.125 s + opening 0.125 s
    private static readonly (int w, int h)[] WindowSizes = [(540, 960), (1280, 720)];
    private const float WindowSeconds = 60f;

    public Report Run()
    {
        var heaviest = HeaviestStage(Path.Combine(AppContext.BaseDirectory, "content", "levels"));
        Console.WriteLine($"heaviest stage: {heaviest.level} stage {heaviest.stage + 1} of {heaviest.stages}, {heaviest.enemies} enemies before the multiplier");

        // ------------------------------------------------ start-up, cold: the first thing this process does
        var startupClock = Stopwatch.StartNew();
        double startupSeconds, startupGameSeconds, firstLoad, heavyLoad;
        int made;
        using (var boot = new GameSession(Seed, [Multiplier], deterministicLoading: false))
        {
            boot.Host.Start();
            firstLoad = boot.TimeLoad(boot.MainMenuInteractive, realTime: true);
            startupSeconds = startupClock.Elapsed.TotalSeconds;
            startupGameSeconds = boot.Host.GameSeconds;
            Console.WriteLine($"start-up: main menu interactive after {startupSeconds:F3} s ({startupGameSeconds:F3} s of game time); first level load {firstLoad * 1000:F0} ms");

            // the heaviest level, loaded behind the curtain as the window loads it
            boot.RunUntil(() => RemoteConfigs.EnemyMultiX3 == 1, 5f, "the remote configuration");
            boot.SelectLevel(heaviest.level);
            heavyLoad = boot.LoadLevel(realTime: true);
            made = boot.Stages.Stages.Sum(s => s.AllEnemy.Count);
            Console.WriteLine($"level load of {heaviest.level} with {made} enemies made: {heavyLoad * 1000:F0} ms");
        }

        // ------------------------------------------------ the fight, on the fixed clock with loads at fixed frames
        using var session = new GameSession(Seed, [Multiplier], deterministicLoading: true);
        session.Host.Start();
        session.RunUntil(session.MainMenuInteractive, 10f, "the main menu");
        session.RunUntil(() => RemoteConfigs.EnemyMultiX3 == 1, 5f, "the remote configuration");
        session.SelectLevel(heaviest.level);
        session.LoadLevel(realTime: false);
        if (session.Stages.EnemyMultiplier != 3)
        {
            throw new InvalidOperationException($"the enemy multiplier is {session.Stages.EnemyMultiplier}, not 3");
        }
        session.RunUntil(session.MainMenuInteractive, 5f, "the main menu after the load");

        // ------------------------------------------------ play to the heaviest stage
        var screen = session.Engine.Screen;
        var centre = new Vector2(screen.Width * 0.5f, screen.Height * 0.72f);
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
        Console.WriteLine($"stage {session.Stages.CurrentStageIndex + 1}: {ragdolls} enemy ragdolls in play, {session.Engine.Physics.BodyCount} bodies");

        var timer = PhysicsStepTimer.Attach(session.Engine);
        steer.Timer = timer;
        session.RunFramesFor(WarmupFightSeconds, steer.Frame);
        Thread.Sleep(200);

        // ------------------------------------------------ a long fight: frame cost, allocations, collections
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
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var left = -1;
        var leftAt = Vector3.Zero;
        fightClock.Start();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            steer.Frame();
            frameMs[i] = sw.Elapsed.TotalMilliseconds;
            if (left < 0 && session.State.CurrentGameState != Vortan.GameState.Gameplay)
            {
                left = i;
                leftAt = session.Player.HipNode?.Position ?? default;
            }
            var bodies = session.Engine.Physics.BodyCount;
            minBodies = Math.Min(minBodies, bodies);
            maxBodies = Math.Max(maxBodies, bodies);
        }
        fightClock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        var collections = GC.CollectionCount(0) - gen0 + GC.CollectionCount(1) - gen1 + GC.CollectionCount(2) - gen2;
        timer.Recording = false;
        var fightSteps = timer.Steps.ToList();
        var physicsAllocated = timer.AllocatedBytes;
        var realtime = FightSeconds / fightClock.Elapsed.TotalSeconds;
        var aliveAfter = session.EnemiesAlive();
        var stateAfter = session.State.CurrentGameState;
        if (left >= 0)
        {
            Console.WriteLine($"warning: the fight left play at frame {left} ({stateAfter}); the player's hip was at {leftAt}, the stage at {session.Stages.Stages[session.Stages.CurrentStageIndex].Transform.Position}, health {session.Player.PlayerHealthController?.currentHealth}");
        }
        Console.WriteLine($"fight: {frames} frames, {allocated} B allocated ({physicsAllocated} B inside physics steps), {collections} collections, {realtime:F1}× real time; bodies {minBodies}–{maxBodies}; enemies alive at the end {aliveAfter} of {ragdolls}; state {stateAfter}");

        var sections = new List<(string name, double msPerFrame, double bytesPerFrame)>();
        for (var k = 0; k < PhysicsStepTimer.SectionNames.Length; k++)
        {
            sections.Add((PhysicsStepTimer.SectionNames[k], timer.SectionMilliseconds[k] / frames, (double)timer.SectionBytes[k] / frames));
            Console.WriteLine($"  {PhysicsStepTimer.SectionNames[k],-55} {timer.SectionMilliseconds[k] / frames,8:F3} ms/frame {(double)timer.SectionBytes[k] / frames,10:F1} B/frame");
        }
        var sampled = SampleAllocations(steer, session.Engine);

        // ------------------------------------------------ physics step: the game's against raw Jitter2 on a copy
        var (gameMs, rawMs, libraryMs, clone, contacts) = CompareSteps(session, timer, steer);
        var playSeconds = playClock.Elapsed.TotalSeconds;
        var playGameSeconds = session.Host.GameSeconds - playGameStart;
        Console.WriteLine($"physics step: game {gameMs:F3} ms (library {libraryMs:F3} ms), raw {rawMs:F3} ms; copy of {clone.bodies} bodies, {clone.shapes} shapes, {clone.constraints} constraints; contacts after a block: game {contacts.game:F0}, raw {contacts.raw:F0}");
        Array.Sort(frameMs);
        var state = session.Describe();

        // ------------------------------------------------ the window under a virtual display
        var windows = new List<WindowResult>();
        foreach (var (w, h) in WindowSizes)
        {
            windows.Add(WindowRun(w, h, heaviest.level));
        }

        var report = new Report($"game: {heaviest.level}, stage {heaviest.stage + 1}, enemies ×3 ({ragdolls} enemy ragdolls and the player), single-threaded physics");
        report.Add("stepMs", $"physics step through the game, median ({BlockSteps * RatioBlocks} steps)", gameMs, "ms", "< 4 ms on one core");
        report.Add("rawStepMs", "raw Jitter2 step of a copy of the same world, median", rawMs, "ms", "reference, same run");
        report.Add("stepRatio", "game / raw step time", gameMs / rawMs, "", "≤ 1.3");
        report.Add("libraryStepMs", "of the game's step: the library's own step, median", libraryMs, "ms", $"raw {rawMs:F3} ms");
        report.Add("frameMs", "whole game frame in the fight, median", frameMs[frames / 2], "ms", "16.7 ms at 60 fps");
        report.Add("frameMsP99", "whole game frame in the fight, 99th percentile", frameMs[(int)(frames * 0.99)], "ms", "16.7 ms");
        report.Add("allocBytesPerFrame", $"bytes allocated per frame ({frames} frames after {WarmupFightSeconds:F0} s warm-up)", (double)allocated / frames, "B", "0");
        report.Add("gcCollections", $"garbage collections in the {FightSeconds:F0} s fight", collections, "", "0");
        report.Add("realtimeFactor", "headless fight: game seconds per wall second", realtime, "×", "≥ 30×");
        report.Add("levelPlayRealtimeFactor", "headless play of the whole level (menu to the end of the measurements)", playGameSeconds / playSeconds, "×", "≥ 30×");
        report.Add("startupSeconds", "start-up to the first interactive frame (main menu), cold", startupSeconds, "s", $"reference: {startupGameSeconds:F2} s of game time, curtain {CurtainSeconds} s");
        report.Add("firstLevelLoadSeconds", "level load behind the curtain: first level at start-up (cold)", firstLoad, "s", $"curtain {CurtainSeconds} s");
        report.Add("levelLoadSeconds", $"level load behind the curtain: {heaviest.level} with {made} enemies", heavyLoad, "s", $"curtain {CurtainSeconds} s");
        foreach (var r in windows)
        {
            var key = $"window{r.Width}x{r.Height}";
            if (r.FrameMs is { } ms)
            {
                report.Add(key + "FrameMs", $"window frame at {r.Width}×{r.Height} under xvfb, mean ({r.Note})", ms, "ms", "16.7 ms");
                report.Add(key + "StepMs", $"  of it: game step at {r.Width}×{r.Height}", r.StepMs ?? double.NaN, "ms", "");
                report.Add(key + "DrawMs", $"  of it: drawing calls at {r.Width}×{r.Height}", r.DrawMs ?? double.NaN, "ms", "");
            }
            else
            {
                report.AddText($"window frame at {r.Width}×{r.Height} under xvfb", $"not measured ({r.Note})", "16.7 ms");
                report.AddInfo(key + "FrameMs", "not measured");
            }
        }
        report.AddInfo("cores", Environment.ProcessorCount);
        report.AddInfo("date", DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        report.AddInfo("level", heaviest.level);
        report.AddInfo("stage", heaviest.stage + 1);
        report.AddInfo("enemyRagdolls", ragdolls);
        report.AddInfo("bodiesMin", minBodies);
        report.AddInfo("bodiesMax", maxBodies);
        report.AddInfo("cloneBodies", clone.bodies);
        report.AddInfo("cloneConstraints", clone.constraints);
        report.AddInfo("enemiesAliveAfterFight", aliveAfter);
        report.AddInfo("fightStepMedianMs", Median(fightSteps));
        report.AddInfo("stateAtEnd", state);
        report.AddInfo("sections", sections.Select(x => new Dictionary<string, object> { ["section"] = x.name, ["msPerFrame"] = x.msPerFrame, ["bytesPerFrame"] = x.bytesPerFrame }).ToList());
        report.AddInfo("allocationSamples", sampled.Select(p => $"{p.samples} × {p.type}").ToList());
        report.AddInfo("physicsAllocatedBytesInFight", physicsAllocated);
        report.AddInfo("contactsGame", contacts.game);
        report.AddInfo("contactsRaw", contacts.raw);
        return report;
    }

    // What the frames allocate, by type, when they allocate at all: a shorter second fight with the
    // runtime's allocation sampling on (kept out of the measured one).
    private static List<(string type, int samples)> SampleAllocations(Steering steer, Knockabout.Platform.Engine engine)
    {
        using var sampler = new AllocationSampler();
        Thread.Sleep(500);
        var census = new RoutineCensus(engine);
        sampler.Start();
        for (var i = 0; i < 60 * 60; i++)
        {
            steer.Frame();
            census.Look();
        }
        sampler.Stop();
        foreach (var (type, n) in census.Top(12))
        {
            Console.WriteLine($"  routines started: {n,5} × {type}");
        }
        var top = sampler.Top(12).ToList();
        foreach (var (type, n) in top)
        {
            Console.WriteLine($"  allocation samples: {n,4} × {type}");
        }
        return top;
    }

    // ---------------------------------------------------------------- the physics comparison

    private static (double game, double raw, double library, (int bodies, int shapes, int constraints) clone, (double game, double raw) contacts) CompareSteps(GameSession session, PhysicsStepTimer timer, Steering steer)
    {
        var gameTimes = new List<double>();
        var libraryTimes = new List<double>();
        var rawTimes = new List<double>();
        var gameContacts = new List<double>();
        long rawBytes = 0, gameBytes = 0;
        var rawContacts = new List<double>();
        var pending = new Dictionary<RigidBody, (Vector3 force, Vector3 torque)>();
        var capture = false;
        timer.BeforeStep = () =>
        {
            if (capture)
            {
                RawWorldClone.ReadPending(timer.Native, pending);
            }
        };
        (int, int, int) size = default;
        // the first rounds warm the raw side's code up and are not counted
        for (var block = -3; block < RatioBlocks; block++)
        {
            timer.Clear();
            timer.Recording = true;
            while (timer.Steps.Count < BlockSteps)
            {
                capture = timer.Steps.Count == BlockSteps - 1;
                steer.Frame();
            }
            timer.Recording = false;
            capture = false;
            if (block >= 0)
            {
                gameTimes.AddRange(timer.Steps.Take(BlockSteps));
                libraryTimes.AddRange(timer.Library.Take(BlockSteps));
                gameContacts.Add(timer.Native.RawData.ActiveContacts.Length);
            }
            using var raw = RawWorldClone.Of(session.Engine, timer.Native, pending);
            size = (raw.BodyCount, raw.ShapeCount, raw.ConstraintCount);
            // its contacts are new: let them form before timing
            for (var i = 0; i < SettleSteps; i++)
            {
                raw.Step();
            }
            var sw = new Stopwatch();
            var rawBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < BlockSteps; i++)
            {
                sw.Restart();
                raw.Step();
                if (block >= 0)
                {
                    rawTimes.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
            if (block >= 0)
            {
                rawContacts.Add(raw.World.RawData.ActiveContacts.Length);
                rawBytes += GC.GetAllocatedBytesForCurrentThread() - rawBefore;
                gameBytes += timer.AllocatedBytes;
            }
        }
        timer.BeforeStep = null;
        Console.WriteLine($"  bytes per physics step in the comparison: game {(double)gameBytes / (RatioBlocks * BlockSteps):F1}, raw {(double)rawBytes / (RatioBlocks * BlockSteps):F1}");
        return (Median(gameTimes), Median(rawTimes), Median(libraryTimes), size, (Median(gameContacts), Median(rawContacts)));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    /// <summary>Holds the joystick down and turns it round in a circle, so the player runs and swings among the enemies.</summary>
    private sealed class Steering(GameSession session, Vector2 centre, float radius)
    {
        private int _frame;

        public PhysicsStepTimer? Timer { get; set; }

        public void Idle()
        {
            session.Engine.Input.SetPointer(false, centre);
            session.Step();
        }

        public void Frame()
        {
            var angle = _frame++ * (MathF.Tau / 240f); // one turn in 4 s
            session.Engine.Input.SetPointer(true, centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
            Timer?.FrameBegins();
            session.Step();
            Timer?.FrameEnds();
        }
    }

    // ---------------------------------------------------------------- the heaviest stage

    private static (string level, int stage, int stages, int enemies) HeaviestStage(string folder)
    {
        var best = (level: "", stage: -1, stages: 0, enemies: -1);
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
        w.WriteLine("2.0 key S");
        w.WriteLine("6.0 down 0.5 0.72");
        for (var t = 6.1; t < WindowSeconds; t += 0.1)
        {
            var a = (t - 6.0) * Math.Tau / 4.0;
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
            saves.IncreaseLevel();
            if (levels.GetCurrentLevel().Equals(wanted))
            {
                saves.DecreaseLevel();
                break;
            }
        }
        host.Step();
    }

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
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, output.Result + "\n" + errors.Result);
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, name)));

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
