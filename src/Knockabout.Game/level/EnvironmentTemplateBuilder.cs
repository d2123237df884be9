using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Knockabout.Game.Core;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Level;

/// <summary>
/// Reads environment files (<c>content/environments/&lt;name&gt;.json</c>, kind "environment"):
/// their <see cref="EnvironmentData"/> (<see cref="EnvironmentData.Load(AssetLoader, string)"/>)
/// and, as the "environment" template builder, their scenery: distant floating rocks, clouds, a
/// skyline of towers and an optional sea (or desert floor) far below, under a root object named
/// after the environment.
/// </summary>
/// <remarks>
/// <para>The file (every part but "kind" and "name" is optional):</para>
/// <code>
/// { "kind": "environment", "name": "meadow",
///   "sky": { "top": "#3F86D8", "horizon": "#E4F1F7", "bottom": "#9CC8EC", "ambientSky": "#8FA9C4",
///            "ambientGround": "#5C5448", "sunDirection": [0.5, -1, 0.4], "sunColor": "#FFF2DC",
///            "fog": true, "fogColor": "#E4F1F7", "fogStart": 60, "fogEnd": 320, "shadowStrength": 0.5 },
///   "mainTexture":   { "generator": "windows", ... },   // the buildings' texture
///   "natureTexture": { "generator": "island", ... },    // the islands' atlas (see ProceduralTexture)
///   "scenery": { "seed": 5, "center": [0, 0, 40],
///     "rocks":  { "count": 16, "distance": [80, 190], "height": [-55, 15], "size": [5, 16], "tint": "#FFFFFF", "trees": 0.5, "plant": "fir" },
///     "clouds": { "count": 12, "distance": [60, 230], "height": [-30, 40], "size": [10, 24], "color": "#FFFFFF", "glow": 0.3 },
///     "towers": { "count": 14, "distance": [90, 220], "base": -160, "top": [0, 40], "width": [8, 18], "glow": 0.2 },
///     "water":  { "height": -120, "size": 1600, "color": "#62B6CF", "texture": { ... }, "textureScale": [40, 40], "scroll": [0.01, 0.004] } } }
/// </code>
/// <para>Rocks and clouds are scattered round <c>center</c> at a horizontal distance in
/// <c>distance</c> and a height in <c>height</c>, from the fixed <c>seed</c>. Rocks are small
/// islands dressed in the nature texture (tinted), a share <c>trees</c> of them with plants on
/// top (<c>plant</c>: "fir" or "cactus"); clouds are clusters of flattened spheres; towers are
/// buildings in the main texture rising from <c>base</c> to a height in <c>top</c>, lit from
/// within by <c>glow</c> (a night's windows). A "sky" section makes the
/// <see cref="EnvironmentData.SkyBox"/>; without it the scene's sky stays. Unknown fields are refused.</para>
/// </remarks>
public static class EnvironmentTemplateBuilder
{
    /// <summary>The value of an environment file's "kind".</summary>
    public const string Kind = "environment";

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Registers this builder for files of kind "environment" with <paramref name="assets"/>.</summary>
    public static void Register(AssetLoader assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterTemplateBuilder(Kind, Build);
    }

    /// <summary>Builds the scenery template of the environment file <paramref name="file"/>.</summary>
    /// <exception cref="AssetLoadException">The file is malformed; the message names the file and the field.</exception>
    public static SceneObject Build(JsonElement root, AssetReference file) => Read(ContentReader.Root(file, root), file).Template;

