/*
 * Measures what one Engine.Tick costs when thousands of small components are alive. Run creates an
 * engine with a throwaway data folder, Populate fills it with copies of one template, and Measure
 * ticks it at a fixed 1/60 s while recording time, allocations and collections. The same Measure
 * serves as warm-up and as the real run, and only the last result is reported. The nested
 * components each load a different part of the engine: updates, tweens, and routines waiting on
 * frames or on time.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Knockabout.Platform;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;

namespace Knockabout.Bench;

/// <summary>
/// The cost of one engine frame with 10,000 active components: frame updates that turn their
/// transforms, routines waiting on time and on frames, and components whose looping tweens move
/// their objects; plus the bytes allocated per frame once warm.
/// </summary>
public sealed class CoreBenchmark : IBenchmark
{
    private const int Objects = 2000;
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 3000;

    public Report Run()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "knockabout-bench-" + Guid.NewGuid().ToString("N"));
        using var engine = new Engine(new EngineOptions { DataFolder = dataDir, LogToConsole = false, LogFileName = null });
        var counts = Populate(engine);

        // the measuring loop itself runs as warm-up first, with pauses, so the JIT's background
        // tier-up (whose allocations are not the frame's) is over before counting
        for (var round = 0; round < 3; round++)
        {
            Measure(engine, WarmupFrames);
            Thread.Sleep(200);
        }
        var (times, allocated, collections) = Measure(engine, MeasuredFrames);
        Array.Sort(times);
        try
        {
            // Clean-up is best effort: a folder that cannot be deleted because of an I/O error
            // must not cost the finished measurement.
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }

        var report = new Report($"core: one frame with {counts.total:N0} active components ({counts.updaters:N0} updating, {counts.routines:N0} with routines, {counts.tweens:N0} tweening)");
        report.Add("frameMicroseconds", "frame time, median", times[times.Length / 2], "µs", "16,667 µs frame budget at 60 fps");
        // The times are sorted ascending, so with 3,000 frames this is entry 2,970, leaving the 29
        // slowest above it.
        report.Add("frameMicrosecondsP99", "frame time, 99th percentile", times[(int)(times.Length * 0.99)], "µs", "16,667 µs");
        report.Add("allocBytesPerFrame", "bytes allocated per frame (steady state)", (double)allocated / MeasuredFrames, "B", "0");
        report.Add("gcCollections", $"garbage collections in {MeasuredFrames} frames", collections, "", "0");
        report.AddInfo("components", counts.total);
        return report;
    }

    /// <summary>
    /// The result array and the stopwatch are created before the allocation counter is read, so
    /// they are not charged to the frames. The counter covers the calling thread alone; work that
    /// the engine did on another thread would not show in it.
    /// </summary>
    private static (double[] times, long allocated, int collections) Measure(Engine engine, int frames)
    {
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var times = new double[frames];
        var sw = new Stopwatch();
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            engine.Tick(1f / 60f);
            times[i] = sw.Elapsed.TotalMicroseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        var collections = GC.CollectionCount(0) - gen0 + GC.CollectionCount(1) - gen1 + GC.CollectionCount(2) - gen2;
        return (times, allocated, collections);
    }

    /// <summary>
    /// The returned counts are worked out by hand from the template: five components on each of
    /// 2,000 objects make 10,000, of which 4,000 are Spinners, 4,000 run a routine and 2,000 tween.
    /// Change them together with the template.
    /// </summary>
    private static (int total, int updaters, int routines, int tweens) Populate(Engine engine)
    {
        var template = SceneObject.CreateTemplate("unit");
        template.AddComponent<Spinner>();
        template.AddComponent<Spinner>();
        template.AddComponent<Bobber>();
        template.AddComponent<FrameWaiter>();
        template.AddComponent<TimeWaiter>();
        var root = engine.CreateObject("units");
        for (var i = 0; i < Objects; i++)
        {
            var o = engine.Instantiate(template, root.Transform);
            // Lays the objects out 50 to a row by integer division, so the last one, i = 1999,
            // stands at (49, 0, 39).
            o.Transform.LocalPosition = new Vector3(i % 50, 0, i / 50);
        }
        return (Objects * 5, Objects * 2, Objects * 2, Objects);
    }

    private sealed class Spinner : Component
    {
        public float speed = 45f;

        protected override void OnUpdate()
        {
            var t = Transform;
            // The factor turns degrees into radians: 45 degrees a second is 0.75 degrees per 1/60
            // s frame. The new turn multiplies from the left, so it is applied after the existing
            // rotation.
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, speed * Engine.Time.DeltaTime * 0.0174533f) * t.LocalRotation;
        }
    }

    private sealed class Bobber : Component
    {
        /// <summary>
        /// The target is relative to the position at start, and the yoyo loop swings between the
        /// two without end, so the tween stays active through the whole measurement.
        /// </summary>
        protected override void OnStart() =>
            Transform.TweenLocalPosition(Transform.LocalPosition + new Vector3(0, 0.5f, 0), 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private sealed class FrameWaiter : Component
    {
        public int Frames;

        protected override void OnStart() => StartRoutine(CountFrames());

        private IEnumerator CountFrames()
        {
            while (true)
            {
                Frames++;
                yield return null;
            }
        }
    }

    private sealed class TimeWaiter : Component
    {
        /// <summary>
        /// One wait object serves every wake of every instance, so the loop does not allocate a new
        /// one each quarter second.
        /// </summary>
        private static readonly WaitSeconds Pause = new(0.25f);
        public int Wakes;

        protected override void OnStart() => StartRoutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return Pause;
                Wakes++;
            }
        }
    }
}
