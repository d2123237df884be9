using System.Numerics;
using Knockabout.Game.Level;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// The extra pieces that give each enemy kind its look (brows, a visor band, a helmet, shoulder
/// pads, a crown), read from the <c>looks</c> list of an enemy file. Each piece hangs under the
/// skin of its bone, so it goes when that body part breaks off.
/// </summary>
/// <remarks>
/// A piece: <c>bone</c> (a skeleton bone), <c>shape</c> (<c>box</c> with <c>size</c>,
/// <c>sphere</c> with <c>radius</c>, <c>capsule</c> or <c>cylinder</c> with <c>radius</c> and
/// <c>height</c>), <c>position</c> and <c>rotation</c> (Euler degrees) in the bone's frame,
/// <c>scale</c>, <c>color</c>, and optional <c>name</c>, <c>specular</c>, <c>glossiness</c>,
/// <c>emission</c>.
/// </remarks>
internal static class EnemyLooks
{
    public static readonly string[] Fields =
        ["name", "bone", "shape", "size", "radius", "height", "position", "rotation", "scale", "color", "specular", "glossiness", "emission"];

    /// <summary>Adds the piece <paramref name="look"/> under <paramref name="skin"/>.</summary>
    public static SceneObject Add(SceneObject skin, ContentReader look)
    {
        var shape = look.Choice("shape", null, "box", "sphere", "capsule", "cylinder");
        var mesh = shape switch
        {
            "box" => Mesh.Box(look.Vector3("size")),
            "sphere" => Mesh.Sphere(look.Float("radius", min: 0.001f)),
            "capsule" => Mesh.Capsule(look.Float("radius", min: 0.001f), look.Float("height", min: 0.001f), 10, 3),
            _ => Mesh.Cylinder(look.Float("radius", min: 0.001f), look.Float("height", min: 0.001f)),
        };
        var piece = skin.CreateChild(look.OptionalString("name") ?? shape);
        piece.Transform.LocalPosition = look.Vector3("position", Vector3.Zero);
        piece.Transform.LocalRotation = MathX.Euler(look.Vector3("rotation", Vector3.Zero));
        piece.Transform.LocalScale = look.Vector3("scale", Vector3.One);
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(look.Color("color"))
        {
            Name = $"{piece.Name} look",
            Specular = look.Float("specular", 0.15f, min: 0f, max: 1f),
            Glossiness = look.Float("glossiness", 0.4f, min: 0f, max: 1f),
            Emission = look.Color("emission", Color.Black),
        };
        // small trims throw no shadow of their own
        renderer.CastShadow = false;
        return piece;
    }
}