    // The game flow reads environment files through EnvironmentData.Load, which cannot name the
    // level; hand it the reader as soon as the game's assembly loads, before any game exists.
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "Hands a pure function to a type of the same assembly; no game state.")]
    internal static void LendReaderToEnvironmentData() => EnvironmentData.Reader = ReadData;

    /// <summary>Reads the data of an environment file from its text.</summary>
    internal static EnvironmentData ReadData(AssetReference file, string text)
    {
        return ContentReader.Read(file.Id, text, r => Read(r, file).Data);
    }

    // The data and the scenery template: both are built each time, so a file with broken scenery
    // fails as data too and an environment never loads half right.
    private static (EnvironmentData Data, SceneObject Template) Read(ContentReader r, AssetReference file)
    {
        r.OnlyFields("kind", "name", "sky", "mainTexture", "natureTexture", "scenery");
        r.Choice("kind", null, Kind);
        var data = new EnvironmentData
        {
            Name = r.String("name"),
            environmentTemplate = file,
        };
        if (r.OptionalObject("sky") is { } sky)
        {
            data.SkyBox = ReadSky(sky);
        }
        if (r.OptionalObject("mainTexture") is { } main)
        {
            data.MainTexture = ProceduralTexture.Read(main);
        }
        if (r.OptionalObject("natureTexture") is { } nature)
        {
            data.NatureTexture = ProceduralTexture.Read(nature);
        }
        var template = SceneObject.CreateTemplate(data.Name);
        if (r.OptionalObject("scenery") is { } scenery)
        {
            BuildScenery(template, scenery, data);
        }
        return (data, template);
    }

    private static EnvironmentSky ReadSky(ContentReader s)
    {
        s.OnlyFields("top", "horizon", "bottom", "ambientSky", "ambientGround", "sunDirection", "sunColor", "fog", "fogColor", "fogStart", "fogEnd", "shadowStrength");
        var d = new EnvironmentSky();
        var sun = s.Vector3("sunDirection", d.SunDirection);
        if (sun.LengthSquared() < 1e-6f)
        {
            throw s.Error("sunDirection", "must not be zero");
        }
        var horizon = s.Color("horizon", d.SkyHorizon);
        var fogStart = s.Float("fogStart", d.FogStart, min: 0f);
        var fogEnd = s.Float("fogEnd", d.FogEnd, min: 0f);
        if (fogEnd <= fogStart)
        {
            throw s.Error("fogEnd", $"must lie beyond fogStart ({fogStart}), found {fogEnd}");
        }
        return new EnvironmentSky
        {
            SkyTop = s.Color("top", d.SkyTop),
            SkyHorizon = horizon,
            SkyBottom = s.Color("bottom", d.SkyBottom),
            AmbientSky = s.Color("ambientSky", d.AmbientSky),
            AmbientGround = s.Color("ambientGround", d.AmbientGround),
            SunDirection = sun,
            SunColor = s.Color("sunColor", d.SunColor),
            FogEnabled = s.Bool("fog", d.FogEnabled),
            // fog fades into the horizon unless told otherwise, so far things melt into the sky
            FogColor = s.Color("fogColor", horizon),
            FogStart = fogStart,
            FogEnd = fogEnd,
            ShadowStrength = s.Float("shadowStrength", d.ShadowStrength, min: 0f, max: 1f),
        };
    }

    // ------------------------------------------------------------------ scenery

    private static void BuildScenery(SceneObject root, ContentReader s, EnvironmentData data)
    {
        s.OnlyFields("seed", "center", "rocks", "clouds", "towers", "water");
        var random = new ContentRandom((uint)s.Int("seed", 1, min: 0));
        var center = s.Vector3("center", Vector3.Zero);
        if (s.OptionalObject("rocks") is { } rocks)
        {
            BuildRocks(root.CreateChild("Rocks"), rocks, center, data, ref random);
        }
        if (s.OptionalObject("clouds") is { } clouds)
        {
            BuildClouds(root.CreateChild("Clouds"), clouds, center, ref random);
        }
        if (s.OptionalObject("towers") is { } towers)
        {
            BuildTowers(root.CreateChild("Towers"), towers, center, data, ref random);
        }
        if (s.OptionalObject("water") is { } water)
        {
            BuildWater(root, water);
        }
    }

    private static void BuildRocks(SceneObject parent, ContentReader r, Vector3 center, EnvironmentData data, ref ContentRandom random)
    {
        r.OnlyFields("count", "distance", "height", "size", "tint", "trees", "plant");
        var count = r.Int("count", 12, min: 0, max: 80);
        var distance = r.Range("distance", new Vector2(80, 190), min: 0f);
        var height = r.Range("height", new Vector2(-50, 15));
        var size = r.Range("size", new Vector2(5, 16), min: 0.5f);
        var tint = r.Color("tint", Color.White);
        var treeShare = r.Float("trees", 0.4f, min: 0f, max: 1f);
        var cactus = r.Choice("plant", "fir", "fir", "cactus") == "cactus";
        var texture = data.NatureTexture ?? LevelTemplateBuilder.DefaultNatureTexture;
        var material = new Material(tint) { Name = "scenery rock", MainTexture = texture, Specular = 0.02f };
        var foliage = new Material(Color.Lerp(tint, Color.Black, 0.15f)) { Name = "scenery tree", MainTexture = texture, Specular = 0.02f };
        for (var i = 0; i < count; i++)
        {
            var rock = parent.CreateChild("Rock");
            rock.Transform.LocalPosition = Scatter(center, distance, height, ref random);
            rock.Transform.LocalEulerAngles = new Vector3(0, random.Range(0f, 360f), 0);
            var width = random.Range(size.X, size.Y);
            var outline = SmallOutline(width, random.Range(0.75f, 1.25f) * width, ref random);
            var (top, under) = LowPolyMesh.Island("scenery rock", outline, width * random.Range(0.7f, 1.2f), 3, ref random);
            Renderer(rock.CreateChild("Top"), top, material);
            Renderer(rock.CreateChild("Rock"), under, material);
            if (random.Next() < treeShare)
            {
                var trees = 1 + (int)(random.Next() * 3f);
                for (var t = 0; t < trees; t++)
                {
                    var tree = rock.CreateChild("Tree");
                    var spot = outline[(int)(random.Next() * outline.Count) % outline.Count] * random.Range(0.1f, 0.55f);
                    tree.Transform.LocalPosition = new Vector3(spot.X, 0f, spot.Y);
                    var tall = width * random.Range(0.25f, 0.4f);
                    var u = random.Range(0.15f, 0.75f);
                    Renderer(tree, cactus ? LowPolyMesh.Cactus("scenery cactus", tall * 0.8f, u) : LowPolyMesh.Tree("scenery tree", tall, u), foliage);
                }
            }
        }
    }

    private static void BuildClouds(SceneObject parent, ContentReader r, Vector3 center, ref ContentRandom random)
    {
        r.OnlyFields("count", "distance", "height", "size", "color", "glow");
        var count = r.Int("count", 10, min: 0, max: 80);
        var distance = r.Range("distance", new Vector2(60, 230), min: 0f);
        var height = r.Range("height", new Vector2(-30, 40));
        var size = r.Range("size", new Vector2(10, 24), min: 0.5f);
        var color = r.Color("color", Color.White);
        var glow = r.Float("glow", 0.3f, min: 0f, max: 1f);
        var material = new Material(color) { Name = "cloud", Specular = 0f, Emission = new Color(color.R * glow, color.G * glow, color.B * glow) };
        // one shared low sphere: clouds are many, and soft shapes need few facets
        var puff = Mesh.Sphere(0.5f, 9, 5);
        for (var i = 0; i < count; i++)
        {
            var cloud = parent.CreateChild("Cloud");
            cloud.Transform.LocalPosition = Scatter(center, distance, height, ref random);
            cloud.Transform.LocalEulerAngles = new Vector3(0, random.Range(0f, 360f), 0);
            var length = random.Range(size.X, size.Y);
            var puffs = 3 + (int)(random.Next() * 2.99f);
            for (var p = 0; p < puffs; p++)
            {
                var along = puffs == 1 ? 0f : (p / (puffs - 1f) - 0.5f) * length * 0.7f;
                // the middle puffs are the biggest, which gives the cloud its heap
                var bulk = length * (0.55f - 0.25f * MathF.Abs(along) / length) * random.Range(0.8f, 1.15f);
                var o = cloud.CreateChild("Puff");
                o.Transform.LocalPosition = new Vector3(along, random.Range(-0.05f, 0.1f) * bulk, random.Range(-0.15f, 0.15f) * bulk);
                o.Transform.LocalScale = new Vector3(bulk * 1.3f, bulk * 0.45f, bulk);
                Renderer(o, puff, material);
            }
        }
    }

    private static void BuildTowers(SceneObject parent, ContentReader r, Vector3 center, EnvironmentData data, ref ContentRandom random)
    {
        r.OnlyFields("count", "distance", "base", "top", "width", "glow");
        var count = r.Int("count", 12, min: 0, max: 60);
        var distance = r.Range("distance", new Vector2(90, 220), min: 0f);
        var floor = r.Float("base", -160f);
        var top = r.Range("top", new Vector2(0, 40));
        if (top.X <= floor)
        {
            throw r.Error("top", $"must lie above the base ({floor}), found {top.X}");
        }
        var width = r.Range("width", new Vector2(8, 18), min: 1f);
        var glow = r.Float("glow", 0f, min: 0f, max: 1f);
        var material = new Material(Color.White)
        {
            Name = "scenery tower",
            MainTexture = data.MainTexture ?? LevelTemplateBuilder.DefaultBuildingTexture,
            Specular = 0.2f,
            Emission = new Color(glow, glow, glow),
        };
        for (var i = 0; i < count; i++)
        {
            var tower = parent.CreateChild("Tower");
            var at = Scatter(center, distance, Vector2.Zero, ref random);
            tower.Transform.LocalPosition = new Vector3(at.X, floor, at.Z);
            tower.Transform.LocalEulerAngles = new Vector3(0, random.Range(0f, 90f), 0);
            var size = new Vector3(random.Range(width.X, width.Y), random.Range(top.X, top.Y) - floor, random.Range(width.X, width.Y));
            Renderer(tower, LowPolyMesh.Building("scenery tower", size), material);
        }
    }

    private static void BuildWater(SceneObject root, ContentReader r)
    {
        r.OnlyFields("height", "size", "color", "texture", "textureScale", "scroll");
        var size = r.Float("size", 1600f, min: 1f, max: 5000f);
        var material = new Material(r.Color("color", Color.FromHex("#62B6CF")))
        {
            Name = "water",
            Specular = 0.5f,
            Glossiness = 0.85f,
            TextureScale = r.Vector2("textureScale", new Vector2(40, 40)),
        };
        if (r.OptionalObject("texture") is { } texture)
        {
            material.MainTexture = ProceduralTexture.Read(texture);
        }
        var water = root.CreateChild("Water");
        water.Transform.LocalPosition = new Vector3(0, r.Float("height", -120f), 0);
        Renderer(water, Mesh.Plane(size, size, 1), material);
        var scroll = r.Vector2("scroll", new Vector2(0.01f, 0.004f));
        var waves = water.AddComponent<FakeWoter_Original>();
        waves.Scrollx = scroll.X;
        waves.Scrolly = scroll.Y;
    }

    private static Vector3 Scatter(Vector3 center, Vector2 distance, Vector2 height, ref ContentRandom random)
    {
        var angle = random.Range(0f, MathF.Tau);
        var d = random.Range(distance.X, distance.Y);
        return center + new Vector3(MathF.Cos(angle) * d, random.Range(height.X, height.Y), MathF.Sin(angle) * d);
    }

    private static List<Vector2> SmallOutline(float width, float depth, ref ContentRandom random)
    {
        var n = 7 + (int)(random.Next() * 3f);
        var points = new List<Vector2>(n);
        for (var i = 0; i < n; i++)
        {
            var angle = MathF.Tau * (i + random.Range(-0.2f, 0.2f)) / n;
            var k = random.Range(0.85f, 1.1f) * 0.5f;
            points.Add(new Vector2(MathF.Cos(angle) * width * k, MathF.Sin(angle) * depth * k));
        }
        return points;
    }

    private static void Renderer(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        // scenery is far away: its blobs would be lost, and each one costs a search of every renderer
        r.CastShadow = false;
        r.ReceiveShadow = false;
    }
}
