using System.Numerics;
using Knockabout.Game.Level;
using Knockabout.Game.Player;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Injection;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// Builds an enemy's body template from its file (<c>characters/enemy_red.json</c>, ...,
/// <c>characters/enemy_gold.json</c>): the same active ragdoll as the player's
/// (<see cref="RagdollBodyTemplate"/>, whose limb, hip and drive fields the file shares), its
/// limbs following the animated body through <see cref="RagdollLimb"/>, a uniform <c>scale</c>,
/// the kind's <c>looks</c>, and for the four fighting kinds the breakable parts: a
/// <see cref="BodyPartController"/> on the root, a <see cref="BodyPart"/> per part, a
/// <see cref="RagdollCollider"/> on every collider, the broken-off piece, the death skin and the
/// points label.
/// </summary>
/// <remarks>
/// <para>Layout: root (controller, injection marker; scaled) › <c>AnimatedBody</c>,
/// <c>PhysicalBody</c> › limbs (each with a <c>Skin</c> carrying its looks and a disabled
/// <see cref="Highlight"/>), <c>PointsText</c> (inactive). Parts: Head = Head; Body = Spine and
/// Hips; each arm = upper and lower arm; each leg = upper and lower leg. Every part's broken-off
/// piece is placed from the Spine.</para>
/// <para>Fields besides the body's: <c>kind</c> (Red, Purple, Pink, Green or Gold),
/// <c>baseColor</c> (the bursts), <c>deathColor</c>, <c>scale</c>, <c>skin</c> (specular,
/// glossiness, emission of every limb), <c>looks</c> (see <see cref="EnemyLooks"/>),
/// <c>parts</c> (headHealth, armHealth, legHealth, bodyHealth (absent: unbreakable), partsToDie,
/// points, damageLayers) and <c>burst</c> (count, speed, size); <c>stats</c> (how the kind moves
/// and attacks) is read by <see cref="EnemyTemplates"/>. A loader error names the file and the field.</para>
/// </remarks>
public static class EnemyBodyTemplate
{
    /// <summary>The gold enemy's body file.</summary>
    public const string GoldPath = "characters/enemy_gold.json";

    /// <summary>Name of the points label's object.</summary>
    public const string PointsTextName = "PointsText";

    private const string GoldKind = EnemyFileReader.GoldKind;


    /// <summary>Each part with its bones, the first carrying the part and its visible piece.</summary>
    public static readonly IReadOnlyList<(BodyPartType Part, string[] Bones)> PartBones =
    [
        (BodyPartType.Head, ["Head"]),
        (BodyPartType.Body, ["Spine", "Hips"]),
        (BodyPartType.LeftArm, ["LeftUpperArm", "LeftLowerArm"]),
        (BodyPartType.RightArm, ["RightUpperArm", "RightLowerArm"]),
        (BodyPartType.LeftLeg, ["LeftUpperLeg", "LeftLowerLeg"]),
        (BodyPartType.RightLeg, ["RightUpperLeg", "RightLowerLeg"]),
    ];

    /// <summary>The body file of an enemy kind.</summary>
    public static string PathOf(EnemyType type) => $"characters/enemy_{type.ToString().ToLowerInvariant()}.json";

    /// <summary>Builds the body of <paramref name="type"/> from the content of <paramref name="assets"/>.</summary>
    /// <exception cref="AssetLoadException">The file is missing or malformed, or is not of that kind; the message names the file and the field.</exception>
    public static EnemyBody Build(AssetLoader assets, EnemyType type)
    {
        ArgumentNullException.ThrowIfNull(assets);
        return Build(assets.ContentRoot, type);
    }

