/*
 * Compiles one GLSL program and wraps it in a raylib material, so that lighting, fog and surface
 * values reach the GPU through a few setters. The constructor needs an open raylib window, since
 * it creates GPU objects. For a 3D pass the caller runs SetScene first, then SetSurface and
 * SetTexture before each DrawMesh that uses Material. Uniforms and the diffuse map keep their last
 * values, so a draw that skips a setter inherits the previous mesh's look.
 */
using System.Numerics;
using Raylib_cs;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// The one shader every mesh is drawn with: sunlight with a soft wrap, sky and ground ambient,
/// a little specular and rim light, colour × texture × vertex colour, texture offset and scale,
/// emission and linear fog. Raylib fills mvp, matModel, matNormal, colDiffuse and texture0.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Normals go through matNormal with w = 0, so translation cannot shift them. Texture
    /// coordinates are scaled first and then offset: u = 0.5 with scale 2 and offset 0.25 samples
    /// at 1.25.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texTransform.zw + texTransform.xy;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Lighting runs only while surface.z is below 0.5; emission and fog apply to unlit surfaces
    /// too, and emission is added before fog, so distant glow fades as well. The wrap moves the
    /// dark edge past the terminator: d = 1 gives 1, d = 0 gives about 0.23, and d = -0.3 or less
    /// gives 0. The step cuts the highlight off on faces turned from the sun. Fog is linear: a
    /// start of 10 and an end of 30 give half fog at distance 20, and the 0.001 floor avoids
    /// dividing by zero when both are equal.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        uniform vec3 emission;
        uniform vec4 surface;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = base.rgb;
            if (surface.z < 0.5)
            {
                vec3 n = normalize(fragNormal);
                vec3 v = normalize(viewPos - fragPosition);
                float d = dot(n, toSun);
                // wrapped diffuse keeps the shaded side readable instead of flat black
                float diffuse = clamp((d + 0.3) / 1.3, 0.0, 1.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 h = normalize(toSun + v);
                float shininess = mix(6.0, 96.0, surface.y);
                float highlight = pow(max(dot(n, h), 0.0), shininess) * surface.x * step(0.0, d);
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.18;
                color = base.rgb * (ambient + sunColor * diffuse) + sunColor * highlight + ambientSky * rim;
            }
            color += emission;
            if (fogRange.z > 0.5 && surface.w > 0.5)
            {
                float dist = length(viewPos - fragPosition);
                float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>
    /// Uniform locations are looked up once here, so the per-draw setters need no search by name.
    /// </summary>
    private readonly int _toSun;
    private readonly int _sunColor;
    private readonly int _ambientSky;
    private readonly int _ambientGround;
    private readonly int _viewPos;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _emission;
    private readonly int _surface;
    private readonly int _texTransform;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // Stops start-up here instead of letting every later draw go through an unusable program.
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("the mesh shader did not compile");
        }
        // The strings must match the uniform names in the GLSL sources exactly; raylib reports an
        // unknown name as -1 rather than throwing.
        _toSun = Loc("toSun");
        _sunColor = Loc("sunColor");
        _ambientSky = Loc("ambientSky");
        _ambientGround = Loc("ambientGround");
        _viewPos = Loc("viewPos");
        _fogColor = Loc("fogColor");
        _fogRange = Loc("fogRange");
        _emission = Loc("emission");
        _surface = Loc("surface");
        _texTransform = Loc("texTransform");
        Material = Raylib.LoadMaterialDefault();
        // Material now refers to the same program as Shader, so unloading the material releases
        // both; a separate unload would free it twice.
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The raylib material every draw goes through; its diffuse map's colour and texture change per draw.</summary>
    public Raylib_cs.Material Material;

    /// <summary>
    /// toSun points from the surface towards the sun and must have unit length, because the shader
    /// does not normalise it. fogRange holds the start distance, the end distance and a switch that
    /// counts as on above 0.5.
    /// </summary>
    public void SetScene(Vector3 toSun, Vector3 sunColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 viewPos, Vector3 fogColor, Vector3 fogRange)
    {
        Set(_toSun, toSun);
        Set(_sunColor, sunColor);
        Set(_ambientSky, ambientSky);
        Set(_ambientGround, ambientGround);
        Set(_viewPos, viewPos);
        Set(_fogColor, fogColor);
        Set(_fogRange, fogRange);
    }

    /// <summary>
    /// surface packs specular strength, glossiness from 0 to 1 (exponent 6 to 96), the unlit switch
    /// and the fog switch; fog shows only if the scene's switch is on as well. texTransform holds
    /// the offset in xy and the scale in zw.
    /// </summary>
    public void SetSurface(Vector3 emission, Vector4 surface, Vector4 texTransform)
    {
        Set(_emission, emission);
        Raylib.SetShaderValue(Shader, _surface, surface, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _texTransform, texTransform, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Maps is a pointer to native memory, so this write also reaches the copy of Material passed
    /// to DrawMesh. The texture is only borrowed and stays owned by the caller.
    /// </summary>
    public unsafe void SetTexture(Texture2D texture, Raylib_cs.Color tint)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
    }

    public unsafe void Dispose()
    {
        // the diffuse map holds whichever cached texture was drawn last: hand the material back
        // raylib's own texture, so unloading it frees only the maps and our shader
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.UnloadMaterial(Material);
    }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
}
