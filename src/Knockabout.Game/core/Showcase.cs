using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Knockabout.Platform;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Core;

/// <summary>
/// A small lit scene that shows the renderer at work until the game's own start-up scene exists:
/// a floating island, a few primitives, a figure made of primitives, a camera, a sky and a title
/// label, all described by <c>content/showcase.json</c>.
/// </summary>
/// <remarks>
/// The file holds <c>sky</c>, <c>camera</c>, <c>objects</c> and <c>labels</c>. Colours are
/// "#RRGGBB" (or "#RRGGBBAA"), positions, rotations (Euler degrees) and sizes are [x, y, z]. An
/// object has a <c>name</c>, an optional <c>shape</c> (box, sphere, capsule, cylinder, plane) with
/// its <c>size</c> or <c>radius</c> and <c>height</c>, a <c>position</c>, <c>rotation</c>,
/// <c>scale</c>, a <c>color</c> and the other material values, and <c>children</c> placed
/// relative to it.
/// </remarks>
public static class Showcase
{
    /// <summary>The content file the scene is read from.</summary>
    public const string FileName = "showcase.json";

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Builds the showcase into the active scene (<paramref name="scene"/> while a
    /// <see cref="SceneManager.LoadSingle"/> builder runs). A missing or broken file is logged,
    /// naming the file and the field, and leaves the scene empty.
    /// </summary>
    public static void Build(Engine engine, Knockabout.Platform.Scene.Scene scene)
    {
        if (engine.Scenes.Active != scene)
        {
            throw new InvalidOperationException($"the showcase builds into the active scene, not '{scene.Name}'");
        }
        var path = Path.Combine(engine.Assets.ContentRoot, FileName);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), ReadOptions);
            var reader = new Reader(FileName);
            reader.Build(engine, doc.RootElement);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            engine.Log.Error($"The showcase could not be built from {path}: {e.Message}");
        }
    }

    private sealed class Reader(string file)
    {
        private readonly Dictionary<string, Texture> _textures = [];

        public void Build(Engine engine, JsonElement root)
        {
            if (Find(root, "sky", out var sky))
            {
                BuildSky(engine.CreateObject("Sky").AddComponent<SceneSky>(), sky, "sky");
            }
            if (Find(root, "camera", out var cam))
            {
                BuildCamera(engine.CreateObject("Camera"), cam, "camera");
            }
            if (Find(root, "objects", out var objects))
            {
                var i = 0;
                foreach (var o in Array(objects, "objects"))
                {
                    BuildObject(engine, null, o, $"objects[{i++}]");
                }
            }
            if (Find(root, "labels", out var labels))
            {
                var i = 0;
                foreach (var l in Array(labels, "labels"))
                {
                    BuildLabel(engine, l, $"labels[{i++}]");
                }
            }
        }

        private void BuildSky(SceneSky sky, JsonElement e, string at)
        {
            sky.SkyTop = Colour(e, "top", at, sky.SkyTop);
            sky.SkyHorizon = Colour(e, "horizon", at, sky.SkyHorizon);
            sky.SkyBottom = Colour(e, "bottom", at, sky.SkyBottom);
            sky.AmbientSky = Colour(e, "ambientSky", at, sky.AmbientSky);
            sky.AmbientGround = Colour(e, "ambientGround", at, sky.AmbientGround);
            sky.SunDirection = Vec3(e, "sunDirection", at, sky.SunDirection);
            sky.SunColor = Colour(e, "sunColor", at, sky.SunColor);
            sky.FogEnabled = Bool(e, "fog", at, sky.FogEnabled);
            sky.FogColor = Colour(e, "fogColor", at, sky.SkyHorizon);
            sky.FogStart = Number(e, "fogStart", at, sky.FogStart);
            sky.FogEnd = Number(e, "fogEnd", at, sky.FogEnd);
            sky.ShadowStrength = Number(e, "shadowStrength", at, sky.ShadowStrength);
        }

        private void BuildCamera(SceneObject o, JsonElement e, string at)
        {
            var cam = o.AddComponent<Camera>();
            o.Transform.Position = Vec3(e, "position", at, new Vector3(0, 5, -10));
            if (Find(e, "lookAt", out _))
            {
                o.Transform.LookAt(Vec3(e, "lookAt", at, Vector3.Zero));
            }
            else
            {
                o.Transform.EulerAngles = Vec3(e, "rotation", at, Vector3.Zero);
            }
            cam.FieldOfView = Number(e, "fieldOfView", at, cam.FieldOfView);
            cam.Near = Number(e, "near", at, cam.Near);
            cam.Far = Number(e, "far", at, cam.Far);
            cam.BackgroundColor = Colour(e, "background", at, cam.BackgroundColor);
        }

        private void BuildObject(Engine engine, Transform? parent, JsonElement e, string at)
        {
            var o = engine.CreateObject(Text(e, "name", at, "Object"), parent);
            o.Transform.LocalPosition = Vec3(e, "position", at, Vector3.Zero);
            o.Transform.LocalEulerAngles = Vec3(e, "rotation", at, Vector3.Zero);
            o.Transform.LocalScale = Vec3(e, "scale", at, Vector3.One);
            if (Find(e, "shape", out _))
            {
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = Shape(e, at);
                r.SharedMaterial = MaterialOf(e, at, o.Name);
                r.CastShadow = Bool(e, "castShadow", at, true);
                r.ReceiveShadow = Bool(e, "receiveShadow", at, true);
            }
            if (Find(e, "children", out var children))
            {
                var i = 0;
                foreach (var c in Array(children, at + ".children"))
                {
                    BuildObject(engine, o.Transform, c, $"{at}.children[{i++}]");
                }
            }
        }

        private void BuildLabel(Engine engine, JsonElement e, string at)
        {
            var o = engine.CreateObject(Text(e, "name", at, "Label"));
            o.Transform.Position = Vec3(e, "position", at, Vector3.Zero);
            o.Transform.EulerAngles = Vec3(e, "rotation", at, Vector3.Zero);
            var label = o.AddComponent<WorldLabel>();
            label.Text = Text(e, "text", at, "");
            label.Size = Number(e, "size", at, label.Size);
            label.Color = Colour(e, "color", at, label.Color);
            label.OutlineColor = Colour(e, "outline", at, label.OutlineColor);
            label.OutlineWidth = Number(e, "outlineWidth", at, label.OutlineWidth);
            label.Bold = Bool(e, "bold", at, label.Bold);
            label.Billboard = Bool(e, "billboard", at, label.Billboard);
        }

        private Mesh Shape(JsonElement e, string at)
        {
            var shape = Text(e, "shape", at, "");
            return shape switch
            {
                "box" => Mesh.Box(Vec3(e, "size", at, Vector3.One)),
                "sphere" => Mesh.Sphere(Number(e, "radius", at, 0.5f), Int(e, "slices", at, 12), Int(e, "stacks", at, 8)),
                "capsule" => Mesh.Capsule(Number(e, "radius", at, 0.5f), Number(e, "height", at, 2f), Int(e, "slices", at, 10), Int(e, "rings", at, 3)),
                "cylinder" => Mesh.Cylinder(Number(e, "radius", at, 0.5f), Number(e, "height", at, 2f), Int(e, "slices", at, 12)),
                "plane" => PlaneOf(e, at),
                _ => throw Fail(at, "shape", $"'{shape}' is not one of box, sphere, capsule, cylinder, plane"),
            };
        }

        private Mesh PlaneOf(JsonElement e, string at)
        {
            var size = Vec2(e, "size", at, new Vector2(10, 10));
            return Mesh.Plane(size.X, size.Y, Int(e, "subdivisions", at, 1));
        }

        private Material MaterialOf(JsonElement e, string at, string name)
        {
            var m = new Material(Colour(e, "color", at, Color.White))
            {
                Name = name,
                Emission = Colour(e, "emission", at, Color.Black),
                Specular = Number(e, "specular", at, 0.15f),
                Glossiness = Number(e, "glossiness", at, 0.4f),
                Unlit = Bool(e, "unlit", at, false),
                Transparent = Bool(e, "transparent", at, false),
                TextureScale = Vec2(e, "textureScale", at, Vector2.One),
                TextureOffset = Vec2(e, "textureOffset", at, Vector2.Zero),
            };
            if (Find(e, "texture", out var t))
            {
                m.MainTexture = TextureOf(t, at + ".texture");
            }
            return m;
        }

        // Procedural textures are named by their values, so equal ones share one upload.
        private Texture TextureOf(JsonElement e, string at)
        {
            if (Find(e, "path", out _))
            {
                return Texture.FromFile(Text(e, "path", at, ""));
            }
            var kind = Text(e, "kind", at, "");
            var size = Int(e, "size", at, 64);
            var cells = Math.Max(1, Int(e, "cells", at, 8));
            var a = Colour(e, "a", at, Color.White);
            var b = Colour(e, "b", at, new Color(0.85f, 0.85f, 0.85f));
            var key = string.Create(CultureInfo.InvariantCulture, $"showcase:{kind}:{size}:{cells}:{a.ToHex()}:{b.ToHex()}");
            if (_textures.TryGetValue(key, out var known))
            {
                return known;
            }
            Func<int, int, Color> pixel = kind switch
            {
                "checker" => (x, y) => ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b,
                "noise" => (x, y) => Color.Lerp(a, b, ValueNoise((x + 0.5f) * cells / size, (y + 0.5f) * cells / size, cells)),
                _ => throw Fail(at, "kind", $"'{kind}' is not one of checker, noise (or give a path)"),
            };
            var tex = Texture.Generated(key, size, size, pixel);
            _textures[key] = tex;
            return tex;
        }

        // smooth noise from a lattice of hashed values; the lattice wraps, so the texture tiles
        private static float ValueNoise(float x, float y, int cells)
        {
            var x0 = (int)MathF.Floor(x);
            var y0 = (int)MathF.Floor(y);
            var tx = x - x0;
            var ty = y - y0;
            tx = tx * tx * (3f - 2f * tx);
            ty = ty * ty * (3f - 2f * ty);
            float At(int i, int j) => Hash(((i % cells) + cells) % cells, ((j % cells) + cells) % cells);
            var top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * tx;
            var bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * tx;
            return top + (bottom - top) * ty;
        }

        // a fixed hash, so the texture is the same every run
        private static float Hash(int x, int y)
        {
            var h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFF) / 65535f;
        }

        private static bool Find(JsonElement e, string name, out JsonElement value)
        {
            value = default;
            return e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
        }

        private IEnumerable<JsonElement> Array(JsonElement e, string at) =>
            e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new FormatException($"{file}: {at} must be a list");

        private string Text(JsonElement e, string name, string at, string fallback)
        {
            if (!Find(e, name, out var v))
            {
                return fallback;
            }
            return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(at, name, "must be text");
        }

        private float Number(JsonElement e, string name, string at, float fallback)
        {
            if (!Find(e, name, out var v))
            {
                return fallback;
            }
            return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Fail(at, name, "must be a number");
        }

        private int Int(JsonElement e, string name, string at, int fallback)
        {
            if (!Find(e, name, out var v))
            {
                return fallback;
            }
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Fail(at, name, "must be a whole number");
        }

        private bool Bool(JsonElement e, string name, string at, bool fallback)
        {
            if (!Find(e, name, out var v))
            {
                return fallback;
            }
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(at, name, "must be true or false"),
            };
        }

        private Color Colour(JsonElement e, string name, string at, Color fallback)
        {
            var text = Text(e, name, at, "");
            if (text.Length == 0)
            {
                return fallback;
            }
            try
            {
                return Color.FromHex(text);
            }
            catch (FormatException x)
            {
                throw Fail(at, name, x.Message);
            }
        }

        private Vector3 Vec3(JsonElement e, string name, string at, Vector3 fallback)
        {
            var v = Floats(e, name, at, 3);
            return v == null ? fallback : new Vector3(v[0], v[1], v[2]);
        }

        private Vector2 Vec2(JsonElement e, string name, string at, Vector2 fallback)
        {
            var v = Floats(e, name, at, 2);
            return v == null ? fallback : new Vector2(v[0], v[1]);
        }

        private float[]? Floats(JsonElement e, string name, string at, int count)
        {
            if (!Find(e, name, out var v))
            {
                return null;
            }
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            {
                throw Fail(at, name, $"must be a list of {count} numbers");
            }
            var result = new float[count];
            var i = 0;
            foreach (var n in v.EnumerateArray())
            {
                result[i++] = n.ValueKind == JsonValueKind.Number ? n.GetSingle() : throw Fail(at, name, $"must be a list of {count} numbers");
            }
            return result;
        }

        private FormatException Fail(string at, string field, string problem) => new($"{file}: {at}.{field} {problem}");
    }
}
