using Knockabout.Platform.Services;

namespace Knockabout.Platform;

// The context of one game: its services, and which engine is the running one.
public sealed partial class Engine
{
    // flows with the code that runs the engine (and into tasks it starts), not across threads at large:
    // two games on two threads, or two tests side by side, each see their own
    private static readonly AsyncLocal<Engine?> s_running = new();

    /// <summary>
    /// This game's services by type, beneath its injection container: what the game owns lives
    /// here and is disposed with the engine. See the remarks on <see cref="Engine"/>.
    /// </summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>
    /// The engine that last ran in this flow of execution: it becomes the running one when it is
    /// made, at the start of every frame, when it creates or copies objects, when
    /// <see cref="MakeRunning"/> is called, and while it is disposed; a disposed engine is no longer
    /// running. Null when none is. The game's static names resolve through it.
    /// </summary>
    public static Engine? Running => s_running.Value;

    /// <summary>
    /// Makes this engine the running one, for code outside a frame that works on several games
    /// (a host or a test switching between them).
    /// </summary>
    public void MakeRunning()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        EnterRunning();
    }

    private void EnterRunning()
    {
        if (!ReferenceEquals(s_running.Value, this))
        {
            s_running.Value = this;
        }
    }

    private void LeaveRunning()
    {
        if (ReferenceEquals(s_running.Value, this))
        {
            s_running.Value = null;
        }
    }
}
