using System.Numerics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// Places the shop's sheet and its tiles for the window's shape: a bottom sheet across a tall
/// window, a panel at the lower right of a wide one, so the upper (or left) part stays free for
/// the shop camera's view of the player and the top strip for the coin counter. The tile grid
/// takes the column count that gives the largest tiles in the room there is; a short last row
/// is centred. Laid out again whenever the window changes size. While a banner ad shows, the
/// sheet reaches down behind it and the tiles stay above its strip.
/// </summary>
public sealed class ShopLayout : Component
{
    /// <summary>Canvas units of a tile at scale 1 (its elements are laid out at this size).</summary>
    public static readonly Vector2 TileSize = new(240f, 280f);

    /// <summary>Share of a tall window's height the sheet may take.</summary>
    public float maxSheetShare = 0.52f;

    /// <summary>Canvas units kept free at the top for the coin counter.</summary>
    public float topClearance = 190f;

    /// <summary>Height of the sheet's header (back, title, free coins).</summary>
    public float headerHeight = 150f;

    /// <summary>Margin at the sheet's sides and below the grid.</summary>
    public float padding = 36f;

    /// <summary>Room between tiles.</summary>
    public float gap = 22f;

    /// <summary>Largest tile width.</summary>
    public float maxTileWidth = 300f;

    /// <summary>The sheet.</summary>
    public RectTransform? sheet;

    /// <summary>The grid the tiles are placed in, under the header.</summary>
    public RectTransform? grid;

    /// <summary>The tiles, in catalogue order.</summary>
    public List<RectTransform> tiles = [];

    /// <summary>The title, centred on a sheet wide enough, else between the header's buttons.</summary>
    public RectTransform? title;

    /// <summary>Header room taken at the left (back button) and at the right (free coins), margins included.</summary>
    public Vector2 headerButtons = new(172f, 372f);

    // the sheet reaches this far below a tall window's lower edge, so only its top corners show
    private const float Overhang = 40f;
    private const float WideMargin = 24f;
    private int _screenVersion = -1;
    private float _bannerHeight;

    /// <summary>Columns of the current grid.</summary>
    public int Columns { get; private set; }

    /// <summary>Width of a tile in canvas units in the current grid.</summary>
    public float TileWidth { get; private set; }

    /// <summary>Whether the current layout is the bottom sheet of a tall window.</summary>
    public bool IsBottomSheet { get; private set; }

    protected override void OnCreate() => Apply();

    protected override void OnUpdate()
    {
        if (Engine.Screen.Version != _screenVersion || MathF.Abs(BannerClearance.Height(sheet?.Canvas) - _bannerHeight) > 0.01f)
        {
            Apply();
        }
    }

    /// <summary>Lays the sheet and the tiles out for the current window size.</summary>
    public void Apply()
    {
        var screen = Engine.Screen;
        _screenVersion = screen.Version;
        if (sheet == null || grid == null)
        {
            return;
        }
        var scale = sheet.Canvas?.ScaleFactor ?? 1f;
        _bannerHeight = BannerClearance.Height(sheet.Canvas);
        var width = screen.Width / scale;
        var height = screen.Height / scale;
        IsBottomSheet = width < height;
        var sheetWidth = IsBottomSheet ? width : Math.Clamp(width * 0.52f, 760f, 1040f);
        var gridWidth = sheetWidth - 2f * padding;
        var roomHeight = IsBottomSheet
            ? MathF.Min(height * maxSheetShare, height - topClearance - _bannerHeight)
            : height - topClearance - WideMargin - _bannerHeight;
        var gridRoom = roomHeight - headerHeight - padding;
        ChooseGrid(gridWidth, gridRoom);

        var tileHeight = TileWidth * TileSize.Y / TileSize.X;
        var rows = tiles.Count == 0 ? 0 : (tiles.Count + Columns - 1) / Columns;
        var gridHeight = rows * tileHeight + Math.Max(0, rows - 1) * gap;
        // the part behind the banner stays empty
        var sheetHeight = headerHeight + gridHeight + padding + _bannerHeight;
        if (IsBottomSheet)
        {
            sheet.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
            sheet.Pivot = new Vector2(0.5f, 0f);
            sheet.SizeDelta = new Vector2(0f, sheetHeight + Overhang);
            sheet.AnchoredPosition = new Vector2(0f, -Overhang);
        }
        else
        {
            sheet.SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 0f));
            sheet.Pivot = new Vector2(1f, 0f);
            sheet.SizeDelta = new Vector2(sheetWidth, sheetHeight);
            sheet.AnchoredPosition = new Vector2(-WideMargin, WideMargin);
        }

        PlaceTitle(sheetWidth);
        var gridTotalWidth = Columns * TileWidth + (Columns - 1) * gap;
        grid.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        grid.Pivot = new Vector2(0.5f, 1f);
        grid.SizeDelta = new Vector2(gridTotalWidth, gridHeight);
        grid.AnchoredPosition = new Vector2(0f, -headerHeight);
        var tileScale = TileWidth / TileSize.X;
        for (var i = 0; i < tiles.Count; i++)
        {
            var row = i / Columns;
            var column = i % Columns;
            var inRow = Math.Min(Columns, tiles.Count - row * Columns);
            var rowWidth = inRow * TileWidth + (inRow - 1) * gap;
            var x = (gridTotalWidth - rowWidth) * 0.5f + column * (TileWidth + gap) + TileWidth * 0.5f;
            var y = row * (tileHeight + gap) + tileHeight * 0.5f;
            var tile = tiles[i];
            tile.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
            tile.Pivot = new Vector2(0.5f);
            tile.SizeDelta = TileSize;
            tile.AnchoredPosition = new Vector2(x, -y);
            tile.Transform.LocalScale = new Vector3(tileScale, tileScale, 1f);
        }
    }

    private void PlaceTitle(float sheetWidth)
    {
        if (title == null)
        {
            return;
        }
        var centred = sheetWidth - 2f * Math.Max(headerButtons.X, headerButtons.Y);
        var y = title.AnchoredPosition.Y;
        if (centred >= 260f)
        {
            title.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
            title.SizeDelta = new Vector2(centred, title.SizeDelta.Y);
            title.AnchoredPosition = new Vector2(0f, y);
            return;
        }
        // too narrow to centre on the sheet: centred in the room between the buttons
        var between = Math.Max(0f, sheetWidth - headerButtons.X - headerButtons.Y);
        title.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        title.SizeDelta = new Vector2(between, title.SizeDelta.Y);
        title.AnchoredPosition = new Vector2(headerButtons.X + between * 0.5f, y);
    }

    // The column count (2 to 6) that gives the widest tiles that fit both ways.
    private void ChooseGrid(float gridWidth, float gridRoom)
    {
        var n = Math.Max(1, tiles.Count);
        var aspect = TileSize.Y / TileSize.X;
        Columns = 1;
        TileWidth = 0f;
        for (var columns = 2; columns <= 6; columns++)
        {
            var rows = (n + columns - 1) / columns;
            var byWidth = (gridWidth - (columns - 1) * gap) / columns;
            var byHeight = (gridRoom - (rows - 1) * gap) / rows / aspect;
            var tileWidth = MathF.Min(MathF.Min(byWidth, byHeight), maxTileWidth);
            if (tileWidth > TileWidth + 0.5f)
            {
                Columns = columns;
                TileWidth = tileWidth;
            }
        }
        TileWidth = MathF.Max(TileWidth, 1f);
    }
}
