namespace Knockabout.Game.Persistence;

/// <summary>The rule that an interstitial follows every second won level: one is due when the overall level is odd.</summary>
internal sealed class InterstitialRule
{
    private readonly GameSaveManager _owner;

    public InterstitialRule(GameSaveManager owner) => _owner = owner;

    /// <summary>Asks for an interstitial when one is due; returns whether one was asked for.</summary>
    public bool Check()
    {
        if (_owner.GameSaveData.overallLevel % 2 == 0)
        {
            return false;
        }
        _owner.ShowInterstitial?.Invoke();
        return true;
    }
}
