using System.Diagnostics;
using System.Numerics;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Rendering;
using Raylib_cs;
using GameMesh = Knockabout.Platform.Rendering.Mesh;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Draws the game's icon requests (<see cref="IconRequests"/>): each mesh, turned as asked, into
/// a render texture through an orthographic camera sized to the turned mesh's outline, with
/// the scene's lit shader and a soft key light from the upper left, then reads the picture back
/// for the UI atlas and reports the request fulfilled. Runs before anything else of a frame is
/// drawn, so a picture asked for in one frame shows in the next.
/// </summary>
/// <remarks>
/// The render is made at <see cref="Supersample"/> times the asked size and shrunk on the way
/// back, which antialiases the outline (render textures have no multisampling). Blending stores
/// premultiplied colour with the right alpha (see <c>notes/raylib.md</c>: the default blend
/// squares the alpha of anything half transparent). Like the scene pass, our own left-handed
/// matrices replace raylib's, so the faces OpenGL calls front are culled.
/// </remarks>
internal sealed class IconRenderer
{
    /// <summary>Render texels per picture pixel along each side.</summary>
    public const int Supersample = 3;

    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int MaxRenderSide = 2048;
    // from the upper left and a little in front: the faces turned to the camera catch it
    private static readonly Vector3 ToKeyLight = Vector3.Normalize(new Vector3(-0.45f, 0.75f, -0.6f));
    // kept low enough that a face turned full to the light stays below white: pictures go on
    // light tiles, and a bright steel blade must still show its edge against them
    private static readonly Vector3 KeyColour = new(0.64f, 0.62f, 0.6f);
    private static readonly Vector3 SkyFill = new(0.36f, 0.38f, 0.42f);
    private static readonly Vector3 GroundFill = new(0.2f, 0.19f, 0.19f);

    /// <summary>Pictures drawn so far.</summary>
    public int Drawn { get; private set; }

    /// <summary>Draws every pending request into <paramref name="output"/> and reports each fulfilled. Call outside any 3D or texture pass.</summary>
    public void DrawPending(IconRequests requests, MeshCache meshes, TextureCache textures, LitShader shader, RenderedSprites output, Log log)
    {
        if (requests.Pending.Count == 0)
        {
            return;
        }
        var clock = Stopwatch.StartNew();
        var count = requests.Pending.Count;
        Rlgl.DrawRenderBatchActive();
        // fulfilling shrinks the list it comes from
        foreach (var request in requests.Pending.ToArray())
        {
            var factor = Math.Max(1, Math.Min(Supersample, MaxRenderSide / request.Size));
            var pixels = Render(request, factor, meshes, textures, shader);
            output.Add(request.SpriteName, request.Size, request.Size, pixels);
            requests.Fulfil(request.SpriteName);
            Drawn++;
        }
        log.Info($"Icons: {count} pictures drawn in {clock.Elapsed.TotalMilliseconds:0} ms");
    }

    private static unsafe byte[] Render(IconRequest request, int factor, MeshCache meshes, TextureCache textures, LitShader shader)
    {
        var side = request.Size * factor;
        var target = Raylib.LoadRenderTexture(side, side);
        try
        {
            Raylib.BeginTextureMode(target);
            var bg = request.Background;
            // premultiplied, as everything drawn over it will be
            Raylib.ClearBackground(new Raylib_cs.Color(
                ColorConvert.Byte(bg.R * bg.A), ColorConvert.Byte(bg.G * bg.A), ColorConvert.Byte(bg.B * bg.A), ColorConvert.Byte(bg.A)));
            if (request.Mesh.VertexCount > 0)
            {
                DrawMesh(request, meshes, textures, shader);
            }
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                {
                    Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                }
                var bytes = new ReadOnlySpan<byte>(image.Data, side * side * 4);
                return IconPixels.Finish(bytes, request.Size, factor);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    private static void DrawMesh(IconRequest request, MeshCache meshes, TextureCache textures, LitShader shader)
    {
        var model = Matrix4x4.CreateFromQuaternion(request.ViewRotation);
        Frame(request.Mesh, model, request.Padding, out var view, out var projection, out var eye);

        // raylib's camera only opens the pass (depth test on); our matrices replace its own
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Orthographic));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableBackfaceCulling();
        // colour blends as usual and comes out premultiplied over the cleared background;
        // alpha adds up as coverage instead of being multiplied by itself
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);

        shader.SetScene(ToKeyLight, KeyColour, SkyFill, GroundFill, eye, Vector3.Zero, Vector3.Zero);
        var m = request.Material;
        var colour = m.Transparent ? m.Color : m.Color.WithAlpha(1f);
        shader.SetTexture(textures.Get(m.MainTexture), ColorConvert.ToRaylib(colour));
        shader.SetSurface(
            ColorConvert.Rgb(m.Emission),
            new Vector4(m.Specular, m.Glossiness, m.Unlit ? 1f : 0f, 0f),
            new Vector4(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y));
        Raylib.DrawMesh(meshes.Get(request.Mesh), shader.Material, Matrix4x4.Transpose(model));

        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The view and orthographic projection that fit the turned mesh's outline into a square with
    /// <paramref name="padding"/> of its side free on each side, and where the eye is (far in front).
    /// </summary>
    internal static void Frame(GameMesh mesh, Matrix4x4 model, float padding, out Matrix4x4 view, out Matrix4x4 projection, out Vector3 eye)
    {
        // the vertices themselves, not the box around them: a long diagonal weapon fills its square
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            var q = Vector3.Transform(p, model);
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        var centre = (min + max) * 0.5f;
        var half = MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f / (1f - 2f * padding);
        if (half < 1e-6f)
        {
            half = 1f;
        }
        var depth = max.Z - min.Z;
        // the camera one unit in front of the nearest point, looking along +Z
        var cameraZ = min.Z - 1f;
        view = Matrix4x4.CreateTranslation(-centre.X, -centre.Y, -cameraZ);
        const float near = 0.5f;
        var far = depth + 1.5f;
        projection = new Matrix4x4(
            1f / half, 0, 0, 0,
            0, 1f / half, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
        // far off, so the view direction is the same everywhere, as an orthographic camera's is
        eye = new Vector3(centre.X, centre.Y, cameraZ - 100f * MathF.Max(half, depth));
    }
}
