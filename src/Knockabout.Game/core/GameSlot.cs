namespace Vortan;

/// <summary>
/// What a shared static name (<c>AdManager.instance</c>, <c>AnalyticsSdk.Current</c> …) holds: the
/// running game's service of type T in its engine's registry (<see cref="GameContext"/>), so it is
/// each game's own, goes with its engine, and a <c>Construct</c> parameter of type T is given it.
/// </summary>
internal static class GameSlot<T> where T : class
{
    /// <summary>The running game's T; null when no game is running or it has none. Setting a value needs a running game; clearing without one does nothing.</summary>
    public static T? Value
    {
        get => GameContext.Find<T>();
        set
        {
            if (value != null)
            {
                GameContext.Engine.Services.Set(value);
            }
            else
            {
                Knockabout.Platform.Engine.Running?.Services.Remove<T>();
            }
        }
    }
}
