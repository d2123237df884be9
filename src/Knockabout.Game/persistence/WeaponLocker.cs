using VortanSerialization;

namespace Knockabout.Game.Persistence;

/// <summary>
/// Weapon ownership in the progress record: one entry per catalogue weapon, locked, owned or in
/// hand, and the weapon shown in the player's hands. An ID outside the list changes nothing and
/// logs an error naming the operation.
/// </summary>
internal sealed class WeaponLocker
{
    private readonly GameSaveManager _owner;

    public WeaponLocker(GameSaveManager owner) => _owner = owner;

    /// <summary>The first entry of skin <paramref name="weaponID"/>; with none, logs "GetWeapon" and returns the first entry.</summary>
    public WeaponDataSave Get(int weaponID)
    {
        var list = _owner.GameSaveData.WeaponData;
        foreach (var w in list)
        {
            if (w.SkinID == weaponID)
            {
                return w;
            }
        }
        _owner.EngineOrNull?.Log.Error("GetWeapon");
        return list.Count > 0 ? list[0] : new WeaponDataSave(0, WeaponState.Use);
    }

    /// <summary>A locked weapon drawn uniformly from the locked ones (seeded); null when every weapon is owned.</summary>
    public WeaponDataSave? GetRandomLocked()
    {
        var list = _owner.GameSaveData.WeaponData;
        if (!list.Exists(w => w.WeaponState == WeaponState.Lock))
        {
            return null;
        }
        while (true)
        {
            var w = list[_owner.Engine.Random.Range(0, list.Count)];
            if (w.WeaponState == WeaponState.Lock)
            {
                return w;
            }
        }
    }

    /// <summary>Spends the catalogue price of weapon <paramref name="weaponID"/> in coins; false, with nothing spent, when it cannot be bought.</summary>
    public bool PayFor(int weaponID, string operation)
    {
        if (!Check(weaponID, operation))
        {
            return false;
        }
        var shopService = _owner.ShopService;
        if (shopService == null || !shopService.Contains(weaponID))
        {
            _owner.EngineOrNull?.Log.Error($"{operation}: weapon {weaponID} has no price in the catalogue; nothing was bought");
            return false;
        }
        _owner.SpendCurrency(CurrencyType.Soft, shopService.Weapons[weaponID].Price);
        return true;
    }

    /// <summary>The weapon in use is put away, this one taken in hand and named current; saves.</summary>
    public void Use(int weaponID, string operation)
    {
        if (!Check(weaponID, operation))
        {
            return;
        }
        var data = _owner.GameSaveData;
        foreach (var w in data.WeaponData)
        {
            if (w.WeaponState == WeaponState.Use)
            {
                w.SetState(WeaponState.Unlock);
            }
        }
        data.WeaponData[weaponID].SetState(WeaponState.Use);
        data.currentWeaponID = weaponID;
        _owner.Save();
    }

    /// <summary>Only the current weapon changes; saves.</summary>
    public void TryOn(int weaponID, string operation)
    {
        if (!Check(weaponID, operation))
        {
            return;
        }
        _owner.GameSaveData.currentWeaponID = weaponID;
        _owner.Save();
    }

    // One entry per catalogue weapon: weapon 0 in hand, the rest locked. A record from before the
    // catalogue grew gets the new weapons appended as locked, so every shop tile has its entry.
    public void FillList()
    {
        var list = _owner.GameSaveData.WeaponData;
        var count = _owner.ShopService?.Weapons.Count ?? 0;
        var wasEmpty = list.Count == 0;
        for (var i = list.Count; i < count; i++)
        {
            list.Add(new WeaponDataSave(i, wasEmpty && i == 0 ? WeaponState.Use : WeaponState.Lock));
        }
    }

    // A save written during a shop try-on (the game stopped before the restore) names a weapon not
    // owned; the weapon in use is the one in hand.
    public void RepairWeaponInHand()
    {
        var data = _owner.GameSaveData;
        var list = data.WeaponData;
        var id = data.currentWeaponID;
        if (id < 0 || id >= list.Count || list[id].WeaponState != WeaponState.Use)
        {
            PointAtWeaponInUse();
        }
    }

    /// <summary>The current weapon becomes the one in use (the last one, were there several; unchanged with none).</summary>
    public void PointAtWeaponInUse()
    {
        var data = _owner.GameSaveData;
        var list = data.WeaponData;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].WeaponState == WeaponState.Use)
            {
                data.currentWeaponID = i;
            }
        }
    }

    /// <summary>Whether <paramref name="weaponID"/> is an entry of the list; logs the error under <paramref name="operation"/> when not.</summary>
    public bool Check(int weaponID, string operation)
    {
        var count = _owner.GameSaveData.WeaponData.Count;
        if (weaponID >= 0 && weaponID < count)
        {
            return true;
        }
        _owner.EngineOrNull?.Log.Error($"{operation}: {weaponID} is not a weapon of the list (0 to {count - 1}); nothing changed");
        return false;
    }
}
