namespace Knockabout.Game.Core;

/// <summary>
/// One value of type T per game: what a shared static name (<c>AdManager.instance</c>,
/// <c>AnalyticsSdk.Current</c> …) holds, kept in the running game's services
/// (<see cref="GameContext"/>), so it is another game's own and goes with its engine.
/// </summary>
internal static class GameSlot<T> where T : class
{
    /// <summary>The running game's value; null when no game is running or none was set. Setting a value needs a running game; clearing without one does nothing.</summary>
    public static T? Value
    {
        get => GameContext.Find<Box>()?.Value;
        set
        {
            if (value != null)
            {
                GameContext.Get<Box>().Value = value;
            }
            else if (GameContext.Find<Box>() is { } box)
            {
                box.Value = null;
            }
        }
    }

    private sealed class Box
    {
        public T? Value;
    }
}
