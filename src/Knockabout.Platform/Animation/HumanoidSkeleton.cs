using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Animation;

/// <summary>
/// The humanoid skeleton shared by the player and the enemies, read from
/// <c>content/characters/humanoid_skeleton.json</c>:
/// <code>
/// { "name": "humanoid",
///   "bones": [ { "name": "Hips", "parent": null, "position": [0, 0.95, 0], "tip": [0, 0.12, 0] },
///              { "name": "Spine", "parent": "Hips", "position": [0, 0.3, 0], "tip": [0, 0.22, 0] }, ... ] }
/// </code>
/// Bones are listed parents first; positions are local rest positions in metres. The rest pose
/// is a T-pose: every bone's local rotation is the identity, arms along ±X, legs straight down,
/// the character standing on y = 0 and facing +Z. Every name of <see cref="HumanoidBone.All"/> must appear.
/// </summary>
public sealed class HumanoidSkeleton
{
    /// <summary>Path of the skeleton file, relative to the content folder.</summary>
    public const string ContentPath = "characters/humanoid_skeleton.json";

    private readonly SkeletonBone[] _bones;

    /// <summary>Creates a skeleton from bones listed parents first; throws <see cref="ArgumentException"/> when the list is not a tree of the humanoid bones.</summary>
    public HumanoidSkeleton(string name, IEnumerable<SkeletonBone> bones)
    {
        Name = name;
        _bones = bones.ToArray();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            if (i == 0 && b.Parent != null)
            {
                throw new ArgumentException($"skeleton '{name}': the first bone '{b.Name}' must be the root (no parent)", nameof(bones));
            }
            if (i > 0 && (b.Parent == null || !seen.Contains(b.Parent)))
            {
                throw new ArgumentException($"skeleton '{name}': bone '{b.Name}' needs a parent listed before it, not '{b.Parent}'", nameof(bones));
            }
            if (!seen.Add(b.Name))
            {
                throw new ArgumentException($"skeleton '{name}': two bones named '{b.Name}'", nameof(bones));
            }
        }
        foreach (var required in HumanoidBone.All)
        {
            if (!seen.Contains(required))
            {
                throw new ArgumentException($"skeleton '{name}': bone '{required}' is missing", nameof(bones));
            }
        }
    }

    /// <summary>The skeleton's name.</summary>
    public string Name { get; }

    /// <summary>The bones, parents before children.</summary>
    public IReadOnlyList<SkeletonBone> Bones => _bones;

    /// <summary>The bone called <paramref name="name"/>, or null.</summary>
    public SkeletonBone? Find(string name)
    {
        foreach (var b in _bones)
        {
            if (b.Name == name)
            {
                return b;
            }
        }
        return null;
    }

    /// <summary>Reads the skeleton file at <paramref name="path"/>; throws <see cref="Assets.AssetLoadException"/> naming the file and the field.</summary>
    public static HumanoidSkeleton Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new Assets.AssetLoadException(path, "", $"cannot be read ({e.Message})", e);
        }
        return Parse(text, path);
    }

    /// <summary>Reads the skeleton of the game's content folder.</summary>
    public static HumanoidSkeleton LoadFromContent(string contentRoot) => Load(Path.Combine(contentRoot, ContentPath));

    /// <summary>Reads a skeleton from JSON text; <paramref name="source"/> names it in error messages.</summary>
    public static HumanoidSkeleton Parse(string json, string source) => Assets.ContentReader.Read(source, json, r => Read(r, source));

    private static HumanoidSkeleton Read(Assets.ContentReader r, string source)
    {
        r.OnlyFields("name", "bones");
        var name = r.OptionalString("name") ?? Path.GetFileNameWithoutExtension(source);
        var list = r.Objects("bones", 1, int.MaxValue);
        var bones = new List<SkeletonBone>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            b.OnlyFields("name", "parent", "position", "tip");
            var boneName = b.String("name");
            var parent = b.OptionalString("parent");
            if (i == 0 && parent != null)
            {
                throw b.Error("parent", "the first bone is the root and has no parent");
            }
            if (i > 0 && parent == null)
            {
                throw b.Error("parent", "missing (only the first bone is a root)");
            }
            if (parent != null && !seen.Contains(parent))
            {
                throw b.Error("parent", $"'{parent}' is not a bone listed before '{boneName}'");
            }
            if (!seen.Add(boneName))
            {
                throw b.Error("name", $"'{boneName}' appears twice");
            }
            var position = Offset(b, "position");
            var tip = b.Has("tip") ? Offset(b, "tip") : System.Numerics.Vector3.Zero;
            bones.Add(new SkeletonBone(boneName, parent, position, tip));
        }
        foreach (var required in HumanoidBone.All)
        {
            if (!seen.Contains(required))
            {
                throw r.Error("bones", $"bone '{required}' is missing");
            }
        }
        return new HumanoidSkeleton(name, bones);
    }

    // A bone offset in metres: a character is a couple of metres tall, and a bone placed a
    // kilometre away breaks the physical body built on the skeleton far from this file.
    private static System.Numerics.Vector3 Offset(Assets.ContentReader bone, string name)
    {
        const float limit = 10f;
        var v = bone.Vector3(name);
        if (MathF.Abs(v.X) > limit || MathF.Abs(v.Y) > limit || MathF.Abs(v.Z) > limit)
        {
            throw bone.Error(name, $"each number must lie within ±{limit} m, found [{v.X}, {v.Y}, {v.Z}]");
        }
        return v;
    }

    /// <summary>
    /// Builds the bones as objects under <paramref name="parent"/> (a template or a live object)
    /// in the rest pose, and returns them by name. The root bone's rest position is relative to
    /// <paramref name="parent"/>, so a character object standing at the origin has its feet on y = 0.
    /// </summary>
    public IReadOnlyDictionary<string, Transform> Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var map = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var b in _bones)
        {
            var under = b.Parent == null ? parent : map[b.Parent].SceneObject;
            var o = under.CreateChild(b.Name);
            o.Transform.LocalPosition = b.Position;
            map[b.Name] = o.Transform;
        }
        return map;
    }

    /// <summary>Puts built bones back in the rest pose (identity rotations, rest positions).</summary>
    public void ResetPose(IReadOnlyDictionary<string, Transform> bones)
    {
        foreach (var b in _bones)
        {
            if (bones.TryGetValue(b.Name, out var t))
            {
                t.LocalPosition = b.Position;
                t.LocalRotation = System.Numerics.Quaternion.Identity;
            }
        }
    }
}
