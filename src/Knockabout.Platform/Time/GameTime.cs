namespace Knockabout.Platform.Time;

/// <summary>
/// The clock of the game. Frame time and game time are scaled by <see cref="TimeScale"/>;
/// physics runs in fixed steps of <see cref="PhysicsStep"/> seconds of scaled time. While the
/// engine runs physics steps, <see cref="DeltaTime"/> reads the step length, so code that runs
/// both every frame and every step can use it alike.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _physicsStep = 0.02f;
    private float _frameDelta;

    /// <summary>Scaled seconds of the current frame, or the physics step length during a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? _physicsStep : _frameDelta;

    /// <summary>Unscaled seconds of the current frame (after the long-frame cap).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start (game time).</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since start.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Game time of the last physics step that ran.</summary>
    public double PhysicsTime { get; internal set; }

    /// <summary>Number of frames begun since start.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Number of physics steps run since start.</summary>
    public long PhysicsStepCount { get; internal set; }

    /// <summary>True while the engine is running a physics step.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>The factor game time runs at (1 = real time, 0.3 = slow motion, 0 = paused). Negative values read as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    /// <summary>Length of one physics step in seconds of game time (default 0.02 s); clamped to [0.001, 0.1].</summary>
    public float PhysicsStep
    {
        get => _physicsStep;
        set => _physicsStep = float.IsFinite(value) ? Math.Clamp(value, 0.001f, 0.1f) : 0.02f;
    }

    /// <summary>
    /// The longest real frame the clock accepts, in seconds (default 0.1 s). A longer frame (a
    /// hitch, a window drag, a debugger break) counts as this long, so the physics loop never has
    /// to catch up with more than this and a slow frame cannot snowball.
    /// </summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Scaled time waiting in the physics accumulator, less than one step after a frame's steps.</summary>
    public double PhysicsAccumulator { get; internal set; }

    internal void BeginFrame(float realDeltaSeconds)
    {
        var d = float.IsFinite(realDeltaSeconds) ? Math.Clamp(realDeltaSeconds, 0f, MaximumDeltaTime) : 0f;
        UnscaledDeltaTime = d;
        _frameDelta = d * _timeScale;
        Time += _frameDelta;
        UnscaledTime += d;
        PhysicsAccumulator += _frameDelta;
        FrameCount++;
    }
}
