/*
 * Assembles the UI object trees for the three local ad formats and hands them back for LocalAdSdk
 * to drive. Both full-screen builders start from FullScreen, which supplies a canvas, a backdrop
 * and a fixed-size card, then fill the card through the small helpers at the end, Paint, Text and
 * Dot. They store the parts that change in a LocalAdOverlay, which does the timing, animation and
 * closing; the banner has no such behaviour and is only switched on and off. No state is kept per
 * ad here, just shared colours and a sprite. Order matters inside a builder: later siblings are
 * meant to lie over earlier ones, and an overlay's buttons must be assigned before its creation
 * hold ends.
 */
using System.Numerics;
using Knockabout.Platform;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Ads;

/// <summary>
/// Builds the ads the local ad SDK shows: the full-screen interstitial (a house ad for the
/// weapon shop), the full-screen rewarded video and the banner strip, all made of the engine's
/// UI elements and built-in sprites. Layouts are in canvas units of a 1080 × 1920 reference.
/// </summary>
internal static class LocalAdArt
{
    /// <summary>
    /// Partly transparent, so the stopped game still shows faintly around the card.
    /// </summary>
    public static readonly Color Backdrop = new(0.02f, 0.025f, 0.05f, 0.8f);
    public static readonly Color CardColor = new(0.105f, 0.115f, 0.18f);
    public static readonly Color TileColor = new(0.165f, 0.18f, 0.27f);
    /// <summary>
    /// Marks the shop's own ads: the interstitial's glow and header, the banner's frame and icon,
    /// and the ball in the video scene.
    /// </summary>
    public static readonly Color Accent = new(1f, 0.56f, 0.16f);
    /// <summary>
    /// Stands for the reward in the rewarded video: its glow, the progress fill and the claim
    /// button share it.
    /// </summary>
    public static readonly Color RewardGreen = new(0.3f, 0.84f, 0.48f);
    public static readonly Color Navy = new(0.075f, 0.085f, 0.125f);
    public static readonly Color TextColor = new(0.95f, 0.96f, 0.98f);
    public static readonly Color MutedText = new(0.66f, 0.69f, 0.78f);
    public static readonly Color CoinYellow = new(1f, 0.83f, 0.24f);

    /// <summary>
    /// Picked by tile position, not by weapon. Tile wraps the index by the array's length, so the
    /// array may be longer or shorter than the row.
    /// </summary>
    private static readonly Color[] TileIconColors = [new(0.2f, 0.74f, 0.78f), new(0.93f, 0.36f, 0.55f), new(0.55f, 0.42f, 0.95f)];

    // The rounded sprite at a lower density: corners of 40 canvas units instead of 16.
    private static readonly Sprite Soft = new(Sprite.RoundedName) { Size = new Vector2(64f), Border = SpriteBorder.All(16f), PixelsPerUnit = 40f };

    /// <summary>Height of the full-screen card when the screen has room for it.</summary>
    public const float CardHeight = 1400f;

    /// <summary>Width of the full-screen card.</summary>
    public const float CardWidth = 900f;

    /// <summary>One weapon the house ad shows: its name and price.</summary>
    public readonly record struct ShopItem(string Name, double Price);

