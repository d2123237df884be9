using System.Collections.Concurrent;
using System.Numerics;
using Knockabout.Platform.Mathematics;

namespace Knockabout.Platform.Rendering;

/// <summary>
/// Triangle geometry drawn by a <see cref="MeshRenderer"/>: positions, normals, texture
/// coordinates, optional vertex colours and triangle indices, in the object's local space.
/// </summary>
/// <remarks>
/// <para>Triangles are wound clockwise when seen from their front side in the left-handed world
/// (equivalently: <c>Vector3.Cross(b − a, c − a)</c> points out of the front), so the renderer
/// culls their backs. Texture coordinate (0, 0) is the top-left corner of an image.</para>
/// <para>Primitives (<see cref="Box(float, float, float)"/>, <see cref="Sphere"/>,
/// <see cref="Capsule"/>, <see cref="Cylinder"/>, <see cref="Plane"/>) are low-poly, read-only and
/// shared: asking twice for the same shape returns the same mesh, so every renderer of it shares
/// one upload. A mesh from <see cref="FromData"/> may be changed with <see cref="SetData"/>, which
/// raises <see cref="Version"/> so the renderer uploads it again.</para>
/// </remarks>
public sealed class Mesh
{
    private static readonly ConcurrentDictionary<string, Mesh> Primitives = new();
    private static int _nextId;
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[]? _colors;
    private int[] _indices = [];

    private Mesh(string name, MeshKind kind)
    {
        Id = Interlocked.Increment(ref _nextId);
        Name = name;
        Kind = kind;
    }

    /// <summary>A number unique to this mesh for the life of the program (the renderer's cache key).</summary>
    public int Id { get; }

