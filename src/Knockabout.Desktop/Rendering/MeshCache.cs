/*
 * Turns game meshes into raylib meshes on demand and keeps them by mesh id. Get returns the stored
 * copy while its version matches and otherwise replaces it through Upload. The cache owns the GPU
 * buffers, so callers must not unload what they receive, nor hold it across a later Get or Dispose
 * that may free it.
 */
using System.Numerics;
using Raylib_cs;
using GameMesh = Knockabout.Platform.Rendering.Mesh;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's meshes, uploaded on first draw and again when a mesh's version
/// changes. Shared primitives are uploaded once for every renderer that uses them.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<int, (Raylib_cs.Mesh Gpu, int Version)> _uploaded = [];

    public int Count => _uploaded.Count;

    public Raylib_cs.Mesh Get(GameMesh mesh)
    {
        if (_uploaded.TryGetValue(mesh.Id, out var entry))
        {
            if (entry.Version == mesh.Version)
            {
                return entry.Gpu;
            }
            // The old buffers must be released before the entry is overwritten, as it holds the
            // handles needed to free them.
            Raylib.UnloadMesh(entry.Gpu);
        }
        var gpu = Upload(mesh);
        _uploaded[mesh.Id] = (gpu, mesh.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _uploaded.Values)
        {
            Raylib.UnloadMesh(gpu);
        }
        _uploaded.Clear();
    }

    private static Raylib_cs.Mesh Upload(GameMesh mesh)
    {
        var idx = mesh.Indices;
        // raylib indexes with 16 bits: a bigger mesh goes up as a plain triangle list
        var indexed = mesh.VertexCount <= ushort.MaxValue;
        // Without indices each triangle corner needs its own vertex: 70,000 vertices with 40,000
        // triangles become 120,000.
        var vertexCount = indexed ? mesh.VertexCount : idx.Length;
        var gpu = new Raylib_cs.Mesh(vertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        var pos = gpu.VerticesAs<Vector3>();
        var nor = gpu.NormalsAs<Vector3>();
        var uv = gpu.TexCoordsAs<Vector2>();
        // Stays empty for a mesh without colours; raylib then feeds the shader white, which leaves
        // the tint unchanged.
        Span<byte> col = default;
        if (mesh.HasColors)
        {
            gpu.AllocColors();
            col = gpu.ColorsAs<byte>();
        }
        for (var i = 0; i < vertexCount; i++)
        {
            // Either copies vertices in order or follows the index list, repeating shared vertices
            // for each corner.
            var s = indexed ? i : idx[i];
            pos[i] = mesh.Positions[s];
            nor[i] = mesh.Normals[s];
            uv[i] = mesh.Uvs[s];
            if (mesh.HasColors)
            {
                var c = mesh.Colors[s];
                col[i * 4] = ColorConvert.Byte(c.R);
                col[i * 4 + 1] = ColorConvert.Byte(c.G);
                col[i * 4 + 2] = ColorConvert.Byte(c.B);
                col[i * 4 + 3] = ColorConvert.Byte(c.A);
            }
        }
        if (indexed)
        {
            gpu.AllocIndices();
            var ind = gpu.IndicesAs<ushort>();
            for (var i = 0; i < idx.Length; i++)
            {
                // The cast loses nothing: at most 65,535 vertices means a highest valid index of
                // 65,534.
                ind[i] = (ushort)idx[i];
            }
        }
        // Passed by reference because raylib writes the new buffer ids into gpu; false asks for
        // static buffers, as changed meshes are uploaded anew.
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }
}
