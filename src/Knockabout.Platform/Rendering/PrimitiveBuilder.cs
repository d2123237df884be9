/*
 * Builds boxes, spheres, capsules, cylinders and flat grids as indexed triangle lists, each
 * centred on the origin. The static shape methods append to the builder they are given and offset
 * their indices by the vertices already there, so several shapes can share one builder. Vertices
 * must be added before the triangles that name them, because orienting a triangle reads their
 * positions and normals. Sphere and Capsule only work out rows of angles, which Revolve turns into
 * a surface.
 */
using System.Numerics;

namespace Knockabout.Platform.Rendering;

// Builds the low-poly primitives. Every triangle goes through AddTriangle, which orients it so
// its front faces along the vertex normals: the shapes are convex enough for that to hold, and it
// keeps the winding rule in one place instead of in every loop.
internal sealed class PrimitiveBuilder
{
    /// <summary>
    /// Positions, Normals and Uvs run in parallel: AddVertex appends one entry to each, so a single
    /// index addresses all three.
    /// </summary>
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector2> Uvs { get; } = [];
    public List<int> Indices { get; } = [];

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        // The cross product's length is twice the triangle's area. Comparing against a small
        // threshold rather than zero matters at the bottom pole, where the sine of π in floats is
        // not exactly 0.
        var cross = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (cross.LengthSquared() < 1e-14f)
        {
            return; // degenerate (the pole of a sphere row)
        }
        // The summed normals need no normalising, as only the sign of the dot product is used.
        // Swapping b and c reverses the cross product.
        var outward = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(cross, outward) < 0f)
        {
            (b, c) = (c, b);
        }
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>
    /// Corners must follow the perimeter, in either direction; a crossed order would make the two
    /// triangles overlap instead of filling the quad.
    /// </summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public static void Box(PrimitiveBuilder b, Vector3 size)
    {
        var h = size * 0.5f;
        // normal, the face's up direction on the texture
        Face(b, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, -Vector3.UnitZ, h);
    }

    private static void Face(PrimitiveBuilder b, Vector3 n, Vector3 up, Vector3 half)
    {
        // right as seen by someone looking at the face from outside (left-handed)
        var right = Vector3.Cross(n, up);
        // Componentwise products work because n, up and right each lie along one axis. For size
        // (2, 4, 6) and n = +Z, c is (0, 0, 3), u is (-1, 0, 0) and v is (0, 2, 0).
        var c = n * half;
        var u = right * half;
        var v = up * half;
        var i0 = b.AddVertex(c - u - v, n, new Vector2(0, 1));
        var i1 = b.AddVertex(c + u - v, n, new Vector2(1, 1));
        var i2 = b.AddVertex(c + u + v, n, new Vector2(1, 0));
        var i3 = b.AddVertex(c - u + v, n, new Vector2(0, 0));
        b.AddQuad(i0, i1, i2, i3);
    }

    /// <summary>
    /// Needs at least one stack, since the row angle divides by it.
    /// </summary>
    public static void Sphere(PrimitiveBuilder b, float radius, int slices, int stacks)
    {
        var rows = new List<(float theta, float yOffset)>();
        for (var j = 0; j <= stacks; j++)
        {
            rows.Add((MathF.PI * j / stacks, 0f));
        }
        Revolve(b, radius, slices, rows);
    }

    public static void Capsule(PrimitiveBuilder b, float radius, float height, int slices, int rings)
    {
        // Half the length of the straight part: height 2 and radius 0.5 give 0.5. A height below
        // twice the radius clamps to 0, leaving a sphere of the full radius.
        var half = MathF.Max(0f, height * 0.5f - radius);
        var rows = new List<(float theta, float yOffset)>();
        for (var j = 0; j <= rings; j++)
        {
            rows.Add((MathF.PI * 0.5f * j / rings, half));
        }
        // Starts at the equator again, so that row exists at +half and -half with equal normals;
        // Revolve joins the two into the straight side. When half is 0 they coincide and
        // AddTriangle drops the empty quads.
        for (var j = 0; j <= rings; j++)
        {
            rows.Add((MathF.PI * 0.5f * (1f + (float)j / rings), -half));
        }
        Revolve(b, radius, slices, rows);
    }

    // Rows of a surface of revolution around Y: theta from the top pole (0) to the bottom (π),
    // each row shifted up or down (the capsule's cylinder part lies between two equator rows).
    private static void Revolve(PrimitiveBuilder b, float radius, int slices, List<(float theta, float yOffset)> rows)
    {
        var first = b.Positions.Count;
        var totalHeight = rows[0].yOffset + radius - (rows[^1].yOffset - radius);
        for (var j = 0; j < rows.Count; j++)
        {
            var (theta, yOffset) = rows[j];
            var y = MathF.Cos(theta);
            var ring = MathF.Sin(theta);
            var pos0 = rows[0].yOffset + radius;
            // The last column repeats the first position with u = 1, so the final slice does not
            // run the texture backwards to 0.
            for (var i = 0; i <= slices; i++)
            {
                var phi = 2f * MathF.PI * i / slices;
                var n = new Vector3(ring * MathF.Cos(phi), y, ring * MathF.Sin(phi));
                var p = n * radius + new Vector3(0, yOffset, 0);
                b.AddVertex(p, n, new Vector2((float)i / slices, (pos0 - p.Y) / totalHeight));
            }
        }
        var stride = slices + 1;
        for (var j = 0; j < rows.Count - 1; j++)
        {
            for (var i = 0; i < slices; i++)
            {
                // With 8 slices the stride is 9, so row 1, slice 2 uses corners 11, 12, 21 and 20,
                // counted from first.
                var a = first + j * stride + i;
                b.AddQuad(a, a + 1, a + stride + 1, a + stride);
            }
        }
    }

    public static void Cylinder(PrimitiveBuilder b, float radius, float height, int slices)
    {
        var h = height * 0.5f;
        var first = b.Positions.Count;
        for (var i = 0; i <= slices; i++)
        {
            var phi = 2f * MathF.PI * i / slices;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.AddVertex(n * radius + new Vector3(0, h, 0), n, new Vector2((float)i / slices, 0));
            b.AddVertex(n * radius - new Vector3(0, h, 0), n, new Vector2((float)i / slices, 1));
        }
        for (var i = 0; i < slices; i++)
        {
            // Columns alternate top and bottom vertices: a and a + 1 are this column, a + 2 and a
            // + 3 the next.
            var a = first + i * 2;
            b.AddQuad(a, a + 1, a + 3, a + 2);
        }
        // Caps get their own vertices because their normals point along Y, while the side's point
        // outward.
        Cap(b, radius, h, slices, 1f);
        Cap(b, radius, -h, slices, -1f);
    }

    private static void Cap(PrimitiveBuilder b, float radius, float y, int slices, float sign)
    {
        var n = new Vector3(0, sign, 0);
        var centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        var first = b.Positions.Count;
        for (var i = 0; i < slices; i++)
        {
            var phi = 2f * MathF.PI * i / slices;
            var c = MathF.Cos(phi);
            var s = MathF.Sin(phi);
            b.AddVertex(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + 0.5f * c, 0.5f - 0.5f * s));
        }
        for (var i = 0; i < slices; i++)
        {
            // The modulo closes the fan on the first rim vertex; no seam copy is needed, as the
            // texture is laid flat across the disc. Both caps use the same order, and AddTriangle
            // flips whichever disagrees with its normal.
            b.AddTriangle(centre, first + i, first + (i + 1) % slices);
        }
    }

    public static void Plane(PrimitiveBuilder b, float width, float depth, int cells)
    {
        var first = b.Positions.Count;
        for (var j = 0; j <= cells; j++)
        {
            for (var i = 0; i <= cells; i++)
            {
                // Cells must be at least 1. Two cells at width 10 put columns at x = -5, 0 and 5.
                var u = (float)i / cells;
                var v = (float)j / cells;
                // +Z (far edge) at the top of the texture when seen from above
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (0.5f - v) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        var stride = cells + 1;
        for (var j = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++)
            {
                var a = first + j * stride + i;
                b.AddQuad(a, a + 1, a + stride + 1, a + stride);
            }
        }
    }
}
