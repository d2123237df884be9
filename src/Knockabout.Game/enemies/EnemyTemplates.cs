using System.Numerics;
using System.Runtime.CompilerServices;
using Gameplay.ActiveRagdoll;
using Knockabout.Game.Level;
using Knockabout.Game.Player;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// Builds the template of each enemy kind: its body (<see cref="EnemyBodyTemplate"/>) with the
/// <see cref="Enemy"/>, <see cref="EnemyFacade"/> and <see cref="EnemyController"/> on the root,
/// the <see cref="EnemyAnimController"/> on the animated body, the off-screen arrow on the hip,
/// the kind's attack on a <c>Behavior</c> child and the kind's extras: the red one's hit sparks,
/// the purple one's slam warning, the pink one's pistol and muzzle, the green one's bomb in hand.
/// </summary>
/// <remarks>
/// The stats come from the <c>stats</c> object of the kind's file: <c>speed</c> (the push toward
/// the player, N), <c>damage</c> (health points per attack), <c>attackDistance</c> (reach, m, hip
/// to hip), <c>attackCooldown</c> (s) and, for the pink one, <c>projectileSpeed</c> (the bullet's
/// launch impulse, N·s, on a 1 kg bullet). A loader error names the file and the field.
/// </remarks>
public static class EnemyTemplates
{
    /// <summary>Name of the object that carries the attack behaviour.</summary>
    public const string BehaviorName = "Behavior";

    /// <summary>Name of the attack effect object.</summary>
    public const string AttackFXName = "AttackFX";

    /// <summary>The fields of a file's <c>stats</c>.</summary>
    public static readonly string[] StatFields = ["speed", "damage", "attackDistance", "attackCooldown", "projectileSpeed"];

    private static readonly ConditionalWeakTable<AssetLoader, Dictionary<EnemyType, SceneObject>> Cache = new();

    /// <summary>A kind's stats as its file gives them.</summary>
    public readonly record struct Stats(float Speed, int Damage, float AttackDistance, float AttackCooldown, float ProjectileSpeed);

