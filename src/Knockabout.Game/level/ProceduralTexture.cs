using System.Text.Json;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Game.Level;

/// <summary>
/// Textures made from a few numbers and colours in a content file, so environments ship no
/// images. A description is an object with a <c>generator</c> and its values:
/// <list type="bullet">
/// <item><description><c>noise</c>: <c>a</c>, <c>b</c> colours blended by smooth noise of <c>cells</c> cells.</description></item>
/// <item><description><c>checker</c>: <c>a</c>, <c>b</c> in <c>cells</c> × <c>cells</c> squares.</description></item>
/// <item><description><c>stripes</c>: <c>a</c>, <c>b</c> in <c>cells</c> pairs of bands, across unless <c>vertical</c>.</description></item>
/// <item><description><c>bricks</c>: <c>brick</c> (and <c>brickAlt</c>) in <c>rows</c> × <c>columns</c> running bond, <c>mortar</c> joints.</description></item>
/// <item><description><c>windows</c>: a facade of <c>columns</c> × <c>rows</c> windows: <c>wall</c>, <c>window</c>, <c>lit</c> for the share <c>litFraction</c> of lit ones, <c>frame</c> the wall share of a cell.</description></item>
/// <item><description><c>island</c>: the atlas of the islands' nature pieces: its top 40 % is grass (<c>grass</c>,
/// <c>grassShade</c>, dots of <c>flowers</c> at <c>flowerFraction</c>), the next tenth the trees' foliage
/// (<c>foliage</c> and <c>foliageShade</c>, with a <c>snowCap</c> on the tips when given; the grass again
/// when no <c>foliage</c> is given), its lower half the rock layers <c>rocks</c> from the top layer down,
/// with wavy seams.</description></item>
/// </list>
/// Every generator takes <c>size</c> ([width, height] in pixels, up to 512) and <c>seed</c>.
/// Equal descriptions give equal texture keys, so the renderer uploads them once.
/// </summary>
internal static class ProceduralTexture
{
    private static readonly string[] Generators = ["noise", "checker", "stripes", "bricks", "windows", "island"];

    /// <summary>Reads the description in <paramref name="r"/>.</summary>
    public static Texture Read(ContentReader r)
    {
        var generator = r.Choice("generator", null, Generators);
        var defaultSize = generator == "island" ? new System.Numerics.Vector2(256, 512) : new System.Numerics.Vector2(64, 64);
        var size = r.Vector2("size", defaultSize);
        if (size.X < 1 || size.Y < 1 || size.X > 512 || size.Y > 512 || size.X != MathF.Floor(size.X) || size.Y != MathF.Floor(size.Y))
        {
            throw r.Error("size", "must be two whole numbers of pixels from 1 to 512");
        }
        var w = (int)size.X;
        var h = (int)size.Y;
        var seed = (uint)r.Int("seed", 1, min: 0);
        Func<int, int, Color> pixel;
        switch (generator)
        {
            case "noise":
            {
                r.OnlyFields("generator", "size", "seed", "a", "b", "cells");
                var a = r.Color("a");
                var b = r.Color("b");
                var cells = r.Int("cells", 8, min: 1, max: 64);
                pixel = (x, y) => Color.Lerp(a, b, ContentRandom.Fractal(x, y, w, h, cells, cells, seed));
                break;
            }
            case "checker":
            {
                r.OnlyFields("generator", "size", "seed", "a", "b", "cells");
                var a = r.Color("a");
                var b = r.Color("b");
                var cells = r.Int("cells", 8, min: 1, max: 256);
                pixel = (x, y) => ((x * cells / w) + (y * cells / h)) % 2 == 0 ? a : b;
                break;
            }
            case "stripes":
            {
                r.OnlyFields("generator", "size", "seed", "a", "b", "cells", "vertical");
                var a = r.Color("a");
                var b = r.Color("b");
                var cells = r.Int("cells", 4, min: 1, max: 256);
                var vertical = r.Bool("vertical", false);
                pixel = vertical
                    ? (x, _) => (x * cells * 2 / w) % 2 == 0 ? a : b
                    : (_, y) => (y * cells * 2 / h) % 2 == 0 ? a : b;
                break;
            }
            case "bricks":
                pixel = Bricks(r, w, h, seed);
                break;
            case "windows":
                pixel = Windows(r, w, h, seed);
                break;
            default:
                pixel = Island(r, w, h, seed);
                break;
        }
        // the description itself, written compactly, names the picture
        var key = "procedural:" + JsonSerializer.Serialize(r.Element);
        return Texture.Generated(key, w, h, pixel);
    }

    /// <summary>Reads a description written in code (the built-in looks); a fault here is a bug.</summary>
    public static Texture FromJson(string name, string json)
    {
        return Read(ContentReader.Parse(name, json));
    }

    private static Func<int, int, Color> Bricks(ContentReader r, int w, int h, uint seed)
    {
        r.OnlyFields("generator", "size", "seed", "brick", "brickAlt", "mortar", "rows", "columns");
        var brick = r.Color("brick");
        var alt = r.Color("brickAlt", Color.Lerp(brick, Color.Black, 0.2f));
        var mortar = r.Color("mortar");
        var rows = r.Int("rows", 8, min: 1, max: 128);
        var columns = r.Int("columns", 4, min: 1, max: 128);
        return (x, y) =>
        {
            var fy = (float)y * rows / h;
            var row = (int)fy;
            var fx = (float)x * columns / w + (row % 2) * 0.5f;
            var col = (int)MathF.Floor(fx);
            var inY = fy - row;
            var inX = fx - col;
            var joint = 0.09f;
            // the same joint thickness in pixels across as down
            if (inY < joint || inX < joint * h * columns / ((float)rows * w))
            {
                return mortar;
            }
            var shade = ContentRandom.Hash(col % columns, row, seed);
            var grain = ContentRandom.Hash(x, y, seed + 5u) * 0.08f;
            return Color.Lerp(Color.Lerp(brick, alt, shade), Color.Black, grain);
        };
    }

