using VortanSerialization;

namespace Knockabout.Game.Persistence;

/// <summary>
/// The player's money in the progress record: balances per currency, added to, spent and read.
/// Every change is saved at once; <see cref="CurrencyType.IAP"/> is never counted.
/// </summary>
internal sealed class Wallet
{
    private readonly GameSaveManager _owner;

    public Wallet(GameSaveManager owner) => _owner = owner;

    /// <summary>Adds <paramref name="amount"/> (may be negative; nothing is clamped), saves and returns the new exact balance.</summary>
    public double Add(CurrencyType currencyType, double amount)
    {
        if (currencyType == CurrencyType.IAP)
        {
            return 0;
        }
        var list = _owner.GameSaveData.Currencies;
        var index = list.FindIndex(c => c.CurrencyType == currencyType);
        if (!double.IsFinite(amount))
        {
            // a NaN or infinite balance has no JSON form: it would spoil the save file
            _owner.EngineOrNull?.Log.Error($"AddCurrency: {amount} is not an amount; the balance is unchanged");
            return index >= 0 ? list[index].Amount : 0;
        }
        double result;
        if (index >= 0)
        {
            result = list[index].Amount + amount;
            list[index] = new CurrencyData(currencyType, result);
        }
        else
        {
            result = amount;
            list.Add(new CurrencyData(currencyType, amount));
        }
        _owner.Save();
        return result;
    }

    /// <summary>Lowers the balance by |<paramref name="amount"/>| (even below zero); returns the new balance.</summary>
    public double Spend(CurrencyType currencyType, double amount) => Add(currencyType, -Math.Abs(amount));

    /// <summary>The balance rounded down to a whole number; a currency without an entry gets one of 0 in memory.</summary>
    public double Get(CurrencyType currencyType)
    {
        if (currencyType == CurrencyType.IAP)
        {
            return 0;
        }
        var list = _owner.GameSaveData.Currencies;
        var index = list.FindIndex(c => c.CurrencyType == currencyType);
        if (index >= 0)
        {
            // rounded on the exact amount, so large balances keep every digit
            return Math.Floor(list[index].Amount);
        }
        list.Add(new CurrencyData(currencyType, 0));
        return 0;
    }
}
