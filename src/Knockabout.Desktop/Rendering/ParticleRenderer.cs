using System.Numerics;
using Knockabout.Platform.Rendering;
using Raylib_cs;
using GameCamera = Knockabout.Platform.Rendering.Camera;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Particles as camera-facing quads, all of them through rlgl's batch with one texture (a soft
/// round spot, a square and a plus sign side by side), so a screenful of sparks is one or two draws: the
/// alpha-blended ones sorted far to near, then the additive ones, which need no order.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private const int Cell = 64;
    private const int Cells = 3;
    private readonly Texture2D _atlas;
    private float[] _depths = new float[512];
    private int[] _order = new int[512];
    private Vector3[] _positions = new Vector3[512];
    private int[] _systemOf = new int[512];
    private int[] _particleOf = new int[512];

    public ParticleRenderer()
    {
        _atlas = MakeAtlas();
    }

    /// <summary>Particles drawn last frame.</summary>
    public int Count { get; private set; }

    /// <summary>Draws every particle; call inside the 3D pass after the opaque and transparent meshes.</summary>
    public void Draw(IReadOnlyList<ParticleSystem> systems, GameCamera camera)
    {
        Count = 0;
        if (systems.Count == 0)
        {
            return;
        }
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var near = camera.Near;

        // alpha particles of every system go into one list sorted far to near
        var n = 0;
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.BlendMode != ParticleBlendMode.Alpha || system.ParticleCount == 0)
            {
                continue;
            }
            var particles = system.Particles;
            var toWorld = system.SimulationToWorld;
            var local = system.SimulationSpace == ParticleSimulationSpace.Local;
            Reserve(n + particles.Length);
            for (var i = 0; i < particles.Length; i++)
            {
                var p = local ? Vector3.Transform(particles[i].Position, toWorld) : particles[i].Position;
                var depth = Vector3.Dot(p - eye, forward);
                if (depth < near)
                {
                    continue;
                }
                _depths[n] = -depth;
                _order[n] = n;
                _positions[n] = p;
                _systemOf[n] = s;
                _particleOf[n] = i;
                n++;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_atlas.Id);
        if (n > 0)
        {
            Array.Sort(_depths, _order, 0, n);
            Rlgl.Begin((int)DrawMode.Quads);
            for (var k = 0; k < n; k++)
            {
                var j = _order[k];
                var system = systems[_systemOf[j]];
                Quad(_positions[j], in system.Particles[_particleOf[j]], system.Shape, right, up);
            }
            Rlgl.End();
            Count += n;
        }

        var additive = false;
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.BlendMode != ParticleBlendMode.Additive || system.ParticleCount == 0)
            {
                continue;
            }
            if (!additive)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginBlendMode(BlendMode.Additive);
                Rlgl.SetTexture(_atlas.Id);
                Rlgl.Begin((int)DrawMode.Quads);
                additive = true;
            }
            var particles = system.Particles;
            var toWorld = system.SimulationToWorld;
            var local = system.SimulationSpace == ParticleSimulationSpace.Local;
            for (var i = 0; i < particles.Length; i++)
            {
                var p = local ? Vector3.Transform(particles[i].Position, toWorld) : particles[i].Position;
                if (Vector3.Dot(p - eye, forward) < near)
                {
                    continue;
                }
                Quad(p, in particles[i], system.Shape, right, up);
                Count++;
            }
        }
        if (additive)
        {
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadTexture(_atlas);

    private static void Quad(Vector3 centre, in Particle p, ParticleShape shape, Vector3 right, Vector3 up)
    {
        var half = p.Size * 0.5f;
        if (half <= 0f || p.Color.A <= 0f)
        {
            return;
        }
        var r = right;
        var u = up;
        // half a texel in from each cell's border, so bilinear filtering never reads the neighbour
        const float inset = 0.5f / (Cell * Cells);
        var cell = shape switch
        {
            ParticleShape.Square => 1,
            ParticleShape.Plus => 2,
            _ => 0,
        };
        var u0 = (float)cell / Cells + inset;
        var u1 = (cell + 1f) / Cells - inset;
        if (shape == ParticleShape.Square && p.Rotation != 0f)
        {
            var (sin, cos) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
            r = right * cos + up * sin;
            u = up * cos - right * sin;
        }
        r *= half;
        u *= half;
        var c = p.Color;
        Rlgl.Color4ub(ColorConvert.Byte(c.R), ColorConvert.Byte(c.G), ColorConvert.Byte(c.B), ColorConvert.Byte(c.A));
        var a = centre - r - u;
        var b = centre + r - u;
        var d = centre + r + u;
        var e = centre - r + u;
        Rlgl.TexCoord2f(u0, 1f);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, 1f);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, 0f);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.TexCoord2f(u0, 0f);
        Rlgl.Vertex3f(e.X, e.Y, e.Z);
    }

    private void Reserve(int count)
    {
        if (_depths.Length >= count)
        {
            return;
        }
        var size = Math.Max(count, _depths.Length * 2);
        Array.Resize(ref _depths, size);
        Array.Resize(ref _order, size);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _systemOf, size);
        Array.Resize(ref _particleOf, size);
    }

    // first cell: a round spot with a full core and a soft rim; second: a square with a
    // one-texel soft edge; third: a plus sign with rounded arm ends and a one-texel soft edge;
    // all white, tinted by the vertex colour
    private static unsafe Texture2D MakeAtlas()
    {
        var image = Raylib.GenImageColor(Cell * Cells, Cell, Raylib_cs.Color.Blank);
        var data = (byte*)image.Data;
        for (var y = 0; y < Cell; y++)
        {
            for (var x = 0; x < Cell * Cells; x++)
            {
                float a;
                if (x < Cell)
                {
                    var dx = (x + 0.5f) / Cell * 2f - 1f;
                    var dy = (y + 0.5f) / Cell * 2f - 1f;
                    var r2 = MathF.Min(1f, dx * dx + dy * dy);
                    a = (1f - r2) * (1f - r2);
                }
                else if (x < Cell * 2)
                {
                    var edge = MathF.Min(MathF.Min(x - Cell, Cell * 2 - 1 - x), MathF.Min(y, Cell - 1 - y));
                    a = Math.Clamp(edge - 0.5f, 0f, 1f);
                }
                else
                {
                    a = PlusCoverage(x - Cell * 2 + 0.5f, y + 0.5f);
                }
                var i = (y * Cell * Cells + x) * 4;
                data[i] = 255;
                data[i + 1] = 255;
                data[i + 2] = 255;
                data[i + 3] = (byte)(a * 255f);
            }
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, Raylib_cs.TextureWrap.Clamp);
        return texture;
    }

    // Two rounded bars (capsules) across the cell's centre: the distance to the nearer bar's
    // centre line, against the bar's half thickness, with a one-texel ramp at the rim.
    private static float PlusCoverage(float x, float y)
    {
        const float halfLength = Cell * 0.36f;
        const float halfThickness = Cell * 0.13f;
        var cx = MathF.Abs(x - Cell * 0.5f);
        var cy = MathF.Abs(y - Cell * 0.5f);
        var horizontal = MathF.Sqrt(MathF.Pow(MathF.Max(0f, cx - halfLength), 2) + cy * cy);
        var vertical = MathF.Sqrt(MathF.Pow(MathF.Max(0f, cy - halfLength), 2) + cx * cx);
        var distance = MathF.Min(horizontal, vertical) - halfThickness;
        return Math.Clamp(0.5f - distance, 0f, 1f);
    }
}
