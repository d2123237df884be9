using System.Numerics;
using Knockabout.Game.Level;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// Builds the breakable boxes of a stage, with their values from <c>pickups/box.json</c> (a
/// missing file leaves the built-in values; a malformed one throws an
/// <see cref="AssetLoadException"/> that names the file and the field).
/// </summary>
/// <remarks>
/// Layout: the box (a <see cref="DestructibleObject"/>, its solid collider, a
/// <see cref="RagdollCollisionGroup"/> shared by its pieces and its coins) › <c>Solid</c> (the
/// intact box) and <c>Broken</c> (inactive: five chunks that fit together into the box, each a
/// small rigid body, and the <c>Chips</c> and <c>Dust</c> effects).
/// </remarks>
public static class DestructibleTemplate
{
    /// <summary>The box file.</summary>
    public const string Path = "pickups/box.json";

    /// <summary>Name of the intact box's object.</summary>
    public const string SolidName = "Solid";

    /// <summary>Name of the broken version's object.</summary>
    public const string BrokenName = "Broken";

    private static readonly Color[] WoodChips = [Color.FromHex("#C99454"), Color.FromHex("#B27E42"), Color.FromHex("#8A5A2E"), Color.FromHex("#E2B57A")];
    private static readonly Color[] GoldChips = [Color.FromHex("#FFD24A"), Color.FromHex("#FFE58A"), Color.FromHex("#C99454"), Color.FromHex("#B27E42")];

    /// <summary>
    /// Builds a box of <paramref name="size"/> metres a side under <paramref name="parent"/> (its
    /// centre at the parent's origin; the caller places it), drawn with <paramref name="material"/>;
    /// a <paramref name="gold"/> box spills copies of <paramref name="coinTemplate"/> when it breaks.
    /// <paramref name="seed"/> shapes the chunks.
    /// </summary>
    /// <exception cref="AssetLoadException">The box file is malformed.</exception>
    public static DestructibleObject Build(string contentRoot, SceneObject parent, string name, float size, bool gold, Material material, CoinController? coinTemplate, uint seed)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(material);
        var r = PickupContent.Read(contentRoot, Path);
        r?.OnlyFields("destroyLayers", "coinsCount", "spawnTime", "pieceMass", "pieceSpeed", "chips");
        var box = parent.CreateChild(name);
        var destructible = box.AddComponent<DestructibleObject>();
        destructible.CanDestroy = PickupContent.LayerMask(r, "destroyLayers", destructible.CanDestroy);
        destructible.CoinsCount = r?.Int("coinsCount", destructible.CoinsCount, min: 0, max: 200) ?? destructible.CoinsCount;
        destructible.SpawnTime = r?.Float("spawnTime", destructible.SpawnTime, min: 0f, max: 10f) ?? destructible.SpawnTime;
        destructible.IsBoxWithGold = gold;
        destructible.CoinTemplate = coinTemplate;
        box.AddComponent<BoxCollider>().Size = new Vector3(size);
        box.AddComponent<RagdollCollisionGroup>();

        var solid = box.CreateChild(SolidName);
        Renderer(solid, Mesh.Box(size, size, size), material, castShadow: true);

        var broken = box.CreateChild(BrokenName);
        var pieceMass = r?.Float("pieceMass", 0.8f, min: 0.05f, max: 50f) ?? 0.8f;
        var parts = BuildPieces(broken, size, material, pieceMass, seed);
        var chipCount = r?.Int("chips", 22, min: 0, max: 200) ?? 22;
        var chips = BuildChips(broken, size, gold ? GoldChips : WoodChips, chipCount);
        var dust = BuildDust(broken, size);
        broken.SetActive(false);

