using System.Diagnostics;
using System.Reflection;
using Knockabout.Platform;
using Jitter2;

namespace Knockabout.Bench;

/// <summary>
/// Times every call of the engine's physics world step inside running game frames: a pair of
/// engine systems placed right before and right after the physics world in the engine's system
/// list (the only system with a physics-step hook), so the time between them is exactly that
/// world's step: the teleport check, forces, the library step, the guard and transform write-back,
/// and the contact and trigger reports with the game's handlers. The library's own share is read
/// from its step events.
/// </summary>
/// <remarks>
/// The engine offers no hook around its physics world, so the two systems are put into its private
/// system list by reflection; this is benchmark plumbing only and changes no engine code.
/// </remarks>
internal sealed class PhysicsStepTimer
{
    private readonly List<double> _steps = new(16384);
    private readonly List<double> _library = new(16384);
    private long _start;
    private long _allocStart;
    private long _libraryStart;
    private double _libraryMs;

    private PhysicsStepTimer(Engine engine)
    {
        Native = NativeWorldOf(engine);
        var systems = (List<IEngineSystem>)typeof(Engine).GetField("_systems", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(engine)!;
        var index = systems.IndexOf(engine.Physics);
        systems.Insert(index + 1, new Hook(this, false));
        systems.Insert(index, new Hook(this, true));
        Native.PreStep += _ => _libraryStart = Stopwatch.GetTimestamp();
        Native.PostStep += _ => _libraryMs = Stopwatch.GetElapsedTime(_libraryStart).TotalMilliseconds;
    }

    /// <summary>The library world inside the engine's physics world.</summary>
    public World Native { get; }

    /// <summary>When false, steps are not recorded.</summary>
    public bool Recording { get; set; }

    /// <summary>Called right before the engine's physics step (outside the timed span), for a snapshot of the pending forces.</summary>
    public Action? BeforeStep { get; set; }

    /// <summary>Bytes this thread allocated inside recorded steps.</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>Milliseconds of each recorded step.</summary>
    public List<double> Steps => _steps;

    /// <summary>Milliseconds of the library's own step inside each recorded step.</summary>
    public List<double> Library => _library;

    public static PhysicsStepTimer Attach(Engine engine) => new(engine);

    public static World NativeWorldOf(Engine engine) =>
        (World)typeof(Knockabout.Platform.Physics.PhysicsWorld).GetProperty("Native", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(engine.Physics)!;

    public void Clear()
    {
        _steps.Clear();
        _library.Clear();
        AllocatedBytes = 0;
    }

    private sealed class Hook(PhysicsStepTimer timer, bool before) : IEngineSystem
    {
        public void PhysicsStep(float stepSeconds)
        {
            if (before)
            {
                timer.BeforeStep?.Invoke();
                timer._libraryMs = double.NaN;
                timer._allocStart = GC.GetAllocatedBytesForCurrentThread();
                timer._start = Stopwatch.GetTimestamp();
                return;
            }
            var ms = Stopwatch.GetElapsedTime(timer._start).TotalMilliseconds;
            if (timer.Recording)
            {
                timer.AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - timer._allocStart;
                timer._steps.Add(ms);
                timer._library.Add(timer._libraryMs);
            }
        }
    }
}
