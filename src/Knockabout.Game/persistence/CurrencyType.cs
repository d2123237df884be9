namespace VortanSerialization;

/// <summary>The currencies of the progress record.</summary>
public enum CurrencyType
{
    /// <summary>Coins earned in play and spent in the shop.</summary>
    Soft = 0,

    /// <summary>A second currency; counted like coins, never earned so far.</summary>
    Hard = 1,

    /// <summary>Purchases; never stored or counted.</summary>
    IAP = 2,
}
