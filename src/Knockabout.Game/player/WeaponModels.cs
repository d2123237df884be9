using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Game.Player;

/// <summary>
/// Makes the low-poly model of each weapon shape from generated solids: a chunky, faceted,
/// vertex-coloured mesh (one draw per hand) and the capsule and box its blows hit with. The
/// shapes are drawn at a design size and scaled as a whole until their tip lies at the length
/// asked for, so a longer bat is a bigger bat, not a thinner one.
/// </summary>
/// <remarks>
/// Parts are thick on purpose: the gameplay camera sees the player from about 18 m, where a
/// handle thinner than 8 cm vanishes. Colours come from the weapon's entry in
/// <c>weapons/models.json</c>, one per slot of its shape (<see cref="ColourSlots"/>).
/// </remarks>
public static class WeaponModels
{
    private static readonly Dictionary<string, (string[] Slots, Action<ModelMesh, Palette> Draw)> Designs = new(StringComparer.Ordinal)
    {
        ["bat"] = (["wood", "grip"], Bat),
        ["frying_pan"] = (["iron", "inside", "handle"], FryingPan),
        ["plunger"] = (["stick", "rubber", "rubberInside"], Plunger),
        ["hockey_stick"] = (["shaft", "tape", "knob"], HockeyStick),
        ["hammer"] = (["handle", "grip", "steel", "face"], Hammer),
        ["mace"] = (["handle", "grip", "iron", "spikes", "trim"], Mace),
        ["axe"] = (["handle", "grip", "steel", "edge"], Axe),
        ["spear"] = (["shaft", "steel", "binding"], Spear),
        ["sword"] = (["blade", "edge", "guard", "grip"], Sword),
        ["katana"] = (["blade", "edge", "guard", "wrap", "wrapLight", "collar"], Katana),
    };

    /// <summary>The shapes a weapon can be built as.</summary>
    public static IReadOnlyCollection<string> Shapes => Designs.Keys;

    /// <summary>The one material every weapon is drawn with: white, so the vertex colours show as they are.</summary>
    // a little light of its own, so a blade turned from the sun still reads as steel, not slate
    public static Material Material { get; } = new(Color.White) { Name = "weapon", Specular = 0.35f, Glossiness = 0.6f, Emission = new Color(0.1f, 0.1f, 0.11f) };

    /// <summary>The colour slots of <paramref name="shape"/>, which a weapon's entry must fill.</summary>
    /// <exception cref="KeyNotFoundException">There is no such shape.</exception>
    public static IReadOnlyList<string> ColourSlots(string shape) => Designs[shape].Slots;

