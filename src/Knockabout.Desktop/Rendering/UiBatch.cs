using System.Numerics;
using Raylib_cs;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Feeds the UI's quads and triangles into raylib's render batch. Consecutive shapes on the
/// same texture join one draw call; a triangle goes in as a quad with its last corner doubled,
/// so fills and fans do not switch the batch's mode either.
/// </summary>
internal sealed class UiBatch
{
    private bool _bound;

    /// <summary>Starts a pass.</summary>
    public void Begin() => _bound = false;

    /// <summary>
    /// Ends a pass. raylib's own shapes that bind no texture would otherwise go on sampling
    /// ours, so its default texture is bound again.
    /// </summary>
    public void End()
    {
        if (_bound)
        {
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        }
        _bound = false;
    }

    /// <summary>Sends what is queued to the GPU (before a scissor change).</summary>
    public void Flush() => Rlgl.DrawRenderBatchActive();

    /// <summary>The texture the following shapes sample.</summary>
    public void Use(uint textureId)
    {
        // costs nothing when it is already the batch's texture
        Rlgl.SetTexture(textureId);
        _bound = true;
    }

    /// <summary>An axis-aligned rectangle (x0 ≤ x1, y0 ≤ y1, y down) turned by <paramref name="xf"/>, textured from the uv rectangle.</summary>
    public void Quad(in UiXform xf, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Raylib_cs.Color c)
    {
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }
        var tl = xf.Apply(x0, y0);
        var bl = xf.Apply(x0, y1);
        var br = xf.Apply(x1, y1);
        var tr = xf.Apply(x1, y0);
        // raylib's winding for a front face on screen: top-left, bottom-left, bottom-right, top-right
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    /// <summary>A triangle in screen pixels (either winding), each corner with its texture coordinates.</summary>
    public void Triangle(Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, Raylib_cs.Color colour)
    {
        var cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
        if (cross == 0f)
        {
            return;
        }
        if (cross > 0f)
        {
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
        }
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(ua.X, ua.Y);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(ub.X, ub.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uc.X, uc.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uc.X, uc.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
    }
}
