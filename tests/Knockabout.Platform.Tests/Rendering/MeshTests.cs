/*
 * Tests the built-in mesh shapes, meshes made from raw data, and generated textures. The shapes
 * share one table of expected bounds, which feeds both the bounds test and the winding test.
 * Built-in shapes are cached per set of dimensions and cannot be changed, while custom meshes
 * accept new data and raise their version when they get it. Bad custom data must fail with a
 * message that names the problem.
 */
using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each row holds a label for failure messages, the mesh, and its expected lowest and highest
    /// corner. The short capsule asks for a height of 0.4, less than its diameter of 1, and must
    /// come out as a full sphere instead of a squashed one.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3, Vector3> Primitives => new()
    {
        { "box", Mesh.Box(2, 1, 3), new Vector3(-1, -0.5f, -1.5f), new Vector3(1, 0.5f, 1.5f) },
        { "sphere", Mesh.Sphere(), new Vector3(-0.5f), new Vector3(0.5f) },
        { "capsule", Mesh.Capsule(0.25f, 1.5f), new Vector3(-0.25f, -0.75f, -0.25f), new Vector3(0.25f, 0.75f, 0.25f) },
        { "short capsule", Mesh.Capsule(0.5f, 0.4f), new Vector3(-0.5f), new Vector3(0.5f) },
        { "cylinder", Mesh.Cylinder(), new Vector3(-0.5f, -1, -0.5f), new Vector3(0.5f, 1, 0.5f) },
        { "plane", Mesh.Plane(4, 2), new Vector3(-2, 0, -1), new Vector3(2, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_HasExpectedBounds(string name, Mesh mesh, Vector3 min, Vector3 max)
    {
        // the rings of a sphere or capsule may fall short of the equator in x and z by the
        // polygon's flattening, never beyond it
        var b = mesh.Bounds;
        Assert.True(Vector3.Distance(min, b.Min) < 0.04f && Vector3.Distance(max, b.Max) < 0.04f, $"{name}: {b}");
        Assert.True(b.Min.X >= min.X - 1e-5f && b.Max.Y <= max.Y + 1e-5f, $"{name}: {b}");
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_TrianglesFaceOutward_WithUnitNormals(string name, Mesh mesh, Vector3 min, Vector3 max)
    {
        // The test shares its data rows with the bounds test and so has to accept the corners,
        // although it does not use them.
        _ = (min, max);
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        Assert.True(mesh.TriangleCount > 0, name);
        for (var t = 0; t < idx.Length; t += 3)
        {
            var a = p[idx[t]];
            // The cross product follows the order of the three indices, so its direction shows the
            // winding; a zero length means the triangle has no area.
            var cross = Vector3.Cross(p[idx[t + 1]] - a, p[idx[t + 2]] - a);
            Assert.True(cross.LengthSquared() > 0, $"{name}: triangle {t / 3} is degenerate");
            // every primitive is convex around the origin (the plane faces +Y)
            var outward = mesh.Kind == MeshKind.Plane ? Vector3.UnitY : (a + p[idx[t + 1]] + p[idx[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(cross, outward) > 0, $"{name}: triangle {t / 3} faces inward");
        }
        foreach (var normal in n)
        {
            Assert.InRange(normal.Length(), 0.999f, 1.001f);
        }
    }

    [Fact]
    public void Primitives_AreSharedPerShape_AndLowPoly()
    {
        // Spelling out the default values must reach the same cached mesh as leaving them out.
        Assert.Same(Mesh.Sphere(), Mesh.Sphere(0.5f, 12, 8));
        Assert.NotSame(Mesh.Sphere(), Mesh.Sphere(0.5f, 16, 8));
        Assert.NotEqual(Mesh.Box().Id, Mesh.Box(1, 2, 1).Id);
        Assert.Equal(12, Mesh.Box().TriangleCount);
        // With 12 slices and 8 rings of faces, the two caps have 12 triangles each and the six
        // bands between them 24 each: 24 + 144 = 168.
        Assert.Equal(168, Mesh.Sphere().TriangleCount);
        Assert.Equal(120, Mesh.Capsule().TriangleCount);
        Assert.Equal(48, Mesh.Cylinder().TriangleCount);
        Assert.Equal(2, Mesh.Plane().TriangleCount);
        // A shape is shared by all who ask for the same dimensions, so changing its data would
        // alter it for the others too.
        Assert.Throws<InvalidOperationException>(() => Mesh.Box().SetData([Vector3.Zero], []));
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.Sphere(slices: 2));
    }

    [Fact]
    public void FromData_ComputesNormalsAndBounds_AndSetDataRaisesVersion()
    {
        // Listed so that both triangles wind toward +Y: the edges (0, 0, 1) and (1, 0, 1) have the
        // cross product (0, 1, 0). The computed normals must agree.
        Vector3[] quad = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)];
        var mesh = Mesh.FromData("quad", quad, [0, 1, 2, 0, 2, 3]);

        Assert.Equal(MeshKind.Custom, mesh.Kind);
        Assert.False(mesh.HasColors);
        foreach (var normal in mesh.Normals)
        {
            Assert.True(Vector3.Distance(Vector3.UnitY, normal) < 1e-5f, normal.ToString());
        }
        // The two arguments are the lowest and highest corner, not a centre and a size.
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(1, 0, 1)), mesh.Bounds);

        var v = mesh.Version;
        mesh.SetData([new(0, 0, 0), new(0, 2, 0), new(1, 0, 0)], [0, 1, 2], colors: [Color.White, Color.Black, Color.White]);
        Assert.Equal(v + 1, mesh.Version);
        Assert.Equal(1, mesh.TriangleCount);
        Assert.True(mesh.HasColors);
        // The new triangle reaches y = 2 where the quad was flat, so the bounds must have been
        // computed again.
        Assert.Equal(2f, mesh.Bounds.Max.Y);
    }

    /// <summary>
    /// Pairs a fragment of the expected message with a delayed call, so the exception is raised
    /// inside the test and not while the rows are built. The index row uses 3 where only 0 to 2
    /// exist.
    /// </summary>
    public static TheoryData<string, Action> BadData => new()
    {
        { "whole number of triangles", () => Mesh.FromData("m", [Vector3.Zero, Vector3.One, Vector3.UnitX], [0, 1]) },
        { "outside the 3 vertices", () => Mesh.FromData("m", [Vector3.Zero, Vector3.One, Vector3.UnitX], [0, 1, 3]) },
        { "2 normals for 3 positions", () => Mesh.FromData("m", [Vector3.Zero, Vector3.One, Vector3.UnitX], [0, 1, 2], normals: [Vector3.UnitY, Vector3.UnitY]) },
        { "1 uvs for 3 positions", () => Mesh.FromData("m", [Vector3.Zero, Vector3.One, Vector3.UnitX], [0, 1, 2], uvs: [Vector2.Zero]) },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void FromData_Rejects_BadData(string message, Action make)
    {
        // Throws demands exactly ArgumentException; a derived type would fail the test.
        var e = Assert.Throws<ArgumentException>(make);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Texture_GeneratesPixelsRowByRowFromTheTop_Once()
    {
        var calls = 0;
        var tex = Texture.Generated("grad", 3, 2, (x, y) =>
        {
            calls++;
            return new Color(x / 2f, y, 0);
        });

        var p = tex.GetPixels()!;
        // The second call returns the same array, so the generator runs only once per pixel: 3 × 2
        // = 6 calls.
        Assert.Same(p, tex.GetPixels());
        Assert.Equal(6, calls);
        // A pixel's index is y × 3 + x. Index 2 ends the top row, with x / 2 = 1 as red; index 3
        // starts the next row, with y = 1 as green.
        Assert.Equal(new Color(1, 0, 0), p[2]);
        Assert.Equal(new Color(0, 1, 0), p[3]);
        Assert.True(tex.IsGenerated);
        Assert.Null(Texture.FromFile("textures\\grass.png").GetPixels());
        // Backslashes become forward slashes in the key, so both spellings of a path give the same
        // key.
        Assert.Equal("textures/grass.png", Texture.FromFile("textures\\grass.png").Key);
        // A 2 × 2 texture needs four colours; three are refused.
        Assert.Throws<ArgumentException>(() => Texture.FromPixels("k", 2, 2, new Color[3]));
    }
}