    /// <summary>
    /// Builds the model of weapon <paramref name="key"/> as <paramref name="shape"/>,
    /// <paramref name="length"/> metres from fist to tip, with a colour for every slot of the shape.
    /// </summary>
    /// <exception cref="KeyNotFoundException">The shape is unknown or a colour slot is missing.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The length is not positive.</exception>
    public static WeaponModel Build(string key, string shape, float length, float mass, IReadOnlyDictionary<string, Color> colours)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        var design = Designs[shape];
        var palette = new Palette(design.Slots, colours);
        // the design's tip, wherever its parts put it, is the length to scale to
        var tip = Draw(design.Draw, palette, 1f, mirror: false, key).Bounds.Max.Y;
        var scale = length / tip;
        var hits = Hits(shape);
        return new WeaponModel
        {
            Key = key,
            Shape = shape,
            Length = length,
            Mass = mass,
            RightMesh = Draw(design.Draw, palette, scale, mirror: false, $"{key} (right)"),
            LeftMesh = Draw(design.Draw, palette, scale, mirror: true, $"{key} (left)"),
            ShaftFrom = hits.From * scale,
            ShaftTo = hits.To * scale,
            ShaftRadius = hits.Radius * scale,
            HeadCenter = hits.HeadCenter * scale,
            HeadSize = hits.HeadSize * scale,
            StrikePoint = hits.Strike * scale,
        };
    }

    private static Mesh Draw(Action<ModelMesh, Palette> draw, Palette palette, float scale, bool mirror, string name)
    {
        // every part places itself relative to the matrix it finds, so the whole model scales
        var m = new ModelMesh { Mirror = mirror, Place = Matrix4x4.CreateScale(scale) };
        draw(m, palette);
        return m.ToMesh(name);
    }

    // The hitting shapes at the design length: a capsule along y and an optional head box.
    private static (float From, float To, float Radius, Vector3 HeadCenter, Vector3 HeadSize, Vector3 Strike) Hits(string shape) => shape switch
    {
        "bat" => (0.1f, 1.10f, 0.085f, Vector3.Zero, Vector3.Zero, new Vector3(0, 0.85f, 0)),
        "frying_pan" => (0f, 0.46f, 0.05f, new Vector3(0, 0.71f, 0), new Vector3(0.54f, 0.54f, 0.09f), new Vector3(0, 0.71f, 0)),
        "plunger" => (0f, 0.86f, 0.045f, new Vector3(0, 0.97f, 0), new Vector3(0.4f, 0.28f, 0.4f), new Vector3(0, 0.97f, 0)),
        "hockey_stick" => (0f, 1.0f, 0.045f, new Vector3(0.18f, 1.13f, 0), new Vector3(0.42f, 0.3f, 0.06f), new Vector3(0.18f, 1.13f, 0)),
        "hammer" => (0f, 0.76f, 0.045f, new Vector3(0.02f, 0.86f, 0), new Vector3(0.46f, 0.22f, 0.22f), new Vector3(0.02f, 0.86f, 0)),
        "mace" => (0f, 0.7f, 0.045f, new Vector3(0, 0.86f, 0), new Vector3(0.4f, 0.4f, 0.4f), new Vector3(0, 0.86f, 0)),
        "axe" => (0f, 1.0f, 0.045f, new Vector3(0.14f, 0.87f, 0), new Vector3(0.44f, 0.46f, 0.06f), new Vector3(0.14f, 0.87f, 0)),
        "spear" => (-0.2f, 1.36f, 0.04f, new Vector3(0, 1.5f, 0), new Vector3(0.16f, 0.3f, 0.05f), new Vector3(0, 1.45f, 0)),
        "sword" => (0.1f, 1.18f, 0.065f, Vector3.Zero, Vector3.Zero, new Vector3(0, 0.8f, 0)),
        "katana" => (0.1f, 1.3f, 0.05f, Vector3.Zero, Vector3.Zero, new Vector3(0, 0.9f, 0)),
        _ => throw new KeyNotFoundException(shape),
    };

    // ------------------------------------------------------------------ the shapes

    private static void Bat(ModelMesh m, Palette p)
    {
        m.Lathe(8,
        [
            (-0.14f, 0f, 0f), (-0.14f, 0.062f, 0.062f), (-0.11f, 0.066f, 0.066f), (-0.095f, 0.046f, 0.046f),
            (0.2f, 0.046f, 0.046f), (0.5f, 0.06f, 0.06f), (0.82f, 0.085f, 0.085f), (1.0f, 0.092f, 0.092f),
            (1.07f, 0.076f, 0.076f), (1.10f, 0f, 0f),
        ], [p["wood"], p["wood"], p["wood"], p["grip"], p["wood"]]);
    }

    private static void FryingPan(ModelMesh m, Palette p)
    {
        m.Lathe(6,
        [
            (-0.12f, 0f, 0f), (-0.12f, 0.042f, 0.028f), (-0.09f, 0.05f, 0.033f), (0.46f, 0.042f, 0.028f), (0.46f, 0f, 0f),
        ], [p["handle"]]);
        // the dish opens toward −z, which faces up in the hold
        var keep = m.Place;
        m.Place = Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.71f, 0.04f) * keep;
        m.Lathe(12,
        [
            (0f, 0f, 0f), (0f, 0.21f, 0.21f), (0.075f, 0.27f, 0.27f), (0.075f, 0.245f, 0.245f), (0.022f, 0.19f, 0.19f), (0.022f, 0f, 0f),
        ], [p["iron"], p["iron"], p["iron"], p["inside"], p["inside"]]);
        m.Place = keep;
    }

    private static void Plunger(ModelMesh m, Palette p)
    {
        m.Lathe(8,
        [
            (-0.12f, 0f, 0f), (-0.12f, 0.03f, 0.03f), (-0.1f, 0.038f, 0.038f), (0.86f, 0.038f, 0.038f), (0.86f, 0f, 0f),
        ], [p["stick"]]);
        // the rubber bell opens toward the tip; its inside is darker
        m.Lathe(10,
        [
            (0.8f, 0f, 0f), (0.8f, 0.05f, 0.05f), (0.9f, 0.11f, 0.11f), (1.0f, 0.17f, 0.17f), (1.08f, 0.2f, 0.2f),
            (1.10f, 0.2f, 0.2f), (1.10f, 0.165f, 0.165f), (1.03f, 0.12f, 0.12f), (0.96f, 0f, 0f),
        ], [p["rubber"], p["rubber"], p["rubber"], p["rubber"], p["rubber"], p["rubber"], p["rubberInside"]]);
    }

    private static void HockeyStick(ModelMesh m, Palette p)
    {
        m.Box(new Vector3(0, 0.46f, 0), new Vector3(0.072f, 1.16f, 0.05f), p["shaft"]);
        m.Box(new Vector3(0, -0.07f, 0), new Vector3(0.082f, 0.11f, 0.06f), p["knob"]);
        m.Box(new Vector3(0, 0.93f, 0), new Vector3(0.078f, 0.08f, 0.056f), p["tape"]);
        // the blade leaves the heel at the stick's lie, out and on past the shaft's end, and
        // rounds off at its toe
        var keep = m.Place;
        m.Place = Matrix4x4.CreateRotationZ(32f * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(-0.02f, 1.0f, 0f) * keep;
        m.Box(new Vector3(0.19f, 0.02f, 0f), new Vector3(0.38f, 0.12f, 0.046f), p["tape"]);
        m.Extrude([new(0.38f, -0.04f), new(0.43f, -0.02f), new(0.45f, 0.03f), new(0.43f, 0.07f), new(0.38f, 0.08f)], -0.022f, 0.022f, p["tape"]);
        m.Place = keep;
    }

    private static void Hammer(ModelMesh m, Palette p)
    {
        m.Lathe(8,
        [
            (-0.12f, 0f, 0f), (-0.12f, 0.043f, 0.043f), (0.16f, 0.043f, 0.043f), (0.78f, 0.036f, 0.036f), (0.78f, 0f, 0f),
        ], [p["grip"], p["grip"], p["handle"]]);
        // the head lies across the handle, along x, faces lighter than the sides
        var keep = m.Place;
        m.Place = Matrix4x4.CreateRotationZ(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.02f, 0.86f, 0f) * keep;
        m.Lathe(8,
        [
            (-0.23f, 0f, 0f), (-0.23f, 0.085f, 0.085f), (-0.21f, 0.105f, 0.105f), (0.21f, 0.105f, 0.105f), (0.23f, 0.085f, 0.085f), (0.23f, 0f, 0f),
        ], [p["face"], p["steel"], p["steel"], p["steel"], p["face"]], turnDegrees: 22.5f);
        m.Place = keep;
    }

    private static void Mace(ModelMesh m, Palette p)
    {
        m.Ball(new Vector3(0, -0.15f, 0), 0.055f, 8, 4, p["trim"]);
        m.Lathe(8,
        [
            (-0.12f, 0f, 0f), (-0.12f, 0.043f, 0.043f), (0.2f, 0.043f, 0.043f), (0.7f, 0.037f, 0.037f), (0.7f, 0f, 0f),
        ], [p["grip"], p["grip"], p["handle"]]);
        m.Lathe(8, [(0.64f, 0f, 0f), (0.64f, 0.058f, 0.058f), (0.74f, 0.058f, 0.058f), (0.74f, 0f, 0f)], [p["trim"]]);
        var centre = new Vector3(0, 0.86f, 0);
        m.Ball(centre, 0.15f, 8, 5, p["iron"]);
        // spikes: a ring of six round the middle, four above, one on top
        var directions = new List<Vector3> { Vector3.UnitY };
        for (var i = 0; i < 6; i++)
        {
            var a = MathF.Tau * i / 6f;
            directions.Add(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)));
        }
        for (var i = 0; i < 4; i++)
        {
            var a = MathF.Tau * (i + 0.5f) / 4f;
            directions.Add(Vector3.Normalize(new Vector3(MathF.Cos(a), 1.1f, MathF.Sin(a))));
        }
        var keep = m.Place;
        foreach (var d in directions)
        {
            m.Place = Matrix4x4.CreateFromQuaternion(MathX.FromToRotation(Vector3.UnitY, d)) * Matrix4x4.CreateTranslation(centre + d * 0.12f) * keep;
            m.Lathe(4, [(0f, 0f, 0f), (0f, 0.042f, 0.042f), (0.13f, 0f, 0f)], [p["spikes"]]);
        }
        m.Place = keep;
    }

    private static void Axe(ModelMesh m, Palette p)
    {
        m.Lathe(8,
        [
            (-0.12f, 0f, 0f), (-0.12f, 0.044f, 0.044f), (0.15f, 0.044f, 0.044f), (1.0f, 0.037f, 0.037f), (1.0f, 0f, 0f),
        ], [p["grip"], p["grip"], p["handle"]]);
        m.Extrude(
        [
            new(-0.075f, 0.78f), new(0.06f, 0.76f), new(0.25f, 0.68f), new(0.25f, 1.06f), new(0.06f, 0.98f), new(-0.075f, 0.96f),
        ], -0.028f, 0.028f, p["steel"]);
        // the ground edge, a touch thinner than the cheek
        m.Extrude([new(0.25f, 0.68f), new(0.29f, 0.64f), new(0.35f, 0.87f), new(0.29f, 1.10f), new(0.25f, 1.06f)], -0.019f, 0.019f, p["edge"]);
    }

    private static void Spear(ModelMesh m, Palette p)
    {
        m.Lathe(6,
        [
            (-0.27f, 0f, 0f), (-0.27f, 0.042f, 0.042f), (-0.19f, 0.042f, 0.042f), (-0.19f, 0.034f, 0.034f), (1.3f, 0.032f, 0.032f), (1.3f, 0f, 0f),
        ], [p["steel"], p["steel"], p["steel"], p["shaft"]]);
        m.Lathe(6, [(1.18f, 0f, 0f), (1.18f, 0.042f, 0.042f), (1.29f, 0.042f, 0.042f), (1.29f, 0f, 0f)], [p["binding"]]);
        m.Lathe(6, [(1.29f, 0f, 0f), (1.29f, 0.04f, 0.04f), (1.38f, 0.026f, 0.026f), (1.38f, 0f, 0f)], [p["steel"]]);
        m.Sweep([new(0, 1.36f), new(0, 1.46f), new(0, 1.53f), new(0, 1.66f)], [0.05f, 0.17f, 0.13f, 0f], [0.03f, 0.042f, 0.036f, 0f], p["steel"], p["steel"]);
    }

    private static void Sword(ModelMesh m, Palette p)
    {
        m.Ball(new Vector3(0, -0.165f, 0), 0.05f, 8, 4, p["guard"]);
        m.Lathe(8, [(-0.13f, 0f, 0f), (-0.13f, 0.035f, 0.035f), (0.11f, 0.031f, 0.031f), (0.11f, 0f, 0f)], [p["grip"]]);
        m.Box(new Vector3(0, 0.135f, 0), new Vector3(0.36f, 0.055f, 0.075f), p["guard"]);
        m.Ball(new Vector3(0.18f, 0.135f, 0), 0.038f, 6, 3, p["guard"]);
        m.Ball(new Vector3(-0.18f, 0.135f, 0), 0.038f, 6, 3, p["guard"]);
        m.Sweep([new(0, 0.16f), new(0, 0.98f), new(0, 1.18f)], [0.125f, 0.115f, 0f], [0.036f, 0.03f, 0f], p["blade"], p["edge"]);
    }

    private static void Katana(ModelMesh m, Palette p)
    {
        m.Lathe(6, [(-0.3f, 0f, 0f), (-0.3f, 0.03f, 0.026f), (-0.27f, 0.037f, 0.03f), (-0.27f, 0f, 0f)], [p["guard"]]);
        // the wrapped grip: dark cord over light skin, in bands
        m.Lathe(6,
        [
            (-0.27f, 0f, 0f), (-0.27f, 0.036f, 0.029f), (-0.2f, 0.036f, 0.029f), (-0.13f, 0.036f, 0.029f), (-0.06f, 0.036f, 0.029f),
            (0.01f, 0.036f, 0.029f), (0.08f, 0.036f, 0.029f), (0.15f, 0.036f, 0.029f), (0.15f, 0f, 0f),
        ], [p["wrap"], p["wrap"], p["wrapLight"], p["wrap"], p["wrapLight"], p["wrap"], p["wrapLight"], p["wrap"]]);
        m.Lathe(10, [(0.15f, 0f, 0f), (0.15f, 0.085f, 0.075f), (0.175f, 0.085f, 0.075f), (0.175f, 0f, 0f)], [p["guard"]]);
        m.Lathe(6, [(0.175f, 0f, 0f), (0.175f, 0.034f, 0.026f), (0.23f, 0.03f, 0.022f), (0.23f, 0f, 0f)], [p["collar"]]);
        // the blade curves back, away from its edge (+x), and ends in an angled point
        Span<Vector2> spine = stackalloc Vector2[7];
        for (var k = 0; k < 6; k++)
        {
            var t = k / 5f;
            spine[k] = new Vector2(-0.07f * t * t, 0.2f + 1.0f * t);
        }
        spine[6] = new Vector2(-0.085f, 1.3f);
        m.Sweep(spine, [0.072f, 0.072f, 0.07f, 0.068f, 0.065f, 0.06f, 0f], [0.024f, 0.024f, 0.023f, 0.022f, 0.021f, 0.02f, 0f], p["blade"], p["edge"]);
    }

    // ------------------------------------------------------------------ helpers

    private readonly struct Palette(string[] slots, IReadOnlyDictionary<string, Color> colours)
    {
        public Color this[string slot] => Array.IndexOf(slots, slot) >= 0 && colours.TryGetValue(slot, out var c)
            ? c
            : throw new KeyNotFoundException($"colors.{slot}: missing");
    }
}
