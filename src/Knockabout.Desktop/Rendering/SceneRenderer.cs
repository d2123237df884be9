using System.Diagnostics;
using System.Numerics;
using Knockabout.Platform;
using Knockabout.Platform.Mathematics;
using Color = Knockabout.Platform.Mathematics.Color;
using Knockabout.Platform.Rendering;
using Raylib_cs;
using GameCamera = Knockabout.Platform.Rendering.Camera;
using GameMaterial = Knockabout.Platform.Rendering.Material;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Draws an engine's scene each frame: first any pictures the game asked for (<see cref="IconRenderer"/>),
/// then the sky, the meshes through the active camera (glowing and outlined where highlighted),
/// the shadow blobs, the world labels, the particles, then the overlays (the UI, then the
/// off-screen indicators). Reads the scene only, and reports the pictures it drew.
/// </summary>
/// <remarks>
/// The world is left-handed (+X right, +Y up, +Z into the screen). The camera's own view and
/// projection matrices (the ones <see cref="GameCamera.WorldToScreen"/> uses) replace raylib's
/// right-handed ones inside the 3D pass; seen through them, a front face winds clockwise on
/// screen, so the pass culls the faces OpenGL calls front (counter-clockwise).
/// </remarks>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private static readonly GameMaterial DefaultMaterial = new(Color.White);
    private static readonly Vector3 DefaultSun = new(0.35f, -1f, 0.45f);
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly LitShader _shader = new();
    private readonly BlobShadows _shadows = new();
    private readonly ParticleRenderer _particles = new();
    private readonly HighlightRenderer _highlights = new();
    private readonly IconRenderer _icons = new();
    private readonly FontLibrary _fonts;
    private readonly LabelRenderer _labels;
    private readonly RenderContext _context;
    private readonly Knockabout.Platform.Logging.Log _log;
    private readonly List<int> _transparent = [];
    private readonly Stopwatch _drawClock = new();
    private DrawItem[] _items = new DrawItem[256];
    private uint[] _opaqueKeys = new uint[256];
    private int[] _opaqueOrder = new int[256];
    private int _itemCount;
    private readonly Comparison<int> _farToNear;

    public SceneRenderer(string contentRoot, Knockabout.Platform.Logging.Log log)
    {
        _log = log;
        _textures = new TextureCache(contentRoot, log);
        _fonts = new FontLibrary(contentRoot, log);
        _labels = new LabelRenderer(_fonts);
        _context = new RenderContext(_fonts, _textures);
        // the arrows point into the level, so the screens and menus over the level cover them too
        Overlays.Add(new IndicatorRenderer());
        Overlays.Add(new UiRenderer());
        _farToNear = (a, b) => _items[b].ViewDepth.CompareTo(_items[a].ViewDepth);
    }

    /// <summary>The fonts the scene and the overlays draw with.</summary>
    public FontLibrary Fonts => _fonts;

    /// <summary>Drawn after the scene in this order: the off-screen indicators, then the UI.</summary>
    public List<IOverlayRenderer> Overlays { get; } = [];

    /// <summary>Show frame statistics in the top-left corner.</summary>
    public bool ShowStats { get; set; }

    /// <summary>Meshes drawn last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Pictures drawn for icon requests so far.</summary>
    public int IconsDrawn => _icons.Drawn;

    /// <summary>Main-thread milliseconds of the last frame's drawing (before the buffer swap).</summary>
    public double DrawMilliseconds { get; private set; }

    /// <summary>Draws one frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Engine engine)
    {
        _drawClock.Restart();
        if (engine.GetSystem<IconRequests>() is { } requests)
        {
            _icons.DrawPending(requests, _meshes, _textures, _shader, _context.Sprites, _log);
        }
        var world = RenderWorld.Of(engine);
        var camera = world.ActiveCamera;
        var sky = world.ActiveSky;
        var screen = engine.Screen;
        SkyBackground.Draw(camera, sky, _textures, screen);
        DrawCalls = 0;
        Triangles = 0;
        if (camera != null)
        {
            Draw3D(world, camera, sky, screen);
            _labels.DrawBillboards(world.Labels, camera, screen);
        }
        _context.Width = screen.Width;
        _context.Height = screen.Height;
        foreach (var overlay in Overlays)
        {
            overlay.Draw(engine, _context);
        }
        DrawMilliseconds = _drawClock.Elapsed.TotalMilliseconds;
        if (ShowStats)
        {
            DrawStats(engine);
        }
    }

    public void Dispose()
    {
        foreach (var overlay in Overlays)
        {
            (overlay as IDisposable)?.Dispose();
        }
        _meshes.Dispose();
        _textures.Dispose();
        _shadows.Dispose();
        _particles.Dispose();
        _fonts.Dispose();
        _shader.Dispose();
    }

    private void Draw3D(RenderWorld world, GameCamera camera, SceneSky? sky, Screen screen)
    {
        var view = camera.ViewMatrix;
        var projection = camera.GetProjectionMatrix(screen.Aspect);
        CollectItems(world, view, camera, screen.Aspect);
        _highlights.Prepare(world.Highlights);

        // raylib's own camera only opens the pass (and EndMode3D closes it); our matrices replace its
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableBackfaceCulling();

        SetSceneUniforms(camera, sky);
        _transparent.Clear();
        var opaque = 0;
        for (var i = 0; i < _itemCount; i++)
        {
            ref var item = ref _items[i];
            if (!item.Visible)
            {
                continue;
            }
            var material = item.Renderer.RenderedMaterial ?? DefaultMaterial;
            if (material.Transparent)
            {
                _transparent.Add(i);
                continue;
            }
            _opaqueKeys[opaque] = _textures.Get(material.MainTexture).Id;
            _opaqueOrder[opaque] = i;
            opaque++;
        }
        // Software GL pays dearly for every change of bound texture (~0.1 ms), far more than for
        // a draw call, so opaque meshes go grouped by texture; their order does not matter.
        Array.Sort(_opaqueKeys, _opaqueOrder, 0, opaque);
        for (var k = 0; k < opaque; k++)
        {
            DrawOne(ref _items[_opaqueOrder[k]], opaque: true);
        }
        _highlights.DrawOutlines(_shader, _meshes, _textures.White);
        _shadows.Draw(_items.AsSpan(0, _itemCount), camera.Transform.Position, sky?.ShadowStrength ?? 0.4f, sky?.SunDirection ?? DefaultSun);
        _labels.DrawFixed(world.Labels);
        if (_transparent.Count > 0)
        {
            _transparent.Sort(_farToNear);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var i in _transparent)
            {
                DrawOne(ref _items[i], opaque: false);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        _particles.Draw(world.ParticleSystems, camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    private void CollectItems(RenderWorld world, Matrix4x4 view, GameCamera camera, float aspect)
    {
        var renderers = world.Renderers;
        if (_items.Length < renderers.Count)
        {
            _items = new DrawItem[Math.Max(renderers.Count, _items.Length * 2)];
            _opaqueKeys = new uint[_items.Length];
            _opaqueOrder = new int[_items.Length];
        }
        var tanY = MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f);
        var tanX = tanY * aspect;
        var secY = MathF.Sqrt(1f + tanY * tanY);
        var secX = MathF.Sqrt(1f + tanX * tanX);
        _itemCount = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null)
            {
                continue;
            }
            ref var item = ref _items[_itemCount++];
            item.Renderer = r;
            item.World = r.WorldMatrix;
            item.Bounds = r.Mesh.Bounds.Transform(item.World);
            // sphere against the view frustum: what lies wholly outside costs no triangles
            var c = Vector3.Transform(item.Bounds.Center, view);
            var radius = item.Bounds.Extents.Length();
            item.ViewDepth = c.Z;
            item.Visible = c.Z + radius > camera.Near && c.Z - radius < camera.Far
                && MathF.Abs(c.X) <= c.Z * tanX + radius * secX
                && MathF.Abs(c.Y) <= c.Z * tanY + radius * secY;
        }
    }

    private void SetSceneUniforms(GameCamera camera, SceneSky? sky)
    {
        var s = sky;
        var toSun = -MathX.NormalizedOrZero(s?.SunDirection ?? DefaultSun);
        if (toSun == Vector3.Zero)
        {
            toSun = Vector3.UnitY;
        }
        _shader.SetScene(
            toSun,
            s == null ? new Vector3(0.8f) : ColorConvert.Rgb(s.SunColor),
            s == null ? new Vector3(0.45f) : ColorConvert.Rgb(s.AmbientSky),
            s == null ? new Vector3(0.25f) : ColorConvert.Rgb(s.AmbientGround),
            camera.Transform.Position,
            s == null ? Vector3.Zero : ColorConvert.Rgb(s.FogColor),
            s == null ? Vector3.Zero : new Vector3(s.FogStart, s.FogEnd, s.FogEnabled ? 1f : 0f));
    }

    private void DrawOne(ref DrawItem item, bool opaque)
    {
        var r = item.Renderer;
        var m = r.RenderedMaterial ?? DefaultMaterial;
        var gpu = _meshes.Get(r.Mesh!);
        var colour = m.Color;
        if (opaque)
        {
            colour = colour.WithAlpha(1f);
        }
        _shader.SetTexture(_textures.Get(m.MainTexture), ColorConvert.ToRaylib(colour));
        _shader.SetSurface(
            ColorConvert.Rgb(m.Emission) + _highlights.GlowOf(r),
            new Vector4(m.Specular, m.Glossiness, m.Unlit ? 1f : 0f, m.Fog ? 1f : 0f),
            new Vector4(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y));
        Raylib.DrawMesh(gpu, _shader.Material, Matrix4x4.Transpose(item.World));
        DrawCalls++;
        Triangles += r.Mesh!.TriangleCount;
    }

    private void DrawStats(Engine engine)
    {
        var text = $"{Raylib.GetFPS()} fps  draw {DrawMilliseconds:0.0} ms\n{DrawCalls} meshes  {Triangles} tris  {_shadows.Count} blobs\n{engine.ObjectCount} objects  {_particles.Count} particles";
        var font = _fonts.Regular;
        Raylib.DrawRectangle(4, 4, 250, 62, new Raylib_cs.Color(0, 0, 0, 140));
        Raylib.DrawTextEx(font, text, new Vector2(10, 8), 17, 0.5f, Raylib_cs.Color.White);
    }
}
