using System.Collections.Concurrent;
using System.Numerics;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Injection;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// Builds the coin template from <c>pickups/coin.json</c> (a missing file leaves the built-in
/// values; a malformed one throws an <see cref="AssetLoadException"/> that names the file and
/// the field): a <see cref="CoinController"/> on a small rigid body that keeps upright, with a
/// solid ball and a larger pick-up volume, and under it the spinning coin: a thin gold disc with
/// a raised rim, standing on its edge.
/// </summary>
public static class CoinTemplate
{
    /// <summary>The coin file.</summary>
    public const string Path = "pickups/coin.json";

    /// <summary>Name of the template and of its copies.</summary>
    public const string Name = "Coin";

    /// <summary>Name of the spinning model's object.</summary>
    public const string ModelName = "Model";

    // one mesh per coin size for every level, so the window uploads it once
    private static readonly ConcurrentDictionary<(float, float), Mesh> Meshes = new();

    private static readonly Material Gold = new(Color.FromHex("#FFC83A")) { Name = "coin", Specular = 1f, Glossiness = 0.92f, Emission = new Color(0.3f, 0.19f, 0f) };

    /// <summary>Builds the template.</summary>
    /// <exception cref="AssetLoadException">The coin file is malformed.</exception>
    public static CoinController Build(string contentRoot)
    {
        var r = PickupContent.Read(contentRoot, Path);
        r?.OnlyFields("radius", "thickness", "mass", "triggerRadius", "playerLayers", "timeToDeactivate", "speed", "spinSpeed", "friction", "bounciness");
        var radius = r?.Float("radius", 0.25f, min: 0.05f, max: 2f) ?? 0.25f;
        var thickness = r?.Float("thickness", 0.07f, min: 0.01f, max: 1f) ?? 0.07f;

        var root = SceneObject.CreateTemplate(Name);
        root.AddComponent<InjectOnCreate>();
        var coin = root.AddComponent<CoinController>();
        coin.PlayerMask = PickupContent.LayerMask(r, "playerLayers", coin.PlayerMask);
        coin.TimeToDeactivate = r?.Float("timeToDeactivate", coin.TimeToDeactivate, min: 0f, max: 10f) ?? coin.TimeToDeactivate;
        coin.Speed = r?.Float("speed", coin.Speed, min: 0f, max: 1000f) ?? coin.Speed;

        var body = root.AddComponent<RigidBody>();
        body.Mass = r?.Float("mass", 2f, min: 0.01f, max: 100f) ?? 2f;
        body.Drag = 0.1f;
        // it stands on its edge and the model spins; the body itself never tips over
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        var solid = root.AddComponent<SphereCollider>();
        solid.Radius = radius;
        solid.Material = new PhysicsMaterial(r?.Float("friction", 0.9f, min: 0f, max: 2f) ?? 0.9f, r?.Float("bounciness", 0.35f, min: 0f, max: 1f) ?? 0.35f);
        var pickUp = root.AddComponent<SphereCollider>();
        pickUp.IsTrigger = true;
        pickUp.Radius = r?.Float("triggerRadius", 0.7f, min: radius, max: 5f) ?? 0.7f;

        var model = root.CreateChild(ModelName);
        var spin = model.AddComponent<Spinner>();
        spin.degreesPerSecond = r?.Float("spinSpeed", 200f) ?? 200f;
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.GetOrAdd((radius, thickness), k => Mesh(k.Item1, k.Item2));
        renderer.SharedMaterial = Gold;
        renderer.CastShadow = true;
        renderer.ReceiveShadow = false;
        return coin;
    }

    /// <summary>
    /// The coin's mesh, its faces toward ±z: a sunken face within a raised rim that bevels onto
    /// the edge, the face a shade deeper than the rim. About 200 triangles.
    /// </summary>
    public static Mesh Mesh(float radius, float thickness)
    {
        const int slices = 12;
        var h = thickness * 0.5f;
        var inner = radius * 0.76f;
        var rimTop = radius * 0.93f;
        var face = new Color(0.86f, 0.76f, 0.6f);
        var rim = Color.White;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();

        // one band of the front's profile, from (r0, z0) to (r1, z1), swept round the axis and lit
        // by its own slope; the back is the same band mirrored through the coin's middle plane
        void Band(float r0, float z0, float r1, float z1, Color color, bool back)
        {
            var mirror = back ? -1f : 1f;
            var pn = Vector2.Normalize(new Vector2(-(z1 - z0), r1 - r0));
            var start = positions.Count;
            for (var i = 0; i <= slices; i++)
            {
                var a = MathF.Tau * i / slices;
                var (c, s) = (MathF.Cos(a), MathF.Sin(a));
                positions.Add(new Vector3(c * r0, s * r0, z0 * mirror));
                positions.Add(new Vector3(c * r1, s * r1, z1 * mirror));
                var n = Vector3.Normalize(new Vector3(c * pn.X, s * pn.X, pn.Y * mirror));
                normals.Add(n);
                normals.Add(n);
                colors.Add(color);
                colors.Add(color);
            }
            for (var i = 0; i < slices; i++)
            {
                var a = start + i * 2;
                indices.AddRange(back ? [a, a + 3, a + 1, a, a + 2, a + 3] : [a, a + 1, a + 3, a, a + 3, a + 2]);
            }
        }

        foreach (var back in new[] { false, true })
        {
            Band(0f, h * 0.55f, inner, h * 0.55f, face, back);
            Band(inner, h * 0.55f, inner, h, rim, back);
            Band(inner, h, rimTop, h, rim, back);
            Band(rimTop, h, radius, h * 0.5f, rim, back);
        }
        Band(radius, h * 0.5f, radius, -h * 0.5f, rim, back: false);
        return Platform.Rendering.Mesh.FromData("coin", [.. positions], [.. indices], [.. normals], null, [.. colors]);
    }
}
