using System.Numerics;
using Knockabout.Platform.Rendering;
using Raylib_cs;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Highlights: a glow added to the emission of each highlighted mesh as it is drawn, and an
/// outline drawn after the opaque meshes as an inverted hull, the mesh again grown by the
/// outline width along each of its axes, unlit in the outline colour, showing only the faces
/// turned away from the camera (see <see cref="Highlight.HullMatrix"/>).
/// </summary>
internal sealed class HighlightRenderer
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private readonly Dictionary<MeshRenderer, Vector3> _glow = new();
    private readonly List<(MeshRenderer Renderer, Highlight Highlight)> _outlines = [];
    private readonly List<MeshRenderer> _found = [];

    /// <summary>Outlines drawn last frame.</summary>
    public int Count => _outlines.Count;

    /// <summary>Works out this frame's highlighted renderers; call before the meshes are drawn.</summary>
    public void Prepare(IReadOnlyList<Highlight> highlights)
    {
        _glow.Clear();
        _outlines.Clear();
        for (var h = 0; h < highlights.Count; h++)
        {
            var highlight = highlights[h];
            _found.Clear();
            highlight.GetRenderers(_found);
            var glow = ColorConvert.Rgb(highlight.GlowEmission);
            var outline = highlight.OutlineWidth > 0f && highlight.OutlineColor.A > 0f;
            foreach (var r in _found)
            {
                // the first highlight that marks a renderer decides its look
                if (r.Mesh == null || !_glow.TryAdd(r, glow))
                {
                    continue;
                }
                if (outline)
                {
                    _outlines.Add((r, highlight));
                }
            }
        }
    }

    /// <summary>The light to add to a renderer's emission this frame (zero when it is not highlighted).</summary>
    public Vector3 GlowOf(MeshRenderer renderer) =>
        _glow.Count > 0 && _glow.TryGetValue(renderer, out var glow) ? glow : Vector3.Zero;

    /// <summary>Draws the outlines; call inside the 3D pass after the opaque meshes, with the mesh shader's scene values set.</summary>
    public void DrawOutlines(LitShader shader, MeshCache meshes, Texture2D white)
    {
        if (_outlines.Count == 0)
        {
            return;
        }
        // the pass normally culls what OpenGL calls front; the hull keeps only those faces
        Rlgl.SetCullFace(CullBack);
        shader.SetSurface(Vector3.Zero, new Vector4(0f, 0f, 1f, 1f), new Vector4(0f, 0f, 1f, 1f));
        foreach (var (r, highlight) in _outlines)
        {
            var mesh = r.Mesh;
            if (mesh == null)
            {
                continue;
            }
            shader.SetTexture(white, ColorConvert.ToRaylib(highlight.OutlineColor.WithAlpha(1f)));
            Raylib.DrawMesh(meshes.Get(mesh), shader.Material, Matrix4x4.Transpose(Highlight.HullMatrix(r.WorldMatrix, mesh.Bounds, highlight.OutlineWidth)));
        }
        Rlgl.SetCullFace(CullFront);
    }
}
