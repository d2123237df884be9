using Knockabout.Game.Ads;
using Knockabout.Game.Persistence;
using Knockabout.Game.Shop;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using Vortan;
using VortanSerialization;
using VortanUtils;

namespace Knockabout.Game.UI;

/// <summary>
/// One shop tile: the weapon's picture and, while it is locked, its price tag. The tile's two
/// controls buy a locked weapon the player can afford (<see cref="BuyClick"/>) or try it on for
/// free (<see cref="TryOnClick"/>); on an owned weapon both simply equip it.
/// </summary>
public sealed class ShopItem : Component
{
    /// <summary>Outline of the price tag of a weapon the player cannot afford.</summary>
    public static readonly Color UnaffordableOutline = new(0.77f, 0.77f, 0.77f, 1f);

    /// <summary>Tint of a locked weapon's picture: a half-transparent black silhouette.</summary>
    public static readonly Color LockedIconTint = new(0f, 0f, 0f, 0.5f);

    /// <summary>Group alpha of the price tag of a weapon the player cannot afford, so it reads as out of reach.</summary>
    public const float UnaffordableTagAlpha = 0.7f;

    private GameSaveManager? _gameSaveManager;
    private IAnalyticsService? _analytics;
    private ShopService? _shopService;

    // scene data: the owning shop and the tile's elements
    internal Shop? _shop;
    internal Image? _weaponBg;
    internal Image? _weaponIcon;
    internal Image? _coinIcon;
    internal Label? _priceText;
    internal Image? _priceBg;
    internal Image? _priceBgOutline;
    internal Label? _nameText;
    internal Label? _stateText;
    internal Image? _selection;
    internal CanvasGroup? _priceTag;
    internal float _iconSize = WeaponIcon.DesignSize;

    private int _id;
    private WeaponIcon? _iconFigure;

    /// <summary>Injection.</summary>
    public void Construct(GameSaveManager gameSaveManager, ShopService shopService, IAnalyticsService analytics)
    {
        _gameSaveManager = gameSaveManager;
        _shopService = shopService;
        _analytics = analytics;
    }

    /// <summary>The identifier of the tile's weapon.</summary>
    public int ID => _id;

    /// <summary>The figure drawn for a weapon without a picture of its own, or null.</summary>
    public WeaponIcon? IconFigure => _iconFigure;

    /// <summary>Whether the tile is framed as the weapon the player is holding.</summary>
    public bool InHand => _selection is { Enabled: true };

    /// <summary>Takes the weapon's identifier and shows its picture and name.</summary>
    public void SetItemData(WeaponData weaponData)
    {
        _id = weaponData.ID;
        if (_nameText != null)
        {
            _nameText.Text = weaponData.Name.ToUpperInvariant();
        }
        if (_weaponIcon == null)
        {
            return;
        }
        if (_iconFigure != null)
        {
            Engine.Destroy(_iconFigure.SceneObject);
            _iconFigure = null;
        }
        if (weaponData.Icon != null)
        {
            _weaponIcon.Sprite = weaponData.Icon;
            _weaponIcon.Enabled = true;
            return;
        }
        // no picture of its own yet: a figure of shapes, and the image itself draws nothing
        _weaponIcon.Sprite = null;
        _weaponIcon.Enabled = false;
        _iconFigure = WeaponIcon.Build(_weaponIcon.SceneObject, weaponData.Key, _iconSize);
        PaintIcon(_weaponIcon.Color);
    }