    /// <summary>Builds the body of <paramref name="type"/> from the content under <paramref name="contentRoot"/>.</summary>
    /// <exception cref="AssetLoadException">The file is missing or malformed, or is not of that kind; the message names the file and the field.</exception>
    public static EnemyBody Build(string contentRoot, EnemyType type)
    {
        var path = PathOf(type);
        var body = Build(contentRoot, path, LoadAnimations(contentRoot, path));
        return body.Type == type ? body : throw new AssetLoadException(path, "kind", $"expected {type}");
    }

    /// <summary>Builds the gold enemy's body (no breakable parts) from the content of <paramref name="assets"/>.</summary>
    /// <exception cref="AssetLoadException">The file is missing or malformed, or is not the gold one.</exception>
    public static EnemyBody BuildGold(AssetLoader assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        return BuildGold(assets.ContentRoot);
    }

    /// <summary>Builds the gold enemy's body (no breakable parts) from the content under <paramref name="contentRoot"/>.</summary>
    /// <exception cref="AssetLoadException">The file is missing or malformed, or is not the gold one.</exception>
    public static EnemyBody BuildGold(string contentRoot)
    {
        var body = Build(contentRoot, GoldPath, LoadAnimations(contentRoot, GoldPath));
        return body.Type == null ? body : throw new AssetLoadException(GoldPath, "kind", $"expected {GoldKind}");
    }

    /// <summary>Builds the body described by <paramref name="bodyPath"/> (relative to <paramref name="contentRoot"/>).</summary>
    /// <exception cref="AssetLoadException">The file is missing or malformed; the message names the file and the field.</exception>
    public static EnemyBody Build(string contentRoot, string bodyPath, AnimationLibrary animations, Log? log = null) =>
        Build(Read(contentRoot, bodyPath, animations), log);

    /// <summary>Reads the body file <paramref name="bodyPath"/> into records.</summary>
    /// <exception cref="AssetLoadException">The file is missing or malformed; the message names the file and the field.</exception>
    internal static EnemyBodyDef Read(string contentRoot, string bodyPath, AnimationLibrary animations)
    {
        var skeleton = HumanoidSkeleton.LoadFromContent(contentRoot);
        return ContentReader.Load(contentRoot, new AssetReference(bodyPath).Id, r => EnemyFileReader.ReadBody(r, skeleton, animations));
    }

    /// <summary>Builds the body read by <see cref="EnemyFileReader"/>.</summary>
    internal static EnemyBody Build(EnemyBodyDef def, Log? log)
    {
        var root = RagdollBodyTemplate.Build(def.Body, log, copyLimbs: false);
        root.Transform.LocalScale = new Vector3(def.Scale);
        var animated = root.Transform.Find(RagdollBodyTemplate.AnimatedBodyName)!.SceneObject;
        var physical = root.Transform.Find(RagdollBodyTemplate.PhysicalBodyName)!.SceneObject;
        var hip = physical.GetComponentInChildren<ConstantForce>(includeInactive: true)!.SceneObject;
        var limbs = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        physical.Visit(o =>
        {
            if (o.GetComponent<RigidBody>() != null)
            {
                limbs[o.Name] = o;
            }
        });
        FollowAnimatedBody(limbs.Values, hip, animated.Transform);
        FinishSkins(limbs.Values, def.Skin);
        foreach (var look in def.Looks)
        {
            EnemyLooks.Add(SkinOf(limbs[look.Bone]), look);
        }

        BodyPartController? controller = null;
        if (def.Parts is { } parts)
        {
            controller = BuildParts(root, limbs, parts, def.DeathColor, SeparatedPartTemplate.Build(def.BaseColor, def.Burst));
        }
        root.AddComponent<InjectOnCreate>();
        return new EnemyBody(root, def.Type, animated, physical, hip, def.BaseColor, controller);
    }

    internal static AnimationLibrary LoadAnimations(string contentRoot, string bodyPath)
    {
        try
        {
            return AnimationLibrary.Load(contentRoot);
        }
        catch (AssetLoadException e)
        {
            throw new AssetLoadException(bodyPath, "", $"the animations could not be loaded: {e.Message}", e);
        }
    }