    /// <summary>The full-screen interstitial under <paramref name="parent"/>; returns its behaviour.</summary>
    public static LocalAdOverlay BuildInterstitial(Engine engine, Transform parent, IReadOnlyList<ShopItem> items)
    {
        // Held until the method returns. LocalAdOverlay.OnCreate attaches the click handlers to
        // whatever buttons it finds and skips null ones, so if it ran straight after AddComponent,
        // the close control would do nothing.
        using var hold = engine.HoldCreation();
        var (root, card) = FullScreen(engine, parent, "LocalInterstitialAd", Accent);
        var overlay = root.AddComponent<LocalAdOverlay>();
        // Open sets the type again, but the overlay's OnCreate already calls Refresh, which
        // branches on it, so it has to be right before the hold ends.
        overlay.adType = AdType.Interstitial;
        overlay.Card = card;

        var header = UiBuild.Rect(card.SceneObject, "Header", new Vector2(0f, 1f), new Vector2(1f, 1f));
        header.Pivot = new Vector2(0.5f, 1f);
        // The header stretches with the card and keeps 22 units of margin at the top and sides: on
        // the 900-unit card it is 856 wide and reaches from 22 to 470 below the top edge, which
        // makes it 448 high.
        header.OffsetMin = new Vector2(22f, -470f);
        header.OffsetMax = new Vector2(-22f, -22f);
        Paint(header, Accent, Soft);
        // a little confetti in the header's corners
        Dot(header, new Vector2(0.08f, 0.2f), 70f, Color.White.WithAlpha(0.16f));
        Dot(header, new Vector2(0.16f, 0.78f), 34f, Color.White.WithAlpha(0.22f));
        Dot(header, new Vector2(0.9f, 0.22f), 90f, Color.White.WithAlpha(0.13f));
        Dot(header, new Vector2(0.8f, 0.84f), 26f, Navy.WithAlpha(0.18f));
        Text(header, "Brand", "KNOCKABOUT", 40f, true, Navy.WithAlpha(0.75f), new Vector2(0.5f, 1f), new Vector2(0f, -95f), new Vector2(700f, 60f));
        var title = Text(header, "Title", "WEAPON SHOP", 104f, true, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -215f), new Vector2(820f, 130f));
        title.ShadowColor = Navy.WithAlpha(0.35f);
        title.ShadowOffset = new Vector2(4f, -5f);
        Text(header, "Subtitle", "Fresh skins for your brawler", 42f, false, Navy, new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(800f, 60f));
        AdTag(card, new Vector2(60f, -60f));

        // three weapons of the shop, side by side in the card's middle
        var row = UiBuild.Rect(card.SceneObject, "Items", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        // Three tiles of 250 at a step of 280 take 2 × 280 + 250 = 810 units, so they just fit the
        // 820 of the row. A wider tile or step needs a wider row.
        row.SizeDelta = new Vector2(820f, 340f);
        row.AnchoredPosition = new Vector2(0f, -80f);
        // Items past the third are ignored. LocalAdSdk passes at most three, cheapest first, so
        // the dearest ends up on the right; without a shop service the list is empty and no tile
        // is built.
        for (var i = 0; i < items.Count && i < 3; i++)
        {
            Tile(row, i, items[i]);
        }
        var caption = items.Count > 0 ? "Unlock them with the coins you knock loose" : "New skins to unlock with the coins you knock loose";
        // With tiles the caption sits under the row, whose lower edge is at -80 - 170 = -250. With
        // no items it moves up to -80, the centre of the empty row, so the card has no hole in its
        // middle.
        Text(card, "Caption", caption, 34f, false, MutedText, new Vector2(0.5f, 0.5f), new Vector2(0f, items.Count > 0 ? -300f : -80f), new Vector2(820f, 50f));

        var slogan = UiBuild.Rect(card.SceneObject, "Slogan", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        slogan.SizeDelta = new Vector2(660f, 120f);
        slogan.AnchoredPosition = new Vector2(0f, 205f);
        Paint(slogan, new Color(0.5f, 0.36f, 0.92f), Soft);
        Text(slogan, "Text", "SMASH IN STYLE", 56f, true, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 100f));
        Text(card, "Hint", "Open the shop from the main menu", 36f, false, MutedText, new Vector2(0.5f, 0f), new Vector2(0f, 85f), new Vector2(820f, 50f));

        // The overlay swaps these two by time: Refresh keeps the button inactive and writes the
        // remaining seconds until closeDelaySeconds have passed.
        overlay.CloseButton = CloseButton(card);
        overlay.CloseCountdown = CloseCountdown(card);
        return overlay;
    }

