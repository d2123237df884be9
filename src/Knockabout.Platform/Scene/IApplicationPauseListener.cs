namespace Knockabout.Platform.Scene;

/// <summary>
/// A component that hears when the app goes to the background and when it comes back (on the
/// desktop: the window loses the focus or is minimised, and gets the focus back). Called at the
/// start of the frame after the host reported the change, on enabled components of active objects.
/// </summary>
public interface IApplicationPauseListener
{
    /// <summary><paramref name="paused"/> true: the app went to the background; false: it is back.</summary>
    void OnApplicationPause(bool paused);
}
