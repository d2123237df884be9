/*
 * Turns one enemy file into plain records before any scene object exists, so a bad value stops the
 * load with an error naming the field. ReadBody checks the root fields, settles the kind, hands
 * the same reader to RagdollBodyReader for the skeleton part, then adds finish, looks and
 * breakable parts; EnemyBodyTemplate builds the scene from the result. ReadStats is a separate
 * entry point over the same file's stats object, and neither method relies on the other having
 * run.
 */
using System.Numerics;
using Knockabout.Game.Player;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;

namespace Knockabout.Game.Enemies;

/// <summary>Reads an enemy file into an <see cref="EnemyBodyDef"/> and its stats; nothing of the scene is built here.</summary>
internal static class EnemyFileReader
{
    public const string GoldKind = "Gold";

    /// <summary>
    /// Covers the whole file, not just what ReadBody uses: stats is listed although only ReadStats
    /// reads it. A new root field has to be added here too, since ReadBody checks the root against
    /// this list.
    /// </summary>
    private static readonly string[] RootFields =
        ["name", "kind", "layer", "controller", "scale", "baseColor", "deathColor", "skin", "hip", "limbs", "looks", "parts", "burst", "stats"];

    /// <summary>The body of an enemy file: the ragdoll (<see cref="RagdollBodyReader"/>), its kind, looks, finish and parts.</summary>
    /// <exception cref="AssetLoadException">The file is malformed; the message names the file and the field.</exception>
    public static EnemyBodyDef ReadBody(ContentReader r, HumanoidSkeleton skeleton, AnimationLibrary animations)
    {
        r.OnlyFields(RootFields);
        var kind = r.Choice("kind", null, nameof(EnemyType.Red), nameof(EnemyType.Purple), nameof(EnemyType.Pink), nameof(EnemyType.Green), GoldKind);
        var baseColor = r.Color("baseColor");
        var scale = r.Float("scale", 1f, min: 0.5f, max: 2f);
        var skinFinish = r.OptionalObject("skin");
        var looks = r.Has("looks") ? r.Objects("looks", 0, 64) : [];
        var parts = r.OptionalObject("parts");
        // The kind and the presence of parts must agree, because EnemyBodyTemplate creates a
        // BodyPartController exactly when the parts record is non-null.
        if (kind == GoldKind && parts != null)
        {
            throw r.Error("parts", "the gold enemy has no breakable parts");
        }
        if (kind != GoldKind && parts == null)
        {
            throw r.Error("parts", "missing");
        }

        var body = RagdollBodyReader.Read(r, skeleton, animations);
        SkinFinishDef? finish = null;
        if (skinFinish is { } f)
        {
            f.OnlyFields("specular", "glossiness", "emission");
            // Each null means "keep the limb material's own value": a skin giving only glossiness
            // 0.6 changes that and leaves specular and emission as the ragdoll file set them.
            finish = new SkinFinishDef(
                f.Has("specular") ? f.Float("specular", min: 0f, max: 1f) : null,
                f.Has("glossiness") ? f.Float("glossiness", min: 0f, max: 1f) : null,
                f.Has("emission") ? f.Color("emission") : null);
        }
        var lookDefs = new List<LookDef>(looks.Count);
        foreach (var look in looks)
        {
            look.OnlyFields(EnemyLooks.Fields);
            var bone = look.String("bone");
            // The builder later looks the limb up by this name in a dictionary, where an unknown
            // bone would fail without naming the file or field.
            if (!body.Limbs.Exists(l => l.Bone.Name == bone))
            {
                throw look.Error("bone", $"no bone named '{bone}'");
            }
            lookDefs.Add(ReadLook(look, bone));
        }

        // These stand for the gold enemy, whose null parts mean the builder uses neither;
        // deathColor is read only for a kind with parts.
        var deathColor = Color.Black;
        var burst = BurstDef.Default;
        PartsDef? partsDef = null;
        if (parts is { } p)
        {
            deathColor = r.Color("deathColor");
            burst = ReadBurst(r.OptionalObject("burst"));
            partsDef = ReadParts(p);
        }
        // Gold becomes a null type, which BuildGold checks for. The parse cannot fail for the
        // others, as the accepted names come from the enum itself.
        return new EnemyBodyDef(body, kind == GoldKind ? null : Enum.Parse<EnemyType>(kind), baseColor, scale, finish, lookDefs, deathColor, burst, partsDef);
    }

