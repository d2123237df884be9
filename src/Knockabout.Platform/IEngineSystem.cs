namespace Knockabout.Platform;

/// <summary>
/// A subsystem stepped by the engine at fixed points of every frame (physics, UI event routing,
/// tweens, storage flushing). All hooks run on the main thread; each has an empty default.
/// </summary>
public interface IEngineSystem
{
    /// <summary>After the clock advanced and posted work ran, before any physics step.</summary>
    void FrameStart() { }

    /// <summary>Once per physics step, after every component's physics step.</summary>
    void PhysicsStep(float stepSeconds) { }

    /// <summary>After the physics steps, before the frame updates (input routing runs here).</summary>
    void BeforeUpdate() { }

    /// <summary>After frame updates and routines, before the late updates (tweens run here).</summary>
    void AfterRoutines() { }

    /// <summary>At the very end of the frame, after destruction.</summary>
    void FrameEnd() { }
}
