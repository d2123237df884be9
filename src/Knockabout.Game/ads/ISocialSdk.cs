namespace Knockabout.Game.Ads;

/// <summary>The social-network SDK: started once at launch.</summary>
public interface ISocialSdk
{
    /// <summary>Whether it has been initialised.</summary>
    bool IsInitialized { get; }

    /// <summary>Initialises it for the application <paramref name="appId"/>, with no callbacks.</summary>
    void Initialize(string appId);
}
