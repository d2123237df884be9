using System.Diagnostics;
using System.Reflection;
using Knockabout.Platform;
using Jitter2;

namespace Knockabout.Bench;

/// <summary>
/// Times every call of the engine's physics world step inside running game frames, and splits
/// whole frames into their parts (time and bytes allocated on this thread). Engine systems are
/// placed first and last in the engine's system list and right around the physics world (the only
/// system with a physics-step hook), so their hooks mark the boundaries of the frame's phases:
/// the time between the two around the physics world is exactly that world's step (the teleport
/// check, forces, the library step, the guard and transform write-back, and the contact and
/// trigger reports with the game's handlers). The library's own share is read from its step events.
/// </summary>
/// <remarks>
/// The engine offers no hook around its phases, so the systems are put into its private system
/// list by reflection; this is benchmark plumbing only and changes no engine code.
/// </remarks>
internal sealed class PhysicsStepTimer
{
    /// <summary>The parts of a frame, in frame order.</summary>
    public static readonly string[] SectionNames =
    [
        "frame start: clock, input, load completions",
        "components' physics steps (and routines after them)",
        "physics world step",
        "UI input routing",
        "frame updates and routines",
        "tweens, storage, audio",
        "late updates and destruction",
        "frame end",
    ];

    private const int SStart = 0, SComponentPhysics = 1, SWorld = 2, SUiRouting = 3, SUpdates = 4, STweens = 5, SLate = 6, SEnd = 7;

    private readonly List<double> _steps = new(16384);
    private readonly List<double> _library = new(16384);
    private readonly double[] _sectionMs = new double[SectionNames.Length];
    private readonly long[] _sectionBytes = new long[SectionNames.Length];
    private long _start;
    private long _allocStart;
    private long _libraryStart;
    private double _libraryMs;
    private long _markTime;
    private long _markBytes;

    private PhysicsStepTimer(Engine engine)
    {
        Native = NativeWorldOf(engine);
        var systems = (List<IEngineSystem>)typeof(Engine).GetField("_systems", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(engine)!;
        var index = systems.IndexOf(engine.Physics);
        systems.Insert(index + 1, new AroundPhysics(this, false));
        systems.Insert(index, new AroundPhysics(this, true));
        systems.Insert(0, new Edge(this, true));
        systems.Add(new Edge(this, false));
        Native.PreStep += _ => _libraryStart = Stopwatch.GetTimestamp();
        Native.PostStep += _ => _libraryMs = Stopwatch.GetElapsedTime(_libraryStart).TotalMilliseconds;
    }

    /// <summary>The library world inside the engine's physics world.</summary>
    public World Native { get; }

    /// <summary>When false, nothing is recorded.</summary>
    public bool Recording { get; set; }

    /// <summary>Called right before the engine's physics step (outside the timed span), for a snapshot of the pending forces.</summary>
    public Action? BeforeStep { get; set; }

    /// <summary>Called right after a recorded physics world step (outside the timed span).</summary>
    public Action? AfterStep { get; set; }

    /// <summary>Bytes this thread allocated inside recorded physics world steps.</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>Milliseconds of each recorded step.</summary>
    public List<double> Steps => _steps;

    /// <summary>Milliseconds of the library's own step inside each recorded step.</summary>
    public List<double> Library => _library;

    /// <summary>Milliseconds spent in each section (see <see cref="SectionNames"/>) over the recorded frames.</summary>
    public IReadOnlyList<double> SectionMilliseconds => _sectionMs;

    /// <summary>Bytes allocated in each section over the recorded frames.</summary>
    public IReadOnlyList<long> SectionBytes => _sectionBytes;

    public static PhysicsStepTimer Attach(Engine engine) => new(engine);

    public static World NativeWorldOf(Engine engine) =>
        (World)typeof(Knockabout.Platform.Physics.PhysicsWorld).GetProperty("Native", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(engine.Physics)!;

    public void Clear()
    {
        _steps.Clear();
        _library.Clear();
        AllocatedBytes = 0;
        Array.Clear(_sectionMs);
        Array.Clear(_sectionBytes);
    }

    /// <summary>Call right before the frame (the host's step) begins.</summary>
    public void FrameBegins()
    {
        _markBytes = GC.GetAllocatedBytesForCurrentThread();
        _markTime = Stopwatch.GetTimestamp();
    }

    /// <summary>Call right after the frame ends.</summary>
    public void FrameEnds() => Mark(SEnd);

    // the span since the last mark belongs to section s
    private void Mark(int s)
    {
        var now = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        if (Recording)
        {
            _sectionMs[s] += Stopwatch.GetElapsedTime(_markTime, now).TotalMilliseconds;
            _sectionBytes[s] += bytes - _markBytes;
        }
        _markTime = now;
        _markBytes = bytes;
    }

    // First and last in the system list: their hooks bracket each phase of the frame.
    private sealed class Edge(PhysicsStepTimer t, bool first) : IEngineSystem
    {
        public void FrameStart()
        {
            if (!first)
            {
                t.Mark(SStart);
            }
        }

        public void PhysicsStep(float stepSeconds)
        {
            if (first)
            {
                t.Mark(SComponentPhysics);
            }
            else
            {
                t.Mark(SWorld);
            }
        }

        public void BeforeUpdate() => t.Mark(first ? SComponentPhysics : SUiRouting);

        public void AfterRoutines() => t.Mark(first ? SUpdates : STweens);

        public void FrameEnd()
        {
            if (first)
            {
                t.Mark(SLate);
            }
        }
    }

    private sealed class AroundPhysics(PhysicsStepTimer timer, bool before) : IEngineSystem
    {
        public void PhysicsStep(float stepSeconds)
        {
            if (before)
            {
                timer.BeforeStep?.Invoke();
                timer.Mark(SComponentPhysics);
                timer._libraryMs = double.NaN;
                timer._allocStart = GC.GetAllocatedBytesForCurrentThread();
                timer._start = Stopwatch.GetTimestamp();
                return;
            }
            var ms = Stopwatch.GetElapsedTime(timer._start).TotalMilliseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - timer._allocStart;
            if (timer.Recording)
            {
                timer.AllocatedBytes += bytes;
                timer._steps.Add(ms);
                timer._library.Add(timer._libraryMs);
                timer.AfterStep?.Invoke();
            }
            timer.Mark(SWorld);
        }
    }
}
