using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Game.Level;

/// <summary>
/// Builds the faceted meshes of levels and environments: floating islands, trees, cacti,
/// buildings and the zipline rope. Every triangle gets its own flat normal (the low-poly look) and is wound to
/// face the side it is told is outside, so a wrong order of corners cannot turn a face inward.
/// </summary>
/// <remarks>
/// Nature pieces map into the island atlas (see <see cref="ProceduralTexture"/>): grass into the
/// top 40 % (v 0–0.4), the trees' foliage into the next tenth (v 0.4–0.5, tips at its top, where
/// a snowy atlas has its snow), rock into the lower half, whose layers run from the rim (v 0.5)
/// down to the tip (v 1). Buildings map one texture tile onto <see cref="BuildingTile"/> metres of
/// wall, so every building of a level can share one material.
/// </remarks>
internal sealed class LowPolyMesh
{
    /// <summary>Metres of facade (across, up) one tile of a building texture covers.</summary>
    public static readonly Vector2 BuildingTile = new(8f, 12f);

    private const float LipDepth = 0.7f;
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];

    /// <summary>The vertex colour of the triangles added next (white: the texture as it is).</summary>
    public Color Tint { get; set; } = Color.White;

    public int TriangleCount => _positions.Count / 3;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Vector3 outside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f)
        {
            return; // a sliver from a collapsed ring: nothing to draw
        }
        if (Vector3.Dot(n, outside) < 0f)
        {
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
            n = -n;
        }
        n = Vector3.Normalize(n);
        Add(a, n, ua);
        Add(b, n, ub);
        Add(c, n, uc);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Vector3 outside)
    {
        Triangle(a, b, c, ua, ub, uc, outside);
        Triangle(a, c, d, ua, uc, ud, outside);
    }

    public Mesh ToMesh(string name)
    {
        var indices = new int[_positions.Count];
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = i;
        }
        return Mesh.FromData(name, [.. _positions], indices, [.. _normals], [.. _uvs], [.. _colors]);
    }

    // ------------------------------------------------------------------ shapes

    /// <summary>
    /// A floating island around the origin: a grass top at y = 0 over <paramref name="outline"/>
    /// (points round the centre, in order), a bevelled grass lip, and a rock underside in
    /// <paramref name="rings"/> jagged, narrowing rings down to a tip <paramref name="depth"/> below.
    /// </summary>
    public static (Mesh Top, Mesh Rock) Island(string name, IReadOnlyList<Vector2> outline, float depth, int rings, ref ContentRandom random)
    {
        var n = outline.Count;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var extent = Vector2.Max(max - min, new Vector2(1e-3f));
        var perimeter = 0f;
        for (var i = 0; i < n; i++)
        {
            perimeter += Vector2.Distance(outline[i], outline[(i + 1) % n]);
        }
        // the rock layers repeat round the island about every 20 m
        var around = MathF.Max(1f, MathF.Round(perimeter / 20f));
        Vector3 At(int i, float scale, float y) => new(outline[i % n].X * scale, y, outline[i % n].Y * scale);
        float U(int i) => around * i / n;
        Vector2 TopUv(Vector3 p) => new(0.02f + 0.96f * (p.X - min.X) / extent.X, 0.005f + 0.33f * (p.Z - min.Y) / extent.Y);

        var top = new LowPolyMesh();
        var centre = Vector3.Zero;
        for (var i = 0; i < n; i++)
        {
            var a = At(i, 0.97f, 0f);
            var b = At(i + 1, 0.97f, 0f);
            top.Triangle(centre, a, b, TopUv(centre), TopUv(a), TopUv(b), Vector3.UnitY);
        }
        // the grass lip: a bevel out to the outline, then straight down to where the rock begins
        var lip = new (float Scale, float Y, float V)[] { (0.97f, 0f, 0.34f), (1f, -0.25f, 0.36f), (0.99f, -LipDepth, 0.385f) };
        for (var k = 0; k + 1 < lip.Length; k++)
        {
            Band(top, outline, lip[k], lip[k + 1], U);
        }

        // the rock: rings narrowing toward the tip, each corner pushed about a little
        var rock = new LowPolyMesh();
        var ring = new Vector3[n];
        var next = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            ring[i] = At(i, 0.99f, -LipDepth);
        }
        var ringV = 0.5f;
        for (var k = 1; k <= rings; k++)
        {
            var t = (float)k / (rings + 1);
            // wide near the top, tapering faster toward the tip, like a root ball
            var scale = 0.99f * (1f - t * t * 0.6f - t * 0.35f);
            var y = -LipDepth - (depth - LipDepth) * t;
            for (var i = 0; i < n; i++)
            {
                var jitter = 1f + random.Range(-0.1f, 0.1f);
                var p = At(i, scale * jitter, y + random.Range(-0.04f, 0.04f) * depth);
                next[i] = p;
            }
            var v = 0.5f + 0.48f * t;
            // the underside darkens toward the tip, as if the light of the sky reached it less
            rock.Tint = Shade(1f - 0.3f * t);
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                var outward = Outward(ring[i], ring[j], next[i], next[j]);
                rock.Quad(ring[i], ring[j], next[j], next[i],
                    new Vector2(U(i), ringV), new Vector2(U(i + 1), ringV), new Vector2(U(i + 1), v), new Vector2(U(i), v), outward);
            }
            (ring, next) = (next, ring);
            ringV = v;
        }
        rock.Tint = Shade(0.66f);
        var reach = MathF.Min(extent.X, extent.Y) * 0.06f;
        var tip = new Vector3(random.Range(-reach, reach), -depth, random.Range(-reach, reach));
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var mid = (ring[i] + ring[j]) * 0.5f;
            var outward = new Vector3(mid.X, 0f, mid.Z) - 0.3f * Vector3.UnitY * MathF.Max(1f, new Vector2(mid.X, mid.Z).Length());
            rock.Triangle(ring[i], ring[j], tip, new Vector2(U(i), ringV), new Vector2(U(i + 1), ringV), new Vector2(U(i) + 0.5f / n, 0.985f), outward);
        }
        return (top.ToMesh(name + " top"), rock.ToMesh(name + " rock"));
    }

    /// <summary>A small fir: a five-sided trunk and two cones of foliage, <paramref name="height"/> tall.</summary>
    public static Mesh Tree(string name, float height, float u)
    {
        var m = new LowPolyMesh();
        const int sides = 6;
        var trunk = 0.06f * height;
        Ring(m, sides - 1, trunk, 0f, trunk * 0.8f, height * 0.35f, new Vector2(u, 0.56f), new Vector2(u + 0.05f, 0.62f));
        // foliage from the atlas's foliage band, the tips highest in it (the snow of a snowy atlas)
        Cone(m, sides, 0.34f * height, height * 0.22f, height * 0.72f, u, 0.46f, 0.025f);
        Cone(m, sides, 0.25f * height, height * 0.5f, height, u + 0.1f, 0.44f, 0.03f);
        return m.ToMesh(name);
    }

    /// <summary>
    /// A cactus <paramref name="height"/> tall: a six-sided column with a blunt top and two arms
    /// that bend upward, coloured from the foliage of the atlas below any snow.
    /// </summary>
    public static Mesh Cactus(string name, float height, float u)
    {
        var m = new LowPolyMesh();
        const int sides = 6;
        var r = 0.085f * height;
        var uv0 = new Vector2(u, 0.455f);
        var uv1 = new Vector2(u + 0.03f, 0.485f);
        var top = new Vector3(0, height * 0.9f, 0);
        Tube(m, sides, Vector3.Zero, top, r, r * 0.9f, uv0, uv1);
        Tip(m, sides, top, r * 0.9f, height * 0.1f, uv0, uv1);
        // one arm on each side, at different heights, so the outline is not a cross
        foreach (var (side, at, reach) in new[] { (1f, 0.38f, 0.3f), (-1f, 0.5f, 0.26f) })
        {
            var arm = r * 0.62f;
            var elbow = new Vector3(side * reach * height, height * at, 0);
            Tube(m, sides, new Vector3(side * r * 0.5f, height * at, 0), elbow, arm, arm, uv0, uv1);
            var end = elbow + new Vector3(0, height * 0.24f, 0);
            Tube(m, sides, elbow - new Vector3(0, arm, 0), end, arm, arm * 0.9f, uv0, uv1);
            Tip(m, sides, end, arm * 0.9f, arm, uv0, uv1);
        }
        return m.ToMesh(name);
    }

    /// <summary>A building standing on y = 0: four walls tiled with its texture and a flat roof of plain wall colour.</summary>
    public static Mesh Building(string name, Vector3 size)
    {
        var m = new LowPolyMesh();
        var hx = size.X * 0.5f;
        var hz = size.Z * 0.5f;
        var h = size.Y;
        var corners = new[] { new Vector2(-hx, -hz), new Vector2(hx, -hz), new Vector2(hx, hz), new Vector2(-hx, hz) };
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            var width = Vector2.Distance(a, b) / BuildingTile.X;
            var tall = h / BuildingTile.Y;
            var mid = (a + b) * 0.5f;
            m.Quad(new Vector3(a.X, h, a.Y), new Vector3(b.X, h, b.Y), new Vector3(b.X, 0, b.Y), new Vector3(a.X, 0, a.Y),
                new Vector2(0, 0), new Vector2(width, 0), new Vector2(width, tall), new Vector2(0, tall), new Vector3(mid.X, 0, mid.Y));
        }
        // a corner of a facade tile is wall in every generator of facades; the roof is that wall, shaded
        var roof = new Vector2(0.004f, 0.004f);
        m.Tint = Shade(0.62f);
        m.Quad(new Vector3(-hx, h, -hz), new Vector3(hx, h, -hz), new Vector3(hx, h, hz), new Vector3(-hx, h, hz), roof, roof, roof, roof, Vector3.UnitY);
        return m.ToMesh(name);
    }

    /// <summary>
    /// The zipline rope: a thin six-sided tube from z = −2 to z = 0. It is shown with a negative z
    /// scale (−length / 2, turned toward the far end), which mirrors it, so its faces are wound
    /// inside out here and come out right once mirrored; the normals point outward as they will.
    /// </summary>
    public static Mesh Rope(float radius)
    {
        const int sides = 6;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        for (var i = 0; i < sides; i++)
        {
            var angle = MathF.Tau * i / sides;
            var n = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            positions.Add(n * radius);
            positions.Add(n * radius - 2f * Vector3.UnitZ);
            normals.Add(n);
            normals.Add(n);
        }
        for (var i = 0; i < sides; i++)
        {
            var a = i * 2;
            var b = (i + 1) % sides * 2;
            // wound so Cross(b − a, c − a) points inward: after the mirror it faces out
            var inward = -(positions[a] + positions[b]);
            AddWound(positions, indices, inward, a, b, b + 1);
            AddWound(positions, indices, inward, a, b + 1, a + 1);
        }
        return Mesh.FromData("zipline rope", [.. positions], [.. indices], [.. normals]);
    }

    // ------------------------------------------------------------------ helpers

    private static Color Shade(float f) => new(f, f, f);

    private void Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        _positions.Add(p);
        _normals.Add(n);
        _uvs.Add(uv);
        _colors.Add(Tint);
    }

    private static void Band(LowPolyMesh m, IReadOnlyList<Vector2> outline, (float Scale, float Y, float V) upper, (float Scale, float Y, float V) lower, Func<int, float> u)
    {
        var n = outline.Count;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var a = new Vector3(outline[i].X * upper.Scale, upper.Y, outline[i].Y * upper.Scale);
            var b = new Vector3(outline[j].X * upper.Scale, upper.Y, outline[j].Y * upper.Scale);
            var c = new Vector3(outline[j].X * lower.Scale, lower.Y, outline[j].Y * lower.Scale);
            var d = new Vector3(outline[i].X * lower.Scale, lower.Y, outline[i].Y * lower.Scale);
            m.Quad(a, b, c, d, new Vector2(u(i), upper.V), new Vector2(u(i + 1), upper.V), new Vector2(u(i + 1), lower.V), new Vector2(u(i), lower.V), Outward(a, b, d, c));
        }
    }

    // away from the island's vertical axis, through the middle of a band's quad
    private static Vector3 Outward(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var mid = (a + b + c + d) * 0.25f;
        return new Vector3(mid.X, 0f, mid.Z);
    }

    private static void Ring(LowPolyMesh m, int sides, float r0, float y0, float r1, float y1, Vector2 uv0, Vector2 uv1)
    {
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            m.Quad(d0 * r1 + y1 * Vector3.UnitY, d1 * r1 + y1 * Vector3.UnitY, d1 * r0 + y0 * Vector3.UnitY, d0 * r0 + y0 * Vector3.UnitY,
                uv0, new Vector2(uv1.X, uv0.Y), uv1, new Vector2(uv0.X, uv1.Y), d0 + d1);
        }
    }

    // a tube of `sides` faces from `a` to `b` (radii ra, rb), each face wound to look away from the axis
    private static void Tube(LowPolyMesh m, int sides, Vector3 a, Vector3 b, float ra, float rb, Vector2 uv0, Vector2 uv1)
    {
        var axis = Vector3.Normalize(b - a);
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var up = Vector3.Cross(side, axis);
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var d0 = side * MathF.Cos(a0) + up * MathF.Sin(a0);
            var d1 = side * MathF.Cos(a1) + up * MathF.Sin(a1);
            m.Quad(a + d0 * ra, a + d1 * ra, b + d1 * rb, b + d0 * rb,
                uv0, new Vector2(uv1.X, uv0.Y), uv1, new Vector2(uv0.X, uv1.Y), d0 + d1);
        }
    }

    // a low cone closing a vertical tube of radius r at `at`
    private static void Tip(LowPolyMesh m, int sides, Vector3 at, float r, float rise, Vector2 uv0, Vector2 uv1)
    {
        var apex = at + new Vector3(0, rise, 0);
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            m.Triangle(apex, at + d0 * r, at + d1 * r, uv0, new Vector2(uv1.X, uv0.Y), uv1, d0 + d1 + Vector3.UnitY);
        }
    }

    private static void Cone(LowPolyMesh m, int sides, float radius, float y0, float y1, float u, float v, float spread)
    {
        var apex = new Vector3(0, y1, 0);
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * (i + 0.5f) / sides;
            var a1 = MathF.Tau * (i + 1.5f) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var mid = d0 + d1;
            m.Triangle(apex, d0 * radius + y0 * Vector3.UnitY, d1 * radius + y0 * Vector3.UnitY,
                new Vector2(u, v - spread), new Vector2(u - spread, v + spread), new Vector2(u + spread, v + spread),
                mid + Vector3.UnitY * 0.3f);
            // underneath, seen when the camera looks across a slope
            m.Triangle(d0 * radius + y0 * Vector3.UnitY, d1 * radius + y0 * Vector3.UnitY, y0 * Vector3.UnitY,
                new Vector2(u - spread, v + spread), new Vector2(u + spread, v + spread), new Vector2(u, v + spread),
                -Vector3.UnitY);
        }
    }

    private static void AddWound(List<Vector3> p, List<int> indices, Vector3 inward, int a, int b, int c)
    {
        var n = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        if (Vector3.Dot(n, inward) < 0f)
        {
            (b, c) = (c, b);
        }
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}