    /// <summary>The full-screen rewarded video under <paramref name="parent"/>; returns its behaviour.</summary>
    public static LocalAdOverlay BuildRewarded(Engine engine, Transform parent)
    {
        // As for the interstitial, the hold must outlast the assignments of ClaimButton and
        // CloseButton, because OnCreate hooks up both and hides the claim button.
        using var hold = engine.HoldCreation();
        var (root, card) = FullScreen(engine, parent, "LocalRewardedAd", RewardGreen);
        var overlay = root.AddComponent<LocalAdOverlay>();
        overlay.adType = AdType.RewardedVideo;
        overlay.Card = card;
        AdTag(card, new Vector2(60f, -60f));
        Text(card, "Title", "REWARDED VIDEO", 46f, true, TextColor, new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(560f, 70f));

        // the "video": a little looping scene in a dark frame
        var video = UiBuild.Rect(card.SceneObject, "Video", new Vector2(0f, 0.36f), new Vector2(1f, 1f));
        // The frame starts at 0.36 of the card's height, 504 of 1400 units, and ends 130 below the
        // top to leave room for the title. That makes it 840 × 766, and everything in the scene is
        // placed by fractions of it.
        video.OffsetMin = new Vector2(30f, 0f);
        video.OffsetMax = new Vector2(-30f, -130f);
        Paint(video, new Color(0.2f, 0.42f, 0.78f), Soft);
        var sky = UiBuild.Rect(video.SceneObject, "SkyGlow", new Vector2(0f, 0.45f), new Vector2(1f, 1f));
        sky.OffsetMin = new Vector2(0f, 0f);
        sky.OffsetMax = Vector2.Zero;
        Paint(sky, new Color(0.36f, 0.6f, 0.92f), Soft);
        Dot(video, new Vector2(0.86f, 0.6f), 110f, new Color(1f, 0.88f, 0.45f));
        var cliff = UiBuild.Rect(video.SceneObject, "Cliff", new Vector2(0.12f, 0.05f), new Vector2(0.88f, 0.2f));
        Paint(cliff, new Color(0.45f, 0.33f, 0.25f), Soft);
        var ground = UiBuild.Rect(video.SceneObject, "Island", new Vector2(0.08f, 0.14f), new Vector2(0.92f, 0.27f));
        Paint(ground, new Color(0.32f, 0.72f, 0.36f), Soft);
        // Ball and Target are given only starting places here; RefreshVideo rewrites their anchors
        // at each refresh. Its lowest ball anchor, 0.335, puts the centre at about 257 of 766
        // units, and less the radius of 48 that is 209, just above the island's top at 0.27 × 766
        // = 207. A change to the island's anchors or the dot sizes therefore needs matching
        // numbers there.
        overlay.Ball = Dot(video, new Vector2(0.3f, 0.5f), 96f, Accent);
        overlay.Target = Dot(video, new Vector2(0.7f, 0.4f), 80f, new Color(0.93f, 0.36f, 0.55f));
        Text(video, "Brand", "KNOCKABOUT", 64f, true, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(760f, 90f)).ShadowColor = Navy.WithAlpha(0.4f);
        Text(video, "Tagline", "Knock them off the island!", 38f, false, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(760f, 56f));

        // The bar, the countdown and the hint share the anchor height 0.36, the lower edge of the
        // video, and hang 50, 130 and 200 units below it. If the video's lower anchor moves, these
        // must move with it.
        var track = UiBuild.Rect(card.SceneObject, "Progress", new Vector2(0.5f, 0.36f), new Vector2(0.5f, 0.36f));
        track.SizeDelta = new Vector2(840f, 34f);
        track.AnchoredPosition = new Vector2(0f, -50f);
        Paint(track, Navy, Sprite.Rounded);
        var fillRect = UiBuild.Rect(track.SceneObject, "Fill", Vector2.Zero, Vector2.One);
        fillRect.OffsetMin = new Vector2(8f, 8f);
        fillRect.OffsetMax = new Vector2(-8f, -8f);
        var fill = Paint(fillRect, RewardGreen, Sprite.White);
        // Set after Paint, which chooses Simple or Sliced from the sprite's border and would
        // overwrite it. The overlay then drives FillAmount from 0 to 1 as elapsed time over
        // videoSeconds; 2.5 s of a 10 s video gives 0.25.
        fill.ImageType = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        overlay.ProgressFill = fill;
        // Left empty because RefreshVideo writes the text, first the seconds left and then the
        // message that the reward is earned.
        overlay.CountdownLabel = Text(card, "Countdown", "", 50f, true, TextColor, new Vector2(0.5f, 0.36f), new Vector2(0f, -130f), new Vector2(820f, 70f));
        overlay.HintLabel = Text(card, "Hint", "Watch to the end to earn your reward", 34f, false, MutedText, new Vector2(0.5f, 0.36f), new Vector2(0f, -200f), new Vector2(820f, 50f));

        var claimRect = UiBuild.Rect(card.SceneObject, "ClaimButton", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        claimRect.SizeDelta = new Vector2(560f, 130f);
        claimRect.AnchoredPosition = new Vector2(0f, 120f);
        var claimImage = Paint(claimRect, RewardGreen, Soft);
        var claim = claimRect.SceneObject.AddComponent<Button>();
        claim.TargetGraphic = claimImage;
        Text(claimRect, "Label", "CLAIM REWARD", 52f, true, Navy, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 110f));
        // Claiming and closing both call the overlay's Close, which grants the reward by elapsed
        // time and not by the button pressed. The claim button is merely hidden until the
        // countdown is over.
        overlay.ClaimButton = claim;

        // No CloseCountdown is made here: a rewarded video can be closed from the start, so the X
        // has nothing to wait for, and the overlay's property stays null.
        overlay.CloseButton = CloseButton(card);
        return overlay;
    }

