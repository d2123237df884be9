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
/// <para>The manager owns the record, its loading and saving; the rules on it are parts of their
/// own beside it: <see cref="Wallet"/>, <see cref="WeaponLocker"/>, <see cref="LevelCounters"/>
/// and <see cref="InterstitialRule"/>.</para>
/// </remarks>
public sealed class GameSaveManager : Component, IStateReporter
{
    private ShopService? _shopService;
    private ILevelCounts? _levelManager;

    // the rules on the record; each copy makes its own (they are not template fields)
    private readonly Wallet _wallet;
    private readonly WeaponLocker _weapons;
    private readonly LevelCounters _levels;
    private readonly InterstitialRule _interstitial;

    /// <summary>Makes the rules, which reach the record and its saving through this manager.</summary>
    public GameSaveManager()
    {
        _wallet = new Wallet(this);
        _weapons = new WeaponLocker(this);
        _levels = new LevelCounters(this);
        _interstitial = new InterstitialRule(this);
    }

    /// <summary>The live progress record; replaced only by loading and by <see cref="Reset"/>.</summary>
    public GameSaveData GameSaveData { get; private set; } = new();

    /// <summary>
    /// Shows an interstitial when the ad manager's own conditions allow: the shared ad manager sets
    /// it to its <c>ShowInterstitial</c> when it starts. Unset, a due interstitial is skipped.
    /// </summary>
    public Action? ShowInterstitial { get; set; }

    /// <summary>Injection: the level lists (only their counts are used) and the weapon catalogue.</summary>
    public void Construct(ILevelCounts levelManager, ShopService shopService)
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
        _weapons.FillList();
        _weapons.RepairWeaponInHand();
    }

    // ---------------------------------------------------------------- money

    /// <summary>
    /// Adds <paramref name="amount"/> (may be negative; nothing is clamped) to the balance of
    /// <paramref name="currencyType"/>, saves and returns the new exact balance. <see cref="CurrencyType.IAP"/>
    /// is never counted: 0, nothing changes.
    /// </summary>
    public double AddCurrency(CurrencyType currencyType, double amount) => _wallet.Add(currencyType, amount);

    /// <summary>Lowers the balance by |<paramref name="amount"/>| (even below zero: callers test first); returns the new balance.</summary>
    public double SpendCurrency(CurrencyType currencyType, double amount) => _wallet.Spend(currencyType, amount);

    /// <summary>
    /// The balance of <paramref name="currencyType"/> rounded down to a whole number (12.7 reads 12).
    /// A currency without an entry gets one of 0 in memory (written with the next save) and reads 0;
    /// <see cref="CurrencyType.IAP"/> reads 0.
    /// </summary>
    public double GetCurrency(CurrencyType currencyType) => _wallet.Get(currencyType);

    /// <summary>
    /// After a won level (still at its index): asks for an interstitial when <c>overallLevel</c> is
    /// odd, so one follows the 2nd, 4th, 6th ... level. Returns whether one was asked for.
    /// </summary>
    public bool CheckShowInterstitialCondition() => _interstitial.Check();

    // ---------------------------------------------------------------- weapons

    /// <summary>The first entry of skin <paramref name="weaponID"/>; with none, logs "GetWeapon" and returns the first entry.</summary>
    public WeaponDataSave GetWeapon(int weaponID) => _weapons.Get(weaponID);

    /// <summary>A locked weapon drawn uniformly from the locked ones (seeded); null when every weapon is owned.</summary>
    public WeaponDataSave? GetRandomWeapon() => _weapons.GetRandomLocked();

    /// <summary>
    /// Buys weapon <paramref name="weaponID"/>: spends its catalogue price in coins, raises
    /// <see cref="EventName.UpdateCurrency"/>, then takes it in hand. The shop has checked that it is
    /// locked and affordable.
    /// </summary>
    public void BuyWeapon(int weaponID)
    {
        if (!_weapons.PayFor(weaponID, nameof(BuyWeapon)))
        {
            return;
        }
        EventManager.Raise(EventName.UpdateCurrency);
        UseWeapon(weaponID);
    }

    /// <summary>Gives weapon <paramref name="weaponID"/> for free: raises <see cref="EventName.UpdateCurrency"/>, then takes it in hand.</summary>
    public void UnlockWeapon(int weaponID)
    {
        if (!_weapons.Check(weaponID, nameof(UnlockWeapon)))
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
    public void UseWeapon(int weaponID) => _weapons.Use(weaponID, nameof(UseWeapon));

    /// <summary>
    /// Shows weapon <paramref name="weaponID"/> in the player's hands without owning it: only
    /// <c>currentWeaponID</c> changes; saves. The shop raises <see cref="EventName.UpdateWeapon"/> and
    /// then restores the record with <see cref="UpdateWeaponID"/>.
    /// </summary>
    public void TryOnWeapon(int weaponID) => _weapons.TryOn(weaponID, nameof(TryOnWeapon));

    /// <summary>Points <c>currentWeaponID</c> at the weapon in state <see cref="WeaponState.Use"/> (the last one, were there several; unchanged with none); saves.</summary>
    public void UpdateWeaponID()
    {
        _weapons.PointAtWeaponInUse();
        Save();
    }

    // ---------------------------------------------------------------- levels

    /// <summary>Moves on to the next level and keeps the tutorial and starting counters in step; saves.</summary>
    public void IncreaseLevel() => _levels.Increase();

    /// <summary>Goes back one level, never below 0, and keeps the counters in step; saves.</summary>
    public void DecreaseLevel() => _levels.Decrease();

    /// <summary>Starts the progress over: a fresh record with the weapon list filled; saves.</summary>
    public void Reset()
    {
        GameSaveData = new GameSaveData();
        _weapons.FillList();
        Save();
    }

    /// <inheritdoc />
    public void ReportState(IDictionary<string, object?> state)
    {
        state["overallLevel"] = GameSaveData.overallLevel;
        state["softCurrency"] = GetCurrency(CurrencyType.Soft);
    }

    // ---------------------------------------------------------------- for the rules beside it

    /// <summary>The weapon catalogue (injected).</summary>
    internal ShopService? ShopService => _shopService;

    /// <summary>The level lists' counts (injected).</summary>
    internal ILevelCounts? LevelCounts => _levelManager;

    /// <summary>Writes the record back; the one way it reaches the disk.</summary>
    internal void Save() => SerializationManager.SaveGameData(GameSaveData);
}
