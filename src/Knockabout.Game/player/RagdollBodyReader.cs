/*
 * Turns the JSON of a ragdoll body into checked records, so that bad values stop the load with an
 * error naming the field before any object is built. Read takes the header fields, then one limb
 * per skeleton bone through ReadLimb, then the hip's hold; Vec3 and Drive apply the shared bounds.
 * The bone without a parent is the hip, which gets no joint values of its own. RagdollBodyTemplate
 * consumes the result and relies on the limb order kept here.
 */
using System.Numerics;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Physics;

namespace Knockabout.Game.Player;

/// <summary>Reads a body file into a <see cref="RagdollBodyDef"/>; nothing of the scene is built here.</summary>
internal static class RagdollBodyReader
{
    // limb sizes in metres, drives in N·m/rad: generous bounds that still keep the physics sane
    private const float MinSize = 0.01f;
    /// <summary>
    /// Also bounds each coordinate of a limb's centre, from -10 to 10.
    /// </summary>
    private const float MaxSize = 10f;
    /// <summary>
    /// One ceiling for spring, damper and maximum force alike.
    /// </summary>
    private const float MaxDrive = 1e7f;

    /// <summary>The body of a file: its layer, controller, one limb per bone of <paramref name="skeleton"/> and the hip's hold.</summary>
    /// <exception cref="AssetLoadException">The file is malformed; the message names the file and the field.</exception>
    public static RagdollBodyDef Read(ContentReader r, HumanoidSkeleton skeleton, AnimationLibrary animations)
    {
        var name = r.String("name");
        var layer = r.Int("layer");
        if (layer is < 0 or > 31)
        {
            throw r.Error("layer", $"expected a physics layer from 0 to 31, found {layer}");
        }
        var controllerName = r.String("controller");
        AnimatorController controller;
        // Only the failed lookup is translated, so an unknown name is reported against the
        // "controller" field instead of surfacing as a bare KeyNotFoundException.
        try
        {
            controller = animations.Controller(controllerName);
        }
        catch (KeyNotFoundException)
        {
            throw r.Error("controller", $"no animator controller named '{controllerName}'");
        }

        var limbs = r.Object("limbs");
        var defs = new List<LimbDef>(skeleton.Bones.Count);
        // Follows the skeleton's order, not the file's: the template finds each parent among the
        // limbs already built, so a parent has to precede its children.
        foreach (var bone in skeleton.Bones)
        {
            defs.Add(ReadLimb(limbs.Object(bone.Name), bone, isHip: bone.Parent == null));
        }
        // The loop above asks only for names the skeleton has, so an extra entry such as "Tail"
        // would otherwise go unnoticed.
        foreach (var limb in limbs.Names())
        {
            if (!defs.Exists(d => d.Bone.Name == limb))
            {
                throw limbs.Error(limb, "the skeleton has no bone of that name");
            }
        }

        var hip = r.Object("hip");
        // The template multiplies supportFraction by total mass and 9.81: at 0.5, a 60 kg body
        // gets an upward force of 294.3 N.
        var hipDef = new HipDef(
            hip.Float("drag", min: 0f, max: 1000f),
            hip.Float("angularDrag", min: 0f, max: 1000f),
            Drive(hip.Object("upright")),
            hip.Float("supportFraction", min: 0f, max: 2f));
        return new RagdollBodyDef(name, layer, controller, skeleton, defs, hipDef);
    }

    private static LimbDef ReadLimb(ContentReader def, SkeletonBone bone, bool isHip)
    {
        var mass = def.Float("mass", min: 0.01f, max: 1000f);
        var center = Vec3(def, "center", -MaxSize, MaxSize);
        var shapeName = def.String("shape");
        var color = def.Color("color");
        // Measures the chosen shape doesn't use keep these defaults; the template reads only those
        // belonging to the shape.
        var size = Vector3.Zero;
        var radius = 0f;
        var height = 0f;
        var direction = CapsuleDirection.Y;
        LimbShape shape;
        switch (shapeName)
        {
            case "box":
                shape = LimbShape.Box;
                size = Vec3(def, "size", MinSize, MaxSize);
                break;
            case "sphere":
                shape = LimbShape.Sphere;
                radius = def.Float("radius", min: MinSize, max: MaxSize);
                break;
            case "capsule":
            {
                shape = LimbShape.Capsule;
                radius = def.Float("radius", min: MinSize, max: MaxSize);
                height = def.Float("height", min: 0f, max: MaxSize);
                var axis = def.String("direction");
                direction = axis switch
                {
                    "x" => CapsuleDirection.X,
                    "y" => CapsuleDirection.Y,
                    "z" => CapsuleDirection.Z,
                    _ => throw def.Error("direction", $"expected \"x\", \"y\" or \"z\", found \"{axis}\""),
                };
                break;
            }
            default:
                throw def.Error("shape", $"expected \"box\", \"sphere\" or \"capsule\", found \"{shapeName}\"");
        }
        var face = def.Bool("face", false);
        // Shares the "radius" field with spheres and capsules; a box reads it only here, to place
        // and size the eyes.
        var faceRadius = face ? def.Float("radius", min: MinSize, max: MaxSize) : 0f;

        var drive = default(JointDrive);
        // Two zeros let the hip, which skips the block below, still fill the low and high twist.
        var twist = new float[2];
        var swing = 0f;
        if (!isHip)
        {
            drive = Drive(def.Object("drive"));
            twist = def.Floats("twist", 2, -180f, 180f);
            swing = def.Float("swing", min: 0f, max: 180f);
        }
        return new LimbDef(bone, mass, center, shape, size, radius, height, direction, color, face, faceRadius, drive, twist[0], twist[1], swing);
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
