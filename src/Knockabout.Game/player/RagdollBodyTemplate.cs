using System.Numerics;
using System.Text.Json;
using Gameplay.ActiveRagdoll;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Player;

/// <summary>
/// Builds the template of an active-ragdoll character from a body file (for the player,
/// <c>characters/player_body.json</c>): an animated body (the humanoid skeleton, played by an
/// <see cref="Animator"/>) and a physical body with one rigid body, collider, joint,
/// <see cref="CopyLimb"/> and mesh per bone, wired by <see cref="SetupPhysicalBody"/>.
/// </summary>
/// <remarks>
/// The hip's joint holds to the world with an angular drive only (it keeps the body upright and
/// later turns it to face), and a constant force carries most of the body's weight, so the legs'
/// drives only have to hold the pose. A loader error names the file and the field.
/// </remarks>
public static class RagdollBodyTemplate
{
    /// <summary>The player's body file.</summary>
    public const string PlayerBodyPath = "characters/player_body.json";

    /// <summary>Name of the physical body's root object.</summary>
    public const string PhysicalBodyName = "PhysicalBody";

    /// <summary>Name of the animated body's root object.</summary>
    public const string AnimatedBodyName = "AnimatedBody";

    /// <summary>Name of the child of a limb (or bone) that carries its looks: meshes only, no collider or body.</summary>
    public const string SkinName = "Skin";
    // limb sizes in metres, drives in N·m/rad: generous bounds that still keep the physics sane
    private const float MinSize = 0.01f;
    private const float MaxSize = 10f;
    private const float MaxDrive = 1e7f;


    /// <summary>
    /// Builds the template described by <paramref name="bodyPath"/> (relative to <paramref name="contentRoot"/>).
    /// With <paramref name="copyLimbs"/> false the limbs get no <see cref="CopyLimb"/> (which marks
    /// the player's body only): each joint is connected to the body above it and the caller adds
    /// its own limb followers.
    /// </summary>
    /// <exception cref="AssetLoadException">The file is missing or malformed; the message names the file and the field.</exception>
    public static SceneObject Build(string contentRoot, string bodyPath, AnimationLibrary animations, Log? log = null, bool copyLimbs = true)
    {
        var skeleton = HumanoidSkeleton.LoadFromContent(contentRoot);
        return ContentReader.Load(contentRoot, bodyPath, r => Build(r, skeleton, animations, log, copyLimbs));
    }

    private static SceneObject Build(ContentReader r, HumanoidSkeleton skeleton, AnimationLibrary animations, Log? log, bool copyLimbs)
    {
        var root = SceneObject.CreateTemplate(r.String("name"));
        var layer = r.Int("layer");
        if (layer is < 0 or > 31)
        {
            throw r.Error("layer", $"expected a physics layer from 0 to 31, found {layer}");
        }
        var controllerName = r.String("controller");
        AnimatorController controller;
        try
        {
            controller = animations.Controller(controllerName);
        }
        catch (KeyNotFoundException)
        {
            throw r.Error("controller", $"no animator controller named '{controllerName}'");
        }

        // the animated body: bones only; its visible parts come with the player's looks
        var animated = root.CreateChild(AnimatedBodyName);
        skeleton.Build(animated);
        animated.AddComponent<Animator>().Controller = controller;

        var physical = root.CreateChild(PhysicalBodyName);
        physical.Layer = layer;
        var setup = physical.AddComponent<SetupPhysicalBody>();
        setup.AnimatedBody = animated.Transform;
        physical.AddComponent<IgnoreCollisionInChild>();
        physical.AddComponent<RagdollCollisionGroup>();

        var limbs = r.Object("limbs");
        var built = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var totalMass = 0f;
        foreach (var bone in skeleton.Bones)
        {
            var parent = bone.Parent == null ? physical : built[bone.Parent];
            var limb = parent.CreateChild(bone.Name);
            limb.Layer = layer;
            limb.Transform.LocalPosition = bone.Position;
            var def = limbs.Object(bone.Name);
            totalMass += BuildLimb(limb, def, bone, isHip: bone.Parent == null, copyLimbs);
            built[bone.Name] = limb;
        }
        foreach (var name in limbs.Names())
        {
            if (!built.ContainsKey(name))
            {
                throw limbs.Error(name, "the skeleton has no bone of that name");
            }
        }

        var hip = built[skeleton.Bones[0].Name];
        var hipDef = r.Object("hip");
        var hipBody = hip.GetComponent<RigidBody>()!;
        hipBody.Drag = hipDef.Float("drag", min: 0f, max: 1000f);
        hipBody.AngularDrag = hipDef.Float("angularDrag", min: 0f, max: 1000f);
        var upright = hip.AddComponent<ConfigurableJoint>();
        upright.LinearLocked = false;
        upright.AngularDrive = Drive(hipDef.Object("upright"));
        var support = hip.AddComponent<ConstantForce>();
        support.Force = new Vector3(0, hipDef.Float("supportFraction", min: 0f, max: 2f) * totalMass * 9.81f, 0);

        setup.Setup(log);
        return root;
    }