    /// <summary>The <c>stats</c> of a fighting kind's file.</summary>
    /// <exception cref="AssetLoadException">The stats are missing or malformed.</exception>
    public static EnemyTemplates.Stats ReadStats(ContentReader r, EnemyType type)
    {
        var s = r.Object("stats");
        s.OnlyFields(EnemyTemplates.StatFields);
        // Only Pink has to give a projectileSpeed, of at least 0.1; for the other kinds it falls
        // back to 0.
        return new EnemyTemplates.Stats(
            s.Float("speed", min: 0f, max: 100_000f),
            s.Int("damage", min: 0, max: 1000),
            s.Float("attackDistance", min: 0f, max: 50f),
            s.Float("attackCooldown", min: 0f, max: 60f),
            type == EnemyType.Pink ? s.Float("projectileSpeed", min: 0.1f, max: 200f) : s.Float("projectileSpeed", 0f, min: 0f, max: 200f));
    }

    private static LookDef ReadLook(ContentReader look, string bone)
    {
        // The shape decides which dimensions are read, and the rest stay zero: a box has only
        // size, a sphere only radius, a capsule or cylinder radius and height.
        var shape = look.Choice("shape", null, "box", "sphere", "capsule", "cylinder");
        var size = Vector3.Zero;
        var radius = 0f;
        var height = 0f;
        if (shape == "box")
        {
            size = look.Vector3("size");
        }
        else
        {
            radius = look.Float("radius", min: 0.001f);
            if (shape != "sphere")
            {
                height = look.Float("height", min: 0.001f);
            }
        }
        return new LookDef(
            bone, shape, size, radius, height,
            look.OptionalString("name") ?? shape,
            look.Vector3("position", Vector3.Zero),
            look.Vector3("rotation", Vector3.Zero),
            look.Vector3("scale", Vector3.One),
            look.Color("color"),
            look.Float("specular", 0.15f, min: 0f, max: 1f),
            look.Float("glossiness", 0.4f, min: 0f, max: 1f),
            look.Color("emission", Color.Black));
    }

    private static BurstDef ReadBurst(ContentReader? burst)
    {
        if (burst is not { } b)
        {
            return BurstDef.Default;
        }
        b.OnlyFields("count", "speed", "size");
        var d = BurstDef.Default;
        // Fields fall back one by one, so a burst giving only count keeps the default speed and
        // size.
        return new BurstDef(b.Int("count", d.Count, min: 1, max: 200), b.Range("speed", d.Speed, min: 0f), b.Range("size", d.Size, min: 0.01f));
    }

    private static PartsDef ReadParts(ContentReader p)
    {
        p.OnlyFields("headHealth", "armHealth", "legHealth", "bodyHealth", "partsToDie", "points", "damageLayers");
        var mask = p.LayerMask("damageLayers");
        // Infinite bodyHealth makes the body unbreakable, since no finite damage uses it up. The
        // upper limit of partsToDie is the number of entries in PartBones, six, so an enemy can't
        // need more broken parts than it has.
        return new PartsDef(
            p.Float("headHealth", 75f, min: 0f),
            p.Float("armHealth", 75f, min: 0f),
            p.Float("legHealth", 75f, min: 0f),
            p.Float("bodyHealth", float.PositiveInfinity, min: 0f),
            p.Int("partsToDie", 1, min: 1, max: EnemyBodyTemplate.PartBones.Count),
            p.Int("points", 100, min: 0),
            mask);
    }
}