    /// <summary>The banner strip along the bottom edge under <paramref name="parent"/>, inactive until shown.</summary>
    public static SceneObject BuildBanner(Engine engine, Transform parent, int sortOrder)
    {
        using var hold = engine.HoldCreation();
        var root = engine.CreateObject("LocalBannerAd", parent);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        // a 320 × 50 banner at about 2.5 canvas units per point
        var strip = UiBuild.Rect(root, "Strip", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        // The strip has to remain the root's first child, since LocalAdSdk.BannerHeight measures
        // child 0. With the pivot on its lower edge, the position below is the gap under the
        // strip: 14 units, which puts the top edge at 14 + 125 = 139.
        strip.Pivot = new Vector2(0.5f, 0f);
        strip.SizeDelta = new Vector2(800f, 125f);
        strip.AnchoredPosition = new Vector2(0f, 14f);
        var frame = Paint(strip, Accent, Sprite.Rounded);
        frame.Color = Accent.WithAlpha(0.9f);
        var inner = UiBuild.Rect(strip.SceneObject, "Inner", Vector2.Zero, Vector2.One);
        // The inset of 4 units on each side leaves the frame visible as a thin accent border.
        inner.OffsetMin = new Vector2(4f, 4f);
        inner.OffsetMax = new Vector2(-4f, -4f);
        Paint(inner, CardColor, Sprite.Rounded);
        var icon = UiBuild.Rect(inner.SceneObject, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        icon.SizeDelta = new Vector2(92f, 92f);
        icon.AnchoredPosition = new Vector2(62f, 0f);
        Paint(icon, Accent, Sprite.Rounded);
        Text(icon, "Letter", "K", 62f, true, Navy, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(92f, 92f));
        // Name and Line are 460 wide around x = 360, so both start at 130, 22 units right of the
        // icon's edge at 62 + 46 = 108.
        var name = Text(inner, "Name", "KNOCKABOUT", 38f, true, TextColor, new Vector2(0f, 0.5f), new Vector2(360f, 20f), new Vector2(460f, 50f));
        name.Alignment = TextAlignment.Left;
        var line = Text(inner, "Line", "New weapon skins in the shop", 29f, false, MutedText, new Vector2(0f, 0.5f), new Vector2(360f, -24f), new Vector2(460f, 44f));
        line.Alignment = TextAlignment.Left;
        var tag = UiBuild.Rect(inner.SceneObject, "AdTag", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f));
        tag.SizeDelta = new Vector2(74f, 44f);
        tag.AnchoredPosition = new Vector2(-60f, 0f);
        Paint(tag, Color.White.WithAlpha(0.14f), Sprite.Rounded);
        Text(tag, "Text", "AD", 26f, true, MutedText, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(74f, 44f));
        // Must start inactive: UpdateBanner returns early when the active state already equals the
        // wanted one, so a strip built active would be shown without its impression being
        // reported.
        root.SetActive(false);
        return root;
    }

    // ---------------------------------------------------------------- pieces

    // A canvas above everything with a dimmed backdrop that catches every touch, and a card in the middle.
    private static (SceneObject Root, RectTransform Card) FullScreen(Engine engine, Transform parent, string name, Color glow)
    {
        // Builds the part both full-screen formats share. The caller adds the overlay behaviour to
        // Root and the ad's content to Card, after the glow and face so that it lies over them.
        var root = engine.CreateObject(name, parent);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = LocalAdSdk.OverlaySortOrder;
        var backdrop = UiBuild.Rect(root, "Backdrop", Vector2.Zero, Vector2.One);
        // Paint leaves RaycastTarget on, and that is what makes this stretched image stop touches
        // from reaching the game's screens.
        Paint(backdrop, Backdrop, Sprite.White);
        var card = UiBuild.Rect(root, "Card", new Vector2(0.5f), new Vector2(0.5f));
        // The size stays fixed on every screen; LocalAdOverlay.FitCard scales the card as a whole
        // instead. Offsets inside it can therefore count on 900 × 1400 units.
        card.SizeDelta = new Vector2(CardWidth, CardHeight);
        // The glow reaches 10 units past the card on each side and the opaque face then covers the
        // rest, so just a coloured rim remains.
        var halo = UiBuild.Rect(card.SceneObject, "Glow", Vector2.Zero, Vector2.One);
        halo.OffsetMin = new Vector2(-10f, -10f);
        halo.OffsetMax = new Vector2(10f, 10f);
        Paint(halo, glow.WithAlpha(0.55f), Soft);
        var face = UiBuild.Rect(card.SceneObject, "Face", Vector2.Zero, Vector2.One);
        Paint(face, CardColor, Soft);
        return (root, card);
    }

    /// <summary>
    /// Builds one weapon tile. Index 1 is the middle of the row, so indices 0, 1 and 2 land at x =
    /// -280, 0 and 280.
    /// </summary>
    private static void Tile(RectTransform row, int index, ShopItem item)
    {
        var tile = UiBuild.Rect(row.SceneObject, "Item" + index, new Vector2(0.5f), new Vector2(0.5f));
        tile.SizeDelta = new Vector2(250f, 340f);
        tile.AnchoredPosition = new Vector2((index - 1) * 280f, 0f);
        Paint(tile, TileColor, Soft);
        var icon = Dot(tile, new Vector2(0.5f, 0.66f), 150f, TileIconColors[index % TileIconColors.Length]);
        // The first letter stands in for a picture of the weapon; an empty name gives a question
        // mark instead of an index error.
        var initial = item.Name.Length > 0 ? char.ToUpperInvariant(item.Name[0]).ToString() : "?";
        Text(icon, "Initial", initial, 84f, true, Color.White, new Vector2(0.5f), Vector2.Zero, new Vector2(150f, 150f));
        var name = Text(tile, "Name", item.Name, 36f, true, TextColor, new Vector2(0.5f, 0f), new Vector2(0f, 112f), new Vector2(236f, 50f));
        // Together with NoWrap this keeps a long weapon name on one line, made smaller to fit 236
        // units, so it can't run into the price below.
        name.Overflow = TextOverflow.Shrink;
        name.WrapMode = TextWrapMode.NoWrap;
        var coin = Dot(tile, new Vector2(0.5f, 0f), 38f, CoinYellow);
        var price = VortanUtils.TextFormattingExtensions.GetNumberWithSuffix(item.Price);
        var priceLabel = Text(tile, "Price", price, 36f, true, CoinYellow, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(170f, 50f));
        priceLabel.Alignment = TextAlignment.Left;
        // With the pivot on the left edge, the label's position is where its text begins, which
        // the centring below relies on.
        priceLabel.RectTransform.Pivot = new Vector2(0f, 0.5f);
        // the coin and the price centred together under the name
        var left = -(38f + 10f + MathF.Min(170f, priceLabel.PreferredSize.X)) * 0.5f;
        // Coin (38), gap (10) and text are centred as one piece, with the text counted as at most
        // its box of 170. For a text 72 wide, left is -(38 + 10 + 72) / 2 = -60: the coin covers
        // -60 to -22 and the price runs from -12 to 60.
        coin.AnchoredPosition = new Vector2(left + 19f, 56f);
        priceLabel.RectTransform.AnchoredPosition = new Vector2(left + 48f, 56f);
    }

    /// <summary>
    /// Places the tag by its centre, shifted 12 right and 10 down from the given offset. An offset
    /// of (60, -60) gives a centre at (72, -70), so the tag covers 30 to 114 from the card's left
    /// edge.
    /// </summary>
    private static void AdTag(RectTransform card, Vector2 topLeftOffset)
    {
        var tag = UiBuild.Rect(card.SceneObject, "AdTag", new Vector2(0f, 1f), new Vector2(0f, 1f));
        tag.SizeDelta = new Vector2(84f, 50f);
        tag.AnchoredPosition = topLeftOffset + new Vector2(12f, -10f);
        Paint(tag, Navy.WithAlpha(0.55f), Sprite.Rounded);
        Text(tag, "Text", "AD", 30f, true, Color.White, new Vector2(0.5f), Vector2.Zero, new Vector2(84f, 50f));
    }

    /// <summary>
    /// Makes the X in the card's top right corner, its edges 72 - 48 = 24 units from the card's. It
    /// has no click handler yet; the overlay adds one in OnCreate.
    /// </summary>
    private static Button CloseButton(RectTransform card)
    {
        var rect = UiBuild.Rect(card.SceneObject, "CloseButton", new Vector2(1f, 1f), new Vector2(1f, 1f));
        rect.SizeDelta = new Vector2(96f, 96f);
        rect.AnchoredPosition = new Vector2(-72f, -72f);
        var image = Paint(rect, Navy.WithAlpha(0.82f), Sprite.Circle);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var ring = UiBuild.Rect(rect.SceneObject, "Ring", Vector2.Zero, Vector2.One);
        var ringImage = Paint(ring, Color.White.WithAlpha(0.85f), Sprite.Ring);
        // The ring covers the whole button, so it must let presses through to the disc, the
        // button's target graphic.
        ringImage.RaycastTarget = false;
        Text(rect, "X", "X", 46f, true, Color.White, new Vector2(0.5f), new Vector2(0f, 1f), new Vector2(96f, 96f));
        return button;
    }

    // While the close control is not there yet, a round badge in its place counts down.
    private static Label CloseCountdown(RectTransform card)
    {
        var badge = UiBuild.Rect(card.SceneObject, "CloseCountdown", new Vector2(1f, 1f), new Vector2(1f, 1f));
        badge.SizeDelta = new Vector2(80f, 80f);
        badge.AnchoredPosition = new Vector2(-72f, -72f);
        var badgeImage = Paint(badge, Navy.WithAlpha(0.6f), Sprite.Circle);
        // The badge is created after the close button and shares its centre, so it must not take
        // the presses meant for the X.
        badgeImage.RaycastTarget = false;
        return Text(badge, "Seconds", "", 38f, true, Color.White.WithAlpha(0.9f), new Vector2(0.5f), Vector2.Zero, new Vector2(80f, 80f));
    }

    /// <summary>
    /// Makes a round decoration centred on a fraction of its parent. Both anchors are the same
    /// point, so moving them, as the overlay does with Ball and Target, shifts the dot without
    /// resizing it. It takes no touches.
    /// </summary>
    private static RectTransform Dot(RectTransform parent, Vector2 anchor, float size, Color color)
    {
        var dot = UiBuild.Rect(parent.SceneObject, "Dot", anchor, anchor);
        dot.SizeDelta = new Vector2(size);
        var image = Paint(dot, color, Sprite.Circle);
        image.RaycastTarget = false;
        return dot;
    }

    /// <summary>
    /// Makes a label in a fixed box around a single anchor point. Rich text is off so that weapon
    /// names appear as written, and raycasts are off so that a label on a button doesn't swallow
    /// the press.
    /// </summary>
    private static Label Text(RectTransform parent, string name, string text, float size, bool bold, Color color, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var rect = UiBuild.Rect(parent.SceneObject, name, anchor, anchor);
        rect.SizeDelta = box;
        rect.AnchoredPosition = position;
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = color;
        label.RichText = false;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Adds an image to the object, sliced when the sprite has a border so that rounded corners
    /// keep their size on a stretched rectangle, as with Soft, and simple otherwise. It catches
    /// touches by default; callers whose image lies over a button or is mere decoration turn that
    /// off afterwards.
    /// </summary>
    private static Image Paint(RectTransform rt, Color color, Sprite sprite)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.ImageType = sprite.Border.IsEmpty ? ImageType.Simple : ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = true;
        return image;
    }
}
