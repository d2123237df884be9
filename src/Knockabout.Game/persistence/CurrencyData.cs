namespace VortanSerialization;

/// <summary>The amount held of one currency; a value copied into and out of the progress record's list.</summary>
public record struct CurrencyData
{
    /// <summary>Which currency.</summary>
    public CurrencyType CurrencyType;

    /// <summary>Amount held; may have a fractional part; not clamped.</summary>
    public double Amount;

    /// <summary>An entry of <paramref name="currencyType"/> holding <paramref name="amount"/>.</summary>
    public CurrencyData(CurrencyType currencyType, double amount)
    {
        CurrencyType = currencyType;
        Amount = amount;
    }
}
