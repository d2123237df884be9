using System.Collections.Concurrent;
using System.Numerics;
using Knockabout.Game.Level;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Game.Player;

/// <summary>
/// The weapons file <c>weapons/models.json</c>: how the fists hold a weapon, which layers make
/// sparks, how the sparks and the confetti look, and the model of every weapon by catalogue key.
/// A loader error names the file and the field.
/// </summary>
public sealed class WeaponSettings
{
    /// <summary>The weapons file, relative to the content folder.</summary>
    public const string Path = "weapons/models.json";


    // Models are the same for the same entry: every level's player shares one set of meshes.
    private static readonly ConcurrentDictionary<string, WeaponModel> Built = new(StringComparer.Ordinal);

    private readonly Dictionary<string, WeaponModel> _models;

    private WeaponSettings(Dictionary<string, WeaponModel> models)
    {
        _models = models;
    }

    /// <summary>Name of the left forearm's bone (the physical limb and the animated bone).</summary>
    public string LeftHand { get; private init; } = "LeftLowerArm";

    /// <summary>Name of the right forearm's bone.</summary>
    public string RightHand { get; private init; } = "RightLowerArm";

    /// <summary>The fist on the right forearm in the forearm's space; the left hand mirrors x.</summary>
    public Vector3 Grip { get; private init; }

    /// <summary>The right hand's turn from a model's own frame to the forearm's; the left hand mirrors it.</summary>
    public Quaternion HoldRotation { get; private init; } = Quaternion.Identity;

    /// <summary>Bit mask of the physics layers whose bodies make sparks.</summary>
    public int HitLayers { get; private init; }

    /// <summary>The sparks of a blow.</summary>
    public required BurstLook HitFx { get; init; }

    /// <summary>The confetti of a purchase.</summary>
    public required BurstLook Confetti { get; init; }

    /// <summary>Every model of the file, by catalogue key.</summary>
    public IReadOnlyDictionary<string, WeaponModel> Models => _models;

    /// <summary>Reads the weapons file of <paramref name="contentRoot"/>.</summary>
    /// <exception cref="AssetLoadException">The file is missing or malformed; the message names the file and the field.</exception>
    public static WeaponSettings Load(string contentRoot)
    {
        return ContentReader.Load(contentRoot, Path, Read);
    }

    /// <summary>The model of catalogue weapon <paramref name="key"/>.</summary>
    /// <exception cref="AssetLoadException">The file has no model for it.</exception>
    public WeaponModel Model(string key) => _models.TryGetValue(key, out var m)
        ? m
        : throw new AssetLoadException(Path, $"weapons.{key}", $"missing (the catalogue sells a weapon '{key}')");

    private static WeaponSettings Read(ContentReader r)
    {
        r.OnlyFields("hold", "hitFx", "confetti", "weapons");
        var hold = r.Object("hold");
        hold.OnlyFields("leftHand", "rightHand", "grip", "rotation", "hitLayers");
        var models = new Dictionary<string, WeaponModel>(StringComparer.Ordinal);
        foreach (var (key, entry) in r.NamedObjects("weapons"))
        {
            models[key] = ReadModel(entry, key);
        }
        return new WeaponSettings(models)
        {
            LeftHand = hold.String("leftHand"),
            RightHand = hold.String("rightHand"),
            Grip = hold.Vector3("grip"),
            HoldRotation = MathX.Euler(hold.Vector3("rotation")),
            HitLayers = hold.LayerMask("hitLayers"),
            HitFx = ReadBurst(r.Object("hitFx")),
            Confetti = ReadBurst(r.Object("confetti")),
        };
    }

    private static WeaponModel ReadModel(ContentReader w, string key)
    {
        w.OnlyFields("shape", "length", "mass", "colors");
        var shape = w.Choice("shape", null, [.. WeaponModels.Shapes]);
        var length = w.Float("length", min: 0.2f, max: 4f);
        var mass = w.Float("mass", min: 0f, max: 20f);
        var colours = w.Object("colors");
        var slots = WeaponModels.ColourSlots(shape);
        colours.OnlyFields([.. slots]);
        var palette = new Dictionary<string, Color>(StringComparer.Ordinal);
        foreach (var slot in slots)
        {
            palette[slot] = colours.Color(slot);
        }
        var id = $"{key}|{w.Element.GetRawText()}";
        return Built.GetOrAdd(id, _ => WeaponModels.Build(key, shape, length, mass, palette));
    }

    private static BurstLook ReadBurst(ContentReader b)
    {
        b.OnlyFields("count", "size", "speed", "lifetime", "colors");
        return new BurstLook(
            b.Int("count", min: 1, max: 500),
            Range(b, "size", 0.001f),
            Range(b, "speed", 0f),
            Range(b, "lifetime", 0.01f),
            b.Colors("colors", 1));
    }

    private static FloatRange Range(ContentReader r, string field, float min)
    {
        if (!r.Has(field))
        {
            throw r.Error(field, "missing");
        }
        var v = r.Range(field, default, min);
        return new FloatRange(v.X, v.Y);
    }
}
