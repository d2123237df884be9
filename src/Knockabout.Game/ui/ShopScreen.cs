using System.Numerics;
using Knockabout.Game.Player;
using Knockabout.Game.Shop;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// The weapon shop: a sheet with one tile per catalogue weapon, the free-coins button and a way
/// back to the main menu. Leaving the shop, however it happens, ends a try-on and turns the
/// main-menu camera back on; opening it turns the shop camera on and repaints the tiles for the
/// current balance.
/// </summary>
public sealed class ShopScreen : BaseMenuScreen
{
    private static readonly Color SheetColor = new(0.11f, 0.13f, 0.22f);
    private static readonly Color TextColor = new(0.96f, 0.97f, 1f);
    private static readonly Color TileTextColor = new(0.19f, 0.22f, 0.33f);
    private static readonly Color EquippedTextColor = new(0.14f, 0.45f, 0.12f);
    private static readonly Color BackColor = new(0.55f, 0.59f, 0.68f);
    private static readonly Color VideoColor = new(0.55f, 0.3f, 0.92f);
    private static readonly Color BuyColor = new(0.27f, 0.74f, 0.31f);
    private static readonly Color CoinColor = new(1f, 0.78f, 0.16f);
    private static readonly Color InHandColor = new(1f, 0.6f, 0.14f);
    private static readonly Color ShadowColor = new(0f, 0f, 0f, 0.28f);

    // the weapon picture's square on a tile; turned figures reach a little past it
    private const float IconSize = 132f;

    private CameraController? _cameraController;

    // scene data
    internal Shop? _shop;
    internal ShopReward? _shopReward;
    internal ShopLayout? _layout;
    private RectTransform? _title;

    /// <summary>Injection.</summary>
    public void Construct(CameraController cameraController) => _cameraController = cameraController;

    /// <summary>The tiles' owner.</summary>
    public Shop? Shop => _shop;

    /// <summary>The free-coins button.</summary>
    public ShopReward? Reward => _shopReward;

    /// <summary>Opens the screen; the free-coins button shows the current amount.</summary>
    public override void Open()
    {
        base.Open();
        _shopReward?.SetCoinCountPerRewarded();
    }

    /// <summary>Closes the screen, ends a try-on and turns the main-menu camera back on.</summary>
    public override void Close()
    {
        base.Close();
        _shop?.ResetPlayerWeapon();
        _cameraController?.SetMainMenuCameraActive();
    }

    /// <summary>A reset leaves the shop.</summary>
    public override void Reset() => Close();