    /// <summary>
    /// The template of <paramref name="type"/> for the content of <paramref name="assets"/>, built
    /// once per loader and shared by every level (instances are copies; the template is never changed).
    /// </summary>
    /// <exception cref="AssetLoadException">The kind's file is missing or malformed.</exception>
    public static SceneObject Get(AssetLoader assets, EnemyType type)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var built = Cache.GetOrCreateValue(assets);
        lock (built)
        {
            if (!built.TryGetValue(type, out var template))
            {
                template = Build(assets.ContentRoot, type);
                built[type] = template;
            }
            return template;
        }
    }

    /// <summary>Builds the template of <paramref name="type"/> from the content under <paramref name="contentRoot"/>.</summary>
    /// <exception cref="AssetLoadException">The kind's file is missing or malformed.</exception>
    public static SceneObject Build(string contentRoot, EnemyType type)
    {
        // one read of the kind's file: its body and its stats
        var path = EnemyBodyTemplate.PathOf(type);
        var animations = EnemyBodyTemplate.LoadAnimations(contentRoot, path);
        var skeleton = HumanoidSkeleton.LoadFromContent(contentRoot);
        var (def, stats) = ContentReader.Load(contentRoot, path, r =>
        {
            var body = EnemyFileReader.ReadBody(r, skeleton, animations);
            return body.Type == type ? (body, EnemyFileReader.ReadStats(r, type)) : throw r.Error("kind", $"expected {type}");
        });
        var body = EnemyBodyTemplate.Build(def, null);
        var root = body.Root;
        root.Name = $"Enemy{type}";

        var enemy = root.AddComponent<Enemy>();
        var facade = root.AddComponent<EnemyFacade>();
        var controller = root.AddComponent<EnemyController>();
        enemy.SetTemplate(facade);
        body.BodyPartController?.SetFacade(facade);

        var anim = body.AnimatedBody.AddComponent<EnemyAnimController>();
        anim.HipNode = body.Hip.Transform;

        var arrow = body.Hip.AddComponent<OffscreenIndicator>();
        arrow.Color = body.BaseColor;
        arrow.Size = 30f;
        arrow.Offset = new Vector3(0f, 0.7f, 0f);

        var behavior = root.CreateChild(BehaviorName);
        var hand = Limb(root, "RightLowerArm");
        SceneObject? attackFX = null;
        switch (type)
        {
            case EnemyType.Red:
                behavior.AddComponent<BaseMeeleAttack>().AttackFX = HitSparks(hand, body.BaseColor);
                break;
            case EnemyType.Purple:
                behavior.AddComponent<AreaMeeleAttack>();
                attackFX = SlamWarningFX(root, body, stats.AttackDistance + AreaMeeleAttack.ExtraReach);
                break;
            case EnemyType.Pink:
            {
                var shoot = behavior.AddComponent<BaseRangeAttack>();
                var gun = Pistol(hand, out var muzzle);
                shoot.BulletCreator = muzzle;
                shoot.Speed = stats.ProjectileSpeed;
                if (body.BodyPartController != null)
                {
                    body.BodyPartController.Weapon = gun;
                }
                break;
            }
            case EnemyType.Green:
            {
                var throwing = behavior.AddComponent<AreaRangeAttack>();
                var bomb = BombInHand(hand);
                throwing.BombModel = bomb;
                throwing.BombCreator = bomb.Transform.Parent!.Find("BombCreator");
                if (body.BodyPartController != null)
                {
                    body.BodyPartController.Weapon = bomb;
                }
                break;
            }
        }
        controller.SetTemplate(facade, behavior, type, stats.Speed, stats.Damage, stats.AttackDistance, stats.AttackCooldown);
        facade.SetTemplate(controller, body.BodyPartController, anim, body.BaseColor, attackFX, body.Hip.Transform, body.HipBody, body.HipJoint, arrow, body.HipForce);
        return root;
    }

    /// <summary>Reads the <c>stats</c> of <paramref name="type"/>'s file.</summary>
    /// <exception cref="AssetLoadException">The file is missing, or its stats are missing or malformed.</exception>
    public static Stats ReadStats(string contentRoot, EnemyType type) =>
        ContentReader.Load(contentRoot, new AssetReference(EnemyBodyTemplate.PathOf(type)).Id, r => EnemyFileReader.ReadStats(r, type));

    private static SceneObject Limb(SceneObject root, string name) =>
        SetupPhysicalBody.FindInChild(root.Transform.Find(RagdollBodyTemplate.PhysicalBodyName)!, name)!.SceneObject;

    // the end of the lower arm, in its own frame (the arm runs along +x)
    private static readonly Vector3 HandPoint = new(0.3f, 0f, 0f);

    // A burst of sparks in the kind's colour off the fist at every hit.
    private static ParticleSystem HitSparks(SceneObject hand, Color color)
    {
        var o = hand.CreateChild("HitFX");
        o.Transform.LocalPosition = HandPoint;
        var p = o.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.PlayOnEnable = false;
        p.Duration = 0.1f;
        p.EmissionRate = 0f;
        p.Bursts = [new ParticleBurst(0f, 18)];
        p.MaxParticles = 18;
        p.StartLifetime = new FloatRange(0.2f, 0.4f);
        p.StartSpeed = new FloatRange(2.5f, 5f);
        p.StartSize = new FloatRange(0.1f, 0.2f);
        p.StartColorPalette = [Color.White, Color.FromHex("#FFE27A"), color];
        p.EndTint = new Color(1f, 1f, 1f, 0f);
        p.EndSize = 0.3f;
        p.Drag = 2f;
        p.EmissionShape = ParticleEmissionShape.Sphere;
        p.ShapeRadius = 0.08f;
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.BlendMode = ParticleBlendMode.Additive;
        return p;
    }

    // The slam's warning on the ground (inactive until a slam starts); its radius is the blow's reach.
    private static SceneObject SlamWarningFX(SceneObject root, EnemyBody body, float reach)
    {
        var o = root.CreateChild(AttackFXName);
        var warning = o.AddComponent<SlamWarning>();
        warning.Hip = body.Hip.Transform;
        warning.Radius = reach;
        var disc = Mesh.Cylinder(1f, 0.02f, 28);
        // a dark red rim round a pale area, and the red fill on top
        warning.Area = Disc(o, "Area", disc, new Color(1f, 0.92f, 0.9f, 0.28f));
        var rim = Disc(warning.Area.SceneObject, "Rim", disc, new Color(0.75f, 0.08f, 0.12f, 0.55f));
        rim.Transform.LocalPosition = new Vector3(0f, -0.008f, 0f);
        rim.Transform.LocalScale = new Vector3(1.06f, 1f, 1.06f);
        warning.Fill = Disc(o, "Fill", disc, new Color(1f, 0.2f, 0.25f, 0.45f));
        warning.Fill.Transform.LocalPosition = new Vector3(0f, 0.015f, 0f);
        var dust = o.CreateChild("Dust").AddComponent<ParticleSystem>();
        dust.Looping = false;
        dust.PlayOnEnable = false;
        dust.Duration = 0.1f;
        dust.EmissionRate = 0f;
        dust.Bursts = [new ParticleBurst(0f, 40)];
        dust.MaxParticles = 40;
        dust.StartLifetime = new FloatRange(0.35f, 0.6f);
        dust.StartSpeed = new FloatRange(5f, 8f);
        dust.StartSize = new FloatRange(0.35f, 0.7f);
        dust.StartColorPalette = [Color.FromHex("#D9CBB8"), Color.FromHex("#B9A892"), Color.FromHex("#9B68DE")];
        dust.EndTint = new Color(1f, 1f, 1f, 0f);
        dust.EndSize = 2f;
        dust.Drag = 3.5f;
        dust.EmissionShape = ParticleEmissionShape.Hemisphere;
        dust.ShapeRadius = 0.5f;
        dust.SimulationSpace = ParticleSimulationSpace.World;
        o.SetActive(false);
        return o;
    }

    private static MeshRenderer Disc(SceneObject parent, string name, Mesh mesh, Color color)
    {
        var r = parent.CreateChild(name).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(color) { Name = $"slam {name.ToLowerInvariant()}", Unlit = true, Transparent = true };
        r.CastShadow = false;
        r.ReceiveShadow = false;
        return r;
    }

    // A stubby pistol held along the forearm, its muzzle (where bullets appear) just past the barrel.
    private static SceneObject Pistol(SceneObject hand, out Transform muzzle)
    {
        var gun = hand.CreateChild("Pistol");
        gun.Transform.LocalPosition = HandPoint;
        var dark = new Material(Color.FromHex("#2B2D36")) { Name = "pistol", Specular = 0.6f, Glossiness = 0.7f };
        var glow = new Material(Color.FromHex("#FF4FB0")) { Name = "pistol light", Unlit = true, Emission = Color.FromHex("#FF4FB0") };
        Piece(gun, "Barrel", Mesh.Box(0.24f, 0.07f, 0.07f), dark, new Vector3(0.08f, 0.02f, 0f));
        Piece(gun, "Grip", Mesh.Box(0.06f, 0.12f, 0.06f), dark, new Vector3(-0.01f, -0.05f, 0f));
        Piece(gun, "Light", Mesh.Box(0.03f, 0.05f, 0.075f), glow, new Vector3(0.2f, 0.02f, 0f));
        var m = gun.CreateChild("Muzzle");
        m.Transform.LocalPosition = new Vector3(0.32f, 0.02f, 0f);
        muzzle = m.Transform;
        return gun;
    }

    // A bomb in the hand; beside it the point bombs are thrown from, which stays when the bomb goes.
    private static SceneObject BombInHand(SceneObject hand)
    {
        var creator = hand.CreateChild("BombCreator");
        creator.Transform.LocalPosition = HandPoint + new Vector3(0.1f, 0f, 0f);
        var bomb = hand.CreateChild("HandBomb");
        bomb.Transform.LocalPosition = HandPoint + new Vector3(0.1f, 0f, 0f);
        Piece(bomb, "Shell", Mesh.Sphere(ProjectileTemplates.BombRadius, 10, 7), new Material(Color.FromHex("#25262B")) { Name = "bomb", Specular = 0.7f, Glossiness = 0.8f }, Vector3.Zero);
        Piece(bomb, "Fuse", Mesh.Cylinder(0.018f, 0.12f, 6), new Material(Color.FromHex("#C9A46A")) { Name = "fuse" }, new Vector3(0f, ProjectileTemplates.BombRadius + 0.05f, 0f));
        return bomb;
    }

    private static void Piece(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadow = false;
        r.ReceiveShadow = false;
    }
}
