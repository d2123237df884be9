using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Game.Player;

/// <summary>
/// Builds faceted, vertex-coloured meshes of props (weapons, poles) from a few solids: lathes
/// (rings along y), boxes, extruded outlines and swept blades, each placed by the current
/// <see cref="Place"/> matrix. Every triangle gets its own flat normal and is wound by the
/// outward direction its solid knows, so a corner order never turns a face inward.
/// </summary>
/// <remarks>
/// With <see cref="Mirror"/> set, every point and outward direction has its x negated after
/// placement: the left hand's copy of a model. The winding follows the mirrored outward
/// directions, so the mirrored faces stay front side out.
/// </remarks>
internal sealed class ModelMesh
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color> _colors = [];

    /// <summary>Model space of the solids added next (row-vector convention: point × matrix).</summary>
    public Matrix4x4 Place { get; set; } = Matrix4x4.Identity;

    /// <summary>Negate x after placement (the mirror image).</summary>
    public bool Mirror { get; init; }

    public int TriangleCount => _positions.Count / 3;

    public Mesh ToMesh(string name)
    {
        var indices = new int[_positions.Count];
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = i;
        }
        return Mesh.FromData(name, [.. _positions], indices, [.. _normals], null, [.. _colors]);
    }

    /// <summary>
    /// A solid of revolution about y. <paramref name="rings"/> run from the bottom to the top as
    /// (y, radius along x, radius along z); a ring of radius 0 closes the solid there. Band i
    /// (ring i to ring i + 1) takes colour i of <paramref name="bands"/> (the last one repeats).
    /// The solid lies on the axis side of the profile, so dishes and necks come out right.
    /// </summary>
    public void Lathe(int sides, ReadOnlySpan<(float Y, float Rx, float Rz)> rings, ReadOnlySpan<Color> bands, float turnDegrees = 0f)
    {
        var turn = turnDegrees * MathX.Deg2Rad;
        for (var j = 0; j + 1 < rings.Length; j++)
        {
            var (y0, ax0, az0) = rings[j];
            var (y1, ax1, az1) = rings[j + 1];
            var colour = bands[Math.Min(j, bands.Length - 1)];
            // the profile's outward normal in the (radius, y) plane: the tangent turned a quarter
            var dr = (ax1 + az1 - ax0 - az0) * 0.5f;
            var dy = y1 - y0;
            for (var i = 0; i < sides; i++)
            {
                var a0 = turn + MathF.Tau * i / sides;
                var a1 = turn + MathF.Tau * (i + 1) / sides;
                var mid = (a0 + a1) * 0.5f;
                var p00 = new Vector3(MathF.Cos(a0) * ax0, y0, MathF.Sin(a0) * az0);
                var p01 = new Vector3(MathF.Cos(a1) * ax0, y0, MathF.Sin(a1) * az0);
                var p10 = new Vector3(MathF.Cos(a0) * ax1, y1, MathF.Sin(a0) * az1);
                var p11 = new Vector3(MathF.Cos(a1) * ax1, y1, MathF.Sin(a1) * az1);
                var outward = new Vector3(MathF.Cos(mid) * dy, -dr, MathF.Sin(mid) * dy);
                Quad(p00, p01, p11, p10, outward, colour);
            }
        }
    }

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Color colour)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (var k = 0; k < 3; k++)
        {
            var n = axes[k];
            var u = axes[(k + 1) % 3];
            var v = axes[(k + 2) % 3];
            foreach (var s in (ReadOnlySpan<float>)[1f, -1f])
            {
                var c = center + n * s * Dot(h, n);
                var du = u * Dot(h, u);
                var dv = v * Dot(h, v);
                Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n * s, colour);
            }
        }
    }

    /// <summary>
    /// An outline in the xy plane (star-shaped round its centroid, either turning sense), extruded
    /// from z = <paramref name="z0"/> to <paramref name="z1"/>.
    /// </summary>
    public void Extrude(ReadOnlySpan<Vector2> outline, float z0, float z1, Color colour)
    {
        var n = outline.Length;
        var centre = Vector2.Zero;
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            centre += outline[i];
            var a = outline[i];
            var b = outline[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        centre /= n;
        // outward of an edge: its direction turned a quarter away from the inside
        var sense = area > 0f ? 1f : -1f;
        for (var i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            Triangle(new Vector3(centre, z1), new Vector3(a, z1), new Vector3(b, z1), Vector3.UnitZ, colour);
            Triangle(new Vector3(centre, z0), new Vector3(a, z0), new Vector3(b, z0), -Vector3.UnitZ, colour);
            var edge = b - a;
            var outward = new Vector3(edge.Y * sense, -edge.X * sense, 0f);
            Quad(new Vector3(a, z0), new Vector3(b, z0), new Vector3(b, z1), new Vector3(a, z1), outward, colour);
        }
    }

    /// <summary>
    /// A blade of diamond section swept along <paramref name="spine"/> (points in the xy plane,
    /// base first): at point k it is <paramref name="widths"/>[k] wide across the spine (in xy)
    /// and <paramref name="thicknesses"/>[k] thick along z; a width of 0 ends it in a point. The
    /// faces on the +x side of the spine take <paramref name="edge"/>, the others <paramref name="flat"/>.
    /// </summary>
    public void Sweep(ReadOnlySpan<Vector2> spine, ReadOnlySpan<float> widths, ReadOnlySpan<float> thicknesses, Color flat, Color edge)
    {
        var count = spine.Length;
        Span<Vector3> section = stackalloc Vector3[count * 4];
        for (var k = 0; k < count; k++)
        {
            var along = k == 0 ? spine[1] - spine[0] : k == count - 1 ? spine[k] - spine[k - 1] : spine[k + 1] - spine[k - 1];
            along = Vector2.Normalize(along);
            // across the spine, toward +x for a spine that runs up y
            var across = new Vector2(along.Y, -along.X);
            var c = new Vector3(spine[k], 0f);
            var w = widths[k] * 0.5f;
            var t = thicknesses[k] * 0.5f;
            section[k * 4 + 0] = c + new Vector3(across * w, 0f);
            section[k * 4 + 1] = c + new Vector3(0f, 0f, t);
            section[k * 4 + 2] = c - new Vector3(across * w, 0f);
            section[k * 4 + 3] = c - new Vector3(0f, 0f, t);
        }
        for (var k = 0; k + 1 < count; k++)
        {
            var c0 = new Vector3(spine[k], 0f);
            var c1 = new Vector3(spine[k + 1], 0f);
            for (var s = 0; s < 4; s++)
            {
                var a0 = section[k * 4 + s];
                var b0 = section[k * 4 + (s + 1) % 4];
                var a1 = section[(k + 1) * 4 + s];
                var b1 = section[(k + 1) * 4 + (s + 1) % 4];
                var outward = (a0 + b0 + a1 + b1) * 0.25f - (c0 + c1) * 0.5f;
                Quad(a0, b0, b1, a1, outward, s < 1 || s == 3 ? edge : flat);
            }
        }
        // the base, facing back along the spine
        var back = -new Vector3(spine[1] - spine[0], 0f);
        Quad(section[0], section[1], section[2], section[3], back, flat);
        var last = (count - 1) * 4;
        Quad(section[last], section[last + 1], section[last + 2], section[last + 3], new Vector3(spine[^1] - spine[^2], 0f), flat);
    }

    /// <summary>One triangle, its front toward <paramref name="outward"/> (model space, before placement).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color colour)
    {
        a = Point(a);
        b = Point(b);
        c = Point(c);
        outward = Direction(outward);
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f)
        {
            return; // a sliver where a ring closes to a point
        }
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        Add(a, n, colour);
        Add(b, n, colour);
        Add(c, n, colour);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color colour)
    {
        Triangle(a, b, c, outward, colour);
        Triangle(a, c, d, outward, colour);
    }

    /// <summary>A sphere of <paramref name="radius"/> at <paramref name="center"/> as a lathe of <paramref name="sides"/> × <paramref name="stacks"/>.</summary>
    public void Ball(Vector3 center, float radius, int sides, int stacks, Color colour, float squashY = 1f)
    {
        Span<(float, float, float)> rings = stackalloc (float, float, float)[stacks + 1];
        for (var j = 0; j <= stacks; j++)
        {
            var theta = MathF.PI * (1f - (float)j / stacks);
            var r = MathF.Sin(theta) * radius;
            rings[j] = (MathF.Cos(theta) * radius * squashY, r, r);
        }
        var keep = Place;
        Place = Matrix4x4.CreateTranslation(center) * keep;
        Lathe(sides, rings, [colour]);
        Place = keep;
    }

    private Vector3 Point(Vector3 p)
    {
        p = Vector3.Transform(p, Place);
        return Mirror ? new Vector3(-p.X, p.Y, p.Z) : p;
    }

    private Vector3 Direction(Vector3 d)
    {
        d = Vector3.TransformNormal(d, Place);
        return Mirror ? new Vector3(-d.X, d.Y, d.Z) : d;
    }

    private void Add(Vector3 p, Vector3 n, Color colour)
    {
        _positions.Add(p);
        _normals.Add(n);
        _colors.Add(colour);
    }

    private static float Dot(Vector3 a, Vector3 b) => MathF.Abs(Vector3.Dot(a, b));
}