    private static float BuildLimb(SceneObject limb, ContentReader def, SkeletonBone bone, bool isHip, bool copyLimbs)
    {
        var mass = def.Float("mass", min: 0.01f, max: 1000f);
        var center = Vec3(def, "center", -MaxSize, MaxSize);
        var shape = def.String("shape");
        var color = def.Color("color");
        Mesh mesh;
        var meshOffset = center;
        var meshRotation = Quaternion.Identity;
        switch (shape)
        {
            case "box":
            {
                var size = Vec3(def, "size", MinSize, MaxSize);
                var c = limb.AddComponent<BoxCollider>();
                c.Size = size;
                c.Center = center;
                mesh = Mesh.Box(size);
                break;
            }
            case "sphere":
            {
                var radius = def.Float("radius", min: MinSize, max: MaxSize);
                var c = limb.AddComponent<SphereCollider>();
                c.Radius = radius;
                c.Center = center;
                mesh = Mesh.Sphere(radius);
                break;
            }
            case "capsule":
            {
                var radius = def.Float("radius", min: MinSize, max: MaxSize);
                var height = def.Float("height", min: 0f, max: MaxSize);
                var direction = def.String("direction");
                var c = limb.AddComponent<CapsuleCollider>();
                c.Radius = radius;
                c.Height = height;
                c.Center = center;
                c.Direction = direction switch
                {
                    "x" => CapsuleDirection.X,
                    "y" => CapsuleDirection.Y,
                    "z" => CapsuleDirection.Z,
                    _ => throw def.Error("direction", $"expected \"x\", \"y\" or \"z\", found \"{direction}\""),
                };
                mesh = Mesh.Capsule(radius, height);
                // the mesh stands along Y; turn it onto the collider's axis
                meshRotation = c.Direction switch
                {
                    CapsuleDirection.X => MathX.Euler(0, 0, 90),
                    CapsuleDirection.Z => MathX.Euler(90, 0, 0),
                    _ => Quaternion.Identity,
                };
                break;
            }
            default:
                throw def.Error("shape", $"expected \"box\", \"sphere\" or \"capsule\", found \"{shape}\"");
        }

        var body = limb.AddComponent<RigidBody>();
        body.Mass = mass;
        // the looks sit on a child, so the body can be hidden while its limbs stay in the world
        var skin = limb.CreateChild(SkinName);
        var renderer = skin.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(color) { Name = $"{limb.Name} skin" };
        renderer.MeshOffset = meshOffset;
        renderer.MeshRotation = meshRotation;
        if (def.Bool("face", false))
        {
            AddFace(skin, def.Float("radius", min: MinSize, max: MaxSize), center);
        }

        if (!isHip)
        {
            var joint = limb.AddComponent<ConfigurableJoint>();
            joint.AngularDrive = Drive(def.Object("drive"));
            var tip = bone.Tip.LengthSquared() > 1e-8f ? Vector3.Normalize(bone.Tip) : Vector3.UnitY;
            joint.Axis = tip;
            var twist = def.Floats("twist", 2, -180f, 180f);
            joint.SwingLimit = def.Float("swing", min: 0f, max: 180f);
            joint.LowTwistLimit = twist[0];
            joint.HighTwistLimit = twist[1];
            joint.LimitsEnabled = true;
            if (copyLimbs)
            {
                limb.AddComponent<CopyLimb>();
            }
            else
            {
                joint.ConnectedBody = SetupPhysicalBody.FindBodyInParent(limb.Transform.Parent!);
            }
        }
        return mass;
    }