        var speed = r?.Range("pieceSpeed", new Vector2(2f, 4.5f), min: 0f) ?? new Vector2(2f, 4.5f);
        destructible.SetTemplate(solid, broken, parts, chips, dust, speed);
        return destructible;
    }

    // The box cut into five tetrahedra: one at each of four alternate corners and a fifth in the
    // middle that shows only split wood; four triangles each. The seed picks which corners.
    private static SceneObject[] BuildPieces(SceneObject broken, float size, Material material, float mass, uint seed)
    {
        var h = size * 0.5f;
        Vector3 Corner(int i) => new Vector3((i & 1) * 2 - 1, ((i >> 1) & 1) * 2 - 1, ((i >> 2) & 1) * 2 - 1) * h;
        static int Parity(int i) => ((i & 1) + ((i >> 1) & 1) + ((i >> 2) & 1)) & 1;
        var middleParity = (int)(new ContentRandom(seed).Next() * 2f) & 1;
        var pieces = new List<Vector3[]>();
        var centre = new List<Vector3>();
        for (var i = 0; i < 8; i++)
        {
            if (Parity(i) == middleParity)
            {
                centre.Add(Corner(i));
            }
            else
            {
                // this corner and its three neighbours
                pieces.Add([Corner(i), Corner(i ^ 1), Corner(i ^ 2), Corner(i ^ 4)]);
            }
        }
        pieces.Add([.. centre]);

        var parts = new List<SceneObject>();
        foreach (var tet in pieces)
        {
            var middle = (tet[0] + tet[1] + tet[2] + tet[3]) * 0.25f;
            var m = new LowPolyMesh();
            for (var k = 0; k < 4; k++)
            {
                var (a, b, c) = (tet[(k + 1) % 4], tet[(k + 2) % 4], tet[(k + 3) % 4]);
                var outside = (a + b + c) / 3f - middle;
                // a face on the box's side keeps the crate's look; a cut shows warmer, split wood
                var onSide = OnSide(a, b, c, h);
                m.Tint = onSide ? Color.White : new Color(0.96f, 0.88f, 0.74f);
                m.Triangle(a - middle, b - middle, c - middle, Uv(a, outside, size), Uv(b, outside, size), Uv(c, outside, size), outside);
            }

            var piece = broken.CreateChild($"Piece{parts.Count + 1}");
            piece.Transform.LocalPosition = middle;
            Renderer(piece, m.ToMesh("box piece"), material, castShadow: true);
            var min = Vector3.Min(Vector3.Min(tet[0], tet[1]), Vector3.Min(tet[2], tet[3])) - middle;
            var max = Vector3.Max(Vector3.Max(tet[0], tet[1]), Vector3.Max(tet[2], tet[3])) - middle;
            var collider = piece.AddComponent<BoxCollider>();
            // a box round a tetrahedron is roomy: shrunk, it rests close to how the chunk lies
            collider.Size = Vector3.Max((max - min) * 0.6f, new Vector3(0.04f));
            collider.Center = (min + max) * 0.5f;
            var body = piece.AddComponent<RigidBody>();
            body.Mass = mass;
            body.Drag = 0.2f;
            body.AngularDrag = 0.6f;
            parts.Add(piece);
        }
        return [.. parts];
    }

    // whether the triangle lies on one of the box's six sides
    private static bool OnSide(Vector3 a, Vector3 b, Vector3 c, float h)
    {
        for (var axis = 0; axis < 3; axis++)
        {
            var (x, y, z) = (a[axis], b[axis], c[axis]);
            if (MathF.Abs(x - y) < 1e-4f && MathF.Abs(y - z) < 1e-4f && MathF.Abs(MathF.Abs(x) - h) < 1e-4f)
            {
                return true;
            }
        }
        return false;
    }

    // the face's two in-plane coordinates across the crate texture, as the intact box maps it
    private static Vector2 Uv(Vector3 p, Vector3 normal, float size)
    {
        var n = Vector3.Abs(normal);
        var q = n.X >= n.Y && n.X >= n.Z ? new Vector2(p.Z, p.Y) : n.Y >= n.Z ? new Vector2(p.X, p.Z) : new Vector2(p.X, p.Y);
        return q / size + new Vector2(0.5f);
    }

    // splinters of the box's colours that spin out and fall
    private static ParticleSystem BuildChips(SceneObject broken, float size, Color[] colours, int count)
    {
        var ps = broken.CreateChild("Chips").AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.PlayOnEnable = false;
        ps.Duration = 0.2f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.MaxParticles = Math.Max(1, count);
        ps.StartLifetime = new FloatRange(0.6f, 1.1f);
        ps.StartSpeed = new FloatRange(3f, 6.5f);
        ps.StartSize = new FloatRange(0.1f * size, 0.22f * size);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.AngularVelocity = new FloatRange(-600f, 600f);
        ps.StartColorPalette = [.. colours];
        ps.EndTint = new Color(1f, 1f, 1f, 0f);
        ps.EndSize = 0.6f;
        ps.GravityModifier = 1.4f;
        ps.Drag = 0.8f;
        ps.EmissionShape = ParticleEmissionShape.Sphere;
        ps.ShapeRadius = size * 0.35f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape = ParticleShape.Square;
        return ps;
    }

    // a pale puff as the box gives way; the pieces' vanishing puffs come from it too
    private static ParticleSystem BuildDust(SceneObject broken, float size)
    {
        var ps = broken.CreateChild("Dust").AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.PlayOnEnable = true;
        ps.Duration = 0.1f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, 16)];
        ps.MaxParticles = 64;
        ps.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.StartSpeed = new FloatRange(0.8f, 2.2f);
        ps.StartSize = new FloatRange(0.5f * size, 0.8f * size);
        ps.StartColorPalette = [Color.FromHex("#E9DCC6"), Color.FromHex("#D6C4A6"), Color.FromHex("#F4EEE2")];
        ps.EndTint = new Color(1f, 1f, 1f, 0f);
        ps.EndSize = 2f;
        ps.GravityModifier = -0.1f;
        ps.Drag = 3f;
        ps.EmissionShape = ParticleEmissionShape.Sphere;
        ps.ShapeRadius = size * 0.3f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape = ParticleShape.SoftCircle;
        return ps;
    }

    private static MeshRenderer Renderer(SceneObject o, Mesh mesh, Material material, bool castShadow)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadow = castShadow;
        r.ReceiveShadow = true;
        return r;
    }
}
