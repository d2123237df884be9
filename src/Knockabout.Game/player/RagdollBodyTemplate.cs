using System.Numerics;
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
/// Builds the template of an active-ragdoll character from a body file read by <see cref="RagdollBodyReader"/> (for the player,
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
        return Build(ContentReader.Load(contentRoot, bodyPath, r => RagdollBodyReader.Read(r, skeleton, animations)), log, copyLimbs);
    }

    /// <summary>Builds the template of a body read by <see cref="RagdollBodyReader"/>.</summary>
    internal static SceneObject Build(RagdollBodyDef def, Log? log, bool copyLimbs)
    {
        var root = SceneObject.CreateTemplate(def.Name);

        // the animated body: bones only; its visible parts come with the player's looks
        var animated = root.CreateChild(AnimatedBodyName);
        def.Skeleton.Build(animated);
        animated.AddComponent<Animator>().Controller = def.Controller;

        var physical = root.CreateChild(PhysicalBodyName);
        physical.Layer = def.Layer;
        var setup = physical.AddComponent<SetupPhysicalBody>();
        setup.AnimatedBody = animated.Transform;
        physical.AddComponent<IgnoreCollisionInChild>();
        physical.AddComponent<RagdollCollisionGroup>();

        var built = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var totalMass = 0f;
        foreach (var limbDef in def.Limbs)
        {
            var bone = limbDef.Bone;
            var parent = bone.Parent == null ? physical : built[bone.Parent];
            var limb = parent.CreateChild(bone.Name);
            limb.Layer = def.Layer;
            limb.Transform.LocalPosition = bone.Position;
            BuildLimb(limb, limbDef, isHip: bone.Parent == null, copyLimbs);
            totalMass += limbDef.Mass;
            built[bone.Name] = limb;
        }

        var hip = built[def.Skeleton.Bones[0].Name];
        var hipBody = hip.GetComponent<RigidBody>()!;
        hipBody.Drag = def.Hip.Drag;
        hipBody.AngularDrag = def.Hip.AngularDrag;
        var upright = hip.AddComponent<ConfigurableJoint>();
        upright.LinearLocked = false;
        upright.AngularDrive = def.Hip.Upright;
        var support = hip.AddComponent<ConstantForce>();
        support.Force = new Vector3(0, def.Hip.SupportFraction * totalMass * 9.81f, 0);

        setup.Setup(log);
        return root;
    }

    private static void BuildLimb(SceneObject limb, LimbDef def, bool isHip, bool copyLimbs)
    {
        var center = def.Center;
        Mesh mesh;
        var meshRotation = Quaternion.Identity;
        switch (def.Shape)
        {
            case LimbShape.Box:
            {
                var c = limb.AddComponent<BoxCollider>();
                c.Size = def.Size;
                c.Center = center;
                mesh = Mesh.Box(def.Size);
                break;
            }
            case LimbShape.Sphere:
            {
                var c = limb.AddComponent<SphereCollider>();
                c.Radius = def.Radius;
                c.Center = center;
                mesh = Mesh.Sphere(def.Radius);
                break;
            }
            default:
            {
                var c = limb.AddComponent<CapsuleCollider>();
                c.Radius = def.Radius;
                c.Height = def.Height;
                c.Center = center;
                c.Direction = def.Direction;
                mesh = Mesh.Capsule(def.Radius, def.Height);
                // the mesh stands along Y; turn it onto the collider's axis
                meshRotation = c.Direction switch
                {
                    CapsuleDirection.X => MathX.Euler(0, 0, 90),
                    CapsuleDirection.Z => MathX.Euler(90, 0, 0),
                    _ => Quaternion.Identity,
                };
                break;
            }
        }

        var body = limb.AddComponent<RigidBody>();
        body.Mass = def.Mass;
        // the looks sit on a child, so the body can be hidden while its limbs stay in the world
        var skin = limb.CreateChild(SkinName);
        var renderer = skin.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(def.Color) { Name = $"{limb.Name} skin" };
        renderer.MeshOffset = center;
        renderer.MeshRotation = meshRotation;
        if (def.Face)
        {
            AddFace(skin, def.FaceRadius, center);
        }

        if (!isHip)
        {
            var joint = limb.AddComponent<ConfigurableJoint>();
            joint.AngularDrive = def.Drive;
            var tip = def.Bone.Tip.LengthSquared() > 1e-8f ? Vector3.Normalize(def.Bone.Tip) : Vector3.UnitY;
            joint.Axis = tip;
            joint.SwingLimit = def.Swing;
            joint.LowTwistLimit = def.LowTwist;
            joint.HighTwistLimit = def.HighTwist;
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
}