    private static Func<int, int, Color> Windows(ContentReader r, int w, int h, uint seed)
    {
        r.OnlyFields("generator", "size", "seed", "wall", "window", "lit", "litFraction", "columns", "rows", "frame");
        var wall = r.Color("wall");
        var window = r.Color("window");
        var lit = r.Color("lit", window);
        var litFraction = r.Float("litFraction", 0.2f, min: 0, max: 1);
        var columns = r.Int("columns", 4, min: 1, max: 64);
        var rows = r.Int("rows", 4, min: 1, max: 64);
        var frame = r.Float("frame", 0.3f, min: 0.05f, max: 0.9f);
        return (x, y) =>
        {
            var fx = (float)x * columns / w;
            var fy = (float)y * rows / h;
            var cx = (int)fx;
            var cy = (int)fy;
            var inX = fx - cx;
            var inY = fy - cy;
            // the window sits in the cell with more wall below it (a sill) than above
            var glass = inX > frame * 0.5f && inX < 1f - frame * 0.5f && inY > frame * 0.35f && inY < 1f - frame * 0.65f;
            if (!glass)
            {
                return Color.Lerp(wall, Color.Black, ContentRandom.Hash(x, y, seed) * 0.06f);
            }
            var pane = ContentRandom.Hash(cx, cy, seed + 11u) < litFraction ? lit : window;
            // a little sky reflected at the top of each pane
            var top = (inY - frame * 0.35f) / (1f - frame);
            return Color.Lerp(Color.Lerp(pane, Color.White, 0.22f), pane, MathX.Clamp01(top * 2.5f));
        };
    }

    private static Func<int, int, Color> Island(ContentReader r, int w, int h, uint seed)
    {
        r.OnlyFields("generator", "size", "seed", "grass", "grassShade", "flowers", "flowerFraction", "foliage", "foliageShade", "snowCap", "rocks", "cells");
        var grass = r.Color("grass");
        var grassShade = r.Color("grassShade", Color.Lerp(grass, Color.Black, 0.25f));
        var flowers = r.Color("flowers", grass);
        var flowerFraction = r.Float("flowerFraction", 0f, min: 0, max: 0.2f);
        var foliage = r.Has("foliage") ? r.Color("foliage") : (Color?)null;
        var foliageShade = r.Color("foliageShade", Color.Lerp(foliage ?? grass, Color.Black, 0.25f));
        var snowCap = r.Has("snowCap") ? r.Color("snowCap") : (Color?)null;
        if (foliage == null && (r.Has("foliageShade") || snowCap != null))
        {
            throw r.Error("foliage", "missing (foliageShade and snowCap colour the foliage it gives)");
        }
        var rocks = r.Colors("rocks", 1);
        var cells = r.Int("cells", 6, min: 1, max: 64);
        var half = h / 2;
        var grassRows = Math.Max(1, h * 2 / 5);
        Color Grass(int x, int y)
        {
            var n = ContentRandom.Fractal(x, y, w, grassRows, cells, cells, seed);
            var c = Color.Lerp(grassShade, grass, MathX.Clamp01(n * 1.6f - 0.3f));
            return ContentRandom.Hash(x, y, seed + 3u) < flowerFraction ? flowers : c;
        }
        return (x, y) =>
        {
            if (y < grassRows)
            {
                return Grass(x, y);
            }
            if (y < half)
            {
                if (foliage is not { } leaves)
                {
                    return Grass(x, y % grassRows);
                }
                var n = ContentRandom.Fractal(x, y, w, h, cells, cells * 2, seed + 21u);
                var c = Color.Lerp(foliageShade, leaves, MathX.Clamp01(n * 1.4f - 0.2f));
                if (snowCap is { } snow)
                {
                    // the tips of the trees sample the top of this band (see LowPolyMesh.Tree)
                    var v = (y + 0.5f) / h;
                    var cover = MathX.Clamp01((0.445f - v) / 0.025f);
                    c = Color.Lerp(c, snow, cover * cover * (3f - 2f * cover));
                }
                return c;
            }
            var t = (y - half + 0.5f) / (h - half);
            // layer seams wander with a noise of x; the texture wraps in x, so they meet round the island
            var wobble = (ContentRandom.Noise((x + 0.5f) * 4f / w, 0.5f, 4, 1, seed + 7u) - 0.5f) * 0.7f;
            var layer = Math.Clamp((int)MathF.Floor(t * rocks.Count + wobble), 0, rocks.Count - 1);
            var shade = ContentRandom.Fractal(x, y, w, h, cells * 2, cells * 4, seed + 9u);
            var colour = Color.Lerp(rocks[layer], Color.Black, 0.16f * shade);
            return Color.Lerp(colour, Color.White, 0.05f * ContentRandom.Hash(x, y, seed + 13u));
        };
    }
}