    /// <summary>Increases whenever the vertex data changes.</summary>
    public int Version { get; private set; }

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; }

    /// <summary>The primitive this mesh is, or <see cref="MeshKind.Custom"/>.</summary>
    public MeshKind Kind { get; }

    /// <summary>True for the shared primitives, whose data cannot change.</summary>
    public bool IsReadOnly => Kind != MeshKind.Custom;

    /// <summary>Vertex positions in local space.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>Vertex normals (unit length), one per position.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Texture coordinates, one per position.</summary>
    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>Vertex colours, one per position, or empty when the mesh has none (white).</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    /// <summary>True when the mesh carries vertex colours.</summary>
    public bool HasColors => _colors != null;

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _positions.Length;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>The box around every vertex, in local space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>The shared box of size 1 × 1 × 1 (12 triangles).</summary>
    public static Mesh Box() => Box(1f, 1f, 1f);

    /// <summary>The shared box of the given full size, centred on the origin (12 triangles).</summary>
    public static Mesh Box(float sizeX, float sizeY, float sizeZ) =>
        Shared($"box:{sizeX:R},{sizeY:R},{sizeZ:R}", MeshKind.Box, b => PrimitiveBuilder.Box(b, new Vector3(sizeX, sizeY, sizeZ)));

    /// <summary>The shared box of the given full size, centred on the origin.</summary>
    public static Mesh Box(Vector3 size) => Box(size.X, size.Y, size.Z);

    /// <summary>
    /// The shared sphere of <paramref name="radius"/> (default diameter 1) with
    /// <paramref name="slices"/> around Y and <paramref name="stacks"/> from pole to pole
    /// (12 × 8: 168 triangles).
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int slices = 12, int stacks = 8)
    {
        CheckSegments(slices, 3, nameof(slices));
        CheckSegments(stacks, 2, nameof(stacks));
        return Shared($"sphere:{radius:R},{slices},{stacks}", MeshKind.Sphere, b => PrimitiveBuilder.Sphere(b, radius, slices, stacks));
    }

    /// <summary>
    /// The shared capsule along Y, <paramref name="height"/> from tip to tip (default 2, radius
    /// 0.5), with <paramref name="slices"/> around Y and <paramref name="rings"/> per hemisphere
    /// (10 × 3: 120 triangles). A height below twice the radius gives a sphere.
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int slices = 10, int rings = 3)
    {
        CheckSegments(slices, 3, nameof(slices));
        CheckSegments(rings, 1, nameof(rings));
        return Shared($"capsule:{radius:R},{height:R},{slices},{rings}", MeshKind.Capsule, b => PrimitiveBuilder.Capsule(b, radius, height, slices, rings));
    }

    /// <summary>
    /// The shared closed cylinder along Y of <paramref name="height"/> (default 2, radius 0.5)
    /// with <paramref name="slices"/> around Y (12: 48 triangles).
    /// </summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int slices = 12)
    {
        CheckSegments(slices, 3, nameof(slices));
        return Shared($"cylinder:{radius:R},{height:R},{slices}", MeshKind.Cylinder, b => PrimitiveBuilder.Cylinder(b, radius, height, slices));
    }

    /// <summary>
    /// The shared flat rectangle in the XZ plane facing +Y, <paramref name="width"/> along X and
    /// <paramref name="depth"/> along Z (default 10 × 10), split into
    /// <paramref name="subdivisions"/> cells per side.
    /// </summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        CheckSegments(subdivisions, 1, nameof(subdivisions));
        return Shared($"plane:{width:R},{depth:R},{subdivisions}", MeshKind.Plane, b => PrimitiveBuilder.Plane(b, width, depth, subdivisions));
    }

    /// <summary>
    /// A mesh of its own from vertex data. Normals left out are computed smooth from the
    /// triangles; texture coordinates left out are zero; colours are optional.
    /// </summary>
    /// <exception cref="ArgumentException">Lengths disagree, the index count is not a multiple of three, or an index is out of range.</exception>
    public static Mesh FromData(string name, Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        var mesh = new Mesh(name, MeshKind.Custom);
        mesh.Assign(positions, indices, normals, uvs, colors);
        return mesh;
    }

    /// <summary>Replaces the vertex data (same rules as <see cref="FromData"/>) and raises <see cref="Version"/>.</summary>
    /// <exception cref="InvalidOperationException">The mesh is a shared primitive.</exception>
    public void SetData(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        if (IsReadOnly)
        {
            throw new InvalidOperationException($"the primitive mesh '{Name}' is shared and cannot change; make one with Mesh.FromData");
        }
        Assign(positions, indices, normals, uvs, colors);
        Version++;
    }

    /// <inheritdoc />
    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";

    private static Mesh Shared(string key, MeshKind kind, Action<PrimitiveBuilder> build) => Primitives.GetOrAdd(key, k =>
    {
        var b = new PrimitiveBuilder();
        build(b);
        var mesh = new Mesh(k, kind);
        mesh.Assign([.. b.Positions], [.. b.Indices], [.. b.Normals], [.. b.Uvs], null);
        return mesh;
    });

    private static void CheckSegments(int value, int min, string name)
    {
        if (value < min)
        {
            throw new ArgumentOutOfRangeException(name, value, $"at least {min}");
        }
    }

    private void Assign(Vector3[] positions, int[] indices, Vector3[]? normals, Vector2[]? uvs, Color[]? colors)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        var n = positions.Length;
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"mesh '{Name}': {indices.Length} indices is not a whole number of triangles", nameof(indices));
        }
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)n)
            {
                throw new ArgumentException($"mesh '{Name}': index {i} is outside the {n} vertices", nameof(indices));
            }
        }
        CheckLength(normals?.Length, n, nameof(normals));
        CheckLength(uvs?.Length, n, nameof(uvs));
        CheckLength(colors?.Length, n, nameof(colors));
        _positions = positions;
        _indices = indices;
        _normals = normals ?? SmoothNormals(positions, indices);
        _uvs = uvs ?? new Vector2[n];
        _colors = colors;
        Bounds = Bounds.FromPoints(positions);
    }

    private void CheckLength(int? length, int expected, string name)
    {
        if (length != null && length != expected)
        {
            throw new ArgumentException($"mesh '{Name}': {length} {name} for {expected} positions", name);
        }
    }

    private static Vector3[] SmoothNormals(Vector3[] p, int[] idx)
    {
        var normals = new Vector3[p.Length];
        for (var t = 0; t < idx.Length; t += 3)
        {
            // area-weighted: the unnormalised cross product
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            normals[idx[t]] += face;
            normals[idx[t + 1]] += face;
            normals[idx[t + 2]] += face;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
        return normals;
    }
}