    /// <summary>The skins of the physical limbs of <paramref name="root"/> (a template built here), in bone order.</summary>
    public static List<SceneObject> PhysicalSkins(SceneObject root) => Skins(root.Transform.Find(PhysicalBodyName)!);

    /// <summary>
    /// Gives every bone of the animated body of <paramref name="root"/> a copy of the skin of its
    /// physical twin, so the animated body can be shown in place of the physical one; returns the
    /// new skins in bone order. Calling it again returns the skins already there.
    /// </summary>
    public static List<SceneObject> AddAnimatedSkins(SceneObject root)
    {
        var animated = root.Transform.Find(AnimatedBodyName)!;
        var existing = Skins(animated);
        if (existing.Count > 0)
        {
            return existing;
        }
        var result = new List<SceneObject>();
        foreach (var skin in PhysicalSkins(root))
        {
            var bone = SetupPhysicalBody.FindInChild(animated, skin.Parent!.Name);
            if (bone != null)
            {
                result.Add(CopySkin(skin, bone.SceneObject));
            }
        }
        return result;
    }

    private static List<SceneObject> Skins(Transform body)
    {
        var skins = new List<SceneObject>();
        body.SceneObject.Visit(o =>
        {
            if (o.Name == SkinName)
            {
                skins.Add(o);
            }
        });
        return skins;
    }

    private static SceneObject CopySkin(SceneObject source, SceneObject parent)
    {
        var copy = parent.CreateChild(source.Name);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        if (source.GetComponent<MeshRenderer>() is { } r)
        {
            var c = copy.AddComponent<MeshRenderer>();
            c.Mesh = r.Mesh;
            c.SharedMaterial = r.SharedMaterial;
            c.MeshOffset = r.MeshOffset;
            c.MeshRotation = r.MeshRotation;
            c.MeshScale = r.MeshScale;
            c.CastShadow = r.CastShadow;
            c.ReceiveShadow = r.ReceiveShadow;
        }
        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            CopySkin(source.Transform.GetChild(i).SceneObject, copy);
        }
        return copy;
    }

    // Two dark eyes on the front (+Z) of the head, so a player can tell where it looks.
    private static void AddFace(SceneObject head, float radius, Vector3 center)
    {
        var eyeMaterial = new Material(Color.FromHex("#1E1E28")) { Name = "eye", Specular = 0.6f, Glossiness = 0.8f };
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = head.CreateChild(side < 0 ? "LeftEye" : "RightEye");
            eye.Transform.LocalPosition = center + new Vector3(side * radius * 0.38f, radius * 0.18f, radius * 0.88f);
            var r = eye.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Sphere(radius * 0.16f);
            r.SharedMaterial = eyeMaterial;
            r.CastShadow = false;
        }
    }

    // a limb of a kilometre or of a negative mass breaks the physics world far from this file
    private static Vector3 Vec3(ContentReader r, string field, float min, float max)
    {
        var v = r.Floats(field, 3, min, max);
        return new Vector3(v[0], v[1], v[2]);
    }

    private static JointDrive Drive(ContentReader r) =>
        new(r.Float("spring", min: 0f, max: MaxDrive), r.Float("damper", min: 0f, max: MaxDrive), r.Float("maxForce", min: 0f, max: MaxDrive));
}