    /// <summary>
    /// Lays out the sheet: header with the back button, the title and the free-coins button, and
    /// one tile per catalogue weapon (the catalogue is the project's, already there when the
    /// game scene is built). The open sequence also switches to the shop camera and repaints
    /// the tiles, so their prices show the balance of the moment.
    /// </summary>
    public override void BuildLayout()
    {
        var sequence = GetComponent<UIAnimationSequence>();
        if (sequence != null)
        {
            sequence.openSequence =
            [
                .. sequence.openSequence,
                new UIAnimationSequence.AnimationData(() => _cameraController?.SetShopCameraActive()),
                new UIAnimationSequence.AnimationData(() => _shop?.UpdateShopDate()),
            ];
        }

        var sheet = UiBuild.Rect(SceneObject, "Sheet", Vector2.Zero, new Vector2(1f, 0f));
        UiBuild.Image(sheet, SheetColor, Sprite.Rounded, raycastTarget: true);
        BuildHeader(sheet.SceneObject);

        var grid = UiBuild.Rect(sheet.SceneObject, "Grid", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        var shop = grid.SceneObject.AddComponent<Shop>();
        _shop = shop;
        _layout = SceneObject.AddComponent<ShopLayout>();
        _layout.sheet = sheet;
        _layout.grid = grid;
        _layout.title = _title;
        var count = Engine.FindObjectOfType<ShopService>(includeInactive: true)?.Weapons.Count ?? 0;
        if (count == 0)
        {
            Engine.Log.Error("ShopScreen: no weapon catalogue was found; the shop has no tiles");
        }
        // asked for now, drawn by the renderer at start-up: the tiles show them from the first look
        WeaponPictures.RequestAll(Engine);
        for (var i = 0; i < count; i++)
        {
            var item = BuildTile(grid.SceneObject, i, shop);
            shop._shopItems.Add(item);
            _layout.tiles.Add(item.SceneObject.GetComponent<RectTransform>()!);
        }
    }

    private void BuildHeader(SceneObject sheet)
    {
        var titleRect = UiBuild.Rect(sheet, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -72f), new Vector2(420f, 100f));
        var title = UiBuild.Label(titleRect, "SHOP", 74f, TextColor);
        title.Overflow = TextOverflow.Shrink;
        title.WrapMode = TextWrapMode.NoWrap;
        _title = titleRect;

        var back = UiBuild.Button(sheet, "BackButton", new Vector2(0f, 1f), new Vector2(36f + 60f, -72f), new Vector2(120f, 100f),
            BackColor, "", 0f, TextColor);
        UiBuild.Label(UiBuild.Stretch(back.SceneObject, "Label"), "\u2190", 70f, TextColor);
        back.OnClick.AddListener(() => GetComponentInParent<UIFacade>()?.OpenMainMenuScreen());
        Animate(back.SceneObject);

        var free = UiBuild.Button(sheet, "FreeCoinsButton", new Vector2(1f, 1f), new Vector2(-36f - 160f, -72f), new Vector2(320f, 100f),
            VideoColor, "", 0f, TextColor);
        var content = free.SceneObject;
        BuildVideoIcon(content, new Vector2(-108f, 0f));
        var amount = UiBuild.Label(UiBuild.Rect(content, "Amount", new Vector2(0.5f), new Vector2(12f, 0f), new Vector2(150f, 80f)), "+500", 48f, TextColor);
        amount.Overflow = TextOverflow.Shrink;
        amount.WrapMode = TextWrapMode.NoWrap;
        var coin = UiBuild.Rect(content, "Coin", new Vector2(0.5f), new Vector2(118f, 0f), new Vector2(44f));
        UiBuild.Image(coin, CoinColor, Sprite.Circle);
        UiBuild.Image(UiBuild.Rect(coin.SceneObject, "Inner", new Vector2(0.5f), Vector2.Zero, new Vector2(28f)), new Color(1f, 0.88f, 0.45f), Sprite.Circle);
        var reward = content.AddComponent<ShopReward>();
        reward._rewardButtonText = amount;
        free.OnClick.AddListener(reward.GetFreeCoinsRewardCall);
        Animate(content);
        _shopReward = reward;
    }

    // A small film camera: a rounded body and a lens turned into a wedge by half hiding a turned square.
    private static void BuildVideoIcon(SceneObject parent, Vector2 position)
    {
        var root = UiBuild.Rect(parent, "VideoIcon", new Vector2(0.5f), position, new Vector2(80f, 56f));
        var lens = UiBuild.Rect(root.SceneObject, "Lens", new Vector2(0.5f), new Vector2(22f, 0f), new Vector2(34f));
        lens.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        UiBuild.Image(lens, Color.White, Sprite.White);
        UiBuild.Image(UiBuild.Rect(root.SceneObject, "Body", new Vector2(0.5f), new Vector2(-8f, 0f), new Vector2(56f, 46f)), Color.White, Sprite.Rounded);
        UiBuild.Image(UiBuild.Rect(root.SceneObject, "Reel", new Vector2(0.5f), new Vector2(-8f, 0f), new Vector2(20f)), VideoColor, Sprite.Circle);
    }