    private static SceneObject SkinOf(SceneObject limb) => limb.Transform.Find(RagdollBodyTemplate.SkinName)!.SceneObject;

    // every limb but the hip (which the enemy's controller turns) copies its animated twin
    private static void FollowAnimatedBody(IEnumerable<SceneObject> limbs, SceneObject hip, Transform animated)
    {
        foreach (var limb in limbs)
        {
            if (limb == hip || limb.GetComponent<ConfigurableJoint>() is not { } joint)
            {
                continue;
            }
            var follower = limb.AddComponent<RagdollLimb>();
            follower.LimbJoint = joint;
            follower.TargetLimb = Gameplay.ActiveRagdoll.SetupPhysicalBody.FindInChild(animated, limb.Name);
        }
    }

    private static void FinishSkins(IEnumerable<SceneObject> limbs, SkinFinishDef? finish)
    {
        foreach (var limb in limbs)
        {
            var skin = SkinOf(limb);
            var material = skin.GetComponent<MeshRenderer>()!.SharedMaterial!;
            if (finish is { } f)
            {
                material.Specular = f.Specular ?? material.Specular;
                material.Glossiness = f.Glossiness ?? material.Glossiness;
                material.Emission = f.Emission ?? material.Emission;
            }
            // the flash of a hit: a white rim and a glow, off until a hit turns it on
            var flash = skin.AddComponent<Highlight>();
            flash.OutlineColor = new Color(1f, 1f, 1f, 0.95f);
            flash.OutlineWidth = 0.035f;
            flash.GlowColor = Color.White;
            flash.GlowStrength = 0.6f;
            flash.Enabled = false;
        }
    }

    private static BodyPartController BuildParts(SceneObject root, Dictionary<string, SceneObject> limbs, PartsDef p, Color deathColor, SeparatedPart separated)
    {
        var mask = p.DamageLayers;
        var bodyParts = new List<BodyPart>();
        foreach (var (type, bones) in PartBones)
        {
            var colliders = new List<RagdollCollider>();
            foreach (var bone in bones)
            {
                var collider = limbs[bone].AddComponent<RagdollCollider>();
                collider.ApplyDamageLayers = mask;
                colliders.Add(collider);
            }
            var part = limbs[bones[0]].AddComponent<BodyPart>();
            part.SetTemplate(type, separated, SkinOf(limbs[bones[0]]), [.. bones.Skip(1).Select(b => SkinOf(limbs[b]))], [.. colliders]);
            bodyParts.Add(part);
        }

        var controller = root.AddComponent<BodyPartController>();
        var skins = limbs.Values.Select(l => SkinOf(l).GetComponent<MeshRenderer>()!).ToArray();
        var death = new Material(deathColor) { Name = "dead skin", Specular = 0.05f, Glossiness = 0.2f };
        controller.SetTemplate([.. bodyParts], skins, BuildPointsText(root), death, limbs["Spine"].Transform);
        controller.SetStats(p.HeadHealth, p.ArmHealth, p.LegHealth, p.BodyHealth, p.PartsToDie, p.Points);
        return controller;
    }

    // The points over a dead enemy: bold gold figures with a dark rim, kept parallel to the screen,
    // springing up, rising and fading when shown.
    private static WorldLabel BuildPointsText(SceneObject root)
    {
        var o = root.CreateChild(PointsTextName);
        var label = o.AddComponent<WorldLabel>();
        label.Text = "0";
        label.Size = 0.6f;
        label.Bold = true;
        label.Color = new Color(1f, 0.86f, 0.25f);
        label.OutlineColor = new Color(0.18f, 0.08f, 0.02f, 0.95f);
        label.OutlineWidth = 0.12f;
        label.Billboard = false;
        o.AddComponent<BilbordUI>();
        o.AddComponent<PointsPopup>();
        o.SetActive(false);
        return label;
    }
}
