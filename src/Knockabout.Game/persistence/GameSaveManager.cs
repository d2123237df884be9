using Knockabout.Game.Core;
using Knockabout.Game.Shop;
using Knockabout.Platform.Scene;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Persistence;

/// <summary>
/// The project-wide owner of the player's progress: the one live <see cref="VortanSerialization.GameSaveData"/>,
/// loaded when created and written back to "/SaveData.json" after every change. Money (add,
/// spend, read per currency), weapon ownership for the shop (buy, unlock, use, try on, restore),
/// the level counters of level selection, and the rule that an interstitial follows every second
/// won level.
/// </summary>
/// <remarks>
/// <para>Money operations do not raise <see cref="EventName.UpdateCurrency"/> themselves: the code
/// that changes the balance raises it (a coin pick-up, a reward), as do <see cref="BuyWeapon"/> and
/// <see cref="UnlockWeapon"/> here, so every change is announced once.</para>
/// <para>Weapon operations given an ID that is not an entry of the weapon list change nothing and
/// log an error, rather than failing the caller's frame.</para>
/// </remarks>
public sealed class GameSaveManager : Component, IStateReporter
{
    private ShopService? _shopService;
    private ILevelCounts? _levelManager;

    /// <summary>The live progress record; replaced only by loading and by <see cref="Reset"/>.</summary>
    public GameSaveData GameSaveData { get; private set; } = new();

    /// <summary>
    /// Shows an interstitial when the ad manager's own conditions allow: the shared ad manager sets
    /// it to its <c>ShowInterstitial</c> when it starts. Unset, a due interstitial is skipped.
    /// </summary>
    public Action? ShowInterstitial { get; set; }

    /// <summary>Injection: the level lists (only their counts are used) and the weapon catalogue.</summary>
    public void Construct(LevelManager levelManager, ShopService shopService)
    {
        _levelManager = levelManager;
        _shopService = shopService;
    }

    /// <summary>Loads the record and fills the weapon list from the catalogue.</summary>
    protected override void OnCreate()
    {
        if (_shopService == null || _levelManager == null)
        {
            Engine.Log.Error("GameSaveManager was created without its level lists and weapon catalogue");
        }
        SerializationManager.Init(Engine.DataFolder, Engine.Log);
        GameSaveData = SerializationManager.LoadGameData();
        FillWeaponList();
        RepairWeaponInHand();
    }

    // ---------------------------------------------------------------- money