    /// <summary>Paints the tile for the state of <paramref name="weaponDataSave"/>.</summary>
    public void UpdateDate(WeaponDataSave weaponDataSave)
    {
        var data = _shop?.ShopData;
        if (data == null)
        {
            return;
        }
        var state = weaponDataSave.WeaponState;
        if (state is WeaponState.Use or WeaponState.Unlock)
        {
            SetAlpha(_priceBgOutline, 0f);
            SetAlpha(_priceBg, 0f);
            SetAlpha(_coinIcon, 0f);
            SetText(_priceText, "");
            PaintIcon(Color.White);
            Paint(_weaponBg, state == WeaponState.Use ? data.WeaponBgUse : data.WeaponBgUnused);
            SetText(_stateText, state == WeaponState.Use ? "\u2713 EQUIPPED" : "OWNED");
            if (_priceTag != null)
            {
                _priceTag.Alpha = 1f;
            }
            return;
        }
        if (!HasPrice(nameof(UpdateDate)))
        {
            return;
        }
        var price = _shopService!.Weapons[_id].Price;
        var affordable = price <= Balance;
        if (_priceBgOutline != null)
        {
            _priceBgOutline.Color = affordable ? Color.White : UnaffordableOutline;
        }
        Paint(_coinIcon, affordable ? data.CoinActiveIcon : data.CoinInactiveIcon);
        PaintIcon(LockedIconTint);
        Paint(_weaponBg, data.WeaponBgUnused);
        SetText(_priceText, price.GetNumberWithSuffix(1, false, -1f, false, TextFormattingExtensions.RoundingType.Default));
        SetText(_stateText, "");
        if (_priceTag != null)
        {
            _priceTag.Alpha = affordable ? 1f : UnaffordableTagAlpha;
        }
    }

    /// <summary>
    /// The buy control: buys a locked weapon the player can afford (nothing happens when the
    /// balance is short) and takes it in hand; an owned weapon is simply equipped.
    /// </summary>
    public void BuyClick()
    {
        if (!HasPrice(nameof(BuyClick)))
        {
            return;
        }
        var record = _gameSaveManager!.GetWeapon(_id);
        switch (record.WeaponState)
        {
            case WeaponState.Use:
                Refresh();
                break;
            case WeaponState.Unlock:
                _gameSaveManager.UseWeapon(_id);
                Refresh();
                break;
            default:
                if (Balance < _shopService!.Weapons[_id].Price)
                {
                    return;
                }
                _analytics?.AddProgressionEvent(ProgressionStatus.Complete, "BuyingSkin");
                _gameSaveManager.BuyWeapon(_id);
                _shop?.UpdateShopDate();
                EventManager.Raise(EventName.UpdateWeapon);
                EventManager.Raise(EventName.BuyNewWeapon);
                break;
        }
    }

    /// <summary>
    /// The try-on control: shows the player holding a locked weapon for free until the next
    /// weapon change (at the latest when the shop closes), while the record keeps the weapon in
    /// use; an owned weapon is simply equipped.
    /// </summary>
    public void TryOnClick()
    {
        if (!HasPrice(nameof(TryOnClick)))
        {
            return;
        }
        var record = _gameSaveManager!.GetWeapon(_id);
        switch (record.WeaponState)
        {
            case WeaponState.Use:
                Refresh();
                break;
            case WeaponState.Unlock:
                _gameSaveManager.UseWeapon(_id);
                Refresh();
                break;
            default:
                _gameSaveManager.TryOnWeapon(_id);
                EventManager.Raise(EventName.UpdateWeapon);
                // the stored current weapon points back at the weapon in use at once
                _gameSaveManager.UpdateWeaponID();
                _shop?.UpdateShopDate();
                break;
        }
    }

    /// <summary>Frames the tile (or not) as the weapon the player is holding.</summary>
    public void SetInHand(bool value)
    {
        if (_selection != null)
        {
            _selection.Enabled = value;
        }
    }

    private double Balance => _gameSaveManager?.GetCurrency(CurrencyType.Soft) ?? 0;

    private void Refresh()
    {
        _shop?.UpdateShopDate();
        EventManager.Raise(EventName.UpdateWeapon);
    }

    // A tile whose weapon is not in the catalogue has no price and no record to change.
    private bool HasPrice(string operation)
    {
        if (_gameSaveManager != null && _shopService != null && _shopService.Contains(_id))
        {
            return true;
        }
        EngineOrNull?.Log.Error($"ShopItem.{operation}: weapon {_id} is not in the catalogue; nothing changed");
        return false;
    }

    private void PaintIcon(Color tint)
    {
        if (_weaponIcon == null)
        {
            return;
        }
        _weaponIcon.Color = tint;
        _iconFigure?.SetTint(tint, _shop?.ShopData.WeaponBgUnused.Color ?? Color.White);
    }

    private static void Paint(Image? image, ShopPicture picture)
    {
        if (image != null)
        {
            picture.ApplyTo(image);
        }
    }

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic != null)
        {
            var c = graphic.Color;
            graphic.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