    private static ShopItem BuildTile(SceneObject grid, int index, Shop shop)
    {
        var tile = UiBuild.Rect(grid, $"Tile{index}", new Vector2(0f, 1f), Vector2.Zero, ShopLayout.TileSize);
        var obj = tile.SceneObject;
        var content = UiBuild.Stretch(obj, "Content").SceneObject;

        var selection = UiBuild.Stretch(content, "InHand");
        selection.OffsetMin = new Vector2(-10f);
        selection.OffsetMax = new Vector2(10f);
        var selectionImage = UiBuild.Image(selection, InHandColor, Sprite.Rounded);
        selectionImage.Enabled = false;
        var shadow = UiBuild.Stretch(content, "Shadow");
        shadow.OffsetMin = new Vector2(0f, -8f);
        shadow.OffsetMax = new Vector2(0f, -8f);
        UiBuild.Image(shadow, ShadowColor, Sprite.Rounded);
        var bg = UiBuild.Image(UiBuild.Stretch(content, "Background"), shop.ShopData.WeaponBgUnused.Color, Sprite.Rounded, raycastTarget: true);

        var nameRect = UiBuild.Rect(content, "Name", new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(220f, 40f));
        var name = UiBuild.Label(nameRect, "", 26f, TileTextColor);
        name.ShadowColor = Color.Clear;
        name.Overflow = TextOverflow.Shrink;
        name.WrapMode = TextWrapMode.NoWrap;

        var iconRect = UiBuild.Rect(content, "Icon", new Vector2(0.5f), new Vector2(0f, 8f), new Vector2(IconSize));
        var icon = UiBuild.Image(iconRect, Color.White);
        icon.PreserveAspect = true;

        var stateRect = UiBuild.Rect(content, "State", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(224f, 50f));
        var state = UiBuild.Label(stateRect, "", 28f, EquippedTextColor);
        state.ShadowColor = Color.Clear;
        state.Overflow = TextOverflow.Shrink;
        state.WrapMode = TextWrapMode.NoWrap;

        var tagRect = UiBuild.Rect(content, "PriceTag", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(200f, 64f));
        var tag = tagRect.SceneObject;
        var group = tag.AddComponent<CanvasGroup>();
        var tagContent = UiBuild.Stretch(tag, "Content").SceneObject;
        var outline = UiBuild.Image(UiBuild.Stretch(tagContent, "Outline"), Color.White, Sprite.Rounded, raycastTarget: true);
        var priceBgRect = UiBuild.Stretch(tagContent, "PriceBg");
        priceBgRect.OffsetMin = new Vector2(5f);
        priceBgRect.OffsetMax = new Vector2(-5f);
        var priceBg = UiBuild.Image(priceBgRect, BuyColor, Sprite.Rounded);
        var coin = UiBuild.Image(UiBuild.Rect(tagContent, "Coin", new Vector2(0f, 0.5f), new Vector2(38f, 0f), new Vector2(40f)), CoinColor, Sprite.Circle);
        var priceRect = UiBuild.Rect(tagContent, "Price", Vector2.Zero, Vector2.One);
        priceRect.OffsetMin = new Vector2(60f, 0f);
        priceRect.OffsetMax = new Vector2(-12f, 0f);
        var price = UiBuild.Label(priceRect, "", 38f, TextColor);
        price.Overflow = TextOverflow.Shrink;
        price.WrapMode = TextWrapMode.NoWrap;

        var item = obj.AddComponent<ShopItem>();
        item._shop = shop;
        item._weaponBg = bg;
        item._weaponIcon = icon;
        item._coinIcon = coin;
        item._priceText = price;
        item._priceBg = priceBg;
        item._priceBgOutline = outline;
        item._nameText = name;
        item._stateText = state;
        item._selection = selectionImage;
        item._priceTag = group;
        item._iconSize = IconSize;

        // the tile tries the weapon on (or equips an owned one); its price tag buys it
        var tryOn = obj.AddComponent<Button>();
        tryOn.TargetGraphic = bg;
        tryOn.OnClick.AddListener(item.TryOnClick);
        Animate(obj, content);
        var buy = tag.AddComponent<Button>();
        buy.TargetGraphic = outline;
        buy.OnClick.AddListener(item.BuyClick);
        Animate(tag, tagContent);
        return item;
    }

    private static void Animate(SceneObject button, SceneObject? content = null)
    {
        var animation = button.AddComponent<ButtonAnimationController>();
        animation.button = button.GetComponent<Button>();
        animation.content = content ?? button;
    }
}