    /// <summary>
    /// Adds <paramref name="amount"/> (may be negative; nothing is clamped) to the balance of
    /// <paramref name="currencyType"/>, saves and returns the new exact balance. <see cref="CurrencyType.IAP"/>
    /// is never counted: 0, nothing changes.
    /// </summary>
    public double AddCurrency(CurrencyType currencyType, double amount)
    {
        if (currencyType == CurrencyType.IAP)
        {
            return 0;
        }
        var list = GameSaveData.Currencies;
        var index = list.FindIndex(c => c.CurrencyType == currencyType);
        if (!double.IsFinite(amount))
        {
            // a NaN or infinite balance has no JSON form: it would spoil the save file
            EngineOrNull?.Log.Error($"AddCurrency: {amount} is not an amount; the balance is unchanged");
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
        Save();
        return result;
    }

    /// <summary>Lowers the balance by |<paramref name="amount"/>| (even below zero: callers test first); returns the new balance.</summary>
    public double SpendCurrency(CurrencyType currencyType, double amount) => AddCurrency(currencyType, -Math.Abs(amount));

    /// <summary>
    /// The balance of <paramref name="currencyType"/> rounded down to a whole number (12.7 reads 12).
    /// A currency without an entry gets one of 0 in memory (written with the next save) and reads 0;
    /// <see cref="CurrencyType.IAP"/> reads 0.
    /// </summary>
    public double GetCurrency(CurrencyType currencyType)
    {
        if (currencyType == CurrencyType.IAP)
        {
            return 0;
        }
        var list = GameSaveData.Currencies;
        var index = list.FindIndex(c => c.CurrencyType == currencyType);
        if (index >= 0)
        {
            // rounded on the exact amount, so large balances keep every digit
            return Math.Floor(list[index].Amount);
        }
        list.Add(new CurrencyData(currencyType, 0));
        return 0;
    }

    /// <summary>
    /// After a won level (still at its index): asks for an interstitial when <c>overallLevel</c> is
    /// odd, so one follows the 2nd, 4th, 6th ... level. Returns whether one was asked for.
    /// </summary>
    public bool CheckShowInterstitialCondition()
    {
        if (GameSaveData.overallLevel % 2 == 0)
        {
            return false;
        }
        ShowInterstitial?.Invoke();
        return true;
    }

    // ---------------------------------------------------------------- weapons

    /// <summary>The first entry of skin <paramref name="weaponID"/>; with none, logs "GetWeapon" and returns the first entry.</summary>
    public WeaponDataSave GetWeapon(int weaponID)
    {
        var list = GameSaveData.WeaponData;
        foreach (var w in list)
        {
            if (w.SkinID == weaponID)
            {
                return w;
            }
        }
        EngineOrNull?.Log.Error("GetWeapon");
        return list.Count > 0 ? list[0] : new WeaponDataSave(0, WeaponState.Use);
    }

    /// <summary>A locked weapon drawn uniformly from the locked ones (seeded); null when every weapon is owned.</summary>
    public WeaponDataSave? GetRandomWeapon()
    {
        var list = GameSaveData.WeaponData;
        if (!list.Exists(w => w.WeaponState == WeaponState.Lock))
        {
            return null;
        }
        while (true)
        {
            var w = list[Engine.Random.Range(0, list.Count)];
            if (w.WeaponState == WeaponState.Lock)
            {
                return w;
            }
        }
    }

    /// <summary>
    /// Buys weapon <paramref name="weaponID"/>: spends its catalogue price in coins, raises
    /// <see cref="EventName.UpdateCurrency"/>, then takes it in hand. The shop has checked that it is
    /// locked and affordable.
    /// </summary>
    public void BuyWeapon(int weaponID)
    {
        if (!CheckWeapon(weaponID, nameof(BuyWeapon)))
        {
            return;
        }
        if (_shopService == null || !_shopService.Contains(weaponID))
        {
            EngineOrNull?.Log.Error($"BuyWeapon: weapon {weaponID} has no price in the catalogue; nothing was bought");
            return;
        }
        SpendCurrency(CurrencyType.Soft, _shopService.Weapons[weaponID].Price);
        EventManager.Raise(EventName.UpdateCurrency);
        UseWeapon(weaponID);
    }

    /// <summary>Gives weapon <paramref name="weaponID"/> for free: raises <see cref="EventName.UpdateCurrency"/>, then takes it in hand.</summary>
    public void UnlockWeapon(int weaponID)
    {
        if (!CheckWeapon(weaponID, nameof(UnlockWeapon)))
        {
            return;
        }
        EventManager.Raise(EventName.UpdateCurrency);
        UseWeapon(weaponID);
    }

    /// <summary>
    /// Takes weapon <paramref name="weaponID"/> in hand: the weapon in hand becomes
    /// <see cref="WeaponState.Unlock"/>, this one <see cref="WeaponState.Use"/> (so using the weapon
    /// already in hand keeps it in use), <c>currentWeaponID</c> names it; saves.
    /// </summary>
    /// <remarks>
    /// The weapon put away is the one in state <see cref="WeaponState.Use"/>, not whatever
    /// <c>currentWeaponID</c> names: during a shop try-on that is a weapon not owned, and putting it
    /// away would hand it over for free and leave two weapons in use.
    /// </remarks>
    public void UseWeapon(int weaponID)
    {
        if (!CheckWeapon(weaponID, nameof(UseWeapon)))
        {
            return;
        }
        foreach (var w in GameSaveData.WeaponData)
        {
            if (w.WeaponState == WeaponState.Use)
            {
                w.SetState(WeaponState.Unlock);
            }
        }
        GameSaveData.WeaponData[weaponID].SetState(WeaponState.Use);
        GameSaveData.currentWeaponID = weaponID;
        Save();
    }

    /// <summary>
    /// Shows weapon <paramref name="weaponID"/> in the player's hands without owning it: only
    /// <c>currentWeaponID</c> changes; saves. The shop raises <see cref="EventName.UpdateWeapon"/> and
    /// then restores the record with <see cref="UpdateWeaponID"/>.
    /// </summary>
    public void TryOnWeapon(int weaponID)
    {
        if (!CheckWeapon(weaponID, nameof(TryOnWeapon)))
        {
            return;
        }
        GameSaveData.currentWeaponID = weaponID;
        Save();
    }

    /// <summary>Points <c>currentWeaponID</c> at the weapon in state <see cref="WeaponState.Use"/> (the last one, were there several; unchanged with none); saves.</summary>
    public void UpdateWeaponID()
    {
        PointAtWeaponInUse();
        Save();
    }

    // ---------------------------------------------------------------- levels

    /// <summary>Moves on to the next level and keeps the tutorial and starting counters in step; saves.</summary>
    public void IncreaseLevel()
    {
        GameSaveData.overallLevel++;
        UpdateLevelCounters();
        Save();
    }

    /// <summary>Goes back one level, never below 0, and keeps the counters in step; saves.</summary>
    public void DecreaseLevel()
    {
        GameSaveData.overallLevel = Math.Max(0, GameSaveData.overallLevel - 1);
        UpdateLevelCounters();
        Save();
    }

    /// <summary>Starts the progress over: a fresh record with the weapon list filled; saves.</summary>
    public void Reset()
    {
        GameSaveData = new GameSaveData();
        FillWeaponList();
        Save();
    }

    // ---------------------------------------------------------------- private steps

    private void Save() => SerializationManager.SaveGameData(GameSaveData);

    private void UpdateLevelCounters()
    {
        var t = _levelManager?.TutorialLevelCount ?? 0;
        var s = _levelManager?.StartingLevelCount ?? 0;
        var overall = GameSaveData.overallLevel;
        GameSaveData.tutorialLevel = Math.Min(overall, t);
        GameSaveData.startingLevel = Math.Min(overall - t, s);
    }

    // One entry per catalogue weapon: weapon 0 in hand, the rest locked. A record from before the
    // catalogue grew gets the new weapons appended as locked, so every shop tile has its entry.
    private void FillWeaponList()
    {
        var list = GameSaveData.WeaponData;
        var count = _shopService?.Weapons.Count ?? 0;
        var wasEmpty = list.Count == 0;
        for (var i = list.Count; i < count; i++)
        {
            list.Add(new WeaponDataSave(i, wasEmpty && i == 0 ? WeaponState.Use : WeaponState.Lock));
        }
    }

    // A save written during a shop try-on (the game stopped before the restore) names a weapon not
    // owned; the weapon in use is the one in hand.
    private void RepairWeaponInHand()
    {
        var list = GameSaveData.WeaponData;
        var id = GameSaveData.currentWeaponID;
        if (id < 0 || id >= list.Count || list[id].WeaponState != WeaponState.Use)
        {
            PointAtWeaponInUse();
        }
    }

    private void PointAtWeaponInUse()
    {
        var list = GameSaveData.WeaponData;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].WeaponState == WeaponState.Use)
            {
                GameSaveData.currentWeaponID = i;
            }
        }
    }

    private bool CheckWeapon(int weaponID, string operation)
    {
        if (weaponID >= 0 && weaponID < GameSaveData.WeaponData.Count)
        {
            return true;
        }
        EngineOrNull?.Log.Error($"{operation}: {weaponID} is not a weapon of the list (0 to {GameSaveData.WeaponData.Count - 1}); nothing changed");
        return false;
    }

    /// <inheritdoc />
    public void ReportState(IDictionary<string, object?> state)
    {
        state["overallLevel"] = GameSaveData.overallLevel;
        state["softCurrency"] = GetCurrency(CurrencyType.Soft);
    }
}
