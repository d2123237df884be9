using Knockabout.Game.Shop;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.UI;

/// <summary>
/// The shop's tiles, one per catalogue weapon in catalogue order: fills them before the first
/// frame, repaints them after each tile press and each change of the balance (free coins can make a
/// price affordable while the shop is open), and ends a try-on. It also frames the tile of the
/// weapon the player is holding, which follows every <see cref="EventName.UpdateWeapon"/>, so a
/// try-on shows on the tile that was tried.
/// </summary>
public sealed class Shop : Component
{
    private GameSaveManager? _gameSaveManager;
    private ShopService? _shopService;

    /// <summary>The shop's shared pictures (scene data).</summary>
    public ShopData ShopData = new();

    // the tiles, in catalogue order (scene data)
    internal List<ShopItem> _shopItems = [];

    private bool _filled;

    /// <summary>Injection.</summary>
    public void Construct(GameSaveManager gameSaveManager, ShopService shopService)
    {
        _gameSaveManager = gameSaveManager;
        _shopService = shopService;
    }

    /// <summary>The tiles, in catalogue order.</summary>
    public IReadOnlyList<ShopItem> Items => _shopItems;

    /// <summary>The weapon the player was last shown holding (the current weapon at the last <see cref="EventName.UpdateWeapon"/>).</summary>
    public int WeaponInHand { get; private set; }

    protected override void OnStart()
    {
        EventManager.Subscribe(EventName.UpdateWeapon, OnUpdateWeapon);
        EventManager.Subscribe(EventName.UpdateCurrency, UpdateShopDate);
        if (!_filled)
        {
            ShopDateInit();
        }
    }

    protected override void OnDestroy()
    {
        EventManager.Unsubscribe(EventName.UpdateWeapon, OnUpdateWeapon);
        EventManager.Unsubscribe(EventName.UpdateCurrency, UpdateShopDate);
    }

    /// <summary>Repaints every tile from its weapon's record.</summary>
    public void UpdateShopDate()
    {
        if (!_filled)
        {
            // a repaint asked for before the first frame fills the tiles first
            ShopDateInit();
            return;
        }
        var records = _gameSaveManager?.GameSaveData.WeaponData;
        if (records == null)
        {
            return;
        }
        for (var i = 0; i < _shopItems.Count && i < records.Count; i++)
        {
            _shopItems[i].UpdateDate(records[i]);
        }
        PaintWeaponInHand();
    }

    /// <summary>Ends a try-on: the current weapon is again the one in use, and the player is shown holding it.</summary>
    public void ResetPlayerWeapon()
    {
        _gameSaveManager?.UpdateWeaponID();
        EventManager.Raise(EventName.UpdateWeapon);
    }

    // Tile i shows catalogue entry i painted from weapon record i.
    private void ShopDateInit()
    {
        _filled = true;
        if (_gameSaveManager == null || _shopService == null)
        {
            Engine.Log.Error("Shop was created without its progress store and weapon catalogue");
            return;
        }
        var weapons = _shopService.Weapons;
        var records = _gameSaveManager.GameSaveData.WeaponData;
        if (_shopItems.Count != weapons.Count || records.Count != weapons.Count)
        {
            Engine.Log.Error($"Shop: {_shopItems.Count} tiles, {weapons.Count} catalogue weapons and {records.Count} weapon records should be as many");
        }
        for (var i = 0; i < _shopItems.Count && i < weapons.Count && i < records.Count; i++)
        {
            _shopItems[i].SetItemData(weapons[i]);
            _shopItems[i].UpdateDate(records[i]);
        }
        WeaponInHand = _gameSaveManager.GameSaveData.currentWeaponID;
        PaintWeaponInHand();
    }

    private void OnUpdateWeapon()
    {
        if (_gameSaveManager == null)
        {
            return;
        }
        WeaponInHand = _gameSaveManager.GameSaveData.currentWeaponID;
        PaintWeaponInHand();
    }

    private void PaintWeaponInHand()
    {
        foreach (var item in _shopItems)
        {
            item.SetInHand(item.ID == WeaponInHand);
        }
    }
}
