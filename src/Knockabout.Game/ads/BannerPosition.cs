namespace Knockabout.Game.Ads;

/// <summary>Where the ad-mediation SDK places a banner on the screen.</summary>
public enum BannerPosition
{
    /// <summary>Along the bottom edge, centred.</summary>
    BottomCenter,

    /// <summary>Along the top edge, centred.</summary>
    TopCenter,
}
