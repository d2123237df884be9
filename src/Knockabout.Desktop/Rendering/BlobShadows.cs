using System.Numerics;
using Knockabout.Platform.Rendering;
using Raylib_cs;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Soft round shadows: one textured quad under each shadow-casting renderer, laid on the top
/// face (of the bounding box) of the highest shadow-receiving renderer below it, clipped to that
/// face, fading and widening with the height of the gap and leaning a little away from the sun.
/// Nearly free next to real shadows.
/// </summary>
internal sealed class BlobShadows : IDisposable
{
    private readonly Texture2D _texture;

    public unsafe BlobShadows()
    {
        const int size = 64;
        var image = Raylib.GenImageColor(size, size, Raylib_cs.Color.Blank);
        var data = (byte*)image.Data;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                // full in the middle, a long smooth falloff to the rim
                var t = Math.Clamp((r - 0.3f) / 0.7f, 0f, 1f);
                var a = 1f - t * t * (3f - 2f * t);
                var i = (y * size + x) * 4;
                data[i] = 255;
                data[i + 1] = 255;
                data[i + 2] = 255;
                data[i + 3] = (byte)(a * 255f);
            }
        }
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_texture, Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture, Raylib_cs.TextureWrap.Clamp);
    }

    /// <summary>Blobs drawn last frame.</summary>
    public int Count { get; private set; }

    /// <summary>Draws the blobs; call inside the 3D pass after the opaque meshes.</summary>
    public void Draw(ReadOnlySpan<DrawItem> items, Vector3 cameraPosition, float strength, Vector3 sunDirection)
    {
        // a blob slides a little away from the sun with the height of its caster, so the shadow
        // of a ball shows beside it rather than hiding underneath
        var lean = Vector2.Zero;
        if (sunDirection.Y < -1e-3f)
        {
            lean = new Vector2(sunDirection.X, sunDirection.Z) / -sunDirection.Y;
            if (lean.Length() > 1f)
            {
                lean = Vector2.Normalize(lean);
            }
            lean *= 0.5f;
        }
        Count = 0;
        if (strength <= 0f)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (var c = 0; c < items.Length; c++)
        {
            ref readonly var caster = ref items[c];
            if (!caster.Visible || !caster.Renderer.CastShadow)
            {
                continue;
            }
            var b = caster.Bounds;
            var centre = b.Center;
            var radius = MathF.Max(MathF.Max(b.Extents.X, b.Extents.Z) * 1.3f, 0.05f);
            var receiver = FindReceiver(items, c, centre, b.Min.Y, radius);
            if (receiver < 0)
            {
                continue;
            }
            var top = items[receiver].Bounds;
            var gap = MathF.Max(0f, b.Min.Y - top.Max.Y);
            var fade = 1f - gap / (3f + 4f * radius);
            if (fade <= 0.02f)
            {
                continue;
            }
            var size = radius * (1f + gap * 0.12f);
            var y = top.Max.Y + 0.008f + Vector3.Distance(cameraPosition, centre) * 0.0004f;
            var shift = lean * (centre.Y - top.Max.Y);
            Quad(centre.X + shift.X, centre.Z + shift.Y, size, y, top, (byte)(Math.Clamp(strength * fade, 0f, 1f) * 255f));
            Count++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadTexture(_texture);

    // The highest receiver whose top lies under the caster's centre, no higher than a little
    // above the caster's bottom (things resting on it sink into it a bit), and wide enough to
    // hold a good part of the blob (a blob on the tip of a sphere would float in the air).
    private static int FindReceiver(ReadOnlySpan<DrawItem> items, int caster, Vector3 centre, float bottom, float radius)
    {
        var best = -1;
        var bestTop = float.NegativeInfinity;
        var tolerance = 0.05f + radius * 0.2f;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var r = ref items[i];
            if (i == caster || !r.Renderer.ReceiveShadow)
            {
                continue;
            }
            var rb = r.Bounds;
            if (rb.Max.Y > bottom + tolerance || rb.Max.Y <= bestTop)
            {
                continue;
            }
            if (centre.X < rb.Min.X || centre.X > rb.Max.X || centre.Z < rb.Min.Z || centre.Z > rb.Max.Z)
            {
                continue;
            }
            if (MathF.Min(rb.Extents.X, rb.Extents.Z) < radius * 0.6f)
            {
                continue;
            }
            best = i;
            bestTop = rb.Max.Y;
        }
        return best;
    }

    private static void Quad(float cx, float cz, float half, float y, Bounds clip, byte alpha)
    {
        var x0 = MathF.Max(cx - half, clip.Min.X);
        var x1 = MathF.Min(cx + half, clip.Max.X);
        var z0 = MathF.Max(cz - half, clip.Min.Z);
        var z1 = MathF.Min(cz + half, clip.Max.Z);
        if (x1 <= x0 || z1 <= z0)
        {
            return;
        }
        float U(float x) => (x - (cx - half)) / (2f * half);
        float V(float z) => (z - (cz - half)) / (2f * half);
        Rlgl.Color4ub(0, 0, 0, alpha);
        Rlgl.TexCoord2f(U(x0), V(z0));
        Rlgl.Vertex3f(x0, y, z0);
        Rlgl.TexCoord2f(U(x0), V(z1));
        Rlgl.Vertex3f(x0, y, z1);
        Rlgl.TexCoord2f(U(x1), V(z1));
        Rlgl.Vertex3f(x1, y, z1);
        Rlgl.TexCoord2f(U(x1), V(z0));
        Rlgl.Vertex3f(x1, y, z0);
    }
}
