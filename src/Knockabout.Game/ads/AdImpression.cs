namespace Knockabout.Game.Ads;

/// <summary>One ad impression as the ad-mediation SDK reports it.</summary>
/// <param name="AdUnitId">The ad unit that was shown.</param>
/// <param name="AdType">Its format.</param>
/// <param name="NetworkName">The ad network that served it.</param>
/// <param name="Revenue">The revenue the network reports for it (0 for house ads).</param>
/// <param name="Json">The impression's data as a compact JSON object, as it is handed on to the attribution SDK.</param>
public sealed record AdImpression(string AdUnitId, AdType AdType, string NetworkName, double Revenue, string Json);
